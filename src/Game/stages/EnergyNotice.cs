/*
 * Shows a popup saying that energy is lacking, which springs up from nothing each time it opens.
 * Its two buttons have no handlers here: DungeonPanel subscribes to them, leaving for the shop on
 * one and hiding the notice on the other.
 */
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>The notice for lacking energy, with its way to the shop.</summary>
public sealed class EnergyNotice : Panel
{
    public const string TextKey = "STR_INSUFFICIENT_ENERGY";

    public EnergyNotice(GameContext context) : base("EnergyNotice", context)
    {
        var store = context.Store;
        DrawBackground = true;
        Tint = Palette.Dim;
        // Lets the dimmed backing take touches itself, beside those on the box and its buttons.
        HitTestable = true;
        var box = Add(Image.Rect("Box", new Vector2(0, 40), new Vector2(560, 380), Color.White, SkinPictures.Popup));
        box.Add(UiKit.Picture("Icon", "UI/Icon/UI_lobby_icon_Key", new Vector2(0, 110), new Vector2(84, 84)));
        box.Add(UiKit.Text("Text", store.GetString(TextKey), new Vector2(0, 10), new Vector2(500, 110), 30, Palette.Ink, bold: true));
        Shop = box.Add(UiKit.PictureButton("ShopButton", store.GetString("STR_ENERGY") + " +", SkinPictures.OrangeButton, new Vector2(-120, -120), new Vector2(220, 90)));
        CloseButton = box.Add(UiKit.PictureButton("CloseButton", "", SkinPictures.Close, new Vector2(120, -120), new Vector2(90, 90)));
        Visible = false;
    }

    public Button Shop { get; }
    public Button CloseButton { get; }

    /// <summary>It holds no state of its own: it stands over the entry screen.</summary>
    public override GameState State => GameState.none;

    public void Show() => Open();

    protected internal override void OnOpened(object? args)
    {
        // Found by the name given in the constructor; the two must stay the same, or the lookup
        // yields no box to animate.
        var box = Child("Box")!;
        box.KillTweens();
        // Starting from zero after stopping an older tween makes a quick reopening play the whole
        // effect again.
        box.Scale = Vector2.Zero;
        box.ScaleTo(1f, 0.2f, Ease.OutBack);
    }

    public void Hide() => Close();
}

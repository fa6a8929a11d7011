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

    /// <summary>The shop's key tab, where the keys are sold.</summary>
    public const int ShopTab = 4;

    public EnergyNotice(GameContext context) : base("EnergyNotice", context)
    {
        var store = context.Store;
        DrawBackground = true;
        Tint = Palette.Dim;
        HitTestable = true;
        // The buttons sit well inside the frame, side by side: close on the left, the way to the keys on the right.
        var box = Add(Image.Rect("Box", new Vector2(0, 40), new Vector2(600, 420), Color.White, SkinPictures.Popup));
        box.Add(UiKit.Picture("Icon", "UI/Icon/UI_lobby_icon_Key", new Vector2(0, 120), new Vector2(84, 84)));
        box.Add(UiKit.Text("Text", store.GetString(TextKey), new Vector2(0, 20), new Vector2(520, 100), 32, Palette.Ink, bold: true));
        CloseButton = box.Add(Caption(UiKit.SkinButton(new Button("CloseButton"), "Grey", UiKit.LabelText(store, "STR_UI_CLOSE"), new Vector2(-130, -110), new Vector2(230, 86), 30)));
        Shop = box.Add(Caption(UiKit.SkinButton(new Button("ShopButton"), "Orange", store.GetString("STR_ENERGY") + " +", new Vector2(130, -110), new Vector2(230, 86), 30)));
        Visible = false;
    }

    /// <summary>Dark ink on the light button faces (white on orange reads under 2 : 1).</summary>
    private static Button Caption(Button b)
    {
        if (b.Child("Shade") is { } shade) shade.Visible = false;
        if (b.Child("Text") is Label text) text.Tint = Palette.Ink;
        return b;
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

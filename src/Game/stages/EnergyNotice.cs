using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>The notice for lacking energy, with its way to the shop.</summary>
public sealed class EnergyNotice : Image
{
    public const string TextKey = "STR_INSUFFICIENT_ENERGY";

    public EnergyNotice(DataManager store) : base("EnergyNotice")
    {
        Size = new Vector2(720, 1280);
        Tint = StageUi.Shade;
        HitTestable = true;
        var box = Add(Image.Rect("Box", new Vector2(0, 40), new Vector2(560, 380), Color.White, StageUi.Popup));
        box.Add(StageUi.Picture("Icon", "UI/Icon/UI_lobby_icon_Key", new Vector2(0, 110), new Vector2(84, 84)));
        box.Add(StageUi.Text("Text", store.GetString(TextKey), new Vector2(0, 10), new Vector2(500, 110), 30, StageUi.Ink, bold: true));
        Shop = box.Add(StageUi.Button("ShopButton", store.GetString("STR_ENERGY") + " +", StageUi.OrangeButton, new Vector2(-120, -120), new Vector2(220, 90)));
        Close = box.Add(StageUi.Button("CloseButton", "", StageUi.Close, new Vector2(120, -120), new Vector2(90, 90)));
        Visible = false;
    }

    public Button Shop { get; }
    public Button Close { get; }

    public void Show()
    {
        Visible = true;
        var box = Child("Box")!;
        box.KillTweens();
        box.Scale = Vector2.Zero;
        box.ScaleTo(1f, 0.2f, Ease.OutBack);
    }

    public void Hide() => Visible = false;
}

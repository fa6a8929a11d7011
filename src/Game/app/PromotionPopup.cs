using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>
/// Opens the promotion form in the browser. Whoever shows it pushes one state (live state of its
/// buttons, NormalPopup unless told otherwise); its close control pops it.
/// </summary>
public sealed class PromotionPopup : Node
{
    public PromotionPopup(GameState liveIn = GameState.NormalPopup, string name = "PromotionPopup") : base(name)
    {
        Size = new Vector2(720, 1280);
        Visible = false;
        Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 150) });
        var box = Add(new Image("Box") { Size = new Vector2(560, 420), Tint = Palette.Box });
        var open = box.Add(StateControlledButton.Create("OpenButton", "Open", new Vector2(0, 0), new Vector2(320, 86), Palette.Confirm, liveIn));
        open.Clicked += TouchPromotionOpen;
        var close = box.Add(StateControlledButton.Create("CloseButton", "X", new Vector2(220, 150), new Vector2(70, 70), new Color(150, 60, 60), liveIn));
        close.Clicked += TouchExit;
    }

    public void TouchPromotionOpen() => GameContext.Of(this)?.Browser.OpenUrl(AppInfo.PromotionUrl);

    public void TouchExit()
    {
        GameContext.Of(this)?.States.BackStack();
        Visible = false;
    }
}

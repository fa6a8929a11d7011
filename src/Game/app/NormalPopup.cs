using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>A scene popup with a text and a close control; it pushes NormalPopup while open.</summary>
public class NormalPopup : Node
{
    public NormalPopup(string name = "NormalPopup") : base(name)
    {
        Size = new Vector2(720, 1280);
        Visible = false;
        Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 150) });
        Box = Add(new Image("Box") { Size = new Vector2(600, 420), Tint = PopupKit.Box });
        Maintext = PopupKit.Text(Box, "Maintext", new Vector2(540, 260), new Vector2(0, 50));
        CloseButton = Box.Add(StateControlledButton.Create("CloseButton", PopupKit.ConfirmCaption(), new Vector2(0, -140), new Vector2(240, 80), PopupKit.ButtonColor, GameState.NormalPopup));
        CloseButton.Clicked += TouchedExit;
    }

    public Image Box { get; }
    public Label Maintext { get; }
    public StateControlledButton CloseButton { get; }
    public Sequence? OpenSeq { get; private set; }

    public void InitWithString(string st)
    {
        Visible = true;
        BringToFront();
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (OpenSeq == null)
            OpenSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.25f)).KeepAlive();
        else OpenSeq.Restart();
        GameStateController.getInstance().ChangeState(GameState.NormalPopup);
        Maintext.Text = st;
    }

    /// <summary>Closes the popup; ignored while it is still opening.</summary>
    public void TouchedExit()
    {
        if (OpenSeq is { IsPlaying: true }) return;
        Visible = false;
        GameStateController.getInstance().BackStack();
    }

    protected override void Update(float deltaTime)
    {
        if (GameStateController.getInstance().GetState() == GameState.NormalPopup && AppServices.BackKeyOutsideTutorial())
            TouchedExit();
    }
}

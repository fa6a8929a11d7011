using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App.Screens;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>A scene popup with a text and a close control; it holds NormalPopup while open.</summary>
public class NormalPopup : Panel
{
    public NormalPopup(GameContext context, string name = "NormalPopup") : base(name, context)
    {
        Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 150) });
        Box = Add(new Image("Box") { Size = new Vector2(600, 420), Tint = Palette.Box });
        Maintext = UiKit.BoxText(Box, "Maintext", new Vector2(540, 260), new Vector2(0, 50));
        CloseButton = Box.Add(StateControlledButton.Create("CloseButton", UiKit.ConfirmCaption(context.Nation), new Vector2(0, -140), new Vector2(240, 80), Palette.Confirm, GameState.NormalPopup));
        CloseButton.Clicked += TouchedExit;
    }

    public Image Box { get; }
    public Label Maintext { get; }
    public StateControlledButton CloseButton { get; }
    public Sequence? OpenSeq { get; private set; }
    public override GameState State => GameState.NormalPopup;

    public void InitWithString(string st) => Open(st);

    protected internal override void OnOpened(object? args)
    {
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (OpenSeq == null)
            OpenSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.25f)).KeepAlive();
        else OpenSeq.Restart();
        Maintext.Text = args as string ?? "";
    }

    /// <summary>Closes the popup; ignored while it is still opening.</summary>
    public void TouchedExit()
    {
        if (OpenSeq is { IsPlaying: true }) return;
        Close();
    }

    protected internal override bool OnBackKey()
    {
        TouchedExit();
        return true;
    }

    /// <summary>Enter presses its one button (a desktop addition).</summary>
    protected internal override bool OnConfirmKey()
    {
        TouchedExit();
        return true;
    }
}

using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>The settings panel of the lobby: sound, coupons and the fan forum. It pushes Option while open.</summary>
public sealed class SettingPannel : Node
{
    private Sequence? _openSeq;

    public SettingPannel(SoundPopup soundPopup, string name = "SettingPannel") : base(name)
    {
        SoundPopup = soundPopup;
        Size = new Vector2(720, 1280);
        Visible = false;
        Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 150) });
        Box = Add(new Image("Box") { Size = new Vector2(560, 560), Tint = PopupKit.Box });
        Button("SoundButton", "Sound", 150, OpenSoundPannel);
        Button("CouponButton", "Coupon", 40, OpenCouponPannel);
        Button("CafeButton", "Cafe", -70, OpenCafe);
        var close = Box.Add(StateControlledButton.Create("CloseButton", "X", new Vector2(230, 230), new Vector2(70, 70), new Color(150, 60, 60), GameState.Option));
        close.Clicked += onTouchExit;
    }

    private void Button(string name, string caption, float y, Action action)
    {
        var b = Box.Add(StateControlledButton.Create(name, caption, new Vector2(0, y), new Vector2(360, 86), PopupKit.ButtonColor, GameState.Option));
        b.Clicked += action;
    }

    public Image Box { get; }
    public SoundPopup SoundPopup { get; }

    /// <summary>The coupon panel (built by the mail and coupon screens); shown by the coupon button.</summary>
    public Node? CouponPannel { get; set; }
    /// <summary>Runs instead of just showing the node when the coupon panel needs its own opening.</summary>
    public Action? OpenCoupon { get; set; }

    public void Init()
    {
        Visible = true;
        BringToFront();
        GameStateController.getInstance().ChangeState(GameState.Option);
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (_openSeq == null) _openSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.2f)).KeepAlive();
        else _openSeq.Restart();
    }

    public void OpenSoundPannel() => SoundPopup.InitSliders();

    public void OpenCouponPannel()
    {
        if (OpenCoupon != null) OpenCoupon();
        else if (CouponPannel != null) { CouponPannel.Visible = true; CouponPannel.BringToFront(); }
    }

    public void OpenCafe() => AppServices.Engine.Browser.OpenUrl(AppServices.CafeUrl);

    public void onTouchExit()
    {
        GameStateController.getInstance().BackStack();
        Visible = false;
    }
}

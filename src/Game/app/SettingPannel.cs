using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App.Screens;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>The settings panel of the lobby: sound, coupons and the fan forum. It pushes Option while open.</summary>
public sealed class SettingPannel : Panel
{
    private Sequence? _openSeq;

    public SettingPannel(GameContext context, string name = "SettingPannel") : base(name, context)
    {
        Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 150) });
        Box = Add(new Image("Box") { Size = new Vector2(560, 560), Tint = Palette.Box });
        Button("SoundButton", "Sound", 150, OpenSoundPannel);
        Button("CouponButton", "Coupon", 40, OpenCouponPannel);
        Button("CafeButton", "Cafe", -70, OpenCafe);
        var close = Box.Add(StateControlledButton.Create("CloseButton", "X", new Vector2(230, 230), new Vector2(70, 70), new Color(150, 60, 60), GameState.Option));
        close.Clicked += onTouchExit;
    }

    private void Button(string name, string caption, float y, Action action)
    {
        var b = Box.Add(StateControlledButton.Create(name, caption, new Vector2(0, y), new Vector2(360, 86), Palette.Confirm, GameState.Option));
        b.Clicked += action;
    }

    public Image Box { get; }
    /// <summary>The scene's sound popup (found when first opened).</summary>
    public SoundPopup? SoundPopup => Parent?.Children.OfType<SoundPopup>().FirstOrDefault();
    public override GameState State => GameState.Option;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    /// <summary>The coupon panel (built by the mail and coupon screens); shown by the coupon button.</summary>
    public Node? CouponPannel { get; set; }
    /// <summary>Runs instead of just showing the node when the coupon panel needs its own opening.</summary>
    public Action? OpenCoupon { get; set; }

    /// <summary>Opens the settings (the lobby's option button).</summary>
    public void Init() => Open();

    protected internal override void OnOpened(object? args)
    {
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (_openSeq == null) _openSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.2f)).KeepAlive();
        else _openSeq.Restart();
    }

    public void OpenSoundPannel() => SoundPopup?.InitSliders();

    public void OpenCouponPannel()
    {
        if (OpenCoupon != null) OpenCoupon();
        else if (CouponPannel != null) { CouponPannel.Visible = true; CouponPannel.BringToFront(); }
    }

    public void OpenCafe() => Engine.Hosting.EngineCore.Current?.Browser.OpenUrl(AppInfo.CafeUrl);

    public void onTouchExit() => Close();

    /// <summary>The settings close only by their own control.</summary>
    protected internal override bool OnBackKey() => false;
}

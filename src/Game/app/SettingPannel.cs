using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App.Screens;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>The settings panel of the lobby: sound, coupons, the fan forum, devices, the access choices, language and frame rate. It pushes Option while open.</summary>
public sealed class SettingPannel : Panel
{
    /// <summary>The frame rates the player can choose, stored as "FRAME".</summary>
    public static readonly IReadOnlyList<int> FrameRates = new[] { 30, 60, 120 };

    private static readonly Vector2 BoxSize = new(600, 880);
    private static readonly Vector2 ButtonSize = new(250, 84);
    private const float ColumnX = 135, RowStep = 100;
    /// <summary>The setting that holds the fan forum's address; without one the forum button is not shown.</summary>
    public const string CafeUrlKey = "CAFE_URL";
    private Sequence? _openSeq;
    private readonly List<SkinFace> _rateFaces = new();

    public SettingPannel(GameContext context, string name = "SettingPannel") : base(name, context)
    {
        Add(UiKit.Blocker("Dim"));
        Box = Add(UiKit.Panel("Box", Vector2.Zero, BoxSize));
        var text = (string key) => UiKit.LabelText(context.Store, key);
        Box.Add(UiKit.Text("Title", text("STR_UI_SETTINGS"), new Vector2(0, 380), new Vector2(440, 70), 44, Palette.Ink, bold: true));

        CafeUrl = context.Preferences.GetString(CafeUrlKey, AppInfo.CafeUrl);
        // Two columns of equal buttons, in reading order: sound, coupon, the forum when an address is
        // set, devices and access (the last one centred when it stands alone in its row).
        var entries = new List<Func<Vector2, Node>>
        {
            at => Button("SoundButton", text("STR_UI_SOUND"), "Blue", at, OpenSoundPannel),
            at => Button("CouponButton", text("STR_UI_COUPON"), "Green", at, OpenCouponPannel),
        };
        if (HasCafe) entries.Add(at => Button("CafeButton", text("STR_UI_CAFE"), "Orange", at, OpenCafe));
        entries.Add(at => { DevicesPopup.AddTo(this, Box, context, at, ButtonSize); return Box; });
        entries.Add(at => { Access = AccessPopup.AddTo(this, Box, context, at, ButtonSize); return Box; });
        // The rows stand in the middle of the room between the title and the language.
        float top = entries.Count > 4 ? 270 : 220;
        for (int i = 0; i < entries.Count; i++)
        {
            bool alone = i == entries.Count - 1 && i % 2 == 0;
            entries[i](new Vector2(alone ? 0 : (i % 2 == 0 ? -ColumnX : ColumnX), top - i / 2 * RowStep));
        }

        // The language: a desktop addition, so the player is never held to the system's choice.
        Box.Add(UiKit.Well("LanguageWell", new Vector2(0, -100), new Vector2(520, 150)));
        Box.Add(UiKit.Text("LanguageLabel", text("STR_UI_LANGUAGE"), new Vector2(0, -55), new Vector2(480, 44), 30, Palette.Ink, bold: true));
        LanguageRow.Add(Box, new Vector2(0, -120), context.Nation, n => new StateControlledButton(n, GameState.Option), ChangeLanguage);

        Box.Add(UiKit.Well("RateWell", new Vector2(0, -300), new Vector2(520, 170)));
        Box.Add(UiKit.Text("RateLabel", text("STR_UI_FRAME_RATE"), new Vector2(0, -245), new Vector2(480, 44), 30, Palette.Ink, bold: true));
        for (int i = 0; i < FrameRates.Count; i++)
        {
            int fps = FrameRates[i];
            var b = Box.Add(UiKit.PressSkinButton("Fps" + fps, "Grey", fps + "FPS", new Vector2(-165 + i * 165, -325), new Vector2(150, 80), 28, out var face, GameState.Option));
            b.Clicked += () => SetFrameRate(fps);
            _rateFaces.Add(face);
        }

        var close = Box.Add(UiKit.PressSkinButton("CloseButton", "Red", "X", new Vector2(BoxSize.X / 2 - 40, BoxSize.Y / 2 - 40), new Vector2(76, 76), 36, GameState.Option));
        close.Clicked += onTouchExit;
        ShowFrameRate(CurrentFrameRate);
    }

    private Node Button(string name, string caption, string skin, Vector2 at, Action action)
    {
        var b = Box.Add(UiKit.PressSkinButton(name, skin, caption, at, ButtonSize, 34, GameState.Option));
        b.Clicked += action;
        return b;
    }

    /// <summary>The access choices' popup, opened by the "AccessButton".</summary>
    public AccessPopup? Access { get; private set; }

    public Image Box { get; }
    /// <summary>The scene's sound popup (found when first opened).</summary>
    public SoundPopup? SoundPopup => Parent?.Children.OfType<SoundPopup>().FirstOrDefault();
    public override GameState State => GameState.Option;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    /// <summary>The fan forum's address (the setting "CAFE_URL"); empty when this build has none.</summary>
    public string CafeUrl { get; set; }

    /// <summary>Whether a forum address is configured: only then the panel offers the forum.</summary>
    public bool HasCafe => IsWebAddress(CafeUrl);

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    /// <summary>The coupon panel (built by the mail and coupon screens); shown by the coupon button.</summary>
    public Node? CouponPannel { get; set; }
    /// <summary>Runs instead of just showing the node when the coupon panel needs its own opening.</summary>
    public Action? OpenCoupon { get; set; }

    public int CurrentFrameRate => Context.Preferences.GetInt("FRAME", 60);

    /// <summary>Opens the settings (the lobby's option button).</summary>
    public void Init() => Open();

    protected internal override void OnOpened(object? args)
    {
        ShowFrameRate(CurrentFrameRate);
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (_openSeq == null) _openSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.2f)).KeepAlive();
        else _openSeq.Restart();
    }

    public void OpenSoundPannel() => SoundPopup?.InitSliders(Context.Store);

    public void OpenCouponPannel()
    {
        if (OpenCoupon != null) OpenCoupon();
        else if (CouponPannel != null) { CouponPannel.Visible = true; CouponPannel.BringToFront(); }
    }

    /// <summary>Opens the forum; where no browser opens, the address is shown so the player can still go there.</summary>
    public void OpenCafe()
    {
        if (string.IsNullOrWhiteSpace(CafeUrl)) return;
        var opened = Context.Browser.OpenUrl(CafeUrl);
        if (!opened) Context.Messages.Popup(string.Format(UiKit.LabelText(Context.Store, "STR_UI_CAFE_NO_BROWSER"), CafeUrl));
    }

    /// <summary>Stores the frame rate and applies it from the next frame.</summary>
    public void SetFrameRate(int fps)
    {
        Context.Preferences.SetInt("FRAME", fps);
        Context.Preferences.Save();
        Context.FrameRate.Target = fps;
        ShowFrameRate(fps);
    }

    private void ShowFrameRate(int fps)
    {
        for (int i = 0; i < FrameRates.Count; i++)
        {
            bool on = FrameRates[i] == fps;
            // The face alone marks the chosen rate: white on the light blue face would not read.
            _rateFaces[i].Skin = on ? "Blue" : "Grey";
        }
    }

    public void onTouchExit() => Close();

    /// <summary>
    /// The player's language choice: stored, the strings read again, and the lobby shown anew in it
    /// with the settings open again, so the change shows at once.
    /// </summary>
    public void ChangeLanguage(string nation)
    {
        if (!LanguageChoice.Switch(Context, nation)) return;
        Context.ReopenAfterLoad = GameState.Option;
        Context.Scenes.Load(SceneNames.Lobby);
    }

    /// <summary>
    /// Escape closes what its close control would: the sound popup when it is open over the settings,
    /// else the settings (a desktop addition; the design's back key leaves the settings alone).
    /// </summary>
    protected internal override bool OnBackKey()
    {
        if (SoundPopup is { Visible: true } sound) sound.OnTouchExit();
        else onTouchExit();
        return true;
    }
}

using Game.App;
using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Lobby;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Vector4 = System.Numerics.Vector4;

namespace Game.Title;

/// <summary>
/// The first scene: the animated title, the agreements on a first start, the version check and the
/// account flow on a touch, the update popup and the nickname popup. Left only for "MainScene".
/// </summary>
public sealed class TitleScene : Scene, ITitleView
{
    public const string SceneName = "TitleScene";

    private readonly GameContext _context;
    private readonly ContextTitleStates _states;
    private readonly FrameTexts _texts;
    private bool _armed;
    private Image _background = null!;

    /// <param name="account">the account flow's outside services: server calls, sign-in, the working copy</param>
    /// <param name="prepare">
    /// runs once with the stored frame rate: screen, frame rate, the server connection and the sign-in
    /// services; calls the action on the main thread when they are ready
    /// </param>
    public TitleScene(GameContext context) : base(SceneName)
    {
        _context = context;
        _states = new ContextTitleStates(context.States);
        _texts = new FrameTexts(context.Nation);
        Flow = new AccountFlow(context.Account, _states, this, context.AppVersion, AccountTexts.For(context.Nation));
        context.Attach(this);
    }

    public AccountFlow Flow { get; }
    public Label touchtoplay { get; private set; } = null!;
    private Image touchPlate = null!;
    public Node logo { get; private set; } = null!;
    public Image magi1 { get; private set; } = null!;
    public Image magi2 { get; private set; } = null!;
    public Label version { get; private set; } = null!;
    public AgreementPopup TOU { get; private set; } = null!;
    public AgreementPopup PP { get; private set; } = null!;
    public Node versionmiss { get; private set; } = null!;
    public NicknameSetPopup nicknamepopup { get; private set; } = null!;
    public Image? loading { get; private set; }
    /// <summary>The language choice ("Language/Lang_Kr", "Language/Lang_En").</summary>
    public Node Language { get; private set; } = null!;

    public override void Start()
    {
        // Preparation: the loading layer survives scene changes; frame rate from the settings.
        var layer = LoadingCanvas.Ensure(Engine);
        loading = layer.Mark;
        FramePictures.Register(Engine);

        Build();
        version.Text = BuildVersion.Label(_context.AppVersion);
        PlayIntro();
        _context.Sound.PlayBGM("Title_BGM");
        _context.ConnectServer(() =>
        {
            if (Root.IsDestroyed) return;
            Flow.Start(() => _context.Preferences.GetInt("AGREEMENT", 0) != 0);
        });
    }

    public override void Update(float deltaTime)
    {
        var input = Engine.Input;
        if (input.ConfirmPressed) ConfirmKey();
        // A touch counts only when it was pressed on the title itself while the title was waiting: the
        // click that closes the last agreement (its press and release may come in one frame, before
        // this frame's check) and a click on the language choice do not start the flow.
        if (!_states.IsTitle) { _armed = false; return; }
        if (input.PointerPressedThisFrame) _armed = input.PressHitThisFrame == _background;
        if (_armed && input.PointerReleasedThisFrame)
        {
            _armed = false;
            Flow.Touch();
        }
    }

    /// <summary>Enter (a desktop addition): the agreement on top closes as its button does; the nickname field submits itself.</summary>
    private void ConfirmKey()
    {
        var state = _context.States.GetState();
        if (state == GameState.TOU && TOU.Visible) TOU.CloseButton.SimulateClick();
        else if (state == GameState.PP && PP.Visible) PP.CloseButton.SimulateClick();
        else if (state == GameState.NicknamePopup && nicknamepopup.Visible) nicknamepopup.OnBtnConfirm();
    }

    // ---- the parts ----

    private void Build()
    {
        var bg = _background = Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, FramePictures.TitleSky));
        bg.HitTestable = true; // the whole screen takes the touch

        var glow = Root.Add(Image.Rect("Glow", new Vector2(0, 250), new Vector2(760, 760), new Color(255, 220, 150, 120), FramePictures.SoftGlow));
        glow.HitTestable = false;
        magi1 = Root.Add(Image.Rect("magi1", new Vector2(0, 250), new Vector2(640, 640), new Color(255, 255, 255, 140), FramePictures.MagicOuter));
        magi2 = Root.Add(Image.Rect("magi2", new Vector2(0, 250), new Vector2(440, 440), new Color(255, 255, 255, 170), FramePictures.MagicInner));
        magi1.HitTestable = magi2.HitTestable = false;

        logo = Root.Add(new Node("logo") { Position = new Vector2(0, 270), Size = new Vector2(640, 260) });
        var plate = logo.Add(UiKit.Panel("Plate", new Vector2(0, -6), new Vector2(620, 210)));
        plate.HitTestable = false;
        plate.Child("Face")!.Add(UiKit.Text("Title", _texts.Korean ? "패밀리어 트레일" : "Familiar Trail", new Vector2(0, 22), new Vector2(580, 100), _texts.Korean ? 76 : 72, new Color(90, 40, 130), bold: true));
        plate.Child("Face")!.Add(UiKit.Text("Sub", _texts.Korean ? "FAMILIAR TRAIL" : "a puzzle adventure", new Vector2(0, -52), new Vector2(560, 40), 28, new Color(128, 74, 18), bold: true));

        // Three familiars on the path below the logo.
        var party = Root.Add(new Node("Party") { Position = new Vector2(0, -150), Size = new Vector2(700, 300) });
        uint[] ids = { 10068, 10008, 10148 };
        for (int i = 0; i < ids.Length; i++)
        {
            var x = (i - 1) * 220f;
            var size = i == 1 ? 300f : 250f;
            var shadow = party.Add(Image.Rect("Shadow" + i, new Vector2(x, -size / 2 + 22), new Vector2(size * 0.75f, 40), new Color(0, 0, 0, 120), FramePictures.SoftGlow));
            shadow.HitTestable = false;
            var f = party.Add(Image.Rect("Familiar" + i, new Vector2(x, i == 1 ? 10 : -10), new Vector2(size, size), Color.White, "Familiar/" + ids[i]));
            f.HitTestable = false;
        }

        // White words over the bright scenery read on a dark plate of their own, tall and wide enough for their sway.
        touchPlate = Root.Add(UiKit.DarkPlate("TouchPlate", new Vector2(0, -430), new Vector2(600, 150)));
        touchtoplay = Root.Add(UiKit.Text("touchtoplay", _texts.TouchToPlay, new Vector2(0, -430), new Vector2(600, 80), 46, Color.White, bold: true));

        version = Root.Add(UiKit.Text("version", "", new Vector2(190, -605), new Vector2(320, 40), 24, new Color(255, 255, 255, 200), align: HAlign.Right));

        TOU = Root.Add(new AgreementPopup("TOU", AgreementTexts.TermsTitle(_texts.Korean), AgreementTexts.Terms(_texts.Korean), AgreementTexts.Close(_texts.Korean)));
        PP = Root.Add(new AgreementPopup("PP", AgreementTexts.PrivacyTitle(_texts.Korean), AgreementTexts.Privacy(_texts.Korean), AgreementTexts.Close(_texts.Korean)));
        // The terms are on top of the policy on screen as they are on the stack.
        TOU.BringToFront();
        TOU.Closed += closeTOU;
        PP.Closed += closePP;

        // The language, offered from the first screen on, above the agreements so it can be chosen before reading them.
        Language = Root.Add(new Node("Language") { Position = new Vector2(0, 588), Size = new Vector2(480, 84) });
        LanguageRow.Add(Language, Vector2.Zero, _context.Nation, n => new Button(n), ChangeLanguage);

        versionmiss = Root.Add(BuildUpdatePopup());
        nicknamepopup = Root.Add(new NicknameSetPopup(_texts));
        nicknamepopup.Confirmed += text => Flow.ConfirmNickname(text);
    }

    private Node BuildUpdatePopup()
    {
        var popup = new Node("versionmiss") { Size = Root.Size, Visible = false };
        popup.Add(UiKit.Blocker());
        var panel = popup.Add(UiKit.Panel("Panel", new Vector2(0, 40), new Vector2(600, 420)));
        panel.Add(UiKit.Text("Text", _texts.UpdateQuestion, new Vector2(0, 70), new Vector2(540, 200), 36, Palette.Ink, bold: true));
        var update = panel.Add(UiKit.SkinButton(new Button("updateapp"), "Green", _texts.UpdateButton, DialogButtons.Yes(140, -120), new Vector2(240, 100)));
        update.Clicked += updateapp;
        var exit = panel.Add(UiKit.SkinButton(new Button("appexit"), "Red", _texts.ExitButton, DialogButtons.No(140, -120), new Vector2(240, 100)));
        exit.Clicked += appexit;
        return popup;
    }

    private void PlayIntro()
    {
        foreach (var n in new Node[] { touchtoplay, touchPlate, logo, magi1, magi2 }) n.Scale = Vector2.Zero;
        touchtoplay.ScaleTo(1f, 0.25f, Ease.OutBack).SetDelay(0.5f);
        touchPlate.ScaleTo(1f, 0.25f, Ease.OutBack).SetDelay(0.5f);
        Engine.Scheduler.After(0.75f, () =>
        {
            if (touchtoplay.IsDestroyed) return;
            // Sways for ever: +10 degrees, -10 degrees, with a little scale pulse.
            Tweens.Sequence(touchtoplay)
                .Then(new PropertyTween(touchtoplay, NodeProperty.Rotation, new Vector4(10, 0, 0, 0), 1f, Ease.InOutSine))
                .Then(new PropertyTween(touchtoplay, NodeProperty.Rotation, new Vector4(-10, 0, 0, 0), 1f, Ease.InOutSine))
                .Insert(0f, new PropertyTween(touchtoplay, NodeProperty.Scale, new Vector4(1.08f, 1.08f, 0, 0), 0.5f, Ease.InOutSine))
                .Insert(0.5f, new PropertyTween(touchtoplay, NodeProperty.Scale, new Vector4(1f, 1f, 0, 0), 0.5f, Ease.InOutSine))
                .Insert(1f, new PropertyTween(touchtoplay, NodeProperty.Scale, new Vector4(1.08f, 1.08f, 0, 0), 0.5f, Ease.InOutSine))
                .Insert(1.5f, new PropertyTween(touchtoplay, NodeProperty.Scale, new Vector4(1f, 1f, 0, 0), 0.5f, Ease.InOutSine))
                .Loop();
        });
        logo.ScaleTo(1f, 0.3f, Ease.OutBounce);
        magi2.ScaleTo(1f, 0.2f, Ease.OutBack).SetDelay(0.3f);
        magi1.ScaleTo(1f, 0.2f, Ease.OutBack).SetDelay(0.4f);
        magi2.RotateBy(-360f, 30f).Loop().SetDelay(0.5f);
        magi1.RotateBy(360f, 60f).Loop().SetDelay(0.6f);
    }

    // ---- controls ----

    public void closeTOU()
    {
        TOU.Visible = false;
        _states.Back();
    }

    public void closePP()
    {
        PP.Visible = false;
        _states.Back();
        _states.PushTitle();
        _context.Preferences.SetInt("AGREEMENT", 1);
        _context.Preferences.Save();
        Flow.AgreementsDone();
    }

    /// <summary>
    /// The player's language: stored, the strings read again, and the title shown anew in it. Only
    /// while nothing is under way (the agreements or the title waiting for its touch), so no request
    /// is cut short.
    /// </summary>
    public void ChangeLanguage(string nation)
    {
        var state = _context.States.GetState();
        if (state is not (GameState.Title or GameState.TOU or GameState.PP)) return;
        if (!LanguageChoice.Switch(_context, nation)) return;
        // The new title puts its own states on the stack again.
        while (_context.States.GetState() != GameState.none) _context.States.BackStack();
        _context.Scenes.Load(SceneNames.Title);
    }

    public void updateapp() => Engine.Browser.OpenUrl(AppInfo.StorePage);

    public void appexit() => Engine.Quit();

    // ---- what the flow shows ----

    public void ShowAgreements()
    {
        // Opened in the order their states are pushed, policy first, so the terms are the first to
        // be closed.
        PP.Open();
        TOU.Open();
    }

    public void ShowUpdatePopup()
    {
        versionmiss.Visible = true;
        // The nickname popup was added after this one in Build, so it would otherwise lie above.
        // Only the panel grows; the blocker covers the screen from the start.
        versionmiss.BringToFront();
        UiKit.Grow(versionmiss.Child("Panel")!);
    }

    /// <summary>
    /// Changes only what is visible; unlike the agreement handlers, it leaves the state stack
    /// alone.
    /// </summary>
    public void ShowNicknamePopup() => nicknamepopup.Open();

    public void SetNicknameWaiting(bool waiting) => nicknamepopup.SetWaiting(waiting);

    public void Notice(string text) => _context.Messages.Notice(text);
}

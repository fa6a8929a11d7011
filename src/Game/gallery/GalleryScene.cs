/*
 * Builds one screen that shows the engine's controls, tweens, messages and pictures side by side,
 * each group in its own captioned section. Start registers the picture generator, attaches the
 * context, resets the game state and then calls one builder method per section; the Section and
 * Text helpers place everything relative to its parent. After that the scene is driven by events
 * and looping tweens, and Update just runs the panel host that holds the settings panel and the
 * popup. SheetPictures draws the four-frame sheet in memory when its path is asked for, so that
 * picture needs no file.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Gallery;

/// <summary>
/// The visual test bench of the engine: every control, running tweens and eases, the three kinds of
/// system message, Korean beside English and the colour tags. Headless tests drive the same scene.
/// </summary>
public sealed class GalleryScene : Scene
{
    public const string SceneName = "Gallery";

    private static readonly Color Panel = new(30, 34, 48);
    private static readonly Color Accent = new(70, 130, 90);

    /// <summary>
    /// Each entry gets a row in TweenBench. The nine rows use the space from 118 down to -58 in
    /// that section, and an eleventh would run into the typed text at -95.
    /// </summary>
    public static readonly Ease[] ShownEases =
    {
        Ease.Linear, Ease.OutQuad, Ease.InOutQuad, Ease.OutExpo, Ease.InOutExpo, Ease.OutBack, Ease.InOutBack, Ease.OutBounce, Ease.OutElastic,
    };

    private readonly GameContext _context;
    /// <summary>
    /// Hosts the settings panel and the normal popup; Update must keep running it for them.
    /// </summary>
    private readonly Game.App.Screens.PanelHost _panels;

    public GalleryScene(GameContext context) : base(SceneName)
    {
        _context = context;
        _panels = new Game.App.Screens.PanelHost(context);
    }

    /// <summary>
    /// These properties are null until Start has run, so a caller that drives the scene must start
    /// it before reading them.
    /// </summary>
    public Node Canvas { get; private set; } = null!;
    public NormalPopup NormalPopup { get; private set; } = null!;
    public SettingPannel Settings { get; private set; } = null!;
    public DropDownAssist DropAssist { get; private set; } = null!;
    public Label SliderValue { get; private set; } = null!;

    public override void Start()
    {
        // Registered before the sections are built, because RadialDials and Sheet create images
        // that name its path.
        SheetPictures.Register(Engine);
        _context.Attach(this);
        // The buttons below are created for GameState.Main, apart from ShopOnlyButton, so the
        // scene has to be in the main state for them to match.
        _context.States.ResetToMainState();
        // The sections are placed from the middle of this 720 by 1280 area with y growing upwards,
        // hence the title at 600 and the sprites at -500.
        Canvas = Root.Add(new Image("MainCanvas") { Size = new Vector2(720, 1280), Tint = new Color(18, 20, 30), HitTestable = false });

        Title();
        Languages();
        Messages();
        Controls();
        TweenBench();
        Sheet();

        // Added after the sections, so the popups come later among the canvas's children.
        Canvas.Add(new SoundPopup());
        Settings = _panels.Add(new SettingPannel(_context), Canvas);
        NormalPopup = _panels.Add(new NormalPopup(_context), Canvas);
    }

    public override void Update(float deltaTime) => _panels.Update(Engine);

    /// <summary>
    /// Adds a label and returns it, so callers can keep it for later changes. A colour cannot be a
    /// constant default, so null stands for white. Labels are not hit-testable, which keeps one
    /// lying over a control from taking its touches.
    /// </summary>
    private Label Text(Node parent, string name, string text, Vector2 pos, Vector2 size, float font = 26, HAlign align = HAlign.Left, Color? color = null)
        => parent.Add(new Label(name, text) { Position = pos, Size = size, FontSize = font, HAlign = align, Tint = color ?? Color.White, HitTestable = false });

    /// <summary>
    /// The y is the section's middle, and children are placed from that middle. Messages, at 330
    /// with height 100, covers 280 to 380, and its caption sits 18 below the top edge. Languages
    /// begins at 390 and Controls ends at 270, so a section that grows needs its neighbours moved.
    /// </summary>
    private Image Section(string name, float y, float height, string caption)
    {
        var s = Canvas.Add(new Image(name) { Position = new Vector2(0, y), Size = new Vector2(700, height), Tint = Panel, HitTestable = false });
        Text(s, "Caption", caption, new Vector2(0, height / 2 - 18), new Vector2(680, 32), 22, HAlign.Left, new Color(214, 178, 96));
        return s;
    }

    private void Title()
    {
        Text(Canvas, "Title", "<b>엔진 갤러리</b> · Engine Gallery", new Vector2(0, 600), new Vector2(700, 56), 40, HAlign.Center);
    }

    private void Languages()
    {
        var s = Section("Languages", 475, 170, "한국어 / English · 색 태그 (colour tags)");
        Text(s, "Korean", "모험가님, 환영합니다!\n곰이 나비를 쫓아갑니다.", new Vector2(-175, 15), new Vector2(330, 80), 26);
        Text(s, "English", "Welcome, adventurer!\nThe bear chases the butterfly.", new Vector2(175, 15), new Vector2(330, 80), 26);
        // The first noun ends in a consonant and the second in a vowel, so the line shows both
        // forms of the Korean object particle.
        Text(s, "Rich", "<color=green>초록 green</color>, <color=#8A4729ff>갈색 brown</color>, <color=red>빨강</color> · "
            + StringUtil.AddGyeokjosaInKorean("물약", GyeokjosaType.Eul_Leul) + " " + StringUtil.AddGyeokjosaInKorean("포도", GyeokjosaType.Eul_Leul) + " 샀다",
            new Vector2(0, -55), new Vector2(680, 40), 26);
    }

    private void Messages()
    {
        var s = Section("Messages", 330, 100, "시스템 메시지 · System messages");
        // Three buttons 210 wide, centred 230 apart, leave gaps of 20; the same spacing is used in
        // the first row of Controls.
        var notice = s.Add(StateControlledButton.Create("NoticeButton", "알림 Notice", new Vector2(-230, -12), new Vector2(210, 60), Accent, GameState.Main));
        notice.Clicked += () => _context.Messages.Notice("팀이 저장되었습니다 · Team saved");
        var popup = s.Add(StateControlledButton.Create("PopupButton", "팝업 Popup", new Vector2(0, -12), new Vector2(210, 60), Accent, GameState.Main));
        popup.Clicked += () => _context.Messages.Popup("메시지 팝업입니다.\nThis is a message popup.");
        var fatal = s.Add(StateControlledButton.Create("QuitButton", "종료 Fatal", new Vector2(230, -12), new Vector2(210, 60), new Color(150, 60, 60), GameState.Main));
        fatal.Clicked += () => _context.Messages.Fatal("네트워크에 연결할 수 없습니다.\nNo network: the game will close.");
    }

    private void Controls()
    {
        var s = Section("Controls", 95, 350, "컨트롤 · Controls");
        var open = s.Add(StateControlledButton.Create("OpenPopup", "NormalPopup", new Vector2(-230, 105), new Vector2(210, 60), Accent, GameState.Main));
        // The handler reads the property at the click, not now: Start assigns NormalPopup and
        // Settings after Controls has run, so taking their values here would capture null.
        open.Clicked += () => NormalPopup.InitWithString("일반 팝업 · NormalPopup\n닫기를 누르세요.");
        var settings = s.Add(StateControlledButton.Create("SettingsButton", "설정 Settings", new Vector2(0, 105), new Vector2(210, 60), Accent, GameState.Main));
        settings.Clicked += () => Settings.Init();
        // Made for the shop state while the gallery runs in the main one, so it shows how a button
        // outside its state looks and behaves. Its notice appearing would mean that the state
        // check let the click through.
        var dead = s.Add(StateControlledButton.Create("ShopOnlyButton", "Shop 전용", new Vector2(230, 105), new Vector2(210, 60), new Color(90, 90, 110), GameState.Shop));
        dead.Clicked += () => _context.Messages.Notice("never in Main");

        var toggle = s.Add(new Toggle("Toggle") { Position = new Vector2(-310, 30), Size = new Vector2(50, 50), Tint = new Color(90, 90, 110) });
        toggle.Add(new Image("Checkmark") { Size = new Vector2(30, 30), Tint = new Color(120, 220, 140), HitTestable = false, Visible = false });
        Text(s, "ToggleLabel", "토글 Toggle", new Vector2(-200, 30), new Vector2(160, 40), 22);

        var slider = s.Add(Slider.Create("Slider", new Vector2(130, 30), 300, new Color(80, 80, 96), new Color(120, 200, 140)));
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        // The label starts at 0 to agree with the slider's minimum, since the handler below writes
        // it on a change and not at the start.
        SliderValue = Text(s, "SliderValue", "0", new Vector2(315, 30), new Vector2(50, 40), 24, HAlign.Center);
        // The invariant culture keeps the number's form the same on every machine, which matters
        // to a test that compares the text.
        slider.ValueChanged += v => SliderValue.Text = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

        var drop = s.Add(DropDown.Create("Dropdown", new Vector2(-190, -45), new Vector2(280, 60), new Color(60, 64, 84), new[] { "한국어", "English", "日本語 (없음)" }, 24));
        var up = Text(drop, "ArrowUp", "▲", new Vector2(115, 0), new Vector2(40, 40), 20, HAlign.Center);
        var down = Text(drop, "ArrowDown", "▼", new Vector2(115, 0), new Vector2(40, 40), 20, HAlign.Center);
        // Both arrows occupy the same spot, so one of them has to be hidden from the start.
        up.Visible = false;
        DropAssist = new DropDownAssist(drop, up, down);
        DropAssist.Start();

        s.Add(TextField.Create("InputField", new Vector2(150, -45), new Vector2(330, 60), new Color(60, 64, 84), "이름 입력 · type a name", 24)).CharacterLimit = 12;

        // The content is 880 high in a window of 90, so it has to scroll. The row count appears
        // here and in the loop below, and the two must stay equal.
        var scroll = s.Add(ScrollView.Create("Scroll", new Vector2(0, -125), new Vector2(660, 90), new Vector2(660, 20 * 44), new Color(24, 26, 36)));
        for (int i = 0; i < 20; i++)
        {
            // Rows are placed from the content's top left corner: x 330 is half its width, and the
            // first centre lies 22 below the top. The last centre is at -858 and its lower edge at
            // -878, just inside the 880. A height of 40 in steps of 44 leaves gaps of 4.
            var row = scroll.Content.Add(new Image($"Row{i}") { Position = new Vector2(330, -22 - i * 44), Size = new Vector2(640, 40), Tint = i % 2 == 0 ? new Color(44, 48, 66) : new Color(52, 56, 76), HitTestable = false });
            Text(row, "Text", $"스크롤 항목 {i + 1} · scroll item {i + 1}", Vector2.Zero, new Vector2(620, 36), 22);
        }
    }

    private void TweenBench()
    {
        var s = Section("Tweens", -250, 320, "트윈과 이징 · Tweens and eases");
        for (int i = 0; i < ShownEases.Length; i++)
        {
            float y = 118 - i * 22;
            Text(s, "EaseName" + i, ShownEases[i].ToString(), new Vector2(-260, y), new Vector2(160, 24), 18);
            // The tint moves with the row, from red 120 and blue 255 to red 232 and blue 111 at
            // the ninth, so all the values stay inside a byte.
            var dot = s.Add(new Image("Ease" + i) { Position = new Vector2(-150, y), Size = new Vector2(20, 20), Tint = new Color(120 + i * 14, 180, 255 - i * 18), HitTestable = false });
            // The rows share one distance, duration and delay, so at any moment the dots differ by
            // their ease alone.
            dot.MoveXTo(150, 1.6f, ShownEases[i]).Delay(0.3f).Loop(-1, LoopType.Yoyo);
        }
        var spin = s.Add(new Image("Spin") { Position = new Vector2(250, 100), Size = new Vector2(60, 60), Tint = new Color(214, 178, 96), HitTestable = false });
        // A full turn ends at the angle it began with, so the repeat shows no jump.
        spin.RotateBy(360f, 3f).Loop();
        var pulse = s.Add(new Image("Pulse") { Position = new Vector2(250, 25), Size = new Vector2(50, 50), Tint = new Color(200, 90, 120), HitTestable = false });
        pulse.ScaleTo(1.4f, 0.6f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        var fade = s.Add(new Image("Fade") { Position = new Vector2(250, -50), Size = new Vector2(50, 50), Tint = new Color(90, 160, 220), HitTestable = false });
        fade.FadeTo(0.1f, 1f).Loop(-1, LoopType.Yoyo);

        var barBack = s.Add(new Image("FillBack") { Position = new Vector2(-60, -125), Size = new Vector2(420, 22), Tint = new Color(60, 60, 70), HitTestable = false });
        // Has the same size as its dark parent, so the part not yet filled shows as the background
        // of the bar.
        var fill = barBack.Add(new Image("Fill") { Size = new Vector2(420, 22), Tint = new Color(120, 200, 140), HitTestable = false, FillAmount = 0 });
        fill.FillTo(1f, 2f, Ease.InOutQuad).Delay(0.5f).Loop();
        RadialDials(s);

        var typed = Text(s, "Typed", "", new Vector2(-60, -95), new Vector2(420, 30), 22);
        // The text carries a colour tag, so typing that counted markup as letters would be visible
        // here.
        typed.TypeText("<color=green>한 글자씩</color> one letter at a time...", 2.5f).Delay(1f).Loop();

        var jumper = s.Add(new Image("Jumper") { Position = new Vector2(-150, -150), Size = new Vector2(24, 24), Tint = new Color(250, 220, 120), HitTestable = false });
        // The second jump ends where the first began, which lets the loop repeat without a sudden
        // move.
        Tweens.Sequence(jumper).Then(jumper.JumpTo(new Vector2(30, -150), 20, 2, 1.2f)).Then(jumper.JumpTo(new Vector2(-150, -150), 20, 2, 1.2f)).Loop();
        var shaker = s.Add(new Image("Shaker") { Position = new Vector2(150, -150), Size = new Vector2(24, 24), Tint = new Color(230, 120, 90), HitTestable = false });
        Tweens.Sequence(shaker).Then(shaker.Shake(0.5f, 8f)).Delay(1f).Loop();
    }

    /// <summary>Radial fills beside the bar: a clockwise cooldown dial, a picture cut at five eighths and a counter-clockwise dial.</summary>
    private static void RadialDials(Node s)
    {
        var dialBack = new Color(60, 60, 70);
        var clockwise = s.Add(new Image("RadialBack") { Position = new Vector2(205, -122), Size = new Vector2(48, 48), Tint = dialBack, HitTestable = false });
        var sweep = clockwise.Add(new Image("Radial") { Size = new Vector2(48, 48), Tint = new Color(120, 200, 140), FillMethod = FillMethod.Radial360, FillAmount = 0, HitTestable = false });
        sweep.FillTo(1f, 2f).Delay(0.5f).Loop();

        // An amount of 0.625 is 225 degrees, two and a half quarters, so the cut runs along a
        // diagonal of the square and not along a quarter line.
        s.Add(new Image("RadialPicture")
        {
            PicturePath = SheetPictures.Path, SheetColumns = 2, SheetRows = 2, Frame = 3, Position = new Vector2(260, -122), Size = new Vector2(48, 48),
            FillMethod = FillMethod.Radial360, FillAmount = 0.625f, HitTestable = false,
        });

        var back = s.Add(new Image("RadialBackCcw") { Position = new Vector2(315, -122), Size = new Vector2(48, 48), Tint = dialBack, HitTestable = false });
        var ccw = back.Add(new Image("RadialCcw") { Size = new Vector2(48, 48), Tint = new Color(90, 160, 220), FillMethod = FillMethod.Radial360, FillFromEnd = true, FillAmount = 0, HitTestable = false });
        ccw.FillTo(1f, 3f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
    }

    private void Sheet()
    {
        var s = Section("Sprites", -500, 150, "스프라이트 시트와 그림 · Sprite sheet and pictures");
        for (int i = 0; i < 4; i++)
            s.Add(new Image("Frame" + i) { PicturePath = SheetPictures.Path, SheetColumns = 2, SheetRows = 2, Frame = i, Position = new Vector2(-270 + i * 80, -15), Size = new Vector2(64, 64), HitTestable = false });
        var animated = s.Add(new Image("Animated") { PicturePath = SheetPictures.Path, SheetColumns = 2, SheetRows = 2, Position = new Vector2(60, -15), Size = new Vector2(80, 80), HitTestable = false });
        // The cast drops the fraction, so 0 to 3.99 gives frames 0, 1, 2 and 3. An end value of 4
        // would reach frame 4, which a sheet of two by two does not have.
        Tweens.Value(0, 3.99f, 1f, v => animated.Frame = (int)v, owner: animated).Loop();
        Text(s, "Missing", "없는 그림 · missing picture:", new Vector2(250, 45), new Vector2(180, 30), 16);
        // SheetPictures refuses this path, so the image shows what the engine does when a picture
        // cannot be found.
        s.Add(new Image("MissingPicture") { PicturePath = "Gallery/DoesNotExist", Position = new Vector2(300, 10), Size = new Vector2(40, 40), HitTestable = false });

        var line = s.Add(new Polyline("Line") { Position = new Vector2(190, -40), Width = 8, Tint = new Color(120, 200, 255) });
        line.Points.AddRange(new[] { new Vector2(-60, -10), new Vector2(-30, 30), new Vector2(0, -10), new Vector2(30, 30), new Vector2(60, -10) });
        var sparks = s.Add(new ParticleEmitter("Sparks") { Position = new Vector2(300, -40), StartColor = new Color(255, 220, 120), ParticleSize = 10, Speed = 160, Lifetime = 0.8f });
        Tweens.Sequence(sparks).Call(() => sparks.Emit(12, Vector2.Zero)).Delay(1f).Loop();
    }
}

/// <summary>A small generated sheet of four frames, so the gallery shows pictures through the generator registry.</summary>
internal sealed class SheetPictures : IPictureGenerator
{
    public const string Path = "Gallery/Sheet";
    /// <summary>
    /// Remembers which resource managers already have the generator, so starting the scene again on
    /// the same engine does not add it twice, while another engine in the same process still gets
    /// its own.
    /// </summary>
    private static readonly HashSet<object> Registered = new();

    public static void Register(EngineCore engine)
    {
        if (Registered.Add(engine.Resources)) engine.Resources.AddGenerator(new SheetPictures());
    }

    /// <summary>
    /// Answers for its own path and no other: any other path gives false and a null image.
    /// </summary>
    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        if (path != Path) return false;
        const int size = 64, w = size * 2, h = size * 2;
        // A new array is all zero, so pixels the loop does not write stay fully transparent.
        var px = new byte[w * h * 4];
        (byte r, byte g, byte b)[] colours = { (90, 160, 220), (220, 120, 90), (120, 200, 140), (214, 178, 96) };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Frames are numbered along the rows: x 70, y 10 falls in frame 1, and x 10, y 70
                // in frame 2.
                int frame = (y / size) * 2 + x / size;
                // Distance from the middle of the tile, measured at pixel centres: columns 0 and
                // 63 give -31.5 and 31.5, so the disc is symmetrical.
                float cx = x % size - size / 2f + 0.5f, cy = y % size - size / 2f + 0.5f;
                float r = MathF.Sqrt(cx * cx + cy * cy);
                // A disc whose notch turns with the frame number.
                float angle = MathF.Atan2(cy, cx) + MathF.PI;
                // Adding pi moves the angle into 0 to two pi, and each frame moves the notch on by
                // a quarter turn. For frame 2 the centre is pi, an original angle of 0, so the
                // notch points right; for frame 1 it points to the top row.
                bool notch = MathF.Abs(angle - frame * MathF.PI / 2f) < 0.5f;
                int i = (y * w + x) * 4;
                // The radius stops at 30 of the tile's 32, which leaves a clear margin between
                // neighbouring frames.
                if (r < size / 2f - 2 && !notch)
                {
                    var c = colours[frame];
                    px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = 255;
                }
            }
        image = new RgbaImage(w, h, px);
        return true;
    }
}

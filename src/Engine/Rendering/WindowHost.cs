using System.Diagnostics;
using Engine.Automation;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Rendering;

/// <summary>
/// The desktop window: draws the canvas into a 720 x 1280 render target and scales it into the
/// resizable window with letterboxing. Input comes from SDL's events in the order they happened
/// (<see cref="SdlEventWatch"/>), mapped back through the inverse scale into the engine's input queue.
/// F11 toggles fullscreen (read through the engine's input, so scripts can press it too).
/// Frame rate from the preference "FRAME", vertical sync off. Quiet when idle: every frame updates, but a
/// frame is drawn and presented only when what it shows changed (<see cref="DrawGate"/>), never while
/// the window is minimised or hidden; an unfocused window runs at a lower rate; frames are paced by
/// sleeping (<see cref="FramePacer"/>) instead of MonoGame's wait, which spins for the last milliseconds.
/// </summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game, IScriptWindow
{
    // Polled only when SDL's events cannot be reached.
    private static readonly Keys[] PolledKeys =
    {
        Keys.Escape, Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.Enter, Keys.Back, Keys.Tab, Keys.Space, Keys.Delete, Keys.F11,
    };

    private readonly EngineCore _core;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FontChoice _fonts;
    private RenderTarget2D _canvas = null!;
    private SpriteBatch _batch = null!;
    private Renderer _renderer = null!;
    private readonly WindowEventQueue _events = new();
    private SdlEventWatch? _watch;
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _firstFrameLogged;
    private string? _shotFile;
    private string? _shotResult;
    private int _windowedW = WindowPlacement.PreferredWidth, _windowedH = WindowPlacement.PreferredHeight;
    private readonly WindowKeeper _keeper;
    private readonly DrawGate _gate = new();
    private readonly FrameDamage _damage = new();
    private string? _lastProblem;
    private readonly FramePacer _pacer = new(Stopwatch.Frequency);
    private SdlWindowState? _windowState;
    private ulong _signature;
    private long _walkTicks, _walks, _drawTicks;
    private readonly FootprintReport _footprint;

    public WindowHost(EngineCore core, FontChoice fonts, string title = "Puzzle RPG")
    {
        _core = core;
        _fonts = fonts;
        NativeMemory.Limit();
        // Sized to fit the work area (or as last time) before the window is first shown.
        _keeper = new WindowKeeper(core.Preferences);
        var start = _keeper.Plan(SdlWindow.WorkAreas());
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = start.W,
            PreferredBackBufferHeight = start.H,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.AllowUserResizing = true;
        Window.Title = title;
        IsMouseVisible = true;
        core.TargetFrameRate = core.Preferences.GetInt("FRAME", 60);
        // One update per frame with the real time since the last; the engine's clock makes its fixed
        // steps from that, and the pacer below keeps the rate.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        Window.ClientSizeChanged += (_, _) => { OnResize(); _gate.RequestRedraw(); };
        Activated += (_, _) => { _gate.RequestRedraw(); GameLog.Log("Window focused"); };
        Deactivated += (_, _) => { _gate.RequestRedraw(); GameLog.Log($"Window lost the focus: {UnfocusedFrameRate} frames a second at most"); };
        _footprint = new FootprintReport(this);
        // A new scene makes its pictures in its first frames; their scratch memory goes back once they are made.
        core.Scenes.SceneLoaded += _ => _trimIn = TrimAfterFrames;
    }

    private const int TrimAfterFrames = 120;
    private int _trimIn;

    // Making a scene's pictures leaves big scratch buffers behind, managed and native; once they are made,
    // one compacting collection gives their pages back instead of keeping them for the rest of the session.
    private void FreeLeftBehind()
    {
        var (textures, bytes) = _renderer.FreeUnused(_core);
        if (textures > 0) GameLog.Log($"Textures no longer named freed: {textures} ({bytes / 1048576.0:F1} MB)");
        // Only a scene that made pictures or freed textures has memory to give back. A scene that comes back
        // with its pictures kept (the next battle) is left alone: the full collection would fall inside it.
        // GL lets a deleted texture's memory go with a later frame; the trim waits for it.
        if (textures > 0 || _renderer.TakeMadeBytes() >= SettleAfterMaking) _settleIn = SettleAfterFrames;
    }

    private const int SettleAfterFrames = 30;
    private const long SettleAfterMaking = 1 << 20;
    private int _settleIn;

    private static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.Trim();
    }

    /// <summary>Frames a second now: the chosen rate when focused, at most 30 unfocused, 15 while nothing is seen.</summary>
    public int PacedFrameRate => _gate.Hidden ? Math.Min(_core.TargetFrameRate, HiddenFrameRate)
        : IsActive ? _core.TargetFrameRate : Math.Min(_core.TargetFrameRate, UnfocusedFrameRate);

    public const int UnfocusedFrameRate = 30;
    public const int HiddenFrameRate = 15;

    public DrawGate Gate => _gate;

    /// <summary>Whether the full collection after a scene load may run now; the game keeps it out of battles.</summary>
    public Func<bool> MaySettle { get; set; } = () => true;

    protected override void Initialize()
    {
        _windowState = SdlWindowState.TryStart(Window.Handle);
        _watch = SdlEventWatch.TryStart(Window.Handle, _events, out var why);
        if (_watch != null) GameLog.Log($"Input from SDL {_watch.Version} events");
        else
        {
            GameLog.Warning($"Input falls back to polling the mouse once a frame: {why}");
            Window.TextInput += (_, e) => _events.Add(new WindowEvent(WindowEventKind.Text, Char: e.Character));
        }
        base.Initialize();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _keeper.Remember(Window.Handle, _graphics.IsFullScreen, force: true);
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        // Before MonoGame shuts SDL down, which could still report events to a freed watch.
        _watch?.Dispose();
        _watch = null;
        _windowState?.Dispose();
        _windowState = null;
        _footprint.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Set while OnResize applies a size, so a ClientSizeChanged raised by ApplyChanges itself
    /// returns at once instead of recursing.
    /// </summary>
    private bool _resizing;

    // Keep the back buffer the size of the window so the letterbox fills it.
    private void OnResize()
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _damage.CanvasLost();
        _resizing = false;
    }

    private ScriptRunner? _script;

    public ScriptRunner? Script
    {
        get => _script;
        // The runner gets this window on assignment, before Update first calls its BeforeFrame.
        set { _script = value; if (value != null) value.Window = this; }
    }
    public Renderer Renderer => _renderer;

    /// <summary>Poll for a screenshot: null while pending, "" when saved, else the reason.</summary>
    public Func<string?> RequestShot(string file)
    {
        // The returned function reads a shared field, so ask for one shot at a time: a new request
        // resets what an earlier function reports.
        _shotFile = file;
        _shotResult = null;
        return () => _shotResult;
    }

    protected override void LoadContent()
    {
        // Its size is fixed by the canvas, not the window, so a resize changes only the letterbox
        // and never recreates it.
        _canvas = new RenderTarget2D(GraphicsDevice, EngineCore.CanvasWidth, EngineCore.CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _batch = new SpriteBatch(GraphicsDevice);
        _renderer = new Renderer(GraphicsDevice, _core.Resources, _fonts);
        UI.Label.Measurer = _renderer;
    }

    protected override void UnloadContent()
    {
        // Cleared before the renderer is disposed, so labels cannot measure text through a
        // disposed object.
        UI.Label.Measurer = null;
        _renderer.Dispose();
        _batch.Dispose();
        _canvas.Dispose();
    }

    private Rectangle Letterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private static Rectangle Fit(int width, int height) => LetterboxCheck.Fit(width, height);

    /// <summary>
    /// Takes both sizes because events arrive in window units while the letterbox is laid out in
    /// back buffer pixels, and the two can differ.
    /// </summary>
    private WindowMapping Mapping()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return WindowMapping.For(Window.ClientBounds.Width, Window.ClientBounds.Height, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_watch == null && IsActive) PollInput();
        _events.DrainInto(_core.Input, Mapping());
        Script?.BeforeFrame();
        _core.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (_core.Input.WasKeyReleased(Keys.F11)) ToggleFullscreen();
        PlaceWindow();
        if (_core.QuitRequested) Exit();
        base.Update(gameTime);
        _footprint.Poll();
        if (_trimIn > 0 && --_trimIn == 0) FreeLeftBehind();
        if (_settleIn > 0 && --_settleIn == 0)
        {
            if (MaySettle()) Settle();
            else _settleIn = 1; // a scene that must not stall (a battle) defers it to the next that may
        }
        if (!DecideDraw())
        {
            SuppressDraw();
            Pace();
        }
    }

    /// <summary>Whether this frame is drawn: what it shows changed, the window asked, or a step reads it.</summary>
    private bool DecideDraw()
    {
        if (_windowState != null)
        {
            if (_windowState.TakeRedraw()) _gate.RequestRedraw();
            _gate.SetHidden(_windowState.Hidden);
        }
        long t0 = Stopwatch.GetTimestamp();
        _damage.Now.Clear();
        _signature = DrawSignature.Of(_core, _renderer.Fonts.ProblemText, _damage.Now);
        _walkTicks += Stopwatch.GetTimestamp() - t0;
        _walks++;
        // Screenshots and window reads need a drawn frame; so does the first frame and a closing one.
        bool forced = _shotFile != null || _windowShotFile != null || _letterboxPending || !_firstFrameLogged || _core.QuitRequested;
        return _gate.ShouldDraw(_signature, forced);
    }

    // Sleeps out the rest of this frame's slot.
    private void Pace()
    {
        var wait = _pacer.Wait(Stopwatch.GetTimestamp(), 1.0 / PacedFrameRate);
        if (wait.TotalMilliseconds >= 1) Thread.Sleep(wait);
    }

    /// <summary>Average microseconds of the change check and of a drawn frame, for the footprint line.</summary>
    public (double WalkMicros, double DrawMicros) FrameCosts() =>
        (_walks == 0 ? 0 : _walkTicks * 1e6 / Stopwatch.Frequency / _walks,
         _gate.Drawn == 0 ? 0 : _drawTicks * 1e6 / Stopwatch.Frequency / _gate.Drawn);

    /// <summary>The fallback: state changes once a frame, so quick clicks and the way of a drag are lost.</summary>
    private void PollInput()
    {
        var m = Mouse.GetState(Window);
        // Motion is queued before the buttons, so a press in the same poll comes after the move to
        // its position.
        if (m.Position != _lastMouse.Position) _events.Add(new WindowEvent(WindowEventKind.Motion, m.X, m.Y));
        if (m.LeftButton != _lastMouse.LeftButton)
            _events.Add(new WindowEvent(m.LeftButton == ButtonState.Pressed ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp, m.X, m.Y));
        if (m.RightButton == ButtonState.Released && _lastMouse.RightButton == ButtonState.Pressed)
            _events.Add(new WindowEvent(WindowEventKind.SecondaryUp, m.X, m.Y));
        int wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        // The wheel value is a running total with 120 per notch: going from 240 to 360 queues 1
        // notch, and a drop of 60 queues -0.5.
        if (wheel != 0) _events.Add(new WindowEvent(WindowEventKind.Wheel, m.X, m.Y, wheel / 120f));
        _lastMouse = m;

        var k = Keyboard.GetState();
        foreach (var key in PolledKeys)
        {
            // Only a change makes an event, so a held key gives one KeyDown and no repeats.
            bool down = k.IsKeyDown(key), was = _lastKeys.IsKeyDown(key);
            if (down != was) _events.Add(new WindowEvent(down ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, Key: key));
        }
        _lastKeys = k;
    }

    private int _placeFrames, _settledAt;

    // The first frame puts the window where it was and in its mode. A move before the window manager has
    // framed the window places the frame, not the client, so once its decorations can be read the window
    // is moved again; then a frame that runs off its display is brought back in, and its state is kept.
    private void PlaceWindow()
    {
        _placeFrames++;
        var handle = Window.Handle;
        if (_placeFrames == 1)
        {
            var mode = _keeper.Place(handle);
            if (mode == WindowMode.Fullscreen && !_graphics.IsFullScreen) ToggleFullscreen();
            return;
        }
        if (_settledAt == 0)
        {
            if (_placeFrames < 5) return;
            if (SdlWindow.DecorationsOf(handle) == null && _placeFrames < 120) return;
            _settledAt = _placeFrames;
            if (!_graphics.IsFullScreen) _keeper.Settle(handle);
            return;
        }
        if (_placeFrames == _settledAt + 5 && !_graphics.IsFullScreen && _keeper.Correct(handle, SdlWindow.WorkAreas()) is { } fix)
        {
            GameLog.Log($"Window brought inside its work area: {fix.W}x{fix.H} at {fix.X},{fix.Y}");
            if (WindowSizer.TrySetSize(handle, fix.W, fix.H)) SdlWindow.Move(handle, fix.X, fix.Y);
            return;
        }
        if (_placeFrames > _settledAt + 5 && _placeFrames % 15 == 0) _keeper.Remember(handle, _graphics.IsFullScreen, force: false);
    }

    private void ToggleFullscreen()
    {
        GameLog.Log(_graphics.IsFullScreen ? "Fullscreen off" : "Fullscreen on");
        if (!_graphics.IsFullScreen)
        {
            _windowedW = Window.ClientBounds.Width;
            _windowedH = Window.ClientBounds.Height;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.HardwareModeSwitch = false;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedW;
            _graphics.PreferredBackBufferHeight = _windowedH;
        }
        _graphics.ApplyChanges();
        _gate.RequestRedraw();
        _damage.CanvasLost();
    }

    /// <summary>Draws the tree into the 720 x 1280 canvas (no present); also used by the frame benchmark.</summary>
    public void RenderCanvas() => RenderCanvas(null);

    // The canvas keeps its pixels between frames, so a frame where only a few nodes changed redraws their part.
    private void RenderCanvas(Rect? region)
    {
        GraphicsDevice.SetRenderTarget(_canvas);
        if (region == null) GraphicsDevice.Clear(Color.Black);
        _renderer.Draw(_batch, _core, region);
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>Frames whose canvas was drawn in part, and the average share of the canvas they drew.</summary>
    public (long Frames, double Share) PartialFrames => (_partialFrames, _partialFrames == 0 ? 0 : _partialShare / _partialFrames);
    private long _partialFrames;
    private double _partialShare;

    public EngineCore Core => _core;

    protected override void Draw(GameTime gameTime)
    {
        long t0 = Stopwatch.GetTimestamp();
        var problem = _renderer.Fonts.ProblemText;
        if (problem != _lastProblem) { _damage.CanvasLost(); _lastProblem = problem; }
        var region = _damage.Region();
        if (region is { } part)
        {
            _partialFrames++;
            _partialShare += (double)part.W * part.H / (EngineCore.CanvasWidth * EngineCore.CanvasHeight);
        }
        RenderCanvas(region);
        _damage.Drawn();
        if (_shotFile != null) SaveShot();

        GraphicsDevice.Clear(Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(_canvas, Letterbox(), Color.White);
        _batch.End();
        if (_windowShotFile != null || _letterboxPending) InspectWindow();
        base.Draw(gameTime);
        _gate.Done(_signature);
        _drawTicks += Stopwatch.GetTimestamp() - t0;

        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            GameLog.Log($"First frame drawn {since.TotalMilliseconds:F0} ms after process start");
        }
    }

    // The present happens after Draw returns; the sleep comes after it, in the next tick's start.
    protected override void EndDraw()
    {
        base.EndDraw();
        Pace();
    }

    // ---------- what scripts do with the window ----------

    private string? _windowShotFile;
    private string? _windowShotResult;
    private bool _letterboxPending;
    private string? _letterboxResult;

    public (int Width, int Height) ClientSize => (Window.ClientBounds.Width, Window.ClientBounds.Height);
    public bool IsFullScreen => _graphics.IsFullScreen;

    public void Resize(int width, int height)
    {
        // Through the windowing layer, as a drag of the border does: the window changes and the host must follow.
        if (!WindowSizer.TrySetSize(Window.Handle, width, height))
        {
            GameLog.Warning("Window resize falls back to the graphics device");
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
    }

    public Func<string?> RequestWindowShot(string file)
    {
        _windowShotFile = file;
        _windowShotResult = null;
        return () => _windowShotResult;
    }

    public Func<string?> CheckLetterbox()
    {
        _letterboxPending = true;
        _letterboxResult = null;
        return () => _letterboxResult;
    }

    public System.Numerics.Vector2 CanvasToWindow(System.Numerics.Vector2 canvas)
    {
        // Fitted to the client area rather than the back buffer, since pointer events use window
        // units. With a box 540 wide at X 0, canvas X 360 becomes 360 * 540 / 720 = 270.
        var box = Fit(Window.ClientBounds.Width, Window.ClientBounds.Height);
        return new System.Numerics.Vector2(box.X + canvas.X * box.Width / EngineCore.CanvasWidth, box.Y + canvas.Y * box.Height / EngineCore.CanvasHeight);
    }

    public void SendPointer(WindowEventKind kind, System.Numerics.Vector2 windowPixel)
    {
        // SDL carries whole units, so fractions are rounded, halves to the even number: 2.5
        // becomes 2. With a watch, Push accepts only Motion, ButtonDown and ButtonUp and throws
        // for other kinds.
        int x = (int)MathF.Round(windowPixel.X), y = (int)MathF.Round(windowPixel.Y);
        // Through SDL's own queue when we can, so a scripted press takes the way a real one does.
        if (_watch?.Push(kind, x, y) == true) return;
        _events.Add(new WindowEvent(kind, x, y));
    }

    /// <summary>Reads back the frame just drawn into the window, for a window shot or the letterbox check.</summary>
    private void InspectWindow()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        // One entry per back buffer pixel: 540 x 960 needs 518,400.
        var pixels = new Color[bw * bh];
        try { GraphicsDevice.GetBackBufferData(pixels); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NotImplementedException)
        {
            // A failed read answers both kinds of request and clears them; otherwise their callers
            // would poll forever and each frame would try again.
            if (_windowShotFile != null) { _windowShotResult = "the window cannot be read back: " + e.Message; _windowShotFile = null; }
            if (_letterboxPending) { _letterboxResult = "the window cannot be read back: " + e.Message; _letterboxPending = false; }
            return;
        }
        if (_windowShotFile is { } file)
        {
            // Cleared before saving, so a failed save is reported once and not repeated every
            // frame.
            _windowShotFile = null;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var tex = new Texture2D(GraphicsDevice, bw, bh);
                tex.SetData(pixels);
                using (var s = File.Create(file)) tex.SaveAsPng(s, bw, bh);
                GameLog.Log($"Window screenshot saved: {file} ({bw}x{bh})");
                _windowShotResult = "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _windowShotResult = e.Message;
            }
        }
        if (_letterboxPending)
        {
            _letterboxPending = false;
            // The canvas is read back as well, so the check can compare what was drawn with what
            // reached the window.
            var canvas = new Color[EngineCore.CanvasWidth * EngineCore.CanvasHeight];
            _canvas.GetData(canvas);
            _letterboxResult = LetterboxCheck.Check(Window.ClientBounds.Width, Window.ClientBounds.Height, bw, bh, Letterbox(), pixels, canvas);
            // An empty result means the check passed; a failure reason is not logged here and goes
            // only to whoever polls.
            if (_letterboxResult.Length == 0)
                GameLog.Log($"Letterbox ok: window {bw}x{bh}{(IsFullScreen ? " fullscreen" : "")}, canvas at {Letterbox()}");
        }
    }

    private void SaveShot()
    {
        var file = _shotFile!;
        _shotFile = null;
        try
        {
            // The full path gives a bare file name a folder too, the current directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var s = File.Create(file)) _canvas.SaveAsPng(s, EngineCore.CanvasWidth, EngineCore.CanvasHeight);
            GameLog.Log("Screenshot saved: " + file);
            _shotResult = "";
            // Reported only after the using block has closed the file, so a listener can open the
            // finished picture.
            _core.ReportScreenshot(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _shotResult = e.Message;
        }
    }
}

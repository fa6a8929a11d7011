using System.Diagnostics;
using Engine.Automation;
using Engine.Hosting;
using Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Rendering;

/// <summary>
/// The desktop window: draws the canvas into a 720 x 1280 render target and scales it into the
/// resizable window with letterboxing; the mouse is mapped back through the inverse scale.
/// F11 toggles fullscreen. Frame rate from the preference "FRAME", vertical sync off.
/// </summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    private static readonly Keys[] WatchedKeys =
    {
        Keys.Escape, Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.Enter, Keys.Back, Keys.Tab, Keys.Space, Keys.Delete, Keys.F11,
    };

    private readonly EngineCore _core;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FontChoice _fonts;
    private RenderTarget2D _canvas = null!;
    private SpriteBatch _batch = null!;
    private Renderer _renderer = null!;
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _firstFrameLogged;
    private string? _shotFile;
    private string? _shotResult;
    private int _windowedW = 540, _windowedH = 960;

    public WindowHost(EngineCore core, FontChoice fonts, string title = "Puzzle RPG")
    {
        _core = core;
        _fonts = fonts;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.AllowUserResizing = true;
        Window.Title = title;
        IsMouseVisible = true;
        int fps = Math.Clamp(core.Preferences.GetInt("FRAME", 60), 15, 240);
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
        Window.TextInput += (_, e) => _core.Input.TextInput(e.Character);
        Window.ClientSizeChanged += (_, _) => OnResize();
    }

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
        _resizing = false;
    }

    public ScriptRunner? Script { get; set; }
    public Renderer Renderer => _renderer;

    /// <summary>Poll for a screenshot: null while pending, "" when saved, else the reason.</summary>
    public Func<string?> RequestShot(string file)
    {
        _shotFile = file;
        _shotResult = null;
        return () => _shotResult;
    }

    protected override void LoadContent()
    {
        _canvas = new RenderTarget2D(GraphicsDevice, EngineCore.CanvasWidth, EngineCore.CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _batch = new SpriteBatch(GraphicsDevice);
        _renderer = new Renderer(GraphicsDevice, _core.Resources, _fonts);
        UI.Label.Measurer = _renderer;
    }

    protected override void UnloadContent()
    {
        UI.Label.Measurer = null;
        _renderer.Dispose();
        _batch.Dispose();
        _canvas.Dispose();
    }

    private Rectangle Letterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        float scale = Math.Min(pp.BackBufferWidth / (float)EngineCore.CanvasWidth, pp.BackBufferHeight / (float)EngineCore.CanvasHeight);
        int w = (int)(EngineCore.CanvasWidth * scale), h = (int)(EngineCore.CanvasHeight * scale);
        return new Rectangle((pp.BackBufferWidth - w) / 2, (pp.BackBufferHeight - h) / 2, w, h);
    }

    private System.Numerics.Vector2 ToCanvas(Point p)
    {
        var box = Letterbox();
        float scale = box.Width / (float)EngineCore.CanvasWidth;
        return new System.Numerics.Vector2((p.X - box.X) / scale, (p.Y - box.Y) / scale);
    }

    protected override void Update(GameTime gameTime)
    {
        if (IsActive) PollInput();
        Script?.BeforeFrame();
        _core.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (_core.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private void PollInput()
    {
        var m = Mouse.GetState(Window);
        var pos = ToCanvas(m.Position);
        if (m.Position != _lastMouse.Position) _core.Input.PointerMove(pos);
        if (m.LeftButton == ButtonState.Pressed && _lastMouse.LeftButton == ButtonState.Released) _core.Input.PointerDown(pos);
        if (m.LeftButton == ButtonState.Released && _lastMouse.LeftButton == ButtonState.Pressed) _core.Input.PointerUp(pos);
        int wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0) _core.Input.Wheel(pos, wheel / 120f);
        _lastMouse = m;

        var k = Keyboard.GetState();
        foreach (var key in WatchedKeys)
        {
            bool down = k.IsKeyDown(key), was = _lastKeys.IsKeyDown(key);
            if (down && !was) _core.Input.KeyDown(key);
            if (!down && was)
            {
                _core.Input.KeyUp(key);
                if (key == Keys.F11) ToggleFullscreen();
            }
        }
        _lastKeys = k;
    }

    private void ToggleFullscreen()
    {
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
    }

    /// <summary>Draws the tree into the 720 x 1280 canvas (no present); also used by the frame benchmark.</summary>
    public void RenderCanvas()
    {
        GraphicsDevice.SetRenderTarget(_canvas);
        GraphicsDevice.Clear(Color.Black);
        _renderer.Draw(_batch, _core);
        GraphicsDevice.SetRenderTarget(null);
    }

    public EngineCore Core => _core;

    protected override void Draw(GameTime gameTime)
    {
        RenderCanvas();
        if (_shotFile != null) SaveShot();

        GraphicsDevice.Clear(Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(_canvas, Letterbox(), Color.White);
        _batch.End();
        base.Draw(gameTime);

        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            GameLog.Log($"First frame drawn {since.TotalMilliseconds:F0} ms after process start");
        }
    }

    private void SaveShot()
    {
        var file = _shotFile!;
        _shotFile = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var s = File.Create(file)) _canvas.SaveAsPng(s, EngineCore.CanvasWidth, EngineCore.CanvasHeight);
            GameLog.Log("Screenshot saved: " + file);
            _shotResult = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _shotResult = e.Message;
        }
    }
}

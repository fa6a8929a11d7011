/*
 * Tests two things: the check that a window shows the game canvas letterboxed, and the script
 * steps that resize, click and inspect a window. The letterbox tests paint synthetic frames in
 * plain colour arrays, correct or with one fault, and read the message the check gives back. The
 * script tests run a real engine and script runner against a fake window. In each frame the window
 * is polled first, then the runner acts, then the engine steps, so a pointer event sent by a step
 * reaches the input on a later poll. Parse errors are tested without any window.
 */
using Engine.Automation;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests;

public sealed class LetterboxCheckTests
{
    private const int W = EngineCore.CanvasWidth, H = EngineCore.CanvasHeight;

    /// <summary>A canvas graded across and down, so a misplaced or flipped copy does not match by chance.</summary>
    private static Color[] Canvas()
    {
        // Pixels are stored row by row, so (x, y) sits at y * W + x. Multiplying before dividing
        // keeps the grade in whole numbers, and as x stays below W the result stays below 255.
        var c = new Color[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                c[y * W + x] = new Color(x * 255 / W, y * 255 / H, 128);
        return c;
    }

    private static Color[] Flipped(Color[] canvas)
    {
        // Row y takes source row H - 1 - y, so the first row receives the last one. Columns keep
        // their order: the picture is upside down but not mirrored.
        var f = new Color[canvas.Length];
        for (int y = 0; y < H; y++) Array.Copy(canvas, (H - 1 - y) * W, f, y * W, W);
        return f;
    }

    /// <summary>The canvas drawn (nearest pixel) into a box of a black window.</summary>
    private static Color[] Window(int ww, int wh, Rectangle box, Color[] canvas, Color? bars = null)
    {
        // The whole window gets the bar colour first and the box is painted over it, so whatever
        // the box leaves uncovered is bar.
        var px = new Color[ww * wh];
        Array.Fill(px, bars ?? Color.Black);
        // The limits clip the box to the window, so a box that sticks out cannot index outside the
        // array. In the copy, the source row is divided down to a whole number before it is
        // multiplied by W; changing that order would land in the middle of a row.
        for (int y = Math.Max(0, box.Y); y < Math.Min(wh, box.Bottom); y++)
            for (int x = Math.Max(0, box.X); x < Math.Min(ww, box.Right); x++)
                px[y * ww + x] = canvas[(y - box.Y) * H / box.Height * W + (x - box.X) * W / box.Width];
        return px;
    }

    [Theory]
    [InlineData(540, 960)]   // the canvas's own shape: no bars
    [InlineData(1000, 600)]  // bars left and right
    [InlineData(400, 1000)]  // bars above and below, smaller than the canvas
    [InlineData(1024, 1400)]
    public void A_centred_canvas_of_its_own_shape_with_black_bars_passes(int ww, int wh)
    {
        var canvas = Canvas();
        var box = LetterboxCheck.Fit(ww, wh);
        // The box must fill the window in at least one direction, otherwise it is smaller than it
        // could be.
        Assert.True(box.Width == ww || box.Height == wh);
        // The tolerance allows for whole-pixel boxes: 337 by 600 has a ratio of 0.5617, not
        // exactly 0.5625.
        Assert.InRange(box.Width / (float)box.Height, W / (float)H - 0.01f, W / (float)H + 0.01f);
        // The first size is the window and the second the back buffer; here they agree.
        Assert.Equal("", LetterboxCheck.Check(ww, wh, ww, wh, box, Window(ww, wh, box, canvas), canvas));
    }

    /// <summary>
    /// Each row pairs a fault name, which the switch in the test turns into a frame, with a
    /// fragment of the message expected for it.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "stretched", "the canvas is drawn at" },
        { "upside down", "of the sampled canvas is where the letterbox puts it" },
        { "stale back buffer", "the back buffer is 540x960 but the window is 1000x600" },
        { "grey bars", "is not black" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_frame_is_named(string fault, string expected)
    {
        // This shape leaves bars left and right, so stretching the canvas or changing the bar
        // colour alters pixels that the check can see.
        const int ww = 1000, wh = 600;
        var canvas = Canvas();
        var box = LetterboxCheck.Fit(ww, wh);
        // Each arm spoils one thing and leaves the rest correct. Grey bars is the default arm, so
        // a new fault name needs its own arm or it will test grey bars again.
        string result = fault switch
        {
            "stretched" => LetterboxCheck.Check(ww, wh, ww, wh, new Rectangle(0, 0, ww, wh), Window(ww, wh, new Rectangle(0, 0, ww, wh), canvas), canvas),
            // Right place, wrong way up (what a read-back or render-target mix-up gives).
            "upside down" => LetterboxCheck.Check(ww, wh, ww, wh, box, Window(ww, wh, box, Flipped(canvas)), canvas),
            "stale back buffer" => LetterboxCheck.Check(ww, wh, 540, 960, LetterboxCheck.Fit(540, 960), Window(540, 960, LetterboxCheck.Fit(540, 960), canvas), canvas),
            _ => LetterboxCheck.Check(ww, wh, ww, wh, box, Window(ww, wh, box, canvas, new Color(40, 40, 40)), canvas),
        };
        Assert.Contains(expected, result);
    }
}

/// <summary>
/// Window steps against a stand-in window: it takes pointer events into the real window event queue and
/// drains it at the start of a frame, before the runner, through the real mapping (or with a fault, to see
/// it caught).
/// </summary>
public sealed class WindowScriptTests
{
    private sealed class FakeWindow : IScriptWindow
    {
        private readonly EngineCore _core;
        private readonly WindowEventQueue _events = new();
        /// <summary>
        /// The size asked for but not yet applied; null when no resize is waiting.
        /// </summary>
        private (int, int)? _resizeTo;
        private int _resizeDelay;

        public FakeWindow(EngineCore core) => _core = core;
        public (int Width, int Height) ClientSize { get; private set; } = (540, 960);
        public bool IsFullScreen { get; set; }
        public bool IgnoresResize { get; set; }
        /// <summary>A host that forgets the bar when mapping the mouse back.</summary>
        public bool ForgetsBar { get; set; }

        /// <summary>
        /// The new size arrives on the third poll after the request, so a step has to wait for it
        /// instead of reading it back at once. A second request before then replaces the first and
        /// restarts the count.
        /// </summary>
        public void Resize(int width, int height) { if (!IgnoresResize) { _resizeTo = (width, height); _resizeDelay = 3; } }
        /// <summary>
        /// Takes no picture and writes no file: the returned function has its answer ready on the
        /// first call.
        /// </summary>
        public Func<string?> RequestWindowShot(string file) => () => "";
        public Func<string?> CheckLetterbox() => () => "";

        public Vector2 CanvasToWindow(Vector2 canvas)
        {
            // This direction stays correct even when ForgetsBar is set, so that fault shows up as
            // a disagreement between the two mappings. At 1000x600 the box is 337 wide and starts
            // at x 331, so canvas (60,80) becomes about (359.1,37.5).
            var box = LetterboxCheck.Fit(ClientSize.Width, ClientSize.Height);
            return new Vector2(box.X + canvas.X * box.Width / EngineCore.CanvasWidth, box.Y + canvas.Y * box.Height / EngineCore.CanvasHeight);
        }

        /// <summary>
        /// Only queues the event; the engine's input sees it when Poll drains the queue.
        /// </summary>
        public void SendPointer(WindowEventKind kind, Vector2 windowPixel) => _events.Add(new WindowEvent(kind, windowPixel.X, windowPixel.Y));

        /// <summary>What the real host does at the top of its update.</summary>
        public void Poll()
        {
            // The size changes before the mapping is built, so events drained in this poll are
            // mapped with the new size.
            if (_resizeTo is { } size && --_resizeDelay <= 0) { ClientSize = size; _resizeTo = null; }
            var (w, h) = ClientSize;
            // The faulty mapping has the right scale but no offset. Window x 359 divided by
            // 337/720 gives canvas x 767, where subtracting the bar of 331 first would give about
            // 60.
            var map = ForgetsBar ? new WindowMapping(0, 0, LetterboxCheck.Fit(w, h).Width / (float)EngineCore.CanvasWidth) : WindowMapping.For(w, h, w, h);
            _events.DrainInto(_core.Input, map);
        }
    }

    private static (ScriptRunner runner, int clicks) Run(string script, Action<FakeWindow>? setup = null)
    {
        // Clicks are counted through a closure, so the value returned is the count after the last
        // frame.
        var host = new HeadlessHost();
        int clicks = 0;
        host.Register("S", () => new ActionScene("S", s =>
        {
            // A small target near a corner, where a mapping fault shows most.
            s.Root.Add(Button.Create("Go", "Go", new Vector2(-300, 560), new Vector2(60, 60), Color.Gray)).Clicked += () => clicks++;
        }));
        host.Load("S");
        var window = new FakeWindow(host.Engine);
        setup?.Invoke(window);
        var runner = new ScriptRunner(host.Engine, Script.Parse(script), null) { Window = window };
        // The frame limit ends the run even if the script never makes the engine quit.
        for (int i = 0; i < 2000 && !host.Engine.QuitRequested; i++)
        {
            // Polling comes first, as in a real host, so the runner sees this frame's window size
            // and the input already mapped for it.
            window.Poll();
            runner.BeforeFrame();
            host.Step();
        }
        return (runner, clicks);
    }

    [Fact]
    public void A_window_click_after_a_resize_lands_on_the_node_through_the_mouse_mapping()
    {
        // The three clicks cover a window without bars, one with bars at the sides and one with
        // bars above and below.
        var (runner, clicks) = Run("window-click Go\nresize 1000 600\nwindow-click Go\nresize 400 1000\nwindow-click Go");
        Assert.Null(runner.Failure);
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// In the first row the message gives the pressed pixel, the canvas point it reached and the
    /// node's centre. The centre is (60,80) because the button lies 300 left of and 560 above the
    /// middle of the canvas.
    /// </summary>
    [Theory]
    [InlineData("resize 1000 600\nwindow-click Go", "forgets the bar", "script line 2: window-click Go: the press at window (359,38) reached canvas (767,81.2), not the centre (60,80)")]
    [InlineData("resize 1000 600", "ignores resize", "script line 1: resize 1000 600: the window is still 540x960")]
    [InlineData("resize 800 800", "fullscreen", "script line 1: resize 800 800: the window is fullscreen")]
    [InlineData("check-letterbox windowed", "fullscreen", "script line 1: check-letterbox windowed: the window is fullscreen")]
    public void A_window_that_does_not_follow_fails_the_step(string script, string fault, string message)
    {
        // The fault text switches on exactly one flag, and the other two stay false.
        var (runner, clicks) = Run(script, w =>
        {
            w.ForgetsBar = fault == "forgets the bar";
            w.IgnoresResize = fault == "ignores resize";
            w.IsFullScreen = fault == "fullscreen";
        });
        // A null failure counts as false here, and the actual failure text is shown when the
        // assertion does not hold.
        Assert.True(runner.Failure?.StartsWith(message) == true, runner.Failure);
        Assert.StartsWith(message, runner.Failure);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// 10 is below the lower limit and 800.5 is not whole, yet both get the same message. Parse
    /// throws, so a bad script is refused before any step runs.
    /// </summary>
    [Theory]
    [InlineData("resize 10 600", "script line 1: resize takes a whole width and height of 64 to 8192 pixels")]
    [InlineData("resize 800.5 600", "script line 1: resize takes a whole width and height of 64 to 8192 pixels")]
    [InlineData("resize 800", "script line 1: resize takes 2 numbers")]
    [InlineData("check-letterbox sideways", "script line 1: check-letterbox takes nothing, windowed or fullscreen")]
    [InlineData("window-click", "script line 1: window-click needs a node path")]
    public void Window_steps_are_checked_when_read(string text, string message)
    {
        Assert.Equal(message, Assert.Throws<ScriptException>(() => Script.Parse(text)).Message);
    }

    [Fact]
    public void F11_is_a_script_key_and_window_steps_without_a_window_are_skipped_or_plain()
    {
        var steps = Script.Parse("key F11\nresize 800 600\nwindow-shot a.png\ncheck-letterbox");
        Assert.Equal(Microsoft.Xna.Framework.Input.Keys.F11, steps[0].Key);
        var host = new HeadlessHost();
        int clicks = 0;
        host.Register("S", () => new ActionScene("S", s => s.Root.Add(Button.Create("Go", "Go", Vector2.Zero, new Vector2(60, 60), Color.Gray)).Clicked += () => clicks++));
        host.Load("S");
        // No Window is set on this runner. The three window steps must pass without failing it,
        // and window-click must still click the node once.
        var runner = new ScriptRunner(host.Engine, Script.Parse("resize 800 600\nwindow-shot a.png\ncheck-letterbox\nwindow-click Go"), null);
        for (int i = 0; i < 100 && !host.Engine.QuitRequested; i++) { runner.BeforeFrame(); host.Step(); }
        Assert.Null(runner.Failure);
        Assert.Equal(1, clicks);
    }
}

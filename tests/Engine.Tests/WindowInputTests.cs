/*
 * Follows input from SDL through the window's queue into the engine, and on to the script steps
 * that wait for its effects. SdlEventWatch reads SDL events into a WindowEventQueue, WindowMapping
 * turns window points into canvas points, and DrainInto passes the events to the engine's input,
 * which shows them to the scene in the next host step. The engine and script tests use a headless
 * host, while the watch tests call the real SDL library and run in a collection of their own.
 * Canvas points count from the top left of 720 by 1280 pixels, so (360, 640) is the centre, which
 * is the world's origin.
 */
using System.Runtime.InteropServices;
using Engine.Automation;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests;

/// <summary>Events that arrive together between two frames are each taken, in order.</summary>
public sealed class EventsInOneFrameTests
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly Button _button;
    private int _clicks;

    public EventsInOneFrameTests()
    {
        _host.Register("S", () => new ActionScene("S"));
        _scene = _host.Load("S");
        // Centred on the world's origin, the button covers canvas x 310 to 410 and y 590 to 690,
        // so (360, 640) hits it and (600, 640) misses.
        _button = _scene.Root.Add(Button.Create("B", "", new Vector2(0, 0), new Vector2(100, 100), Color.Gray));
        _button.Clicked += () => _clicks++;
    }

    /// <summary>
    /// These three helpers take canvas pixels, not the world units used to place nodes.
    /// </summary>
    private static InputEvent Down(float x, float y) => InputEvent.Pointer(InputEventKind.PointerDown, new Vector2(x, y));
    private static InputEvent Move(float x, float y) => InputEvent.Pointer(InputEventKind.PointerMove, new Vector2(x, y));
    private static InputEvent Up(float x, float y) => InputEvent.Pointer(InputEventKind.PointerUp, new Vector2(x, y));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Each_press_and_release_inside_one_frame_is_one_click(int taps)
    {
        var events = Enumerable.Range(0, taps).SelectMany(_ => new[] { Down(360, 640), Up(360, 640) }).ToArray();
        _host.InOneFrame(events);
        Assert.Equal(taps, _clicks);
        var input = _host.Engine.Input;
        // Pressed and released tell what happened during the frame, while IsPointerDown and IsHeld
        // tell how it ended, so they don't contradict each other.
        Assert.True(input.PointerPressedThisFrame && input.PointerReleasedThisFrame);
        Assert.False(input.IsPointerDown);
        Assert.False(_button.IsHeld);
    }

    [Fact]
    public void A_press_moved_off_the_button_and_released_in_one_frame_is_no_click()
    {
        // The press lands on the button, but x 600 is past its right edge at 410, and a click
        // needs the release on the button as well.
        _host.InOneFrame(Down(360, 640), Move(600, 640), Up(600, 640));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Every_pointer_sample_of_the_frame_is_kept_in_order_and_cleared_by_the_next()
    {
        _host.InOneFrame(Move(10, 10), Down(100, 100), Move(120, 100), Move(140, 130), Up(150, 130));
        // Copied before the next step, which empties the samples.
        var samples = _host.Engine.Input.PointerSamples.ToArray();
        Assert.Equal(new[]
        {
            new PointerSample(PointerPhase.Move, InputSystem.CanvasToWorld(new Vector2(10, 10))),
            new PointerSample(PointerPhase.Down, InputSystem.CanvasToWorld(new Vector2(100, 100))),
            new PointerSample(PointerPhase.Move, InputSystem.CanvasToWorld(new Vector2(120, 100))),
            new PointerSample(PointerPhase.Move, InputSystem.CanvasToWorld(new Vector2(140, 130))),
            // The release point differs from the last move: the way there is a move first.
            new PointerSample(PointerPhase.Move, InputSystem.CanvasToWorld(new Vector2(150, 130))),
            new PointerSample(PointerPhase.Up, InputSystem.CanvasToWorld(new Vector2(150, 130))),
        }, samples);
        // A step with no new input must not show the old samples again.
        _host.Step();
        Assert.Equal(0, _host.Engine.Input.PointerSamples.Length);
    }

    [Fact]
    public void A_lost_release_is_made_up_before_the_next_press()
    {
        // The second press arrives while the first is still held, so a release is put in between.
        // The first press is off the button, which is why the two pairs make one click.
        _host.InOneFrame(Down(100, 100), Down(360, 640), Up(360, 640));
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Up, PointerPhase.Down, PointerPhase.Up },
            _host.Engine.Input.PointerSamples.ToArray().Select(s => s.Phase));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_is_pressed_and_released_in_that_frame()
    {
        // The press must stay visible for the frame although the key is already up again when the
        // scene looks. Escape also counts as the back button.
        _host.InOneFrame(new InputEvent(InputEventKind.KeyDown, Key: Keys.Escape), new InputEvent(InputEventKind.KeyUp, Key: Keys.Escape));
        var input = _host.Engine.Input;
        Assert.True(input.BackPressed);
        Assert.True(input.WasKeyPressed(Keys.Escape));
        Assert.False(input.IsKeyDown(Keys.Escape));
        // BackPressed lasts one frame, so a step without input clears it.
        _host.Step();
        Assert.False(input.BackPressed);
    }
}

/// <summary>The window's queue and its mapping from window units back to the canvas, as the real host uses them.</summary>
public sealed class WindowEventQueueTests
{
    [Theory]
    // client size, back buffer size, window point -> canvas point
    [InlineData(540, 960, 540, 960, 270, 480, 360, 640)]    // the canvas's own shape, scaled 0.75
    [InlineData(540, 960, 540, 960, 0, 0, 0, 0)]
    [InlineData(1000, 600, 1000, 600, 500, 300, 361, 640)]  // bars left and right (the box is 337 wide from 331)
    [InlineData(1000, 600, 1000, 600, 331, 0, 0, 0)]        // the canvas starts after the left bar
    [InlineData(400, 1000, 400, 1000, 0, 144, 0, 0)]        // bars above and below
    [InlineData(540, 960, 1080, 1920, 270, 480, 360, 640)]  // a scaled desktop: twice the pixels per window unit
    [InlineData(540, 960, 1080, 1920, 540, 960, 720, 1280)]
    public void Window_points_map_to_canvas_pixels(int cw, int ch, int bw, int bh, float x, float y, float ex, float ey)
    {
        // For a 1000 by 600 window the box is 600 * 720 / 1280 = 337 wide after a bar of 331, so x
        // 500 gives (500 - 331) * 720 / 337 = 361. In the scaled desktop rows, window x 270 is
        // pixel 540 of 1080, which is canvas x 360.
        var canvas = WindowMapping.For(cw, ch, bw, bh).ToCanvas(x, y);
        // The letterbox is whole pixels: within a canvas pixel.
        Assert.Equal(ex, canvas.X, 1f);
        Assert.Equal(ey, canvas.Y, 1f);
    }

    [Fact]
    public void Drained_events_reach_the_engine_in_order_and_the_queue_empties()
    {
        var host = new HeadlessHost();
        var typed = new List<string>();
        // The update runs inside Step, so the list shows the input just as game code sees it in
        // that frame, as a phase and a canvas point.
        host.Register("S", () => new ActionScene("S", s => s.OnUpdate = _ =>
        {
            foreach (var p in s.Engine.Input.PointerSamples) typed.Add($"{p.Phase} {InputSystem.WorldToCanvas(p.Position)}");
            if (s.Engine.Input.WasKeyReleased(Keys.A)) typed.Add("A up");
        }));
        host.Load("S");
        var queue = new WindowEventQueue();
        // A 540 wide window is scaled by 720 / 540, so 75 becomes 100 and 150 becomes 200. The
        // release is at a different y from the last motion, which adds the extra move to <200,
        // 200> before the up.
        queue.Add(new WindowEvent(WindowEventKind.Motion, 75, 75));
        queue.Add(new WindowEvent(WindowEventKind.ButtonDown, 75, 75));
        queue.Add(new WindowEvent(WindowEventKind.Motion, 150, 75));
        queue.Add(new WindowEvent(WindowEventKind.ButtonUp, 150, 150));
        queue.Add(new WindowEvent(WindowEventKind.KeyDown, Key: Keys.A));
        queue.Add(new WindowEvent(WindowEventKind.KeyUp, Key: Keys.A));
        // Draining empties the queue at once, but the scene sees nothing until the step below.
        queue.DrainInto(host.Engine.Input, WindowMapping.For(540, 960, 540, 960));
        Assert.Equal(0, queue.Count);
        host.Step();
        Assert.Equal(new[] { "Move <100, 100>", "Down <100, 100>", "Move <200, 100>", "Move <200, 200>", "Up <200, 200>", "A up" }, typed);
    }
}

/// <summary>
/// The SDL side for real: the watch installed on the SDL library the game ships, events pushed into SDL's
/// queue in SDL's own layout, read back by the watch (events subsystem only, no window needed).
/// </summary>
[Collection(SdlCollection.Name)]
public sealed unsafe class SdlEventWatchTests : IDisposable
{
    /// <summary>
    /// No window with this id is opened. The pushed events and the watch just have to agree on the
    /// number, and events with another id are left out.
    /// </summary>
    private const uint Window = 7;
    private readonly WindowEventQueue _queue = new();
    private readonly SdlEventWatch _watch;
    /// <summary>
    /// SDL functions looked up by name. The signature and the Cdecl convention must match SDL's
    /// own, because nothing checks them at the call.
    /// </summary>
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _push;
    private readonly delegate* unmanaged[Cdecl]<uint, void> _quitSubSystem;

    /// <summary>
    /// The events subsystem must be running before the watch is installed. xUnit builds the class
    /// for each test, so each test has its own start, watch and quit.
    /// </summary>
    public SdlEventWatchTests()
    {
        var init = (delegate* unmanaged[Cdecl]<uint, int>)SdlLibrary.Export("SDL_InitSubSystem");
        Assert.True(init != null, "the SDL library MonoGame ships was not found beside the tests");
        Assert.Equal(0, init(0x4000)); // SDL_INIT_EVENTS
        _quitSubSystem = (delegate* unmanaged[Cdecl]<uint, void>)SdlLibrary.Export("SDL_QuitSubSystem");
        _push = (delegate* unmanaged[Cdecl]<byte*, int>)SdlLibrary.Export("SDL_PushEvent");
        // Start returns null with a reason when it can't install the watch. Throwing that reason
        // fails the test with a useful message.
        _watch = SdlEventWatch.Start(Window, _queue, out var why) ?? throw new Xunit.Sdk.XunitException(why);
    }

    /// <summary>
    /// Undoes the constructor in reverse: the watch goes before the subsystem it listens to. The
    /// flag is the one used at the start, since SDL counts starts and quits per subsystem. One test
    /// disposes of the watch itself, so a second Dispose of it must do no harm.
    /// </summary>
    public void Dispose()
    {
        _watch.Dispose();
        _quitSubSystem(0x4000);
    }

    /// <summary>
    /// Takes what the watch has queued so far, in order of arrival, to compare with an expected
    /// array.
    /// </summary>
    private List<WindowEvent> Drain()
    {
        var seen = new List<WindowEvent>();
        _queue.MoveTo(seen);
        return seen;
    }

    /// <summary>
    /// Builds one SDL event and pushes it. The type is at byte 0 and the window id at byte 8, and
    /// fill writes the fields that differ by type. SDL calls its watches during the push, so the
    /// result can be drained straight after, with no polling. The buffer needs to live just for the
    /// call because SDL copies the event.
    /// </summary>
    private void Push(uint type, uint window, Action<IntPtr> fill)
    {
        byte* e = stackalloc byte[56];
        // Fields that fill leaves alone must be zero, and the text event relies on this for the
        // zero byte that ends its string.
        new Span<byte>(e, 56).Clear();
        *(uint*)e = type;
        *(uint*)(e + 8) = window;
        // Passed as IntPtr because a pointer type can't be a generic argument.
        fill((IntPtr)e);
        // SDL returns 1 when the event was queued, 0 when a filter dropped it and a negative
        // number on an error.
        Assert.Equal(1, _push(e));
    }

    [Fact]
    public void Pointer_key_wheel_and_text_events_are_read_from_SDLs_layout_in_order()
    {
        Push(0x400, Window, e => { Marshal.WriteInt32(e, 20, 31); Marshal.WriteInt32(e, 24, 42); });             // motion
        // In a button event, byte 16 is the button, with 1 for the left one, and the position is
        // at bytes 20 and 24 as it is for motion.
        Push(0x401, Window, e => { Marshal.WriteByte(e, 16, 1); Marshal.WriteInt32(e, 20, 33); Marshal.WriteInt32(e, 24, 44); });
        Push(0x401, Window, e => { Marshal.WriteByte(e, 16, 3); Marshal.WriteInt32(e, 20, 1); });              // right button: not the touch
        Push(0x402, Window, e => { Marshal.WriteByte(e, 16, 1); Marshal.WriteInt32(e, 20, 35); Marshal.WriteInt32(e, 24, 46); });
        Push(0x400, Window + 1, e => Marshal.WriteInt32(e, 20, 99));                                           // another window
        // Byte 20 holds the whole steps, byte 24 the direction, byte 32 the precise amount as a
        // float, and bytes 36 and 40 the pointer's position. The expected -1.5 shows that the
        // precise amount is used instead of the whole step, with its sign turned round for a
        // flipped wheel.
        Push(0x403, Window, e =>
        {
            Marshal.WriteInt32(e, 20, 1); Marshal.WriteInt32(e, 24, 1);                                        // flipped
            Marshal.WriteInt32(e, 32, BitConverter.SingleToInt32Bits(1.5f));
            Marshal.WriteInt32(e, 36, 50); Marshal.WriteInt32(e, 40, 60);
        });
        Push(0x300, Window, e => Marshal.WriteInt32(e, 20, 27));                                               // Escape
        // SDL sets bit 30 in the codes of keys that have no character and puts the scancode in the
        // low bits.
        Push(0x301, Window, e => Marshal.WriteInt32(e, 20, (1 << 30) | 68));                                   // F11
        // One and three bytes in UTF-8, sent as one SDL event but read as two text events, one for
        // each character.
        var text = System.Text.Encoding.UTF8.GetBytes("a한");
        Push(0x303, Window, e => Marshal.Copy(text, 0, e + 12, text.Length));
        // Nine pushes give eight events: the right button and the other window drop out, and the
        // text counts twice.
        Assert.Equal(new[]
        {
            new WindowEvent(WindowEventKind.Motion, 31, 42),
            new WindowEvent(WindowEventKind.ButtonDown, 33, 44),
            new WindowEvent(WindowEventKind.ButtonUp, 35, 46),
            new WindowEvent(WindowEventKind.Wheel, 50, 60, -1.5f),
            new WindowEvent(WindowEventKind.KeyDown, Key: Keys.Escape),
            new WindowEvent(WindowEventKind.KeyUp, Key: Keys.F11),
            new WindowEvent(WindowEventKind.Text, Char: 'a'),
            new WindowEvent(WindowEventKind.Text, Char: '한'),
        }, Drain());
    }

    [Fact]
    public void A_pushed_pointer_event_comes_back_through_the_watch()
    {
        // Sends events out through SDL instead of straight into the queue, so kind and position
        // must survive being written in SDL's layout and read back.
        Assert.True(_watch.Push(WindowEventKind.Motion, 10, 20));
        Assert.True(_watch.Push(WindowEventKind.ButtonDown, 11, 21));
        Assert.True(_watch.Push(WindowEventKind.ButtonUp, 12, 22));
        Assert.Equal(new[]
        {
            new WindowEvent(WindowEventKind.Motion, 10, 20),
            new WindowEvent(WindowEventKind.ButtonDown, 11, 21),
            new WindowEvent(WindowEventKind.ButtonUp, 12, 22),
        }, Drain());
    }

    [Fact]
    public void A_removed_watch_reads_nothing_more()
    {
        _watch.Dispose();
        // The push itself still succeeds, as Push asserts. What has gone is the reader, so the
        // queue stays empty.
        Push(0x400, Window, e => Marshal.WriteInt32(e, 20, 5));
        Assert.Empty(Drain());
    }
}

/// <summary>
/// SDL has one event queue per process, so tests in this collection must not run beside others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlCollection { public const string Name = "SDL events"; }

public sealed class SdlKeysTests
{
    /// <summary>
    /// Keys with a character use its lower-case code, and the rest use bit 30 plus a scancode. The
    /// keypad's Enter, scancode 88, gives the same key as the main one, 13. A capital 'A' is no SDL
    /// key code, and a scancode without a match gives None instead of an error.
    /// </summary>
    [Theory]
    [InlineData('a', Keys.A)]
    [InlineData('z', Keys.Z)]
    [InlineData('7', Keys.D7)]
    [InlineData(27, Keys.Escape)]
    [InlineData(13, Keys.Enter)]
    [InlineData(8, Keys.Back)]
    [InlineData(127, Keys.Delete)]
    [InlineData((1 << 30) | 58, Keys.F1)]
    [InlineData((1 << 30) | 68, Keys.F11)]
    [InlineData((1 << 30) | 79, Keys.Right)]
    [InlineData((1 << 30) | 82, Keys.Up)]
    [InlineData((1 << 30) | 88, Keys.Enter)]
    [InlineData('A', Keys.None)]
    [InlineData((1 << 30) | 300, Keys.None)]
    public void SDL_key_codes_map_to_keys(int sym, Keys key) => Assert.Equal(key, SdlKeys.ToKeys(sym));
}

/// <summary>Script steps that wait for what input from outside the game (another program's pointer) causes.</summary>
public sealed class OutsideInputStepTests
{
    /// <summary>Runs a script while "outside" input arrives at given frames; returns the failure, if any.</summary>
    private static (string? failure, List<string> log) Run(string script, Action<HeadlessHost, int, Node> outside)
    {
        var host = new HeadlessHost();
        // Set when the scene is built during Load, so the callback gets the real node from the
        // first frame on.
        Node target = null!;
        host.Register("S", () => new ActionScene("S", s =>
        {
            // The content is 2000 high in a view of 400, so there is room for a drag to move it.
            // On the canvas the view covers x 160 to 560 and y 440 to 840, which holds the points
            // that DragFrom uses.
            var view = s.Root.Add(ScrollView.Create("List", Vector2.Zero, new Vector2(400, 400), new Vector2(400, 2000), Color.Gray));
            target = view.Content;
            s.Root.Add(TextField.Create("Field", new Vector2(0, 500), new Vector2(300, 80), Color.Gray, "name", 30));
        }));
        host.Load("S");
        var log = new List<string>();
        GameLog.AddSink(log.Add);
        try
        {
            var runner = new ScriptRunner(host.Engine, Script.Parse(script), null);
            for (int i = 0; i < 600 && !host.Engine.QuitRequested; i++)
            {
                // Outside input goes in first, so the step of the same pass takes it, and the
                // frame numbers in the tests are the frames in which it counts.
                outside(host, i, target);
                runner.BeforeFrame();
                host.Step();
            }
            // Null when no step failed. The sink comes off in the finally block even after an
            // exception, and removal works because two delegates made from log.Add compare equal.
            return (runner.Failure, log);
        }
        finally { GameLog.RemoveSink(log.Add); }
    }

    /// <summary>
    /// Presses at y 700 in the start frame and lets go at y 500 in the end frame. A held drag moves
    /// 5 pixels up per frame between them, so from 5 to 40 it goes from 695 at frame 6 to 530 at
    /// frame 39. With releaseFirst the pointer stays still until the end.
    /// </summary>
    private static void DragFrom(HeadlessHost host, int frame, int start, int end, bool releaseFirst)
    {
        var input = host.Engine.Input;
        if (frame == start) input.PointerDown(new Vector2(360, 700));
        if (frame > start && frame < end && !releaseFirst) input.PointerMove(new Vector2(360, 700 - 5 * (frame - start)));
        if (frame == end)
        {
            // The move and the release share one frame, so when the node is next looked at it has
            // moved but the pointer is already up.
            if (releaseFirst) { input.PointerMove(new Vector2(360, 500)); input.PointerUp(new Vector2(360, 500)); }
            else input.PointerUp(new Vector2(360, 500));
        }
    }

    /// <summary>
    /// A null failure means that the step passed. The other two rows keep a node that moved too
    /// late apart from a pointer that was never held.
    /// </summary>
    [Theory]
    [InlineData("held", null)]
    [InlineData("moved on release", "script line 1: until-moved List/Content: the node moved only after the pointer was released")]
    [InlineData("never touched", "script line 1: until-moved List/Content: the node has not moved after 2 s; the pointer was never held")]
    public void Until_moved_passes_only_for_a_node_that_moves_while_the_pointer_is_held(string how, string? failure)
    {
        var (result, _) = Run("until-moved List/Content 2", (host, frame, _) =>
        {
            if (how == "held") DragFrom(host, frame, 5, 40, releaseFirst: false);
            if (how == "moved on release") DragFrom(host, frame, 5, 40, releaseFirst: true);
        });
        Assert.Equal(failure, result);
    }

    [Fact]
    public void Until_gone_waits_for_the_node_to_hide_and_locate_logs_where_it_is()
    {
        var (result, log) = Run("locate List\nuntil-gone List 2", (host, frame, target) =>
        {
            // The content's parent is the List view itself, so hiding it is what the second step
            // waits for.
            if (frame == 30) target.Parent!.Visible = false;
        });
        Assert.Null(result);
        // The list is centred on the world's origin, canvas (360, 640). The headless window has
        // the canvas's own size, so both pairs are equal.
        Assert.Contains("Locate List: window 360 640 canvas 360 640", log);
        // A fresh host in which nothing hides the list, so the step must run out of time.
        var (late, _) = Run("until-gone List 0.5", (_, _, _) => { });
        Assert.Equal("script line 1: until-gone List: the node is still shown after 0.5 s", late);
    }

    [Theory]
    [InlineData("Ab c", null)]
    [InlineData("Ab", "script line 1: until-text Field: it shows \"Ab\", not \"Ab c\"")]
    public void Until_text_waits_for_what_the_keyboard_typed_into_a_field(string typed, string? failure)
    {
        // The last word is the seconds and the first the path, so the text between them, "Ab c",
        // may hold a space.
        var (result, _) = Run("until-text Field Ab c 1", (host, frame, _) =>
        {
            // Focus comes first because typed text goes to the focused field. The extra "x" keeps
            // the text from matching until Backspace removes it two frames later, so the passing
            // row needs both the text and the key to arrive.
            if (frame == 2) host.Engine.Input.SetFocus((TextField)host.Find("Field")!);
            if (frame == 10) foreach (var c in typed + "x") host.Engine.Input.TextInput(c);
            if (frame == 12) { host.Engine.Input.KeyDown(Keys.Back); host.Engine.Input.KeyUp(Keys.Back); }
        });
        Assert.Equal(failure, result);
    }

    /// <summary>
    /// These fail in Parse, before a host exists. "until-text Field 2" has a path and a number but
    /// no text left between them.
    /// </summary>
    [Theory]
    [InlineData("until-text Field 2", "script line 1: until-text PATH TEXT SECONDS expected")]
    [InlineData("until-moved List", "script line 1: until-moved PATH SECONDS expected")]
    [InlineData("until-gone", "script line 1: until-gone PATH SECONDS expected")]
    [InlineData("locate", "script line 1: locate needs a node path")]
    public void Outside_input_steps_are_checked_when_read(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ScriptException>(() => Script.Parse(text)).Message);
}

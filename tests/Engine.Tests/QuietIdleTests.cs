/*
 * Checks how work is avoided while nothing changes: frames that are not redrawn, sleep between
 * frames, and pixels freed from memory. The first class steps the engine, takes a fingerprint of
 * what would be drawn and lets a gate compare it with the last drawn one. The pacer is given
 * invented clock readings and returns the time to sleep, so its tests need no real waiting. The
 * picture store is checked through its footprint and the number of times a generator is called.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.Tests;

/// <summary>The window's frame decision run headless: the same fingerprint and gate, one frame at a time.</summary>
public class QuietIdleTests
{
    private readonly HeadlessHost _host = new();
    private readonly DrawGate _gate = new();
    private readonly Node _panel = new("Panel");
    private readonly Image _picture = new("Picture") { Size = new Vector2(100, 80), PicturePath = "UI/A" };
    private readonly Label _label = new("Label", "Gold 300") { Size = new Vector2(200, 40) };
    private readonly Polyline _line = new("Line");
    private readonly Node _hidden = new("Hidden") { Visible = false };
    private readonly Image _underHidden = new("UnderHidden") { Size = new Vector2(10, 10) };

    /// <summary>
    /// Builds the tree and runs one frame, so each test starts from a screen that is already drawn
    /// and a gate whose Drawn count is 1.
    /// </summary>
    public QuietIdleTests()
    {
        _host.Register("S", () => new ActionScene("S"));
        var root = _host.Load("S").Root;
        root.Add(_panel);
        _panel.Add(_picture);
        _panel.Add(_label);
        _panel.Add(_line);
        _line.Points.AddRange([new Vector2(0, 0), new Vector2(50, 0)]);
        // Add returns the node it was given, so the second call puts the picture under the hidden
        // node and not beside it.
        root.Add(_hidden).Add(_underHidden);
        Frame();
    }

    // One window frame: update, then draw only what the gate lets through.
    private bool Frame(bool forced = false)
    {
        // The step comes first so that tween movement is part of this frame's fingerprint. Done is
        // called only for a drawn frame: after a skipped one the gate goes on comparing with what
        // is really on screen.
        _host.Step();
        var signature = DrawSignature.Of(_host.Engine, null);
        bool draw = _gate.ShouldDraw(signature, forced);
        if (draw) _gate.Done(signature);
        return draw;
    }

    [Fact]
    public void A_still_screen_is_drawn_once_and_then_not_again()
    {
        Assert.False(Frame());
        Assert.False(Frame());
        Assert.Equal(1, _gate.Drawn);
        Assert.Equal(2, _gate.Skipped);
    }

    /// <summary>
    /// Each name needs a case of the same spelling in Apply, whose default throws, so a new entry
    /// without its case fails instead of passing untested.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "scale", "rotate", "resize", "pivot", "tint", "opacity", "group fade", "hide", "text", "font size",
        "picture", "frame", "fill", "line point", "line width", "add child", "remove child", "reorder", "clip",
        "show hidden", "persistent layer",
    };

    private void Apply(string change)
    {
        switch (change)
        {
            case "move": _picture.X += 0.25f; break;
            case "scale": _panel.Scale = new Vector2(1.01f); break;
            case "rotate": _picture.Rotation = 3; break;
            case "resize": _picture.Size = new Vector2(101, 80); break;
            case "pivot": _picture.Pivot = new Vector2(0, 0); break;
            case "tint": _label.Tint = Color.Red; break;
            case "opacity": _picture.Opacity = 0.5f; break;
            case "group fade": _panel.GroupOpacity = 0.9f; break;
            case "hide": _label.Visible = false; break;
            case "text": _label.Text = "Gold 310"; break;
            case "font size": _label.FontSize = 30; break;
            case "picture": _picture.PicturePath = "UI/B"; break;
            case "frame": _picture.Frame = 1; break;
            case "fill": _picture.FillAmount = 0.5f; break;
            // Replaces an element inside the list without assigning the list, so the fingerprint
            // has to read the points themselves.
            case "line point": _line.Points[1] = new Vector2(50, 1); break;
            case "line width": _line.Width = 14; break;
            case "add child": _panel.Add(new Image("New") { Size = new Vector2(5, 5) }); break;
            case "remove child": _label.Destroy(); break;
            case "reorder": _picture.BringToFront(); break;
            case "clip": _panel.ClipChildren = true; break;
            case "show hidden": _hidden.Visible = true; break;
            // Added outside the loaded scene's root, to check that the engine's fingerprint covers
            // the persistent nodes too.
            case "persistent layer": _host.Engine.Scenes.Persistent.Add(new Label("Notice", "Saved")); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_shows_draws_the_next_frame_and_only_that_one(string change)
    {
        Apply(change);
        Assert.True(Frame(), change + " was not drawn");
        Assert.False(Frame(), change + " drew again with nothing new");
    }

    [Fact]
    public void Changes_nobody_can_see_draw_nothing()
    {
        _underHidden.X += 40;
        _underHidden.Tint = Color.Blue;
        _label.Text = "Gold 300";
        Assert.False(Frame());
        // Fading the group to zero is itself a visible change and is drawn once. After that,
        // changes to its children show nowhere and must not cause a draw.
        _panel.GroupOpacity = 0f;
        Assert.True(Frame());
        _picture.X += 10;
        _label.Text = "Gold 999";
        Assert.False(Frame());
    }

    /// <summary>
    /// Thirty steps of 1/60 s last exactly as long as the 0.5 s tween. The thirtieth still moves
    /// the picture, to x 60, and the next frame finds nothing new.
    /// </summary>
    [Fact]
    public void A_running_tween_draws_every_frame_and_a_finished_one_stops_drawing()
    {
        _picture.MoveTo(new Vector2(60, 0), 0.5f);
        int drawn = 0;
        for (int i = 0; i < 30; i++) if (Frame()) drawn++;
        Assert.Equal(30, drawn);
        Assert.Equal(60f, _picture.X, 3);
        Assert.False(Frame());
    }

    /// <summary>
    /// Hiding stops drawing but not stepping, so after 30 frames the fade has reached 0 and the
    /// call due at 0.25 s has been made. Showing again forces one draw, as the window may have lost
    /// its content.
    /// </summary>
    [Fact]
    public void Minimised_nothing_is_drawn_while_tweens_and_delayed_calls_go_on_and_showing_again_draws()
    {
        _gate.SetHidden(true);
        bool called = false;
        _host.Engine.Scheduler.After(0.25f, () => called = true);
        _picture.FadeTo(0f, 0.5f);
        for (int i = 0; i < 30; i++) Assert.False(Frame());
        Assert.Equal(0f, _picture.Opacity, 3);
        Assert.True(called);
        Assert.False(Frame());
        _gate.SetHidden(false);
        Assert.True(Frame());
        Assert.False(Frame());
    }

    /// <summary>
    /// A forced frame is drawn even while hidden, yet does not end the hidden state. A requested
    /// redraw is used up by the one frame it causes.
    /// </summary>
    [Fact]
    public void A_screenshot_or_a_window_redraw_draws_an_unchanged_frame()
    {
        Assert.True(Frame(forced: true));
        _gate.RequestRedraw();
        Assert.True(Frame());
        Assert.False(Frame());
        _gate.SetHidden(true);
        Assert.True(Frame(forced: true));
        Assert.False(Frame());
    }

    [Fact]
    public void The_fingerprint_follows_the_drawn_look_not_the_node_objects_state_alone()
    {
        // Two trees built alike but of different nodes differ (a rebuilt panel is drawn again) ...
        var a = new Node("A"); a.Add(new Image("I") { Size = new Vector2(4, 4) });
        var b = new Node("A"); b.Add(new Image("I") { Size = new Vector2(4, 4) });
        Assert.NotEqual(DrawSignature.Of(a), DrawSignature.Of(b));
        // ... while one tree put back as it was fingerprints as before.
        ulong before = DrawSignature.Of(a);
        a.X = 5;
        Assert.NotEqual(before, DrawSignature.Of(a));
        a.X = 0;
        Assert.Equal(before, DrawSignature.Of(a));
    }
}

public class FramePacerTests
{
    private const long Hz = 1_000_000; // microsecond ticks

    [Theory]
    // frame ends at (µs after the last slot started), interval, expected sleep (µs)
    [InlineData(4_000, 1.0 / 60, 12_666)]
    [InlineData(16_000, 1.0 / 60, 666)]
    [InlineData(1_000, 1.0 / 15, 65_666)]
    public void A_frame_sleeps_out_the_rest_of_its_slot(long workMicros, double interval, long expectedMicros)
    {
        // The pacer is told how many ticks make a second, so the clock readings below can be plain
        // microseconds.
        var pacer = new FramePacer(Hz);
        pacer.Wait(0, interval); // slot 0 ends at one interval
        long slot = (long)(interval * Hz);
        // For 1/60 s the slot is 16,666 ticks. A frame ending 4,000 ticks into the second slot has
        // 12,666 left until that slot ends. The tolerance of one microsecond absorbs rounding
        // between seconds, ticks and TimeSpan.
        var wait = pacer.Wait(slot + workMicros, interval);
        Assert.InRange((long)Math.Round(wait.TotalMilliseconds * 1000), expectedMicros - 1, expectedMicros + 1);
    }

    /// <summary>
    /// The first call puts the deadline at 10 ms. At 60 ms the following one, 20 ms, is long past,
    /// so the schedule restarts with a deadline of 70 ms. From there deadlines advance by whole
    /// slots: 80 - 72 leaves 8 ms and 90 - 85 leaves 5 ms.
    /// </summary>
    [Fact]
    public void A_late_frame_restarts_the_schedule_instead_of_rushing()
    {
        var pacer = new FramePacer(Hz);
        pacer.Wait(0, 0.01);
        // Ended 50 ms after its slot: no burst of zero sleeps, one full slot from now.
        Assert.Equal(10.0, pacer.Wait(60_000, 0.01).TotalMilliseconds, 3);
        // Ended 2 ms into the next slot (at 72 ms): that slot is kept, so the beat stays on 80, 90 ms ...
        Assert.Equal(8.0, pacer.Wait(72_000, 0.01).TotalMilliseconds, 3);
        // ... and one ending 5 ms late still lands on the beat.
        Assert.Equal(5.0, pacer.Wait(85_000, 0.01).TotalMilliseconds, 3);
    }
}

public class PictureReleaseTests
{
    /// <summary>
    /// Answers every path with the same two pixels of four bytes each, which gives the 8 bytes
    /// expected in the footprint. Calls shows whether the store made the pixels again or used what
    /// it had.
    /// </summary>
    private sealed class CountingPicture : IPictureGenerator
    {
        public int Calls;
        public bool TryGenerate(string path, out RgbaImage? image)
        {
            Calls++;
            image = new RgbaImage(2, 1, [10, 20, 30, 255, 40, 50, 60, 255]);
            return true;
        }
    }

    [Fact]
    public void Released_pixels_leave_the_footprint_and_a_reload_makes_them_again()
    {
        var store = new ResourceStore(Path.GetTempPath());
        var gen = new CountingPicture();
        store.AddGenerator(gen);
        var pic = store.GetPicture("Gen/Two")!;
        Assert.Equal((1, 8L), store.Footprint());
        pic.ReleasePixels();
        Assert.True(pic.PixelsReleased);
        // Only the bytes go; the entry stays counted, which is why the lookup below finds the same
        // object without calling the generator.
        Assert.Equal((1, 0L), store.Footprint());
        // Asking again by path still gives the released picture (its texture stands in) ...
        Assert.Same(pic, store.GetPicture("Gen/Two"));
        Assert.Equal(1, gen.Calls);
        // ... and a reload makes the pixels again.
        var again = store.Reload("Gen/Two")!;
        Assert.Equal(2, gen.Calls);
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 }, again.Pixels);
        // The reload brings the bytes back under the same path and adds no second entry.
        Assert.Equal((1, 8L), store.Footprint());
    }
}

/*
 * Drives UI controls through a headless host that turns taps, drags, wheel turns and keys into
 * engine input, then checks the values and events that result. The canvas is 720 by 1280 with y
 * growing downward, while nodes count y upward; a root child placed at zero is therefore hit at
 * canvas point (360, 640). The two later classes use the same host for exceptions thrown inside a
 * frame and for the reuse of particles. Checks read state after a host call has returned, and some
 * of them depend on how many frames that call runs.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests;

public class InputAndControlTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so host and scene start fresh
    /// and no node, keyboard focus or held button carries over from another case.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public InputAndControlTests()
    {
        _host.Register("UI", () => new ActionScene("UI"));
        _scene = _host.Load("UI");
    }

    /// <summary>
    /// Naming a node in Click does not bypass the hit test. The cover fills the canvas and was
    /// added after Back, so it takes the second click and Back stays at 1. Once the cover is
    /// hidden, the 50 by 50 Front lies over Back's centre and takes the tap alone, which leaves one
    /// click each.
    /// </summary>
    [Fact]
    public void Click_goes_through_the_real_hit_test_and_the_front_node_wins()
    {
        int back = 0, front = 0;
        var b1 = _scene.Root.Add(Button.Create("Back", "", Vector2.Zero, new Vector2(200, 200), Color.Gray));
        b1.Clicked += () => back++;
        _host.Click("Back");
        Assert.Equal(1, back);
        var cover = _scene.Root.Add(new Image("Cover") { Size = new Vector2(720, 1280), Tint = Color.Black });
        _host.Click("Back");
        Assert.Equal(1, back);
        cover.Visible = false;
        var b2 = _scene.Root.Add(Button.Create("Front", "", Vector2.Zero, new Vector2(50, 50), Color.Gray));
        b2.Clicked += () => front++;
        _host.Tap(360, 640);
        Assert.Equal((1, 1), (back, front));
    }

    /// <summary>
    /// Counts secondary clicks apart from Clicked, so the test can tell a right click from one that
    /// was also handled as an ordinary click.
    /// </summary>
    private sealed class RightClickable(string name) : Button(name), Engine.Input.ISecondaryClickHandler
    {
        public int Secondary;
        public void OnSecondaryClick(Engine.Input.PointerEvent e) => Secondary++;
    }

    /// <summary>
    /// The first right click lands on Face, which handles no secondary click, so the event has to
    /// climb to its parent. Target covers canvas x 260 to 460 and y 540 to 740; the second click at
    /// (20, 20) misses it and the count stays at 1. The last check requires that a right click does
    /// not leave the pointer counted as down.
    /// </summary>
    [Fact]
    public void A_right_click_reaches_the_nearest_secondary_handler_and_is_no_click()
    {
        int clicks = 0;
        var target = _scene.Root.Add(new RightClickable("Target") { Size = new Vector2(200, 200) });
        target.Clicked += () => clicks++;
        var child = target.Add(new Image("Face") { Size = new Vector2(100, 100) });
        _host.RightClick(HeadlessHost.CanvasCenterOf(child));
        _host.RightClick(new Vector2(20, 20));   // nothing there
        Assert.Equal((1, 0), (target.Secondary, clicks));
        Assert.False(_host.Engine.Input.IsPointerDown);
    }

    /// <summary>
    /// The button covers x 310 to 410 and y 590 to 690, so the press hits it and the release at
    /// (700, 100) is far outside. Released marks the end of the hold wherever the pointer is, while
    /// Clicked also depends on where the release falls.
    /// </summary>
    [Fact]
    public void Release_away_from_the_button_is_not_a_click_but_still_a_release()
    {
        int clicks = 0, releases = 0;
        var b = _scene.Root.Add(Button.Create("B", "", Vector2.Zero, new Vector2(100, 100), Color.Gray));
        b.Clicked += () => clicks++;
        b.Released += () => releases++;
        _host.Press(new Vector2(360, 640));
        Assert.True(b.IsHeld);
        _host.Release(new Vector2(700, 100));
        Assert.Equal((0, 1), (clicks, releases));
    }

    /// <summary>
    /// What happens between press and release. Apart from Nothing, each value takes away one
    /// condition for a click: being uncovered, a pointer that stays put, being interactable or
    /// being visible.
    /// </summary>
    public enum BeforeRelease { Nothing, CoverComes, PointerLeaves, ButtonDisabled, ButtonHidden }

    // A popup growing from half its size over 0.2 s carries its button away from a press made at the
    // button's centre; the release comes one frame later at the same point, on the popup's face.
    [Theory]
    [InlineData(true, BeforeRelease.Nothing, 1)]
    [InlineData(false, BeforeRelease.Nothing, 1)]
    [InlineData(true, BeforeRelease.CoverComes, 0)]
    [InlineData(true, BeforeRelease.PointerLeaves, 0)]
    [InlineData(false, BeforeRelease.PointerLeaves, 0)]
    [InlineData(true, BeforeRelease.ButtonDisabled, 0)]
    [InlineData(true, BeforeRelease.ButtonHidden, 0)]
    public void A_button_carried_away_by_its_growing_popup_from_under_a_still_pointer_is_still_clicked(bool growing, BeforeRelease change, int expected)
    {
        int clicks = 0;
        var popup = _scene.Root.Add(new Image("Popup") { Size = new Vector2(500, 500), Tint = Color.White });
        var b = popup.Add(Button.Create("Go", "", new Vector2(0, 150), new Vector2(200, 60), Color.Gray));
        b.Clicked += () => clicks++;
        popup.Scale = new Vector2(0.5f, 0.5f);
        if (growing) popup.ScaleTo(1f, 0.2f, Ease.OutBack);
        // Taken once, before any growth, and kept as a canvas point. At half scale the button's
        // centre is 150 * 0.5 = 75 above the popup's centre, so this is (360, 565). At full size
        // the button spans y 460 to 520, which leaves the same point 45 below its lower edge.
        var at = HeadlessHost.CanvasCenterOf(b);
        _host.Press(at);
        Assert.True(b.IsHeld);
        // A step is 1/60 s, so six steps cover 0.1 s, half of the growth. That is enough to move
        // the button off the point, while the 500 by 500 popup still lies under it.
        _host.StepFrames(6);
        switch (change)
        {
            case BeforeRelease.CoverComes: _scene.Root.Add(new Image("Cover") { Size = new Vector2(720, 1280), Tint = Color.Black }); break;
            // Moves the pointer down from y 565 to 625. In the case without growth the button is
            // 30 high at half scale, from 550 to 580, so here the pointer has left by its own
            // movement and the click must be lost.
            case BeforeRelease.PointerLeaves: at += new Vector2(0, 60); break;
            case BeforeRelease.ButtonDisabled: b.Interactable = false; break;
            case BeforeRelease.ButtonHidden: b.Visible = false; break;
        }
        _host.Release(at);
        // The release came off the button, on the popup's face, for the growing case to mean anything.
        if (growing && change == BeforeRelease.Nothing)
            Assert.Same(popup, _host.Engine.Scenes.HitTest(Engine.Input.InputSystem.CanvasToWorld(at)));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Click_refuses_hidden_and_disabled_nodes()
    {
        var b = _scene.Root.Add(Button.Create("B", "", Vector2.Zero, new Vector2(100, 100), Color.Gray));
        b.Interactable = false;
        Assert.Throws<InvalidOperationException>(() => _host.Click("B"));
        // Made interactable again first, so that being hidden is the only reason left for the
        // refusal.
        b.Interactable = true; b.Visible = false;
        Assert.Throws<InvalidOperationException>(() => _host.Click("B"));
        Assert.Throws<InvalidOperationException>(() => _host.Click("Nope"));
    }

    /// <summary>
    /// The last argument has two readings: for a continuous slider it is a share of the maximum
    /// (0.5 of 10 is 5), for whole numbers it is the value itself.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f, 1f, 0.5f)]
    [InlineData(true, 0f, 10f, 1f, 5f)]
    [InlineData(true, 0f, 3f, 0.6f, 2f)]
    public void Slider_follows_the_pointer(bool whole, float min, float max, float fraction, float expectedAtMiddle)
    {
        var s = _scene.Root.Add(Slider.Create("S", Vector2.Zero, 400, Color.Gray, Color.Green));
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
        float? last = null;
        s.ValueChanged += v => last = v;
        // The track is 400 wide and centred on x 360, so it runs from 160 to 560 and this tap
        // falls halfway. With a range of 0 to 3 that is 1.5, which MathF.Round takes to the even
        // neighbour, 2.
        _host.Tap(360, 640);
        Assert.Equal(whole ? MathF.Round(max / 2) : max / 2, s.Value, 3);
        if (!whole) Assert.Equal(expectedAtMiddle * max, s.Value, 3);
        else Assert.Equal(expectedAtMiddle, s.Value, 3);
        // Maps the fraction onto the track: 0.6 ends at x 400, where 3 * 0.6 = 1.8 rounds to 2,
        // and 1 ends at x 560, the right end, where the value is the maximum.
        _host.Drag(new Vector2(360, 640), new Vector2(160 + 400 * fraction, 640), 0.2f);
        Assert.Equal(whole ? MathF.Round(max * fraction) : max * fraction, s.Value, 2);
        Assert.Equal(s.Value, last);
    }

    /// <summary>
    /// The list items are nodes found by a path that holds both index and text. The exact event
    /// list shows that opening raises one click and that choosing an item adds only the selection,
    /// after it. The second half opens the list again and closes it with a tap elsewhere, which
    /// must leave the chosen value at 1.
    /// </summary>
    [Fact]
    public void Drop_down_opens_chooses_and_closes()
    {
        var d = _scene.Root.Add(DropDown.Create("D", new Vector2(0, 300), new Vector2(300, 60), Color.Gray, new[] { "Korean", "English" }));
        var events = new List<string>();
        d.PointerClicked += () => events.Add("click");
        d.Selected += i => events.Add("select " + i);
        _host.Click("D");
        Assert.True(d.IsExpanded);
        _host.Click("Dropdown List/Panel/Item 1: English");
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);
        Assert.Equal("English", d.CaptionLabel!.Text);
        Assert.Equal(new[] { "click", "select 1" }, events);
        _host.Click("D");
        _host.Tap(10, 1270); // beside the list
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);
    }

    /// <summary>
    /// Typing before the click is dropped because nothing has the focus. Three syllables less one
    /// backspace leave two characters, so a limit of 6 has room for four more: "abcd" goes in and
    /// "ef" is cut off.
    /// </summary>
    [Fact]
    public void Text_field_takes_typed_hangul_and_backspace_after_focus()
    {
        var f = _scene.Root.Add(TextField.Create("Name", Vector2.Zero, new Vector2(400, 60), Color.Gray, "nickname"));
        f.CharacterLimit = 6;
        _host.Type("ignored");
        Assert.Equal("", f.Text);
        _host.Click("Name");
        _host.Type("곰돌이");
        _host.Key(Keys.Back);
        _host.Type("abcdef");
        Assert.Equal("곰돌abcd", f.Text);
        string? ended = null;
        f.EditEnded += t => ended = t;
        _host.Key(Keys.Enter);
        Assert.Equal("곰돌abcd", ended);
    }

    /// <summary>
    /// Hint and typed text share one label, whose tint depends on whether the text is empty. Each
    /// setter has to refresh the tint at once, since no frame is stepped between the assignments
    /// and the checks.
    /// </summary>
    [Fact]
    public void A_field_colour_set_after_it_is_made_shows_at_once_for_the_hint_and_for_typed_text()
    {
        var f = _scene.Root.Add(TextField.Create("Name", Vector2.Zero, new Vector2(400, 60), Color.Gray, "nickname"));
        f.PlaceholderColor = new Color(100, 86, 70);
        f.TextColor = new Color(40, 30, 60);
        Assert.Equal(new Color(100, 86, 70), f.TextLabel!.Tint);
        f.Text = "bear";
        Assert.Equal(new Color(40, 30, 60), f.TextLabel.Tint);
        f.TextColor = Color.Black;
        Assert.Equal(Color.Black, f.TextLabel.Tint);
    }

    [Fact]
    public void Enter_in_a_field_submits_it_is_not_a_dialog_confirm_and_a_click_gives_the_field_the_keyboard_again()
    {
        var f = _scene.Root.Add(TextField.Create("Name", Vector2.Zero, new Vector2(400, 60), Color.Gray, "nickname"));
        var submitted = new List<string>();
        f.Submitted += submitted.Add;
        bool confirmSeen = false;
        // Called after every step, because a confirm seen in one frame may be gone in the next.
        // Press and release are stepped separately below, so it is caught on whichever of the two
        // it is raised.
        void Watch() { if (_host.Engine.Input.ConfirmPressed) confirmSeen = true; }

        _host.Click("Name");
        _host.Type("ab");
        _host.Engine.Input.KeyDown(Keys.Enter); _host.Step(); Watch();
        _host.Engine.Input.KeyUp(Keys.Enter); _host.Step(); Watch();
        Assert.Equal(new[] { "ab" }, submitted);
        Assert.False(confirmSeen);
        Assert.False(f.IsFocused);

        // Clicked again after Enter, the field takes typing again.
        _host.Click("Name");
        Assert.True(f.IsFocused);
        _host.Type("c");
        Assert.Equal("abc", f.Text);

        // Enter with no field focused is a dialog's confirm.
        _host.Engine.Input.SetFocus(null);
        _host.Engine.Input.KeyDown(Keys.Enter); _host.Step(); Watch();
        _host.Engine.Input.KeyUp(Keys.Enter); _host.Step(); Watch();
        Assert.True(confirmSeen);
        Assert.Single(submitted);
    }

    /// <summary>
    /// Content 1000 high in a view 400 high gives offsets from 0 to 600. The drag starts on the
    /// item, whose centre is at y 540, and moves up 200, so it must scroll without clicking. The
    /// lower bound of 150 leaves some slack in the distance; the two-second run checks that later
    /// movement stays in range. Both wheel turns are large enough to end exactly at a limit.
    /// </summary>
    [Fact]
    public void Scroll_view_drags_and_wheels_within_its_range_and_a_drag_is_not_a_click()
    {
        var s = _scene.Root.Add(ScrollView.Create("Scroll", Vector2.Zero, new Vector2(400, 400), new Vector2(400, 1000), Color.DarkGray));
        int clicks = 0;
        var item = s.Content.Add(Button.Create("Item", "", new Vector2(200, -100), new Vector2(380, 100), Color.Gray));
        item.Clicked += () => clicks++;
        // Content top-left sits at the viewport's top-left; the item is near the top.
        _host.Drag(new Vector2(360, 540), new Vector2(360, 340), 0.1f);
        Assert.Equal(0, clicks);
        Assert.InRange(s.Offset.Y, 150, 600);
        _host.Run(2f);
        Assert.InRange(s.Offset.Y, 150, 600);
        _host.Wheel(new Vector2(360, 640), 100);
        Assert.Equal(0, s.Offset.Y);
        _host.Wheel(new Vector2(360, 640), -100);
        Assert.Equal(600, s.Offset.Y);
    }

    [Fact]
    public void Toggle_flips_and_shows_its_checkmark()
    {
        var t = _scene.Root.Add(new Toggle("T") { Size = new Vector2(60, 60) });
        // Found through its name, although it is added after the toggle is made. Not being
        // hit-testable, it lets the click at the toggle's centre through to the toggle.
        var mark = t.Add(new Image("Checkmark") { Size = new Vector2(40, 40), HitTestable = false, Visible = false });
        _host.Click("T");
        Assert.True(t.IsOn);
        Assert.True(mark.Visible);
        _host.Click("T");
        Assert.False(mark.Visible);
    }

    /// <summary>
    /// BackPressed is read inside the scene's update, where a game would read it. The frame with
    /// the key down must not show it, and of the three frames after the release exactly one may.
    /// </summary>
    [Fact]
    public void Escape_release_is_the_back_key_for_one_frame()
    {
        bool seen = false;
        int frames = 0;
        ((ActionScene)_scene).OnUpdate = _ => { if (_host.Engine.Input.BackPressed) { seen = true; frames++; } };
        _host.Engine.Input.KeyDown(Keys.Escape);
        _host.Step();
        Assert.False(seen);
        _host.Engine.Input.KeyUp(Keys.Escape);
        _host.StepFrames(3);
        Assert.Equal(1, frames);
    }
}

public class FrameErrorTests
{
    [Fact]
    public void A_failing_handler_is_logged_and_the_game_goes_on()
    {
        using var log = new LogCapture();
        // Turns off the host's rethrowing, so the exception goes to the log and the frames
        // continue.
        var host = new HeadlessHost { ThrowFrameErrors = false };
        host.Register("S", () => new ActionScene("S"));
        var scene = host.Load("S");
        var b = scene.Root.Add(Button.Create("B", "", Vector2.Zero, new Vector2(100, 100), Color.Gray));
        b.Clicked += () => throw new InvalidOperationException("boom");
        int frames = 0;
        ((ActionScene)scene).OnUpdate = _ => frames++;
        host.Click("B");
        host.Step();
        Assert.Contains(log.Lines, l => l.Contains("Input handler failed") && l.Contains("boom"));
        // Step gives one of the three updates and Click the other two, so the exception in the
        // handler did not cost the scene an update.
        Assert.Equal(3, frames);
    }

    /// <summary>
    /// The host wraps the scene's exception, so the cause is found in InnerException. Load stands
    /// outside the assertion and must therefore not run the failing update itself.
    /// </summary>
    [Fact]
    public void The_test_host_rethrows_a_frame_failure_by_default()
    {
        var host = new HeadlessHost();
        host.Register("S", () => new ActionScene("S") { OnUpdate = _ => throw new ArgumentException("bad") });
        host.Load("S");
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.IsType<ArgumentException>(e.InnerException);
    }
}

public class ParticleTests
{
    /// <summary>
    /// After 0.2 s of a 0.5 s lifetime all ten particles live, and at 0.7 s none does. Dead ones
    /// stay as invisible children, so the second burst of ten reuses them and the child count
    /// remains 10 instead of reaching 20.
    /// </summary>
    [Fact]
    public void Particles_fly_fade_and_return_to_the_pool()
    {
        var host = new HeadlessHost();
        host.Register("S", () => new ActionScene("S"));
        var e = host.Load("S").Root.Add(new ParticleEmitter { Lifetime = 0.5f });
        e.Emit(10, Vector2.Zero);
        host.Run(0.2f);
        Assert.Equal(10, e.LiveCount);
        Assert.Contains(e.Children, c => c.Position != Vector2.Zero && c.Opacity < 1f);
        host.Run(0.5f);
        Assert.Equal(0, e.LiveCount);
        Assert.All(e.Children, c => Assert.False(c.Visible));
        e.Emit(10, Vector2.Zero);
        Assert.Equal(10, e.ChildCount);
    }
}

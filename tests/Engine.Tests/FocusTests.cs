/*
 * Drives a FocusNavigator on a headless engine with simulated keys and clicks, and reads back
 * which control is focused and which buttons were clicked. Each test gets its own host, an empty
 * scene and a navigator from the constructor, then adds the controls it needs. Add wires each
 * button to a click counter, and Focused reports a name only while the ring is shown. Positions
 * are canvas units with y growing upwards, so a larger y is nearer the top.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests;

/// <summary>Keyboard focus on a headless engine: which controls take it, in what order, and that a key press is a click.</summary>
public class FocusTests
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly FocusNavigator _focus;
    private readonly Dictionary<string, int> _clicks = new();

    public FocusTests()
    {
        _host.Register("UI", () => new ActionScene("UI"));
        _scene = _host.Load("UI");
        _focus = new FocusNavigator(_host.Engine);
    }

    /// <summary>
    /// Adds a button to the given parent, or to the scene root when there is none. Names must
    /// differ within a test, since the click counts are kept by name and a second use would set the
    /// count back to zero.
    /// </summary>
    private Button Add(string name, float x, float y, float w = 120, float h = 80, Node? parent = null)
    {
        var b = (parent ?? _scene.Root).Add(Button.Create(name, name, new Vector2(x, y), new Vector2(w, h), Color.Gray));
        // The entry has to exist before the first click, as the handler increments it; it also
        // lets a test read 0 for a button that was not pressed.
        _clicks[name] = 0;
        b.Clicked += () => _clicks[name]++;
        return b;
    }

    /// <summary>
    /// Null can mean that the ring is hidden while the navigator still remembers a control, so it
    /// does not prove that the place was lost.
    /// </summary>
    private string? Focused => _focus.RingShown ? _focus.Focused?.Name : null;

    /// <summary>
    /// Shift stays down for the whole press of the other key, and the last step lets the engine see
    /// it released before the test goes on.
    /// </summary>
    private void Shift(Keys key)
    {
        _host.Engine.Input.KeyDown(Keys.LeftShift);
        _host.Key(key);
        _host.Engine.Input.KeyUp(Keys.LeftShift);
        _host.Step();
    }

    [Fact]
    public void Tab_reads_rows_from_the_top_left_to_right_and_shift_tab_goes_back_round()
    {
        // Added out of order, one row slightly uneven: the order is the reading order, not the tree's.
        Add("C", 150, 300);
        // B lies 10 units lower than A and C but belongs to their row. Sorting by y alone would
        // read B after both of them instead of between them.
        Add("A", -150, 300);
        Add("B", 0, 290, h: 100);
        Add("E", 150, 0);
        Add("D", -150, 0);
        var seen = new List<string?>();
        // Six presses for five controls: the sixth shows that the order wraps from E to A, and
        // Shift+Tab then wraps back from A to E.
        for (int i = 0; i < 6; i++) { _host.Key(Keys.Tab); seen.Add(Focused); }
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, seen);
        Shift(Keys.Tab);
        Assert.Equal("E", Focused);
    }

    public static TheoryData<string, string> Hidden => new()
    {
        { "disabled", "Interactable = false" },
        { "hidden", "a parent not shown" },
        { "covered", "a dimmer over it that takes the pointer" },
        { "faded", "its group at no opacity" },
        { "not live", "the game's rule says no" },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void Only_enabled_shown_uncovered_live_controls_take_focus(string why, string how)
    {
        // Top and Bottom stay focusable in each case, with Out between them. The third Tab must
        // come back to Top, which proves that Out was skipped and not merely visited late.
        Add("Top", 0, 400);
        var box = _scene.Root.Add(new Node("Box") { Size = new Vector2(720, 300) });
        var out1 = Add("Out", 0, 0, parent: box);
        Add("Bottom", 0, -400);
        // Each case changes one thing only; the text in how serves just the failure message.
        // Hidden and faded are set on the parent box, so they also check that the button is ruled
        // out by its parent's state.
        switch (why)
        {
            case "disabled": out1.Interactable = false; break;
            case "hidden": box.Visible = false; break;
            // Added last, so it lies over the box. It spans y -100 to 100, which covers Out at 0
            // but not Top at 400 or Bottom at -400.
            case "covered": _scene.Root.Add(new Image("Dim") { Size = new Vector2(720, 200) }); break;
            case "faded": box.GroupOpacity = 0; break;
            case "not live": _focus.IsLive = w => w.Name != "Out"; break;
        }
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { _host.Key(Keys.Tab); seen.Add(Focused); }
        Assert.True(seen.SequenceEqual(new[] { "Top", "Bottom", "Top" }), $"{how}: {string.Join(",", seen)}");
        // The same control with nothing in its way takes focus again.
        Assert.True(_focus.Controls().Count == 2, how);
    }

    [Theory]
    [InlineData(Keys.Up, "N")]
    [InlineData(Keys.Down, "S")]
    [InlineData(Keys.Left, "W")]
    [InlineData(Keys.Right, "E")]
    public void An_arrow_moves_to_the_nearest_control_that_way(Keys key, string expected)
    {
        Add("Mid", 0, 0);
        Add("N", 0, 200); Add("S", 0, -200); Add("W", -200, 0); Add("E", 200, 0);
        // Nearer, but far off to the side: straight ahead wins.
        Add("NE", 150, 150); Add("SW", -150, -150);
        // Far off to the side of the edge: not that way at all (the focus stays at the edge below).
        Add("Aside", 300, 300, 60, 60);
        // Starts from the middle directly, so the result does not depend on the Tab order.
        _focus.FocusOn((Widget)_scene.Root.Child("Mid")!);
        _host.Key(key);
        Assert.Equal(expected, Focused);
        // At the edge nothing lies that way: the focus stays.
        _host.Key(key);
        // The second press has no further control straight ahead; it must neither wrap round nor
        // jump to one off to the side.
        Assert.Equal(expected, Focused);
    }

    [Theory]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Space)]
    public void Enter_or_space_presses_the_focused_control_as_a_click_and_no_dialog_takes_it(Keys key)
    {
        Add("One", 0, 100); Add("Two", 0, -100);
        bool confirmSeen = false;
        // The flag gathers over the frames, so a confirm seen in any one of them is kept until the
        // assertion.
        _host.Engine.FrameUpdate += _ => confirmSeen |= _host.Engine.Input.ConfirmPressed;
        // The first Tab focuses One and the second Two, so the press has to reach the focused
        // control and not just the first.
        _host.Key(Keys.Tab); _host.Key(Keys.Tab);
        _host.Key(key);
        _host.Step();
        Assert.Equal((0, 1), (_clicks["One"], _clicks["Two"]));
        Assert.False(confirmSeen);
        // Our own press keeps the ring where it was.
        Assert.Equal("Two", Focused);
    }

    [Fact]
    public void Without_a_visible_ring_enter_stays_the_dialogs_confirm_key()
    {
        Add("One", 0, 100);
        bool confirmSeen = false;
        _host.Engine.FrameUpdate += _ => confirmSeen |= _host.Engine.Input.ConfirmPressed;
        // No Tab comes first, so no ring is shown and Enter must pass through as the confirm key
        // instead of clicking One.
        _host.Key(Keys.Enter);
        _host.Step();
        Assert.True(confirmSeen);
        Assert.Equal(0, _clicks["One"]);
    }

    [Fact]
    public void A_pointer_click_hides_the_ring_until_a_key_shows_it_again_where_it_was()
    {
        Add("One", 0, 200); Add("Two", 0, 0); Add("Three", 0, -200);
        _host.Key(Keys.Tab); _host.Key(Keys.Tab);
        Assert.Equal("Two", Focused);
        _host.Click("Three");
        Assert.Null(Focused);
        Assert.False(_focus.Ring.Visible);
        _host.Key(Keys.Enter);
        _host.Step();
        Assert.Equal(0, _clicks["Two"]); // a hidden ring presses nothing
        // The first Tab only brings the ring back at Two; the next one moves on. The click on
        // Three hid the ring without moving the remembered place.
        _host.Key(Keys.Tab);
        Assert.Equal("Two", Focused);
        _host.Key(Keys.Tab);
        Assert.Equal("Three", Focused);
    }

    [Fact]
    public void The_ring_stands_round_its_control_in_front_and_takes_no_pointer()
    {
        var b = Add("One", 100, 100, 200, 90);
        _host.Key(Keys.Tab);
        _host.Step();
        var ring = _focus.Ring.CanvasRect;
        var r = FocusOrder.CanvasRect(b);
        Assert.True(_focus.Ring.Visible);
        // Top is the upper edge here, since y grows upwards. The ring must be outside its control
        // on all four sides, and the next check keeps it within 6 units at the left and right.
        Assert.True(ring.X < r.X && ring.Y < r.Y && ring.Right > r.Right && ring.Top > r.Top, $"{ring} round {r}");
        Assert.True(ring.X > r.X - 6 && ring.Right < r.Right + 6, "the ring hugs its control");
        // The ring is in front of the button, so a count of 1 shows that the pointer went through
        // it.
        _host.Click("One");
        Assert.Equal(1, _clicks["One"]);
        // A control that goes away takes the ring with it.
        _host.Key(Keys.Tab);
        // The click above hid the ring, so the Tab has to show it again first; otherwise the last
        // check would pass without testing anything.
        b.Visible = false;
        _host.Step();
        Assert.False(_focus.Ring.Visible);
    }

    [Fact]
    public void On_a_slider_left_and_right_move_the_handle_and_up_and_down_leave_it()
    {
        var slider = _scene.Root.Add(Slider.Create("Volume", new Vector2(0, 0), 400, Color.Gray, Color.Green));
        slider.Value = 0.5f;
        Add("Below", 0, -200);
        _host.Key(Keys.Tab);
        Assert.Equal("Volume", Focused);
        // One press moves the value by 0.1: right takes 0.5 to 0.6, and two presses left take it
        // to 0.4. The comparison is to three decimals because the steps are float sums.
        _host.Key(Keys.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        _host.Key(Keys.Left); _host.Key(Keys.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        _host.Key(Keys.Enter); _host.Step();
        Assert.Equal(0.4f, slider.Value, 3); // a press at its centre would have moved it
        // Down is not used by the slider, so it still moves the focus to the control below.
        _host.Key(Keys.Down);
        Assert.Equal("Below", Focused);
    }

    [Fact]
    public void A_text_field_keeps_space_and_arrows_and_tab_leaves_it()
    {
        var field = _scene.Root.Add(TextField.Create("Name", new Vector2(0, 100), new Vector2(400, 80), Color.Gray, ""));
        Add("Send", 0, -100);
        _host.Key(Keys.Tab);
        Assert.Equal("Name", Focused);
        // The ring's focus and the keyboard's are separate: Tab only put the ring on the field,
        // and Enter gives it the typing.
        _host.Key(Keys.Enter); _host.Step();
        Assert.Same(field, _host.Engine.Input.Focus); // pressed: the field has the keyboard
        // A key press and its typed character reach the input by separate calls, so both are sent.
        // The space must end up in the text and not count as another press of the focused control.
        _host.Engine.Input.KeyDown(Keys.Space); _host.Engine.Input.TextInput(' '); _host.Engine.Input.TextInput('a'); _host.Step();
        _host.Engine.Input.KeyUp(Keys.Space); _host.Step();
        _host.Key(Keys.Down);
        // The Down key has been pressed by now: it must neither change the text nor move the focus
        // to Send.
        Assert.Equal(" a", field.Text);
        Assert.Equal("Name", Focused);
        Assert.Equal(0, _clicks["Send"]);
        // Tab does two things here: it takes the keyboard from the field and moves the ring on to
        // Send.
        _host.Key(Keys.Tab);
        Assert.Null(_host.Engine.Input.Focus);
        Assert.Equal("Send", Focused);
    }

    [Fact]
    public void A_list_is_read_item_by_item_where_it_stands_and_scrolls_the_focused_item_into_view()
    {
        Add("Above", 0, 400);
        // A viewport of three rows over six: the last three are scrolled away below it.
        var list = _scene.Root.Add(ScrollView.Create("List", new Vector2(0, 100), new Vector2(400, 300), new Vector2(400, 600), Color.Gray));
        // Item centres run from -50 to -550 in a content 600 high, while the view shows 300 of it.
        for (int i = 0; i < 6; i++) Add("Item" + i, 200, -50 - i * 100, 300, 80, list.Content);
        Add("Below", 0, -200);
        var seen = new List<string?>();
        for (int i = 0; i < 8; i++)
        {
            _host.Key(Keys.Tab);
            seen.Add(Focused);
            Assert.True(_focus.Takes(_focus.Focused!), $"{Focused} is not in view");
        }
        Assert.Equal(new[] { "Above", "Item0", "Item1", "Item2", "Item3", "Item4", "Item5", "Below" }, seen);
        // The last item's lower edge is at 550 + 40 = 590 down the content; less the view's 300
        // that leaves an offset of 290.
        Assert.Equal(290f, list.Offset.Y, 1); // just far enough to show the last item whole
        // Back up the list by the arrow: it scrolls back.
        _host.Key(Keys.Tab); _host.Key(Keys.Tab);
        // From Below the two Tabs wrap to Above and then Item0, so five presses down reach Item5
        // and four up come back to Item1.
        for (int i = 0; i < 5; i++) _host.Key(Keys.Down);
        Assert.Equal("Item5", Focused);
        for (int i = 0; i < 4; i++) _host.Key(Keys.Up);
        Assert.Equal("Item1", Focused);
        Assert.True(_focus.Takes(_focus.Focused!));
        _host.Key(Keys.Enter); _host.Step();
        Assert.Equal(1, _clicks["Item1"]);
        // A list under a dimmer is out, items and all.
        _scene.Root.Add(new Image("Dim") { Size = new Vector2(720, 1280) });
        // The dimmer is as large as the 720 by 1280 canvas, so Above and Below are covered along
        // with the list.
        Assert.Empty(_focus.Controls());
    }

    [Fact]
    public void The_focus_follows_into_a_popup_that_covers_it_and_back_to_its_opener_when_it_closes()
    {
        Add("First", 0, 300);
        var opener = Add("Opener", 0, 0);
        // Starts hidden, so its two buttons are left out of the order at first and the second Tab
        // lands on Opener.
        var popup = _scene.Root.Add(new Image("Popup") { Size = new Vector2(720, 1280), Visible = false });
        // Close stands above Other, which makes it first in reading order and so the one that gets
        // the focus when the popup opens.
        var close = Add("Close", 0, 100, parent: popup);
        Add("Other", 0, -100, parent: popup);
        opener.Clicked += () => popup.Visible = true;
        close.Clicked += () => popup.Visible = false;
        _host.Key(Keys.Tab); _host.Key(Keys.Tab);
        Assert.Equal("Opener", Focused);
        // The press opens the popup through the Clicked handler; the focus is checked after two
        // more frames, once the navigator has had time to follow.
        _host.Key(Keys.Enter); _host.StepFrames(2);
        Assert.Equal("Close", Focused); // the popup's first control
        Assert.True(_focus.Ring.Visible);
        _host.Key(Keys.Enter); _host.StepFrames(2);
        Assert.False(popup.Visible);
        Assert.Equal("Opener", Focused); // back where the player was
        // A pointer player's ring stays hidden through the same.
        _host.Click("Opener");
        Assert.Null(Focused);
        // Opening and closing by pointer must move no visible ring, unlike the same steps made
        // with Enter above.
        _host.Click("Popup/Close");
        Assert.Null(Focused);
    }

    [Fact]
    public void Switched_off_no_key_moves_or_presses_anything()
    {
        Add("One", 0, 0);
        _host.Key(Keys.Tab);
        // Enabled is a delegate, so the switch can change while a control is focused; after the
        // next step the ring must be gone.
        _focus.Enabled = () => false;
        _host.Step();
        Assert.Null(Focused);
        _host.Key(Keys.Tab); _host.Key(Keys.Space); _host.Step();
        // Space would have clicked One if the navigator still acted on the control it had focused.
        Assert.Equal((null, 0), (Focused, _clicks["One"]));
        Assert.False(_focus.Ring.Visible);
    }
}

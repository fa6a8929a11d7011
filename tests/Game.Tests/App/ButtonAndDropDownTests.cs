/*
 * Checks how a state-bound button and a drop-down with two arrows answer pointer input in a
 * headless game. Each test has its own AppFixture, and with it its own state stack and record of
 * played sounds. It adds a control to the scene root, pushes a state where one matters, then
 * drives the host with presses, clicks and steps. Outcomes are read from click counts, node scale
 * and visibility, and the recorded sounds.
 */
using System.Numerics;
using Engine.UI;
using Game.App;
using Game.Tests.Data;
using Game.Tests.Support;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.App;

public sealed class ButtonAndDropDownTests : IDisposable
{
    private readonly AppFixture _app = new();
    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Offset zero puts the button at canvas point (360, 640), which the press tests rely on.
    /// Called without arguments it builds a button whose state list is empty.
    /// </summary>
    private StateControlledButton Button(params GameState[] states)
    {
        var b = _app.Scene.Root.Add(StateControlledButton.Create("B", "", Vector2.Zero, new Vector2(200, 100), Color.Gray, states));
        return b;
    }

    [Fact]
    public void A_button_for_main_is_dead_in_shop_but_still_shrinks_and_grows_back()
    {
        var b = Button(GameState.Main);
        int clicks = 0;
        b.Clicked += () => clicks++;
        _app.States.ChangeState(GameState.Shop);
        _app.Host.Step();
        _app.Host.Press(new Vector2(360, 640));
        _app.Host.Run(0.2f);
        // The press animation does not depend on the state: after 0.2 s the button is at 0.9 of
        // its size even though Shop is not in its list.
        Assert.Equal(0.9f, b.Scale.X, 3);
        _app.Host.Release(new Vector2(360, 640));
        _app.Host.Run(0.2f);
        Assert.Equal(1f, b.Scale.X, 3);
        Assert.Equal(0, clicks);
        Assert.Empty(_app.Audio.Played);
    }

    [Fact]
    public void A_live_click_plays_its_sound_then_acts()
    {
        var b = Button(GameState.Main, GameState.Shop);
        var order = new List<string>();
        // The handler reads the play count while it runs, so a count of 1 shows the sound came
        // first; a check after the click could not tell the order.
        b.Clicked += () => order.Add(_app.Audio.Played.Count == 1 ? "acted after sound" : "acted without sound");
        _app.States.ChangeState(GameState.Shop);
        _app.Host.Click("B");
        Assert.Equal(new[] { "acted after sound" }, order);
        Assert.Equal(1f, _app.Audio.Played[0].Volume);
    }

    [Fact]
    public void An_empty_sound_name_plays_nothing_but_the_click_still_acts()
    {
        var b = Button(GameState.Main);
        b.PlayFX_Name = "";
        int clicks = 0;
        b.Clicked += () => clicks++;
        _app.States.ChangeState(GameState.Main);
        _app.Host.Click("B");
        Assert.Equal(1, clicks);
        Assert.Empty(_app.Audio.Played);
    }

    [Fact]
    public void A_button_without_states_logs_on_every_click_and_never_acts()
    {
        using var log = new LogCapture();
        var b = Button();
        int clicks = 0;
        b.Clicked += () => clicks++;
        _app.Host.Click("B");
        _app.Host.Click("B");
        Assert.Equal(0, clicks);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("ActiveState have nothing")));
    }

    [Fact]
    public void A_zero_scale_counts_as_one_for_the_press_animation()
    {
        var b = Button(GameState.Main);
        b.Scale = Vector2.Zero;
        // A base of zero would leave nothing to shrink (0 x 0.9 = 0), so the base becomes one and
        // the press below ends at 1 x 0.9 = 0.9.
        Assert.Equal(Vector2.One, b.originscale);
        b.Scale = Vector2.One;
        _app.Host.Press(new Vector2(360, 640));
        _app.Host.Run(0.2f);
        Assert.Equal(0.9f, b.Scale.Y, 3);
    }

    [Fact]
    public void Drop_down_arrows_follow_open_and_choose_and_ignore_a_click_while_open()
    {
        var d = _app.Scene.Root.Add(DropDown.Create("D", new Vector2(0, 300), new Vector2(300, 60), Color.Gray, new[] { "A", "B" }));
        var up = d.Add(new Label("Up", "^") { Visible = false });
        var down = d.Add(new Label("Down", "v"));
        var assist = new DropDownAssist(d, up, down);
        assist.Start();
        Assert.False(assist.isOpen);
        _app.Host.Click("D");
        Assert.True(assist.isOpen);
        Assert.True(up.Visible);
        Assert.False(down.Visible);
        assist.OnPointerClick(); // a click on the control while the list is open
        Assert.True(assist.isOpen);
        Assert.True(up.Visible);
        // The open list is found from the scene root, not under D, and an item's node name joins
        // its index and its text.
        _app.Host.Click("Dropdown List/Panel/Item 1: B");
        Assert.False(assist.isOpen);
        Assert.False(up.Visible);
        Assert.True(down.Visible);
        // A click beside the open list closes it; the arrow turns back down too.
        _app.Host.Click("D");
        _app.Host.Tap(5, 1275);
        Assert.False(d.IsExpanded);
        Assert.True(down.Visible);
    }
}

/*
 * Checks the system message layer: the rising notice, the message popup, the fatal popup that
 * quits, and the ordinary NormalPopup panel beside them. The first class runs in a full test app
 * and steps its clock to exact moments, comparing positions and opacities along each animation.
 * The second installs the layer on a small recording host inside its own AppScope, to show that
 * building, language and quitting go through that host. In both, the popups are checked against
 * the state stack, which they share with the rest of the game.
 */
using System.Numerics;
using Engine.UI;
using Game.App;
using Game.Tests.Data;
using Game.Tests.Support;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.App;

public sealed class SystemMessageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so no
    /// message or state carries over.
    /// </summary>
    private readonly AppFixture _app = new();
    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Asks for the instance on each use and does not keep it, so a test that changes the scene
    /// sees the current layer.
    /// </summary>
    private static SystemTextManager M => SystemTextManager.GetInstance();

    [Fact]
    public void Notice_rises_150_units_in_1_25_s_is_held_readable_2_5_s_and_its_band_fades_with_the_text()
    {
        M.SystemTextCall("saved", Vector2.Zero);
        var h = _app.Host;
        h.Step(0.3f);
        // The rise is even: 0.3 of 1.25 s is 24 percent, and 24 percent of 150 is 36.
        Assert.Equal(36f, M.Notice!.Y, 1);
        Assert.Equal(Game.App.Ui.Palette.NoticeBandOpacity, M.NoticeBG!.Opacity, 2);
        Assert.Equal(1f, M.NoticeText!.Opacity, 2);
        h.Step(0.95f); // 1.25 s: at the top of its rise, still fully shown
        Assert.Equal(150f, M.Notice.Y, 1);
        Assert.Equal(1f, M.NoticeText.Opacity, 2);
        h.Step(1.2f); // 2.45 s: still held where it rose to
        Assert.Equal(150f, M.Notice.Y, 1);
        Assert.Equal(1f, M.NoticeText.Opacity, 2);
        Assert.Equal(Game.App.Ui.Palette.NoticeBandOpacity, M.NoticeBG.Opacity, 2);
        h.Step(0.35f); // 2.8 s: both halfway through their fade
        // Text and band start from different opacities, so each is compared with half of its own.
        // The fade is half done 0.3 s after the 2.5 s mark, and both must reach 0 together.
        Assert.Equal(Game.App.Ui.Palette.NoticeBandOpacity / 2, M.NoticeBG.Opacity, 2);
        Assert.Equal(0.5f, M.NoticeText.Opacity, 2);
        h.Step(0.35f); // 3.15 s: gone
        Assert.Equal(0f, M.NoticeText.Opacity, 2);
        Assert.Equal(0f, M.NoticeBG.Opacity, 2);
        // Not destroyed when it ends.
        Assert.True(M.textseq!.IsActive);
        // The band stays in the scene at opacity 0, so it must not take clicks meant for what lies
        // behind it.
        Assert.False(M.NoticeBG.HitTestable);
    }

    [Fact]
    public void Two_notices_in_one_frame_show_only_the_second_with_a_full_animation()
    {
        M.SystemTextCall("first", Vector2.Zero);
        _app.Host.Step(0.5f);
        M.SystemTextCall("second", Vector2.Zero);
        // Replaces "second" before a frame has passed and starts from its own position: it rises
        // from 100 to 250. After 1 s it should be near 100 + 120 = 220, within the range below,
        // and it needs the full 1.25 s to arrive. Leftovers of the earlier animations would break
        // either number.
        M.SystemTextCall("third", new Vector2(0, 100));
        _app.Host.Step(1.0f);
        Assert.Equal("third", M.NoticeText!.Text);
        Assert.InRange(M.Notice!.Y, 100f + 100f, 100f + 149f);
        _app.Host.Step(0.25f);
        Assert.Equal(250f, M.Notice.Y, 1);
    }

    [Fact]
    public void Notice_plays_while_game_time_is_stopped()
    {
        // Stops game time only. The notice must still finish its rise in 1.25 s, so it has to run
        // on unscaled time.
        _app.Host.Engine.Clock.TimeScale = 0;
        M.SystemTextCall("paused", Vector2.Zero);
        _app.Host.Run(1.25f);
        Assert.Equal(150f, M.Notice!.Y, 1);
    }

    [Fact]
    public void Popup_call_hides_a_rising_notice_and_its_button_pops_exactly_one_state()
    {
        _app.States.ChangeState(GameState.Main);
        M.SystemTextCall("rising", Vector2.Zero);
        _app.Host.Step(0.2f);
        M.SystemPopupCall("message");
        // Band and text are hidden separately, so both are checked. A notice left visible would go
        // on rising over the popup.
        Assert.False(M.NoticeBG!.Visible);
        Assert.False(M.NoticeText!.Visible);
        Assert.True(M.Popup!.Visible);
        Assert.False(M.QuitPopup!.Visible);
        Assert.Equal("message", M.PopupText!.Text);
        Assert.Equal(new[] { GameState.Main, GameState.NormalPopup }, _app.States.statestack);
        _app.Host.Click("SystemCanvas/Popup/Frame/Box/Button");
        Assert.Equal(new[] { GameState.Main }, _app.States.statestack);
        Assert.False(M.Popup.Visible);
    }

    [Fact]
    public void Quit_call_leaves_normal_popup_on_the_stack_so_main_buttons_are_dead_and_its_button_quits()
    {
        _app.States.ChangeState(GameState.Main);
        int clicks = 0;
        // This button acts only while Main is the top state.
        var b = _app.Scene.Root.Add(StateControlledButton.Create("Lobby", "", new Vector2(0, -500), new Vector2(100, 100), Color.Gray, GameState.Main));
        b.Clicked += () => clicks++;
        M.SystemQuitCall("network lost");
        Assert.Equal(GameState.NormalPopup, _app.States.GetState());
        Assert.True(M.QuitPopup!.Visible);
        // SimulateClick skips hit testing, so this shows that the state alone blocks the button.
        // The click through the host afterwards tests the dimmer.
        b.SimulateClick();
        Assert.Equal(0, clicks);
        // The dimmer also blocks real clicks on what lies behind.
        _app.Host.Click("Lobby");
        Assert.Equal(0, clicks);
        Assert.False(_app.Host.Engine.QuitRequested);
        _app.Host.Click("SystemCanvas/QuitPopup/Frame/Box/Button");
        Assert.True(_app.Host.Engine.QuitRequested);
        // The fatal button asks the engine to quit but pops nothing, so the screens behind it stay
        // blocked until the game ends.
        Assert.Equal(GameState.NormalPopup, _app.States.GetState());
    }

    [Fact]
    public void Layer_is_rebuilt_by_the_first_call_after_a_scene_change()
    {
        M.SystemTextCall("before", Vector2.Zero);
        // Kept in a local because the layer's canvas belongs to the scene and goes with it; asking
        // again after the change gives another one.
        var old = M.SystemCanvas!;
        _app.LoadOther();
        Assert.True(old.IsDestroyed);
        // The new canvas is already there before another message is called, and it hangs in the
        // new scene's root.
        var fresh = M.SystemCanvas!;
        Assert.NotSame(old, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Same(fresh, _app.Scene.Root.Find("SystemCanvas"));
        M.SystemTextCall("after", Vector2.Zero);
        _app.Host.Step(0.1f);
        Assert.Equal("after", M.NoticeText!.Text);
    }

    [Fact]
    public void Normal_popup_ignores_exit_while_opening_then_closes_and_pops()
    {
        _app.States.ChangeState(GameState.Main);
        var p = _app.Panels.Add(new NormalPopup(_app.Context), _app.Scene.Root);
        p.InitWithString("hello");
        Assert.Equal("hello", p.Maintext.Text);
        Assert.Equal(GameState.NormalPopup, _app.States.GetState());
        _app.Host.Step(0.1f);
        Assert.True(p.Box.Scale.X < 1f);
        // 0.1 s in, the box is still growing, so the exit is ignored: the popup stays visible.
        // After 0.3 s the same call closes it and pops its state.
        p.TouchedExit();
        Assert.True(p.Visible);
        _app.Host.Step(0.2f);
        p.TouchedExit();
        Assert.False(p.Visible);
        Assert.Equal(GameState.Main, _app.States.GetState());
        // Reopening replays the same opening animation from scale 0.
        p.InitWithString("again");
        _app.Host.Step(0.125f);
        // Half size after 0.125 s. A popup that kept its full scale from the first showing would
        // read 1 here.
        Assert.Equal(0.5f, p.Box.Scale.X, 2);
    }
}

/// <summary>The message layer shows on the engine side it was installed with, and on nothing before it is.</summary>
public sealed class MessageLayerHostTests
{
    /// <summary>
    /// Stands in for the engine side and only counts Quit calls, so the fatal button can be pressed
    /// without ending anything.
    /// </summary>
    private sealed class RecordingHost(string nation) : IMessageLayerHost
    {
        /// <summary>
        /// Has a usable root by default; a test can set it to null to run the layer without a
        /// scene.
        /// </summary>
        public Engine.Scenes.Node? SceneRoot { get; init; } = new("Root") { Size = new Vector2(720, 1280) };
        public string Nation => nation;
        public int Quits { get; private set; }
        public void Quit() => Quits++;
    }

    private static string Caption(Engine.Scenes.Node popup) => ((Label)popup.Find("Frame/Box/Button/Text")!).Text;

    [Theory]
    [InlineData("Kr", "확인")]
    [InlineData("En", "OK")]
    public void The_layer_is_built_in_the_hosts_scene_in_its_language_and_the_fatal_button_quits_through_it(string nation, string ok)
    {
        // A new scope has no message layer installed, so Install has to come before GetInstance.
        // Leaving the scope at the end of the test keeps this host away from other tests.
        using var _ = new Engine.Hosting.AppScope().Enter();
        var host = new RecordingHost(nation);
        var states = new GameStateController();
        SystemTextManager.Install(host, states);
        var m = SystemTextManager.GetInstance();
        Assert.Same(host.SceneRoot, m.SystemCanvas!.Parent);
        Assert.Equal((ok, ok), (Caption(m.Popup!), Caption(m.QuitPopup!)));
        m.SystemQuitCall("gone");
        Assert.Equal(new[] { GameState.NormalPopup }, states.statestack);
        // The call itself only shows the popup and pushes its state. Quitting waits for the
        // button, which then asks the host exactly once.
        Assert.Equal(0, host.Quits);
        ((Engine.UI.Button)m.QuitPopup!.Find("Frame/Box/Button")!).SimulateClick();
        Assert.Equal(1, host.Quits);
    }

    [Fact]
    public void Before_it_is_installed_the_layer_is_refused_and_with_no_scene_it_shows_nothing()
    {
        using var _ = new Engine.Hosting.AppScope().Enter();
        // Without an installed host the layer has nowhere to show, so the request throws and does
        // not return a half-built instance.
        Assert.Throws<InvalidOperationException>(() => SystemTextManager.GetInstance());
        var states = new GameStateController();
        SystemTextManager.Install(new RecordingHost("Kr") { SceneRoot = null }, states);
        var m = SystemTextManager.GetInstance();
        // Must pass quietly. Pushing NormalPopup without a visible popup would leave a state on
        // the stack with no button to remove it.
        m.SystemPopupCall("nowhere");
        Assert.Null(m.SystemCanvas);
        Assert.Empty(states.statestack);   // no popup was shown, so none waits to be closed
    }
}

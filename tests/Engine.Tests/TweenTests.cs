/*
 * Drives tweens through a headless host by stepping its clock by chosen amounts and reading the
 * node's properties in between. The constructor puts one shared image into a loaded scene, and
 * most tests start a tween on it, step, and compare values that follow from the elapsed time.
 * Several also read the manager's active count to prove that finished, killed or orphaned tweens
 * are let go. The easing tests call the curve function directly and need no frames.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the host, clock and node
    /// start fresh.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Image _n = new("n") { Size = new Vector2(10, 10) };

    public TweenTests()
    {
        _host.Register("T", () => new ActionScene("T"));
        // The node joins a loaded scene before any test starts a tween on it.
        _host.Load("T").Root.Add(_n);
    }

    [Fact]
    public void Fade_reaches_its_target_after_exactly_its_duration()
    {
        bool done = false;
        _n.FadeTo(0f, 0.5f).WhenDone(() => done = true);
        _host.Step(0.25f);
        Assert.Equal(0.5f, _n.Opacity, 3);
        Assert.False(done);
        _host.Step(0.25f);
        Assert.Equal(0f, _n.Opacity, 3);
        Assert.True(done);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Then_delay_and_with_lay_steps_on_a_timeline()
    {
        var log = new List<string>();
        // Timeline: the move runs from 0 to 1 s, the scale from 1 to 2 s, and the fade starts with
        // the scale and ends at 1.5 s. The delay then holds the callback back until 2.5 s.
        _n.MoveTo(new Vector2(100, 0), 1f)
            .Then(_n.ScaleTo(2f, 1f))
            .With(_n.FadeTo(0f, 0.5f))
            .Delay(0.5f)
            .Call(() => log.Add("end"));
        _host.Step(1f);
        Assert.Equal(100f, _n.X, 3);
        Assert.Equal(1f, _n.Scale.X, 3);
        _host.Step(0.5f);
        Assert.Equal(1.5f, _n.Scale.X, 3);
        Assert.Equal(0f, _n.Opacity, 3);
        _host.Step(0.5f);
        // At 2 s the tweens are over but the delay is not, so the callback must not have run yet.
        Assert.Empty(log);
        _host.Step(0.5f);
        Assert.Equal(new[] { "end" }, log);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back()
    {
        // The count covers single passes: one out and one back, 2 s in all, so 1.5 s is halfway
        // home.
        _n.MoveXTo(10f, 1f).Loop(2, LoopType.Yoyo);
        _host.Step(1f);
        Assert.Equal(10f, _n.X, 3);
        _host.Step(0.5f);
        Assert.Equal(5f, _n.X, 3);
        _host.Step(0.5f);
        Assert.Equal(0f, _n.X, 3);
    }

    [Fact]
    public void Endless_restart_loop_keeps_running_until_killed()
    {
        // Loop without a count never ends. After 2.5 s, two full passes are over and the third is
        // half done, hence 45 degrees.
        var seq = _n.RotateTo(90f, 1f).Loop();
        _host.Step(2.5f);
        Assert.Equal(45f, _n.Rotation, 2);
        seq.Kill();
        _host.Step(0.25f);
        Assert.Equal(45f, _n.Rotation, 2);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        bool done = false;
        var s = _n.MoveTo(new Vector2(50, 50), 10f).WhenDone(() => done = true);
        _host.Step(1f);
        // Only 1 of 10 seconds has passed; completing must both set the final value and fire the
        // callback.
        s.Kill(complete: true);
        Assert.Equal(new Vector2(50, 50), _n.Position);
        Assert.True(done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_stops_silently()
    {
        bool done = false;
        _n.FadeTo(0f, 1f).WhenDone(() => done = true);
        _host.Step(0.5f);
        _n.Destroy();
        _host.Step(1f);
        Assert.False(done);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("kept alive and finished")]
    [InlineData("paused")]
    public void A_resting_tween_leaves_the_manager_once_its_scene_is_gone(string how)
    {
        var weak = RestingTweenOnAScene(how);
        // A single step after the scene change must be enough for the manager to drop the tween.
        _host.Step(0.1f);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "the left scene is still held");
    }

    /// <summary>A second scene whose node has a tween that rests (finished but kept, or paused); then the first scene again.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference<Node> RestingTweenOnAScene(string how)
    {
        _host.Register("U", () => new ActionScene("U"));
        var root = _host.Load("U").Root;
        var node = root.Add(new Image("m") { Size = new Vector2(10, 10) });
        var tween = node.FadeTo(0f, 0.25f).Then(node.FadeTo(1f, 0.25f));
        if (how == "paused") tween.Pause(); else tween.KeepAlive();
        // The two fades last 0.5 s together, so 0.6 s finishes the kept one, while the paused one
        // stays unfinished. Both still count as active.
        _host.Step(0.6f);
        Assert.Equal(1, _host.Engine.Tweens.ActiveCount);
        _host.Load("T");
        // Only a weak reference leaves this method. It is not inlined, so its locals cannot keep
        // the scene reachable when the caller collects garbage.
        return new WeakReference<Node>(root);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_targets_are_refused(float bad)
    {
        // The exception comes from the call that creates the tween, so no step is needed; the
        // duration is checked as well as the target.
        Assert.Throws<ArgumentOutOfRangeException>(() => _n.FadeTo(bad, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _n.MoveTo(new Vector2(0, bad), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _n.FadeTo(0f, bad));
    }

    [Fact]
    public void Unscaled_tweens_play_while_time_is_stopped()
    {
        _n.FadeTo(0f, 1f).Unscaled();
        // The control: the same fade without Unscaled must not move while the time scale is 0.
        var other = new Image("o");
        _n.Parent!.Add(other);
        other.FadeTo(0f, 1f);
        _host.Engine.Clock.TimeScale = 0;
        _host.Step(1f);
        Assert.Equal(0f, _n.Opacity, 3);
        Assert.Equal(1f, other.Opacity, 3);
    }

    [Fact]
    public void Kept_alive_sequence_replays_from_its_captured_start()
    {
        // The first scale has no duration and takes no time, so the whole sequence lasts 0.25 s.
        // After a restart, 0.125 s is halfway from 0 to 1.
        var s = _n.ScaleTo(0f).Then(_n.ScaleTo(1f, 0.25f)).KeepAlive();
        _host.Step(0.25f);
        Assert.Equal(1f, _n.Scale.X, 3);
        _host.Step(1f);
        s.Restart();
        _host.Step(0.125f);
        Assert.Equal(0.5f, _n.Scale.X, 3);
    }

    [Fact]
    public void Type_text_reveals_characters_without_cutting_tags()
    {
        var l = _n.Parent!.Add(new Label("l"));
        l.TypeText("<color=green>ab</color>cd", 1f);
        _host.Step(0.5f);
        // Four visible characters over 1 s give two at half time. Tags take no time, and the
        // closing tag is absent until the text passes it.
        Assert.Equal("<color=green>ab", l.Text);
        _host.Step(0.5f);
        Assert.Equal("<color=green>ab</color>cd", l.Text);
    }

    [Fact]
    public void Jump_and_shake_end_where_they_should()
    {
        _n.JumpTo(new Vector2(100, 0), 50f, 1, 1f);
        _host.Step(0.5f);
        Assert.Equal(50f, _n.X, 2);
        // A single jump peaks midway, so its full height of 50 shows at half time.
        Assert.Equal(50f, _n.Y, 2);
        _host.Step(0.5f);
        Assert.Equal(new Vector2(100, 0), _n.Position);
        _n.Shake(0.5f, 20f);
        _host.Step(0.2f);
        Assert.NotEqual(new Vector2(100, 0), _n.Position);
        _host.Step(0.3f);
        Assert.Equal(new Vector2(100, 0), _n.Position);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.5f)));
    }

    [Fact]
    public void Out_back_overshoots()
    {
        float max = 0;
        // Samples the curve at 101 points, because the overshoot lies between the ends, which are
        // fixed at 0 and 1.
        for (int i = 0; i <= 100; i++) max = Math.Max(max, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.True(max > 1.05f);
    }

    [Fact]
    public void Fill_tween_needs_a_fillable_node()
    {
        _n.FillTo(0.25f, 1f);
        _host.Step(1f);
        Assert.Equal(0.25f, _n.FillAmount, 3);
        // A plain node has no fill amount, so the call itself throws.
        Assert.Throws<ArgumentException>(() => new Node("plain").FillTo(0.5f, 1f));
    }
}

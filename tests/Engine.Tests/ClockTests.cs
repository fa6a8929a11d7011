/*
 * Tests how the engine turns frame times into fixed steps, scaled and unscaled time, delayed
 * calls, queued main-thread work and scene changes. The first two tests drive a GameClock
 * directly; the others go through HeadlessHost, where Step runs one frame and Run advances by a
 * number of seconds.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tests;

public class ClockTests
{
    /// <summary>
    /// The counts follow from a fixed step of 0.02 s. Frames of 0.05 s hold two and a half steps,
    /// so four of them reach 10 only if the remainder carries over; 19 frames of 0.001 s stay just
    /// short of one step.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 10, 8)]   // 0.16 s -> 8 fixed steps
    [InlineData(0.02f, 5, 5)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.001f, 19, 0)]
    public void Fixed_steps_come_from_an_accumulator(float frame, int frames, int expectedSteps)
    {
        var c = new GameClock();
        int steps = 0;
        for (int i = 0; i < frames; i++) steps += c.Advance(frame);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_fixed_steps_only()
    {
        var c = new GameClock { TimeScale = 0 };
        Assert.Equal(0, c.Advance(0.1f));
        Assert.Equal(0, c.Time);
        // Compared to 5 decimals because 0.1f widened to double is not exactly 0.1.
        Assert.Equal(0.1, c.UnscaledTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.TimeScale = float.NaN);
    }

    [Fact]
    public void Delayed_calls_run_on_scaled_or_unscaled_time()
    {
        var host = new HeadlessHost();
        var ran = new List<string>();
        host.Engine.Scheduler.After(0.5f, () => ran.Add("scaled"));
        host.Engine.Scheduler.After(0.5f, () => ran.Add("unscaled"), unscaled: true);
        var cancelled = host.Engine.Scheduler.After(0.1f, () => ran.Add("cancelled"));
        cancelled.Cancel();
        // With scaled time frozen, a full second fires only the unscaled call. The scaled one
        // keeps its whole 0.5 s wait, which the second Run then uses up.
        host.Engine.Clock.TimeScale = 0;
        host.Run(1f);
        Assert.Equal(new[] { "unscaled" }, ran);
        host.Engine.Clock.TimeScale = 1;
        host.Run(0.5f);
        Assert.Equal(new[] { "unscaled", "scaled" }, ran);
    }

    [Fact]
    public void Scene_fixed_update_counts_match_game_time()
    {
        var host = new HeadlessHost();
        int fixedSteps = 0;
        host.Register("S", () => new ActionScene("S") { OnFixedUpdate = _ => fixedSteps++ });
        host.Load("S");
        host.Run(1f, 1f / 60f);
        // One second at 0.02 s per step gives 50 steps, although the host runs 60 frames.
        Assert.Equal(50, fixedSteps);
    }

    [Fact]
    public void Main_thread_queue_runs_posted_work_next_frame_in_order()
    {
        var host = new HeadlessHost();
        var seen = new List<int>();
        // Each callback needs its own copy n, since capturing i would share one variable across
        // them. Join makes sure all five are queued before the next Post, which fixes the order.
        var t = new Thread(() => { for (int i = 0; i < 5; i++) { int n = i; host.Engine.MainThread.Post(() => seen.Add(n)); } });
        t.Start(); t.Join();
        // The inner call is posted while the queue is being run, so it must wait for the next
        // frame; the first check would see 99 otherwise.
        host.Engine.MainThread.Post(() => host.Engine.MainThread.Post(() => seen.Add(99)));
        host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen);
        host.Step();
        Assert.Equal(99, seen[^1]);
    }

    [Fact]
    public void Scene_change_destroys_old_nodes_but_keeps_persistent_ones()
    {
        var host = new HeadlessHost();
        host.Register("A", () => new ActionScene("A", s => s.Root.Add(new Node("OnlyA"))));
        host.Register("B", () => new ActionScene("B"));
        var a = host.Load("A");
        var kept = a.Root.Add(new Node("Loading"));
        // Both nodes hang under scene A's root, so this call is the only reason one survives the
        // change.
        host.Scenes.KeepAcrossScenes(kept);
        var onlyA = a.Find("OnlyA")!;
        host.Scenes.Load("B");
        // The checks come after a frame has run, which gives the scene change time to take effect.
        host.Step();
        Assert.Equal("B", host.Scenes.Current!.Name);
        Assert.True(onlyA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, host.Find("Loading"));
        // An unregistered name must throw from Load itself, not in a later frame.
        Assert.Throws<ArgumentException>(() => host.Scenes.Load("Missing"));
    }
}

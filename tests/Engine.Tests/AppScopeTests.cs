/*
 * Checks that entering an AppScope makes it current for the calling flow only, and that disposing
 * the entry restores the one before. The tests cover nested scopes, two engines running at the
 * same time, and an engine built in one async flow but stepped from another.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>The application scope and the current engine are the calling flow's: games side by side never share them.</summary>
public sealed class AppScopeTests
{
    private sealed class Part;

    [Fact]
    public void Leaving_a_scope_brings_back_the_one_before_and_parts_stay_with_their_scope()
    {
        var outer = new AppScope();
        var mine = outer.GetOrAdd(() => new Part());
        using (outer.Enter())
        {
            using (new AppScope().Enter())
            {
                Assert.NotSame(outer, AppScope.Current);
                // Find only looks and does not create, so null shows that the inner scope does not
                // fall back on the outer one's parts.
                Assert.Null(AppScope.Current!.Find<Part>());
            }
            Assert.Same(outer, AppScope.Current);
            // The factory would make a different Part; getting the first one back proves it was
            // kept with its scope.
            Assert.Same(mine, AppScope.Require().GetOrAdd(() => new Part()));
        }
        Assert.Null(AppScope.Current);
        Assert.Throws<InvalidOperationException>(AppScope.Require);
    }

    [Fact]
    public async Task Two_games_at_once_each_see_their_own_scope_engine_and_tweens()
    {
        // Holds each game until the other has its engine too, so a shared static would be
        // overwritten before either reads it.
        using var start = new Barrier(2);
        (AppScope, EngineCore, bool) Game()
        {
            var scope = new AppScope();
            using var _ = scope.Enter();
            var host = new HeadlessHost();
            host.Register("S", () => new ActionScene("S"));
            var scene = host.Load("S");
            start.SignalAndWait(); // both engines exist before either looks
            var dot = scene.Root.Add(new Node("Dot"));
            // The move takes one second and half a second is run, so the dot must be strictly
            // between 0 and 100 with its tween still active. A count of 1 also shows that the
            // other game's tween is not in this engine.
            dot.MoveTo(new System.Numerics.Vector2(100, 0), 1f);
            host.Run(0.5f);
            // The current values are read before returning, because the scope is left when the
            // method ends.
            return (AppScope.Current!, EngineCore.Current!, scope == AppScope.Current && host.Engine.Tweens.ActiveCount == 1 && dot.X is > 0 and < 100);
        }
        var results = await Task.WhenAll(Task.Run(Game), Task.Run(Game));
        Assert.All(results, r => Assert.True(r.Item3));
        Assert.NotSame(results[0].Item1, results[1].Item1);
        Assert.NotSame(results[0].Item2, results[1].Item2);
        Assert.Null(EngineCore.Current);
    }

    private static async Task<HeadlessHost> MadeInAHelper(AppScope scope)
    {
        await Task.Yield();
        using var _ = scope.Enter();
        return new HeadlessHost();
    }

    [Fact]
    public async Task A_frame_runs_in_its_engine_and_scope_whichever_flow_drives_it()
    {
        var scope = new AppScope();
        // Made inside an async helper: its flow's engine and scope ended with the helper.
        var host = await MadeInAHelper(scope);
        Assert.Null(AppScope.Current);
        Assert.Null(EngineCore.Current);
        (AppScope?, EngineCore?) seen = default;
        // The posted action runs during the step, so it captures what is current inside the frame,
        // not in this test's flow.
        host.Engine.MainThread.Post(() => seen = (AppScope.Current, EngineCore.Current));
        host.Step();
        Assert.Same(scope, seen.Item1);
        Assert.Same(host.Engine, seen.Item2);
        // Stepping leaves the engine current in the flow that drove it, though it was null there
        // before.
        Assert.Same(host.Engine, EngineCore.Current);
    }
}

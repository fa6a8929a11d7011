/*
 * Checks the top bar's energy and level figures when they come from a real data store on a
 * hand-moved clock, and the waiting layer that outlives scenes. Energy is due at points in time,
 * so FixedStep may run at any rate and still adds a point only when the clock has passed its
 * moment.
 */
using Game.App;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Game.Lobby;
using Game.Player;
using Game.Tests.Support;
using Protocol;

namespace Game.Tests.Lobby;

/// <summary>The top bar on the data store's own energy clock and level table.</summary>
public class StoreTopBarTests
{
    [Fact]
    public void Refill_adds_the_due_point_once_and_counts_down_on_the_server_clock()
    {
        var store = TestTables.Store();
        var clock = new ManualClock(new DateTime(2026, 5, 1, 3, 0, 0, DateTimeKind.Utc));
        store.Clock = clock;
        store.InitUserData(new UserData { Level = 1, Energy = 10, Gold = 1234567 }, 0, default, false, 0);
        store.SetEnergyTime(-1f); // the next point was due a second ago
        var bar = new TopBarModel(new StoreTopBarSource(store));

        bar.FixedStep();
        Assert.Equal(11u, store.Account.Energy);
        // Points are seven minutes apart, counted from when the last one was due, not from this
        // step: 420 seconds less the one already gone is 419, shown as 6:59. The 30 is the level 1
        // cap.
        Assert.Equal("6:59  11/30", bar.EnergyLine);

        // A step shortly afterwards must not grant the same point again.
        clock.UtcNow = clock.UtcNow.AddSeconds(0.02);
        bar.FixedStep();
        Assert.Equal(11u, store.Account.Energy);

        clock.UtcNow = clock.UtcNow.AddMinutes(7);
        bar.FixedStep();
        Assert.Equal(12u, store.Account.Energy);
    }

    [Fact]
    public void The_cap_is_the_level_rows_energy_and_full_energy_shows_no_countdown()
    {
        var store = TestTables.Store();
        store.InitUserData(new UserData { Level = 3, Energy = 35 }, 0, default, false, 0);
        var source = new StoreTopBarSource(store);
        Assert.Equal(35u, source.MaxEnergy);
        Assert.True(source.IsFullEnergy);
        var bar = new TopBarModel(source);
        bar.FixedStep();
        // With no countdown its text is empty, but the two separating spaces remain in front of
        // the amount.
        Assert.Equal("  35/35", bar.EnergyLine);
        Assert.Equal(200u, source.ExpNeeded);
    }
}

public class LoadingCanvasTests
{
    [Fact]
    public void The_waiting_mark_turns_while_shown_and_survives_a_scene_change()
    {
        var host = new HeadlessHost();
        host.Register("A", () => new ActionScene("A"));
        host.Register("B", () => new ActionScene("B"));
        host.Load("A");
        var layer = LoadingCanvas.Ensure(host.Engine);
        // Asking twice must yield the same layer, or two marks could turn at once.
        Assert.Same(layer, LoadingCanvas.Ensure(host.Engine));
        Assert.False(layer.IsWaiting);

        layer.ShowWaiting();
        host.Run(0.35f);
        Assert.True(layer.Mark.Visible);
        Assert.InRange(layer.Mark.Rotation, -200f, -160f); // half a turn, clockwise

        host.Load("B");
        host.Step();
        Assert.Same(layer, host.Find(LoadingCanvas.LayerName));
        layer.HideWaiting();
        var angle = layer.Mark.Rotation;
        // The angle is read after hiding, so any turn during these 0.3 seconds would show: a
        // hidden mark stands still.
        host.Run(0.3f);
        Assert.False(layer.Mark.Visible);
        Assert.Equal(angle, layer.Mark.Rotation);
    }
}

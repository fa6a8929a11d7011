/*
 * Tests the energy refill countdown, the server clock and the advertisement times of the store
 * without waiting for real time. Store builds a DataManager from the test tables, gives it a Clock
 * that the test can move, and returns both. The tests then set a refill instant or shift the
 * clock, step the refill and compare energy and times. Server time runs nine hours ahead of the
 * clock's UTC value until a server reply corrects it.
 */
using Engine.Platform;
using Game.Data;
using Game.Tests.Support;
using Protocol;

namespace Game.Tests.Net;

public class TimerTests
{
    private sealed class Clock(DateTime utc) : ISystemClock
    {
        /// <summary>
        /// The store keeps this same object, so a new value moves ServerNow at once.
        /// </summary>
        public DateTime UtcNow { get; set; } = utc;
    }

    private static readonly DateTime Utc = new(2026, 3, 10, 3, 0, 0, DateTimeKind.Utc); // 12:00 in Korea

    private static (DataManager, Clock) Store(uint energy, uint level = 1)
    {
        var store = TestTables.Store();
        var clock = new Clock(Utc);
        store.Clock = clock;
        store.SetUserEnergy(energy);
        store.Account.Level = level;
        return (store, clock);
    }

    [Fact]
    public void A_due_point_is_added_and_the_instant_moves_seven_minutes_on()
    {
        var (store, _) = Store(10);
        store.energy_time = store.ServerNow.AddSeconds(-1);
        var countdown = store.StepEnergyRefill();
        Assert.Equal(11u, store.Account.Energy);
        // The next instant counts from the old due point, not from the step: due one second ago
        // plus seven minutes leaves 6:59.
        Assert.Equal(TimeSpan.FromMinutes(7) - TimeSpan.FromSeconds(1), countdown);
        // Tuple elements are evaluated left to right, so the second step runs before the energy is
        // read.
        Assert.Equal(11u, (store.StepEnergyRefill(), store.Account.Energy).Item2); // nothing more is due
    }

    [Fact]
    public void After_a_long_absence_one_point_is_added_per_step_until_caught_up()
    {
        var (store, clock) = Store(10);
        store.SetEnergyTime(60);
        clock.UtcNow += TimeSpan.FromMinutes(22); // three points are due
        // Six steps for three points also show that surplus steps add nothing.
        for (var i = 0; i < 6; i++) store.StepEnergyRefill();
        Assert.Equal(13u, store.Account.Energy);
    }

    [Fact]
    public void At_the_cap_nothing_is_added_and_no_countdown_shows()
    {
        var (store, _) = Store(30);
        // Thirty minutes overdue would be several points at seven minutes each, so only the cap
        // can hold the energy at 30.
        store.energy_time = store.ServerNow.AddMinutes(-30);
        Assert.True(store.IsFullEnergy());
        Assert.Null(store.StepEnergyRefill());
        Assert.Equal(30u, store.Account.Energy);
    }

    [Fact]
    public void Before_login_the_zero_instant_adds_nothing()
    {
        var (store, _) = Store(5);
        Assert.Equal(default, store.GetEnergyTime());
        Assert.Equal(5u, store.Account.Energy);
    }

    [Fact]
    public void A_fast_device_clock_is_corrected_by_the_advertisement_times_reply()
    {
        var (store, clock) = Store(5);
        clock.UtcNow = Utc + TimeSpan.FromMinutes(5);
        Assert.Equal(new DateTime(2026, 3, 10, 12, 5, 0), store.ServerNow);
        // The device reads 12:05 and the server 12:00, so five minutes are kept and taken off
        // later readings. The reply has no prisoner time, which must leave that value at its
        // default.
        store.SetRewardADSTime(new Reward_ADS_Response { server_time = "2026-03-10 12:00:00", auto_speed_time = "2026-03-10 11:00:00" });
        Assert.Equal(new DateTime(2026, 3, 10, 12, 0, 0), store.ServerNow);
        Assert.Equal(TimeSpan.FromMinutes(5), store.GetServerTime());
        Assert.Equal(new DateTime(2026, 3, 10, 11, 0, 0), store.GetAutoSpeedUpTime());
        Assert.Equal(default, store.GetPrisonerTime());
    }

    [Fact]
    public void Auto_speed_stamps_the_time_only_when_an_advertisement_was_watched()
    {
        var (store, _) = Store(5);
        // Passing true starts the speed-up without a stamp; passing false is the case that records
        // ServerNow.
        store.StartAutoSpeedUp(true);
        Assert.True(store.IsAutoSpeedUp());
        Assert.Equal(default, store.GetAutoSpeedUpTime());
        store.StartAutoSpeedUp(false);
        Assert.Equal(store.ServerNow, store.GetAutoSpeedUpTime());
    }

    [Fact]
    public void Login_sets_the_refill_instant_from_the_remaining_seconds()
    {
        var (store, _) = Store(5);
        // With ServerNow at 12:00, 120 remaining seconds put the instant at 12:02.
        store.InitUserData(new UserData { Energy = 5, Level = 1 }, 120, new DateTime(2026, 3, 10, 12, 0, 0), true, 2);
        Assert.Equal(store.ServerNow.AddSeconds(120), store.energy_time);
    }
}

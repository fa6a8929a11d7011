/*
 * Tests TopBarModel against a small in-memory account, so each number can be worked out by hand.
 * FixedStep drives the energy refill and its countdown, while Update drives the gold count and the
 * experience bar. The tests change the account first and then call ResetGold or ResetExp, which
 * make the model animate towards the new values.
 */
using Game.Lobby;

namespace Game.Tests.Lobby;

public class TopBarModelTests
{
    /// <summary>A working copy with a hand-set clock; refill adds a point once the instant has passed.</summary>
    private sealed class Account : ITopBarSource
    {
        public uint Level { get; set; } = 5;
        public uint Exp { get; set; } = 50;
        public uint ExpNeeded { get; set; } = 100;
        public string NickName { get; set; } = "용사";
        public uint Gold { get; set; } = 1234567;
        public uint Jewels { get; set; } = 30;
        public uint Energy { get; set; } = 10;
        public uint MaxEnergy { get; set; } = 30;
        public bool IsFullEnergy => Energy >= MaxEnergy;
        public DateTime ServerNow { get; set; } = new(2026, 3, 1, 12, 0, 0);
        public DateTime EnergyInstant;

        public DateTime GetEnergyTime()
        {
            // Reading the time has a side effect: one point is added when the instant has passed
            // and the cap is not reached. The instant is not moved here, so the model must set a
            // new one, or the next read would add another point. A default instant means no
            // countdown is running.
            if (EnergyInstant != default && EnergyInstant < ServerNow && Energy < MaxEnergy) Energy++;
            return EnergyInstant;
        }

        public void SetEnergyTime(float seconds) => EnergyInstant = ServerNow.AddSeconds(seconds);
    }

    [Fact]
    public void A_passed_refill_instant_adds_a_point_and_restarts_the_countdown()
    {
        var a = new Account();
        a.EnergyInstant = a.ServerNow.AddSeconds(-1);
        var bar = new TopBarModel(a);
        bar.FixedStep();
        Assert.Equal(11u, a.Energy);
        Assert.Equal("6:59", bar.TimerString);
        Assert.Equal("6:59  11/30", bar.EnergyLine);
        // 419 is the refill period of 420 seconds plus the old instant's offset of -1, so the late
        // second is not lost.
        Assert.Equal(a.ServerNow.AddSeconds(419), a.EnergyInstant);

        // 419 less 61 leaves 358 seconds, which is 5:58, and no point is due yet.
        a.ServerNow = a.ServerNow.AddSeconds(61);
        bar.FixedStep();
        Assert.Equal(11u, a.Energy);
        Assert.Equal("5:58", bar.TimerString);
    }

    [Fact]
    public void Reaching_the_cap_clears_the_countdown()
    {
        // One point below the cap, so the refill that is due fills the energy and no further
        // countdown is needed.
        var a = new Account { Energy = 29 };
        a.EnergyInstant = a.ServerNow.AddSeconds(-2);
        var bar = new TopBarModel(a);
        bar.FixedStep();
        Assert.Equal(30u, a.Energy);
        Assert.Equal("", bar.TimerString);
        Assert.Equal("  30/30", bar.EnergyLine);
        var before = a.EnergyInstant;
        a.ServerNow = a.ServerNow.AddMinutes(30);
        bar.FixedStep();
        Assert.Equal(30u, a.Energy);
        // At the cap the model leaves the instant alone, even half an hour later.
        Assert.Equal(before, a.EnergyInstant);
    }

    [Fact]
    public void Gold_counts_to_the_account_and_ends_with_separators()
    {
        var a = new Account();
        var bar = new TopBarModel(a);
        bar.Update(0.3f);
        Assert.Equal("1,234,567", bar.Gold.Text);
        a.Gold = 0;
        bar.ResetGold();
        bar.Update(0.3f);
        Assert.Equal("0", bar.Gold.Text);
    }

    [Fact]
    public void Two_level_ups_raise_the_sound_twice()
    {
        var a = new Account { Level = 3, Exp = 10 };
        var bar = new TopBarModel(a);
        var sounds = 0;
        bar.LevelUp += () => sounds++;
        a.Level = 5;
        a.Exp = 20;
        bar.ResetExp();
        // Forty steps of 0.01 seconds give the bar 0.4 seconds to play both level-ups and the last
        // fill.
        for (var i = 0; i < 40; i++) bar.Update(0.01f);
        Assert.Equal(2, sounds);
        Assert.Equal("5", bar.LevelText);
        // 20 of the 100 points needed give 0.2.
        Assert.Equal(0.2f, bar.Exp.Fill, 3);
    }

    [Fact]
    public void Top_level_shows_a_full_bar()
    {
        // With nothing needed for a next level, the share cannot be a division by ExpNeeded; the
        // bar is full instead.
        var a = new Account { ExpNeeded = 0, Exp = 0 };
        var bar = new TopBarModel(a);
        Assert.Equal(1f, bar.Exp.Fill);
    }
}

/*
 * Checks battle reward arithmetic: experience per round, drops by rate and range, the gauge that
 * pays experience out over time, and the energy needed for a restart. RewardRules is called
 * directly, while an ExperienceGauge takes its entries through Add, then Start, then Step until it
 * returns true. The entries returned by Add are read after stepping, because the gauge updates
 * them in place.
 */
using Game.Battle;
using GameData;

namespace Game.Tests.Battle;

public class RewardRulesTests
{
    [Fact]
    public void Experience_sum_of_the_worked_example_is_1100()
    {
        var rounds = new[]
        {
            Setups.Round(1, StageType.Normal, (500, 5, 1, 1), (500, 5, 1, 1), (500, 5, 1, 1)),
            Setups.Round(2, StageType.Normal, (500, 5, 1, 1), (500, 5, 1, 1), (500, 5, 1, 1)),
            Setups.Round(3, StageType.Boss, (500, 10, 2, 1)),
        };
        Assert.Equal(1100u, RewardRules.ExperienceFor(rounds));
        Assert.Equal(30u * 4 * 3, RewardRules.ExperienceFor([Setups.Round(1, StageType.Named, (500, 4, 3, 1))]));
    }

    [Fact]
    public void Drops_are_drawn_against_their_rates_within_their_ranges()
    {
        // The arrays run in parallel: index 1 is item 111, one to three pieces at rate 0.25. Rates
        // 1 and 0 pin both ends.
        var drops = new Drop_Data
        {
            Item_ID = [10000, 111, 30001, 113],
            Min_Ea = [100, 1, 2, 1],
            Max_Ea = [200, 3, 5, 1],
            Rate = [1f, 0.25f, 0.5f, 0f],
        };
        var random = new BattleRandom(99);
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < 8000; i++)
        {
            foreach (var g in RewardRules.DrawDrops(drops, random, tutorial: false))
            {
                counts[g.ItemId] = counts.GetValueOrDefault(g.ItemId) + 1;
                switch (g.ItemId)
                {
                    case 10000: Assert.InRange(g.Amount, 100, 200); Assert.Equal(DropKind.Gold, g.Kind); break;
                    case 111: Assert.InRange(g.Amount, 1, 3); Assert.Equal(DropKind.Item, g.Kind); break;
                    case 30001: Assert.InRange(g.Amount, 2, 5); Assert.Equal(DropKind.Equipment, g.Kind); break;
                }
            }
        }
        Assert.Equal(8000, counts[10000]);
        // 8000 draws at 0.25 expect 2000 hits with a standard deviation near 39, so this band is
        // wide, and the fixed seed keeps the count repeatable.
        Assert.InRange(counts[111], 1800, 2200);
        Assert.InRange(counts[30001], 3750, 4250);
        Assert.False(counts.ContainsKey(113));

        // A tutorial draw ignores the rates and gives each entry its maximum, so 113 appears
        // despite rate 0.
        var shown = RewardRules.DrawDrops(drops, random, tutorial: true);
        Assert.Equal(new[] { 200, 3, 5, 1 }, shown.Select(g => g.Amount));
    }

    private static uint MaxExp(byte lv) => lv switch { 1 => 100, 2 => 150, 3 => 200, _ => 0 };

    [Fact]
    public void Gauge_passes_several_levels_and_carries_the_surplus()
    {
        var gauge = new ExperienceGauge(400, MaxExp);
        var low = gauge.Add(1, 30, 50);
        var capped = gauge.Add(5, 5, 10);
        // 140 + 400 = 540 passes the 150 of level 2, then stops at the cap of 3 with a full bar.
        var nearCap = gauge.Add(2, 3, 140);
        gauge.Start();
        int steps = 0;
        while (!gauge.Step(0.02f)) steps++;
        // Fifty steps of 0.02 make one second; the step that returns true is not counted, and
        // float rounding may add one.
        Assert.InRange(steps, 49, 50);
        // 50 + 400 = 450: level 1 (100) and level 2 (150) pass, 200 of level 3 needs exactly 200.
        Assert.Equal((4, 0f), (low.Lv, low.Exp));
        Assert.Equal(3, low.LevelUps);
        Assert.Equal((5, 10f, 1f), (capped.Lv, capped.Exp, capped.Fill));
        Assert.Equal(3, nearCap.Lv);
        Assert.Equal(1f, nearCap.Fill);
    }

    [Fact]
    public void Gauge_grants_exactly_the_reward_whatever_the_step()
    {
        // Steps of 0.3 and 0.7 overshoot the one second, so the last step must not grant more than
        // the remainder.
        foreach (float d in new[] { 0.02f, 1f / 60f, 0.3f, 0.7f })
        {
            var gauge = new ExperienceGauge(1100, _ => 1_000_000);
            var e = gauge.Add(1, 30, 0);
            gauge.Start();
            for (int i = 0; i < 1000 && !gauge.Step(d); i++) { }
            Assert.Equal(1100f, e.Exp, 0.01f);
        }
    }

    [Theory]
    [InlineData(5u, 6u, false)]
    [InlineData(6u, 6u, true)]
    public void Restart_needs_the_stage_energy(uint energy, uint cost, bool allowed) =>
        Assert.Equal(allowed, RewardRules.CanRestart(energy, cost));
}

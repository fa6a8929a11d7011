/*
 * Checks one combatant's arithmetic without a running battle: damage, buffs, aggro, death and the
 * enemy turn counter. Each test sets up its own object with SetStat, so no state passes between
 * tests. Calls to SufferDamage, AddBuff and PassTurn then change cur_status, and their order
 * matters because a buff's count falls with each turn passed or, for aggro, with each hit taken.
 */
using Game.Battle;
using GameData;

namespace Game.Tests.Battle;

public class CombatantTests
{
    /// <summary>
    /// Damage is divided by 100 plus defence, so the default defence of 20 gives the divisor 120
    /// behind the numbers in these tests.
    /// </summary>
    private static BattleObject Fighter(int hp = 1000, int atk = 50, int def = 20, int hitRate = 10)
    {
        var o = new BattleObject();
        o.SetStat(new Basic_Status { Max_Hp = hp, Atk = atk, Def = def }, 0, ElementIds.Water, 1, hitRate, 0, 1, 2);
        return o;
    }

    /// <summary>
    /// The second factor is 1 + 0.05 per line step: 5500 / 120 is cut to 45, not rounded to 46.
    /// With attack 1 and defence 5000, 100 / 5100 gives 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 1, 43)]    // the worked example: trunc(1.05 x 5000) = 5250, / 120
    [InlineData(50, 20, 0, 41)]
    [InlineData(50, 20, 2, 45)]
    [InlineData(50, 100, 0, 25)]   // a defence of 100 halves damage
    [InlineData(0, 20, 0, 1)]      // every hit takes at least one point
    [InlineData(1, 5000, 0, 1)]
    public void Basic_attack_damage_follows_the_rule(int attack, int defence, int line, int expected)
    {
        var target = Fighter(def: defence);
        uint dmg = target.SufferDamage(TrailBattleManager.BasicDamage(attack, line), true);
        Assert.Equal((uint)expected, dmg);
        Assert.Equal(1000 - expected, target.cur_status.Hp);
        // The loss must reach base_status too, not just the current values.
        Assert.Equal(target.cur_status.Hp, target.base_status.Hp);
    }

    [Fact]
    public void Hit_points_may_go_below_zero_and_the_combatant_lives_until_the_death_check()
    {
        var target = Fighter(hp: 10, def: 0);
        // Without defence each hit takes 5000 / 100 = 50, so 10 falls to -40 and then to -90. Only
        // CheckDie turns that into a death.
        target.SufferDamage(5000, true);
        target.SufferDamage(5000, true);
        Assert.Equal(-90, target.cur_status.Hp);
        Assert.True(target.isAlive());
        Assert.True(target.CheckDie());
        Assert.False(target.isAlive());
    }

    [Fact]
    public void Same_skill_refreshes_its_buff_different_skills_add_up()
    {
        var o = Fighter();
        o.AddBuff(Status.Atk, 10, 3, "Roar", "");
        // The second Roar replaces the first, amount and turns alike: 50 + 4 = 54, not 64.
        o.AddBuff(Status.Atk, 4, 5, "Roar", "");
        Assert.Single(o.buffs);
        Assert.Equal(54, o.cur_status.Atk);
        Assert.Equal(5, o.buffs[0].turn);
        o.AddBuff(Status.Atk, 6, 2, "Howl", "");
        Assert.Equal(60, o.cur_status.Atk);
        o.AddBuff(Status.Def, 6, 2, "Roar", "");   // same skill, other status: both stay
        Assert.Equal(3, o.buffs.Count);
        Assert.Equal(26, o.cur_status.Def);
    }

    [Fact]
    public void Refreshing_a_hit_rate_buff_does_not_compound_it()
    {
        var o = Fighter(hitRate: 10);
        // A hit rate buff is a share of the base value: 10 + 10 x 1 = 20. Taking the share from
        // the buffed 20 would give 40 on the refresh.
        o.AddBuff(Status.Hit_Rate, 1f, 3, "Taunt", "");
        Assert.Equal(20, o.cur_status.HitRate);
        o.AddBuff(Status.Hit_Rate, 1f, 3, "Taunt", "");
        Assert.Equal(20, o.cur_status.HitRate);
    }

    [Fact]
    public void Lowering_buffs_stop_at_zero_and_wear_off_with_turns()
    {
        var o = Fighter(atk: 15, def: 5, hitRate: 3);
        // The raw sums are 15 - 20, 5 - 20 and 3 - 2 x 3, each below zero and held at 0. As the
        // buffs expire the full base values return, so the clamp must not eat into them.
        o.AddBuff(Status.Atk, -20, 2, "Curse", "");
        o.AddBuff(Status.Def, -20, 1, "Curse", "");
        o.AddBuff(Status.Hit_Rate, -2f, 1, "Blind", "");
        Assert.Equal((0, 0, 0), (o.cur_status.Atk, o.cur_status.Def, o.cur_status.HitRate));
        o.PassTurn();
        Assert.Equal((0, 5, 3), (o.cur_status.Atk, o.cur_status.Def, o.cur_status.HitRate));
        Assert.Single(o.buffs);
        o.PassTurn();
        Assert.Equal(15, o.cur_status.Atk);
        Assert.Empty(o.buffs);
    }

    [Fact]
    public void Aggro_counts_down_by_hits_not_turns()
    {
        var o = Fighter();
        o.AddBuff(Status.Aggro, 0, 2, "Guard", "");
        Assert.True(o.GetAggro());
        o.PassTurn(); o.PassTurn(); o.PassTurn();
        Assert.True(o.GetAggro());
        o.SufferDamage(100, true);
        Assert.True(o.GetAggro());
        Assert.Equal(1, o.buffs[0].turn);
        o.SufferDamage(100, true);
        Assert.False(o.GetAggro());
        Assert.Empty(o.buffs);
    }

    [Fact]
    public void Damage_over_time_can_empty_a_combatant_and_heals_are_capped()
    {
        var o = Fighter(hp: 30);
        // Unlike a direct hit, poison stops at 0 (30, 10, 0) and the combatant falls inside
        // PassTurn, with no CheckDie call.
        o.AddBuff(Status.Hp, -20, 3, "Poison", "");
        o.PassTurn();
        Assert.Equal(10, o.cur_status.Hp);
        Assert.True(o.isAlive());
        o.PassTurn();
        Assert.Equal(0, o.cur_status.Hp);
        Assert.False(o.isAlive());
        o.PassTurn(); // fallen: nothing more happens
        Assert.Equal(1, o.buffs[0].turn);

        var h = Fighter(hp: 100);
        // 6000 / 120 takes 50; healing 80 would then reach 130, but the maximum is 100.
        h.SufferDamage(50 * 120, true);
        h.AddBuff(Status.Hp, 80, 2, "Regen", "");
        h.PassTurn();
        Assert.Equal(100, h.cur_status.Hp);
    }

    [Fact]
    public void Every_buff_counts_down_once_per_pass_even_when_one_before_it_expires()
    {
        var o = Fighter();
        // A expires right before B in the list. If its removal made the loop skip an entry, B
        // would still show 2 turns.
        o.AddBuff(Status.Atk, 1, 1, "A", "");
        o.AddBuff(Status.Atk, 1, 2, "B", "");
        o.AddBuff(Status.Atk, 1, 1, "C", "");
        o.PassTurn();
        Assert.Single(o.buffs);
        Assert.Equal(("B", 1), (o.buffs[0].skill_name, o.buffs[0].turn));
    }

    [Theory]
    [InlineData(1, new[] { true, true, true, true, true, true })]
    [InlineData(3, new[] { false, false, true, false, false, true })]
    public void Enemy_turn_counter_acts_every_base_turns(byte baseTurn, bool[] acts)
    {
        var e = new TrailEnemy_Battle();
        e.SetStat(new Basic_Status { Max_Hp = 10 }, baseTurn, ElementIds.Wind, 0, 0, 0, 0, 1);
        e.RestartWait();
        for (int turn = 0; turn < acts.Length; turn++)
        {
            // Restarting at the top of every turn must leave a running count alone; if it refilled
            // it, a base of 3 would never reach 0.
            e.RestartWait();
            e.PassTurn();
            bool acted = e.GetTurnCount() == 0;
            if (acted) e.RestartWait();
            Assert.Equal(acts[turn], acted);
        }
    }

    [Fact]
    public void Turn_potency_brings_an_action_closer_without_wrapping_past_zero()
    {
        var e = new TrailEnemy_Battle();
        e.SetStat(new Basic_Status { Max_Hp = 10 }, 3, ElementIds.Wind, 0, 0, 0, 0, 1);
        // 3 - 5 stops at 0. Adding 2 then gives 2, which shows that no hidden debt of -2 was kept.
        e.AddRemainingTurn(-5);
        Assert.Equal(0, e.GetTurnCount());
        e.AddRemainingTurn(2);
        Assert.Equal(2, e.GetTurnCount());
    }
}

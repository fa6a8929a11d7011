/*
 * Checks what skill potencies do to enemies and familiars when a skill is cast in a running
 * battle. Cast builds a battle whose water familiar holds the skill under test, waits until
 * drawing is possible and lays out a fixed board; FiveLine then draws five water cells, which sets
 * off that skill. The assertions read buffs, status and targets from the battle afterwards. The
 * last test skips the battle and loads a Skill_Battle directly.
 */
using Game.Battle;
using GameData;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

public class SkillTests
{
    /// <summary>
    /// Row 0 is all water, so the five cells drawn by FiveLine belong to the caster in slot 0.
    /// </summary>
    private static readonly string[] Board = ["WWWWWW", "FFFWWW", "GGGGFF"];

    /// <summary>A battle whose water familiar (class 2) owns the given skill 1, against the given enemies.</summary>
    private static BattleRun Cast(FakeTables tables, uint skill, int enemies = 1, int seed = 7)
    {
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Water, @class: 2, skill1: skill), hp: 1000),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire), hp: 1000),
            Setups.Member(Setups.Familiar(3, ElementIds.Ground), hp: 1000),
        };
        var monsters = Enumerable.Repeat(((uint)500, (byte)1, (byte)1, (byte)99), enemies).ToArray();
        var run = new BattleRun(tables, Setups.Basic(seed, party, [Setups.Round(1, StageType.Normal, monsters)]));
        // The run must have reached its drawing phase before the board is replaced and a line is
        // played.
        run.WaitForDrawing();
        run.Layout(Board);
        return run;
    }

    private static void FiveLine(BattleRun run) => run.PlayLine(BattleRun.Row(0, 0, 5));

    [Fact]
    public void Debuff_on_attack_with_factor_ten_and_class_two_lowers_by_twenty_but_not_below_zero()
    {
        var tables = new FakeTables();
        tables.AddMonster(500, new Basic_Status { Max_Hp = 100000, Atk = 15, Def = 30 });
        // Each tuple gives type, status, target, side, factor and number of turns.
        var skill = tables.AddSkill(930,
            (SkillType.D_Buf, Status.Atk, TargetType.Every, IFFType.Enemy, 10f, 3),
            (SkillType.D_Buf, Status.Def, TargetType.Single, IFFType.Enemy, 10f, 2));
        var run = Cast(tables, skill);
        FiveLine(run);
        var enemy = run.B.Enemies[0];
        // Factor 10 times class 2 lowers by 20: attack 15 stops at 0 instead of -5, defence 30
        // becomes 10. The buff itself still records the full -20.
        Assert.Equal(0, enemy.cur_status.Atk);
        Assert.Equal(10, enemy.cur_status.Def);
        Assert.Equal(-20, enemy.buffs[0].value);
        Assert.Equal("UI/battle/Skill_Icon/Atk_Down_Arrow", enemy.buffs[0].icon);
        Assert.Equal("Skill930", enemy.buffs[0].skill_name);
    }

    [Fact]
    public void Hp_potency_on_enemies_always_harms_on_the_party_buff_heals_and_debuff_harms()
    {
        var tables = new FakeTables();
        // The potencies act in this order, so the caster first receives the party heal and then
        // its own debuff. The first is a Buf by type, yet on an enemy it must do harm.
        var skill = tables.AddSkill(931,
            (SkillType.Buf, Status.Hp, TargetType.Every, IFFType.Enemy, 2f, 3),
            (SkillType.Buf, Status.Hp, TargetType.Every, IFFType.Party, 1f, 2),
            (SkillType.D_Buf, Status.Hp, TargetType.Single, IFFType.Self, 1f, 2));
        var run = Cast(tables, skill);
        FiveLine(run);
        var enemy = run.B.Enemies[0];
        var caster = run.B.FamiliarAtSlot(0)!;
        Assert.Equal(-100, enemy.buffs.Single().value);          // -trunc(2 x 50)
        Assert.Equal("UI/battle/Skill_Icon/Dot_Dmg", enemy.buffs[0].icon);
        // The party heal is 1 x 50; Single also proves that this familiar got no other buff.
        Assert.Equal(50, run.B.FamiliarAtSlot(1)!.buffs.Single().value);
        // The self debuff (F x s x C = -2) comes from the same skill on the same status, so it replaces the party heal.
        Assert.Equal(new[] { -2 }, caster.buffs.Select(b => b.value));
        // One pass already happened in that turn: the enemy took 100, the caster healed 50 and lost 2.
        Assert.Equal(100000 - 100, enemy.cur_status.Hp);
    }

    [Fact]
    public void Every_single_target_potency_of_one_cast_uses_the_same_drawn_enemy()
    {
        var tables = new FakeTables();
        var skill = tables.AddSkill(932,
            (SkillType.Dmg, Status.Non, TargetType.Single, IFFType.Enemy, 0f, 0),
            (SkillType.D_Buf, Status.Def, TargetType.Single, IFFType.Enemy, 1f, 3));
        // The target is drawn at random among three enemies, so one seed could match by luck;
        // twenty seeds make separate draws for the two potencies show up.
        for (int seed = 0; seed < 20; seed++)
        {
            var run = Cast(tables, skill, enemies: 3, seed: seed);
            FiveLine(run);
            var hit = run.B.Enemies.Where(e => e.cur_status.Hp < 100000).ToList();
            var debuffed = run.B.Enemies.Where(e => e.buffs.Count > 0).ToList();
            Assert.Single(hit);
            // The sole damaged enemy must also be the sole debuffed one.
            Assert.Equal(hit, debuffed);
            // Integer division gives 5000 / 120 = 41, leaving 99959.
            Assert.Equal(100000 - 5000 / 120, hit[0].cur_status.Hp);
        }
    }

    [Fact]
    public void A_single_target_potency_on_a_fallen_marked_target_does_nothing()
    {
        var tables = new FakeTables();
        var skill = tables.AddSkill(933, (SkillType.Dmg, Status.Non, TargetType.Single, IFFType.Enemy, 1f, 0));
        var run = Cast(tables, skill, enemies: 2);
        var marked = run.B.Enemies[1];
        // The mark fixes the target, so no random draw decides which enemy the skill is aimed at.
        run.B.MarkEnemy(marked);
        marked.cur_status.Hp = 0;
        marked.alive = false; // fallen, but the death check has not cleared the mark yet
        var other = run.B.Enemies[0];
        run.Draw(BattleRun.Row(0, 0, 5));
        // RunUntil reports whether the state was reached, so a turn that gets stuck on the fallen
        // target fails here too.
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.ElementSetting));
        // The potency is dropped, not passed on to the enemy still alive.
        Assert.Equal(100000, other.cur_status.Hp);
    }

    [Fact]
    public void Heals_restore_a_share_of_the_casters_maximum_and_every_damage_hits_all_living_enemies()
    {
        var tables = new FakeTables();
        var skill = tables.AddSkill(934,
            (SkillType.Dmg, Status.Non, TargetType.Every, IFFType.Enemy, 0.5f, 0),
            (SkillType.Heal, Status.Hp, TargetType.Every, IFFType.Party, 0.25f, 0));
        var run = Cast(tables, skill, enemies: 3);
        // Takes 500 of the 1000 Hp, as 120 raw points cost one Hp here, so the heal has room to
        // show.
        foreach (var f in run.B.Familiars) f.SufferDamage(500 * 120, false);
        run.Layout(Board);
        FiveLine(run);
        // The expected damage comes from the game's own formula with attack 50, defence 0 and
        // factor 0.5, so this test checks who is hit rather than the formula.
        int d = TrailBattleManager.SkillDamage(50, 0, 0.5f) / 120;
        Assert.All(run.B.Enemies, e => Assert.Equal(100000 - d, e.cur_status.Hp));
        // A quarter of the caster's 1000 maximum is 250, so each familiar ends at 750.
        Assert.All(run.B.Familiars, f => Assert.Equal(500 + 250, f.cur_status.Hp));
        Assert.Equal("Skill934", run.B.skill1_name);
    }

    [Fact]
    public void Self_aggro_moves_aggro_from_another_familiar_to_the_caster()
    {
        var tables = new FakeTables();
        var skill = tables.AddSkill(935, (SkillType.Buf, Status.Aggro, TargetType.Single, IFFType.Self, 1f, 2));
        var run = Cast(tables, skill);
        var fire = run.B.FamiliarAtSlot(1)!;
        // The skill name differs from the cast one, so the loss of this buff cannot come from a
        // skill replacing its own earlier buff.
        fire.AddBuff(Status.Aggro, 0, 5, "Other", "");
        run.B.FamiliarTarget = fire;
        FiveLine(run);
        Assert.False(fire.GetAggro());
        Assert.True(run.B.FamiliarAtSlot(0)!.GetAggro());
        // The battle's target must move along with the buff, or the two would name different
        // familiars.
        Assert.Same(run.B.FamiliarAtSlot(0), run.B.FamiliarTarget);
    }

    [Fact]
    public void Factors_stay_with_their_own_slot_when_the_skill_list_has_a_gap()
    {
        var tables = new FakeTables();
        var id = tables.AddSkill(936,
            (SkillType.Buf, Status.Atk, TargetType.Single, IFFType.Self, 1f, 1),
            (SkillType.Buf, Status.Def, TargetType.Single, IFFType.Self, 7f, 4));
        // A potency id of 0 marks an empty slot, leaving only the second potency in the list.
        tables.Skills[id].Potency_ID[0] = 0;
        var f = new TrailFamiliar_Battle();
        var sb = new Skill_Battle();
        sb.SetSkillData(f, id, tables.Skills[id], tables.GetPotencyByID);
        Assert.Single(sb.potencies);
        Assert.Equal(Status.Def, sb.potencies[0].Skill_Value);
        // The remaining potency moves to index 0 but must keep factor 7 and 4 turns from its own
        // slot, not the 1 and 1 of the emptied one.
        Assert.Equal((7f, 4), (sb.FactorOf(0), sb.TurnOf(0)));
    }
}

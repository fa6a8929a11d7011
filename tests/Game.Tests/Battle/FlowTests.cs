/*
 * Drives whole battles through BattleRun and checks the flow from a drawn line to the familiars'
 * attack, the enemies' attacks, the next round and the end. Ready builds a battle, waits until
 * tiles can be drawn and lays out a known board; PlayLine then plays a line, while Draw leaves the
 * ticking to the test so that it can watch single states. The board must be laid out again before
 * each further line that counts on known tiles. Several tests write hit points or charge a skill
 * directly to reach a situation quickly.
 */
using Game.Battle;
using GameData;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

public class FlowTests
{
    /// <summary>
    /// Three rows of six tiles. Water fills row 0 and the right half of row 1, which makes one
    /// connected group of nine.
    /// </summary>
    private static readonly string[] Water9 = ["WWWWWW", "FFFWWW", "GGGGFF"];

    /// <summary>
    /// The layout is set only after the drawing state is reached, when the board has been dealt.
    /// Without a layout argument the nine-water board is used.
    /// </summary>
    private static BattleRun Ready(BattleSetup setup, FakeTables? tables = null, params string[] layout)
    {
        var run = new BattleRun(tables ?? new FakeTables(), setup);
        run.WaitForDrawing();
        run.Layout(layout.Length > 0 ? layout : Water9);
        return run;
    }

    /// <summary>
    /// Runs along row 0 from left to right, steps to (5, 1) and comes back to (3, 1), so any first
    /// n tiles form a connected line of up to nine.
    /// </summary>
    private static (int, int)[] WaterPath(int n) =>
        new List<(int, int)>(BattleRun.Row(0, 0, 6)) { (5, 1), (4, 1), (3, 1) }.Take(n).ToArray();

    /// <summary>
    /// The line bonus is the length less 2. With attack 50 and defence 20: 5000, 5250 and 5500,
    /// each divided by 120 and cut.
    /// </summary>
    [Theory]
    [InlineData(2, 41)]
    [InlineData(3, 43)]
    [InlineData(4, 45)]
    public void Short_lines_make_one_basic_attack_at_100_105_110_percent(int length, int damage)
    {
        var run = Ready(Setups.Basic());
        var enemy = run.B.Enemies[0];
        int hp = enemy.cur_status.Hp;
        run.PlayLine(WaterPath(length));
        Assert.Equal(hp - damage, enemy.cur_status.Hp);
    }

    /// <summary>
    /// For skill lines the bonus counts from length 5, so 5 gives 0 and 9 gives 4.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(9, 4, true)]
    public void Long_lines_cast_skill_one_with_the_line_bonus_and_nine_charges_the_active_skill(int length, int bonus, bool charged)
    {
        var tables = new FakeTables();
        // A potency of 1 is added to the plain attack, so the skill hits with a factor of 2.
        var skill = tables.AddSkill(900, (SkillType.Dmg, Status.Non, TargetType.Single, IFFType.Enemy, 1f, 0));
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Water, skill1: skill)),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire)),
            Setups.Member(Setups.Familiar(3, ElementIds.Ground)),
        };
        var run = Ready(Setups.Basic(party: party), tables);
        var enemy = run.B.Enemies[0];
        int hp = enemy.cur_status.Hp;
        run.PlayLine(WaterPath(length));
        int expected = TrailBattleManager.SkillDamage(50, bonus, 1f) / 120;
        Assert.Equal(hp - expected, enemy.cur_status.Hp);
        Assert.Equal(charged, run.B.FamiliarAtSlot(0)!.isAvailable());
        // Spells the rule out in numbers, so the test does not merely compare SkillDamage with
        // itself: 10000 / 120 = 83 for five tiles, 12000 / 120 = 100 for nine.
        Assert.Equal(expected, (int)((1f + 0.05f * bonus) * 5000f * 2f) / 120);
    }

    [Fact]
    public void A_line_of_a_fallen_familiar_consumes_the_turn_without_an_attack()
    {
        var run = Ready(Setups.Basic());
        var water = run.B.FamiliarAtSlot(0)!;
        // Setting the hit points is not enough; CheckDie is what makes the familiar count as
        // fallen.
        water.cur_status.Hp = 0;
        water.CheckDie();
        var enemy = run.B.Enemies[0];
        int hp = enemy.cur_status.Hp;
        run.PlayLine(WaterPath(3));
        Assert.Equal(hp, enemy.cur_status.Hp);
        Assert.Equal(1, run.B.turn_number);
        // The fallen familiar's tiles keep coming.
        Assert.Contains(ElementIds.Water, run.Board.familiars_element);
    }

    /// <summary>
    /// The last number of each enemy is its turn counter. At 99 no enemy acts during the turns
    /// played here, so no familiar is lost and only the player's hits change anything.
    /// </summary>
    private static BattleSetup ThreeEnemies(int seed = 7)
    {
        var s = Setups.Basic(seed, rounds: [Setups.Round(1, StageType.Normal, (500, 1, 1, 99), (500, 1, 1, 99), (500, 1, 1, 99))]);
        return s;
    }

    [Fact]
    public void A_marked_enemy_takes_every_basic_attack_until_it_dies_without_a_mark_targets_vary()
    {
        var run = Ready(ThreeEnemies());
        var marked = run.B.Enemies[2];
        run.B.TouchDown(BattleHit.Enemy(2));
        Assert.Same(marked, run.B.EnemyTarget);
        for (int i = 0; i < 4; i++)
        {
            // Drawn tiles are used up and replaced, so the known board is put back before every
            // line.
            run.Layout(Water9);
            run.PlayLine(WaterPath(2));
        }
        Assert.Equal(100000 - 4 * 41, marked.cur_status.Hp);
        Assert.All(run.B.Enemies.Where(e => e != marked), e => Assert.Equal(100000, e.cur_status.Hp));

        // One hit point makes the next basic attack deadly. The mark has to be cleared with the
        // death, or later attacks would still aim at a fallen enemy.
        marked.cur_status.Hp = 1;
        run.Layout(Water9);
        run.PlayLine(WaterPath(2));
        Assert.Null(run.B.EnemyTarget);
        Assert.False(marked.isAlive());

        var hits = new HashSet<BattleObject>();
        for (int i = 0; i < 12; i++)
        {
            // Hit points are noted before each line, so an enemy that lost any during it is the
            // one attacked. Over twelve lines both living enemies must turn up.
            var before = run.B.Enemies.ToDictionary(e => e, e => e.cur_status.Hp);
            run.Layout(Water9);
            run.PlayLine(WaterPath(2));
            hits.UnionWith(run.B.Enemies.Where(e => e.cur_status.Hp != before[e]));
        }
        Assert.Equal(2, hits.Count);
        Assert.DoesNotContain(marked, hits);
    }

    [Fact]
    public void Enemies_pick_familiars_by_hit_rate()
    {
        // The rates add up to 100, so they read as percentages: 20000 picks should give about
        // 2000, 4000 and 14000. The ranges below are wide enough for chance but too narrow for
        // equal or swapped weights.
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Water), hitRate: 10),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire), hitRate: 20),
            Setups.Member(Setups.Familiar(3, ElementIds.Ground), hitRate: 70),
        };
        var run = Ready(Setups.Basic(party: party));
        var counts = new Dictionary<BattleObject, int>();
        for (int i = 0; i < 20000; i++)
        {
            var f = run.B.PickFamiliarByHitRate()!;
            counts[f] = counts.GetValueOrDefault(f) + 1;
        }
        Assert.InRange(counts[run.B.FamiliarAtSlot(0)!], 1700, 2300);
        Assert.InRange(counts[run.B.FamiliarAtSlot(1)!], 3600, 4400);
        Assert.InRange(counts[run.B.FamiliarAtSlot(2)!], 13300, 14700);

        // A fallen familiar is never picked.
        var ground = run.B.FamiliarAtSlot(2)!;
        ground.cur_status.Hp = 0;
        // The death check has to run after the hit points are set, since zero hit points alone do
        // not take a familiar out of the choice.
        run.B.CheckFamiliarsDie();
        for (int i = 0; i < 2000; i++) Assert.NotSame(ground, run.B.PickFamiliarByHitRate());
    }

    [Fact]
    public void Enemies_act_on_their_counters_one_tenth_of_a_second_apart_in_list_order()
    {
        var tables = new FakeTables();
        tables.AddMonster(501, new Basic_Status { Max_Hp = 100000, Atk = 12, Def = 0 });
        // Counters of 1, 2 and 1: the first and third enemies act every turn, the middle one every
        // second turn.
        var setup = Setups.Basic(rounds: [Setups.Round(1, StageType.Normal, (501, 1, 1, 1), (501, 1, 1, 2), (501, 1, 1, 1))]);
        var run = Ready(setup, tables);
        // The sum over the party keeps the test independent of which familiar each enemy happens
        // to pick.
        int PartyHp() => run.B.Familiars.Sum(f => f.cur_status.Hp);
        int hp0 = PartyHp();
        run.Draw(WaterPath(2));
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.EnemyAttack));
        var shots = new List<float>();
        while (run.B.battle_state == BattleState.EnemyAttack)
        {
            run.Tick();
            // Counting ticks this way needs Published to hold the events of the current tick
            // alone; a growing list would count the same shot again.
            if (run.B.events.Published.Any(e => e.Kind == BattleEventKind.Projectile)) shots.Add(run.Elapsed);
        }
        Assert.Equal(2, shots.Count);                 // first and third act; the second waits a turn
        // Two steps of 0.1 s lie between the shots, because the waiting enemy in the middle keeps
        // its place in the sequence.
        Assert.InRange(shots[1] - shots[0], 0.18f, 0.22f);
        // Attack 12 against the familiars' defence of 20: 1200 / 120 = 10 per hit. Two hits in the
        // first turn and three in the second make five.
        int dmg = 1200 / 120;
        Assert.Equal(hp0 - 2 * dmg, PartyHp());
        run.Layout(Water9);
        run.PlayLine(WaterPath(2));
        Assert.Equal(hp0 - 5 * dmg, PartyHp());       // all three on the second turn
    }

    [Fact]
    public void Aggro_draws_every_enemy_attack_until_its_hits_are_used_up()
    {
        var tables = new FakeTables();
        tables.AddMonster(501, new Basic_Status { Max_Hp = 100000, Atk = 12, Def = 0 });
        // The 3 is a number of hits to draw, not of turns, since aggro is used up by damage.
        var guard = tables.AddSkill(910, (SkillType.Buf, Status.Aggro, TargetType.Single, IFFType.Self, 0f, 3));
        // The guard has a hit rate of 1 against 100 and 100, so hits on it can hardly come from
        // the weighted choice.
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Water, skill1: guard), hitRate: 1),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire), hitRate: 100),
            Setups.Member(Setups.Familiar(3, ElementIds.Ground), hitRate: 100),
        };
        var setup = Setups.Basic(party: party, rounds: [Setups.Round(1, StageType.Normal, (501, 1, 1, 1), (501, 1, 1, 1))]);
        var run = Ready(setup, tables);
        var water = run.B.FamiliarAtSlot(0)!;
        // Five tiles cast skill one. The aggro is up before the enemies answer in the same turn,
        // and their two hits leave one of the three.
        run.PlayLine(WaterPath(5));
        Assert.Equal(1000 - 2 * 10, water.cur_status.Hp);   // both enemies hit the guard
        Assert.True(water.GetAggro());
        Assert.Same(water, run.B.FamiliarTarget);
        run.Layout(Water9);
        run.PlayLine(WaterPath(2));
        Assert.False(water.GetAggro());                     // third hit used it up
        Assert.Equal(1000 - 4 * 10, water.cur_status.Hp);   // the fourth hit was still aimed at it
        run.Layout(Water9);
        run.PlayLine(WaterPath(2));
        Assert.Null(run.B.FamiliarTarget);
        Assert.Equal(1000 - 4 * 10, water.cur_status.Hp);   // weighted again: hit rate 1 of 201 (seeded)
    }

    [Fact]
    public void Rounds_follow_with_familiars_keeping_their_state_and_clearing_the_last_wins()
    {
        var tables = new FakeTables();
        // One hit point, so a single basic attack clears a round before its enemy can act.
        tables.AddMonster(502, new Basic_Status { Max_Hp = 1, Atk = 12, Def = 0 });
        var setup = Setups.Basic(rounds:
        [
            Setups.Round(1, StageType.Normal, (502, 1, 1, 1)),
            Setups.Round(2, StageType.Boss, (502, 1, 1, 1)),
        ]);
        var run = Ready(setup, tables);
        var fire = run.B.FamiliarAtSlot(1)!;
        fire.cur_status.Hp = 0;
        fire.CheckDie();
        var water = run.B.FamiliarAtSlot(0)!;
        water.AddBuff(Status.Atk, 5, 9, "Roar", "");
        water.AvailableSkill(true);
        var first = run.B.Enemies[0];
        Assert.Equal(" Round 01", run.B.round_text);
        run.Draw(WaterPath(2));
        // Stops in the short state where the next round is being set up: the text shows the round
        // out of the total, and new enemies already stand in the list.
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.EnemySetting));
        Assert.Equal("02 / 02", run.B.round_text);
        Assert.NotSame(first, run.B.Enemies[0]);
        Assert.True(run.B.Enemies[0].boss);
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.Drawing));
        Assert.Equal(" Round 02", run.B.round_text);
        // The buff of 5 on attack 50 and the charged skill were both set in round one, so their
        // presence here shows that the familiars are carried over, not rebuilt.
        Assert.Equal(55, water.cur_status.Atk);
        Assert.True(water.isAvailable());
        run.Layout(Water9);
        bool over = false;
        // The callback comes from a timer, so it must still be silent when the scene change begins
        // and must have fired 0.55 s later.
        run.B.ChangeRewardScene = _ => over = true;
        run.Draw(WaterPath(2));
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.SceneChange));
        Assert.True(run.B.win_game);
        Assert.False(over);
        run.Run(0.55f);
        Assert.True(over);
        Assert.True(run.B.log.Won);
    }

    [Fact]
    public void Losing_the_last_familiar_in_an_enemy_phase_loses_at_once()
    {
        var tables = new FakeTables();
        // Attack 1000 against defence 20 takes 833, far more than the 10 hit points of any
        // familiar, while 100000 hit points keep the enemies from dying first.
        tables.AddMonster(503, new Basic_Status { Max_Hp = 100000, Atk = 1000, Def = 0 });
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Water), hp: 10),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire), hp: 10),
            Setups.Member(Setups.Familiar(3, ElementIds.Ground), hp: 10),
        };
        var setup = Setups.Basic(party: party, rounds:
        [
            Setups.Round(1, StageType.Normal, (503, 1, 1, 1), (503, 1, 1, 1), (503, 1, 1, 1)),
            Setups.Round(2, StageType.Normal, (503, 1, 1, 1)),
        ]);
        var run = Ready(setup, tables);
        // Several enemies may pick the same familiar in one phase, so the number of turns is not
        // fixed; ten is just a limit that ends the loop if the battle does not.
        for (int turn = 0; turn < 10 && run.B.battle_state != BattleState.SceneChange; turn++)
        {
            run.Layout(Water9);
            run.PlayLine(turn == 0 ? WaterPath(2) : BattleRun.Row(2, 0, 4));
        }
        Assert.Equal(BattleState.SceneChange, run.B.battle_state);
        Assert.False(run.B.win_game);
        Assert.Equal(0, run.B.familiars_count);
        // Round two exists in the setup but must not begin after the loss.
        Assert.Equal(1, run.B.playing_round);
    }

    [Fact]
    public void The_active_skill_fires_after_the_cut_scene_and_uses_a_full_turn()
    {
        var tables = new FakeTables();
        // Potency 3 gives a factor of 4: 5000 x 4 / 120 is cut to 166.
        var nova = tables.AddSkill(920, (SkillType.Dmg, Status.Non, TargetType.Every, IFFType.Enemy, 3f, 0));
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Water, skill2: nova)),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire)),
            Setups.Member(Setups.Familiar(3, ElementIds.Ground)),
        };
        var run = Ready(Setups.Basic(party: party), tables);
        var water = run.B.FamiliarAtSlot(0)!;
        var enemy = run.B.Enemies[0];
        run.B.TouchDown(BattleHit.Familiar(0));
        run.B.TouchUp(BattleHit.Familiar(0));
        Assert.Equal(BattleState.Drawing, run.B.battle_state);  // not charged: nothing
        // Charges the skill directly, in place of the nine-tile line that would do it in play.
        water.AvailableSkill(true);
        run.B.TouchDown(BattleHit.Familiar(0));
        run.B.TouchUp(BattleHit.Familiar(1));                    // released elsewhere: nothing
        Assert.Equal(BattleState.Drawing, run.B.battle_state);
        run.B.TouchDown(BattleHit.Familiar(0));
        run.B.TouchUp(BattleHit.Familiar(0));
        Assert.Equal(BattleState.FamiliarAttack, run.B.battle_state);
        // The charge is spent when the skill starts, not when it hits.
        Assert.False(water.isAvailable());
        Assert.True(run.B.effects.skillcut.run);
        // Brackets the moment of the hit: nothing after 2.0 s, the whole damage by 2.1 s.
        run.Run(2.0f);
        Assert.Equal(100000, enemy.cur_status.Hp);
        run.Run(0.1f);
        Assert.Equal(100000 - 5000 * 4 / 120, enemy.cur_status.Hp);
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.Drawing));
        Assert.Equal(1, run.B.turn_number);
    }

    [Fact]
    public void Pause_stops_the_state_machine_and_every_timer()
    {
        var run = Ready(Setups.Basic());
        run.Draw(WaterPath(3));
        var first = run.Board.TileAt(0, 0)!;
        // A moment of movement first, so that the pause catches the tile and the attack state
        // while something is under way.
        run.Run(0.05f);
        var at = first.position;
        run.B.SetPause(true);
        run.Run(5f);
        Assert.Equal(at, first.position);
        Assert.Equal(BattleState.FamiliarAttack, run.B.battle_state);
        run.B.SetPause(false);
        // The same battle must run on to its next drawing state, which shows that the timers were
        // held and not lost.
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.Drawing, 5f));
    }

    [Fact]
    public void More_than_ten_numbers_at_once_drop_the_excess_but_hit_points_change()
    {
        var run = Ready(Setups.Basic());
        var enemy = run.B.Enemies[0];
        // Twelve hits on as many combatants at once: no stagger between them.
        for (int i = 0; i < 12; i++)
        {
            // Hits on one combatant are normally spread out in time. Resetting before each one
            // makes all twelve numbers due at once, as if they fell on twelve combatants.
            enemy.DamageTextReset();
            enemy.SufferDamage(12000, false);
        }
        run.Run(0.01f);
        // 12000 / 120 = 100 per hit. All twelve count, although only ten numbers find a place.
        Assert.Equal(100000 - 12 * 100, enemy.cur_status.Hp);
        Assert.Equal(10, run.B.effects.damagetexts.Count(t => t.DoAnimate));
        Assert.Equal(2, run.B.effects.dropped_texts);
        // One combatant's numbers come one after another, 0.2 s apart.
        run.Run(1.1f);
        enemy.DamageTextReset();
        // No reset between these hits, so the numbers queue up: one shows at once, the second
        // after 0.2 s, and the third is still waiting when the test ends.
        for (int i = 0; i < 3; i++) enemy.SufferDamage(12000, false);
        run.Run(0.01f);
        Assert.Equal(1, run.B.effects.damagetexts.Count(t => t.DoAnimate));
        run.Run(0.2f);
        Assert.Equal(2, run.B.effects.damagetexts.Count(t => t.DoAnimate));
    }
}

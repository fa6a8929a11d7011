/*
 * Plays battles with a simulated player, then runs their records through BattleReplay and compares
 * events, result and random draws. PlayLive feeds frames and touches to a battle and returns its
 * record and trace; Replay runs a record with the same rounds, party and tables. Setup also
 * registers the skills in the tables it is given, so one FakeTables object must serve both the
 * live battle and the replay. Further tests check the record's text form and that altered records
 * are refused with the right fault.
 */
using Game.Battle;
using GameData;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

/// <summary>
/// Battles played as a player would (uneven frames, pauses to think, abandoned taps, taken-back tiles)
/// and replayed headless from their record: every event and the end state must be the same.
/// </summary>
public class ReplayTests
{
    /// <summary>Frame lengths the live runs cycle through: fast and slow displays, a hitch.</summary>
    private static readonly float[] Frames = [1f / 144f, 1f / 30f, 1f / 60f, 0.05f, 1f / 90f, 0.11f];

    /// <summary>
    /// HandLines only draws. Targeting also marks enemies, and ActiveSkills uses a skill whenever
    /// one is charged. Auto leaves the drawing to the game, and AutoThenHand switches that off once
    /// three actions are recorded.
    /// </summary>
    public enum Style { HandLines, Targeting, ActiveSkills, Auto, AutoThenHand }

    /// <summary>
    /// The weaker monster fills the early rounds and the stronger one ends the battle, so a record
    /// covers several rounds without growing long.
    /// </summary>
    private static FakeTables Tables()
    {
        var t = new FakeTables();
        t.AddMonster(504, new Basic_Status { Max_Hp = 900, Atk = 40, Def = 5 });
        t.AddMonster(505, new Basic_Status { Max_Hp = 2500, Atk = 60, Def = 10 });
        return t;
    }

    /// <summary>
    /// The counters of 2 and 3 give the party turns without an answer, and enemies that act at
    /// different times put more kinds of events into the trace.
    /// </summary>
    private static readonly Stage_Data[] Rounds =
    [
        Setups.Round(1, StageType.Normal, (504, 1, 1, 2), (504, 1, 1, 3), (504, 1, 1, 2)),
        Setups.Round(2, StageType.Named, (504, 1, 1, 2), (505, 1, 1, 3)),
        Setups.Round(3, StageType.Boss, (505, 1, 1, 2)),
    ];

    /// <summary>Two water familiars make long water lines, so active skills get charged.</summary>
    private static BattleSetup Setup(int seed, FakeTables tables)
    {
        uint dmg = tables.AddSkill(900, (SkillType.Dmg, Status.Hp, TargetType.Every, IFFType.Enemy, 0.5f, 0));
        // One skill with two effects, a heal and an attack buff for two turns, so the replay has
        // to repeat both from a single recorded action.
        uint heal = tables.AddSkill(901, (SkillType.Heal, Status.Hp, TargetType.Every, IFFType.Party, 0.3f, 0),
            (SkillType.Buf, Status.Atk, TargetType.Every, IFFType.Party, 2f, 2));
        return Setups.Basic(seed, rounds: Rounds, party:
        [
            Setups.Member(Setups.Familiar(1, ElementIds.Water, skill1: dmg, skill2: heal), hp: 2000, atk: 60),
            Setups.Member(Setups.Familiar(2, ElementIds.Water, skill1: dmg, skill2: dmg), hp: 1500, atk: 70),
            Setups.Member(Setups.Familiar(3, ElementIds.Fire, skill1: dmg, skill2: dmg), hp: 1800, atk: 50, hitRate: 30),
        ]);
    }

    /// <summary>A live battle: what it showed and what it recorded.</summary>
    private sealed record Live(BattleRecord Record, List<string> Trace, TrailBattleManager Battle, int Skills, int Marks, int AutoLines);

    private static Live PlayLive(BattleSetup setup, FakeTables tables, Style style)
    {
        // Writes into the caller's setup. The replay is not affected, as it is given only the
        // rounds and the party from it.
        setup.Auto = style is Style.Auto or Style.AutoThenHand;
        var b = new TrailBattleManager(setup, tables);
        // Attached before Start, so that the events of the opening are in the trace too.
        var trace = BattleTrace.Attach(b);
        b.Start();
        var search = new TrailPathSearch();
        // frame picks the next frame length, think counts the frames spent waiting, and turn
        // counts the player's moves and varies the pauses, marks and line lengths without any
        // randomness.
        int frame = 0, think = 0, turn = 0;
        // The limit on frames turns a battle that never ends into a failed assertion instead of a
        // hanging test.
        for (int guard = 0; guard < 200_000 && !b.finished; guard++)
        {
            b.Advance(Frames[frame++ % Frames.Length]);
            // Auto for a few lines, then off (mid-line, even) and on by hand.
            if (style == Style.AutoThenHand && b.auto_drawing && b.log.Actions.Count >= 3) b.SetAuto(false);
            // Checks the auto player as well: when auto is switched off in the middle of a line,
            // that line may still be under way, and a hand line must not start on top of it.
            bool waiting = b.battle_state == BattleState.Drawing && b.trail_manager.line_count == 0 && !b.auto_manager.drawing_line;
            if (!waiting || b.auto_drawing) continue;
            // The player looks at the board for a while; nothing may change meanwhile.
            if (++think < 4 + turn % 5) continue;
            // The pause ends on the fourth waiting frame when turn is 0 and on the eighth when it
            // is 4. Its length must leave no mark in the record or the events.
            think = 0;
            turn++;

            var charged = b.Familiars.Find(f => f.isAlive() && f.isAvailable());
            if (style == Style.ActiveSkills && charged is not null)
            {
                b.TouchDown(BattleHit.Familiar(charged.slot));
                b.TouchUp(BattleHit.Familiar(charged.slot));
                // The skill takes the whole turn, so the line has to wait for the next drawing
                // state.
                continue;
            }
            // Marks the last living enemy on turns 1, 4, 7 and so on. Marking does not end the
            // turn, so the line below is still drawn.
            if (style == Style.Targeting && turn % 3 == 1 && b.Enemies.FindLast(e => e.isAlive()) is { } enemy)
                b.TouchDown(BattleHit.Enemy(enemy.slot));

            int best = search.Search(b.trail_manager.GetElementsSet());
            Assert.True(best >= 2, "a settled board always holds a line");
            // Hand players draw shorter lines too; the skill run draws the longest to charge skills.
            int length = style == Style.ActiveSkills ? best : Math.Max(2, Math.Min(best, 2 + turn % 4));
            // By hand the length goes 3, 4, 5, 2 as turn rises from 1, cut to the best line there
            // is.
            var cells = new (int, int)[length];
            // The first tiles of the longest line are themselves a connected line of one element,
            // so a shorter length stays legal.
            for (int i = 0; i < length; i++) cells[i] = search.BestCell(i);

            // An abandoned tap first, then the line with one tile taken back and drawn again.
            b.TouchDown(BattleHit.Tile(cells[0].Item1, cells[0].Item2));
            // Releasing on a single tile must give no action: a line needs two.
            b.TouchUp(BattleHit.Tile(cells[0].Item1, cells[0].Item2));
            b.TouchDown(BattleHit.Tile(cells[0].Item1, cells[0].Item2));
            for (int i = 1; i < length; i++)
            {
                b.TouchHeld(BattleHit.Tile(cells[i].Item1, cells[i].Item2));
                if (i == 1 && length > 2)
                {
                    // Moving back onto the previous tile takes the last one off again. A line of
                    // four is therefore touched as 0, 1, 2, 1, 2, 3 and must be recorded as 0, 1,
                    // 2, 3.
                    b.TouchHeld(BattleHit.Tile(cells[2].Item1, cells[2].Item2));
                    b.TouchHeld(BattleHit.Tile(cells[1].Item1, cells[1].Item2));
                }
            }
            b.TouchUp(BattleHit.Tile(cells[^1].Item1, cells[^1].Item2));
            // An accepted line starts the attack at once, so a refused one is caught here and not
            // as a puzzling difference later.
            Assert.Equal(BattleState.FamiliarAttack, b.battle_state);
        }
        Assert.True(b.finished, "the live battle never ended");
        trace.Finish();
        var actions = b.log.Actions;
        // Counted so that a test can tell whether its style really did what it is there for.
        return new Live(b.log.Record, trace.Entries, b,
            actions.Count(a => a.Kind == BattleActionKind.Skill),
            actions.Count(a => a.Kind == BattleActionKind.Mark),
            actions.Count(a => a.Kind == BattleActionKind.AutoLine));
    }

    /// <summary>
    /// The seed comes from the record; rounds, party and tables come from the caller, as they would
    /// on a server that does not take them from the player. The callback attaches the trace while
    /// the replay is being set up, so trace is set once Run returns.
    /// </summary>
    private static (BattleReplay.Result Result, List<string> Trace) Replay(BattleRecord record, BattleSetup setup, FakeTables tables)
    {
        BattleTrace? trace = null;
        var result = BattleReplay.Run(record, setup.Rounds, setup.Party, tables, b => trace = BattleTrace.Attach(b));
        trace!.Finish();
        return (result, trace.Entries);
    }

    [Theory]
    [InlineData(Style.HandLines, 101)]
    [InlineData(Style.HandLines, 102)]
    [InlineData(Style.Targeting, 103)]
    [InlineData(Style.ActiveSkills, 104)]
    [InlineData(Style.ActiveSkills, 105)]
    [InlineData(Style.Auto, 106)]
    [InlineData(Style.AutoThenHand, 107)]
    public void A_recorded_battle_replays_to_the_same_events_and_end(Style style, int seed)
    {
        var tables = Tables();
        var setup = Setup(seed, tables);
        var live = PlayLive(setup, tables, style);
        // A style that never did its special thing would pass the comparison without testing it,
        // so that counts as a failure.
        switch (style)
        {
            case Style.Targeting: Assert.True(live.Marks > 0, "no enemy was marked"); break;
            case Style.ActiveSkills: Assert.True(live.Skills > 0, "no active skill was charged and used"); break;
            case Style.Auto or Style.AutoThenHand: Assert.True(live.AutoLines > 0, "no line was drawn automatically"); break;
        }

        // Through its text, as it travels to the server.
        Assert.True(BattleRecord.TryParse(live.Record.ToText(), out var record, out var error), error);
        // Replays the record parsed back from text, not the object in memory, so anything the text
        // loses shows up as a difference.
        var (result, trace) = Replay(record, setup, tables);
        Assert.True(result.Valid, $"{result.Fault} {result.Detail}");
        Assert.Equal(live.Battle.win_game, result.Won);
        Assert.Equal(live.Record.Actions.Count, result.ActionsApplied);
        Assert.Equal(live.Trace, trace);
        // The same number of random draws catches a battle that took another path without showing
        // it in any event.
        Assert.Equal(live.Battle.random.Draws, result.Battle.random.Draws);
    }

    [Fact]
    public void A_record_keeps_its_seed_team_and_actions_through_its_text()
    {
        var record = new BattleRecord { Seed = -12345 };
        record.Team.Add(new RecordedMember(4, 10008, 12, 345, 2000, 61, 20, 10));
        record.Team.Add(new RecordedMember(9, 10068, 30, 0, 5100, 170, 44, 30));
        // A tile is written as one letter, column + 6 x row counted from a: (1, 1) is 7 and
        // becomes h, (5, 2) is 17 and becomes r.
        record.Actions.Add(BattleAction.Line([(0, 0), (1, 0), (1, 1)]));
        record.Actions.Add(BattleAction.Mark(2));
        record.Actions.Add(BattleAction.Skill(1));
        record.Actions.Add(BattleAction.Line([(5, 2), (4, 2)], auto: true));
        var text = record.ToText();
        // Four parts split by bars: version, seed, team and actions. A hand line starts with L, an
        // automatic one with A, a mark with M and a skill with S.
        Assert.Equal("1|-12345|4,10008,12,345,2000,61,20,10;9,10068,30,0,5100,170,44,30|Labh M2 S1 Arq", text);
        Assert.True(BattleRecord.TryParse(text, out var back, out var error), error);
        Assert.Equal(record.Seed, back.Seed);
        Assert.Equal(record.Team, back.Team);
        Assert.Equal(record.Actions, back.Actions);
    }

    /// <summary>
    /// Each text breaks one rule and is otherwise well formed, so the reason can only come from
    /// that rule. The board has 18 tiles, a to r: z lies outside it, and a to s names nineteen. The
    /// short team member has seven numbers instead of eight.
    /// </summary>
    [Theory]
    [InlineData(null, "empty record")]
    [InlineData("2|1|1,1,1,0,1,1,1,1|Lab", "unknown record version 2")]
    [InlineData("1|x|1,1,1,0,1,1,1,1|Lab", "bad seed")]
    [InlineData("1|1|1,1,1,0,1,1,1|Lab", "bad team member")]
    [InlineData("1|1|1,1,1,0,1,1,1,1;1,1,1,0,1,1,1,1;1,1,1,0,1,1,1,1;1,1,1,0,1,1,1,1|Lab", "a team has one to three members")]
    [InlineData("1|1|1,1,1,0,1,1,1,1|Lab Lzz", "bad action Lzz")]
    [InlineData("1|1|1,1,1,0,1,1,1,1|S12", "bad action S12")]
    [InlineData("1|1|1,1,1,0,1,1,1,1|Labcdefghijklmnopqrs", "bad action Labcdefghijklmnopqrs")]
    [InlineData("1|1|-1,1,1,0,1,1,1,1|", "bad team member")]
    [InlineData("1|1|1,1,1,0,1,1,1,1", "record needs four parts")]
    public void A_malformed_record_is_refused_with_its_reason(string? text, string reason)
    {
        Assert.False(BattleRecord.TryParse(text, out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_record_longer_than_any_battle_is_refused_before_it_is_replayed()
    {
        // Every single action is well formed, so only their count, one above the limit, can be the
        // cause.
        var text = "1|1|1,1,1,0,1,1,1,1|" + string.Join(" ", Enumerable.Repeat("Lab", BattleRecord.MaxActions + 1));
        Assert.False(BattleRecord.TryParse(text, out _, out var error));
        Assert.Equal("too many actions", error);
    }

    /// <summary>
    /// Ways to alter an honest record. The first four replace the first line; the others add an
    /// action or remove one.
    /// </summary>
    public enum Forgery { TwoElements, NotAdjacent, TileTwice, OneTile, ActionAfterEnd, UnchargedSkill, NoEnemyThere, Unfinished }

    [Theory]
    [InlineData(Forgery.TwoElements, BattleReplay.Fault.IllegalLine)]
    [InlineData(Forgery.NotAdjacent, BattleReplay.Fault.IllegalLine)]
    [InlineData(Forgery.TileTwice, BattleReplay.Fault.IllegalLine)]
    [InlineData(Forgery.OneTile, BattleReplay.Fault.IllegalLine)]
    [InlineData(Forgery.ActionAfterEnd, BattleReplay.Fault.ActionAfterEnd)]
    [InlineData(Forgery.UnchargedSkill, BattleReplay.Fault.IllegalSkill)]
    [InlineData(Forgery.NoEnemyThere, BattleReplay.Fault.IllegalMark)]
    [InlineData(Forgery.Unfinished, BattleReplay.Fault.Unfinished)]
    public void A_record_the_rules_refuse_does_not_replay(Forgery forgery, BattleReplay.Fault fault)
    {
        var tables = Tables();
        var setup = Setup(201, tables);
        // Hand lines only, so the first action is certain to be a line and can be replaced by a
        // forged one.
        var honest = PlayLive(setup, tables, Style.HandLines).Record;
        // The untouched record must replay first; otherwise a refusal below would say nothing
        // about the forgery.
        Assert.True(BattleReplay.Run(honest, setup.Rounds, setup.Party, tables).Valid);

        // The board the first line is drawn on, from a replay stopped before it.
        var probe = new TrailBattleManager(new BattleSetup { Seed = honest.Seed, Rounds = setup.Rounds, Party = setup.Party }, tables);
        probe.Start();
        while (probe.battle_state != BattleState.Drawing) probe.Tick();
        // Only usable once the probe has reached the drawing state and every cell holds a tile.
        byte At(int c, int r) => probe.trail_manager.TileAt(c, r)!.element;
        (int, int)? Find(Func<int, int, bool> ok)
        {
            for (int c = 0; c < 6; c++)
                for (int r = 0; r < 3; r++)
                    if (ok(c, r)) return (c, r);
            return null;
        }

        // Filled with copies of the entries, so the changes below leave the honest record as it
        // is.
        var forged = new BattleRecord { Seed = honest.Seed };
        forged.Team.AddRange(honest.Team);
        forged.Actions.AddRange(honest.Actions);
        switch (forgery)
        {
            case Forgery.TwoElements:
            {
                // Neighbours of different elements, so the line breaks only the rule of one
                // element. Where no such pair exists the test fails instead of checking nothing.
                var (c, r) = Find((c, r) => c < 5 && At(c, r) != At(c + 1, r)) ?? throw new Xunit.Sdk.XunitException("no mixed pair");
                forged.Actions[0] = BattleAction.Line([(c, r), (c + 1, r)]);
                break;
            }
            case Forgery.NotAdjacent:
            {
                // The same element two columns apart: the gap is the only thing wrong. c stays
                // below 4 so that c + 2 remains on the board.
                var (c, r) = Find((c, r) => c < 4 && At(c, r) == At(c + 2, r)) ?? throw new Xunit.Sdk.XunitException("no gapped pair");
                forged.Actions[0] = BattleAction.Line([(c, r), (c + 2, r)]);
                break;
            }
            case Forgery.TileTwice:
            {
                var (c, r) = Find((c, r) => c < 5 && At(c, r) == At(c + 1, r)) ?? throw new Xunit.Sdk.XunitException("no pair");
                // Goes one tile to the right and back to the first. Each step is legal by itself;
                // only the repeated tile is not.
                forged.Actions[0] = BattleAction.Line([(c, r), (c + 1, r), (c, r)]);
                break;
            }
            case Forgery.OneTile: forged.Actions[0] = BattleAction.Line([(0, 0)]); break;
            case Forgery.ActionAfterEnd: forged.Actions.Add(honest.Actions[^1]); break;
            // Placed first, when no familiar has had a chance to charge.
            case Forgery.UnchargedSkill: forged.Actions.Insert(0, BattleAction.Skill(0)); break;
            // Round one has three enemies, in slots 0 to 2, so slot 7 is empty.
            case Forgery.NoEnemyThere: forged.Actions.Insert(0, BattleAction.Mark(7)); break;
            // Without its last action the battle cannot reach its end, although every action left
            // is legal.
            case Forgery.Unfinished: forged.Actions.RemoveAt(forged.Actions.Count - 1); break;
        }
        var result = BattleReplay.Run(forged, setup.Rounds, setup.Party, tables);
        Assert.False(result.Valid);
        // The exact fault matters: a record refused for some other reason would hide a rule that
        // is no longer checked.
        Assert.Equal(fault, result.Fault);
    }

    [Fact]
    public void Another_seed_deals_other_boards_so_the_same_lines_do_not_replay()
    {
        var tables = Tables();
        var setup = Setup(301, tables);
        var honest = PlayLive(setup, tables, Style.HandLines).Record;
        // Only the seed differs. Which rule the old lines break first depends on the new boards,
        // so the test asks just for a refusal; with a fixed seed of 301 the outcome is the same on
        // every run.
        var forged = new BattleRecord { Seed = honest.Seed + 1 };
        forged.Team.AddRange(honest.Team);
        forged.Actions.AddRange(honest.Actions);
        Assert.False(BattleReplay.Run(forged, setup.Rounds, setup.Party, tables).Valid);
    }
}

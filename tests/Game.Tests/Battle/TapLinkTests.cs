/*
 * Checks tap linking, the board cursor and the skill and mark keys by feeding input to a battle
 * run on fake tables and reading back what it recorded. Start gives each board test a run with a
 * known layout and a list that keeps filling with refusals as the test goes on. Two theories share
 * the Taps table, one through touches and one through the cursor, so both inputs are held to the
 * same outcomes. Tests that compare a record read the battle's action log as text, such as
 * "L:0,0;1,0" for a line, "S1" for a skill and "M0" for a mark.
 */
using Game.Battle;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

/// <summary>Lines by taps and by the board cursor, skills and marks by key: the rules' side, on small tables.</summary>
public sealed class TapLinkTests
{
    private static (BattleRun Run, List<TouchRefusal> Refusals) Start(string layout)
    {
        var run = new BattleRun(new FakeTables(), Setups.Basic());
        run.B.TapToLink = true;
        var refusals = new List<TouchRefusal>();
        // Set before the run advances, so refusals from the first step on are caught. The list is
        // captured, so the caller sees later refusals in the list it was handed.
        run.B.events.Listener = step =>
        {
            foreach (var e in step) if (e.Kind == BattleEventKind.Refused) refusals.Add((TouchRefusal)e.Value);
        };
        run.WaitForDrawing();
        // Rows are split at '/', the first being row 0, so in "WWFFNN/FWWFNG/NFWGFN" cell 2,1 is
        // the W in the second row.
        run.Layout(layout.Split('/'));
        run.Tick();
        return (run, refusals);
    }

    /// <summary>
    /// Reads "column,row" pairs parted by spaces. The column must be a single digit, because the
    /// row is read from the third character on.
    /// </summary>
    private static (int, int)[] Cells(string path) =>
        path.Split(' ').Select(p => (int.Parse(p[..1]), int.Parse(p[2..]))).ToArray();

    private static string Actions(TrailBattleManager b) => string.Join(" ", b.log.Actions.Select(a => BattleActionText.Of(a)));

    /// <summary>
    /// Tapping the last tile again ends the line; tapping the one before it takes a step back. In
    /// the second row 1,0 after 1,1 drops 1,1, and the next 1,0 closes a line of two. A refused tap
    /// leaves the line as it was: in the last row 3,0 and 2,0 are turned down, yet 1,1 still joins
    /// 1,0.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Taps => new()
    {
        // layout, cells tapped in order, the record, the refusals said, tiles still held in an open line
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 1,0 1,1 2,1 2,1", "L:0,0;1,0;1,1;2,1", "", 0 },
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 1,0 1,1 1,0 1,0", "L:0,0;1,0", "", 0 },
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 3,0", "", "NotNeighbour", 1 },
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 0,1", "", "OneColour", 1 },
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 0,0", "", "TooShort", 0 },
        { "WWFFNN/WWFFNG/NFWGFN", "0,0 1,0 1,1 0,1 0,0 0,1", "L:0,0;1,0;1,1;0,1", "InLine", 0 },
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 1,0 3,0 2,0 1,1 1,1", "L:0,0;1,0;1,1", "NotNeighbour OneColour", 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Taps_build_a_line_by_the_board_rules_and_say_why_a_tap_is_not_taken(string layout, string taps, string record, string refused, int open)
    {
        var (run, refusals) = Start(layout);
        foreach (var (c, r) in Cells(taps))
        {
            // A click as the window gives it: press and release on the tile.
            run.B.TouchDown(BattleHit.Tile(c, r));
            run.B.TouchUp(BattleHit.Tile(c, r));
        }
        run.Tick();
        Assert.Equal(record, Actions(run.B));
        Assert.Equal(refused, string.Join(" ", refusals));
        Assert.Equal(open, run.B.lasttarget.Count);
        Assert.Equal(open > 0, run.B.tapping);
        // Only a recorded line moves the battle on to the attack; an open or refused one leaves it
        // drawing.
        Assert.Equal(record.Length > 0 ? BattleState.FamiliarAttack : BattleState.Drawing, run.B.battle_state);
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void The_cursor_keys_link_as_the_same_taps_do(string layout, string taps, string record, string refused, int open)
    {
        var (run, refusals) = Start(layout);
        foreach (var (c, r) in Cells(taps))
        {
            // MoveCursor takes steps, not a cell, so the distance from the present position is
            // passed. A repeated cell gives a move of zero and a second tap on the same tile.
            run.B.MoveCursor(c - run.B.cursor_column, r - run.B.cursor_row);
            run.B.CursorTap();
        }
        run.Tick();
        Assert.Equal(record, Actions(run.B));
        Assert.Equal(refused, string.Join(" ", refusals));
        Assert.Equal(open, run.B.lasttarget.Count);
    }

    [Fact]
    public void A_press_that_drags_still_draws_a_whole_line_with_taps_on()
    {
        var (run, refusals) = Start("WWFFNN/FWWFNG/NFWGFN");
        run.Draw((0, 0), (1, 0), (1, 1));
        Assert.Equal("L:0,0;1,0;1,1", Actions(run.B));
        Assert.False(run.B.tapping);
        Assert.Empty(refusals);
    }

    [Fact]
    public void Without_taps_a_click_on_one_tile_is_refused_as_too_short()
    {
        var (run, refusals) = Start("WWFFNN/FWWFNG/NFWGFN");
        // With taps on, this click would leave a one-tile line open; with them off, the release
        // ends it.
        run.B.TapToLink = false;
        run.B.TouchDown(BattleHit.Tile(0, 0));
        run.B.TouchUp(BattleHit.Tile(0, 0));
        run.Tick();
        Assert.Equal([TouchRefusal.TooShort], refusals);
        Assert.Empty(run.B.lasttarget);
    }

    /// <summary>
    /// The board is 6 by 3 and the cursor starts at 0,0, so 9 steps right stop at column 5 and 7
    /// down at row 2.
    /// </summary>
    [Theory]
    [InlineData(-3, -3, 0, 0)]
    [InlineData(9, 1, 5, 1)]
    [InlineData(2, 7, 2, 2)]
    public void The_cursor_stops_at_the_board_edges(int dc, int dr, int column, int row)
    {
        var (run, _) = Start("WWFFNN/FWWFNG/NFWGFN");
        run.B.MoveCursor(dc, dr);
        Assert.Equal((column, row), (run.B.cursor_column, run.B.cursor_row));
    }

    [Fact]
    public void Dropping_an_open_line_frees_its_tiles_and_logs_nothing()
    {
        var (run, _) = Start("WWFFNN/FWWFNG/NFWGFN");
        run.B.TapTile(BattleHit.Tile(0, 0));
        run.B.TapTile(BattleHit.Tile(1, 0));
        Assert.True(run.B.DropLine());
        // The second call returns false because no line is left to drop.
        Assert.False(run.B.DropLine());
        Assert.Empty(run.B.lasttarget);
        Assert.DoesNotContain(run.B.trail_manager.Tiles, t => t.trail_on);
        Assert.Empty(run.B.log.Actions);
        Assert.False(run.B.tapping);
    }

    [Theory]
    [InlineData(true, "S1", "")]
    [InlineData(false, "", "SkillNotReady")]
    public void A_skill_key_casts_a_charged_skill_as_a_touch_on_the_portrait_does(bool charged, string record, string refused)
    {
        var (run, refusals) = Start("WWFFNN/FWWFNG/NFWGFN");
        // An open tap line is dropped by the cast, never left lit.
        run.B.TapTile(BattleHit.Tile(0, 0));
        run.B.FamiliarAtSlot(1)!.AvailableSkill(charged);
        run.B.SkillKey(1);
        run.Tick();
        Assert.Equal(record, Actions(run.B));
        Assert.Equal(refused, string.Join(" ", refusals));
        if (charged)
        {
            Assert.Empty(run.B.lasttarget);
            Assert.DoesNotContain(run.B.trail_manager.Tiles, t => t.trail_on);
            // The same cast by touch logs the same action.
            var (byTouch, _) = Start("WWFFNN/FWWFNG/NFWGFN");
            // This run never opened a line, so equal logs also show that the dropped line left no
            // trace in the record.
            byTouch.B.FamiliarAtSlot(1)!.AvailableSkill(true);
            byTouch.B.TouchDown(BattleHit.Familiar(1));
            byTouch.B.TouchUp(BattleHit.Familiar(1));
            Assert.Equal(Actions(byTouch.B), Actions(run.B));
        }
    }

    [Fact]
    public void The_mark_key_walks_the_living_enemies_by_slot_and_round_the_end()
    {
        var tables = new FakeTables();
        var run = new BattleRun(tables, Setups.Basic(rounds: [Setups.Round(1, GameData.StageType.Normal, (500, 1, 1, 99), (500, 1, 1, 99), (500, 1, 1, 99))]));
        run.WaitForDrawing();
        // All three enemies must have appeared before one is put out.
        Assert.True(run.RunUntil(() => run.B.Enemies.TrueForAll(e => e.appear)));
        // With slot 1 dead, the marks go 0, then past it to 2, then round to 0.
        run.B.EnemyAtSlot(1)!.alive = false;
        var marks = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            run.B.MarkNextEnemy();
            marks.Add(run.B.EnemyTarget!.slot);
        }
        Assert.Equal([0, 2, 0], marks);
        Assert.Equal("M0 M2 M0", Actions(run.B));
    }
}

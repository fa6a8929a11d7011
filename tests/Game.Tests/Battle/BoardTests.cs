/*
 * Tests the tile board by the rules alone: dealing, linking, taking back, spending, refilling and
 * dealing a dead board again. Most tests call Ready, which runs a battle to its drawing state and
 * then puts a known layout on the board, after which touches are sent by cell. Tiles are compared
 * by reference, so a tile that moved can be told from a new one of the same element. Waiting times
 * are measured with the run's own count of ticks.
 */
using System.Numerics;
using Game.Battle;
using GameData;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

public class BoardTests
{
    /// <summary>
    /// The first deal has to settle before the layout is placed, because touches are meant for the
    /// drawing state.
    /// </summary>
    private static BattleRun Ready(string[] layout, BattleSetup? setup = null)
    {
        var run = new BattleRun(new FakeTables(), setup ?? Setups.Basic());
        run.WaitForDrawing();
        run.Layout(layout);
        return run;
    }

    /// <summary>
    /// Water fills columns 0 to 3 of the top row, with fire below its first two tiles. The middle
    /// row has three ground tiles at columns 2 to 4.
    /// </summary>
    private static readonly string[] Stripes = ["WWWWFF", "FFGGGW", "GGWWWW"];

    [Fact]
    public void First_deal_uses_only_party_elements_and_settles_before_drawing()
    {
        var run = new BattleRun(new FakeTables(), Setups.Basic());
        // Six columns by three rows. At this point no tick has run, so the tiles are dealt but
        // still on their way.
        Assert.Equal(18, run.Board.Tiles.Count);
        Assert.True(run.Board.elementSetting);
        run.WaitForDrawing();
        foreach (var set in run.Board.setting_elements)
        {
            Assert.NotNull(set.element);
            Assert.Contains(set.element!.element, new byte[] { ElementIds.Water, ElementIds.Fire, ElementIds.Ground });
            Assert.Equal(set.pos, set.element.position);
        }
        // Cells lie 113.4 apart and y falls as the row grows, so column 2 of row 1 rests at
        // (226.8, -113.4).
        Assert.Equal(new Vector2(113.4f * 2, -113.4f), run.Board.setting_elements[2, 1].pos);
    }

    [Fact]
    public void Two_familiars_of_one_element_fill_the_board_at_twice_the_rate()
    {
        var party = new[]
        {
            Setups.Member(Setups.Familiar(1, ElementIds.Fire)),
            Setups.Member(Setups.Familiar(2, ElementIds.Fire)),
            Setups.Member(Setups.Familiar(3, ElementIds.Wind)),
        };
        int fire = 0, wind = 0;
        // 200 boards of 18 tiles make 3600 tiles, of which about 2400 should be fire and 1200
        // wind. The seeds are fixed, so the result does not change between runs, and the exact
        // total also proves that no third element was dealt.
        for (int seed = 0; seed < 200; seed++)
        {
            var run = new BattleRun(new FakeTables(), Setups.Basic(seed, party));
            foreach (var t in run.Board.Tiles)
                if (t.element == ElementIds.Fire) fire++; else if (t.element == ElementIds.Wind) wind++;
        }
        Assert.Equal(3600, fire + wind);
        // The band allows roughly 2337 to 2457 fire tiles.
        Assert.InRange(fire / (double)wind, 1.85, 2.15);
    }

    [Fact]
    public void Line_appends_neighbours_of_the_same_element_and_refuses_diagonals_others_and_repeats()
    {
        var run = Ready(Stripes);
        var b = run.B;
        b.TouchDown(BattleHit.Tile(0, 0));
        b.TouchHeld(BattleHit.Tile(1, 1));   // diagonal neighbour (fire anyway) - refused
        b.TouchHeld(BattleHit.Tile(0, 1));   // fire below - other element
        b.TouchHeld(BattleHit.Tile(1, 0));
        b.TouchHeld(BattleHit.Tile(3, 0));   // water but two columns away
        b.TouchHeld(BattleHit.Tile(2, 0));
        b.TouchHeld(BattleHit.Tile(0, 0));   // already in the line, not second-to-last: nothing
        // Of the seven touches only (0,0), (1,0) and (2,0) were accepted. Each refused touch
        // leaves the end of the line where it was, so the next one is judged from the last
        // accepted tile.
        Assert.Equal(3, b.trailcount);
        Assert.Equal(3, b.lasttarget.Count);
        Assert.Equal(4, b.drawing_line.Count); // two starting points plus two links
        Assert.All(b.lasttarget, t => Assert.True(t.trail_on && t.effected && t.scale == TrailElement.LinkedScale));
        // The sounds are read after a tick. Three of them means one for each tile taken, the first
        // touch included, and none for a refused one.
        run.Tick();
        Assert.Equal(3, run.B.events.Published.Count(e => e.Kind == BattleEventKind.Sound && e.Name == "Element_Link_FX"));
    }

    [Fact]
    public void Touching_the_second_to_last_tile_takes_back_one_step()
    {
        var run = Ready(Stripes);
        var b = run.B;
        b.TouchDown(BattleHit.Tile(0, 0));
        b.TouchHeld(BattleHit.Tile(1, 0));
        b.TouchHeld(BattleHit.Tile(2, 0));
        // The reference is kept because the tile is about to leave lasttarget, and its flags must
        // be checked after that.
        var third = b.lasttarget[2];
        b.TouchHeld(BattleHit.Tile(1, 0));
        Assert.Equal(2, b.trailcount);
        Assert.False(third.trail_on);
        Assert.Equal(TrailElement.RestScale, third.scale);
        Assert.Equal(3, b.drawing_line.Count);
        // With two tiles in the line, (0,0) is the second-to-last, so this touch removes (1,0) and
        // leaves one tile.
        b.TouchHeld(BattleHit.Tile(0, 0));
        b.TouchHeld(BattleHit.Tile(0, 0)); // a single tile has no second-to-last
        Assert.Equal(1, b.trailcount);
        b.TouchHeld(BattleHit.Tile(1, 0));
        b.TouchHeld(BattleHit.Tile(2, 0));
        b.TouchHeld(BattleHit.Tile(3, 0));
        b.TouchUp(BattleHit.Tile(3, 0));
        Assert.Equal(BattleState.FamiliarAttack, b.battle_state);
        Assert.Equal(4, b.trail_manager.line_count);
    }

    [Fact]
    public void A_single_tile_is_abandoned_and_costs_no_turn()
    {
        var run = Ready(Stripes);
        // Held so that the later check can tell that the very same tile is still in its cell, not
        // spent and replaced by another.
        var tile = run.Board.TileAt(5, 1)!;
        run.Draw((5, 1));
        Assert.Equal(BattleState.Drawing, run.B.battle_state);
        Assert.Equal(0, run.B.action_count);
        Assert.False(tile.trail_on);
        Assert.Equal(TrailElement.RestScale, tile.scale);
        Assert.False(tile.effected);
        Assert.Empty(run.B.drawing_line);
        Assert.Same(tile, run.Board.TileAt(5, 1));
        // Two seconds without a state change rule out a turn that starts late.
        run.Run(2f);
        Assert.Equal(BattleState.Drawing, run.B.battle_state);
    }

    [Fact]
    public void Refill_closes_survivors_to_the_left_in_order_and_deals_new_tiles_on_the_right()
    {
        var run = Ready(Stripes);
        // Holds the tiles themselves, since element values alone could not show which survivor
        // went where.
        var before = new TrailElement[6, 3];
        for (int c = 0; c < 6; c++) for (int r = 0; r < 3; r++) before[c, r] = run.Board.TileAt(c, r)!;
        // Ground line: (2,1),(3,1),(4,1) leaves F F _ _ _ W in the middle row.
        run.Draw((2, 1), (3, 1), (4, 1));
        // Both conditions are needed. Before the line is spent (3,1) still holds its old tile, and
        // once it is spent an empty (2,1) already differs from the old one.
        Assert.True(run.RunUntil(() => run.Board.TileAt(3, 1) is not null && run.Board.TileAt(2, 1) != before[2, 1]));
        Assert.Same(before[0, 1], run.Board.TileAt(0, 1));
        Assert.Same(before[1, 1], run.Board.TileAt(1, 1));
        Assert.Same(before[5, 1], run.Board.TileAt(2, 1));
        // Three tiles were spent, so the only survivor right of the gap moves from column 5 to
        // column 2, and columns 3 to 5 must hold tiles that were not on the board before. Their
        // entry points are 0, 113.4 and 226.8 to the right of the row's entry.
        for (int c = 3; c < 6; c++)
        {
            var fresh = run.Board.TileAt(c, 1)!;
            Assert.DoesNotContain(fresh, before.Cast<TrailElement>());
            // The k-th new tile of a row enters k pitches right of the row's entry point.
            Assert.Equal(run.Board.newPosition[1] + new Vector2(113.4f * (c - 3), 0), fresh.Startposition);
        }
        // The rows above and below lost nothing, so their tiles must not have moved.
        for (int c = 0; c < 6; c++)
        {
            Assert.Same(before[c, 0], run.Board.TileAt(c, 0));
            Assert.Same(before[c, 2], run.Board.TileAt(c, 2));
        }
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.Drawing));
        Assert.All(run.Board.setting_elements.Cast<ElementSet>(), s => Assert.Equal(s.pos, s.element!.position));
    }

    [Fact]
    public void A_dead_board_waits_one_second_and_is_dealt_again_until_a_line_is_possible()
    {
        var run = Ready(Stripes);
        // No tile has a side neighbour of its own element here, so no line can be drawn.
        run.Layout("WFGWFG", "FGWFGW", "WFGWFG");
        Assert.True(run.Board.wait_reset);
        Assert.True(run.Board.elementSetting);
        var first = run.Board.TileAt(0, 0);
        // 0.95 s is still within the one-second wait, and the next 0.1 s carries the run past it.
        run.Run(0.95f);
        Assert.Same(first, run.Board.TileAt(0, 0));
        run.Run(0.1f);
        Assert.NotSame(first, run.Board.TileAt(0, 0));
        Assert.False(run.Board.wait_reset);
        // A new deal may be dead as well and wait again, so the limit is generous.
        Assert.True(run.RunUntil(() => !run.Board.elementSetting, 30f));
        Assert.True(run.Board.HasPair());
    }

    /// <summary>
    /// The top row starts with four tiles of one element, so lines of two, three and four could all
    /// be linked. Only the demanded length of three decides which is accepted; both a shorter and a
    /// longer line must leave the battle in Drawing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 4, false)]
    public void Tutorial_accepts_only_the_demanded_length(int demanded, int drawn, bool accepted)
    {
        var setup = Setups.Basic();
        setup.Tutorial = true;
        setup.TutorialLayout = new TutorialLayout
        {
            Top = [101, 101, 101, 101, 102, 102], Middle = [102, 102, 103, 103, 103, 101], Bottom = [103, 103, 101, 101, 101, 101],
        };
        var tutorial = new FakeTutorial();
        var run = new BattleRun(new FakeTables(), setup, tutorial);
        run.B.tutorialcount = demanded;
        run.WaitForDrawing();
        // These two checks tie the layout lists to the cells: the first entry of Top lies at (0,0)
        // and the fifth of Middle at (4,1).
        Assert.Equal(ElementIds.Water, run.Board.TileAt(0, 0)!.element);
        Assert.Equal(ElementIds.Ground, run.Board.TileAt(4, 1)!.element);
        run.Draw(BattleRun.Row(0, 0, drawn));
        Assert.Equal(accepted ? BattleState.FamiliarAttack : BattleState.Drawing, run.B.battle_state);
        Assert.Equal(accepted ? 1 : 0, tutorial.Advanced);
    }

    /// <summary>
    /// Lengths 8 and 9 lie on either side of the limit for the high element.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Long_lines_refill_after_the_high_element_effect_short_ones_half_a_second_after_spending(int length, bool high)
    {
        var run = Ready(["WWWWWW", "FFFWWW", "GGGGFF"]);
        // Nine water tiles in one bent line: the whole top row, then down at column 5 and back to
        // column 3. Taking the first eight ends at (4,1).
        var path = new List<(int, int)>(BattleRun.Row(0, 0, 6)) { (5, 1), (4, 1), (3, 1) };
        run.Draw(path.Take(length).ToArray());
        Assert.True(run.RunUntil(() => run.Board.TileAt(0, 0) is null, 5f)); // spent
        // The first tile's cell is empty from this moment, so the wait measured below runs from
        // spending to refilling and leaves out the merge.
        float spentAt = run.Elapsed;
        Assert.Equal(high, run.Board.high_element is not null);
        Assert.True(run.RunUntil(() => run.Board.TileAt(0, 0) is not null, 5f));
        float wait = run.Elapsed - spentAt;
        if (high) Assert.InRange(wait, 2.35f, 2.45f);
        else Assert.InRange(wait, 0.48f, 0.53f);
        // The familiar in the first slot becomes available after the long line but not after the
        // short one.
        Assert.Equal(high, run.B.FamiliarAtSlot(0)!.isAvailable());
    }

    [Fact]
    public void A_line_merges_onto_its_last_tile_step_by_step()
    {
        var run = Ready(Stripes);
        float start = run.Elapsed;
        run.Draw((0, 0), (1, 0), (2, 0), (3, 0));
        // Both references are taken while the tiles are still on the board, because their
        // positions are compared after the cells have been emptied.
        var last = run.Board.TileAt(3, 0)!;
        var first = run.Board.TileAt(0, 0)!;
        Assert.Equal(TrailElement.ElementState.LineSetting, first.state);
        run.Run(0.2f);
        // The tile started at x = 0, so after 0.2 s it must have moved beyond the second column at
        // 113.4.
        Assert.True(first.position.X > 113.4f);
        Assert.True(run.RunUntil(() => run.Board.TileAt(3, 0) is null, 2f));
        // Three steps of 0.1 s, each reported 0.01 s after it ends (frames round each up a little).
        Assert.True(run.Elapsed - start is >= 0.30f and <= 0.40f, "merge took " + (run.Elapsed - start));
        Assert.Equal(last.position, first.position);
    }
}

/// <summary>
/// Records calls and does nothing else: a test reads Advanced to see whether a drawn line moved the
/// tutorial on, 1 for an accepted line and 0 for a refused one.
/// </summary>
public sealed class FakeTutorial : IBattleTutorial
{
    public int StringCount { get; set; }
    public int Ready;
    public int Advanced;
    public void InputReady() => Ready++;
    public void InputBattleScene() => Advanced++;
}

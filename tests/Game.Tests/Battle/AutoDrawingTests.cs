/*
 * Tests the automatic line drawing at two levels. TrailPathSearch is run on random and fixed
 * boards of six columns and three rows, and its answer is held against a separate exhaustive
 * calculation and against CopyPathSearch. Whole battles are then run through BattleRun to check
 * the drawing pace, the handling of touches and the switch back to manual play, and finally that a
 * logged auto battle can be replayed to the same result.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Battle;
using GameData;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

public class AutoDrawingTests
{
    /// <summary>Longest simple same-element path by dynamic programming over subsets: independent of any search order.</summary>
    private static int LongestByDp(byte[,] board)
    {
        int best = 0;
        foreach (var element in board.Cast<byte>().Distinct())
        {
            // Only cells of one element can share a line, so each element is solved alone, and its
            // cells are numbered 0 to k-1 to serve as bits.
            var cells = new List<(int c, int r)>();
            for (int c = 0; c < 6; c++) for (int r = 0; r < 3; r++) if (board[c, r] == element) cells.Add((c, r));
            int k = cells.Count;
            var adjacent = new int[k];
            // Bit j of adjacent[i] is set when the two cells touch by a side; a diagonal neighbour
            // has distance 2 and does not count.
            for (int i = 0; i < k; i++)
                for (int j = 0; j < k; j++)
                    if (Math.Abs(cells[i].c - cells[j].c) + Math.Abs(cells[i].r - cells[j].r) == 1) adjacent[i] |= 1 << j;
            // With a single element k is 18 and the table has 262,144 entries, which is why
            // BoardKinds asks for just one such board.
            var reach = new int[1 << k]; // bit e: some path covers exactly mask and ends at e
            for (int i = 0; i < k; i++) reach[1 << i] = 1 << i;
            // Adding a cell always gives a larger number, so going upwards means each mask is
            // complete before it is read.
            for (int mask = 1; mask < 1 << k; mask++)
            {
                int ends = reach[mask];
                if (ends == 0) continue;
                best = Math.Max(best, BitOperations.PopCount((uint)mask));
                for (int e = 0; e < k; e++)
                {
                    if ((ends & 1 << e) == 0) continue;
                    // Neighbours already in the mask are left out, which keeps a path from
                    // visiting a cell twice.
                    int next = adjacent[e] & ~mask;
                    while (next != 0)
                    {
                        int j = BitOperations.TrailingZeroCount(next);
                        // Clears the lowest set bit, for example 0110 becomes 0100, so each
                        // neighbour is taken once.
                        next &= next - 1;
                        reach[mask | 1 << j] |= 1 << j;
                    }
                }
            }
        }
        return best;
    }

    private static byte[,] RandomBoard(Random rng, int elements)
    {
        var b = new byte[6, 3];
        // Values run from 101 to 100 + elements, so three elements give 101, 102 and 103.
        for (int c = 0; c < 6; c++) for (int r = 0; r < 3; r++) b[c, r] = (byte)(101 + rng.Next(elements));
        return b;
    }

    /// <summary>
    /// Each pair is the number of elements and the number of boards. Fewer elements make longer
    /// lines and costlier searches, so fewer boards are tried.
    /// </summary>
    public static IEnumerable<object[]> BoardKinds() => [[3, 600], [2, 300], [1, 1]];

    [Theory]
    [MemberData(nameof(BoardKinds))]
    public void Fast_search_finds_the_longest_line_and_the_same_one_as_the_copy_the_path_form(int elements, int boards)
    {
        // A fixed seed for each row makes a failing board come back on the next run.
        var rng = new Random(1234 + elements);
        var search = new TrailPathSearch();
        for (int n = 0; n < boards; n++)
        {
            var board = RandomBoard(rng, elements);
            int length = search.Search(board);
            Assert.Equal(LongestByDp(board), length);
            var cells = Enumerable.Range(0, length).Select(search.BestCell).ToArray();
            // Length alone would not prove a valid line: the cells must also be distinct, touch
            // one after another and share one element.
            Assert.Equal(cells.Length, cells.Distinct().Count());
            for (int i = 1; i < cells.Length; i++)
            {
                Assert.Equal(1, Math.Abs(cells[i].Column - cells[i - 1].Column) + Math.Abs(cells[i].Row - cells[i - 1].Row));
                Assert.Equal(board[cells[0].Column, cells[0].Row], board[cells[i].Column, cells[i].Row]);
            }
            var reference = CopyPathSearch.Search(board, out _);
            // Demands the same cells in the same order, so a change in how ties are broken fails
            // here even when the length is right.
            Assert.Equal(reference.Select(v => ((int)v.X, (int)v.Y)), cells);
        }
    }

    [Fact]
    public void Among_equally_long_lines_the_earliest_start_cell_wins()
    {
        // Two water lines of three: column 0 and column 4; the first found starts at column 0, top row.
        var board = BattleRun.ParseLayout("WFGFWG", "WGFGWF", "WFGFWG");
        var search = new TrailPathSearch();
        Assert.Equal(3, search.Search(board));
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2) }, Enumerable.Range(0, 3).Select(search.BestCell));
    }

    [Theory]
    [InlineData(false, 1.2f)]
    [InlineData(true, 0.6f)]
    public void A_six_tile_line_is_drawn_at_the_fixed_pace_then_handed_over(bool speedUp, float seconds)
    {
        var setup = Setups.Basic();
        setup.AutoSpeedUp = speedUp;
        var run = new BattleRun(new FakeTables(), setup);
        run.WaitForDrawing();
        // The top row is the only line of six; the rows below alternate like a chessboard and
        // offer nothing longer than one tile.
        run.Layout("WWWWWW", "FGFGFG", "GFGFGF");
        run.B.SetAuto(true);
        float start = run.Elapsed;
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.FamiliarAttack, 3f));
        // 1.2 s for six tiles is 0.2 s a tile, and 0.1 s with the speed-up. The margins leave room
        // for the frame in which the state changes.
        Assert.InRange(run.Elapsed - start, seconds - 0.02f, seconds + 0.04f);
        Assert.Equal(6, run.Board.line_count);
        Assert.Equal("Aabcdef", run.B.log.Actions[^1].ToString());
    }

    [Fact]
    public void Touches_are_ignored_in_auto_mode_and_switching_it_off_lets_the_line_finish()
    {
        var run = new BattleRun(new FakeTables(), Setups.Basic());
        run.WaitForDrawing();
        run.Layout("WWWWWW", "FGFGFG", "GFGFGF");
        run.B.SetAuto(true);
        // At 0.3 s of the 1.2 s the line is partly drawn, so both the touch and the switch fall in
        // the middle of it.
        run.Run(0.3f);
        run.B.TouchDown(BattleHit.Tile(0, 1));
        Assert.Empty(run.B.lasttarget);
        run.B.SetAuto(false);
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.FamiliarAttack, 3f));
        Assert.Equal(6, run.Board.line_count);
        Assert.True(run.RunUntil(() => run.B.battle_state == BattleState.Drawing));
        run.Run(1f);
        Assert.Equal(BattleState.Drawing, run.B.battle_state); // auto is off: waits for the player
    }

    [Fact]
    public void An_auto_battle_wins_and_replays_exactly_from_its_seed_and_lines()
    {
        var tables = new FakeTables();
        tables.AddMonster(504, new Basic_Status { Max_Hp = 300, Atk = 30, Def = 5 });
        var rounds = new[]
        {
            Setups.Round(1, StageType.Normal, (504, 1, 1, 2), (504, 1, 1, 3)),
            Setups.Round(2, StageType.Boss, (504, 1, 1, 1)),
        };
        var setup = Setups.Basic(seed: 4242, rounds: rounds);
        // Has to be set before BattleRun is built from the setup.
        setup.Auto = true;
        var run = new BattleRun(tables, setup);
        Assert.True(run.RunUntil(() => run.B.finished, 600f));
        Assert.True(run.B.win_game);
        var log = run.B.log;
        // Makes sure the log holds automatic lines; without them the replay below would prove
        // nothing about auto mode.
        Assert.Contains(log.Actions, a => a.Kind == BattleActionKind.AutoLine);

        // Replay by hand from the log: same outcome, same hit points, same draws.
        var replayed = BattleReplay.Run(Setups.Basic(seed: log.Seed, rounds: rounds), tables, log.Actions);
        // The replay's setup leaves Auto alone, so its lines come from the logged actions and not
        // from a new search.
        Assert.True(replayed.Finished);
        Assert.True(replayed.Won);
        // Each logged action has to be applied; a lower count would mean the replay ended or went
        // astray before the log did.
        Assert.Equal(log.Actions.Count, replayed.ActionsApplied);
        var replay = replayed.Battle;
        Assert.Equal(run.B.Familiars.Select(f => (f.slot, f.cur_status.Hp)), replay.Familiars.Select(f => (f.slot, f.cur_status.Hp)));
        // Equal draw counts catch a replay that used the random numbers differently and still
        // happened to end with the same hit points.
        Assert.Equal(run.B.random.Draws, replay.random.Draws);
        Assert.Equal(run.B.turn_number, replay.turn_number);
    }
}

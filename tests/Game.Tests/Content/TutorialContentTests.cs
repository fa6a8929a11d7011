/*
 * Checks the layout of the tutorial script by row index and key, and tests by simulation that the
 * forced tiles can supply the four demanded lines. The checks use fixed row numbers, so inserting
 * or removing a row shifts what follows and shows up here. The simulation uses TutorialBoard, a
 * small model of the board without the battle: Lines lists the lines of a length, and Spend
 * removes one and refills from the presets. Random choices test that an earlier line does not
 * block a later one. The lengths in ScriptedLines repeat those in TutorialBattleTests.LineKeys and
 * must change with them.
 */
namespace Game.Tests.Content;

/// <summary>The tutorial script sits where the tutorial reads it, and its forced tiles allow every scripted line.</summary>
public class TutorialContentTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    // The line each battle row demands, in script order. "STR_TUTORIAL_BATTLE_TEXT7" keeps the
    // length and allows drawing, but on row 20 tiles are locked and only the enemy touch counts.
    private static readonly (string Key, int Length)[] ScriptedLines =
    [
        ("STR_TUTORIAL_BATTLE_TEXT4", 2), ("STR_TUTORIAL_BATTLE_TEXT5", 5),
        ("STR_TUTORIAL_BATTLE_TEXT8", 7), ("STR_TUTORIAL_BATTLE_TEXT10", 9),
    ];

    /// <summary>
    /// Rows count from 0. The numbers 31, 47 and 73 also serve as limits in
    /// TheScriptIsAWholeFirstSession, so both places must change together.
    /// </summary>
    public static TheoryData<string, int> FixedRows => new()
    {
        { "STR_TUTORIAL_FAMILIAR_TEXT0", 31 },
        { "STR_TUTORIAL_ITEM_UPGRADE_TEXT6", 47 },
        { "STR_TUTORIAL_FAMILIAR_TEXT4", 62 },
        { "STR_TUTORIAL_TEAM_TEXT0", 73 },
    };

    [Theory]
    [MemberData(nameof(FixedRows))]
    public void CheckpointRowsSitWhereTheTutorialResumes(string key, int row)
    {
        Assert.True(c.Tutorial.Count > row, $"Data/Tutorial_Text: only {c.Tutorial.Count} rows");
        Assert.True(c.Tutorial[row].STR_ID == key, $"Data/Tutorial_Text [{row}]: holds {c.Tutorial[row].STR_ID}, {key} expected");
    }

    [Fact]
    public void TheScriptIsAWholeFirstSession()
    {
        var p = new Problems();
        const string t = "Data/Tutorial_Text";
        p.Check(c.Tutorial.Count >= 80, t, "*", $"{c.Tutorial.Count} rows, at least 80 expected");
        for (var i = 0; i < c.Tutorial.Count; i++)
        {
            var row = c.Tutorial[i];
            p.Check(c.HasKey(row.STR_ID), t, i, $"text {row.STR_ID} is missing from the string table");
            // A disabled row without a control can only be advanced by another screen.
            // The battle rows wait for the board or an enemy; returning to the lobby and a finished taming run the next row.
            var external = i is >= 13 and <= 26 || row.STR_ID is "STR_TUTORIAL_REWARD_TEXT4" or "STR_TUTORIAL_PRISONER_TEXT4";
            // A row passes if one of three things can advance it: a touch on the bubble, a named
            // control, or another screen or the battle.
            p.Check(!row.Disabled || row.ButtonPath.Length > 0 || external, t, i, "disabled without a control: nothing would advance it");
        }
        // Position in this list equals row number, and IndexOf gives the first match or -1; the
        // duplicate check below is what makes that row the only one.
        var keys = c.Tutorial.Select(r => r.STR_ID).ToList();
        p.Check(keys.Distinct().Count() == keys.Count, t, "*", "a key is used on two rows");
        // Rows 0 to 12 enter the battle; row 12's control starts it.
        p.Check(c.Tutorial.Count > 12 && c.Tutorial[12].ButtonPath.Length > 0, t, 12, "row 12 must name the control that enters the battle");
        p.Check(keys.IndexOf("STR_TUTORIAL_BATTLE_ENTER_TEXT11") == 11, t, 11, "STR_TUTORIAL_BATTLE_ENTER_TEXT11 belongs on row 11, the last row before the start");
        // Rows 13 to 26 are the battle: the demanded lines in order, and row 20 marks an enemy.
        var lineRows = ScriptedLines.Select(l => keys.IndexOf(l.Key)).ToList();
        // A missing key gives -1 and fails this range.
        p.Check(lineRows.All(r => r is >= 13 and <= 26), t, "13-26", $"line rows at {string.Join(", ", lineRows)}");
        p.Check(lineRows.SequenceEqual(lineRows.Order()), t, "13-26", "the demanded lines are out of order");
        // With the lines of 2 and 5 before row 20 and those of 7 and 9 after it, the count below
        // 20 is 2.
        p.Check(!lineRows.Contains(20) && lineRows.Count(r => r < 20) == 2, t, 20, "row 20 must ask to mark an enemy, after the lines of 2 and 5");
        foreach (var r in lineRows.Where(r => r >= 0))
            p.Check(c.Tutorial[r].Disabled, t, r, "a line row must let touches through to the board");
        p.Check(keys.Count > 20 && keys[20] == "STR_TUTORIAL_BATTLE_TEXT7" && c.Tutorial[20].Disabled, t, 20,
            "row 20 must be the disabled STR_TUTORIAL_BATTLE_TEXT7: the only battle row that keeps touches live without taking a line");
        // Rows run by other screens.
        var rewardRow = keys.IndexOf("STR_TUTORIAL_REWARD_TEXT1");
        p.Check(rewardRow == 27, t, rewardRow, "STR_TUTORIAL_REWARD_TEXT1 must be the first row after the battle, run by the result screen");
        var team3 = keys.IndexOf("STR_TUTORIAL_TEAM_TEXT3");
        p.Check(team3 > 73 && keys.IndexOf("STR_TUTORIAL_TEAM_TEXT4") == team3 + 1, t, team3, "saving a team must run STR_TUTORIAL_TEAM_TEXT4 right after STR_TUTORIAL_TEAM_TEXT3");
        p.Check(c.Tutorial[team3].ButtonPath.Length > 0, t, team3, "the team row must name the team buttons' control");
        var prisoner = keys.IndexOf("STR_TUTORIAL_PRISONER_TEXT1");
        // The range test short-circuits, so a missing key, at -1, never reaches the index.
        p.Check(prisoner is > 31 and < 47 && c.Tutorial[prisoner].ButtonPath.Length > 0, t, prisoner, "the prisoner row must name the prisoners' control, between checkpoints 1 and 2");
        foreach (var key in new[] { "STR_TUTORIAL_BATTLE_TEXT4", "STR_TUTORIAL_BATTLE_TEXT5", "STR_TUTORIAL_BATTLE_TEXT7",
                     "STR_TUTORIAL_BATTLE_TEXT8", "STR_TUTORIAL_BATTLE_TEXT10", "STR_TUTORIAL_PRISONER_TEXT1",
                     "STR_TUTORIAL_TEAM_TEXT3", "STR_TUTORIAL_TEAM_TEXT4", "STR_TUTORIAL_REWARD_TEXT1", "STR_TUTORIAL_BATTLE_ENTER_TEXT11" })
            p.Check(keys.Contains(key), t, key, "row is missing");
        p.AssertNone();
    }

    [Fact]
    public void ForcedTilesAllowEveryScriptedLineWhateverFittingLineIsDrawn()
    {
        var board = c.TutorialBoard;
        var party = ShippedContent.TutorialParty.Select(id => (int)c.Familiar(id)!.Element_ID).ToHashSet();
        var lists = new[] { board.top_line, board.middle_line, board.bottom_line };
        foreach (var list in lists)
        {
            // The TutorialBoard constructor reads indexes 0 to 5 of each list, so this must hold
            // before a board is built.
            Assert.True(list.Count >= 6, "Data/Element_list_tutorial: a row needs at least six tiles for the first deal");
            Assert.True(list.All(party.Contains), "Data/Element_list_tutorial: a tile of an element the tutorial party lacks");
        }
        // The fixed seed makes the 300 plays repeatable, so a failing play number can be
        // reproduced.
        var rng = new Random(5);
        for (var play = 0; play < 300; play++)
        {
            var b = new TutorialBoard(lists);
            foreach (var (key, length) in ScriptedLines)
            {
                var lines = b.Lines(length);
                Assert.True(lines.Count > 0, $"Data/Element_list_tutorial: no line of {length} for {key} in play {play}\n{b}");
                // Each play spends 2 + 5 + 7 + 9 = 23 tiles on top of the 18 dealt first, so it
                // uses 41 presets across the three rows. Which rows pay depends on the lines
                // chosen.
                b.Spend(lines[rng.Next(lines.Count)]);
            }
        }
    }

    /// <summary>The board of the tutorial battle: 6 columns by 3 rows, refilled from the right of each row.</summary>
    private sealed class TutorialBoard
    {
        private readonly List<int>[] presets;
        /// <summary>
        /// Index of the next preset for each row; it starts at 6 because the constructor deals 0 to
        /// 5. The preset lists are shared by the plays and are only read.
        /// </summary>
        private readonly int[] used = [6, 6, 6];
        private readonly int[,] tiles = new int[6, 3];

        public TutorialBoard(List<int>[] presets)
        {
            this.presets = presets;
            for (var r = 0; r < 3; r++)
                for (var col = 0; col < 6; col++)
                    tiles[col, r] = presets[r][col];
        }

        public List<List<(int C, int R)>> Lines(int length)
        {
            var found = new List<List<(int, int)>>();
            var path = new List<(int C, int R)>();
            void Walk()
            {
                // Limits the search on boards with many equal tiles; lines past the first 2,000
                // are not offered to the random choice.
                if (found.Count >= 2000)
                    return;
                if (path.Count == length)
                {
                    // Stores a copy, since path goes on changing. A line and its reverse are both
                    // found, so two equal neighbours give two lines of length 2.
                    found.Add([.. path]);
                    return;
                }
                var (c0, r0) = path[^1];
                foreach (var (dc, dr) in new[] { (-1, 0), (0, 1), (1, 0), (0, -1) })
                {
                    var next = (C: c0 + dc, R: r0 + dr);
                    if (next.C is < 0 or > 5 || next.R is < 0 or > 2 || path.Contains(next) || tiles[next.C, next.R] != tiles[c0, r0])
                        continue;
                    path.Add(next);
                    Walk();
                    path.RemoveAt(path.Count - 1);
                }
            }
            for (var col = 0; col < 6; col++)
                for (var r = 0; r < 3; r++)
                {
                    path.Add((col, r));
                    Walk();
                    path.Clear();
                }
            return found;
        }

        public void Spend(List<(int C, int R)> line)
        {
            for (var r = 0; r < 3; r++)
            {
                // Tiles that remain slide left in column order and new ones join on the right. Row
                // a b c d e f with columns 1 and 2 spent becomes a d e f plus presets 6 and 7, and
                // used goes from 6 to 8.
                var keep = Enumerable.Range(0, 6).Where(col => !line.Contains((col, r))).Select(col => tiles[col, r]).ToList();
                while (keep.Count < 6)
                {
                    // Once a row's presets run out the board draws at random; the script must not need that.
                    Assert.True(used[r] < presets[r].Count, $"Data/Element_list_tutorial: row {r} ran out of presets during the script");
                    keep.Add(presets[r][used[r]++]);
                }
                for (var col = 0; col < 6; col++)
                    tiles[col, r] = keep[col];
            }
        }

        /// <summary>
        /// Gives the failure message a picture of the board, one text line per row.
        /// </summary>
        public override string ToString() =>
            string.Join("\n", Enumerable.Range(0, 3).Select(r => string.Join(" ", Enumerable.Range(0, 6).Select(col => tiles[col, r]))));
    }
}

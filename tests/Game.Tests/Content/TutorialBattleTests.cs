/*
 * Plays the scripted tutorial battle frame by frame and answers each row as a player would.
 * ScriptedTutorial keeps the row counter and sets the battle's drawing limits; the battle calls
 * back into it through IBattleTutorial, and the test loop reads its state to choose the next
 * touch. FindLine searches the board for a line of the demanded length. When the rows run out, the
 * script switches the battle to auto, and the loop keeps ticking until it is finished.
 */
using Game.Battle;
using GameData;

namespace Game.Tests.Content;

/// <summary>
/// The tutorial battle played through the real battle: the shipped script rows 13 to 26, the
/// forced tiles and stage 1-3. A player who follows the bubbles draws every demanded line,
/// marks an enemy at row 20, fires the charged special skill at row 25, and the battle outlasts the
/// script and is then won.
/// </summary>
public class TutorialBattleTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    /// <summary>
    /// Maps the rows that ask for a line to the number of tiles. A null length still opens the
    /// board for drawing but leaves the demanded count as it was.
    /// </summary>
    private static readonly Dictionary<string, int?> LineKeys = new()
    {
        ["STR_TUTORIAL_BATTLE_TEXT4"] = 2,
        ["STR_TUTORIAL_BATTLE_TEXT5"] = 5,
        ["STR_TUTORIAL_BATTLE_TEXT7"] = null,
        ["STR_TUTORIAL_BATTLE_TEXT8"] = 7,
        ["STR_TUTORIAL_BATTLE_TEXT10"] = 9,
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheScriptedBattleRunsToTheEndOfItsRowsAndIsWon(int seed)
    {
        var script = new ScriptedTutorial(c.Tutorial);
        var stage = c.StageSets.Single(s => s.Chapter_No == 1 && s.Stage_No == 3);
        var board = c.TutorialBoard;
        var battle = new TrailBattleManager(new BattleSetup
        {
            Seed = seed,
            Rounds = c.Store.GetRoundsByStageSet(stage),
            Party = ShippedContent.TutorialParty.Select(Member).ToList(),
            Tutorial = true,
            TutorialLayout = new TutorialLayout { Top = board.top_line, Middle = board.middle_line, Bottom = board.bottom_line },
            StageName = "1-3",
        }, new StoreBattleTables(c.Store), script);
        // The script and the battle refer to each other: the constructor takes the script, so the
        // battle can be handed over only afterwards. It must be set before the first RunRow, which
        // writes to it.
        script.Battle = battle;
        battle.Start();
        script.RunRow(); // the touch on row 12's control runs row 13 at once

        var drawn = new List<int>();
        var marked = false;
        var fired = false;
        // The bound of 72000 ticks keeps a stuck battle from hanging the test; the checks after
        // the loop then fail.
        for (var frame = 0; frame < 60 * 60 * 20 && !battle.finished; frame++)
        {
            battle.Tick();
            // Touches are given only while the battle is in its drawing state. Once the script has
            // ended, the loop only ticks.
            if (battle.battle_state != TrailBattleManager.BattleState.Drawing || !script.InBattle)
                continue;
            // Tested before the line branch, so at this step the player marks an enemy even if the
            // row also counts as one that waits for a line.
            if (script.StringCount == TrailBattleManager.TutorialMarkStep)
            {
                var enemy = battle.Enemies.First(e => e.isAlive());
                battle.TouchDown(BattleHit.Enemy(enemy.slot));
                marked = true;
            }
            else if (battle.tutorial_drawing && script.WaitsForLine)
            {
                var line = FindLine(battle, battle.tutorialcount);
                Assert.True(line != null, $"Data/Element_list_tutorial: no line of {battle.tutorialcount} tiles for row {script.StringCount - 1}");
                // One stroke: down on the first tile, held over the others in path order, up on
                // the last.
                battle.TouchDown(BattleHit.Tile(line![0].C, line[0].R));
                foreach (var (col, row) in line.Skip(1))
                    battle.TouchHeld(BattleHit.Tile(col, row));
                battle.TouchUp(BattleHit.Tile(line[^1].C, line[^1].R));
                drawn.Add(line.Count);
            }
            else if (script.WaitsForSkill)
            {
                // The charged portrait pressed and released; the tutorial moves on once the skill is spent.
                var charged = battle.Familiars.FirstOrDefault(f => f.isAvailable() && f.isAlive());
                Assert.True(charged != null, "row 25 shows with no familiar's special skill charged");
                battle.TouchDown(BattleHit.Familiar(charged!.slot));
                battle.TouchUp(BattleHit.Familiar(charged.slot));
                Assert.False(charged.isAvailable(), "pressing and releasing the charged portrait did not fire its skill");
                fired = true;
                // Firing the skill is answered here by running the next row directly.
                script.RunRow();
            }
            else if (!script.CurrentRowDisabled)
            {
                script.TouchBubble();
            }
        }
        Assert.False(script.InBattle, $"the battle part did not end: stopped at row {script.StringCount}, lines {string.Join(",", drawn)}");
        // Only the first four lines are fixed; more may follow.
        Assert.Equal([2, 5, 7, 9], drawn.Take(4));
        Assert.True(marked, "row 20 never asked to mark an enemy");
        Assert.True(fired, "row 25 never asked for the special skill");
        Assert.True(script.EndedBeforeVictory, "the last enemy fell before the script was over");
        Assert.True(battle.finished && battle.win_game, "the tutorial battle was lost");
    }

    private BattleMember Member(uint id)
    {
        var f = c.Familiar(id)!;
        return new BattleMember
        {
            Familiar = f,
            Status = c.Store.GetCalcFamiliarStatus(id, 1),
            HitRate = c.Forces.First(x => x.Force_ID == f.Force_ID).HitRate,
        };
    }

    /// <summary>A simple path of exactly <paramref name="length"/> resting tiles of one element.</summary>
    private static List<(int C, int R)>? FindLine(TrailBattleManager battle, int length)
    {
        // Depth-first search with backtracking. The list is shared with Walk, which leaves the
        // complete line in it on success.
        var path = new List<(int C, int R)>();
        // Extends the path from its last tile and returns true once the length is reached. A
        // length of 1 is met by the starting tile alone.
        bool Walk()
        {
            if (path.Count == length)
                return true;
            var (c0, r0) = path[^1];
            var here = battle.trail_manager.TileAt(c0, r0)!;
            foreach (var (dc, dr) in new[] { (-1, 0), (0, 1), (1, 0), (0, -1) })
            {
                var next = (C: c0 + dc, R: r0 + dr);
                var tile = battle.trail_manager.TileAt(next.C, next.R);
                // Skips places without a tile, tiles already in the path, other elements and tiles
                // that are not at rest.
                if (tile == null || path.Contains(next) || tile.element != here.element || tile.state != TrailElement.ElementState.Default)
                    continue;
                path.Add(next);
                if (Walk())
                    return true;
                // Takes back a step that led nowhere, so the next direction starts from the same
                // tile.
                path.RemoveAt(path.Count - 1);
            }
            return false;
        }
        for (var col = 0; col < 6; col++)
            for (var row = 0; row < 3; row++)
            {
                var tile = battle.trail_manager.TileAt(col, row);
                if (tile == null || tile.state != TrailElement.ElementState.Default)
                    continue;
                // A failed search leaves its starting tile in the list, so it must be emptied
                // before the next start.
                path.Clear();
                path.Add((col, row));
                if (Walk())
                    return path;
            }
        return null;
    }

    /// <summary>The battle part of the tutorial as the tutorial runs it, over the shipped rows.</summary>
    private sealed class ScriptedTutorial(List<TutorialData> rows) : IBattleTutorial
    {
        public TrailBattleManager Battle = null!;
        /// <summary>
        /// Index of the next row to run, not of the one on show. Running row 13 raises it to 14,
        /// and Shown then reads rows[13].
        /// </summary>
        public int StringCount { get; private set; } = 13;
        public bool InBattle { get; private set; } = true;
        public bool EndedBeforeVictory { get; private set; }

        private TutorialData? Shown => StringCount > 13 ? rows[StringCount - 1] : null;
        /// <summary>
        /// Counts as disabled while no row is shown, so no bubble is touched before the first
        /// RunRow.
        /// </summary>
        public bool CurrentRowDisabled => Shown?.Disabled ?? true;
        public bool WaitsForLine => Shown != null && LineKeys.ContainsKey(Shown.STR_ID);
        public bool WaitsForSkill => Shown?.STR_ID == "STR_TUTORIAL_BATTLE_TEXT11";

        public void InputReady() { }

        /// <summary>
        /// Lets the battle move the script on by itself.
        /// </summary>
        public void InputBattleScene() => RunRow();

        public void TouchBubble()
        {
            if (!CurrentRowDisabled)
                RunRow();
        }

        public void RunRow()
        {
            // Row 26 is the last one run and leaves the counter at 27; the call after that ends
            // the script.
            if (StringCount > 26)
            {
                // The battle part is over: the limits end and the player fights on freely.
                InBattle = false;
                // Recorded at this moment, because the battle goes on and will be finished later
                // in either case.
                EndedBeforeVictory = !Battle.finished;
                Battle.tutorial_playing = false;
                Battle.tutorial_drawing = true;
                // Auto mode fights the rest, since the test loop gives no more touches after
                // InBattle turns false.
                Battle.SetAuto(true);
                return;
            }
            var key = rows[StringCount].STR_ID;
            if (LineKeys.TryGetValue(key, out var length))
            {
                if (length is { } n)
                    Battle.tutorialcount = n;
                Battle.tutorial_drawing = true;
            }
            else
            {
                // The skill row opens input for the portrait (the tutorial's mask keeps the board covered).
                Battle.tutorial_drawing = key == "STR_TUTORIAL_BATTLE_TEXT11";
            }
            // Raised last, because the code above reads the row at the old value.
            StringCount++;
        }
    }
}

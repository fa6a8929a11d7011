/*
 * Tests the shipped stage, event and drop tables against each other through the shared
 * ShippedContent fixture. Each fact gathers findings in a new Problems object and calls AssertNone
 * last, so one run can list several. Relations are tested from both sides: a stage needs its
 * rounds, and a round needs its stage. The map fact turns cell numbers into grid positions with
 * Cell, positions into a direction with Direction, and compares that with the directions from
 * Roads. Chapter and event stages share CheckRounds, with the caller deciding whether the stage
 * counts as a boss.
 */
using GameData;

namespace Game.Tests.Content;

/// <summary>Chapters, their maps and rounds, event dungeons and drop lists.</summary>
public class StageContentTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    // Road pictures of the map (Map_Type): 6 no road, 7 one road, 8 the first stage's road,
    // 9 a fork towards Map_Dir and the next quarter turn, 10 a fork straight through.
    private static IEnumerable<int> Roads(Stage_Set_Data s) => s.Map_Type switch
    {
        7 or 8 => [s.Map_Dir],
        9 => [s.Map_Dir, (s.Map_Dir + 1) % 4],
        10 => [s.Map_Dir, (s.Map_Dir + 2) % 4],
        _ => [],
    };

    // The map shows cell n at node 15 - n of a 4 x 4 grid laid out row by row.
    private static (int Row, int Col) Cell(int mapIndex) => ((15 - mapIndex) / 4, (15 - mapIndex) % 4);

    /// <summary>
    /// Subtracts grid positions to get quarter turns clockwise from up: 0 up, 1 right, 2 down, 3
    /// left. Cell 15 lies at (0, 0) and cell 11 at (1, 0), so going from 15 to 11 gives (1, 0) and
    /// direction 2. A diagonal, a longer step or the same cell gives null.
    /// </summary>
    private static int? Direction((int Row, int Col) a, (int Row, int Col) b) => (b.Row - a.Row, b.Col - a.Col) switch
    {
        (-1, 0) => 0,
        (0, 1) => 1,
        (1, 0) => 2,
        (0, -1) => 3,
        _ => null,
    };

    [Fact]
    public void ChaptersAndStageSetsMatch()
    {
        var p = new Problems();
        p.Check(c.Chapters.Count >= 5, "Data/Chapter", "*", $"{c.Chapters.Count} chapters, at least 5 expected");
        foreach (var ch in c.Chapters)
        {
            p.Check(c.StageSets.Count(s => s.Chapter_No == ch.chapter) >= 8, "Data/Stage_Set", ch.chapter, "fewer than 8 stages");
            p.Check(ch.thumbnail_path == $"Chapter/Thumb_{ch.chapter}" && ch.background_path == $"Chapter/Bg_{ch.chapter}",
                "Data/Chapter", ch.chapter, "picture paths");
        }
        foreach (var s in c.StageSets)
            p.Check(c.Chapters.Any(ch => ch.chapter == s.Chapter_No), "Data/Stage_Set", $"{s.Chapter_No}-{s.Stage_No}", "chapter row is missing");
        // TutorialBattleTests picks this stage with Single, so it must also exist only once; the
        // duplicate check in the map test covers that.
        p.Check(c.StageSets.Any(s => s.Chapter_No == 1 && s.Stage_No == 3), "Data/Stage_Set", "1-3", "the tutorial stage is missing");
        p.AssertNone();
    }

    [Fact]
    public void EveryChapterMapIsARealPathToItsBoss()
    {
        var p = new Problems();
        const string t = "Data/Stage_Set";
        foreach (var group in c.StageSets.GroupBy(s => s.Chapter_No))
        {
            var sets = group.ToList();
            var ch = group.Key;
            p.Check(sets.Select(s => s.Stage_No).Distinct().Count() == sets.Count, t, ch, "duplicate stage numbers");
            p.Check(sets.Select(s => s.Map_Index).Distinct().Count() == sets.Count, t, ch, "two stages on one map cell");
            var first = sets.FirstOrDefault(s => s.Stage_No == 1);
            p.Check(first is { SetType: StageSetType.First }, t, $"{ch}-1", "stage 1 is missing or not the First stage");
            var bosses = sets.Where(s => s.SetType == StageSetType.Boss).ToList();
            p.Check(bosses.Count == 1, t, ch, $"{bosses.Count} boss stages, 1 expected");
            p.Check(sets.Count(s => s.Open.Count > 1) >= 1, t, ch, "the road never branches");
            foreach (var s in sets)
            {
                var name = $"{ch}-{s.Stage_No}";
                // Cell expects at most 15. For 16 it would give (0, -1), which Direction would
                // take for a neighbour to the left of cell 15.
                p.Check(s.Map_Index <= 15, t, name, $"Map_Index {s.Map_Index}");
                p.Check(s.Map_Type is >= 6 and <= 10, t, name, $"Map_Type {s.Map_Type}");
                p.Check(s.Map_Dir <= 3, t, name, $"Map_Dir {s.Map_Dir}");
                // Only a list holding the single value -1 marks an end. An empty list does not,
                // and is reported either way: type 6 fails the equality below, and types 7 to 10
                // yield more roads than the 0 opened stages.
                var ends = s.Open.Count == 1 && s.Open[0] == -1;
                // A one-way rule: a boss must be an end, but another stage may be one too, as at
                // the tip of a side branch.
                p.Check(s.SetType != StageSetType.Boss || ends, t, name, "the boss stage must open nothing (Null)");
                p.Check(ends == (s.Map_Type == 6), t, name, "a stage that opens nothing has no road, and only such a stage");
                if (ends)
                    continue;
                var roads = Roads(s).ToList();
                // Types 7 and 8 give one road, 9 and 10 give two, so a stage of type 9 that opens
                // one stage fails here.
                p.Check(roads.Count == s.Open.Count, t, name, $"{s.Open.Count} opened stages but {roads.Count} roads");
                foreach (var o in s.Open)
                {
                    var next = sets.FirstOrDefault(x => x.Stage_No == o);
                    // Check records the problem and goes on, so the null case needs its own exit
                    // before next is used.
                    p.Check(next != null, t, name, $"opens stage {o}, which the chapter lacks");
                    if (next == null)
                        continue;
                    var dir = Direction(Cell(s.Map_Index), Cell(next.Map_Index));
                    p.Check(dir != null, t, name, $"stage {o} is not on a neighbouring cell");
                    // A null direction was reported above and is let through to avoid a second
                    // message. For type 9 with Map_Dir 3 the roads are 3 and 0, so the opened
                    // stage must lie to the left or above.
                    p.Check(dir == null || roads.Contains(dir.Value), t, name, $"no road leads towards stage {o}");
                }
            }
            // Every stage is reached from the chapter's first stage.
            var reached = new HashSet<int> { 1 };
            // Breadth-first search over Open. Stage 1 counts as reached even if its row is
            // missing; the lookup below then yields null and an empty list, and the chapter's
            // other stages are reported.
            var queue = new Queue<int>([1]);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                var s = sets.FirstOrDefault(x => x.Stage_No == at);
                // The filter drops the end mark -1. Add returns false for a stage seen before, so
                // each number is queued once and roads that meet or loop cannot keep the search
                // running.
                foreach (var o in s?.Open.Where(o => o > 0) ?? [])
                    if (reached.Add(o))
                        queue.Enqueue(o);
            }
            foreach (var s in sets.Where(s => !reached.Contains(s.Stage_No)))
                p.Add(t, $"{ch}-{s.Stage_No}", "cannot be reached from stage 1");
        }
        p.AssertNone();
    }

    [Fact]
    public void EveryStageHasItsRounds()
    {
        var p = new Problems();
        foreach (var s in c.StageSets)
        {
            // Where keeps table order and nothing sorts the rows, so CheckRounds also tests that a
            // stage's rounds stand in order in the table.
            var rounds = c.Rounds.Where(r => r.Chapter_No == s.Chapter_No && r.Stage_No == s.Stage_No).ToList();
            CheckRounds(p, "Data/Stage", $"{s.Chapter_No}-{s.Stage_No}", rounds, s.SetType == StageSetType.Boss);
            p.Check(c.Drops.Any(d => d.Drop_ID == s.Drop_ID), "Data/Stage_Set", $"{s.Chapter_No}-{s.Stage_No}", $"drop list {s.Drop_ID} is missing");
        }
        foreach (var r in c.Rounds.Where(r => !c.StageSets.Any(s => s.Chapter_No == r.Chapter_No && s.Stage_No == r.Stage_No)))
            p.Add("Data/Stage", $"{r.Chapter_No}-{r.Stage_No}-{r.Round_No}", "round of a stage that does not exist");
        p.Check(c.Rounds.Any(r => r.Monster_Type == StageType.Named), "Data/Stage", "*", "no Named round");
        p.AssertNone();
    }

    [Fact]
    public void CostsAndExperienceRiseByChapter()
    {
        var p = new Problems();
        // GroupBy yields chapters in order of first appearance; sorting by key makes index i - 1
        // the next lower chapter present.
        var byChapter = c.StageSets.GroupBy(s => s.Chapter_No).OrderBy(g => g.Key).ToList();
        for (var i = 1; i < byChapter.Count; i++)
        {
            // The cheapest stage may cost the same as before, but the average must rise. Costs 5,
            // 5, 6 followed by 5, 6, 7 pass: the minimum stays 5 and the average goes from 5.33 to
            // 6.
            p.Check(byChapter[i].Min(s => s.Enter_Energy) >= byChapter[i - 1].Min(s => s.Enter_Energy)
                    && byChapter[i].Average(s => s.Enter_Energy) > byChapter[i - 1].Average(s => s.Enter_Energy),
                "Data/Stage_Set", byChapter[i].Key, "energy cost does not rise from the chapter before");
            p.Check(byChapter[i].Average(s => s.Get_Exp) > byChapter[i - 1].Average(s => s.Get_Exp),
                "Data/Stage_Set", byChapter[i].Key, "player experience does not rise from the chapter before");
        }
        p.AssertNone();
    }

    [Fact]
    public void EventDungeonsAreWholeAndPayCoins()
    {
        var p = new Problems();
        p.Check(c.Events.Count >= 3, "Data/Event_Chapter", "*", $"{c.Events.Count} events, at least 3 expected");
        // Both limits must hold for one event; two periods that cover the span only together do
        // not pass.
        p.Check(c.Events.Any(e => e.Start_Time <= new DateTime(2026, 1, 1) && e.End_Time >= new DateTime(2030, 12, 31)),
            "Data/Event_Chapter", "*", "no event is open over 2026 to 2030");
        p.Check(c.Events.Any(e => e.End_Time < DateTime.Now), "Data/Event_Chapter", "*", "no event has ended, so the list is never seen to filter");
        foreach (var e in c.Events)
        {
            var id = e.chapter_id;
            p.Check(e.Start_Time < e.End_Time, "Data/Event_Chapter", id, "period ends before it starts");
            p.Check(c.HasString((uint)e.chapter_string) && c.HasString((uint)e.character_name), "Data/Event_Chapter", id, "title or boss name string is missing");
            p.Check(e.character_path == $"Event/Char_{id}" && e.thumbnail_path == $"Event/Thumb_{id}" && e.background_path == $"Event/Bg_{id}",
                "Data/Event_Chapter", id, "picture paths");
            var stages = c.EventStageSets.Where(s => s.Chapter_ID == id).OrderBy(s => s.Stage_No).ToList();
            p.Check(stages.Count >= 5, "Data/Event_Stage_Set", id, $"{stages.Count} stages, at least 5 expected");
            // Sorting first makes gaps and duplicates show as a mismatch: 1, 2, 2, 4 fails at k =
            // 2, where 3 is expected.
            for (var k = 0; k < stages.Count; k++)
                p.Check(stages[k].Stage_No == k + 1, "Data/Event_Stage_Set", id, "stage numbers are not 1, 2, 3, ...");
            foreach (var s in stages)
            {
                var name = $"{id}-{s.Stage_No}";
                var rounds = c.EventRounds.Where(r => r.Chapter_No == id && r.Stage_No == s.Stage_No).ToList();
                // No boss type is read for event stages; the highest stage number is taken as the
                // boss.
                CheckRounds(p, "Data/Event_Stage", name, rounds, s.Stage_No == stages[^1].Stage_No);
                var drop = c.Drops.FirstOrDefault(d => d.Drop_ID == s.Drop_ID);
                p.Check(drop != null, "Data/Event_Stage_Set", name, $"drop list {s.Drop_ID} is missing");
                p.Check(drop == null || drop.Item_ID.Contains(ShippedContent.DungeonCoin), "Data/Event_Stage_Set", name, "does not drop the dungeon coin");
            }
        }
        foreach (var s in c.EventStageSets.Where(s => !c.Events.Any(e => e.chapter_id == s.Chapter_ID)))
            p.Add("Data/Event_Stage_Set", $"{s.Chapter_ID}-{s.Stage_No}", "event does not exist");
        p.AssertNone();
    }

    [Fact]
    public void DropListsNameRealRewards()
    {
        var p = new Problems();
        p.Check(c.Drops.Select(d => d.Drop_ID).Distinct().Count() == c.Drops.Count, "Data/Drop_Data", "*", "duplicate drop identifiers");
        // Item_ID, Min_Ea, Max_Ea and Rate are parallel: index i describes one reward in all four,
        // so the last three need an entry for each item or the indexing throws.
        foreach (var d in c.Drops)
            for (var i = 0; i < d.Item_ID.Length; i++)
            {
                p.Check(c.IsDroppable(d.Item_ID[i]), "Data/Drop_Data", d.Drop_ID, $"reward {d.Item_ID[i]} is neither gold, an item nor equipment");
                // A minimum of 0 is allowed but a maximum of 0 is not: 0..3 passes, while 0..0
                // could never pay out and fails.
                p.Check(d.Min_Ea[i] >= 0 && d.Min_Ea[i] <= d.Max_Ea[i] && d.Max_Ea[i] > 0, "Data/Drop_Data", d.Drop_ID, $"amounts {d.Min_Ea[i]}..{d.Max_Ea[i]} of {d.Item_ID[i]}");
                p.Check(d.Rate[i] > 0 && d.Rate[i] <= 1, "Data/Drop_Data", d.Drop_ID, $"chance {d.Rate[i]} of {d.Item_ID[i]}");
            }
        p.AssertNone();
    }

    /// <summary>
    /// Takes the rounds in the order given and adds to the caller's Problems, so the caller must
    /// still call AssertNone.
    /// </summary>
    private void CheckRounds(Problems p, string table, string stage, List<Stage_Data> rounds, bool boss)
    {
        p.Check(rounds.Count is >= 2 and <= 4, table, stage, $"{rounds.Count} rounds, 2 to 4 expected");
        for (var k = 0; k < rounds.Count; k++)
            p.Check(rounds[k].Round_No == k + 1, table, stage, $"round {k + 1} is numbered {rounds[k].Round_No}");
        // The count guard keeps the index from the end off an empty list, which fails too. Other
        // stages may also end with a Boss round.
        if (boss)
            p.Check(rounds.Count > 0 && rounds[^1].Monster_Type == StageType.Boss, table, stage, "a boss stage must end with a Boss round");
        foreach (var r in rounds)
        {
            p.Check(r.Monster_Type != StageType.Non, table, stage, $"round {r.Round_No} has no known type");
            // Monster_Count sets how many slots of the parallel arrays are in use; entries past it
            // are not looked at.
            for (var i = 0; i < r.Monster_Count; i++)
            {
                p.Check(c.Monsters.Any(m => m.Monster_ID == r.Monster_ID[i]), table, stage, $"round {r.Round_No}: monster {r.Monster_ID[i]} is missing");
                p.Check(r.Monster_Lv[i] >= 1, table, stage, $"round {r.Round_No}: monster level 0");
                p.Check(r.VariType[i] is >= 1 and <= 3, table, stage, $"round {r.Round_No}: variant {r.VariType[i]} has no picture");
                p.Check(r.Turn[i] >= 1, table, stage, $"round {r.Round_No}: attack interval 0");
            }
        }
    }
}

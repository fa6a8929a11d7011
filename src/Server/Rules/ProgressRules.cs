using Protocol;

namespace Server.Rules;

/// <summary>
/// How the client's progress lists merge with what the server already holds, in one pass over
/// both. The stored lists hold only stages of the tables, one entry per stage (the first wins, as
/// every reader takes the first), so they never outgrow the tables.
/// </summary>
public static class ProgressRules
{
    public const int StageCleared = 2;

    /// <summary>The merged list, or null when the client names a played stage the tables do not have.</summary>
    public static List<StageState>? MergeStages(List<StageState> incoming, List<StageState> stored, Func<int, int, bool> exists)
    {
        var merged = new List<StageState>(incoming.Count);
        var at = new Dictionary<(int, int), int>(incoming.Count);
        foreach (var s in incoming)
        {
            if (!exists(s.Chapter_No, s.Stage_No))
            {
                // The next chapter after the last one is opened by a boss clear before it exists: nothing to keep.
                if (s.Stage_State == 0) continue;
                return null;
            }
            if (at.TryAdd((s.Chapter_No, s.Stage_No), merged.Count)) merged.Add(s);
        }
        // Every stage already cleared on the server stays cleared, whatever the client now sends.
        foreach (var old in stored)
        {
            if (old.Stage_State != StageCleared || !exists(old.Chapter_No, old.Stage_No)) continue;
            if (at.TryGetValue((old.Chapter_No, old.Stage_No), out var i)) merged[i].Stage_State = StageCleared;
            else
            {
                at.Add((old.Chapter_No, old.Stage_No), merged.Count);
                merged.Add(old);
            }
        }
        return merged;
    }

    /// <summary>One entry per event stage, stored ones first, each marked cleared; null when the client names one the tables do not have.</summary>
    public static List<StageState>? MergeEvents(List<StageState> stored, List<StageState> incoming, Func<int, int, bool> exists)
    {
        if (incoming.Exists(s => !exists(s.Chapter_No, s.Stage_No))) return null;
        var merged = new List<StageState>(stored.Count + incoming.Count);
        var seen = new HashSet<(int, int)>();
        foreach (var s in stored.Concat(incoming))
            if (exists(s.Chapter_No, s.Stage_No) && seen.Add((s.Chapter_No, s.Stage_No)))
                merged.Add(new StageState { Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = 1, Stage_Name = s.Stage_Name ?? "" });
        return merged;
    }
}

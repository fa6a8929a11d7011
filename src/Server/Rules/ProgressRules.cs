using Protocol;

namespace Server.Rules;

/// <summary>How the client's progress lists merge with what the server already holds.</summary>
public static class ProgressRules
{
    public const int StageCleared = 2;

    /// <summary>Keeps every stage already cleared on the server cleared, whatever the client now sends.</summary>
    public static void KeepCleared(List<StageState> incoming, List<StageState> stored)
    {
        foreach (var old in stored.Where(s => s.Stage_State == StageCleared))
        {
            var match = incoming.FirstOrDefault(s => s.Chapter_No == old.Chapter_No && s.Stage_No == old.Stage_No);
            if (match is null) incoming.Add(old);
            else if (match.Stage_State < StageCleared) match.Stage_State = StageCleared;
        }
    }

    /// <summary>One entry per event stage, stored ones first; an entry exists only for a cleared stage.</summary>
    public static List<StageState> MergeEvents(List<StageState> stored, List<StageState> incoming)
    {
        var merged = new List<StageState>();
        foreach (var s in stored.Concat(incoming))
            if (!merged.Exists(m => m.Chapter_No == s.Chapter_No && m.Stage_No == s.Stage_No))
                merged.Add(new StageState { Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = 1, Stage_Name = s.Stage_Name ?? "" });
        return merged;
    }
}

using GameData;
using Protocol;

namespace Server.Rules;

/// <summary>
/// Which stages an account has reached, derived from the battles the server rewarded and the map's
/// Open lists, never from what a client posts. Stage 1-1 is always reached.
/// </summary>
public sealed class StageProgress
{
    private readonly HashSet<(int, int)> _cleared = new();
    private readonly HashSet<(int, int)> _reached = new();
    private readonly HashSet<(int, int)> _clearedEvents = new();

    public int HighestChapter { get; private set; } = 1;

    public static StageProgress Derive(IEnumerable<StageKey> rewarded, Func<int, int, Stage_Set_Data?> map)
    {
        var p = new StageProgress();
        p.Reach(1, 1);
        foreach (var key in rewarded)
        {
            if (key.IsEvent) p._clearedEvents.Add((key.EventId, key.Stage));
            else p.Clear(key.Chapter, key.Stage, map);
        }
        return p;
    }

    private void Clear(int chapter, int stage, Func<int, int, Stage_Set_Data?> map)
    {
        _cleared.Add((chapter, stage));
        Reach(chapter, stage);
        if (map(chapter, stage) is not { } row) return;
        // As the clear itself opens them: a boss set opens the next chapter, the Open list its own stages.
        if (row.SetType == StageSetType.Boss) Reach(chapter + 1, 1);
        if (row.Open.Count > 0 && row.Open[0] > 0)
            foreach (var open in row.Open) Reach(chapter, open);
    }

    private void Reach(int chapter, int stage)
    {
        _reached.Add((chapter, stage));
        HighestChapter = Math.Max(HighestChapter, chapter);
    }

    public bool Reached(StageKey key) =>
        key.IsEvent ? key.Stage == 1 || _clearedEvents.Contains((key.EventId, key.Stage - 1)) : _reached.Contains((key.Chapter, key.Stage));

    public bool Cleared(StageKey key) =>
        key.IsEvent ? _clearedEvents.Contains((key.EventId, key.Stage)) : _cleared.Contains((key.Chapter, key.Stage));

    /// <summary>The first entry of a main-map claim that goes beyond this progress, or null when none does.</summary>
    public StageState? Beyond(ClearStageData claim)
    {
        foreach (var st in claim.Stage_State)
        {
            var key = StageKey.ForChapter(st.Chapter_No, st.Stage_No);
            if (st.Stage_State >= ProgressRules.StageCleared ? !Cleared(key) : !Reached(key)) return st;
        }
        return null;
    }

    /// <summary>The first event state of a claim whose stage the account has not won, or null.</summary>
    public StageState? BeyondEvents(IEnumerable<StageState> claim) =>
        claim.FirstOrDefault(st => !Cleared(StageKey.ForEvent(st.Chapter_No, st.Stage_No)));
}

/*
 * Picks picture and music from the store's choice, a main stage winning over an event stage, with
 * chapter 1's pair when neither is chosen.
 */
using Game.Data;
using GameData;

namespace Game.Battle;

/// <summary>The stage's background picture and music: the chapter's, or the event's.</summary>
internal static class BattleBackdrop
{
    public static (string Background, string Music) Of(DataManager data, IReadOnlyList<Stage_Data> rounds)
    {
        int chapter = rounds.Count > 0 ? rounds[0].Chapter_No : 1;
        if (data.choice_stage is not null)
        {
            var bg = data.GetChapterDataByNumber(chapter)?.background_path;
            return (bg is { Length: > 0 } ? bg : $"Chapter/Bg_{chapter}", $"Stage{chapter}_BGM");
        }
        if (data.choice_event_stage is { } ev)
        {
            var ec = data.GetEventChapterDataByNumber((int)ev.Chapter_ID);
            var bg = ec?.background_path;
            // The path uses the event's ID but the music its row's chapter_id, so event 7 without
            // a row gives "Event/Bg_7" with "Stage1_BGM".
            return (bg is { Length: > 0 } ? bg : $"Event/Bg_{ev.Chapter_ID}", $"Stage{ec?.chapter_id ?? 1}_BGM");
        }
        return ("Chapter/Bg_1", "Stage1_BGM");
    }
}

using GameData;

namespace Game.Stages;

/// <summary>One button of the chapter list.</summary>
public sealed record ChapterEntry(int Index, Chapter_Data Chapter, bool Unlocked)
{
    public string Name => "Chapter_" + Chapter.chapter;
}

/// <summary>Which chapters the player may open.</summary>
public static class ChapterRules
{
    public const string LockedMessage = "STR_LOCKED_CHAPTER";
    public const string LockedByMessage = "STR_UI_LOCKED_CHAPTER_BY";

    /// <summary>
    /// Why chapter <paramref name="chapter"/> is locked, naming what opens it: the boss stage of the
    /// chapter before (clearing a boss set opens the next chapter). Without such a stage, the plain message.
    /// </summary>
    public static string LockedText(Game.Data.DataManager store, int chapter)
    {
        int before = chapter - 1;
        var boss = before is >= 1 and <= byte.MaxValue
            ? store.GetStageSet_DatasByChapter((byte)before).Find(s => s.SetType == StageSetType.Boss)
            : null;
        var format = App.Ui.UiKit.LabelText(store, LockedByMessage);
        if (boss is null || !format.Contains("{1}")) return store.GetString(LockedMessage);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, DisplayName(store, before), $"{before}-{boss.Stage_No}");
    }

    /// <summary>Every chapter in table order; the first <paramref name="ongoingChapter"/> are open.</summary>
    public static List<ChapterEntry> Build(IReadOnlyList<Chapter_Data> chapters, uint ongoingChapter) =>
        chapters.Select((c, i) => new ChapterEntry(i, c, i < ongoingChapter)).ToList();

    /// <summary>The list's button <paramref name="index"/> (chapter index + 1) can be opened.</summary>
    public static bool CanOpenByIndex(int index, uint ongoingChapter) => index >= 0 && index < ongoingChapter;

    /// <summary>A chapter's name as the player reads it: its string when the table has one, else its node name.</summary>
    public static string DisplayName(Game.Data.DataManager store, int chapter)
    {
        var key = "STR_CHAPTER_NAME_" + chapter;
        var name = App.Ui.UiKit.LabelText(store, key);
        return name == key ? "Chapter_" + chapter : name;
    }

    /// <summary>Chapter number <paramref name="chapter"/> can be opened directly (from the lobby).</summary>
    public static bool CanOpenByNumber(int chapter, uint ongoingChapter) => chapter >= 1 && chapter <= ongoingChapter;
}

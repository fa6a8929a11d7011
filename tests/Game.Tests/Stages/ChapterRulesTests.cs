/*
 * Checks which chapters are open for a given ongoing chapter, both in the built list and in the
 * two guards for opening one. The guards count differently: one takes a zero-based button index,
 * the other a chapter number starting at 1.
 */
using Game.Stages;
using GameData;

namespace Game.Tests.Stages;

public class ChapterRulesTests
{
    private static readonly Chapter_Data[] Chapters =
        Enumerable.Range(1, 4).Select(i => new Chapter_Data { chapter = i, thumbnail_path = "Chapter/Thumb_" + i }).ToArray();

    /// <summary>
    /// An ongoing chapter past the last one, 9 of 4, simply opens them all.
    /// </summary>
    [Theory]
    [InlineData(1u, new[] { true, false, false, false })]
    [InlineData(3u, new[] { true, true, true, false })]
    [InlineData(9u, new[] { true, true, true, true })]
    public void Chapters_up_to_the_ongoing_one_are_open(uint ongoing, bool[] unlocked)
    {
        var list = ChapterRules.Build(Chapters, ongoing);
        Assert.Equal(unlocked, list.Select(c => c.Unlocked).ToArray());
        Assert.Equal(new[] { "Chapter_1", "Chapter_2", "Chapter_3", "Chapter_4" }, list.Select(c => c.Name).ToArray());
    }

    /// <summary>
    /// Index 1 is chapter 2, so it needs ongoing 2. The index must be at least 0 and below the
    /// ongoing number.
    /// </summary>
    [Theory]
    [InlineData(0, 1u, true)]
    [InlineData(1, 1u, false)]
    [InlineData(1, 2u, true)]
    [InlineData(-1, 2u, false)]
    public void Opening_by_button_index_is_refused_from_the_ongoing_chapter_on(int index, uint ongoing, bool ok) =>
        Assert.Equal(ok, ChapterRules.CanOpenByIndex(index, ongoing));

    /// <summary>
    /// Here the ongoing number itself is allowed, and 0 is refused because chapters start at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1u, true)]
    [InlineData(2, 1u, false)]
    [InlineData(2, 2u, true)]
    [InlineData(0, 2u, false)]
    public void Opening_by_chapter_number_is_refused_above_the_ongoing_chapter(int chapter, uint ongoing, bool ok) =>
        Assert.Equal(ok, ChapterRules.CanOpenByNumber(chapter, ongoing));
}

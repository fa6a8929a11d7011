/*
 * Checks chapter names, lock texts, entry titles and team bonus texts against the shipped tables,
 * with no screen or engine involved. Each case loads a store in one language and compares the text
 * from ChapterRules, StageEntryPlan or ChosenStage with what a player should read. The expected
 * strings follow the shipped tables, so a change to those texts or stages has to be matched here.
 */
using Game.Stages;
using Game.Tests.Battle;
using GameData;

namespace Game.Tests.Stages;

/// <summary>Stage texts the player reads, on the shipped string table in both languages.</summary>
public class LocalisedStageTextTests
{
    [Theory]
    [InlineData("Kr", 1, "속삭이는 숲")]
    [InlineData("En", 1, "Whispering Woods")]
    [InlineData("En", 5, "Forgotten Temple")]
    [InlineData("En", 99, "Chapter_99")]   // a chapter the table does not name keeps its node name
    public void Chapters_are_named_from_the_string_table(string language, int chapter, string name) =>
        Assert.Equal(name, ChapterRules.DisplayName(ShippedTablesBattleTests.LoadStore(language), chapter));

    [Theory]
    [InlineData("Kr", "공격력 +3", "체력 +3")]
    [InlineData("En", "ATK +3", "HP +3")]
    public void Team_bonus_names_its_statuses_in_the_players_language(string language, string atk, string hp)
    {
        var store = ShippedTablesBattleTests.LoadStore(language);
        // The bonus is found by content: its first two statuses are Atk and Hp, each with value 3.
        // First throws if the table holds no such row.
        var buff = store.buffs.First(b => b.Facters_Type.Take(2).SequenceEqual(new[] { Status.Atk, Status.Hp }) && b.Facter_Value[0] == 3 && b.Facter_Value[1] == 3);
        var text = StageEntryPlan.BuffText(store, buff);
        Assert.EndsWith(" " + atk + " " + hp, text);
        // The comparison is case-sensitive, so the English "ATK" passes while the enum name "Atk"
        // fails.
        Assert.DoesNotContain("Atk", text);
    }

    [Theory]
    [InlineData("Kr")]
    [InlineData("En")]
    public void Event_stage_entry_is_titled_by_the_event_and_the_stage(string language)
    {
        var store = ShippedTablesBattleTests.LoadStore(language);
        foreach (var ev in store.event_chapter_data)
        {
            var stage = store.event_stage_set_data.First(s => s.Chapter_ID == ev.chapter_id);
            // ChosenStage takes the main stage first and the event stage second. With the main
            // stage null, the title starts with the event's name.
            var title = new ChosenStage(null, stage).DisplayName(store);
            Assert.Equal(store.GetString((uint)ev.chapter_string) + " - " + stage.Stage_No, title);
            Assert.DoesNotContain("Chapter", title);
        }
    }

    [Theory]
    [InlineData("Kr", "챕터 1 - 3")]
    [InlineData("En", "Chapter 1 - 3")]
    public void Main_stage_entry_is_titled_in_the_players_language(string language, string title)
    {
        var store = ShippedTablesBattleTests.LoadStore(language);
        var stage = store.GetStageSet_DatasByChapter(1).First(s => s.Stage_No == 3);
        Assert.Equal(title, new ChosenStage(stage, null).DisplayName(store));
    }

    /// <summary>
    /// The text names the last stage of the chapter before: chapter 2 waits for 1-8 and chapter 3
    /// for 2-9. As the two stage numbers differ, one fixed number could not satisfy both rows.
    /// </summary>
    [Theory]
    [InlineData("Kr", 2, "속삭이는 숲의 보스 스테이지(1-8)를 클리어하면 열려요.")]
    [InlineData("En", 2, "Clear the boss stage of Whispering Woods (1-8) to open this chapter.")]
    [InlineData("En", 3, "Clear the boss stage of Glimmering Lakeshore (2-9) to open this chapter.")]
    public void A_locked_chapter_names_the_stage_that_opens_it(string language, int chapter, string text) =>
        Assert.Equal(text, ChapterRules.LockedText(ShippedTablesBattleTests.LoadStore(language), chapter));
}

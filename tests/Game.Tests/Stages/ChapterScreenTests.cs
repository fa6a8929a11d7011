/*
 * Drives the chapter list and the stage map through a headless screen fixture: tests click nodes
 * by path, run the clock forward, and read what the screens show. A chapter's button opens its
 * map, and an open stage on the map leads to the entry screen; the host's state stack records each
 * step. Many screens move in when they open, so tests run a fraction of a second before they click
 * or compare final sizes. Saved progress is set in the store before a map is shown, because the
 * map takes its stage states from there.
 */
using Game.App;
using Engine.UI;
using Game.Stages;
using Protocol;

namespace Game.Tests.Stages;

[Collection(HeadlessScreens.Name)]
public class ChapterScreenTests
{
    private const string List = "ChapterSelect/List/Scroll/Content/";
    private const string Grid = "ChapterSelect/StageMap/Grid/";

    /// <summary>
    /// Adds a third chapter, then runs 0.5 seconds, longer than the list's 0.4 second unfolding, so
    /// that the buttons stand in their final places when a test clicks them.
    /// </summary>
    private static ScreenFixture OpenList()
    {
        var f = new ScreenFixture();
        f.Store.GetChapterDatas().Add(new GameData.Chapter_Data { chapter = 3, thumbnail_path = "Chapter/Thumb_3" });
        f.Chapters.Show();
        f.Run(0.5f);
        return f;
    }

    [Fact]
    public void List_unfolds_to_full_height_in_four_tenths_of_a_second()
    {
        var f = new ScreenFixture();
        f.Chapters.Show();
        Assert.Equal(0f, f.Chapters.List.Size.Y);
        // The first run stops halfway, where the height must lie strictly between the ends; the
        // second brings the total to 0.45 seconds, just past the end, where it must be exact.
        f.Run(0.2f);
        Assert.InRange(f.Chapters.List.Size.Y, 1f, 1177f);
        f.Run(0.25f);
        Assert.Equal(1178f, f.Chapters.List.Size.Y);
        Assert.Equal([GameState.Chapter], f.Host.Stack);
    }

    [Fact]
    public void Locked_chapter_says_so_and_opens_nothing()
    {
        var f = OpenList();
        Assert.Equal(["Chapter_1", "Chapter_2", "Chapter_3"], f.Chapters.chapters.Select(c => c.Name));
        f.Click(List + "Chapter_2");
        // The refusal is a notice only: no map appears, and the stack keeps its single state.
        Assert.Equal(["STR_LOCKED_CHAPTER"], f.Host.Notices);
        Assert.False(f.Chapters.StageMap.Visible);
        Assert.Equal([GameState.Chapter], f.Host.Stack);
    }

    [Fact]
    public void Open_chapter_shows_its_map_of_sixteen_nodes()
    {
        var f = OpenList();
        f.Click(List + "Chapter_1");
        var map = f.Chapters.StageMap;
        Assert.True(map.Visible);
        // Right after the click the map is still growing, so its scale is below 1; a quarter of a
        // second completes it.
        Assert.InRange(map.Scale.X, 0f, 0.99f);
        f.Run(0.25f);
        Assert.Equal(1f, map.Scale.X, 3);
        Assert.Equal("Chapter_1", map.ChapterLabel);
        Assert.Equal(1, f.Chapters.selectedChapter);
        Assert.Equal(1, f.Store.clearstagedata.getcurrentChapter());
        Assert.Equal(16, map.stages.Count);
        Assert.Equal([GameState.Chapter, GameState.Stage], f.Host.Stack);

        var first = map.stages.Single(s => s.Name == "Stage_1");
        // Cells count from 0, so the first stage sits in the last of the sixteen, at index 15.
        Assert.Equal(15, first.stage_index);
        Assert.False(first.BlindShown);
        Assert.Equal("Map/normal", first.PointPicture);
        Assert.Equal(-90f, first.Find("Road")!.Rotation);
        Assert.Equal("1", first.NumberShown);
        Assert.True(first.ShowsNext);
        Assert.False(first.ShowsCleared);
        var locked = map.stages.Single(s => s.Name == "Stage_2");
        Assert.True(locked.BlindShown);
        Assert.False(locked.Interactable);
        Assert.Null(locked.NumberShown);
        Assert.True(locked.Find("Blind/Lock")!.Visible);
        // An empty cell is covered but carries no padlock; a stage that opens nothing still stands on a plaza.
        Assert.All(map.stages.Where(s => s.round_data is null), s => Assert.False(s.Find("Blind/Lock")!.Visible));
        Assert.All(map.stages, s => Assert.Equal(s.round_data is not null && s.road_sprite == "Map/10", s.ShowsPlaza));
        // Guards the check before it, which would also hold if no stage had a plaza at all.
        Assert.Contains(map.stages, s => s.ShowsPlaza);
        // The fixture's Click throws when the node does not take touches, which proves the lock at
        // the level of input too.
        Assert.Throws<InvalidOperationException>(() => f.Click(Grid + "Stage_2"));
    }

    [Fact]
    public void Lobby_can_reopen_a_chapter_by_number_but_not_one_above_the_ongoing_chapter()
    {
        var f = new ScreenFixture();
        // Chapter 2 lies above the ongoing chapter 1, so the call is ignored without an error and
        // the same screen can still open chapter 1 afterwards.
        f.Chapters.ShowChapter(2);
        Assert.False(f.Chapters.StageMap.Visible);
        f.Chapters.ShowChapter(1);
        Assert.True(f.Chapters.StageMap.Visible);
        Assert.Equal("Chapter/Thumb_1", f.Chapters.StageMap.Find("Thumbnail") is Image img ? img.PicturePath : null);
    }

    [Fact]
    public void Newly_opened_stage_lifts_its_blind_once_and_then_takes_touches()
    {
        var f = new ScreenFixture();
        // State 2 is a cleared stage and state 0 one that has been opened but not yet shown, which
        // is what starts the unlocking. Both are set before ShowChapter, which reads them.
        f.Store.clearstagedata.Stage_State[0].Stage_State = 2;
        f.Store.clearstagedata.Stage_State.Add(new StageState { Chapter_No = 1, Stage_No = 2, Stage_State = 0 });
        f.Chapters.ShowChapter(1);
        var node = f.Chapters.StageMap.stages.Single(s => s.Name == "Stage_2");
        Assert.True(node.IsUnlocking);
        Assert.True(node.BlindShown);
        Assert.False(node.Interactable);
        f.Run(Stage.UnlockSeconds + 0.2f);
        Assert.False(node.BlindShown);
        Assert.True(node.Interactable);

        // Showing the map once uses up the unlocking, so the second visit starts with the blind
        // gone. The node is looked up anew, as the reopened map need not hold the same one.
        f.Chapters.StageMap.OnTouchedExit();
        f.Chapters.ShowChapter(1);
        var again = f.Chapters.StageMap.stages.Single(s => s.Name == "Stage_2");
        Assert.False(again.IsUnlocking);
        Assert.False(again.BlindShown);
    }

    [Fact]
    public void Touching_an_open_stage_chooses_it_and_opens_the_entry_screen()
    {
        var f = OpenList();
        // An event stage is chosen beforehand to show that touching a normal stage clears it;
        // otherwise both choices would stand side by side.
        f.Store.choice_event_stage = f.Store.event_stage_set_data[0];
        f.Click(List + "Chapter_1");
        f.Run(0.3f);
        f.Click(Grid + "Stage_1");
        Assert.Same(f.Store.GetStageSet_DatasByChapter(1)[0], f.Store.choice_stage);
        Assert.Null(f.Store.choice_event_stage);
        Assert.True(f.Entry.Visible);
        Assert.Equal("Chapter 1 - 1", f.Entry.StageName);
        Assert.Equal("5", f.Entry.CostText);
        Assert.Equal([GameState.Chapter, GameState.Stage, GameState.FamiliarSetting], f.Host.Stack);
    }

    [Fact]
    public void Map_opens_at_once_during_the_tutorial()
    {
        var f = new ScreenFixture();
        f.Host.Tutorial = true;
        // No time is run after this call, so a full scale means that the growing was skipped.
        f.Chapters.ShowChapter(1);
        Assert.Equal(1f, f.Chapters.StageMap.Scale.X);
    }

    [Fact]
    public void The_maps_tags_and_numbers_are_readable()
    {
        var f = new ScreenFixture();
        // State 2 gives the cleared tag and state 1 the next tag, so both kinds are on the map
        // when its texts are checked.
        f.Store.clearstagedata.Stage_State[0].Stage_State = 2;
        f.Store.clearstagedata.Stage_State.Add(new StageState { Chapter_No = 1, Stage_No = 2, Stage_State = 1 });
        f.Chapters.ShowChapter(1);
        f.Run(0.5f);
        var map = f.Chapters.StageMap;
        Assert.True(map.stages.Single(s => s.Name == "Stage_1").ShowsCleared);
        Assert.True(map.stages.Single(s => s.Name == "Stage_2").ShowsNext);
        ReadableText.Check(map);
        // A tag stays inside its own cell, where the next cell cannot draw over it.
        foreach (var tag in new[] { map.stages.Single(s => s.Name == "Stage_1").Find("Cleared")!, map.stages.Single(s => s.Name == "Stage_2").Find("Next")! })
            Assert.InRange(Math.Abs(tag.X) + tag.Size.X / 2, 0, Stage.CellSize / 2);
    }
}

/*
 * Tests the queries on stage progress: the ongoing chapter, the last cleared stage and the stage
 * states of one chapter. Main and event progress enter through two overloads of InitClearStageData
 * and must stay apart.
 */
using Game.Data;
using Protocol;
using Game.Tests.Support;

namespace Game.Tests.Player;

public class ProgressTests
{
    private readonly DataManager _store = TestTables.Store();

    [Fact]
    public void MainProgressQueries()
    {
        // Chapter 2 sits between the two stages of chapter 1, so the filter has to skip it and
        // keep list order. The stage in state 0 is still returned, since only the chapter decides.
        var progress = new ClearStageData
        {
            LastClearChapter = 2, LastClearStage = 4, OngoingChapter = 3,
            Stage_State = [new() { Chapter_No = 1, Stage_No = 1, Stage_State = 2 }, new() { Chapter_No = 2, Stage_No = 1, Stage_State = 1 }, new() { Chapter_No = 1, Stage_No = 2, Stage_State = 0 }],
        };
        _store.InitClearStageData(progress);
        Assert.Equal(3u, _store.GetOngoingChapter());
        // The chapter comes first, then the stage.
        Assert.Equal([2u, 4], _store.GetLastClear());
        Assert.Equal([1, 2], _store.GetStageStates_DatasByChapter(1).Select(s => s.Stage_No));
        Assert.Empty(_store.GetStageStates_DatasByChapter(5));
    }

    [Fact]
    public void EventProgressIsKeptApart()
    {
        var events = new List<StageState> { new() { Chapter_No = 1, Stage_No = 2, Stage_State = 1 } };
        _store.InitClearStageData(events);
        // The event list is kept by reference.
        Assert.Same(events, _store.Event_stage_State);
        Assert.Empty(_store.clearstagedata.Stage_State);
    }

    [Fact]
    public void BeforeLoginProgressIsEmpty()
    {
        // Without loaded progress, the queries give zeros instead of failing.
        Assert.Equal(0u, _store.GetOngoingChapter());
        Assert.Equal([0u, 0], _store.GetLastClear());
    }
}

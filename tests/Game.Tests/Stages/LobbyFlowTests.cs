/*
 * Plays the dungeon screens inside the whole lobby, from the adventure button through stage entry
 * to battle and back. The constructor seeds one open stage and one usable team, and the tests then
 * click node paths and read the state stack, the screens and the energy posts. A return from
 * battle is imitated by loading the main scene again: the state stack and store live on across
 * that load, and the lobby must reopen the right panel from them.
 */
using Game.App;
using Game.Data;
using Game.Lobby;
using Game.Stages;
using Game.Tests.Data;
using Game.Tests.Lobby;
using Protocol;

namespace Game.Tests.Stages;

/// <summary>The dungeon panels inside the real lobby, on the real state stack and message layer.</summary>
public sealed class LobbyFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so progress, stack and recorded
    /// posts are not shared between tests. Dispose releases the fixture afterwards.
    /// </summary>
    private readonly LobbyFixture f;

    /// <summary>Energy spent through the server, from the ChangeEnergy posts.</summary>
    private List<uint> spent => new RecordingStageHost(f.Frame).EnergySpent;

    public LobbyFlowTests()
    {
        f = new LobbyFixture();
        var store = f.Store;
        // Chapter 1 is the furthest chapter reached and its stage 1 is open, which leaves chapter
        // 2 locked for the notice test.
        store.clearstagedata = new ClearStageData { OngoingChapter = 1, Stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }] };
        store.ChangeFamiliarSet(new FamiliarSetData { TeamInfo = [new TeamData { usable = true, list = [1, 2, 3] }, new TeamData(), new TeamData()] });
    }

    public void Dispose() => f.Dispose();

    private const string Face = "DungeonChoice/Panel/Face/";

    [Fact]
    public void Lobby_to_chapter_to_stage_entry_to_battle_and_back_to_the_map_with_the_next_stage_opening()
    {
        f.Click("Buttons/BtnAdventure");
        f.Click(Face + "BtnChapters");
        Assert.Equal([GameState.Main, GameState.Chapter], f.Stack);
        f.Host.Run(0.5f);
        var chapters = Assert.IsType<ChapterSelectManager>(f.Lobby.ChapterSelectPannel);
        Assert.Equal(1178f, chapters.List.Size.Y);

        f.Click("ChapterSelectPannel/List/Scroll/Content/Chapter_1");
        f.Host.Run(0.3f);
        Assert.Equal([GameState.Main, GameState.Chapter, GameState.Stage], f.Stack);
        f.Click("ChapterSelectPannel/StageMap/Grid/Stage_1");
        f.Host.Run(0.3f);
        Assert.Equal(GameState.FamiliarSetting, f.States.GetState());
        f.Click("ChapterSelectPannel/StageInfo/Start");
        Assert.Equal(GameState.Battle, f.States.GetState());
        // The post carries the change as a negative number, which the recording host negates: an
        // Energy of -5 reads as 5 spent.
        Assert.Equal([5u], spent);

        // The battle's result records the clear, which opens stage 2; the lobby then starts again.
        f.Store.clearstagedata.Stage_State[0].Stage_State = 2;
        // Stage 2 is added with state 0, which the map shows as a stage still unlocking.
        f.Store.clearstagedata.Stage_State.Add(new StageState { Chapter_No = 1, Stage_No = 2, Stage_State = 0 });
        f.Host.Load(MainSceneController.SceneName);
        f.Host.StepFrames(3);
        // The lobby is read from the scene just loaded, so the checks look at the screens built
        // after the battle.
        var lobby = (MainSceneController)f.Host.Scenes.Current!;
        var map = Assert.IsType<ChapterSelectManager>(lobby.ChapterSelectPannel).StageMap;
        Assert.True(map.Visible);
        Assert.Equal(GameState.Stage, f.States.GetState());
        var stage2 = map.stages.Single(s => s.Name == "Stage_2");
        Assert.True(stage2.IsUnlocking);
        // The run outlasts the unlocking effect. Only when the blind is gone does the test click
        // stage 2.
        f.Host.Run(1.2f);
        Assert.False(stage2.BlindShown);
        f.Click("ChapterSelectPannel/StageMap/Grid/Stage_2");
        Assert.Equal(GameState.FamiliarSetting, f.States.GetState());
    }

    [Fact]
    public void Locked_chapter_notice_appears_on_the_message_layer()
    {
        f.Click("Buttons/BtnAdventure");
        f.Click(Face + "BtnChapters");
        f.Host.Run(0.5f);
        f.Click("ChapterSelectPannel/List/Scroll/Content/Chapter_2");
        Assert.Equal("STR_LOCKED_CHAPTER", f.Frame.Messages.Notices.Last());
    }

    [Fact]
    public void Energy_notice_leads_to_the_lobby_shop()
    {
        // One energy is less than the 5 that stage 1 costs, so pressing start brings up the notice
        // instead of a battle.
        f.Store.SetUserEnergy(1);
        f.ClickToStageStart();
        f.Click("ChapterSelectPannel/EnergyNotice/Box/ShopButton");
        // The shop replaces the dungeon states and does not lie on top of them, so leaving it
        // leads to the main lobby.
        Assert.Equal([GameState.Main, GameState.Shop], f.Stack);
        Assert.True(f.Lobby.ShopPopup.Visible);
        Assert.False(f.Lobby.ChapterSelectPannel.Visible);
        Assert.Empty(spent);
    }

    [Fact]
    public void Event_battle_returns_to_its_event_panel()
    {
        // The clock is set before the list is opened because the list holds only events open at
        // that time, and Event_1 is open on this date.
        f.Now = new DateTime(2026, 6, 1, 9, 0, 0);
        f.Click("Buttons/BtnAdventure");
        f.Click(Face + "BtnEvents");
        f.Host.Run(0.5f);
        f.Click("EventSelectPannel/List/Scroll/Content/Event_1");
        f.Host.Run(0.3f);
        Assert.Equal([GameState.Main, GameState.Chapter, GameState.Stage], f.Stack);
        f.Click("EventSelectPannel/EventStageInfo/Stages/EventStage_0");
        f.Host.Run(0.3f);
        f.Click("EventSelectPannel/StageInfo/Start");
        Assert.Equal(GameState.Battle, f.States.GetState());
        Assert.Equal([3u], spent);

        // Nothing is written to the store between the start and this load, so the way back to
        // event 1 rests on what starting the battle left behind.
        f.Host.Load(MainSceneController.SceneName);
        f.Host.StepFrames(3);
        var lobby = (MainSceneController)f.Host.Scenes.Current!;
        var events = Assert.IsType<EventSelectManager>(lobby.EventSelectPannel);
        Assert.True(events.Panel.Visible);
        Assert.Equal(1, events.selectedEvent);
        Assert.Equal(GameState.Stage, f.States.GetState());
    }
}

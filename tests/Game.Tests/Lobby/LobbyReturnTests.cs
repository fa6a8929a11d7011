using Engine.Scenes;
using Game.App;
using Game.Lobby;
using Game.Tests.Data;
using GameData;

namespace Game.Tests.Lobby;

/// <summary>Coming back from a battle reopens the chapter or event it was started from.</summary>
[Collection(StoreInstanceCollection.Name)]
public sealed class LobbyReturnTests : IDisposable
{
    private sealed class ChapterPanel : Node, IChapterSelectPanel
    {
        public int? Shown;
        public ChapterPanel() : base("ChapterSelectPannel") { }
        public void ShowChapter(int chapterNo) => Shown = chapterNo;
    }

    private sealed class EventPanel : Node, IEventSelectPanel
    {
        public uint? Touched;
        public EventPanel() : base("EventSelectPannel") { }
        public void OnTouchedEvent(uint chapterId) => Touched = chapterId;
    }

    private readonly ChapterPanel _chapters = new();
    private readonly EventPanel _events = new();

    public LobbyReturnTests()
    {
        LobbyPanels.Register("ChapterSelectPannel", _ => _chapters);
        LobbyPanels.Register("EventSelectPannel", _ => _events);
    }

    public void Dispose()
    {
        LobbyPanels.Unregister("ChapterSelectPannel");
        LobbyPanels.Unregister("EventSelectPannel");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)] // above the number of chapters: the last one
    public void A_chapter_battle_reopens_its_chapter(byte chapter, int shown)
    {
        using var f = new LobbyFixture(before: states =>
        {
            states.ChangeState(GameState.Main);
            states.ChangeState(GameState.Chapter);
            states.ChangeState(GameState.Stage);
            states.ChangeState(GameState.Battle);
        }, setUp: store => store.SetChoiceStage(new Stage_Set_Data { Chapter_No = chapter, Stage_No = 1 }));
        Assert.Equal(shown, _chapters.Shown);
        Assert.True(f.Lobby.ChapterSelectPannel.Visible);
        Assert.Equal(new[] { GameState.Main, GameState.Chapter, GameState.Stage, GameState.Battle, GameState.Main, GameState.Chapter }, f.Stack);
    }

    [Fact]
    public void An_event_battle_reopens_the_event_selection_on_its_event()
    {
        using var f = new LobbyFixture(before: states => states.ChangeState(GameState.Battle),
            setUp: store => store.SetChoiceStage(new Event_Stage_Set_Data { Chapter_ID = 7, Stage_No = 2 }));
        Assert.Equal(7u, _events.Touched);
        Assert.True(f.Lobby.EventSelectPannel.Visible);
        Assert.Null(_chapters.Shown);
        Assert.Equal(GameState.Chapter, f.App.States.GetState());
    }

    [Fact]
    public void After_login_the_plain_lobby_opens_with_attendance_on_the_first_login_of_the_day()
    {
        using var f = new LobbyFixture(before: states => { states.ChangeState(GameState.Title); states.ChangeState(GameState.NormalPopup); },
            setUp: store => store.Account.first_login = true);
        Assert.Equal(new[] { GameState.Main, GameState.Daycheck }, f.Stack);
        Assert.True(f.Lobby.dayCheckPopup.Visible);
    }
}

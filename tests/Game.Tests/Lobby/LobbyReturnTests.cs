/*
 * Checks where the lobby opens, judged by the state stack and the chosen stage it finds when its
 * scene loads. LobbyFixture runs setUp on the store first, then before on the states, and only
 * then loads the lobby, so both callbacks describe the moment of return. A battle on top of the
 * stack leads back to the chapter or event it came from, while a stack left by the title leads to
 * the plain lobby.
 */
using Game.App;
using Game.Tests.Data;
using GameData;

namespace Game.Tests.Lobby;

/// <summary>Coming back from a battle reopens the chapter or event it was started from.</summary>
public sealed class LobbyReturnTests
{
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
        }, setUp: store =>
        {
            store.SetChoiceStage(new Stage_Set_Data { Chapter_No = chapter, Stage_No = 1 });
            store.clearstagedata.OngoingChapter = 2;
        });
        Assert.Equal(shown, f.Lobby.ChapterSelectPannel.selectedChapter);
        Assert.True(f.Lobby.ChapterSelectPannel.Visible);
        Assert.True(f.Lobby.ChapterSelectPannel.StageMap.Visible);
        // The return does not unwind the old entries: Main, Chapter and Stage are pushed on top of
        // the four left by the battle, giving seven.
        Assert.Equal(new[] { GameState.Main, GameState.Chapter, GameState.Stage, GameState.Battle, GameState.Main, GameState.Chapter, GameState.Stage }, f.Stack);
    }

    [Fact]
    public void An_event_battle_reopens_the_event_selection_on_its_event()
    {
        // The type of the chosen stage decides the panel: with an Event_Stage_Set_Data the event
        // selection opens and the chapter selection stays hidden.
        using var f = new LobbyFixture(before: states => states.ChangeState(GameState.Battle),
            setUp: store => store.SetChoiceStage(new Event_Stage_Set_Data { Chapter_ID = 1, Stage_No = 2 }));
        Assert.Equal(1, f.Lobby.EventSelectPannel.selectedEvent);
        Assert.True(f.Lobby.EventSelectPannel.Visible);
        Assert.False(f.Lobby.ChapterSelectPannel.Visible);
        Assert.Equal(GameState.Stage, f.States.GetState());
    }

    [Fact]
    public void After_login_the_plain_lobby_opens_with_attendance_on_the_first_login_of_the_day()
    {
        using var f = new LobbyFixture(before: states => { states.ChangeState(GameState.Title); states.ChangeState(GameState.NormalPopup); },
            setUp: store => store.Account.first_login = true);
        // Here, unlike after a battle, the earlier entries are dropped: Title and NormalPopup are
        // gone and Main is the bottom of the stack, with the attendance popup's state above it.
        Assert.Equal(new[] { GameState.Main, GameState.Daycheck }, f.Stack);
        Assert.True(f.Lobby.dayCheckPopup.Visible);
    }
}

/*
 * Drives the whole lobby scene headlessly through clicks, keys and frame steps, and checks it
 * through its visible panels and the state stack. The two must agree: a panel opened from the
 * lobby has its state above Main, and closing it leaves Main alone. LobbyFixture loads the lobby
 * and steps three frames before a test begins, so first-frame work such as setup and the version
 * check has had its turn. Time moves only when a test runs the host or sets Now.
 */
using Engine.Scenes;
using Game.App;
using Game.Lobby;
using Game.Tests.Data;
using Microsoft.Xna.Framework.Input;

namespace Game.Tests.Lobby;

public sealed class LobbySceneTests
{
    [Fact]
    public void Lobby_waits_for_the_player_state_then_shows_the_team_and_the_top_bar()
    {
        using var f = new LobbyFixture(before: s => { }, version: "1.0");
        Assert.True(f.Lobby.loaded);
        Assert.Equal(new[] { GameState.Main }, f.Stack);
        f.Host.Run(0.3f);
        Assert.Equal("1,234,567", f.Lobby.TopBar.GoldText.Text);
        // Paid and free cash are shown as one sum: the fixture's 20 Cash plus 5 freeCash give 25.
        Assert.Equal("25", f.Lobby.TopBar.CashText.Text);
        Assert.Equal("용사", f.Lobby.TopBar.NickNameText.Text);
        Assert.Equal(3, f.Lobby.Team.Shown.Count);
        Assert.Equal("Main_BGM", f.Frame.Sound.Music.Last());
    }

    [Fact]
    public void Nothing_is_set_up_until_loading_completes()
    {
        using var f = new LobbyFixture();
        // A fresh lobby over an incomplete load.
        f.Complete = false;
        // The fixture's own lobby finished its setup in the constructor, so a second one is loaded
        // while loadComplete is false. f.Lobby still refers to the first, which is why the new one
        // is read from the current scene.
        f.Host.Load(MainSceneController.SceneName);
        f.Host.StepFrames(5);
        var lobby = (MainSceneController)f.Host.Scenes.Current!;
        Assert.False(lobby.loaded);
        f.Complete = true;
        // One frame is enough, because the lobby looks at loadComplete again as it steps.
        f.Host.StepFrames(1);
        Assert.True(lobby.loaded);
    }

    [Fact]
    public void Opening_the_shop_while_the_prison_is_open_replaces_it()
    {
        using var f = new LobbyFixture();
        f.Click("Buttons/BtnPrison");
        Assert.Equal(new[] { GameState.Main, GameState.Prison }, f.Stack);
        Assert.True(f.Lobby.PrisonPopup.Visible);
        f.Click("Buttons/BtnShop");
        // Shop takes the place of Prison instead of going above it, so switching between lobby
        // panels keeps the stack two deep however many are opened.
        Assert.Equal(new[] { GameState.Main, GameState.Shop }, f.Stack);
        Assert.True(f.Lobby.ShopPopup.Visible);
        Assert.False(f.Lobby.PrisonPopup.Visible);
        Assert.Single(f.Lobby.Popups, p => p.Visible);
        f.Click("Buttons/BtnFamiliar");
        Assert.Equal(new[] { GameState.Main, GameState.FamiliarSetting }, f.Stack);
    }

    [Fact]
    public void Back_key_asks_before_quitting_and_the_lobby_buttons_go_dead()
    {
        using var f = new LobbyFixture();
        f.Host.Key(Keys.Escape);
        Assert.True(f.Lobby.ExitPopup.Visible);
        Assert.Equal(new[] { GameState.Main, GameState.NormalPopup }, f.Stack);

        // The button is clicked while NormalPopup is on top of the stack. Neither the shop nor the
        // state may react, or a panel would open beneath the question.
        f.Click("Buttons/BtnShop");
        Assert.False(f.Lobby.ShopPopup.Visible);
        Assert.Equal(GameState.NormalPopup, f.States.GetState());

        f.Host.Run(0.3f);
        f.Click("ExitPopup/Panel/Face/Cancel");
        Assert.False(f.Lobby.ExitPopup.Visible);
        Assert.Equal(new[] { GameState.Main }, f.Stack);
        // Cancel must leave the engine running. Only the second round, which ends in Confirm, may
        // request the quit.
        Assert.False(f.Host.Engine.QuitRequested);

        f.Host.Key(Keys.Escape);
        f.Host.Run(0.3f);
        f.Click("ExitPopup/Panel/Face/Confirm");
        Assert.True(f.Host.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("BtnChapters", "ChapterSelectPannel")]
    [InlineData("BtnEvents", "EventSelectPannel")]
    public void Adventure_asks_chapters_or_events_and_its_cancel_returns(string choice, string panel)
    {
        using var f = new LobbyFixture();
        f.Click("Buttons/BtnAdventure");
        Assert.Equal(new[] { GameState.Main, GameState.NormalPopup }, f.Stack);
        f.Click("Buttons/BtnShop"); // dead while the choice is open
        Assert.False(f.Lobby.ShopPopup.Visible);
        f.Host.Run(0.3f);
        f.Click("DungeonChoice/Panel/Face/BtnCancel");
        Assert.Equal(new[] { GameState.Main }, f.Stack);
        Assert.False(f.Lobby.DungeonChoice.Visible);

        f.Click("Buttons/BtnAdventure");
        f.Host.Run(0.3f);
        f.Click("DungeonChoice/Panel/Face/" + choice);
        // Chapters and events share GameState.Chapter, so the state alone cannot tell them apart
        // and the visible panel is checked too.
        Assert.Equal(new[] { GameState.Main, GameState.Chapter }, f.Stack);
        Assert.True(f.Lobby.Panels.Get(panel)!.Visible);
        Assert.False(f.Lobby.DungeonChoice.Visible);
    }

    [Fact]
    public void Settings_open_over_a_panel_and_close_back_to_the_lobby()
    {
        using var f = new LobbyFixture();
        f.Click("Buttons/BtnShop");
        f.Click("Buttons/BtnOption");
        // Option replaces Shop on the stack and the shop is hidden, so closing the settings leads
        // to the bare lobby, not back to the shop.
        Assert.Equal(new[] { GameState.Main, GameState.Option }, f.Stack);
        Assert.True(f.Lobby.OptionPopup!.Visible);
        Assert.DoesNotContain(f.Lobby.Popups, p => p.Visible);
        f.Host.Run(0.3f);
        f.Click("OptionPopup/Box/CloseButton");
        Assert.Equal(new[] { GameState.Main }, f.Stack);
        Assert.False(f.Lobby.OptionPopup.Visible);
    }

    [Theory]
    [InlineData(2026, 4, 30, 23, 59, 59)]
    [InlineData(2026, 12, 31, 23, 59, 58)]
    public void Server_midnight_logs_in_again_once(int y, int mo, int d, int h, int mi, int s)
    {
        using var f = new LobbyFixture();
        f.Now = new DateTime(y, mo, d, h, mi, s);
        // The lobby is loaded anew after the clock is set, so it starts its day just before
        // midnight rather than at the fixture's noon.
        f.Host.Load(MainSceneController.SceneName);
        f.Host.StepFrames(3);
        Assert.Equal(0, f.Relogins);
        // Three seconds cross midnight in both rows: 23:59:59 on 30 April becomes 00:00:02 on 1
        // May, and 23:59:58 on 31 December becomes 00:00:01 on 1 January. The rows cover the turn
        // of a month and of a year.
        f.Now = f.Now.AddSeconds(3);
        f.Host.StepFrames(5);
        Assert.Equal(1, f.Relogins);
        // Five hours later it is still the same new day, so the count must stay at one.
        f.Now = f.Now.AddHours(5);
        f.Host.StepFrames(5);
        Assert.Equal(1, f.Relogins);
    }

    [Fact]
    public void No_re_login_at_midnight_during_the_tutorial()
    {
        using var f = new LobbyFixture();
        f.Frame.Tutorial.Running = true;
        // One second past the next midnight, a moment that would log in again if the tutorial were
        // not running.
        f.Now = f.Now.Date.AddDays(1).AddSeconds(1);
        f.Host.StepFrames(5);
        Assert.Equal(0, f.Relogins);
    }

    [Fact]
    public void Newer_server_version_opens_the_update_popup_over_the_lobby()
    {
        using var f = new LobbyFixture(version: "1.5");
        // The fixture's default server version "1.0" leaves the lobby without this popup, so it is
        // the answer "1.5" that raises it.
        Assert.True(f.Lobby.versionmiss.Visible);
        Assert.Equal(GameState.NormalPopup, f.States.GetState());
        f.Host.Run(0.3f);
        f.Click("versionmiss/Panel/Face/Confirm");
        Assert.Single(f.Browser.Opened);
    }

    [Fact]
    public void Two_level_ups_play_the_level_up_sound_twice()
    {
        using var f = new LobbyFixture();
        f.Host.Run(0.5f);
        // Sounds played while the lobby opened are already in the list; the count is kept so that
        // they can be skipped below.
        var before = f.Frame.Sound.Effects.Count;
        // A single call with 250 points takes the player from level 1 to 3, so the sound has to
        // follow the number of levels gained, not the number of calls.
        f.Store.AddUserExp(100 + 150); // fixture table: 100 to reach 2, 200 to reach 3
        f.Host.Run(0.5f);
        Assert.Equal(2, f.Frame.Sound.Effects.Skip(before).Count(e => e == "Lv_Up_FX"));
        Assert.Equal("3", f.Lobby.TopBar.LevelText.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]   // a server without its test option refuses
    public void Test_commands_typed_into_the_hidden_panel_go_to_the_server_and_the_account_reloads(int code)
    {
        using var f = new LobbyFixture(testMode: true, context: c => c.TestCommandCode = code);
        var badge = HeadlessHost_Center(f.Lobby.TopBar.LevelBadge);
        f.Host.Press(badge);
        // Held slightly beyond the threshold, since a shorter press must not be relied on to open
        // the panel.
        f.Host.Run(MainSceneController.LongPressSeconds + 0.2f);
        f.Host.Release(badge);
        Assert.True(f.Lobby.CheatPannel.Visible);
        f.Host.Run(1.1f); // opening animation, then the field has the focus
        f.Host.Type("showmethemoney");
        f.Host.Key(Keys.Enter);
        Assert.False(f.Lobby.CheatPannel.Visible);
        Assert.Equal(new[] { "SHOWMETHEMONEY" }, f.Frame.TestCommands);
        // The working copy follows the server: nothing is granted here, a success logs in again.
        Assert.Equal(1234567u, f.Store.Account.Gold);
        // Code 0 means the server accepted, and the account is fetched again by one login. With
        // code 1 nothing changed on the server, so no login is posted and the player gets the
        // refusal notice.
        Assert.Equal(code == 0 ? 1 : 0, f.Frame.Server.FormsOf(Protocol.ServerName.Login).Count());
        Assert.Contains(code == 0 ? f.Lobby.Texts.CheatDone : f.Lobby.Texts.CheatRefused, f.Frame.Messages.Notices);
        // The field is emptied after either answer, so the next opening does not start with the
        // old command.
        Assert.Equal("", f.Lobby.CheatField.Text);
    }

    [Fact]
    public void Without_the_test_option_a_long_press_opens_no_test_panel()
    {
        using var f = new LobbyFixture();
        var badge = HeadlessHost_Center(f.Lobby.TopBar.LevelBadge);
        f.Host.Press(badge);
        // Held longer than in the test that does open the panel, so a closed panel here cannot be
        // blamed on too short a press.
        f.Host.Run(MainSceneController.LongPressSeconds + 0.5f);
        f.Host.Release(badge);
        Assert.False(f.Lobby.CheatPannel.Visible);
    }

    [Fact]
    public void Lobby_shows_the_team_left_to_right_in_slot_order_as_the_entry_battle_and_result_do()
    {
        using var f = new LobbyFixture(setUp: store =>
        {
            store.familiarsetdata.LastUseTeam = 0;
            // The slot order 3, 1, 2 differs from the order 1, 2, 3 in which the store owns the
            // familiars, so a team drawn in store order would fail.
            store.familiarsetdata.TeamInfo = [new Protocol.TeamData { usable = true, list = [3, 1, 2] }];
        });
        var shown = f.Lobby.Team.Shown.Select(o => o.index).ToArray();
        Assert.Equal(new uint[] { 3, 1, 2 }, shown);
        var slots = Enumerable.Range(0, 3).Select(i => f.Lobby.Team.Child("Slot" + i)!).ToArray();
        Assert.True(slots[0].X < slots[1].X && slots[1].X < slots[2].X);
        // The plates must belong to the familiars in their slots. The fixture gives indexes 3, 1
        // and 2 the levels 1, 3 and 2, so the texts read Lv.1, Lv.3, Lv.2 and a swapped plate
        // would show.
        for (int i = 0; i < 3; i++)
            Assert.Equal("Lv." + f.Lobby.Team.Shown[i].Lv, ((Engine.UI.Label)slots[i].Find("NamePlate/Level")!).Text);
    }

    private static System.Numerics.Vector2 HeadlessHost_Center(Node n) => Engine.Hosting.HeadlessHost.CanvasCenterOf(n);
}

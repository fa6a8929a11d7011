/*
 * Drives the lobby as a player would: LobbyFixture builds the scene, clicks go to node paths, and
 * the stack of game states shows which panel is open. The fixture's hooks prepare the states, the
 * store and the context before the lobby opens, because the attendance board decides at that
 * moment whether to appear. Server replies are registered before the click that causes the post.
 */
using Game.App;
using Game.Data;
using Game.Shop;
using Game.Tests.Lobby;
using GameData;
using Protocol;

namespace Game.Tests.Shop;

/// <summary>The shop and service panels as the lobby registers and opens them.</summary>
[Collection(HeadlessServiceScreens.Name)]
public class LobbyServiceTests
{
    /// <summary>
    /// Sets up a first login with two days already counted, so the day on offer is index 2. The
    /// seven rows give 100 to 700 of one item.
    /// </summary>
    private static void Board(DataManager store)
    {
        store.attandance_data = Enumerable.Range(0, 7)
            .Select(i => new Attendance_Data { Attendance_ID = i + 1, Item_Use_ID = 10000, Item_Ea = 100 * (i + 1), Icon_Path = "UI/Icon/UI_lobby_icon_money" }).ToList();
        store.Account.first_login = true;
        store.Account.attendance = 2;
    }

    [Fact]
    public void The_first_login_of_the_day_offers_the_take_and_a_later_opening_does_not()
    {
        // Title and NormalPopup are pushed before the lobby exists, and the stack asserted below
        // holds neither of them.
        using var f = new LobbyFixture(before: s => { s.ChangeState(GameState.Title); s.ChangeState(GameState.NormalPopup); }, setUp: Board);
        f.Frame.Server.Answer(ServerName.confirmAttendance, _ => new Granted_Response_Data { balances = { gold = 1234867, cash = 20, freecash = 5, energy = 12 } });
        Assert.Equal([GameState.Main, GameState.Daycheck], f.Stack);
        f.Host.Run(0.3f);
        f.Click("dayCheckPopup/Box/Take/TakeReward");
        Assert.Equal([GameState.Main, GameState.NormalPopup], f.Stack);
        // The odd total can only come from the reply; adding the day's reward to the account would
        // give another number.
        Assert.Equal(1234867u, f.Store.Account.Gold);
        f.Host.Run(0.3f);
        f.Click("DayCheckConfirm/Panel/Face/Confirm");
        Assert.Equal([GameState.Main], f.Stack);

        f.Click("Buttons/BtnAttendance");
        Assert.Equal([GameState.Main, GameState.Daycheck], f.Stack);
        // Reopened by hand after the take, the board still shows the day but no longer offers it.
        Assert.False(f.Host.Find("dayCheckPopup/Box/Take")!.Visible);
        Assert.True(f.Host.Find("dayCheckPopup/Box/Day2")!.Visible);
    }

    [Fact]
    public void No_attendance_opens_by_itself_during_the_tutorial()
    {
        // The data is the same as in the first-login test, so the running tutorial alone keeps the
        // board closed.
        using var f = new LobbyFixture(before: s => { s.ChangeState(GameState.Title); s.ChangeState(GameState.NormalPopup); }, setUp: Board,
            context: c => c.Tutorial.Running = true);
        Assert.Equal([GameState.Main], f.Stack);
    }

    [Fact]
    public void The_lobby_s_buttons_open_the_shop_and_mail_and_the_settings_open_the_coupon()
    {
        using var f = new LobbyFixture();
        f.Click("Buttons/BtnShop");
        Assert.IsType<ShopManager>(f.Lobby.ShopPopup);
        Assert.Equal([GameState.Main, GameState.Shop], f.Stack);
        f.Click("Buttons/BtnMail"); // a lobby panel replaces the shop
        Assert.Equal([GameState.Main, GameState.MailPopup], f.Stack);
        Assert.Contains(ServerName.GetAllPosts, f.Frame.Server.Posts.Select(p => p.Name));
        f.Click("Buttons/BtnOption");
        f.Host.Run(0.3f);
        f.Click("OptionPopup/Box/CouponButton");
        Assert.True(f.Host.Find("CouponPannel")!.Visible);
        Assert.Equal([GameState.Main, GameState.Option], f.Stack); // the coupon pushes nothing
    }
}

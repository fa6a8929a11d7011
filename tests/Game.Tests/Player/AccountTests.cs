/*
 * Tests how the store holds the player's account: changing currencies and energy, refreshing the
 * top bar, copying login data, and keeping stage choices, battle results and flags. The
 * constructor logs in a known account and then attaches a recording top bar, so each test starts
 * from the same amounts and an empty call list. The two theories run tables of delegates, where
 * one changes the store and another reads back the field to check. Reads go through GetUserData,
 * which returns a copy.
 */
using Game.Data;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Player;

public class AccountTests
{
    private readonly DataManager _store = TestTables.Store();
    private readonly RecordingTopBar _bar = new();

    public AccountTests()
    {
        _store.InitUserData(new UserData { User_ID = "u1", Gold = 100, Cash = 20, freeCash = 5, Energy = 10, Level = 1 }, 60, new DateTime(2026, 12, 1, 9, 0, 0), true, 3);
        // Attached after InitUserData so that nothing login does to the display can appear in
        // Calls. The tests compare the whole list, so an extra entry would fail them.
        _store.TopBar = _bar;
    }

    /// <summary>
    /// Each row gives a label, the change, the field to read, the value expected from the
    /// constructor's amounts, and the one display to refresh. For example, 100 gold less 30 leaves
    /// 70. Free cash and result cash have no display of their own and refresh "cash". AddUserEnergy
    /// takes a signed amount, so -4 turns 10 into 6.
    /// </summary>
    public static TheoryData<string, Action<DataManager>, Func<UserData, uint>, uint, string> Changes => new()
    {
        { "set gold", s => s.SetUserGold(7), u => u.Gold, 7, "gold" },
        { "add gold", s => s.AddUserGold(7), u => u.Gold, 107, "gold" },
        { "use gold", s => s.UseUserGold(30), u => u.Gold, 70, "gold" },
        { "use all gold", s => s.UseUserGold(100), u => u.Gold, 0, "gold" },
        { "set cash", s => s.SetUserCash(3), u => u.Cash, 3, "cash" },
        { "add cash", s => s.AddUserCash(3), u => u.Cash, 23, "cash" },
        { "use cash", s => s.UseUserCash(15), u => u.Cash, 5, "cash" },
        { "set free cash", s => s.SetUserFreeCash(9), u => u.freeCash, 9, "cash" },
        { "add free cash", s => s.AddUserfreeCash(9), u => u.freeCash, 14, "cash" },
        { "set result cash", s => s.SetUserResultCash(4), u => u.ResultCash, 4, "cash" },
        { "set energy", s => s.SetUserEnergy(50), u => u.Energy, 50, "energy" },
        { "add energy", s => s.AddUserEnergy(5), u => u.Energy, 15, "energy" },
        { "take energy", s => s.AddUserEnergy(-4), u => u.Energy, 6, "energy" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeRefreshesItsDisplay(string what, Action<DataManager> change, Func<UserData, uint> field, uint expected, string display)
    {
        change(_store);
        // Assert.True is used because it accepts a message, which names the failing row.
        Assert.True(expected == field(_store.GetUserData()), what);
        // The list must hold exactly one entry, so a second refresh or a refresh of the whole bar
        // also fails.
        Assert.Equal([display], _bar.Calls);
    }

    /// <summary>
    /// The rows go one past the held amount and then to the limits of the type. With wrapping
    /// arithmetic, 100 - uint.MaxValue would give 101 instead of stopping at 0, and int.MinValue
    /// has no positive counterpart in an int, so simply negating it would not work.
    /// </summary>
    public static TheoryData<Action<DataManager>, Func<UserData, uint>> Overspending => new()
    {
        { s => s.UseUserGold(101), u => u.Gold },
        { s => s.UseUserGold(uint.MaxValue), u => u.Gold },
        { s => s.UseUserCash(21), u => u.Cash },
        { s => s.AddUserEnergy(-11), u => u.Energy },
        { s => s.AddUserEnergy(int.MinValue), u => u.Energy },
    };

    [Theory]
    [MemberData(nameof(Overspending))]
    public void SpendingMoreThanHeldStopsAtZeroAndLogsAnError(Action<DataManager> spend, Func<UserData, uint> field)
    {
        using var log = new LogCapture();
        spend(_store);
        Assert.Equal(0u, field(_store.GetUserData()));
        // Exactly one line may start with the error prefix; lines of another kind would not count.
        Assert.Single(log.Lines, l => l.StartsWith("Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutATopBarChangesStillApply()
    {
        // The bar is optional: both a change and a full refresh must run without one, and the gold
        // still goes from 100 to 101.
        _store.TopBar = null;
        _store.AddUserGold(1);
        _store.UpdateTopUI();
        Assert.Equal(101u, _store.GetUserData().Gold);
    }

    [Fact]
    public void UpdateTopUIRefreshesTheWholeBar()
    {
        _store.UpdateTopUI();
        Assert.Equal(["all"], _bar.Calls);
    }

    [Fact]
    public void GetUserDataIsACopy()
    {
        var copy = _store.GetUserData();
        // Writing to the returned object must not reach the store, so changes have to go through
        // the store's own methods.
        copy.Gold = 1;
        Assert.Equal(100u, _store.GetUserData().Gold);
    }

    [Fact]
    public void InitUserDataCopiesTheAccountAndSetsLoginFields()
    {
        // first_login and attendance are set here to values that differ from the arguments below,
        // which shows that the arguments win. The other fields come from the data, including the
        // negative Tutorial.
        var data = new UserData { User_ID = "u2", NickName = "nick", Key = "k", Gold = 5, Tutorial = -1, first_login = false, attendance = 0 };
        var login = new DateTime(2026, 12, 2, 10, 0, 0);
        _store.InitUserData(data, 120, login, true, 4);
        // Changed after the call, so the 5 gold expected below proves that the store did not keep
        // this object.
        data.Gold = 999;
        var account = _store.GetUserData();
        Assert.Equal(("u2", "nick", "k", 5u, -1, true, 4), (account.User_ID, account.NickName, account.Key, account.Gold, account.Tutorial, account.first_login, account.attendance));
        Assert.Equal(login, _store.login_time);
    }

    [Fact]
    public void AccountIsCreatedOnFirstUse()
    {
        var store = DataManager.Create(new MemoryResourceSource(), new Engine.Platform.MemoryPreferences());
        // Must be checked before any account method is called, since the account comes into being
        // on first use.
        Assert.Null(store.userdata);
        Assert.Equal("", store.GetUserData().User_ID);
        store.SetUserID("player-1");
        store.ChangeUserNickname("Hero");
        Assert.Equal(("player-1", "Hero"), (store.GetUserData().User_ID, store.GetUserData().NickName));
    }

    [Fact]
    public void ChoosingAStageClearsTheOtherKind()
    {
        var eventStage = _store.event_stage_set_data[0];
        // The overload follows from the argument's type. Setting one kind must null the other, so
        // at most one choice is set after each call; the test goes from event to main to cover
        // both directions.
        _store.SetChoiceStage(eventStage);
        Assert.Same(eventStage, _store.choice_event_stage);
        Assert.Null(_store.choice_stage);
        var mainStage = _store.stageset[0];
        _store.SetChoiceStage(mainStage);
        Assert.Same(mainStage, _store.choice_stage);
        Assert.Null(_store.choice_event_stage);
    }

    [Fact]
    public void FlagsAndBattleResult()
    {
        var a = new object();
        var b = new object();
        // The list is passed as plain objects, and the result must hold the same references in the
        // same order.
        _store.SaveFamiliar(new List<object> { a, b });
        Assert.Same(a, _store.familiars_result[0]);
        Assert.Same(b, _store.familiars_result[1]);
        _store.WinGame(true);
        Assert.True(_store.Battlewin);
        _store.StartTutorial();
        Assert.True(_store.IsTutorial());
        _store.TutorialEnd();
        Assert.False(_store.IsTutorial());
        _store.setauto(true);
        Assert.True(_store.getauto());
    }
}

using Engine.Platform;
using Game.Lobby;
using Game.Tests.Battle;

namespace Game.Tests.Lobby;

/// <summary>The level-up notice: told once, naming the level and what it gave, only from the server's level.</summary>
public class LevelUpNoticeTests
{
    [Theory]
    // Shipped levels: 1 caps keys at 30, 2 and 3 at 31, 4 at 32.
    [InlineData("En", 1u, 4u, 32u, "Level up! You reached Lv. 4\nMax keys rose to 32 (+2).\nKeys refilled to 32.")]
    [InlineData("Kr", 1u, 4u, 40u, "레벨 업! Lv. 4 달성\n최대 열쇠가 32개로 늘었어요 (+2).\n열쇠가 40개로 채워졌어요.")]
    // No higher cap: only the level and the refill.
    [InlineData("En", 2u, 3u, 31u, "Level up! You reached Lv. 3\nKeys refilled to 31.")]
    // Keys below the cap (the test panel's experience refills nothing): no refill is claimed.
    [InlineData("En", 3u, 4u, 5u, "Level up! You reached Lv. 4\nMax keys rose to 32 (+1).")]
    public void The_notice_names_the_level_and_what_it_gave(string language, uint from, uint to, uint energy, string text) =>
        Assert.Equal(text, LevelUpNotice.Text(ShippedTablesBattleTests.LoadStore(language), from, to, energy));

    [Fact]
    public void A_level_is_told_once_per_account_and_a_first_look_or_a_fall_tells_nothing()
    {
        var store = ShippedTablesBattleTests.LoadStore();
        var prefs = new MemoryPreferences();
        store.userdata = new Protocol.UserData { User_ID = "a", Level = 2, Energy = 31 };
        Assert.Null(LevelUpNotice.Check(prefs, store));                     // first look: recorded only
        store.userdata.Level = 4;
        store.userdata.Energy = 32;
        Assert.StartsWith("Level up! You reached Lv. 4\nMax keys rose to 32 (+1).", LevelUpNotice.Check(prefs, store));
        Assert.Null(LevelUpNotice.Check(prefs, store));                     // told once
        store.userdata.Level = 3;                                           // a refused reward put it back
        Assert.Null(LevelUpNotice.Check(prefs, store));
        store.userdata.Level = 4;
        Assert.NotNull(LevelUpNotice.Check(prefs, store));                  // reached again: told again
        // Another account in the same folder has a record of its own.
        store.userdata = new Protocol.UserData { User_ID = "b", Level = 9, Energy = 0 };
        Assert.Null(LevelUpNotice.Check(prefs, store));
    }

    [Fact]
    public void The_lobby_tells_a_level_up_only_once_every_post_is_answered()
    {
        var f = new LobbyFixture();
        f.Host.StepFrames(2);
        Assert.Empty(f.Frame.Messages.Popups);                             // the level it came back with is only recorded
        f.Frame.Server.Unanswered = 1;                                      // the reward's answer is still on its way
        f.Store.userdata!.Level = 3;
        f.Store.userdata.Energy = 35;
        f.Host.StepFrames(3);
        Assert.Empty(f.Frame.Messages.Popups);
        f.Frame.Server.Unanswered = 0;
        f.Host.StepFrames(2);
        Assert.Single(f.Frame.Messages.Popups);
        Assert.StartsWith("STR_UI_LEVEL_UP_TITLE", f.Frame.Messages.Popups[0]);   // the fixture tables carry no texts
        f.Host.StepFrames(5);
        Assert.Single(f.Frame.Messages.Popups);
    }
}

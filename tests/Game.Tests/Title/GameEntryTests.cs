/*
 * Checks what GameEntry.Enter leaves in the data store and the scene host when a login reply is
 * turned into a running game. Start builds a frame fixture with two empty scenes, Reply supplies
 * the account, and the tests vary the tutorial step, the presence of the tutorial layer and the
 * new-account argument.
 */
using Game.App;
using Engine.Platform;
using Engine.Scenes;
using Game.Data;
using Game.Lobby;
using Game.Tests.Data;
using Game.Tests.Lobby;
using Game.Tests.Support;
using Game.Title;
using Protocol;

namespace Game.Tests.Title;

/// <summary>Entering the game: the working copy from the login reply, and the tutorial flag only once a tutorial layer exists.</summary>
public sealed class GameEntryTests
{
    /// <summary>
    /// The fixture and the store share one preferences object. The caller owns the fixture and must
    /// dispose it.
    /// </summary>
    private static (FrameFixture, DataManager) Start()
    {
        var prefs = new MemoryPreferences();
        var store = TestTables.Store(preferences: prefs);
        var app = new FrameFixture(prefs, store);
        app.Host.Register(MainSceneController.SceneName, () => new ActionScene(MainSceneController.SceneName));
        app.Host.Register("Title", () => new ActionScene("Title"));
        app.Host.Load("Title");
        return (app, store);
    }

    private static User_Response Reply(int tutorial) => new()
    {
        user_id = "pc-1", nickname = "용사", gold = 1234567, level = 3, energy = 9, energy_remaintime = 120,
        session_key = "k", tutorial_step = tutorial, lastlogindate = "2026-04-30 12:00:00", first_login = true, attendance = 4,
    };

    /// <summary>
    /// The flag needs both a layer and an unfinished tutorial. Step 0 with a layer gives true; step
    /// -1 counts as finished and gives false even with the layer there.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(-1, false, false)]
    [InlineData(0, true, true)]
    [InlineData(-1, true, false)]
    public void Tutorial_flag_follows_the_account_once_the_layer_exists(int tutorial, bool layer, bool expected)
    {
        var (app, store) = Start();
        using (app)
        {
            if (layer) app.Host.Scenes.Persistent.Add(new Node(GameEntry.TutorialLayer));
            new GameEntry(app.Host.Engine, store, app.States).Enter(Reply(tutorial), firstLogin: true, attendance: 4, newAccount: false, fromLobby: false);
            // One frame is stepped before the current scene and the layer are checked.
            app.Host.Step();
            Assert.Equal(expected, store.IsTutorial());
            // The layer stays only while the tutorial is still to be played; for step -1 it has to
            // be gone from the persistent nodes.
            Assert.Equal(layer && tutorial != -1, app.Host.Scenes.Persistent.Child(GameEntry.TutorialLayer) != null);
            Assert.Equal(MainSceneController.SceneName, app.Host.Scenes.Current!.Name);
            Assert.Equal(1234567u, store.Account.Gold);
            Assert.Equal("k", store.Account.Key);
            Assert.True(store.Account.first_login);
            Assert.Equal(4, store.Account.attendance);
        }
    }

    /// <summary>
    /// The new-account argument outweighs the reply: step -1 alone would leave the flag off, as the
    /// theory above shows.
    /// </summary>
    [Fact]
    public void A_new_account_starts_the_tutorial_when_the_layer_exists()
    {
        var (app, store) = Start();
        using (app)
        {
            app.Host.Scenes.Persistent.Add(new Node(GameEntry.TutorialLayer));
            new GameEntry(app.Host.Engine, store, app.States).Enter(Reply(-1), firstLogin: false, attendance: 0, newAccount: true, fromLobby: false);
            Assert.True(store.IsTutorial());
            // The reply says first_login is true but the argument says false, and the argument is
            // what ends up in the account.
            Assert.False(store.Account.first_login);
        }
    }
}

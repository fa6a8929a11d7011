/*
 * Plays the tutorial through the real title and lobby against a live server, covering a skip on
 * the first page, a skip in the middle of the battle, and a restart at each checkpoint. Both skips
 * are checked on the server's side for a single payment, and on the client's side for having left
 * the tutorial. Server work finishes over several frames, so the tests run the game until a
 * condition holds before asserting.
 */
using Engine.Platform;
using Game.App;
using Game.Tests.Data;
using Game.Tests.Title;
using Game.Tutorial;
using Game.Tests.Support;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial in the real title and lobby on the real server: resuming at a checkpoint, skipping it.</summary>
public sealed class LiveTutorialTests
{
    [Fact]
    public async Task Skipping_on_the_first_page_is_paid_by_the_server_and_the_working_copy_follows_it()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), TestPreferences.Agreed(), tutorial: true);
        game.ToLobby("Skipper");
        var tutorial = game.Tutorial!;
        Assert.True(tutorial.Intro.Visible && tutorial.Intro.Skip.Visible);
        game.Host.Click(tutorial.Intro.Skip.PathFromRoot);
        game.Host.Click("TutorialCanvas/SkipQuestion/Frame/Box/Yes");
        var user = game.Store.Account.User_ID;
        // Waits for both effects of the reply, the finished mark -1 and the familiars' new level,
        // so the checks below don't read a half-updated store.
        game.RunUntil(() => game.Store.Account.Tutorial == -1 && game.Store.own_familiar.All(f => f.Lv == 2));

        TutorialReward.AssertPaidOnce(server, user);
        Assert.Equal((1u, 22u), (game.Store.Account.Level, game.Store.Account.Exp));
        // Each entry reads index:level/experience, so 1:2/110 is familiar 1 at level 2 with 110.
        // Sorting by index makes the text independent of storage order.
        Assert.Equal("1:2/110,2:2/110,3:2/110", string.Join(",", game.Store.own_familiar.OrderBy(f => f.index).Select(f => $"{f.index}:{f.Lv}/{f.Exp}")));
        Assert.False(game.Store.IsTutorial() || tutorial.Visible);
        // What the lobby shows follows the server's reply, without a restart.
        var team = game.Lobby!.Team;
        // The team view catches up separately from the store, hence a second wait.
        game.RunUntil(() => team.Shown.Count == 3 && team.Shown.All(f => f.Lv == 2), 5);
        var levels = new List<string>();
        // Collects the text of each label named Level in the team's node tree, parents before
        // children, to check what is drawn and not just the data.
        void Walk(Engine.Scenes.Node n) { if (n is Engine.UI.Label { Name: "Level" } l) levels.Add(l.Text); foreach (var c in n.Children) Walk(c); }
        Walk(team);
        Assert.Equal(["Lv.2", "Lv.2", "Lv.2"], levels);
    }

    [Fact]
    public async Task Skipping_in_the_tutorial_battle_goes_back_to_the_lobby_paid_once()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), TestPreferences.Agreed(), tutorial: true);
        var tutorial = game.Tutorial!;
        var bot = new TutorialBot(game.Host.Engine, tutorial, game.Context, stopAt: null);
        // Placed under Persistent rather than in a scene, because the bot has to play on from the
        // title through to the battle.
        game.Host.Engine.Scenes.Persistent.Add(bot);
        // Followed up to the battle's first line.
        game.RunUntil(() => tutorial.ReadyName == "Row_17", 60);
        // Removed before the skip so that it cannot press anything while the test does.
        bot.Destroy();
        // Held from here because Current no longer points to the battle once the lobby is back,
        // and its flag is read afterwards.
        var battle = ((Game.Battle.BattleSceneController)game.Host.Scenes.Current!).battle_manager;
        var user = game.Store.Account.User_ID;

        game.Host.Click(tutorial.Bubble.Skip.PathFromRoot);
        Assert.True(battle.pause, "the battle went on under the skip question");
        game.Host.Click("TutorialCanvas/SkipQuestion/Frame/Box/Yes");
        // Lobby can be null during the change of scene, so the pattern requires it to exist and be
        // loaded.
        game.RunUntil(() => game.Lobby is { loaded: true } && game.Store.Account.Tutorial == -1, 15);

        // One negation over three alternatives: the battle's tutorial flag, the store's tutorial
        // state and the tutorial's visibility must all be false.
        Assert.False(battle.tutorial_playing || game.Store.IsTutorial() || tutorial.Visible);
        TutorialReward.AssertPaidOnce(server, user);
    }

    /// <summary>
    /// Rows are zero-based, so checkpoint 4 must reopen row 73 with StringCount at 74.
    /// </summary>
    [Theory]
    [InlineData(1, 31)]
    [InlineData(2, 47)]
    [InlineData(3, 62)]
    [InlineData(4, 73)]
    public async Task A_restart_at_a_checkpoint_shows_its_row_as_soon_as_the_lobby_is_set_up(int checkpoint, int row)
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = TestPreferences.Agreed();
        var dir = Path.Combine(server.Dir, "player");
        string user;
        using (var first = new LiveGame(server.Server.BaseAddress, dir, prefs, tutorial: true))
        {
            first.ToLobby("Resumer");
            user = first.Store.Account.User_ID;
            Assert.True(first.Tutorial!.Intro.Visible);
        }
        // Runs after the first game is disposed, so the running client cannot work on with the old
        // checkpoint; user fills $u and the named pair fills $t.
        server.Exec("UPDATE accounts SET tutorial=$t WHERE user_id=$u", user, ("$t", checkpoint));

        using var again = new LiveGame(server.Server.BaseAddress, dir, prefs, tutorial: true);
        // No nickname is supplied, since the folder already belongs to a registered player.
        again.ToLobby(nickname: null);
        var tutorial = again.Tutorial!;
        // At checkpoint 2 the lobby opens the bag and the row waits for it to finish opening.
        if (checkpoint == 2)
        {
            Assert.Contains(again.States.GetState(), new[] { GameState.FamiliarInven, GameState.ItemInven });
            again.RunUntil(() => tutorial.Bubble.Visible, 5);
        }
        Assert.Equal((Tutorialstate.MainScene, row), (tutorial.state, tutorial.StringCount - 1));
        Assert.True(tutorial.Bubble.Visible && !tutorial.Intro.Visible);
        // The expected text is looked up through the row's own string id, so the check follows the
        // table and the language in use.
        Assert.Equal(again.Store.GetString(tutorial.tutorials[row].STR_ID), tutorial.Bubble.Text.Text);
    }
}

/*
 * Resumes the tutorial from a stored checkpoint against a live server. A first game registers a
 * player and is closed, the checkpoint is written straight into the server's database, and a
 * second game with the same folder and preferences must open on the matching row. The server is
 * declared first, so it is disposed last, after the second game.
 */
using Engine.Platform;
using Game.App;
using Game.Tests.Data;
using Game.Tests.Title;
using Game.Tutorial;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Tutorial;

/// <summary>A player who stopped at a checkpoint starts the game again: the lobby's setup resumes the script at its row.</summary>
[Collection(StoreInstanceCollection.Name)]
public sealed class LiveResumeTests
{
    /// <summary>
    /// Pairs a stored checkpoint with the zero-based script row it must reopen.
    /// </summary>
    [Theory]
    [InlineData(1, 31)]
    [InlineData(2, 47)]
    [InlineData(3, 62)]
    [InlineData(4, 73)]
    public async Task A_restart_at_a_checkpoint_shows_its_row_as_soon_as_the_lobby_is_set_up(int checkpoint, int row)
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = new MemoryPreferences();
        prefs.SetInt("AGREEMENT", 1);
        prefs.SetString("Nation", "En");
        // Shared by both games, so the second one returns as the same player.
        var dir = Path.Combine(server.Dir, "player");
        string user;
        using (var first = new LiveGame(server.Server.BaseAddress, dir, prefs, tutorial: true))
        {
            first.ToLobby("Resumer");
            user = first.Store.Account.User_ID;
            Assert.True(first.Tutorial!.Intro.Visible);
        }
        // Pooling is off so that closing this connection really releases the database file.
        using (var c = new SqliteConnection($"Data Source={server.Server.DatabasePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET tutorial=$t WHERE user_id=$u";
            cmd.Parameters.AddWithValue("$t", checkpoint);
            cmd.Parameters.AddWithValue("$u", user);
            // Exactly one changed row proves the account existed; otherwise the restart would test
            // nothing.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        using var again = new LiveGame(server.Server.BaseAddress, dir, prefs, tutorial: true);
        again.ToLobby(nickname: null);
        var tutorial = again.Tutorial!;
        // At checkpoint 2 the lobby opens the bag and the row waits for it to finish opening.
        if (checkpoint == 2)
        {
            Assert.Contains(again.States.GetState(), new[] { GameState.FamiliarInven, GameState.ItemInven });
            again.RunUntil(() => tutorial.Bubble.Visible, 5);
        }
        // StringCount is one past the row on show: for checkpoint 1 it is 32 while row 31 is
        // displayed.
        Assert.Equal((Tutorialstate.MainScene, row), (tutorial.state, tutorial.StringCount - 1));
        Assert.True(tutorial.Bubble.Visible && !tutorial.Intro.Visible);
        Assert.Equal(again.Store.GetString(tutorial.tutorials[row].STR_ID), tutorial.Bubble.Text.Text);
    }
}

using Game.Platform;
using Game.Tests.Support;

namespace Game.Tests.Title;

/// <summary>
/// A data folder made before device credentials holds its identifier alone ("identity"). On the game's
/// own server, whose database holds the account, the title binds it to a new credential and enters
/// the old account; on a server that is not the folder's own, nothing proves the owner, so the account
/// stays untouched and the player starts anew with the old file kept.
/// </summary>
public sealed class OldFolderSignInTests
{
    /// <summary>An account as it was before credentials, and a player's folder holding only its identifier.</summary>
    private static async Task<(string UserId, string Dir)> OldAccount(LiveServer server, string nickname)
    {
        var id = await server.NewCredentialAsync();
        Assert.Equal(0, await server.PostAsync("regist", ("User_ID", id.User_ID), ("NickName", nickname), ("Proof", id.Proof)));
        Assert.Equal(0, await server.PostAsync("login", ("User_ID", id.User_ID), ("Proof", id.Proof)));
        server.Exec("DELETE FROM device_credentials WHERE user_id=$u", id.User_ID);
        server.Exec("UPDATE sessions SET credential=NULL WHERE user_id=$u", id.User_ID);
        var dir = Path.Combine(server.Dir, "player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, LocalIdentity.FileName), id.User_ID);
        return (id.User_ID, dir);
    }

    private static long Credentials(LiveServer server, string userId) =>
        server.Query("SELECT COUNT(*) FROM device_credentials WHERE user_id=$u", x => x.GetInt64(0), userId);

    [Fact]
    public async Task An_old_folder_on_its_own_server_signs_into_its_account_and_is_bound_from_then_on()
    {
        await using var server = await LiveServer.StartAsync();
        var (userId, dir) = await OldAccount(server, "Elder");
        var prefs = TestPreferences.Agreed();
        using (var game = new LiveGame(server.Server.BaseAddress, dir, prefs, ownerKey: server.Server.OwnerKeyAsync))
        {
            game.ToLobby(null);
            Assert.Equal((userId, "Elder"), (game.Store.Account.User_ID, game.Store.Account.NickName));
        }
        Assert.True(File.Exists(Path.Combine(dir, LocalIdentity.KeyFileName)));
        Assert.Equal(1L, Credentials(server, userId));
        var stranger = await server.NewCredentialAsync();
        Assert.Equal(6, await server.PostAsync("login", ("User_ID", userId), ("Proof", stranger.Proof)));
        Assert.Null(await server.Server.OwnerKeyAsync(userId));

        // The next start is an ordinary returning one.
        using (var game = new LiveGame(server.Server.BaseAddress, dir, prefs, ownerKey: server.Server.OwnerKeyAsync))
        {
            game.ToLobby(null);
            Assert.Equal(userId, game.Store.Account.User_ID);
        }
        Assert.Equal(1L, Credentials(server, userId));
    }

    [Fact]
    public async Task An_old_folder_on_another_server_leaves_the_account_alone_and_starts_a_new_player()
    {
        await using var server = await LiveServer.StartAsync();
        var (userId, dir) = await OldAccount(server, "Hermit");
        using (var game = new LiveGame(server.Server.BaseAddress, dir, TestPreferences.Agreed()))
        {
            game.ToLobby("Sprout");
            Assert.NotEqual(userId, game.Store.Account.User_ID);
            Assert.Equal("Sprout", game.Store.Account.NickName);
        }
        Assert.Equal(userId, File.ReadAllText(Path.Combine(dir, LocalIdentity.FileName + ".old")).Trim());
        Assert.Equal(0L, Credentials(server, userId));
        Assert.NotNull(await server.Server.OwnerKeyAsync(userId));
    }
}

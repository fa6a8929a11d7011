/*
 * Starts servers from standalone command-line arguments and checks that the store's calls work
 * only when those arguments turn signing on. Each case goes through Standalone, which parses the
 * arguments and starts a server in a temporary folder; the test then registers a player, calls
 * store init and buy over HTTP, and counts the stored orders with Orders. Server and folder belong
 * to the test, which disposes the one before deleting the other.
 */
using Protocol;
using Protocol.Proofs;

namespace Server.Tests;

/// <summary>The store stand-in's signing back end: on for the game's own server, off unless asked for on a standalone one.</summary>
public sealed class StoreSigningTests
{
    /// <summary>The real server with the options the standalone program makes of <paramref name="args"/>.</summary>
    private static async Task<(EmbeddedServer Server, string Dir)> Standalone(params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "srvstandalone-" + Guid.NewGuid().ToString("N"));
        var options = ServerProgram.Options(["--data", Path.Combine(dir, "data"), "--content", Repo.ContentDir, .. args])!;
        // Only the data folder, content folder and signing switch are carried over from the parsed
        // options; another option passed in args has no effect on this server until it is copied
        // here too.
        var server = await EmbeddedServer.StartAsync(new GameServerOptions
        {
            DataDir = options.DataDir, ContentDir = options.ContentDir, StoreSigning = options.StoreSigning, SignInLimits = TestServer.Unhurried,
        });
        return (server, dir);
    }

    /// <summary>
    /// A null count becomes -1, which matches neither expected value, 0 or 1.
    /// </summary>
    private static long Orders(EmbeddedServer s) => s.Database.Read(d => d.Long("SELECT COUNT(*) FROM store_orders") ?? -1);

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--store-signing", "false" }, false)]
    [InlineData(new[] { "--store-signing", "true" }, true)]
    public async Task A_standalone_server_signs_receipts_only_when_its_operator_turns_the_store_on(string[] args, bool signs)
    {
        // Parsing is checked by itself, so a wrong default shows here and not as a refused store
        // call.
        Assert.Equal(signs, ServerProgram.Options(["--data", "x", .. args])!.StoreSigning);
        var (server, dir) = await Standalone(args);
        try
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var c = new GameClient(http);
            await c.RegisterAndLoginAsync();
            var init = await c.Backend<StoreInit_Response>(BackendPaths.StoreInit);
            var buy = await c.Backend<StoreOrder_Response>(BackendPaths.StoreBuy, ("Product_ID", "JEWEL_SMALL"));
            if (signs)
            {
                Assert.Equal((0, 0), (init.returncode, buy.returncode));
                Assert.NotEmpty(buy.json.Receipt);
                Assert.Equal(1L, Orders(server));
            }
            else
            {
                // Closed: no key, no catalogue, no receipt, nothing recorded.
                Assert.Equal((ReturnCodes.NotImplemented, ReturnCodes.NotImplemented), (init.returncode, buy.returncode));
                Assert.Equal(("", ""), (init.json.PublicKey, buy.json.Receipt));
                Assert.Equal(0L, Orders(server));
            }
        }
        finally
        {
            await server.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

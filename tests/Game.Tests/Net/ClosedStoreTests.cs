/*
 * Starts an embedded server with receipt signing off, signs a new player in over HTTP, then starts
 * the desktop store against it twice: once as a normal store and once with its unavailable flag
 * set. SignIn supplies the user id and session key that the store's backend poster hands on, and
 * Start pumps the main-thread queue until the listener hears an outcome. The test passes when both
 * starts give the same failure reason and the server holds no store order. The server has to run
 * before the sign-in and be disposed before its folder is deleted.
 */
using System.Net.Http;
using Engine.Platform;
using Game.Platform;
using Game.Platform.Store;
using Game.Tests.Ads;
using Protocol;
using Server;

namespace Game.Tests.Net;

/// <summary>
/// A standalone server signs no store receipt unless its operator asks: the desktop store on it fails
/// to start exactly as the game's --store-offline store does, so the store dialog says it is unavailable.
/// </summary>
public sealed class ClosedStoreTests
{
    /// <summary>
    /// Keeps the outcome for Start to poll; Failed is nullable so that null can mean no failure has
    /// been reported yet.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        public InitializationFailureReason? Failed;
        public bool Initialised;
        public void OnInitialized(IStoreController controller) => Initialised = true;
        public void OnInitializeFailed(InitializationFailureReason error) => Failed = error;
        public PurchaseProcessingResult ProcessPurchase(Product product) => PurchaseProcessingResult.Complete;
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) { }
    }

    /// <summary>
    /// Each of the three posts needs the one before: auth/device issues the id and proof, regist
    /// ties a nickname to them, and login returns the session key.
    /// </summary>
    private static async Task<(string User, string Key)> SignIn(HttpClient http, Uri server)
    {
        async Task<T> Post<T>(string path, params (string, string)[] fields) where T : ServerResponseData
        {
            var form = new ServerForm();
            foreach (var (k, v) in fields) form.AddField(k, v);
            using var resp = await http.PostAsync(new Uri(server, path), new StringContent(form.Encode(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
            return ProtocolJson.Deserialize<T>(await resp.Content.ReadAsStringAsync());
        }
        var id = (await Post<Device_Credential_Data>("auth/device")).json;
        Assert.Equal(0, (await Post<JustReturnCode>("regist", ("User_ID", id.User_ID), ("NickName", "Shut" + Random.Shared.Next(1000, 9999)), ("Proof", id.Proof))).returncode);
        var login = await Post<User_Response_Data>("login", ("User_ID", id.User_ID), ("Proof", id.Proof));
        Assert.Equal(0, login.returncode);
        return (id.User_ID, login.json.session_key);
    }

    private static InitializationFailureReason? Start(IStoreBackend backend, bool offline, string dir)
    {
        var main = new MainThreadQueue();
        // The offline start gets its own pending-purchases file, so the two starts in one folder
        // cannot affect each other through it.
        var store = new DesktopStore(backend, new ScriptedDialog(), main, new PendingPurchases(Path.Combine(dir, PendingPurchases.FileName + (offline ? ".off" : ""))),
            id => "title " + id, unavailable: offline);
        var listener = new Listener();
        store.Initialize(listener, new ConfigurationBuilder().AddProduct("JEWEL_SMALL", ProductType.Consumable,
            new Dictionary<string, string> { [ConfigurationBuilder.GooglePlay] = "JEWEL_SMALL" }));
        // Waiting for either outcome lets a store that wrongly starts fail on the next assertion
        // instead of on the wait.
        Pump.Until(main, () => listener.Failed is not null || listener.Initialised, "the store's start");
        Assert.False(listener.Initialised);
        return listener.Failed;
    }

    [Fact]
    public async Task The_closed_store_of_a_standalone_server_fails_as_the_offline_store_does()
    {
        var dir = Path.Combine(Path.GetTempPath(), "closedstore-" + Guid.NewGuid().ToString("N"));
        // Only the data and content folders are given, so StoreSigning shows the command line's
        // default; the server below is then started with that same value.
        var options = ServerProgram.Options(["--data", Path.Combine(dir, "data"), "--content", Title.LiveServer.ShippedContent])!;
        Assert.False(options.StoreSigning);
        var server = await EmbeddedServer.StartAsync(new GameServerOptions { DataDir = options.DataDir, ContentDir = options.ContentDir, StoreSigning = false });
        try
        {
            using var http = new HttpClient();
            var (user, key) = await SignIn(http, server.BaseAddress);
            var closed = Start(new ServerStoreBackend(new BackendPoster(() => server.BaseAddress, () => (user, key), http)), offline: false, dir);
            var offline = Start(new ServerStoreBackend(new BackendPoster(() => server.BaseAddress, () => (user, key), http)), offline: true, dir);
            Assert.Equal(InitializationFailureReason.PurchasingUnavailable, closed);
            Assert.Equal(offline, closed);
            Assert.Equal(0L, server.Database.Read(d => d.Long("SELECT COUNT(*) FROM store_orders")));
        }
        finally
        {
            // The data folder lies inside dir, so the server goes first; a file still in use then
            // costs a leftover folder, not a failed test.
            await server.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

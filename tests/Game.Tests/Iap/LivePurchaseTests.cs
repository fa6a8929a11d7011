using Engine.Platform;
using Game.Iap;
using Game.Net;
using Game.Platform;
using Game.Platform.Store;
using Game.Tests.Ads;
using Game.Tests.Net;
using Game.Tests.Title;
using Protocol;
using Protocol.Proofs;

namespace Game.Tests.Iap;

/// <summary>
/// Store purchases end to end over loopback: the desktop store on the real server's store back end, the
/// purchase manager reporting through the game's transport to the real server and its SQLite file.
/// </summary>
public sealed class LivePurchaseTests : IAsyncLifetime
{
    private readonly MainThreadQueue _main = new();
    private readonly ScriptedDialog _dialog = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "iap-live-" + Guid.NewGuid().ToString("N"));
    private LiveServer _server = null!;
    private string _user = "", _key = "";

    public async Task InitializeAsync()
    {
        _server = await LiveServer.StartAsync();
        (_user, _key) = await LiveBackendTests.SignIn(_server);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string PendingFile => Path.Combine(_dir, PendingPurchases.FileName);

    /// <summary>The game side: the real transport, with the player's messages and balances recorded.</summary>
    private sealed class LoopbackHost(ServerHelper server, string user) : IIAPHost
    {
        public readonly List<string> Texts = new();
        public readonly List<Purchase_Response> Balances = new();
        public int Answers;
        /// <summary>The next reply reaches the server's answer but never the game (a connection lost on the way back).</summary>
        public bool LoseReply;

        public bool IsShopState => true;
        public string UserId => user;
        public string Localise(string key) => "[" + key + "]";
        public IResultPopup? ItemGetPopup => null;
        public void SystemText(string text) => Texts.Add(text);
        public void ApplyBalances(Purchase_Response balances) => Balances.Add(balances);
        public string Describe(IReadOnlyList<Shop_Good> granted) => string.Join(", ", granted.Select(g => g.kind + " " + g.id + " x" + g.amount));

        public void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData
        {
            var lost = LoseReply;
            LoseReply = false;
            server.SendToServerWithResponseData<T>(name, form, reply =>
            {
                Answers++;
                if (!lost) completion(reply);
            });
        }
    }

    /// <summary>One start of the game: a store and a purchase manager on the same data folder.</summary>
    private (IAPManager Manager, LoopbackHost Host) Start()
    {
        var transport = new ServerHelper(_server.Server.BaseAddress, _main, () => new UserData { User_ID = _user, Key = _key }, new RecordingFatal());
        var host = new LoopbackHost(transport, _user);
        var backend = new ServerStoreBackend(new BackendPoster(() => _server.Server.BaseAddress, () => (_user, _key)));
        var store = new DesktopStore(backend, _dialog, _main, new PendingPurchases(PendingFile), id => "title " + id);
        var manager = new IAPManager(store,
            _ => SignedText.ImportPublicKey(store.PublicKey) is { } key ? new DesktopReceiptValidator(key, () => _user) : null,
            host, new MemoryAnalytics());
        manager.InitStore(new Dictionary<string, ProductType> { ["JEWEL_SMALL"] = ProductType.Consumable });
        Pump.Until(_main, () => manager.IsInitialised, "the store's start");
        return (manager, host);
    }

    private long Cash() => _server.Server.Database.Read(d => d.Long("SELECT cash FROM accounts WHERE user_id=$u", ("$u", _user)) ?? -1);
    private long Grants() => _server.Server.Database.Read(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND reason='store purchase'", ("$u", _user)) ?? -1);

    [Fact]
    public void A_purchase_handed_over_again_after_its_answer_was_lost_thanks_the_player_and_gives_nothing_twice()
    {
        var (first, host) = Start();
        var before = Cash();
        host.LoseReply = true;
        first.OnBtnPurchaseClicked("JEWEL_SMALL");
        Pump.Until(_main, () => _dialog.Asked.Count == 1, "the store dialog");
        _dialog.Asked[0].Confirm();
        Pump.Until(_main, () => host.Answers == 1, "the server's answer");
        // Given on the server; the game heard nothing, so the store keeps the purchase.
        Assert.Equal((before + 60, 1L), (Cash(), Grants()));
        Assert.Empty(host.Texts);

        var (_, again) = Start(); // the next start: the store hands the same receipt over again
        Pump.Until(_main, () => again.Texts.Count == 1, "the message for the purchase handed over again");
        Assert.Equal(["[STR_SUCCESS_BUY_ITEM]"], again.Texts);
        Assert.Equal((uint)(before + 60), Assert.Single(again.Balances).cash);
        Assert.Equal((before + 60, 1L), (Cash(), Grants()));
        // Answered this time: the store may consume it.
        Assert.Empty(new PendingPurchases(PendingFile).Entries);
    }
}

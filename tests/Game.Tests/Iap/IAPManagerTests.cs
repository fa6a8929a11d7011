/*
 * Tests the purchase manager from the store's start through dialog, receipt check and server post
 * to the player's message. Start wires a manager to a desktop store, and Buy clicks a product,
 * answers the scripted dialog and pumps the main-thread queue until the store is idle. The
 * recording host then holds the posts, and a test answers them by hand, so the state before and
 * after a reply can be checked separately. The back end, host and pending file are shared within a
 * test, so a second Start acts as a restart of the game. Some tests skip the dialog and call the
 * manager's store callbacks directly.
 */
using Engine.Platform;
using Game.Iap;
using Game.Platform.Store;
using Game.Tests.Ads;
using Protocol;
using Protocol.Proofs;

namespace Game.Tests.Iap;

/// <summary>The purchase manager over the real desktop store, its in-memory back end and a scripted dialog.</summary>
public sealed class IAPManagerTests : IDisposable
{
    private readonly MainThreadQueue _main = new();
    private readonly MemoryStoreBackend _backend = new();
    private readonly ScriptedDialog _dialog = new();
    private readonly RecordingHost _host = new();
    private readonly MemoryAnalytics _analytics = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// pending file and none sees purchases left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "iap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, as a case that stores nothing need not create it, and deleting
        // a missing folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string PendingFile => Path.Combine(_dir, PendingPurchases.FileName);
    private DesktopStore? _store;

    /// <summary>
    /// Store work finishes through the main-thread queue, so assertions made without pumping it
    /// could run too early. Before the first Start there is no store and the count is taken as 0.
    /// </summary>
    private void Settle() => Pump.Settle(_main, () => _store?.InFlight ?? 0);

    private (IAPManager Manager, DesktopStore Store) Start(bool unavailable = false)
    {
        var store = _store = new DesktopStore(_backend, _dialog, _main, new PendingPurchases(PendingFile), id => "title " + id, unavailable);
        // The validator comes from a callback because the key is read from the store when the
        // manager asks, not while both are being built. If the key cannot be imported, the
        // callback yields null instead of a validator.
        var manager = new IAPManager(store,
            _ => SignedText.ImportPublicKey(store.PublicKey) is { } key ? new DesktopReceiptValidator(key, () => _host.UserId) : null,
            _host, _analytics);
        manager.InitStore(new Dictionary<string, ProductType> { ["JEWEL_SMALL"] = ProductType.Consumable, ["PACKAGE_STARTER"] = ProductType.Consumable });
        Settle();
        return (manager, store);
    }

    private void Buy(IAPManager m, string product, bool confirm = true)
    {
        // The dialog appears some time after the click, so the count is taken first and the wait
        // ends when it grows. That makes the last entry the one for this click, even when earlier
        // purchases in the same test asked too.
        var before = _dialog.Asked.Count;
        m.OnBtnPurchaseClicked(product);
        Pump.Until(_main, () => _dialog.Asked.Count > before, "the store dialog");
        var ask = _dialog.Asked[^1];
        if (confirm) ask.Confirm(); else ask.Cancel();
        Settle();
    }

    private static Purchase_Response_Data Reply(int code, uint cash = 0) =>
        new() { returncode = code, json = { gold = 10, cash = cash, freecash = 5, energy = 30 } };

    [Fact]
    public void Purchase_posts_its_receipt_fields_in_order_applies_balances_and_thanks_the_player()
    {
        var (m, _) = Start();
        Assert.True(m.IsInitialised);
        Buy(m, "JEWEL_SMALL");

        var post = Assert.Single(_host.Posts);
        Assert.Equal(ServerName.Purchase, post.Name);
        Assert.Equal(["User_ID", "Transaction_ID", "Product_ID", "PurchaseDate", "Receipt"], post.Form.Fields.Select(f => f.Key));
        Assert.Equal("T1", post.Form.Get("Transaction_ID"));
        Assert.Equal("JEWEL_SMALL", post.Form.Get("Product_ID"));
        Assert.Equal("2026-03-10 12:00:00 +09:00", post.Form.Get("PurchaseDate"));
        Assert.Equal(["JEWEL_SMALL 1200 KRW T1"], _analytics.Lines);
        // Charged but not yet confirmed by the server: kept.
        Assert.Single(new PendingPurchases(PendingFile).Entries);

        _host.Answer(Reply(0, cash: 60));
        Assert.Equal(["[STR_SUCCESS_BUY_ITEM]"], _host.Texts);
        Assert.Equal(60u, Assert.Single(_host.Balances).cash);
        // A new PendingPurchases reads the file again, so this checks what a restarted game would
        // find and not what the running store remembers.
        Assert.Empty(new PendingPurchases(PendingFile).Entries);
    }

    /// <summary>
    /// The pending entry records that the server has not answered, not that the purchase failed. So
    /// all four codes clear it, while only 0 and AlreadyDelivered apply balances. Code 3 shows no
    /// message at all.
    /// </summary>
    [Theory]
    [InlineData(0, "[STR_SUCCESS_BUY_ITEM]", true)]
    [InlineData(ReturnCodes.AlreadyDelivered, "[STR_SUCCESS_BUY_ITEM]", true)] // given for this receipt before
    [InlineData(1, "[STR_FAILED_GIVE_ITEM]", false)]
    [InlineData(3, null, false)]
    public void Server_reply_decides_the_message_and_goes_to_the_ItemGet_popup_when_the_shop_has_one(int code, string? message, bool applied)
    {
        _host.HasItemGet = true;
        var (m, _) = Start();
        Buy(m, "JEWEL_SMALL");
        _host.Answer(Reply(code));
        Assert.Equal(message is null ? [] : [message], _host.ItemGet);
        Assert.Empty(_host.Texts);
        Assert.Equal(applied ? 1 : 0, _host.Balances.Count);
        // Answered one way or the other: the store may consume it.
        Assert.Empty(new PendingPurchases(PendingFile).Entries);
    }

    [Fact]
    public void Cancel_in_the_store_dialog_shows_and_sends_nothing()
    {
        var (m, _) = Start();
        Buy(m, "JEWEL_SMALL", confirm: false);
        Assert.Empty(_host.Posts);
        Assert.Empty(_host.Texts);
        // Cancelling happens before the back end creates an order, so there is nothing to refund,
        // report or keep.
        Assert.Equal(0, _backend.Orders);
    }

    [Fact]
    public void Second_purchase_of_a_one_time_product_reports_already_bought()
    {
        var (m, _) = Start();
        Buy(m, "PACKAGE_STARTER");
        _host.Answer(Reply(0));
        // Buy waits for a dialog, so the repeat is still offered to the player and is refused only
        // after confirming. The single post below belongs to the first purchase.
        Buy(m, "PACKAGE_STARTER");
        Assert.Equal(["[STR_SUCCESS_BUY_ITEM]", "[STR_ALREADY_BUY_ITEM]"], _host.Texts);
        Assert.Single(_host.Posts);
    }

    [Fact]
    public void Receipt_with_two_purchases_sends_two_posts_one_after_the_other()
    {
        var (m, store) = Start();
        // Signed with the back end's own key for the current user, so it passes the device check
        // and the test is only about the two transactions inside.
        var receipt = MemoryStoreBackend.Receipt(_backend.Key, _host.UserId, ("JEWEL_SMALL", "A1"), ("JEWEL_SMALL", "A2"));
        var product = new Product(new ProductDefinition("JEWEL_SMALL", ProductType.Consumable, new Dictionary<string, string>()),
            new ProductMetadata("t", "₩1,200", 1200, "KRW"));
        // The constructor takes no receipt, so the test sets the property through reflection.
        typeof(Product).GetProperty(nameof(Product.receipt))!.SetValue(product, receipt);

        // Pending means the purchase is still waiting for the server. A2 is sent only once A1 has
        // been answered, which the two checks of the posts show.
        Assert.Equal(PurchaseProcessingResult.Pending, m.ProcessPurchase(product));
        Assert.Equal(["A1"], _host.Posts.Select(p => p.Form.Get("Transaction_ID")));
        _host.Answer(Reply(0));
        Assert.Equal(["A1", "A2"], _host.Posts.Select(p => p.Form.Get("Transaction_ID")));
        _host.Answer(Reply(0));
        Assert.Equal(2, _analytics.Lines.Count);
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("other account")]
    [InlineData("garbage")]
    public void Receipt_that_fails_the_device_check_shows_Purchase_Failed_and_reports_nothing(string fault)
    {
        var (m, _) = Start();
        // Each fault breaks a different part of the check: a valid form signed with a fresh key,
        // the right key but another user's ID, and text that is no receipt.
        var receipt = fault switch
        {
            "forged" => MemoryStoreBackend.Receipt(SignedText.NewKey(), _host.UserId, ("JEWEL_SMALL", "F1")),
            "other account" => MemoryStoreBackend.Receipt(_backend.Key, "someone-else", ("JEWEL_SMALL", "F1")),
            _ => "not.a-receipt",
        };
        var product = new Product(new ProductDefinition("JEWEL_SMALL", ProductType.Consumable, new Dictionary<string, string>()),
            new ProductMetadata("t", "", 1200, "KRW"));
        typeof(Product).GetProperty(nameof(Product.receipt))!.SetValue(product, receipt);

        // Complete rather than Pending: nothing was posted, so no server answer will ever come to
        // finish this purchase.
        Assert.Equal(PurchaseProcessingResult.Complete, m.ProcessPurchase(product));
        Assert.Equal([IAPManager.PurchaseFailed], _host.Texts);
        Assert.Empty(_host.Posts);
        Assert.Empty(_analytics.Lines);
    }

    [Fact]
    public void Purchase_delivered_outside_the_shop_reaches_the_server_but_tells_the_player_nothing()
    {
        var (m, _) = Start();
        // Switched off after the start and before the purchase. Only the message depends on the
        // shop being open; the post and the new balances do not.
        _host.IsShopState = false;
        Buy(m, "JEWEL_SMALL");
        Assert.Equal(ServerName.Purchase, Assert.Single(_host.Posts).Name);
        _host.Answer(Reply(0, cash: 60));
        Assert.Empty(_host.Texts);
        Assert.Single(_host.Balances);
    }

    [Fact]
    public void Purchase_whose_reply_never_came_is_reported_again_at_the_next_start()
    {
        var (m, _) = Start();
        Buy(m, "JEWEL_SMALL");
        Assert.Single(_host.Posts); // the reply is lost: the transport never calls back

        var (again, _) = Start(); // the game starts again on the same data folder
        Assert.Equal(["T1", "T1"], _host.Posts.Select(p => p.Form.Get("Transaction_ID")));
        // Handing the purchase over again must reuse its entry. A second one for T1 would remain
        // after the single reply below.
        Assert.Single(new PendingPurchases(PendingFile).Entries);
        _host.Posts[1].Answer(Reply(0)); // the first post's reply stays lost
        Assert.Empty(new PendingPurchases(PendingFile).Entries);
        Assert.True(again.IsInitialised);
    }

    [Fact]
    public void Store_that_fails_to_start_says_it_is_unavailable_and_is_tried_again_with_the_next_shop_list()
    {
        _backend.Down = true;
        var (m, _) = Start();
        Assert.False(m.IsInitialised);
        m.OnBtnPurchaseClicked("JEWEL_SMALL");
        Settle();
        Assert.Empty(_dialog.Asked);
        Assert.Equal(["[STR_UI_STORE_UNAVAILABLE]"], _host.Texts);
        _host.Texts.Clear();

        _backend.Down = false;
        // The same manager is used again, so a failed start must not block a later InitStore.
        m.InitStore(new Dictionary<string, ProductType> { ["JEWEL_SMALL"] = ProductType.Consumable });
        Settle();
        Assert.True(m.IsInitialised);
    }

    [Fact]
    public void Store_switched_off_never_starts()
    {
        var (m, _) = Start(unavailable: true);
        Assert.False(m.IsInitialised);
        m.OnBtnPurchaseClicked("JEWEL_SMALL");
        Settle();
        Assert.Empty(_dialog.Asked);
    }

    /// <summary>
    /// Cancelling is the player's own choice and stays silent. A duplicate has its own message, and
    /// the other two reasons tried here share the general failure text.
    /// </summary>
    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled, null)]
    [InlineData(PurchaseFailureReason.DuplicateTransaction, "[STR_ALREADY_BUY_ITEM]")]
    [InlineData(PurchaseFailureReason.PaymentDeclined, "[STR_FAILED_BUY_ITEM]")]
    [InlineData(PurchaseFailureReason.Unknown, "[STR_FAILED_BUY_ITEM]")]
    public void Failure_reasons_map_to_their_messages(PurchaseFailureReason reason, string? message)
    {
        var (m, store) = Start();
        var product = new Product(new ProductDefinition("JEWEL_SMALL", ProductType.Consumable, new Dictionary<string, string>()),
            new ProductMetadata("t", "", 0, "KRW"));
        m.OnPurchaseFailed(product, reason);
        Assert.Equal(message is null ? [] : [message], _host.Texts);
    }

    [Fact]
    public void Analytics_sink_appends_one_JSON_line_per_transaction()
    {
        // Nothing in this test creates the folder, so the sink has to do it before its first
        // write.
        var path = Path.Combine(_dir, JsonLinesAnalytics.FileName);
        var sink = new JsonLinesAnalytics(path);
        sink.Transaction("JEWEL_SMALL", 1200, "KRW", "T1");
        sink.Transaction("JEWEL_LARGE", 5900, "KRW", "T2");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // Parsing the second line by itself shows that each line is a complete JSON document and
        // that the second call appended instead of overwriting.
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("transaction", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("T2", doc.RootElement.GetProperty("transaction").GetString());
        Assert.Equal(5900, doc.RootElement.GetProperty("price").GetDecimal());
    }
}

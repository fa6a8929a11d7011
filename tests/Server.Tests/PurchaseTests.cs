/*
 * Runs a purchase from store order to game delivery against a loopback server. BuyAsync gets an
 * order with a transaction ID and a signed receipt from the store back end, and ReportAsync hands
 * them to the game, which credits the goods. Tests take a ProofClient snapshot around those calls
 * and compare it with the stored rows, so a reply alone proves nothing. xUnit makes a new instance
 * for each test, so each one starts its own server in InitializeAsync and may count rows over
 * whole tables. Receipt signs receipts that the store itself did not issue.
 */
using Protocol;
using Protocol.Proofs;

namespace Server.Tests;

/// <summary>Store purchases over loopback: the store back end's receipts and the game's "Purchase".</summary>
public class PurchaseTests : IAsyncLifetime
{
    /// <summary>
    /// A derived class overrides this to run the inherited tests on another database;
    /// InitializeAsync reads it when the server starts.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    [SkippableFact]
    public async Task A_store_receipt_gives_the_catalog_goods_once_and_a_replay_is_answered_as_delivered_with_nothing_more()
    {
        var c = await _s.NewPlayerAsync();
        var init = await c.Backend<StoreInit_Response>(BackendPaths.StoreInit);
        // Single fails both when the product is missing and when it is listed twice.
        var jewels = init.json.Products.Single(p => p.ProductID == "JEWEL_SMALL");
        Assert.Equal((1200u, "KRW"), (jewels.Price, jewels.Currency));
        Assert.DoesNotContain(init.json.Products, p => p.ProductID == "GOLD_SMALL");

        // Taken before the order, so the later comparison covers buying, reporting and replaying
        // together.
        var before = ProofClient.Snapshot(_s, c.UserId);
        var order = await c.BuyAsync("JEWEL_SMALL");
        var reply = await c.ReportAsync(order.TransactionID, "JEWEL_SMALL", order.Receipt);
        Assert.Equal(0, reply.returncode);
        Assert.Equal(before.Cash + 60, reply.json.cash);

        var replay = await c.ReportAsync(order.TransactionID, "JEWEL_SMALL", order.Receipt);
        Assert.Equal(ReturnCodes.AlreadyDelivered, replay.returncode);
        // A replay must carry the same three balances as the first answer, not only a different
        // code.
        Assert.Equal((reply.json.gold, reply.json.cash, reply.json.freecash), (replay.json.gold, replay.json.cash, replay.json.freecash));
        var after = ProofClient.Snapshot(_s, c.UserId);
        // Compared with the state before both reports: a replay that paid again would show 120
        // more jewels and two more ledger lines instead of 60 and one.
        Assert.Equal((before.Cash + 60, before.Ledger + 1), (after.Cash, after.Ledger));
        Assert.Equal(1L, _s.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND reason='store purchase'", ("$u", c.UserId))));
        ProofClient.AssertLedgerMatches(_s, c.UserId);

        // Another pack is another transaction.
        var second = await c.BuyAsync("JEWEL_SMALL");
        Assert.NotEqual(order.TransactionID, second.TransactionID);
        Assert.Equal(0, (await c.ReportAsync(second.TransactionID, "JEWEL_SMALL", second.Receipt)).returncode);
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. A name without a case would leave
    /// the genuine order untouched, the report would succeed, and the test would fail.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "signed by another key", "another product", "another account", "transaction not in it", "another date",
        "not a store offer", "garbage", "no receipt",
    };

    [SkippableTheory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_mismatched_receipt_is_refused_and_changes_nothing(string forgery)
    {
        // Two accounts are needed because one case has the second player post the first player's
        // receipt.
        var c = await _s.NewPlayerAsync();
        var other = await _s.NewPlayerAsync();
        var order = await c.BuyAsync("JEWEL_SMALL");
        // Starts from the values of a genuine order; each case then spoils the part it is named
        // for.
        var (transaction, product, receipt, date) = (order.TransactionID, "JEWEL_SMALL", order.Receipt, (string?)null);
        var poster = c;
        switch (forgery)
        {
            case "signed by another key":
                // Transaction and product are changed along with the receipt so that they agree
                // with it, which leaves the signing key as the thing to refuse.
                receipt = Receipt(SignedText.NewKey(), c.UserId, "JEWEL_LARGE", "FORGED1");
                (transaction, product) = ("FORGED1", "JEWEL_LARGE");
                break;
            case "another product": product = "JEWEL_LARGE"; break;
            case "another account": poster = other; break;
            case "transaction not in it": transaction = "DS.0000"; break;
            case "another date": date = "2020-01-01 00:00:00 +09:00"; break;
            case "not a store offer":
                // Signed with the server's own store key, so the signature holds and the refusal
                // must come from the product.
                using (var key = ProofClient.StoreKey(_s)) receipt = Receipt(key, c.UserId, "GOLD_LARGE", "GOLD1");
                (transaction, product) = ("GOLD1", "GOLD_LARGE");
                break;
            case "garbage": receipt = "bm90.aGluZw"; date = "2026-03-10 12:00:00 +09:00"; break;
            case "no receipt": receipt = ""; date = "2026-03-10 12:00:00 +09:00"; break;
        }
        // Both accounts are watched, since goods could wrongly reach either the poster or the
        // account named in the receipt. Taken after the order, so only the report can make a
        // difference.
        var before = (ProofClient.Snapshot(_s, c.UserId), ProofClient.Snapshot(_s, other.UserId));
        var reply = await poster.ReportAsync(transaction, product, receipt, date);
        Assert.NotEqual(0, reply.returncode);
        Assert.Equal(before, (ProofClient.Snapshot(_s, c.UserId), ProofClient.Snapshot(_s, other.UserId)));
        // No row for any user: a transaction recorded during the refusal could make the genuine
        // report below look delivered already.
        Assert.Equal(0L, _s.Query(d => d.Long("SELECT COUNT(*) FROM purchases")));
        // The genuine receipt still counts afterwards: nothing was used up by the refusal.
        Assert.Equal(0, (await c.ReportAsync(order.TransactionID, "JEWEL_SMALL", order.Receipt)).returncode);
    }

    [SkippableFact]
    public async Task A_one_time_offer_is_sold_once_by_the_store_and_counted_once_by_the_game()
    {
        var c = await _s.NewPlayerAsync();
        var order = await c.BuyAsync("PACKAGE_STARTER");
        // Asked before the first order is reported to the game, so the store has to refuse from
        // its own knowledge of that order.
        var again = await c.Backend<StoreOrder_Response>(BackendPaths.StoreBuy, ("Product_ID", "PACKAGE_STARTER"));
        Assert.Equal(BackendPaths.DuplicateTransaction, again.returncode);
        Assert.Equal(0, (await c.ReportAsync(order.TransactionID, "PACKAGE_STARTER", order.Receipt)).returncode);
        // Taken after delivery; the replay and the extra receipt below must both leave this state
        // as it is.
        var bought = ProofClient.Snapshot(_s, c.UserId);

        // Its own receipt handed over again was delivered, not refused as a second purchase.
        Assert.Equal(ReturnCodes.AlreadyDelivered, (await c.ReportAsync(order.TransactionID, "PACKAGE_STARTER", order.Receipt)).returncode);
        // A second receipt the store key signed for the same one-time offer was paid but gives nothing.
        using var key = ProofClient.StoreKey(_s);
        // The store will not sell the offer twice, so the test signs the second receipt itself,
        // under a transaction ID the game has not seen.
        var extra = Receipt(key, c.UserId, "PACKAGE_STARTER", "EXTRA1");
        Assert.Equal(1, (await c.ReportAsync("EXTRA1", "PACKAGE_STARTER", extra)).returncode);
        Assert.Equal(bought, ProofClient.Snapshot(_s, c.UserId));
        ProofClient.AssertLedgerMatches(_s, c.UserId);
    }

    [SkippableFact]
    public async Task The_same_receipt_sent_many_times_at_once_counts_once()
    {
        var c = await _s.NewPlayerAsync();
        var before = ProofClient.Snapshot(_s, c.UserId);
        var order = await c.BuyAsync("JEWEL_LARGE");
        // WhenAll starts all twelve reports before awaiting any, so they compete for one
        // transaction. One must answer 0 and the other eleven AlreadyDelivered, with 330 jewels
        // added rather than 12 times that.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => c.ReportAsync(order.TransactionID, "JEWEL_LARGE", order.Receipt)));
        Assert.Single(replies, r => r.returncode == 0);
        Assert.All(replies.Where(r => r.returncode != 0), r => Assert.Equal(ReturnCodes.AlreadyDelivered, r.returncode));
        Assert.Equal(before.Cash + 330, ProofClient.Snapshot(_s, c.UserId).Cash);
        ProofClient.AssertLedgerMatches(_s, c.UserId);
    }

    [SkippableFact]
    public async Task The_store_back_end_wants_the_game_session()
    {
        var c = await _s.NewPlayerAsync();
        // Replaces the valid key NewPlayerAsync left on the client, while the user ID stays right.
        c.Key = "0000";
        Assert.Equal(ReturnCodes.NoSession, (await c.Backend<StoreOrder_Response>(BackendPaths.StoreBuy, ("Product_ID", "JEWEL_SMALL"))).returncode);
        // The session has to be checked before the order is stored, or a refused request would
        // leave a row here.
        Assert.Equal(0L, _s.Query(d => d.Long("SELECT COUNT(*) FROM store_orders")));
    }

    /// <summary>
    /// Builds a receipt with one purchase and a fixed date, signed by whichever key the caller
    /// passes: a new key gives a forgery, the store key gives a receipt whose signature holds.
    /// </summary>
    private static string Receipt(System.Security.Cryptography.ECDsa key, string user, string product, string transaction) =>
        new StoreReceipt
        {
            UserID = user,
            Purchases = [new StorePurchase { ProductID = product, TransactionID = transaction, PurchaseDate = "2026-03-10T12:00:00.0000000+09:00" }],
        }.Sign(key);
}

/// <summary>
/// Inherits the tests above and runs them again on PostgreSQL; only the storage differs.
/// </summary>
public sealed class PurchaseTestsOnPostgres : PurchaseTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

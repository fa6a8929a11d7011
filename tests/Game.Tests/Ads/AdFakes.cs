/*
 * Replaces the server, the ad networks, the store dialog and the player with in-memory objects, so
 * ad and purchase code can run in a test. The back ends answer through completed tasks, while the
 * dialog, host and clip stage only record what they are given and leave the next step to the test.
 * A test therefore acts, pumps the main-thread queue until the result has come back, and then
 * reads the public lists. Flags such as Down, Refuse and HasShop choose the failing paths and can
 * be changed between steps.
 */
using System.Security.Cryptography;
using Engine.Platform;
using Game.Ads;
using Game.Iap;
using Game.Platform.Ads;
using Game.Platform.Store;
using Protocol;
using Protocol.Proofs;

namespace Game.Tests.Ads;

/// <summary>Runs the main-thread queue until a condition holds (work comes back from pool threads).</summary>
public static class Pump
{
    /// <summary>
    /// A condition that already holds returns at once without draining, so queued work stays
    /// queued. Otherwise the queue is drained on the calling thread, which plays the part of the
    /// main thread.
    /// </summary>
    public static void Until(MainThreadQueue main, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            main.Drain();
            // Checked again before the deadline, so a condition met by the last drain counts as
            // success even when time has just run out.
            if (done()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            Thread.Sleep(2);
        }
    }

    /// <summary>Drains until no work is on its way back from a pool thread and nothing is queued.</summary>
    public static void Settle(MainThreadQueue main, params Func<int>[] inFlight)
    {
        // The limit turns work that keeps requeuing itself into a failed test instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        var quiet = 0;
        // One quiet look is not enough: work can move from a pool thread into the queue between
        // the two checks below, so both read zero while a callback is waiting. Three quiet passes
        // in a row, a millisecond apart, give such work time to show up.
        while (quiet < 3)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("work never settled");
            // Drained callbacks may start new work, so the count of quiet passes begins again.
            if (main.Pending > 0) { main.Drain(); quiet = 0; continue; }
            if (inFlight.Any(f => f() > 0)) { quiet = 0; Thread.Sleep(1); continue; }
            quiet++;
            Thread.Sleep(1);
        }
    }
}

/// <summary>The store's back end in memory, signing with its own key like the server's.</summary>
public sealed class MemoryStoreBackend : IStoreBackend
{
    /// <summary>
    /// Signs the receipts, and InitAsync hands out its public half, so a validator built from the
    /// catalogue accepts what BuyAsync returns.
    /// </summary>
    public readonly ECDsa Key = SignedText.NewKey();
    public string UserId = "player-1";
    public readonly List<StoreProduct> Products =
    [
        new() { ProductID = "JEWEL_SMALL", Price = 1200, Currency = "KRW", String_ID_Title = 6025 },
        new() { ProductID = "PACKAGE_STARTER", Price = 3300, Currency = "KRW", String_ID_Title = 6029, OneTime = true },
    ];
    /// <summary>
    /// Holds one-time products only; repeatable ones are never added and can be bought again and
    /// again.
    /// </summary>
    public readonly HashSet<string> Owned = new();
    public bool Down;
    public int Orders;

    public Task<StoreInit?> InitAsync() =>
        Task.FromResult(Down ? null : new StoreInit { PublicKey = SignedText.ExportPublicKey(Key), Products = Products });

    /// <summary>
    /// Failures come back as results, not exceptions. Only a successful order raises Orders, so
    /// transaction ids run T1, T2, T3 without gaps for refused purchases.
    /// </summary>
    public Task<StoreOrderResult> BuyAsync(string productId)
    {
        var p = Products.Find(x => x.ProductID == productId);
        if (p is null) return Task.FromResult(StoreOrderResult.Failed(PurchaseFailureReason.ProductUnavailable));
        // Add returns false when the id is already present, so this one call both tests and
        // records ownership. The first PACKAGE_STARTER succeeds; the second is a duplicate.
        // JEWEL_SMALL skips the check because OneTime is not set.
        if (p.OneTime && !Owned.Add(productId)) return Task.FromResult(StoreOrderResult.Failed(PurchaseFailureReason.DuplicateTransaction));
        Orders++;
        var t = "T" + Orders;
        return Task.FromResult(new StoreOrderResult(new StoreOrder { TransactionID = t, Receipt = Receipt(Key, UserId, (productId, t)) }));
    }

    /// <summary>
    /// Static, with key and user passed in, so a receipt can also be made for another key, another
    /// user or several purchases. The purchase time is fixed, which keeps it independent of the
    /// clock, and the "o" format keeps its +09:00 offset.
    /// </summary>
    public static string Receipt(ECDsa key, string user, params (string Product, string Transaction)[] purchases) =>
        new StoreReceipt
        {
            UserID = user,
            Purchases = purchases.Select(p => new StorePurchase
            {
                ProductID = p.Product, TransactionID = p.Transaction,
                PurchaseDate = new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.FromHours(9)).ToString("o"),
            }).ToList(),
        }.Sign(key);
}

/// <summary>The store dialog as a player who answers when the test says so.</summary>
public sealed class ScriptedDialog : IStoreDialog
{
    /// <summary>
    /// Neither callback runs on asking; the purchase stays open until the test invokes Confirm or
    /// Cancel from this list.
    /// </summary>
    public readonly List<(Product Product, Action Confirm, Action Cancel)> Asked = new();
    public void Ask(Product product, Action confirm, Action cancel) => Asked.Add((product, confirm, cancel));
}

/// <summary>The game side of purchases and rewards: records messages and posts, answers them on demand.</summary>
public sealed class RecordingHost : IIAPHost, IAdRewardHost, IResultPopup
{
    /// <summary>
    /// Answer takes the base response type, so posts that expect different replies fit in one list.
    /// </summary>
    public sealed record Post(ServerName Name, ServerForm Form, Action<ServerResponseData> Answer);

    public bool IsShopState { get; set; } = true;
    public string UserId { get; set; } = "player-1";
    public bool HasItemGet;
    public readonly List<string> Texts = new(), Popups = new(), ItemGet = new(), Calls = new();
    public readonly List<Post> Posts = new();
    public readonly List<Purchase_Response> Balances = new();
    public bool HasShop = true, HasAttendance = true;
    public readonly List<string> ShopTokens = new(), AttendanceTokens = new(), EventTokens = new();
    public Action? ShopRefused;

    public string Localise(string key) => "[" + key + "]";
    public IResultPopup? ItemGetPopup => HasItemGet ? this : null;
    public void InitWithString(string text) => ItemGet.Add(text);
    public void SystemText(string text) => Texts.Add(text);
    public void SystemPopup(string text) => Popups.Add(text);

    /// <summary>
    /// The cast back to T happens when the post is answered, so a reply of the wrong type throws
    /// there and not here.
    /// </summary>
    public void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData =>
        Posts.Add(new Post(name, form, r => completion((T)r)));

    /// <summary>Answers the oldest unanswered post.</summary>
    public void Answer(ServerResponseData reply)
    {
        // The index moves on before the callback runs, so a post sent from inside the callback is
        // the next to be answered. Answered posts stay in the list, which lets tests address them
        // by position. With nothing left to answer, the indexer throws.
        var p = Posts[_answered++];
        p.Answer(reply);
    }

    private int _answered;
    public int Unanswered => Posts.Count - _answered;

    public void ApplyBalances(Purchase_Response balances) => Balances.Add(balances);
    public string Describe(IReadOnlyList<Shop_Good> granted) => string.Join(", ", granted.Select(g => g.kind + " " + g.id + " x" + g.amount));
    public void InitPrisonerData(List<Prisoner_Response> prisoners) => Calls.Add("InitPrisonerData:" + prisoners.Count);
    public void SetRewardADSTime(Reward_ADS_Response times) => Calls.Add("SetRewardADSTime");
    public void StartAutoSpeedUp(bool check) => Calls.Add("StartAutoSpeedUp:" + check);
    public void InitPrisoners() => Calls.Add("InitPrisoners");
    public void CheckADSTime() => Calls.Add("CheckADSTime");

    /// <summary>
    /// False means no shop is on screen, and then neither the token nor the callback is kept. True
    /// means the token was taken; the refusal callback is held for the test to call.
    /// </summary>
    public bool ShopTakeReward(string token, Action refused) { if (!HasShop) return false; ShopTokens.Add(token); ShopRefused = refused; return true; }
    public bool AttendanceDoubleReward(string token, Action refused) { if (!HasAttendance) return false; AttendanceTokens.Add(token); return true; }
    public void EventADS(int eventId, string token, Action refused) => EventTokens.Add(eventId + ":" + token);
}

public sealed class MemoryAnalytics : IAnalytics
{
    /// <summary>
    /// Transactions and plain events share one list, so their relative order can be checked.
    /// </summary>
    public readonly List<string> Lines = new();
    public void Transaction(string productId, decimal price, string currency, string transactionId) =>
        Lines.Add($"{productId} {price} {currency} {transactionId}");
    public void Event(string name) => Lines.Add(name);
}

/// <summary>The networks' back end in memory: a clip is granted only when finished after it started.</summary>
public sealed class MemoryAdBackend : IAdBackend
{
    public readonly List<(string Network, string Kind)> Started = new();
    public readonly List<string> Finished = new();
    public bool Refuse, RefuseStart;
    public float Seconds = 3;

    public Task<AdClip?> StartAsync(string network, string kind)
    {
        // Locked because starts may come from pool threads. The request is recorded before
        // RefuseStart is looked at, so a refused start still shows in the list.
        lock (Started) Started.Add((network, kind));
        if (RefuseStart) return Task.FromResult<AdClip?>(null);
        // The number of starts so far ends the id: a first start of kind prisoner gives
        // "clip-prisoner-1".
        return Task.FromResult<AdClip?>(new AdClip { Clip_ID = "clip-" + kind + "-" + Started.Count, Seconds = Seconds });
    }

    public Task<string?> FinishAsync(string clipId)
    {
        // The call is recorded even when Refuse makes the answer null, so a test can tell "asked
        // and refused" from "not asked". A granted clip-event-2 yields "token:clip-event-2".
        lock (Finished) Finished.Add(clipId);
        return Task.FromResult(Refuse ? null : "token:" + clipId);
    }
}

/// <summary>The clip layer as a test sees it: the clips shown, ticked by hand.</summary>
public sealed class RecordingClipStage : IClipStage
{
    public readonly List<SponsorClip> Shown = new();
    public void Show(SponsorClip clip) => Shown.Add(clip);
    /// <summary>
    /// Throws while no clip has been shown, so wait for one first.
    /// </summary>
    public SponsorClip Last => Shown[^1];
}

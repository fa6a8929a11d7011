/*
 * Stands in for the server, the ads and the store, and supplies game data for tests of the service
 * flows. A flow calls Send, which only queues the post; the test later picks it by endpoint with
 * Answer or AnswerAll, and that runs the flow's completion on the spot. ServiceStores builds the
 * DataManager behind the host: Create gives a known account at a fixed time, and LoadShop must
 * follow it where a test needs offers.
 */
using Engine.Platform;
using Game.Data;
using Game.Shop;
using GameData;
using Protocol;

namespace Game.Tests.Shop;

/// <summary>
/// A host whose server is the test: every post waits until the test answers it, in order, so a test
/// says exactly what the server replied and sees exactly what was sent.
/// </summary>
public sealed class ScriptedHost(DataManager store) : IServiceHost, IServiceAds, IServicePurchases
{
    /// <summary>
    /// Complete takes the base reply type, so posts with different reply types fit in one list.
    /// </summary>
    public sealed record Post(ServerName Name, ServerForm Form, Action<ServerResponseData> Complete)
    {
        /// <summary>
        /// Null tells a test that the flow did not send the field.
        /// </summary>
        public string? this[string field] => Form.Get(field);
    }

    public DataManager Store { get; } = store;
    /// <summary>
    /// Posts still without an answer, oldest first.
    /// </summary>
    public List<Post> Pending { get; } = new();
    /// <summary>
    /// Posts stay here after their answer, until AnswerAll clears the list.
    /// </summary>
    public List<Post> Sent { get; } = new();
    public List<string> Notices { get; } = new();
    public List<string> Played { get; } = new();
    public List<string> Purchases { get; } = new();

    /// <summary>
    /// Completes nothing itself, so a flow stays in its waiting state until the test answers. The
    /// cast runs at that point: a reply of the wrong type throws in the test's own Answer call.
    /// </summary>
    public void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData
    {
        var post = new Post(name, form, r => completion((T)r));
        Pending.Add(post);
        Sent.Add(post);
    }

    public void Notice(string text) => Notices.Add(text);
    public void PlayFx(string name) => Played.Add(name);
    /// <summary>
    /// The three ad calls only leave a mark in the same list as the sounds. No reward follows by
    /// itself; a test plays the finished ad by calling the flow with a token.
    /// </summary>
    public void PlayShopKeyAD() => Played.Add("ad:key");
    public void PlayShopCakeAD() => Played.Add("ad:cake");
    public void PlayAttendanceDoubleAd() => Played.Add("ad:attendance");
    /// <summary>
    /// Can be switched off in mid-test to take the store offline.
    /// </summary>
    public bool StoreAvailable { get; set; } = true;
    public void OnBtnPurchaseClicked(string key) => Purchases.Add(key);

    /// <summary>Answers the oldest waiting post to this endpoint.</summary>
    public Post Answer(ServerName name, ServerResponseData reply)
    {
        // Takes the oldest post to this endpoint even if older ones to other endpoints still wait,
        // and throws if there is none.
        var post = Pending.FirstOrDefault(p => p.Name == name) ?? throw new InvalidOperationException($"nothing sent to {name}");
        // Removed before it completes, because the completion may send again and those new posts
        // must stay queued.
        Pending.Remove(post);
        post.Complete(reply);
        return post;
    }

    /// <summary>
    /// Evaluated when it is read, so it shows the queue as it is at that moment.
    /// </summary>
    public IEnumerable<ServerName> PendingNames => Pending.Select(p => p.Name);

    /// <summary>Answers every waiting post to this endpoint, then forgets what was sent so far.</summary>
    public void AnswerAll(ServerName name, Func<Post, ServerResponseData> reply)
    {
        // Works on a copy, since the loop removes posts and completions may add some. A post added
        // meanwhile is left waiting.
        foreach (var post in Pending.Where(p => p.Name == name).ToList())
        {
            Pending.Remove(post);
            post.Complete(reply(post));
        }
        // Clears the record for all endpoints, so a later check for an empty Sent counts from
        // here. Unanswered posts remain in Pending.
        Sent.Clear();
    }
}

/// <summary>A fresh store on the shipped tables (each test its own working copy), with a known account.</summary>
public static class ServiceStores
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds Game.slnx and takes "content" beside
    /// it. Lazy does the search once for all tests.
    /// </summary>
    private static readonly Lazy<string> Content = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("content folder not found above the tests");
    });

    /// <summary>
    /// The defaults are the numbers the flow tests count from: 3000 gold, 50 free jewels, 30
    /// energy. A given serverNow is read as Korean time.
    /// </summary>
    public static DataManager Create(string language = "Kr", uint gold = 3000, uint cash = 0, uint free = 50, int attendance = 0, DateTime? serverNow = null)
    {
        var store = DataManager.CreateLoaded(new FolderResourceSource(Content.Value), new MemoryPreferences(), language);
        store.InitUserData(new UserData { User_ID = "tester", Gold = gold, Cash = cash, freeCash = free, Energy = 30, Level = 1 }, 0, DateTime.Now, true, attendance);
        var now = serverNow ?? new DateTime(2026, 3, 10, 10, 0, 0);
        // The clock wants UTC, so the Korean offset comes off: 10:00 in Korea is 01:00 UTC. With
        // the span at zero, server time depends on this clock alone. Both are set after
        // InitUserData, which was handed the machine's real time.
        store.Clock = new FixedClock(DateTime.SpecifyKind(now - ServerTime.KoreaOffset, DateTimeKind.Utc));
        store.server_time_span = TimeSpan.Zero;
        return store;
    }

    /// <summary>
    /// Throws if the shop has no such offer, so LoadShop has to run first.
    /// </summary>
    public static Shop_Data Offer(DataManager store, string shopId) => store.GetShopDatas().First(o => o.Shop_ID == shopId);

    /// <summary>The shipped catalog as the server sends it.</summary>
    public static void LoadShop(DataManager store)
    {
        // Turns the catalog file into the server's reply type. Contents and a good's Id may be
        // absent and become an empty list and 0; any other missing field throws.
        var json = File.ReadAllText(Path.Combine(Content.Value, "Server", "shop.json"));
        var doc = System.Text.Json.JsonDocument.Parse(json);
        var articles = doc.RootElement.GetProperty("Articles").EnumerateArray().Select(a => new Shop_Response
        {
            Shop_ID = a.GetProperty("Shop_ID").GetString()!, Icon_Path = a.GetProperty("Icon_Path").GetString()!,
            String_ID_Title = a.GetProperty("String_ID_Title").GetUInt32(), String_ID_Sub = a.GetProperty("String_ID_Sub").GetUInt32(),
            type = a.GetProperty("type").GetInt32(), Item_ID = a.GetProperty("Item_ID").GetUInt32(), Item_Ea = a.GetProperty("Item_Ea").GetUInt32(),
            Price = a.GetProperty("Price").GetUInt32(), Buy_Type = a.GetProperty("Buy_Type").GetString()!, Category_ID = a.GetProperty("Category_ID").GetInt32(),
            Contents = a.TryGetProperty("Contents", out var c)
                ? c.EnumerateArray().Select(g => new Shop_Good
                {
                    kind = g.GetProperty("Kind").GetString()!, id = g.TryGetProperty("Id", out var id) ? id.GetUInt32() : 0, amount = g.GetProperty("Amount").GetUInt32(),
                }).ToList()
                : new(),
        });
        store.shops = DataManager.LoadPrototype_Shop_Data(articles);
    }
}

/// <summary>
/// Stands still until a test sets it, so texts with a remaining time come out exact.
/// </summary>
public sealed class FixedClock(DateTime utc) : ISystemClock
{
    public DateTime UtcNow { get; set; } = utc;
}

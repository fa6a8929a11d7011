/*
 * Plays the client's side of purchases and advertisements for the tests, and checks what the
 * server made of them. Backend posts to the store and advertisement paths; BuyAsync and WatchAsync
 * build on it to get a store order or a reward token, and ReportAsync sends a receipt to the
 * game's own purchase endpoint. The key helpers load the running server's signing keys from its
 * data folder. The last two helpers read the database directly, to compare balances with the
 * ledger or to take a snapshot.
 */
using System.Security.Cryptography;
using Protocol;
using Protocol.Proofs;
using Server.Proofs;

namespace Server.Tests;

/// <summary>Calls the store's and the advertisement back ends as the game's stand-ins do, and reads the server's keys.</summary>
public static class ProofClient
{
    /// <summary>
    /// Wraps the given fields between the user id and the session key, so the client must be logged
    /// in. Only a reply that deserializes to null throws here; the return code is left for the
    /// caller to check.
    /// </summary>
    public static async Task<T> Backend<T>(this GameClient c, string path, params (string, string)[] fields) where T : ServerResponseData
    {
        var all = fields.Prepend(("User_ID", c.UserId)).Append(("session_key", c.Key))
            .Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2));
        return BackendPaths.Deserialize<T>(await c.RawPost(path, all)) ?? throw new InvalidOperationException("no reply from " + path);
    }

    /// <summary>A receipt from the store back end: the store dialog's confirm.</summary>
    public static async Task<StoreOrder> BuyAsync(this GameClient c, string product)
    {
        var r = await c.Backend<StoreOrder_Response>(BackendPaths.StoreBuy, ("Product_ID", product));
        Assert.Equal(0, r.returncode);
        return r.json;
    }

    /// <summary>The purchase report as the purchase manager sends it.</summary>
    public static Task<Purchase_Response_Data> ReportAsync(this GameClient c, string transaction, string product, string receipt, string? date = null)
    {
        // Taken from the receipt by default so that report and receipt agree; a test passes its
        // own date to make them differ.
        date ??= DateOf(receipt);
        return c.Post<Purchase_Response_Data>(ServerName.Purchase, ("Transaction_ID", transaction), ("Product_ID", product),
            ("PurchaseDate", date), ("Receipt", receipt));
    }

    /// <summary>The first purchase's date, read without checking the signature, in the report's format.</summary>
    public static string DateOf(string receipt)
    {
        // The part before the first dot is base64url without padding. It is mapped back to the
        // plain alphabet and padded to a multiple of 4: a length of 10 gets 2 signs, and for 12
        // the outer modulo turns 4 into 0.
        var payload = receipt.Split('.')[0].Replace('-', '+').Replace('_', '/');
        payload += new string('=', (4 - payload.Length % 4) % 4);
        var json = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(payload));
        var date = System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("Purchases")[0].GetProperty("PurchaseDate").GetString()!;
        // An offset written in the receipt is kept, not converted to local time, and the invariant
        // culture keeps the separators the same on every machine.
        return DateTimeOffset.Parse(date, System.Globalization.CultureInfo.InvariantCulture).ToString("yyyy-MM-dd HH:mm:ss zzz", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Watches a whole clip of the kind: start, the clip's length on the server clock, finish.</summary>
    public static async Task<string> WatchAsync(this GameClient c, TestServer s, string kind, string network = "first")
    {
        var clip = await c.Backend<AdClip_Response>(BackendPaths.AdStart, ("Network", network), ("Kind", kind));
        Assert.Equal(0, clip.returncode);
        // The server runs on a manual clock, so the clip's full length passes without waiting. It
        // must pass before the finish call, or the clip would not have been watched to its end.
        s.Clock.Advance(TimeSpan.FromSeconds(clip.json.Seconds));
        var token = await c.Backend<AdReward_Response>(BackendPaths.AdFinish, ("Clip_ID", clip.json.Clip_ID));
        Assert.Equal(0, token.returncode);
        return token.json;
    }

    /// <summary>
    /// Reads the PEM file the server keeps under data/keys, so the server must have been started.
    /// Each call makes a new key object, which the caller owns and should dispose.
    /// </summary>
    public static ECDsa Key(TestServer s, string file)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Path.Combine(s.Dir, "data", "keys", file)));
        return key;
    }

    public static ECDsa StoreKey(TestServer s) => Key(s, SigningKeys.StoreKeyFile);
    public static ECDsa AdsKey(TestServer s) => Key(s, SigningKeys.AdsKeyFile);

    /// <summary>Every balance and stack of the account equals the sum of its ledger lines.</summary>
    public static void AssertLedgerMatches(TestServer s, string userId)
    {
        // Sets the summed ledger lines of each asset beside its live value: with gold lines of
        // +100 and -30 the account must hold 70. Items compare with their amount, equipment and
        // familiars with the number of rows owned, and an asset no branch names falls through to
        // energy. The cast is there because PostgreSQL widens a sum of BIGINT to NUMERIC, which
        // GetInt64 should not have to read.
        var gaps = s.Query(d => d.List("""
            SELECT l.asset, CAST(SUM(l.delta) AS BIGINT),
                   CASE WHEN l.asset LIKE 'item:%' THEN (SELECT amount FROM items i WHERE i.user_id=l.user_id AND 'item:'||i.item_id=l.asset)
                        WHEN l.asset LIKE 'equipment:%' THEN (SELECT COUNT(*) FROM equipments e WHERE e.user_id=l.user_id AND 'equipment:'||e.equip_id=l.asset)
                        WHEN l.asset LIKE 'familiar:%' THEN (SELECT COUNT(*) FROM familiars f WHERE f.user_id=l.user_id AND 'familiar:'||f.familiar_id=l.asset)
                        WHEN l.asset='gold' THEN a.gold WHEN l.asset='cash' THEN a.cash
                        WHEN l.asset='freecash' THEN a.freecash ELSE a.energy END
            FROM ledger l JOIN accounts a ON a.user_id=l.user_id
            WHERE l.user_id=$u GROUP BY l.user_id, l.asset, a.user_id
            """, x => (Asset: x.GetString(0), Sum: x.GetInt64(1), Balance: x.GetInt64(2)), ("$u", userId)));
        // Assert.All passes on an empty list, so without this line a wrong user id would look like
        // a matching ledger.
        Assert.NotEmpty(gaps);
        Assert.All(gaps, g => Assert.Equal(g.Sum, g.Balance));
    }

    /// <summary>
    /// A value to take before and after an action and compare as a whole. An account that does not
    /// exist reads as -1, which no real balance can be, so it is not mistaken for an empty one.
    /// </summary>
    public static (long Cash, long Gold, long Ledger) Snapshot(TestServer s, string userId) => s.Query(d => (
        d.Long("SELECT cash FROM accounts WHERE user_id=$u", ("$u", userId)) ?? -1,
        d.Long("SELECT gold FROM accounts WHERE user_id=$u", ("$u", userId)) ?? -1,
        d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", ("$u", userId)) ?? -1));
}

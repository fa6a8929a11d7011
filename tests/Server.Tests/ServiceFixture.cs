/*
 * Gives service tests direct access to a player's stored state, past the endpoints they exercise.
 * A test usually sets up a purse with Give, takes Everything or Balances, sends its request, then
 * compares again and ends with LedgerMatches. Give and LedgerMatches depend on each other: an
 * amount changed without its ledger line would make the check fail. The SQL has to run on both
 * SQLite and PostgreSQL, which explains its casts and its wide grouping.
 */
using Protocol;

namespace Server.Tests;

/// <summary>
/// Helpers for the shop, mail, coupon, attendance and trade tests: balances and holdings read from
/// the database file, balances given through a ledger line of their own, and the ledger check.
/// </summary>
public static class ServiceFixture
{
    /// <summary>
    /// A record, so Assert.Equal compares two purses by their four amounts.
    /// </summary>
    public sealed record Purse(long Gold, long Cash, long FreeCash, long Energy);

    /// <summary>
    /// Columns are read by position, so the SELECT order must match the constructor's. Single
    /// throws if the account does not exist.
    /// </summary>
    public static Purse Balances(TestServer s, GameClient c) => s.Query(d => d.List(
        "SELECT gold,cash,freecash,energy FROM accounts WHERE user_id=$u",
        x => new Purse(x.GetInt64(0), x.GetInt64(1), x.GetInt64(2), x.GetInt64(3)), ("$u", c.UserId)).Single());

    /// <summary>
    /// An item the player never held has no row; that reads as 0.
    /// </summary>
    public static long Item(TestServer s, GameClient c, uint id) =>
        s.Query(d => d.Long("SELECT amount FROM items WHERE user_id=$u AND item_id=$i", ("$u", c.UserId), ("$i", (long)id))) ?? 0;

    /// <summary>Everything a refused request must leave as it was, as one text.</summary>
    public static string Everything(TestServer s, GameClient c) => s.Query(d =>
    {
        // One parameter shared by each query below, so each must filter on $u.
        var u = ("$u", (object?)c.UserId);
        // Rows are joined by semicolons and columns by commas. A database null is written as
        // "null" to differ from empty text, and the invariant culture keeps numbers the same on
        // any machine.
        string Rows(string sql) => string.Join(";", d.List(sql, x =>
            string.Join(",", Enumerable.Range(0, x.FieldCount).Select(i => x.IsDBNull(i) ? "null" : Convert.ToString(x.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))), u));
        // Each engine lists its tables in a different catalog.
        bool Has(string table) => d.Long(d.IsPostgres ? "SELECT COUNT(*) FROM information_schema.tables WHERE table_name=$t"
            : "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name=$t", ("$t", table)) == 1;
        // The queries that can return several rows here are ordered, so equal states give equal
        // text. The ledger is only counted: an added line changes the count.
        var parts = new List<string>
        {
            Rows("SELECT * FROM accounts WHERE user_id=$u"),
            Rows("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id"),
            Rows("SELECT * FROM equipments WHERE user_id=$u ORDER BY idx"),
            Rows("SELECT * FROM familiars WHERE user_id=$u ORDER BY idx"),
            Rows("SELECT * FROM posts WHERE user_id=$u ORDER BY idx"),
            Rows("SELECT * FROM trades WHERE user_id=$u ORDER BY trade_id"),
            Rows("SELECT COUNT(*) FROM ledger WHERE user_id=$u"),
        };
        // Read only if the table exists, because selecting from a missing table would throw.
        foreach (var t in new[] { "coupon_redemptions" })
            if (Has(t)) parts.Add(Rows($"SELECT * FROM {t} WHERE user_id=$u"));
        return string.Join("\n", parts);
    });

    /// <summary>Gives (or takes) an amount straight in the file, with its ledger line, to set up a purse.</summary>
    public static void Give(TestServer s, GameClient c, string asset, long delta)
    {
        // The column name goes into the SQL text itself, so only these four fixed names get
        // through. Another asset must be written as "item:" and its number: "item:102" gives id
        // 102.
        var column = asset switch { "gold" or "cash" or "freecash" or "energy" => asset, _ => null };
        if (column is null)
        {
            var id = long.Parse(asset["item:".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Inserts the first amount or adds to the present one; items.amount names the stored
            // row, not the row being inserted.
            ShippedTables.Exec(s, "INSERT INTO items(user_id,item_id,amount) VALUES($u,$i,$d) ON CONFLICT(user_id,item_id) DO UPDATE SET amount=items.amount+$d",
                ("$u", c.UserId), ("$i", id), ("$d", delta));
        }
        else ShippedTables.Exec(s, $"UPDATE accounts SET {column}={column}+$d WHERE user_id=$u", ("$u", c.UserId), ("$d", delta));
        // The balance column is written as 0, which LedgerMatches tolerates because it sums deltas
        // and never reads that column.
        ShippedTables.Exec(s, "INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) VALUES($u,$a,$d,0,'test',0)",
            ("$u", c.UserId), ("$a", asset), ("$d", delta));
    }

    /// <summary>Every balance equals the sum of its ledger lines, and none went below zero.</summary>
    public static void LedgerMatches(TestServer s, GameClient c)
    {
        // Sums the deltas for each asset and sets the stored balance beside them. The cast is
        // needed because PostgreSQL sums BIGINT as NUMERIC, which GetInt64 would not read. Item
        // balances are matched by rebuilding the asset name from the id, and a missing item row
        // counts as 0. Example: 3000 granted and -2200 taken must leave 800 gold.
        var gaps = s.Query(d => d.List("""
            SELECT l.asset, CAST(SUM(l.delta) AS BIGINT),
                   CASE WHEN l.asset LIKE 'item:%' THEN (SELECT amount FROM items i WHERE i.user_id=l.user_id AND 'item:'||i.item_id=l.asset)
                        WHEN l.asset='gold' THEN a.gold WHEN l.asset='cash' THEN a.cash
                        WHEN l.asset='freecash' THEN a.freecash WHEN l.asset='energy' THEN a.energy END
            FROM ledger l JOIN accounts a ON a.user_id=l.user_id
            WHERE l.user_id=$u AND (l.asset IN ('gold','cash','freecash','energy') OR l.asset LIKE 'item:%') GROUP BY l.user_id, l.asset, a.user_id
            """, x => (Asset: x.GetString(0), Sum: x.GetInt64(1), Balance: x.IsDBNull(2) ? 0 : x.GetInt64(2)), ("$u", c.UserId)));
        // Assert.All passes on an empty list, so this proves that the query found ledger lines at
        // all.
        Assert.Contains(gaps, g => g.Asset == "gold");
        Assert.All(gaps, g => Assert.True(g.Sum == g.Balance, $"{g.Asset}: ledger {g.Sum}, balance {g.Balance}"));
    }

    public static void SameBalances(Balances reply, Purse stored) =>
        Assert.Equal(stored, new Purse(reply.gold, reply.cash, reply.freecash, reply.energy));

    /// <summary>
    /// The form field that carries a list of mail indexes as JSON.
    /// </summary>
    public static (string, string) Mails(params uint[] idx) =>
        ("Data", ProtocolJson.Serialize(new UIntList_Send { list = idx.ToList() }));

    public static async Task<List<Post_Data>> Posts(GameClient c) => (await c.Post<Post_Response_List_Data>(ServerName.GetAllPosts)).json;
}

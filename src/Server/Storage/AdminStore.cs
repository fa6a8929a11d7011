using Server.Rules;

namespace Server.Storage;

/// <summary>An event window an operator set, in Korean time; it takes the table's place for that event.</summary>
public readonly record struct EventWindow(int EventId, DateTime StartKst, DateTime EndKst);

/// <summary>
/// What operators change while the server runs: coupons and their campaigns, event windows, the
/// maintenance switch, mail to one account or to all, and the view of one account. Plain SQL that
/// SQLite and PostgreSQL both take; every value is a parameter.
/// </summary>
public static class AdminStore
{
    public const string MaintenanceOn = "maintenance";
    public const string MaintenanceNotice = "maintenance_notice";

    // ---- coupons

    /// <summary>Adds a coupon unless its code exists; false when it does. Codes are stored by their key.</summary>
    public static bool AddCoupon(Db d, CouponEntry e, DateTime utc) =>
        d.Exec("""
            INSERT INTO coupons(code,item_id,amount,until_kst,campaign,retired,created_utc) VALUES($c,$i,$a,$u,$g,0,$t)
            ON CONFLICT(code) DO NOTHING
            """, ("$c", CouponRules.Key(e.Code)), ("$i", (long)e.ItemID), ("$a", (long)e.Amount), ("$u", e.Until),
            ("$g", string.IsNullOrEmpty(e.Group) ? "" : CouponRules.Key(e.Group)), ("$t", utc.Ticks)) == 1;

    /// <summary>A live coupon by its key: null when unknown, retired, or of a retired campaign.</summary>
    public static CouponEntry? LiveCoupon(Db d, string key)
    {
        var rows = d.List("""
            SELECT c.code,c.item_id,c.amount,c.until_kst,c.campaign FROM coupons c
            LEFT JOIN coupon_groups g ON g.name=c.campaign
            WHERE c.code=$c AND c.retired=0 AND COALESCE(g.retired,0)=0
            """, x => new CouponEntry
        {
            Code = x.GetString(0), ItemID = (uint)x.GetInt64(1), Amount = (uint)x.GetInt64(2), Until = x.GetString(3), Group = x.GetString(4),
        }, ("$c", key));
        return rows.Count == 1 ? rows[0] : null;
    }

    /// <summary>Retires a coupon; false when no such code is live.</summary>
    public static bool RetireCoupon(Db d, string key) =>
        d.Exec("UPDATE coupons SET retired=1 WHERE code=$c AND retired=0", ("$c", key)) == 1;

    /// <summary>Adds a campaign unless it exists; false when it does.</summary>
    public static bool AddCouponGroup(Db d, string key, DateTime utc) =>
        d.Exec("INSERT INTO coupon_groups(name,retired,created_utc) VALUES($n,0,$t) ON CONFLICT(name) DO NOTHING",
            ("$n", key), ("$t", utc.Ticks)) == 1;

    /// <summary>Retires a campaign and so every code of it; false when no such campaign is live.</summary>
    public static bool RetireCouponGroup(Db d, string key) =>
        d.Exec("UPDATE coupon_groups SET retired=1 WHERE name=$n AND retired=0", ("$n", key)) == 1;

    // ---- event windows

    public static void SetEventWindow(Db d, EventWindow w, DateTime utc) =>
        d.Exec("""
            INSERT INTO event_windows(event_id,start_kst,end_kst,set_utc) VALUES($e,$s,$f,$t)
            ON CONFLICT(event_id) DO UPDATE SET start_kst=excluded.start_kst, end_kst=excluded.end_kst, set_utc=excluded.set_utc
            """, ("$e", (long)w.EventId), ("$s", w.StartKst.Ticks), ("$f", w.EndKst.Ticks), ("$t", utc.Ticks));

    /// <summary>Drops an operator's window, so the table's holds again; false when there was none.</summary>
    public static bool ClearEventWindow(Db d, int eventId) =>
        d.Exec("DELETE FROM event_windows WHERE event_id=$e", ("$e", (long)eventId)) == 1;

    public static List<EventWindow> EventWindows(Db d) =>
        d.List("SELECT event_id,start_kst,end_kst FROM event_windows ORDER BY event_id",
            x => new EventWindow((int)x.GetInt64(0), new DateTime(x.GetInt64(1)), new DateTime(x.GetInt64(2))));

    // ---- settings

    /// <summary>Stores a setting unless it is stored already (a start-up file seeds it once).</summary>
    public static void SeedSetting(Db d, string name, string value) =>
        d.Exec("INSERT INTO server_settings(name,value) VALUES($n,$v) ON CONFLICT(name) DO NOTHING", ("$n", name), ("$v", value));

    public static void SetSetting(Db d, string name, string value) =>
        d.Exec("INSERT INTO server_settings(name,value) VALUES($n,$v) ON CONFLICT(name) DO UPDATE SET value=excluded.value",
            ("$n", name), ("$v", value));

    public static string? Setting(Db d, string name) =>
        d.Scalar("SELECT value FROM server_settings WHERE name=$n", ("$n", name)) as string;

    // ---- mail

    /// <summary>One mail to every account, each numbered after that account's last mail; the number of accounts reached.</summary>
    public static int MailAll(Db d, MailEntry m, DateTime limitKst) =>
        d.Exec("""
            INSERT INTO posts(user_id,idx,itemid,itemcount,type,infostring,limit_kst)
            SELECT a.user_id, COALESCE((SELECT MAX(p.idx) FROM posts p WHERE p.user_id=a.user_id),0)+1, $it, $c, $ty, $s, $l FROM accounts a
            """, ("$it", (long)m.itemid), ("$c", (long)m.itemcount), ("$ty", (long)m.type), ("$s", m.infostring), ("$l", limitKst.Ticks));

    // ---- one account

    public sealed record LedgerLine(long Id, string Asset, long Delta, long Balance, string Reason, DateTime Utc);

    /// <summary>The account's last ledger lines, newest first (the ledger has no index: this scans, which an operator may).</summary>
    public static List<LedgerLine> Ledger(Db d, string userId, int limit) =>
        d.List("SELECT id,asset,delta,balance,reason,at_utc FROM ledger WHERE user_id=$u ORDER BY id DESC LIMIT $n",
            x => new LedgerLine(x.GetInt64(0), x.GetString(1), x.GetInt64(2), x.GetInt64(3), x.GetString(4), new DateTime(x.GetInt64(5), DateTimeKind.Utc)),
            ("$u", userId), ("$n", (long)limit));

    /// <summary>Every asset's ledger sum beside the balance the account holds now.</summary>
    public static List<(string Asset, long LedgerSum, long Balance)> LedgerCheck(Db d, string userId) =>
        d.List("""
            SELECT l.asset, SUM(l.delta),
                   CASE WHEN l.asset LIKE 'item:%' THEN (SELECT amount FROM items i WHERE i.user_id=l.user_id AND 'item:'||i.item_id=l.asset)
                        WHEN l.asset LIKE 'equipment:%' THEN (SELECT COUNT(*) FROM equipments e WHERE e.user_id=l.user_id AND 'equipment:'||e.equip_id=l.asset)
                        WHEN l.asset LIKE 'familiar:%' THEN (SELECT COUNT(*) FROM familiars f WHERE f.user_id=l.user_id AND 'familiar:'||f.familiar_id=l.asset)
                        WHEN l.asset='gold' THEN a.gold WHEN l.asset='cash' THEN a.cash
                        WHEN l.asset='freecash' THEN a.freecash ELSE a.energy END
            FROM ledger l JOIN accounts a ON a.user_id=l.user_id
            WHERE l.user_id=$u GROUP BY l.asset, l.user_id, a.gold, a.cash, a.freecash, a.energy ORDER BY l.asset
            """, x => (x.GetString(0), x.GetInt64(1), x.IsDBNull(2) ? 0 : x.GetInt64(2)), ("$u", userId));

    /// <summary>The account's currencies and energy as stored, or null for no such account.</summary>
    public static (long Gold, long Cash, long FreeCash, long Energy, long Level)? Balances(Db d, string userId)
    {
        Span<long> v = stackalloc long[5];
        return d.Row("SELECT gold,cash,freecash,energy,level FROM accounts WHERE user_id=$u", v, ("$u", userId))
            ? (v[0], v[1], v[2], v[3], v[4]) : null;
    }

    public static List<(uint ItemId, long Amount)> Items(Db d, string userId) =>
        d.List("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id", x => ((uint)x.GetInt64(0), x.GetInt64(1)), ("$u", userId));
}

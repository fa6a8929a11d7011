using Protocol;

namespace Server.Storage;

/// <summary>The account's mail box.</summary>
public static class MailStore
{
    public static void Add(Db d, string userId, uint index, Rules.MailEntry m, DateTime limitKst) =>
        d.Exec("INSERT INTO posts(user_id,idx,itemid,itemcount,type,infostring,limit_kst) VALUES($u,$i,$it,$c,$ty,$s,$l)",
            ("$u", userId), ("$i", (long)index), ("$it", (long)m.itemid), ("$c", (long)m.itemcount), ("$ty", (long)m.type),
            ("$s", m.infostring), ("$l", limitKst.Ticks));

    /// <summary>Posts not yet received whose time limit has not passed.</summary>
    public static List<Post_Data> Open(Db d, string userId, DateTime nowKst) => d.List(
        "SELECT idx,itemid,itemcount,type,infostring,limit_kst FROM posts WHERE user_id=$u AND received=0 AND limit_kst>=$now ORDER BY idx",
        x => new Post_Data
        {
            idx = (uint)x.GetInt64(0), itemid = (uint)x.GetInt64(1), itemcount = (uint)x.GetInt64(2), type = (uint)x.GetInt64(3),
            infostring = x.GetString(4), limittime = ServerTime.ToText(new DateTime(x.GetInt64(5))),
        }, ("$u", userId), ("$now", nowKst.Ticks));

    /// <summary>The asked mails as stored (received or not), by number; numbers not stored are left out.</summary>
    public static Dictionary<uint, Rules.StoredMail> Find(Db d, string userId, IEnumerable<uint> indexes)
    {
        var found = new Dictionary<uint, Rules.StoredMail>();
        foreach (var idx in indexes.Distinct())
        {
            var row = d.List("SELECT type,itemid,itemcount,limit_kst,received FROM posts WHERE user_id=$u AND idx=$i",
                x => new Rules.StoredMail(idx, (uint)x.GetInt64(0), (uint)x.GetInt64(1), (uint)x.GetInt64(2), new DateTime(x.GetInt64(3)), x.GetInt64(4) != 0),
                ("$u", userId), ("$i", (long)idx));
            if (row.Count == 1) found[idx] = row[0];
        }
        return found;
    }

    /// <summary>Marks a mail received; false when it already was (a receive racing another).</summary>
    public static bool MarkReceived(Db d, string userId, uint index) =>
        d.Exec("UPDATE posts SET received=1 WHERE user_id=$u AND idx=$i AND received=0", ("$u", userId), ("$i", (long)index)) == 1;

    /// <summary>Adds a mail numbered after the account's last one.</summary>
    public static uint Send(Db d, string userId, uint type, uint itemId, uint itemCount, string info, DateTime limitKst)
    {
        var index = (uint)((d.Long("SELECT MAX(idx) FROM posts WHERE user_id=$u", ("$u", userId)) ?? 0) + 1);
        Add(d, userId, index, new Rules.MailEntry { type = type, itemid = itemId, itemcount = itemCount, infostring = info }, limitKst);
        return index;
    }
}

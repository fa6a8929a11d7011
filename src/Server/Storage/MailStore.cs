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
}

namespace Server.Storage;

/// <summary>The operators' audit trail: every admin action, in the transaction that made it. Append only.</summary>
public static class AuditStore
{
    public sealed record AuditLine(long Id, DateTime Utc, string Action, string Target, string Detail, string Origin);

    public static void Record(Db d, string action, string target, string detail, string origin, DateTime utc) =>
        d.Exec("INSERT INTO admin_audit(at_utc,action,target,detail,origin) VALUES($t,$a,$g,$d,$o)",
            ("$t", utc.Ticks), ("$a", action), ("$g", target), ("$d", detail), ("$o", origin));

    /// <summary>The last lines, newest first.</summary>
    public static List<AuditLine> Last(Db d, int limit) =>
        d.List("SELECT id,at_utc,action,target,detail,origin FROM admin_audit ORDER BY id DESC LIMIT $n",
            x => new AuditLine(x.GetInt64(0), new DateTime(x.GetInt64(1), DateTimeKind.Utc), x.GetString(2), x.GetString(3), x.GetString(4), x.GetString(5)),
            ("$n", (long)limit));
}

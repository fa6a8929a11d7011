namespace Server.Storage;

/// <summary>One-time sign-in codes in the database, by the hash of each, for instances that share it.</summary>
public static class SignInCodeStore
{
    public readonly record struct Code(string UserId, DateTime UntilUtc, bool BindsDevice, string? Issuer);

    /// <summary>Records a code unless the account or the whole set already holds as many as allowed; expired ones go first.</summary>
    public static bool Issue(Db d, string codeHash, Code code, DateTime nowUtc, int maxPerAccount, int maxOutstanding)
    {
        d.Exec("DELETE FROM signin_codes WHERE until_utc<$n", ("$n", nowUtc.Ticks));
        if (d.Long("SELECT COUNT(*) FROM signin_codes WHERE user_id=$u", ("$u", code.UserId)) >= maxPerAccount) return false;
        if (d.Long("SELECT COUNT(*) FROM signin_codes") >= maxOutstanding) return false;
        d.Exec("INSERT INTO signin_codes(code_hash,user_id,until_utc,binds,issuer) VALUES($h,$u,$t,$b,$i)",
            ("$h", codeHash), ("$u", code.UserId), ("$t", code.UntilUtc.Ticks), ("$b", code.BindsDevice ? 1L : 0L), ("$i", code.Issuer));
        return true;
    }

    /// <summary>Takes the code out, used or not; null when there was none.</summary>
    public static Code? Take(Db d, string codeHash)
    {
        var rows = d.List("DELETE FROM signin_codes WHERE code_hash=$h RETURNING user_id,until_utc,binds,issuer",
            x => new Code(x.GetString(0), new DateTime(x.GetInt64(1), DateTimeKind.Utc), x.GetInt64(2) != 0, x.IsDBNull(3) ? null : x.GetString(3)),
            ("$h", codeHash));
        return rows.Count == 1 ? rows[0] : null;
    }

    public static long Outstanding(Db d, DateTime nowUtc) =>
        d.Long("SELECT COUNT(*) FROM signin_codes WHERE until_utc>=$n", ("$n", nowUtc.Ticks)) ?? 0;
}

namespace Server.Storage;

/// <summary>Session rows by key hash: one current per account, the last few ended ones, and the credential each was signed in with.</summary>
public static class SessionStore
{
    /// <summary>Ended keys kept per account, so a replaced client still hears 9999 rather than "no session".</summary>
    public const int EndedKept = 4;

    public static string? Current(Db d, string userId) =>
        d.Scalar("SELECT key_hash FROM sessions WHERE user_id=$u AND current=1", ("$u", userId)) as string;

    /// <summary>The key's row for the account: 1 while current, 0 once replaced or ended, null when the account never had it.</summary>
    public static long? State(Db d, string userId, string keyHash) =>
        d.Long("SELECT current FROM sessions WHERE key_hash=$h AND user_id=$u", ("$h", keyHash), ("$u", userId));

    public static bool WasReplaced(Db d, string userId, string keyHash) =>
        d.Long("SELECT 1 FROM sessions WHERE key_hash=$h AND user_id=$u AND current=0", ("$h", keyHash), ("$u", userId)) is not null;

    /// <summary>The credential hash the current session was signed in with; null for none or a session from before credentials.</summary>
    public static string? CurrentCredential(Db d, string userId) =>
        d.Scalar("SELECT credential FROM sessions WHERE user_id=$u AND current=1", ("$u", userId)) as string;

    /// <summary>Ends the current session, keeps the last few ended ones and records the new key's hash.</summary>
    public static void Replace(Db d, string userId, string keyHash, DateTime utc, string? credentialHash = null)
    {
        d.Exec("UPDATE sessions SET current=0 WHERE user_id=$u AND current=1", ("$u", userId));
        d.Exec("""
            DELETE FROM sessions WHERE user_id=$u AND current=0 AND key_hash NOT IN
                (SELECT key_hash FROM sessions WHERE user_id=$u AND current=0 ORDER BY issued_utc DESC, rowid DESC LIMIT $n)
            """, ("$u", userId), ("$n", EndedKept));
        d.Exec("INSERT INTO sessions(key_hash,user_id,current,issued_utc,credential) VALUES($h,$u,1,$t,$c)",
            ("$h", keyHash), ("$u", userId), ("$t", utc.Ticks), ("$c", credentialHash));
    }

    /// <summary>Ends the current session when it was signed in with this credential; true when one ended.</summary>
    public static bool EndFor(Db d, string userId, string credentialHash) =>
        d.Exec("UPDATE sessions SET current=0 WHERE user_id=$u AND current=1 AND credential=$c", ("$u", userId), ("$c", credentialHash)) > 0;
}

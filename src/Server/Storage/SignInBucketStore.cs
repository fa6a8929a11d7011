namespace Server.Storage;

/// <summary>
/// Token buckets of the sign-in rate limits in the database, for instances that share it: an identifier
/// gets the same rate however many instances its requests are spread over. Tokens are counted in
/// thousandths, refilled by the server's clock.
/// </summary>
public static class SignInBucketStore
{
    private const long Milli = 1000;

    /// <summary>Takes one token from the bucket; false when it is empty.</summary>
    public static bool Take(Db d, string bucket, DateTime nowUtc, int burst, int perSecond)
    {
        var full = Math.Max(1, burst) * Milli;
        Span<long> row = stackalloc long[2];
        var tokens = full;
        if (d.Row("SELECT tokens_milli,at_utc FROM signin_buckets WHERE bucket=$b", row, ("$b", bucket)))
        {
            var elapsed = Math.Max(0, nowUtc.Ticks - row[1]);
            var refill = elapsed / (TimeSpan.TicksPerSecond / Milli) * Math.Max(1, perSecond);
            tokens = Math.Min(full, row[0] + refill);
        }
        if (tokens < Milli) return false;
        d.Exec("""
            INSERT INTO signin_buckets(bucket,tokens_milli,at_utc) VALUES($b,$k,$t)
            ON CONFLICT(bucket) DO UPDATE SET tokens_milli=excluded.tokens_milli, at_utc=excluded.at_utc
            """, ("$b", bucket), ("$k", tokens - Milli), ("$t", nowUtc.Ticks));
        return true;
    }

    /// <summary>Drops the buckets untouched for this long (a full bucket needs no row).</summary>
    public static int Forget(Db d, DateTime beforeUtc) =>
        d.Exec("DELETE FROM signin_buckets WHERE at_utc<$t", ("$t", beforeUtc.Ticks));
}

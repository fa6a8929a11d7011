using Protocol;
using Server.Rules;

namespace Server.Storage;

/// <summary>A bound device credential as the account's device list reads it.</summary>
public sealed record DeviceRow(string SecretHash, DateTime BoundUtc, DateTime? LastUsedUtc);

/// <summary>Device credentials by the hash of their secret; an account holds a few (one per bound device).</summary>
public static class CredentialStore
{
    public const int MaxDevicesPerAccount = 8;

    /// <summary>What the proof shows about the identifier (the pure rule is <see cref="SignInRules.Judge"/>).</summary>
    public static SignInVerdict Judge(Db d, string userId, string? proof)
    {
        if (!SignInRules.IsWellFormed(proof)) return SignInVerdict.Refused;
        var owner = Owner(d, SignInRules.Hash(proof!));
        return SignInRules.Judge(userId, proof, AccountStore.Exists(d, userId), IsBound(d, userId), owner);
    }

    public static string? Owner(Db d, string secretHash) =>
        d.Scalar("SELECT user_id FROM device_credentials WHERE secret_hash=$h", ("$h", secretHash)) as string;

    public static bool IsBound(Db d, string userId) =>
        d.Long("SELECT 1 FROM device_credentials WHERE user_id=$u LIMIT 1", ("$u", userId)) is not null;

    /// <summary>
    /// Binds a credential to the account. A full account first retires its oldest credential that never
    /// signed in (never <paramref name="keep"/>, the device that asked for the binding); with none such,
    /// the new one is refused and the player chooses one to revoke.
    /// </summary>
    public static void Bind(Db d, string userId, string secretHash, DateTime utc, string? keep = null)
    {
        var count = d.Long("SELECT COUNT(*) FROM device_credentials WHERE user_id=$u", ("$u", userId)) ?? 0;
        if (count >= MaxDevicesPerAccount)
        {
            var unused = d.Scalar("""
                SELECT secret_hash FROM device_credentials WHERE user_id=$u AND last_used_utc=0 AND secret_hash<>$k
                ORDER BY created_utc, rowid LIMIT 1
                """, ("$u", userId), ("$k", keep ?? "")) as string;
            if (unused is null) throw new RefusedException(ReturnCodes.Refused, "too many devices for this account");
            Revoke(d, userId, unused);
        }
        d.Exec("INSERT INTO device_credentials(secret_hash,user_id,created_utc) VALUES($h,$u,$t)",
            ("$h", secretHash), ("$u", userId), ("$t", utc.Ticks));
    }

    /// <summary>The credential signed in now.</summary>
    public static void Used(Db d, string secretHash, DateTime utc) =>
        d.Exec("UPDATE device_credentials SET last_used_utc=$t WHERE secret_hash=$h", ("$t", utc.Ticks), ("$h", secretHash));

    /// <summary>The account's credentials in the order they were bound.</summary>
    public static List<DeviceRow> List(Db d, string userId) =>
        d.List("SELECT secret_hash,created_utc,last_used_utc FROM device_credentials WHERE user_id=$u ORDER BY created_utc, rowid",
            x => new DeviceRow(x.GetString(0), new DateTime(x.GetInt64(1), DateTimeKind.Utc),
                x.GetInt64(2) == 0 ? null : new DateTime(x.GetInt64(2), DateTimeKind.Utc)), ("$u", userId));

    /// <summary>Removes the credential and ends the session signed in with it; true when a current session ended.</summary>
    public static bool Revoke(Db d, string userId, string secretHash)
    {
        d.Exec("DELETE FROM device_credentials WHERE secret_hash=$h AND user_id=$u", ("$h", secretHash), ("$u", userId));
        return SessionStore.EndFor(d, userId, secretHash);
    }
}

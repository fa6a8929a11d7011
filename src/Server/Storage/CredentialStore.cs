using Protocol;
using Server.Rules;

namespace Server.Storage;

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

    public static void Bind(Db d, string userId, string secretHash, DateTime utc)
    {
        var count = d.Long("SELECT COUNT(*) FROM device_credentials WHERE user_id=$u", ("$u", userId)) ?? 0;
        if (count >= MaxDevicesPerAccount) throw new RefusedException(ReturnCodes.Refused, "too many devices for this account");
        d.Exec("INSERT INTO device_credentials(secret_hash,user_id,created_utc) VALUES($h,$u,$t)",
            ("$h", secretHash), ("$u", userId), ("$t", utc.Ticks));
    }
}

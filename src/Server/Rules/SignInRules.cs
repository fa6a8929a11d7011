using System.Security.Cryptography;
using System.Text;

namespace Server.Rules;

/// <summary>What a sign-in request proves about its identifier.</summary>
public enum SignInVerdict : byte
{
    /// <summary>The proof is the account's own credential.</summary>
    Holder,
    /// <summary>No account yet, and the identifier is the one this proof was issued for: a new player.</summary>
    NewHolder,
    /// <summary>
    /// An account from before credentials existed, and a proof bound to nothing: it binds only together
    /// with the owner's session key of that time (see <see cref="SignInRules.IsOwnersKey"/>).
    /// </summary>
    Unbound,
    Refused,
}

/// <summary>
/// Device credentials of the sign-in stand-in. A credential is a random 256-bit secret; the
/// identifier issued with it is derived from it, so only the secret's holder can register that
/// identifier, and the server stores nothing until registration and then only the secret's hash.
/// </summary>
public static class SignInRules
{
    public const int SecretChars = 64;

    public static string NewSecret() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();

    /// <summary>"pc-" and 32 lower-case hex digits, the desktop identity's form.</summary>
    public static string IdentifierFor(string secret) => "pc-" + Digest("device-id:", secret)[..32];

    /// <summary>What the server keeps of a secret (never the secret itself).</summary>
    public static string Hash(string secret) => Digest("device-proof:", secret);

    /// <summary>The name a device goes by in its account's list: follows from the stored hash, reveals nothing of it.</summary>
    public static string DeviceId(string secretHash) => Digest("device-name:", secretHash)[..16];

    /// <summary>
    /// An account from before credentials is bound by its owner only: the key of its current session,
    /// which only the owner's device was handed, presented with the new proof (once: the account is
    /// bound from then on). An ended key, another account's or none binds nothing.
    /// </summary>
    public static bool IsOwnersKey(string? presentedKeyHash, string? currentKeyHash) =>
        presentedKeyHash is not null && currentKeyHash is not null && Same(presentedKeyHash, currentKeyHash);

    public static bool IsWellFormed(string? proof) =>
        proof is { Length: SecretChars } && proof.All(char.IsAsciiHexDigitLower);

    /// <param name="proofOwner">the account the proof's hash is bound to, or null</param>
    public static SignInVerdict Judge(string userId, string? proof, bool accountExists, bool accountBound, string? proofOwner)
    {
        if (!IsWellFormed(proof)) return SignInVerdict.Refused;
        if (proofOwner is not null) return Same(proofOwner, userId) && accountExists ? SignInVerdict.Holder : SignInVerdict.Refused;
        if (!accountExists) return Same(IdentifierFor(proof!), userId) ? SignInVerdict.NewHolder : SignInVerdict.Refused;
        return accountBound ? SignInVerdict.Refused : SignInVerdict.Unbound;
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string Digest(string purpose, string secret) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + secret))).ToLowerInvariant();
}

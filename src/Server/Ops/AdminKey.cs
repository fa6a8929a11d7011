using System.Security.Cryptography;
using System.Text;

namespace Server.Ops;

/// <summary>
/// The operator's key. There is no default: without a key the admin path is not served at all. Keys
/// are compared in constant time (over their hashes, so the length tells nothing either) and never logged.
/// </summary>
public sealed class AdminKey
{
    public const string Header = "X-Admin-Key";
    public const string EnvironmentVariable = "GAME_ADMIN_KEY";
    /// <summary>Short keys are refused at start: an operator key is guessed over the network.</summary>
    public const int MinLength = 24;

    private readonly byte[] _hash;

    private AdminKey(string key) => _hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));

    /// <summary>Null (admin off) for no key; a key shorter than <see cref="MinLength"/> stops the start.</summary>
    public static AdminKey? From(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (key.Trim().Length < MinLength)
            throw new InvalidOperationException($"the operator key must have at least {MinLength} characters");
        return new AdminKey(key.Trim());
    }

    public bool Matches(string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(given.Trim())));

    public override string ToString() => "(operator key)";
}

using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Protocol;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>
/// Session keys: 128 random bits, issued at login; a new login ends the previous session. Only a
/// hash of each key is stored, so the database never holds a usable key.
/// </summary>
public sealed class Sessions(GameDatabase db)
{
    /// <summary>
    /// An account's current session: its stored hash and, once known to this process, the key itself, so
    /// the check on every request compares keys instead of hashing one.
    /// </summary>
    private sealed record Current(string Hash, string? Key);

    private readonly ConcurrentDictionary<string, Current> _current = new(StringComparer.Ordinal);

    public static string NewKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>0 when the key is the account's current one; 9999 for a key a newer login replaced; 4 otherwise.</summary>
    public int Check(string userId, string key)
    {
        if (userId.Length == 0 || key.Length == 0) return ReturnCodes.NoSession;
        if (db.Shared) return CheckStored(userId, key);
        if (!_current.TryGetValue(userId, out var current))
        {
            var stored = db.Read(d => SessionStore.Current(d, userId));
            if (stored is null) return db.Read(d => SessionStore.WasReplaced(d, userId, Hash(key))) ? ReturnCodes.SessionReplaced : ReturnCodes.NoSession;
            current = _current.GetOrAdd(userId, new Current(stored, null));
        }
        if (current.Key is { } known)
        {
            if (Same(known, key)) return ReturnCodes.Ok;
        }
        else if (Same(current.Hash, Hash(key)))
        {
            // Unless a login replaced it meanwhile, the key is now known: later checks skip the hash.
            _current.TryUpdate(userId, current with { Key = key }, current);
            return ReturnCodes.Ok;
        }
        return db.Read(d => SessionStore.WasReplaced(d, userId, Hash(key))) ? ReturnCodes.SessionReplaced : ReturnCodes.NoSession;
    }

    /// <summary>
    /// With instances beside this one, a login on any of them replaces the session at once: the stored
    /// row is the only truth, read on every check (one indexed read, one round trip, outside any transaction).
    /// </summary>
    private int CheckStored(string userId, string key)
    {
        var hash = Hash(key);
        return db.ReadOne(d => SessionStore.State(d, userId, hash)) switch
        {
            1 => ReturnCodes.Ok,
            0 => ReturnCodes.SessionReplaced,
            _ => ReturnCodes.NoSession,
        };
    }

    /// <summary>The code of a stored session state (1 current, 0 replaced, none unknown), for a read that checked it along.</summary>
    public static int Judge(long? state) => state switch
    {
        1 => ReturnCodes.Ok,
        0 => ReturnCodes.SessionReplaced,
        _ => ReturnCodes.NoSession,
    };

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(a.AsSpan()), MemoryMarshal.AsBytes(b.AsSpan()));

    /// <summary>Inside the login transaction: ends the old session and records the new key's hash with the credential it came with.</summary>
    public static void Replace(Db d, string userId, string key, DateTime utc, string? credentialHash = null) =>
        SessionStore.Replace(d, userId, Hash(key), utc, credentialHash);

    /// <summary>
    /// After a commit that ended the account's current session without a new one (its device revoked):
    /// no key is current any more. A check that read the old row meanwhile cannot bring it back, since
    /// it only adds an entry where none is.
    /// </summary>
    public void Ended(string userId)
    {
        if (!db.Shared) _current[userId] = new Current("", null);
    }

    /// <summary>After the login commits (still under the write lock).</summary>
    public void Remember(string userId, string key)
    {
        if (!db.Shared) _current[userId] = new Current(Hash(key), key);
    }
}

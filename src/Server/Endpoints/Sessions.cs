using System.Collections.Concurrent;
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
    private readonly ConcurrentDictionary<string, string> _current = new(StringComparer.Ordinal);

    public static string NewKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>0 when the key is the account's current one; 9999 for a key a newer login replaced; 4 otherwise.</summary>
    public int Check(string userId, string key)
    {
        if (userId.Length == 0 || key.Length == 0) return ReturnCodes.NoSession;
        var hash = Hash(key);
        if (!_current.TryGetValue(userId, out var current))
        {
            current = db.Read(d => SessionStore.Current(d, userId));
            if (current is null) return ReturnCodes.NoSession;
            _current.TryAdd(userId, current);
        }
        if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(hash), Encoding.ASCII.GetBytes(current)))
            return ReturnCodes.Ok;
        return db.Read(d => SessionStore.WasReplaced(d, userId, hash)) ? ReturnCodes.SessionReplaced : ReturnCodes.NoSession;
    }

    /// <summary>Inside the login transaction: ends the old session and records the new key's hash.</summary>
    public static void Replace(Db d, string userId, string key, DateTime utc) => SessionStore.Replace(d, userId, Hash(key), utc);

    /// <summary>After the login commits (still under the write lock).</summary>
    public void Remember(string userId, string key) => _current[userId] = Hash(key);
}

using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Server.Endpoints;

/// <summary>
/// One-time sign-in codes for the desktop stand-in of the platform sign-in: the identity asks for a
/// code, the cloud sign-in redeems it once, within a few minutes.
/// </summary>
public sealed class SignInCodes(IServerClock clock)
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);
    private readonly ConcurrentDictionary<string, (string UserId, DateTime Until)> _codes = new(StringComparer.Ordinal);

    public string Issue(string userId)
    {
        var now = clock.UtcNow;
        foreach (var (k, v) in _codes) if (v.Until < now) _codes.TryRemove(k, out _);
        var code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        _codes[code] = (userId, now + Lifetime);
        return code;
    }

    /// <summary>The identity the code was issued to, or null for an unknown, used or expired code.</summary>
    public string? Redeem(string code) =>
        _codes.TryRemove(code, out var v) && v.Until >= clock.UtcNow ? v.UserId : null;
}

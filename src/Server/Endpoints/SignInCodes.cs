using System.Security.Cryptography;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>
/// One-time sign-in codes of the desktop stand-in for the cloud sign-in. A device that proves its
/// identifier gets a code for the title's cloud sign-in; a device bound to its account may ask for a
/// code that binds another device. Each code is redeemed once, within a few minutes, and found by its key; an
/// account holds a few at most and the whole set is capped, so issuing costs the same however many
/// are outstanding. With instances sharing one database (<paramref name="shared"/>) the codes live in it,
/// so any instance redeems a code another issued.
/// </summary>
public sealed class SignInCodes(IServerClock clock, GameDatabase? shared = null)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);
    public const int MaxPerAccount = 4;
    public const int MaxOutstanding = 100_000;

    /// <param name="Issuer">the credential hash of the device that asked for a binding code</param>
    public readonly record struct Redeemed(string UserId, bool BindsDevice, string? Issuer);

    private readonly record struct Entry(string UserId, DateTime Until, bool BindsDevice, string? Issuer);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _perAccount = new(StringComparer.Ordinal);
    // The lifetime is fixed, so codes expire in the order they were issued.
    private readonly Queue<(string Code, DateTime Until)> _expiry = new();

    public int Outstanding
    {
        get
        {
            if (shared is not null) return (int)shared.Read(d => SignInCodeStore.Outstanding(d, clock.UtcNow));
            lock (_gate) return _codes.Count;
        }
    }

    /// <summary>A new code, or null when the account or the server already holds as many as allowed.</summary>
    public string? Issue(string userId, bool bindsDevice, string? issuer = null)
    {
        var now = clock.UtcNow;
        var code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (shared is not null)
        {
            var entry = new SignInCodeStore.Code(userId, now + Lifetime, bindsDevice, issuer);
            // The shared storage runs its writes on the calling thread: the task is complete on return.
            return shared.WriteAsync(d => SignInCodeStore.Issue(d, Sessions.Hash(code), entry, now, MaxPerAccount, MaxOutstanding))
                .GetAwaiter().GetResult() ? code : null;
        }
        lock (_gate)
        {
            DropExpired(now);
            var held = _perAccount.GetValueOrDefault(userId);
            if (held >= MaxPerAccount || _codes.Count >= MaxOutstanding) return null;
            _perAccount[userId] = held + 1;
            _codes[code] = new Entry(userId, now + Lifetime, bindsDevice, issuer);
            _expiry.Enqueue((code, now + Lifetime));
        }
        return code;
    }

    /// <summary>The account the code was issued to, or null for an unknown, used or expired code.</summary>
    public Redeemed? Redeem(string code)
    {
        var now = clock.UtcNow;
        if (shared is not null)
        {
            var taken = shared.WriteAsync(d => SignInCodeStore.Take(d, Sessions.Hash(code))).GetAwaiter().GetResult();
            return taken is { } t && t.UntilUtc >= now ? new Redeemed(t.UserId, t.BindsDevice, t.Issuer) : null;
        }
        lock (_gate)
        {
            if (!_codes.Remove(code, out var e)) return null;
            Release(e.UserId);
            return e.Until >= now ? new Redeemed(e.UserId, e.BindsDevice, e.Issuer) : null;
        }
    }

    private void DropExpired(DateTime now)
    {
        while (_expiry.TryPeek(out var head) && head.Until < now)
        {
            _expiry.Dequeue();
            // A code redeemed earlier is already gone.
            if (_codes.Remove(head.Code, out var e)) Release(e.UserId);
        }
    }

    private void Release(string userId)
    {
        var held = _perAccount.GetValueOrDefault(userId) - 1;
        if (held <= 0) _perAccount.Remove(userId);
        else _perAccount[userId] = held;
    }
}

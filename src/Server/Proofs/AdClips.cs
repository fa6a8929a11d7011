using System.Collections.Concurrent;
using System.Security.Cryptography;
using Protocol.Proofs;

namespace Server.Proofs;

/// <summary>
/// The advertisement back end's clips in play: opened when a clip starts, finished when it has run its
/// length on the server's clock. A finished clip yields one signed reward token; a clip closed early is
/// never finished. Open clips are few and short-lived, so they live in memory and expire.
/// </summary>
public sealed class AdClips(ECDsa key, IServerClock clock, TimeSpan length)
{
    /// <summary>A clip not finished within this time is forgotten.</summary>
    public static readonly TimeSpan Expiry = TimeSpan.FromMinutes(10);
    /// <summary>Most clips one account may have open at once.</summary>
    public const int MaxOpenPerAccount = 8;
    /// <summary>The travel time of the finish call the clock may not have seen yet.</summary>
    public static readonly TimeSpan Slack = TimeSpan.FromMilliseconds(500);

    private sealed record Clip(string UserId, RewardKind Kind, DateTime StartedUtc);

    private readonly ConcurrentDictionary<string, Clip> _open = new();

    public TimeSpan Length => length;

    /// <summary>A new clip's identifier, or null when the account already has too many open.</summary>
    public string? Start(string userId, RewardKind kind)
    {
        var now = clock.UtcNow;
        foreach (var (id, c) in _open)
            if (now - c.StartedUtc > Expiry) _open.TryRemove(id, out _);
        if (_open.Values.Count(c => c.UserId == userId) >= MaxOpenPerAccount) return null;
        var clipId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _open[clipId] = new Clip(userId, kind, now);
        return clipId;
    }

    public enum Outcome { Granted, Unknown, TooEarly }

    /// <summary>The signed token of a clip that ran its length; a clip is finished once.</summary>
    public Outcome Finish(string userId, string clipId, out string token)
    {
        token = "";
        if (!_open.TryGetValue(clipId, out var clip) || clip.UserId != userId) return Outcome.Unknown;
        var now = clock.UtcNow;
        if (now - clip.StartedUtc > Expiry) { _open.TryRemove(clipId, out _); return Outcome.Unknown; }
        if (now - clip.StartedUtc + Slack < length) return Outcome.TooEarly;
        if (!_open.TryRemove(clipId, out _)) return Outcome.Unknown; // finished by a racing call
        token = new RewardToken
        {
            UserID = userId,
            Kind = RewardKinds.Name(clip.Kind),
            IssuedUtcTicks = now.Ticks,
            Nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)),
        }.Sign(key);
        return Outcome.Granted;
    }
}

using Engine.Platform;
using Protocol.Proofs;

namespace Game.Platform.Ads;

/// <summary>
/// The networks' server side, which a real network runs and which calls the game's server back with a
/// signed reward: here the game server's advertisement back end. A clip is opened before it plays and
/// finished after its end; only a finished clip answers a reward token.
/// </summary>
public interface IAdBackend
{
    /// <param name="network">"first" or "second"</param>
    /// <param name="kind">the reward kind's name (the ad's verification data)</param>
    Task<AdClip?> StartAsync(string network, string kind);
    /// <summary>The signed reward token, or null when the back end does not grant one.</summary>
    Task<string?> FinishAsync(string clipId);
}

public sealed class ServerAdBackend(BackendPoster poster) : IAdBackend
{
    public async Task<AdClip?> StartAsync(string network, string kind)
    {
        var r = await poster.PostAsync<AdClip_Response>(BackendPaths.AdStart, ("Network", network), ("Kind", kind)).ConfigureAwait(false);
        if (r is null || r.returncode != 0) { GameLog.Warning("Ads: no clip: " + (r?.returncode.ToString() ?? "no reply")); return null; }
        return r.json;
    }

    public async Task<string?> FinishAsync(string clipId)
    {
        var r = await poster.PostAsync<AdReward_Response>(BackendPaths.AdFinish, ("Clip_ID", clipId)).ConfigureAwait(false);
        if (r is null || r.returncode != 0 || r.json.Length == 0) { GameLog.Warning("Ads: reward not granted: " + (r?.returncode.ToString() ?? "no reply")); return null; }
        return r.json;
    }
}

/// <summary>What both stand-in networks share: their fill, the back end, the clip layer and the main thread.</summary>
public sealed class SponsorNetworkCore(IAdBackend backend, IClipStage stage, IMainThread main, Func<AdFill> fill, Random? random = null)
{
    private readonly Random _random = random ?? new Random();
    private int _inFlight;

    /// <summary>Back-end calls not yet handed back to the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public IAdBackend Backend => backend;
    public IClipStage Stage => stage;

    /// <summary>Decides a load at once and answers it in a later frame, as a network would.</summary>
    public void Load(Action loaded, Action<string> failed)
    {
        var f = fill();
        if (f.LoadFails) { main.Post(() => failed("load failed: network error")); return; }
        var filled = f.Rate >= 1 || (f.Rate > 0 && _random.NextDouble() < f.Rate);
        main.Post(() => { if (filled) loaded(); else failed("no fill"); });
    }

    /// <summary>Runs <paramref name="work"/> off the main thread and hands its result back on it.</summary>
    public void Run<T>(Func<Task<T?>> work, Action<T?> done)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            T? result = default;
            try { result = await work().ConfigureAwait(false); }
            catch (Exception e) { GameLog.Warning("Ads: back end failed: " + e.Message); }
            main.Post(() => done(result));
            Interlocked.Decrement(ref _inFlight);
        });
    }
}

/// <summary>
/// The end of one clip: the reward token is fetched when the clip ends, and handed over (or its
/// absence) once the player has closed the finished clip. A clip closed early ends with no token asked.
/// </summary>
internal sealed class ClipEnding(SponsorNetworkCore core, string clipId)
{
    private bool _fetched, _arrived, _closed, _done;
    private string? _token;
    private Action<string?>? _deliver;

    public void Fetch()
    {
        if (_fetched) return;
        _fetched = true;
        core.Run(() => core.Backend.FinishAsync(clipId), t =>
        {
            _token = t;
            _arrived = true;
            TryDeliver();
        });
    }

    /// <param name="deliver">called once with the token of a finished clip (null: none granted)</param>
    /// <param name="early">called instead, at once, for a clip closed before its end</param>
    public void Close(bool finished, Action<string?> deliver, Action early)
    {
        if (_closed) return;
        _closed = true;
        _deliver = deliver;
        if (!finished || !_fetched) { _done = true; early(); return; }
        TryDeliver();
    }

    private void TryDeliver()
    {
        if (_done || !_closed || !_arrived || _deliver is null) return;
        _done = true;
        _deliver(_token);
    }
}

namespace Engine.Platform;

/// <summary>
/// Work posted from any thread, run on the main thread at the start of the next frame
/// (server replies, platform callbacks).
/// </summary>
public sealed class MainThreadQueue : IMainThread
{
    private readonly object _gate = new();
    private List<Action> _incoming = new();
    private List<Action> _running = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _incoming.Add(action);
    }

    public int Pending { get { lock (_gate) return _incoming.Count; } }

    /// <summary>Runs what was posted before this call; work posted while running waits a frame.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            if (_incoming.Count == 0) return;
            (_incoming, _running) = (_running, _incoming);
        }
        foreach (var a in _running)
        {
            try { a(); }
            catch (Exception e) { GameLog.Error("Main thread work failed: " + e); }
        }
        _running.Clear();
    }
}

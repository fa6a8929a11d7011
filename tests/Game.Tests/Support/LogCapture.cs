using Engine.Platform;

namespace Game.Tests.Support;

/// <summary>Collects the log lines written by the current test's thread (other tests run in parallel).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _lines = new();
    private readonly Action<string> _sink;

    public LogCapture()
    {
        _sink = line =>
        {
            if (Environment.CurrentManagedThreadId != _thread) return;
            lock (_lines) _lines.Add(line);
        };
        GameLog.AddSink(_sink);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Dispose() => GameLog.RemoveSink(_sink);
}

/*
 * Hands each line, prefixed for warnings and errors, to the registered sinks on the caller's
 * thread; with no sink registered the line is dropped.
 */
namespace Engine.Platform;

/// <summary>The plain line log. The host adds a file sink; tests can capture lines.</summary>
public static class GameLog
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new();

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Log(string line) => Write(line);
    public static void Warning(string line) => Write("Warning: " + line);
    public static void Error(string line) => Write("Error: " + line);

    private static void Write(string line)
    {
        Action<string>[] sinks;
        // Sinks run from a copy outside the lock, so one may add or remove sinks during the loop.
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks) s(line);
    }
}

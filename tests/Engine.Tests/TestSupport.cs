/*
 * Gives tests a log recorder and a temporary directory, both undone by Dispose, and turns off
 * parallel runs for the assembly, so tests that touch static state such as the log sinks don't
 * overlap.
 */
using Engine.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>Captures log lines for the duration of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public List<string> Lines { get; } = new();
    public LogCapture() => GameLog.AddSink(Add);
    private void Add(string l) { lock (Lines) Lines.Add(l); }
    public void Dispose() => GameLog.RemoveSink(Add);
}

public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    /// <summary>
    /// A failed delete, such as one blocked by an open file, must not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

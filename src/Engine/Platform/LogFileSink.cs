namespace Engine.Platform;

/// <summary>Writes log lines to a file (flushed per line) and optionally to standard error.</summary>
public sealed class LogFileSink : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _stderr;
    private readonly object _gate = new();
    private bool _closed;

    public LogFileSink(string? path, bool toStderr)
    {
        _stderr = toStderr;
        if (path != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Log file could not be opened: " + e.Message);
            }
        }
        GameLog.AddSink(Write);
    }

    public void Write(string line)
    {
        // Some log lines end in "\n" already; never print blank lines for them.
        var text = line.TrimEnd('\n', '\r');
        lock (_gate)
        {
            // A line from another thread can arrive after the sink was taken off the log: drop it.
            if (_closed) return;
            _file?.WriteLine(text);
            if (_stderr) Console.Error.WriteLine(text);
        }
    }

    public void Dispose()
    {
        GameLog.RemoveSink(Write);
        lock (_gate)
        {
            _closed = true;
            _file?.Dispose();
        }
    }
}

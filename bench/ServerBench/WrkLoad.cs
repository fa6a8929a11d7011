using System.Diagnostics;

namespace ServerBench;

/// <summary>
/// The load from wrk, in its own process and (given <c>--load-cores</c>) on cores the server does not
/// use, so the client's own work is not taken from the server it measures. The bare endpoint and the
/// server are loaded the same way. Each run's figures come from load.lua's closing line.
/// </summary>
public sealed class WrkLoad
{
    private readonly string _wrk;
    private readonly string? _cores;
    private readonly int _threads;
    private readonly string _script = Path.Combine(AppContext.BaseDirectory, "load.lua");

    private WrkLoad(string wrk, string? cores, int threads)
    {
        _wrk = wrk;
        _cores = cores;
        _threads = threads;
    }

    public string Describe(int connections) =>
        $"wrk, {_threads} threads{(_cores is null ? " on any core" : " on cores " + _cores)}, {connections} connections";

    /// <summary>wrk from the PATH; null when it is not installed.</summary>
    public static WrkLoad? Find(string? cores)
    {
        var wrk = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "wrk")).FirstOrDefault(File.Exists);
        if (wrk is null) return null;
        var threads = cores is null ? Math.Max(1, Environment.ProcessorCount / 2) : CountCores(cores);
        return new WrkLoad(wrk, cores, threads);
    }

    /// <summary>"8-14" or "8,10-11": how many cores the list names.</summary>
    public static int CountCores(string list) => list.Split(',').Sum(part =>
    {
        var ends = part.Split('-');
        return ends.Length == 1 ? 1 : int.Parse(ends[1]) - int.Parse(ends[0]) + 1;
    });

    public sealed record Figures(long Requests, double Seconds, double P50, double P99, long Refused, long SocketErrors)
    {
        public double PerSecond => Requests / Seconds;
    }

    /// <summary>Posts <paramref name="path"/> with each session's form (and <paramref name="fields"/>) for the given time.</summary>
    public async Task<Figures> Run(Uri server, string path, string fields, string sessionsFile, int connections, int seconds)
    {
        var psi = new ProcessStartInfo(_cores is null ? _wrk : "taskset")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        var args = new List<string>();
        if (_cores is not null) args.AddRange(["-c", _cores, _wrk]);
        args.AddRange(["-t", Math.Min(_threads, connections).ToString(), "-c", connections.ToString(), "-d", seconds + "s",
            "--timeout", "10s", "-s", _script, server.ToString(), "--", "/" + path, fields, sessionsFile]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        var line = (await stdout).Split('\n').FirstOrDefault(l => l.StartsWith("wrk-figures "))
            ?? throw new InvalidOperationException("wrk gave no figures: " + await stderr + await stdout);
        var f = line.Split(' ');
        return new Figures(long.Parse(f[1]), long.Parse(f[2]) / 1e6, double.Parse(f[3]) / 1000, double.Parse(f[4]) / 1000,
            long.Parse(f[5]), long.Parse(f[6]));
    }
}

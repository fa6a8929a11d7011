using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Logs where the window's memory and frames go, one line each time the process gets SIGUSR1 (the idle
/// benchmark sends it): resident memory, the managed heap, pictures kept in memory, textures and glyph
/// atlases, sound clips, frames drawn and skipped, and the cost of the change check beside a draw.
/// </summary>
internal sealed class FootprintReport : IDisposable
{
    private const int SigUsr1 = 10;
    private readonly WindowHost _host;
    private readonly PosixSignalRegistration? _signal;
    private int _asked;

    public FootprintReport(WindowHost host)
    {
        _host = host;
        if (!OperatingSystem.IsLinux()) return;
        try { _signal = PosixSignalRegistration.Create((PosixSignal)SigUsr1, c => { c.Cancel = true; Interlocked.Exchange(ref _asked, 1); }); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException or ArgumentOutOfRangeException)
        {
            GameLog.Warning("Footprint report not available: " + e.Message);
        }
    }

    /// <summary>On the main thread, once a frame: writes the line when it was asked for.</summary>
    public void Poll()
    {
        if (Interlocked.Exchange(ref _asked, 0) == 0) return;
        GameLog.Log(Line());
    }

    public string Line()
    {
        var core = _host.Core;
        var gc = GC.GetGCMemoryInfo();
        var (pictures, pixelBytes) = core.Resources.Footprint();
        var (textures, textureBytes, atlasBytes) = _host.Renderer.Footprint();
        var (clips, clipBytes) = core.Sounds.Footprint();
        var (walk, draw) = _host.FrameCosts();
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv,
            "Footprint: rss {0} MB (anon {1}, file {2}), managed heap {3:F1} MB (committed {4:F1}), pictures {5} holding {6:F1} MB, " +
            "textures {7} of {8:F1} MB, glyph atlases {9:F1} MB, sound clips {10} of {11:F1} MB, frames drawn {12} skipped {13}, " +
            "drawn in part {16} (of the canvas {17:P0} on average), change check {14:F0} us, draw {15:F0} us",
            Status("VmRSS"), Status("RssAnon"), Status("RssFile"), gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0,
            pictures, pixelBytes / 1048576.0, textures, textureBytes / 1048576.0, atlasBytes / 1048576.0, clips, clipBytes / 1048576.0,
            _host.Gate.Drawn, _host.Gate.Skipped, walk, draw, _host.PartialFrames.Frames, _host.PartialFrames.Share);
    }

    // A field of /proc/self/status in whole megabytes, or "?" where there is none.
    private static string Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), out var kb))
                    return (kb / 1024).ToString(CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "?";
    }

    public void Dispose() => _signal?.Dispose();
}

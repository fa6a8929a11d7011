using System.Globalization;

namespace Game.Host.Soak;

/// <summary>The process's memory at one moment: the managed heap, the collector's own view, the collections so far and the resident set.</summary>
public sealed record MemorySample(double Minutes, bool Collected, long HeapBytes, long GcHeapBytes, long GcCommittedBytes,
    int Gen0, int Gen1, int Gen2, long ResidentBytes)
{
    /// <summary>The heap as the last gen2 collection left it (the game's own or the runtime's): a leak's trend without forcing one.</summary>
    public long LastFullGcHeapBytes { get; init; } = -1;

    /// <summary>Bytes allocated so far by the main thread and by every thread (the built-in server's among them).</summary>
    public long MainThreadAllocated { get; init; } = -1;
    public long AllAllocated { get; init; } = -1;

    /// <summary>The machine's one-minute load average (frame times on a shared machine follow it); -1 where there is none.</summary>
    public double Load { get; init; } = -1;

    /// <summary>
    /// With <paramref name="collect"/> the heap is read after a full, compacting collection, so what stays is
    /// what the game still holds: the figure a leak shows in. The collection counts are read before it.
    /// </summary>
    public static MemorySample Take(double minutes, bool collect)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        if (collect)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        var info = GC.GetGCMemoryInfo();
        var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        var last = background.Index > full.Index ? background : full;
        return new MemorySample(minutes, collect, GC.GetTotalMemory(false), info.HeapSizeBytes, info.TotalCommittedBytes,
            g0, g1, g2, ReadResident()) { LastFullGcHeapBytes = last.Index > 0 ? last.HeapSizeBytes : -1, Load = ReadLoad(),
            MainThreadAllocated = GC.GetAllocatedBytesForCurrentThread(), AllAllocated = GC.GetTotalAllocatedBytes() };
    }

    /// <summary>VmRSS from /proc/self/status; -1 where there is none.</summary>
    public static long ReadResident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return ParseStatusKb(line) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return -1;
    }

    private static double ReadLoad()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    /// <summary>"VmRSS:   123456 kB" to 123456; -1 when the line does not read so.</summary>
    public static long ParseStatusKb(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 3 && parts[2] == "kB" && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }

    public static string Mb(long bytes) => bytes < 0 ? "unknown" : (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Minutes:0.0} min: heap {Mb(HeapBytes)}, gc heap {Mb(GcHeapBytes)}, committed {Mb(GcCommittedBytes)}, after the last gen2 {Mb(LastFullGcHeapBytes)}, resident {Mb(ResidentBytes)}, collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}, allocated {Mb(MainThreadAllocated)} on the main thread of {Mb(AllAllocated)}, load {Load:0.0}");
}

/// <summary>One battle: the collections and bytes allocated on the main thread while its scene ran.</summary>
public sealed record BattleFigures(bool AfterWarmup, int Gen0, int Gen1, int Gen2, long Allocated, int Frames);

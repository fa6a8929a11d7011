namespace Game.Host.Soak;

/// <summary>The median and the 99th percentile of a set of frame times, in milliseconds.</summary>
public readonly record struct FrameSummary(int Count, double Median, double P99, double Max)
{
    public static readonly FrameSummary None = new(0, 0, 0, 0);
}

/// <summary>
/// The soak's arithmetic, apart from the recording: percentiles of frame times and the growth verdicts.
/// The 99th percentile is the nearest-rank one (the smallest time that 99 % of the frames do not exceed),
/// so it is always a frame that was really measured.
/// </summary>
public static class SoakFigures
{
    /// <summary>A frame must be drawn within one 60 Hz refresh.</summary>
    public const double FrameBudgetMs = 16.7;

    /// <summary>The heap and the resident memory may grow this much (a share) after the warm-up.</summary>
    public const double GrowthLimit = 0.10;

    /// <summary>Sorts <paramref name="times"/> in place and summarises them.</summary>
    public static FrameSummary Summarise(Span<float> times)
    {
        if (times.Length == 0) return FrameSummary.None;
        times.Sort();
        return new FrameSummary(times.Length, Median(times), Percentile(times, 99), times[^1]);
    }

    /// <summary>The middle of sorted values; the mean of the two middle ones for an even count.</summary>
    public static double Median(ReadOnlySpan<float> sorted)
    {
        if (sorted.Length == 0) throw new ArgumentException("no values", nameof(sorted));
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + (double)sorted[n / 2]) / 2;
    }

    /// <summary>Nearest rank: the value at rank ⌈p/100 · n⌉ of sorted values.</summary>
    public static double Percentile(ReadOnlySpan<float> sorted, double p)
    {
        if (sorted.Length == 0) throw new ArgumentException("no values", nameof(sorted));
        if (p is <= 0 or > 100) throw new ArgumentOutOfRangeException(nameof(p), "a percentile is above 0 and at most 100");
        // Rounded first so that 99 % of 100 is rank 99, not 100 through the error of 0.99 · 100.
        int rank = (int)Math.Ceiling(Math.Round(p / 100.0 * sorted.Length, 9));
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>The growth from start to end as a share of the start (0.05 is 5 %); any growth from nothing is unbounded.</summary>
    public static double Growth(double start, double end)
    {
        if (start < 0 || end < 0) throw new ArgumentOutOfRangeException(nameof(start), "amounts of memory are not negative");
        if (start == 0) return end == 0 ? 0 : double.PositiveInfinity;
        return (end - start) / start;
    }

    /// <summary>Whether memory stayed within the limit: shrinking always does.</summary>
    public static bool GrowthMet(double start, double end, double limit = GrowthLimit) => Growth(start, end) <= limit;

    /// <summary>Whether a frame summary is within the budget; with no frames there is nothing to judge, which is not a pass.</summary>
    public static bool FramesMet(FrameSummary s, double budgetMs = FrameBudgetMs) => s.Count > 0 && s.P99 < budgetMs;

    /// <summary>Whether no battle saw a gen2 collection; with no battle fought the goal is not shown to be met.</summary>
    public static bool Gen2Met(int battles, int battlesWithGen2) => battles > 0 && battlesWithGen2 == 0;
}

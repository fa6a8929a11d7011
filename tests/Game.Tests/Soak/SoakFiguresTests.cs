/*
 * Covers the arithmetic and the verdicts of a soak run with made-up figures, so nothing has to be
 * played or measured. The first class checks the single calculations: percentiles, growth, the
 * goals' limits and the parsing of a memory line. The second builds a whole report from two memory
 * samples, two battles and two frame logs, then shows that a steady run passes and that one fault
 * at a time makes it fail. SoakReport.Frames has to run after the logs are filled, because it
 * takes its frame figures from them.
 */
using Game.Host.Soak;

namespace Game.Tests.Soak;

public sealed class SoakFiguresTests
{
    private static float[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => (float)i).ToArray();

    /// <summary>
    /// The columns are the times, median, 99th percentile and maximum. An even count takes the mean
    /// of the two middle values, so 1 to 4 give 2.5. In the thousand-frame rows the percentile is
    /// the 990th value in order: one long frame sits at rank 1000 and is missed, while eleven start
    /// at rank 990 and are caught.
    /// </summary>
    public static TheoryData<float[], double, double, double> FrameTables => new()
    {
        { new[] { 5f }, 5, 5, 5 },
        { new[] { 4f, 1f, 3f, 2f }, 2.5, 4, 4 },
        { new[] { 9f, 1f, 5f }, 5, 9, 9 },
        // Nearest rank: 99 % of 100 frames is the 99th, not the 100th through 0.99 · 100's rounding error.
        { Range(1, 100), 50.5, 99, 100 },
        { Range(1, 200), 100.5, 198, 200 },
        // One long frame in a thousand is past the 99th percentile; eleven are not.
        { Range(1, 999).Select(_ => 8f).Append(250f).ToArray(), 8, 8, 250 },
        { Range(1, 989).Select(_ => 8f).Concat(Enumerable.Repeat(30f, 11)).ToArray(), 8, 30, 30 },
    };

    [Theory, MemberData(nameof(FrameTables))]
    public void Median_and_99th_percentile_of_frame_times(float[] times, double median, double p99, double max)
    {
        // The copy keeps the theory's own array as it is, whatever Summarise does to the order of
        // its input.
        var s = SoakFigures.Summarise(times.ToArray());
        Assert.Equal((times.Length, median, p99, max), (s.Count, s.Median, s.P99, s.Max));
    }

    [Fact]
    public void No_frames_summarise_to_none_and_fail_the_frame_goal()
    {
        // An empty run has a summary but cannot meet the goal, so missing data never counts as
        // success. Percentile itself rejects empty input, and also a percentile of 0.
        Assert.Equal(FrameSummary.None, SoakFigures.Summarise(Span<float>.Empty));
        Assert.False(SoakFigures.FramesMet(FrameSummary.None));
        Assert.Throws<ArgumentException>(() => SoakFigures.Percentile(ReadOnlySpan<float>.Empty, 99));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoakFigures.Percentile(new[] { 1f }, 0));
    }

    /// <summary>
    /// The maximum of 50 is over the budget in each row, which shows that only the 99th percentile
    /// is judged.
    /// </summary>
    [Theory]
    [InlineData(16.6, true)]
    [InlineData(16.7, false)]
    [InlineData(40.0, false)]
    public void The_frame_goal_is_a_99th_percentile_strictly_under_the_budget(double p99, bool met) =>
        Assert.Equal(met, SoakFigures.FramesMet(new FrameSummary(100, 5, p99, 50)));

    /// <summary>
    /// Growth is (end - start) / start, and exactly 10 % still passes. Shrinking gives a negative
    /// value and passes. From a start of 0, no change counts as 0 and any rise as infinite, which
    /// avoids a division by zero. The last row has real byte sizes: 31 / 300 is about 10.3 % and
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(100, 110, 0.10, true)]
    [InlineData(100, 110.5, 0.105, false)]
    [InlineData(200, 150, -0.25, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 1, double.PositiveInfinity, false)]
    [InlineData(300e6, 331e6, 31.0 / 300, false)]
    public void Growth_verdicts(double start, double end, double growth, bool met)
    {
        Assert.Equal(growth, SoakFigures.Growth(start, end), 9);
        Assert.Equal(met, SoakFigures.GrowthMet(start, end));
    }

    /// <summary>
    /// With no battles there is nothing to judge, so zero collections are not enough to pass.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(12, 0, true)]
    [InlineData(12, 1, false)]
    public void The_gen2_goal_needs_battles_and_none_with_a_gen2_collection(int battles, int withGen2, bool met) =>
        Assert.Equal(met, SoakFigures.Gen2Met(battles, withGen2));

    /// <summary>
    /// Any amount of space before the number is accepted, but the unit has to be kB. Another unit,
    /// a word or a missing value gives -1.
    /// </summary>
    [Theory]
    [InlineData("VmRSS:\t  345612 kB", 345612)]
    [InlineData("VmRSS: 12 kB", 12)]
    [InlineData("VmRSS: 12 MB", -1)]
    [InlineData("VmRSS: lots kB", -1)]
    [InlineData("VmRSS:", -1)]
    public void Resident_memory_is_read_from_the_status_line(string line, long kb) =>
        Assert.Equal(kb, MemorySample.ParseStatusKb(line));
}

/// <summary>The report's verdicts from figures made up for the purpose: which frames and battles count, and what fails.</summary>
public sealed class SoakReportTests
{
    /// <summary>
    /// Shifting by 20 turns megabytes into bytes. The three heap figures are equal, so the verdicts
    /// do not hinge on which of them is read.
    /// </summary>
    private static MemorySample Sample(double minutes, long heapMb, long rssMb) =>
        new(minutes, true, heapMb << 20, heapMb << 20, heapMb << 20, 0, 0, 0, rssMb << 20);

    /// <summary>Start at minute 2, end at minute 10, windows of 2 minutes; the warm-up's frames are slow.</summary>
    private static (SoakReport Report, FrameLog Drawn, FrameLog UpdateOnly) Run(long endHeapMb = 105, long endRssMb = 300)
    {
        // The default figures stay below the 10 % limit: the heap grows from 100 to 105, resident
        // memory from 290 to 300.
        var report = new SoakReport { Options = new SoakOptions("f", 10, 2, 2), Start = Sample(2, 100, 290), End = Sample(10, endHeapMb, endRssMb) };
        var drawn = new FrameLog(10_000);
        var updates = new FrameLog(10_000);
        // One frame per second for 600 seconds. The 120 that fall in the warm-up take 90 and would
        // ruin the percentile if they counted; the other 480 take 6. Even seconds are battle
        // frames.
        for (int s = 0; s < 600; s++) drawn.Add(s < 120 ? 90f : 6f, s, battle: s % 2 == 0);
        // This battle had a gen2 collection but lies in the warm-up, so the steady run passes only
        // if it is left out.
        report.AddBattle(new BattleFigures(AfterWarmup: false, 10, 2, 1, 1 << 20, 100));
        report.AddBattle(new BattleFigures(AfterWarmup: true, 10, 2, 0, 1 << 20, 100));
        return (report, drawn, updates);
    }

    [Fact]
    public void A_steady_run_meets_every_goal_and_the_warm_up_does_not_count()
    {
        var (report, drawn, updates) = Run();
        report.Frames(drawn, updates);
        Assert.Equal(6, report.DrawnAll.P99);
        Assert.Equal(121, report.DrawnStart.Count); // seconds 120 to 240, both ends
        Assert.Equal(120, report.DrawnEnd.Count);   // seconds 480 to 599, the last recorded
        Assert.True(report.AllMet, report.Text());
        Assert.Contains("verdict: all goals met", report.Text());
        Assert.Contains("update-only frames, after warm-up: none", report.Text());
    }

    /// <summary>
    /// Each entry breaks one goal just past its limit. The heap grows 11 % and resident memory
    /// about 10.3 %. The 20 slow drawn frames join 480 fast ones, so rank 495 of 500 is a slow one.
    /// Of the 20 update-only frames the first is fast, yet rank 20 is slow. The note breaks no
    /// figure but still spoils the verdict.
    /// </summary>
    public static TheoryData<string, Action<SoakReport, FrameLog, FrameLog>> Faults => new()
    {
        { "heap", (r, _, _) => r.End = Sample(10, 111, 300) },
        { "resident", (r, _, _) => r.End = Sample(10, 100, 320) },
        { "gen2", (r, _, _) => r.AddBattle(new BattleFigures(true, 10, 2, 1, 1 << 20, 100)) },
        { "drawn", (_, d, _) => { for (int i = 0; i < 20; i++) d.Add(20f, 300, battle: true); } },
        { "update-only", (_, _, u) => { for (int i = 0; i < 20; i++) u.Add(i == 0 ? 1f : 25f, 300, battle: false); } },
        { "length", (r, _, _) => r.Note("the run ended before its length") },
    };

    [Theory, MemberData(nameof(Faults))]
    public void Each_missed_goal_fails_the_verdict(string fault, Action<SoakReport, FrameLog, FrameLog> spoil)
    {
        var (report, drawn, updates) = Run();
        // The spoiling comes before Frames, because two of the faults add to the logs that Frames
        // reads.
        spoil(report, drawn, updates);
        report.Frames(drawn, updates);
        Assert.False(report.AllMet, fault);
        var text = report.Text();
        Assert.Contains("verdict: goals not met", text);
        // A note fails the run as a whole without marking a single goal, so that case has no such
        // line.
        if (fault != "length") Assert.Contains("NOT MET", text);
    }

    [Fact]
    public void A_run_that_never_left_the_warm_up_is_not_judged()
    {
        // Start is left unset, as when the run ends inside its warm-up. The single goals are then
        // null, meaning not judged, while AllMet is plainly false.
        var report = new SoakReport { Options = new SoakOptions("f", 10, 2, 2), End = Sample(1, 100, 300) };
        report.Frames(new FrameLog(10), new FrameLog(10));
        Assert.Null(report.HeapMet);
        Assert.Null(report.Gen2Met);
        Assert.Null(report.FramesMet);
        Assert.False(report.AllMet);
        Assert.Contains("not reached", report.Text());
    }

    [Fact]
    public void A_full_frame_log_keeps_what_it_can_and_counts_the_rest()
    {
        // The capacity is 2, so the third frame is only counted as dropped. Of the two kept, just
        // the second is a battle frame.
        var log = new FrameLog(2);
        log.Add(1, 0, false);
        log.Add(2, 1, true);
        log.Add(3, 2, true);
        Assert.Equal((2, 1), (log.Count, log.Dropped));
        Assert.Equal(new[] { 2f }, log.Between(0, 5, battleOnly: true));
    }
}

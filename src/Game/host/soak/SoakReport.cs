/*
 * Gathers what a soak run measured and turns it into goal verdicts and a plain-text report. The
 * caller fills in the options, the samples, the battles and any notes, then hands over the frame
 * logs through Frames, which keeps only their summaries. Frames needs both samples already set, so
 * it comes after them and before Text. The verdicts are worked out afresh at each read and have
 * three states, where null means there was too little data to judge.
 */
using System.Globalization;
using System.Text;

namespace Game.Host.Soak;

/// <summary>
/// The soak's figures and verdicts as text: memory at the start (first lobby visit after the warm-up) and at
/// the end, the collections during battles, and the frame times of the first and the last minutes compared.
/// </summary>
public sealed class SoakReport
{
    /// <summary>The run went its whole length but missed a goal.</summary>
    public const int GoalsMissedExitCode = 4;

    /// <summary>
    /// Frames takes the window length from here, so a later change does not move the windows
    /// already summarised.
    /// </summary>
    public SoakOptions Options { get; set; } = new("", 20);
    public MemorySample? Start { get; set; }
    public MemorySample? End { get; set; }
    public List<MemorySample> Series { get; } = new();
    public List<BattleFigures> Battles { get; } = new();
    public int LobbyVisits { get; set; }
    private readonly List<string> _notes = new();

    /// <summary>
    /// These summaries stay None until Frames runs with both samples set; the report then prints
    /// "none" for a summary without frames.
    /// </summary>
    public FrameSummary DrawnStart { get; private set; } = FrameSummary.None;
    public FrameSummary DrawnEnd { get; private set; } = FrameSummary.None;
    public FrameSummary DrawnAll { get; private set; } = FrameSummary.None;
    public FrameSummary DrawnBattle { get; private set; } = FrameSummary.None;
    public FrameSummary UpdateStart { get; private set; } = FrameSummary.None;
    public FrameSummary UpdateEnd { get; private set; } = FrameSummary.None;
    public FrameSummary UpdateAll { get; private set; } = FrameSummary.None;
    public int DroppedFrames { get; private set; }

    /// <summary>
    /// A note is more than text: a single one makes AllMet false, whatever the goals say.
    /// </summary>
    public void Note(string note) => _notes.Add(note);
    public void AddBattle(BattleFigures b) => Battles.Add(b);

    /// <summary>Summarises the frames: the window after the start sample, the window before the end, and everything between.</summary>
    public void Frames(FrameLog drawn, FrameLog updateOnly)
    {
        // Counted before the early return, so the report mentions lost frames even when a sample
        // is missing.
        DroppedFrames = drawn.Dropped + updateOnly.Dropped;
        if (Start == null || End == null) return;
        // Sample times are in minutes and the logs are asked in seconds. With a start at 2 min, an
        // end at 20 min and a window of 5 min, the first window is 120 to 420 s and the last 900
        // to 1200 s.
        double from = Start.Minutes * 60, to = End.Minutes * 60, window = Options.WindowMinutes * 60;
        // Min here and Max below keep the windows between the two samples. In a run shorter than
        // one window both cover the whole span, and below two windows they overlap, so the
        // comparison says less.
        DrawnStart = SoakFigures.Summarise(drawn.Between(from, Math.Min(to, from + window)));
        DrawnEnd = SoakFigures.Summarise(drawn.Between(Math.Max(from, to - window), to));
        DrawnAll = SoakFigures.Summarise(drawn.Between(from, to));
        DrawnBattle = SoakFigures.Summarise(drawn.Between(from, to, battleOnly: true));
        UpdateStart = SoakFigures.Summarise(updateOnly.Between(from, Math.Min(to, from + window)));
        UpdateEnd = SoakFigures.Summarise(updateOnly.Between(Math.Max(from, to - window), to));
        UpdateAll = SoakFigures.Summarise(updateOnly.Between(from, to));
    }

    /// <summary>
    /// A lazy query: each use filters Battles again, so battles added later are included.
    /// </summary>
    private IEnumerable<BattleFigures> Judged => Battles.Where(b => b.AfterWarmup);

    public bool? HeapMet => Start == null || End == null ? null : SoakFigures.GrowthMet(Start.HeapBytes, End.HeapBytes);
    /// <summary>
    /// A negative resident figure in either sample counts as no reading and leaves the goal
    /// unjudged.
    /// </summary>
    public bool? ResidentMet => Start == null || End == null || Start.ResidentBytes < 0 || End.ResidentBytes < 0
        ? null : SoakFigures.GrowthMet(Start.ResidentBytes, End.ResidentBytes);
    /// <summary>
    /// Needs no end sample. It counts battles that had a gen2 collection, not the collections:
    /// battles with 0, 2 and 1 give 2 of 3.
    /// </summary>
    public bool? Gen2Met => Start == null ? null : SoakFigures.Gen2Met(Judged.Count(), Judged.Count(b => b.Gen2 > 0));
    /// <summary>
    /// Judged over the whole span, not the windows. An empty update-only log is passed over, while
    /// the drawn summary is judged even when empty.
    /// </summary>
    public bool? FramesMet => Start == null || End == null ? null
        : SoakFigures.FramesMet(DrawnAll) && (UpdateAll.Count == 0 || SoakFigures.FramesMet(UpdateAll));

    /// <summary>Every goal judged and met, and the run went its length.</summary>
    public bool AllMet => _notes.Count == 0 && HeapMet == true && ResidentMet == true && Gen2Met == true && FramesMet == true;

    private static string Verdict(bool? met) => met switch { true => "met", false => "NOT MET", null => "not judged" };
    /// <summary>
    /// The % in the format multiplies by 100, so 0.034 prints as "+3.4 %".
    /// </summary>
    private static string Pct(double share) => double.IsInfinity(share) ? "unbounded" : share.ToString("+0.0 %;-0.0 %;0.0 %", CultureInfo.InvariantCulture);
    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    private static string Frames(FrameSummary s) => s.Count == 0 ? "none"
        : string.Create(CultureInfo.InvariantCulture, $"median {F(s.Median)} ms, p99 {F(s.P99)} ms, max {F(s.Max)} ms ({s.Count} frames)");

    public string Text()
    {
        var t = new StringBuilder();
        // A fixed '\n' keeps the line ends the same on every platform.
        void L(string line) => t.Append(line).Append('\n');
        var inv = CultureInfo.InvariantCulture;
        // Battles here include those of the warm-up, unlike the figures further down.
        L(string.Create(inv, $"soak of {Options.Minutes:0.#} min, warm-up {Options.WarmupMinutes:0.#} min, windows of {Options.WindowMinutes:0.#} min; ran {End?.Minutes ?? 0:0.0} min, {Battles.Count} battles, {LobbyVisits} lobby visits"));
        foreach (var n in _notes) L("note: " + n);
        L("start: " + (Start?.Line() ?? "not reached (no lobby visit after the warm-up)"));
        L("end:   " + (End?.Line() ?? "not reached"));
        if (Start != null && End != null)
        {
            L($"goal heap (live after a full collection) within +10 %: {MemorySample.Mb(Start.HeapBytes)} -> {MemorySample.Mb(End.HeapBytes)} ({Pct(SoakFigures.Growth(Start.HeapBytes, End.HeapBytes))}): {Verdict(HeapMet)}");
            // The percentage is left out when the goal was not judged, as growth from a missing
            // reading means nothing.
            L($"goal resident memory (VmRSS) within +10 %: {MemorySample.Mb(Start.ResidentBytes)} -> {MemorySample.Mb(End.ResidentBytes)}"
              + (ResidentMet == null ? "" : $" ({Pct(SoakFigures.Growth(Start.ResidentBytes, End.ResidentBytes))})") + $": {Verdict(ResidentMet)}");
            L(string.Create(inv, $"collections between: gen0 {End.Gen0 - Start.Gen0}, gen1 {End.Gen1 - Start.Gen1}, gen2 {End.Gen2 - Start.Gen2} (the end sample's own full collection not counted)"));
        }
        var judged = Judged.ToList();
        // The cast makes the sum run in long, so a long soak cannot overflow an int.
        long frames = judged.Sum(b => (long)b.Frames);
        // Left out without frames, which avoids dividing by zero. 3,072,000 bytes over 1,500
        // frames print as 2.0 KB.
        string perFrame = frames > 0 ? string.Create(inv, $", {judged.Sum(b => b.Allocated) / (double)frames / 1024:0.0} KB a frame") : "";
        L(string.Create(inv, $"battles after the warm-up: {judged.Count}; collections in them gen0 {judged.Sum(b => b.Gen0)}, gen1 {judged.Sum(b => b.Gen1)}, gen2 {judged.Sum(b => b.Gen2)}; allocated {MemorySample.Mb(judged.Sum(b => b.Allocated))}{perFrame}"));
        L($"goal no gen2 collection during battles: {judged.Count(b => b.Gen2 > 0)} of {judged.Count} battles had one: {Verdict(Gen2Met)}");
        L("drawn frames, first window:  " + Frames(DrawnStart));
        L("drawn frames, last window:   " + Frames(DrawnEnd));
        L("drawn frames, after warm-up: " + Frames(DrawnAll));
        L("drawn frames, battles only:  " + Frames(DrawnBattle));
        L("update-only frames, first window:  " + Frames(UpdateStart));
        L("update-only frames, last window:   " + Frames(UpdateEnd));
        L("update-only frames, after warm-up: " + Frames(UpdateAll));
        if (DroppedFrames > 0) L($"note: {DroppedFrames} frames past the log's room were not kept");
        L(string.Create(inv, $"goal 99th-percentile frame under {SoakFigures.FrameBudgetMs} ms: {Verdict(FramesMet)}"));
        L("memory at each lobby visit (no collection forced):");
        foreach (var s in Series) L("  " + s.Line());
        // A goal that was not judged, or any note, also ends in "goals not met".
        L(AllMet ? "verdict: all goals met" : "verdict: goals not met");
        return t.ToString();
    }
}

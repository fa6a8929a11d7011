using System.Diagnostics;

namespace Fuzz;

/// <summary>How long a run goes on and what counts as a hang or an unbounded allocation.</summary>
public sealed record CampaignOptions
{
    public int Seed { get; init; } = 29;
    /// <summary>Mutated inputs after the seeds; the run stops at this count or at <see cref="Duration"/>, whichever comes first.</summary>
    public long Inputs { get; init; } = long.MaxValue;
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>One input taking longer than this is a hang.</summary>
    public TimeSpan InputTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>Where a failing input is written, or null for nowhere.</summary>
    public string? FindingsFolder { get; init; }
}

public sealed record Finding(string Target, string Kind, string Message, long Iteration, byte[] Input, string? SavedAs)
{
    public override string ToString() =>
        $"{Target}: {Kind} at input {Iteration} ({Input.Length} bytes{(SavedAs is null ? "" : ", saved as " + SavedAs)}): {Message}\n" +
        $"input (Base64): {Convert.ToBase64String(Input.AsSpan(0, Math.Min(Input.Length, 4096)))}{(Input.Length > 4096 ? "..." : "")}";
}

public sealed record CampaignResult(string Target, long Executed, long Decoded, int Seeds, TimeSpan Elapsed, Finding? Finding)
{
    public override string ToString() =>
        $"{Target}: {Executed} inputs ({Seeds} seeds, {Decoded} decoded without an error) in {Elapsed.TotalSeconds:F1} s, {(Finding is null ? "no fault" : "FAULT")}";
}

/// <summary>
/// Runs a target on its seeds, then on mutations of them drawn from a fixed seed, each input on a
/// worker thread under a watchdog (hang) and an allocation bound. Stops at the first fault.
/// Input -1 - k is seed k; input i >= 0 is the i-th mutation.
/// </summary>
public static class Campaign
{
    public static CampaignResult Run(FuzzTarget target, CampaignOptions options)
    {
        var seeds = target.Seeds().Concat(Regressions(target.Name)).ToList();
        if (seeds.Count == 0) throw new InvalidOperationException(target.Name + " has no seeds");
        var mutator = new Mutator(options.Seed, target.Dictionary);
        var random = new Random(options.Seed ^ 0x5eed);
        var clock = Stopwatch.StartNew();

        long executed = 0;
        Finding? finding = null;
        long current = 0;
        byte[] currentInput = [];
        long startedAt = -1; // Stopwatch ticks when the current input began, -1 between inputs
        var done = new ManualResetEventSlim();

        var worker = new Thread(() =>
        {
            try
            {
                for (long i = -seeds.Count; ; i++)
                {
                    if (i >= 0 && (i >= options.Inputs || clock.Elapsed >= options.Duration)) break;
                    var input = i < 0 ? seeds[(int)(-1 - i)].Data : mutator.Mutate(seeds[random.Next(seeds.Count)].Data, seeds);
                    Volatile.Write(ref currentInput, input);
                    Volatile.Write(ref current, i);
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    Volatile.Write(ref startedAt, clock.ElapsedTicks);
                    try
                    {
                        target.Run(input);
                    }
                    catch (Exception e)
                    {
                        finding = Found(target, options, e is FuzzFault ? "contract" : "crash", Describe(e), i, input);
                        break;
                    }
                    Volatile.Write(ref startedAt, -1);
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (allocated > target.AllocationLimit(input.Length))
                    {
                        finding = Found(target, options, "allocation", $"{allocated:N0} bytes allocated for one input", i, input);
                        break;
                    }
                    Interlocked.Increment(ref executed);
                }
            }
            finally
            {
                done.Set();
            }
        }, 64 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + target.Name };
        worker.Start();

        var timeoutTicks = (long)(options.InputTimeout.TotalSeconds * Stopwatch.Frequency);
        while (!done.Wait(50))
        {
            var started = Volatile.Read(ref startedAt);
            if (started >= 0 && clock.ElapsedTicks - started > timeoutTicks)
            {
                // The worker cannot be stopped; it is a background thread and dies with the process.
                finding = Found(target, options, "hang", $"one input ran longer than {options.InputTimeout.TotalSeconds:F1} s",
                    Volatile.Read(ref current), Volatile.Read(ref currentInput));
                break;
            }
        }
        return new CampaignResult(target.Name, Interlocked.Read(ref executed), target.Accepted, seeds.Count, clock.Elapsed, finding);
    }

    /// <summary>Inputs that once found a fault, kept as seeds so the bounded run replays them every time.</summary>
    public static IEnumerable<Seed> Regressions(string target)
    {
        var folder = Path.Combine(Content.CorpusFolder("regressions"), target);
        return Directory.Exists(folder) ? Content.Files(folder) : [];
    }

    private static string Describe(Exception e)
    {
        var text = $"{e.GetType().FullName}: {e.Message}";
        if (e.InnerException is { } inner) text += $" (inner {inner.GetType().FullName}: {inner.Message})";
        return text + "\n" + e.StackTrace;
    }

    private static Finding Found(FuzzTarget target, CampaignOptions options, string kind, string message, long iteration, byte[] input)
    {
        string? saved = null;
        if (options.FindingsFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            saved = Path.Combine(folder, $"{target.Name}-{kind}-{Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(input))[..12]}.bin");
            File.WriteAllBytes(saved, input);
        }
        return new Finding(target.Name, kind, message, iteration, input, saved);
    }
}

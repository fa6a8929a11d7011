using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Game.App;
using Game.Gallery;
using Game.Host;

namespace Benchmarks;

/// <summary>
/// The same gallery frame in the real window (needs a display; run under xvfb-run): one engine update
/// plus drawing the tree into the canvas, and one whole frame with presenting. Software GL under Xvfb
/// rasterises on the CPU, so the whole-frame figure includes that.
/// </summary>
[MemoryDiagnoser]
public class EngineWindowBenchmarks
{
    private WindowHost _window = null!;
    private Microsoft.Xna.Framework.Graphics.SpriteBatch? _batch;
    private Microsoft.Xna.Framework.Graphics.RenderTarget2D? _target;

    [GlobalSetup]
    public void Setup()
    {
        // The gallery's frame parts live in the game's scope, entered for the whole run.
        new AppScope().Enter();
        var core = new EngineCore();
        SceneRegistry.RegisterAll(core);
        core.Scenes.LoadNow(GalleryScene.SceneName);
        var (nodes, tweens) = EngineFrameLoad.PadTo(core.Scenes.Current!, core, 200, 50);
        Console.WriteLine($"// gallery: {nodes} nodes, {tweens} running tweens");
        _window = new WindowHost(core, FontLibrary.Find(AppContext.BaseDirectory)) { IsFixedTimeStep = false };
        for (int i = 0; i < 120; i++) _window.RunOneFrame();
        // The first pass lets every looping text show each of its values once; the second is the steady figure.
        Measure();
        Measure();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    /// <summary>
    /// Mirrors the C timespec of 64-bit Linux, seconds then nanoseconds; the native call fills it
    /// by position, so the field order must stay.
    /// </summary>
    private struct TimeSpec { public long Sec; public long Nsec; }

    /// <summary>
    /// CPU time used by the calling thread, in milliseconds: 2 s and 500,000 ns give 2000.5. The
    /// system check comes first, so libc is not called outside Linux. There the result is NaN,
    /// which carries through the sums and prints as NaN, while the byte and wall figures still
    /// hold.
    /// </summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(3, out var t) != 0) return double.NaN; // CLOCK_THREAD_CPUTIME_ID
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }

    /// <summary>Prints the main thread's CPU time and the garbage of each part of a frame.</summary>
    private void Measure()
    {
        const int frames = 300;
        int framesWithGarbage = 0;
        var core = _window.Core;
        var device = _window.GraphicsDevice;
        // Batch and target are kept in fields so that the second pass reuses them.
        var batch = _batch ??= new Microsoft.Xna.Framework.Graphics.SpriteBatch(device);
        var target = _target ??= new Microsoft.Xna.Framework.Graphics.RenderTarget2D(device, 720, 1280);
        double updCpu = 0, drawCpu = 0;
        long updBytes = 0, drawBytes = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            double c0 = ThreadCpuMs(); long b0 = GC.GetAllocatedBytesForCurrentThread();
            core.Tick(1f / 60f);
            double c1 = ThreadCpuMs(); long b1 = GC.GetAllocatedBytesForCurrentThread();
            device.SetRenderTarget(target);
            device.Clear(Microsoft.Xna.Framework.Color.Black);
            // Read again after binding and clearing the target, so the draw bytes cover the
            // renderer alone. The draw CPU time, from c1 to c2, does include those calls.
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            _window.Renderer.Draw(batch, core);
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            device.SetRenderTarget(null);
            double c2 = ThreadCpuMs();
            updCpu += c1 - c0; drawCpu += c2 - c1; updBytes += b1 - b0; drawBytes += b3 - b2;
            // The first frame of a pass is left out, as the printed text says; growth in either
            // the update or the draw marks a frame.
            if (i > 0 && (b3 - b2 > 0 || b1 - b0 > 0)) framesWithGarbage++;
        }
        wall.Stop();
        // Bytes per frame is a whole-number division: 299 bytes over 300 frames print as 0 B. The
        // count of frames with garbage reveals such small amounts.
        Console.WriteLine($"// {frames} frames: update {updCpu / frames:F3} ms CPU, {updBytes / frames} B; " +
                          $"draw (tree to canvas, GL calls included) {drawCpu / frames:F3} ms CPU, renderer {drawBytes / frames} B; " +
                          $"wall {wall.Elapsed.TotalMilliseconds / frames:F2} ms/frame; frames with garbage after the first: {framesWithGarbage}");
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    [Benchmark(Description = "Gallery frame: update + draw into the canvas")]
    public void UpdateAndDraw()
    {
        _window.Core.Tick(1f / 60f);
        _window.RenderCanvas();
    }

    [Benchmark(Description = "Gallery frame: whole window frame with present")]
    public void WholeFrame() => _window.RunOneFrame();
}

/// <summary>Process start to the first drawn frame: runs the game with a script that quits after it.</summary>
public class EngineStartupBenchmarks
{
    private string _script = null!;
    private string _data = null!;
    /// <summary>
    /// Gains one value per started game whose output could be read, including BenchmarkDotNet's
    /// warm-up runs.
    /// </summary>
    private readonly List<double> _firstFrames = new();

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running side by side out of each other's
        // folder.
        _data = Path.Combine(Path.GetTempPath(), "startup-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_data);
        _script = Path.Combine(_data, "first-frame.txt");
        File.WriteAllText(_script, "wait 0.01\nquit\n");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_firstFrames.Count > 0)
        {
            _firstFrames.Sort();
            // With 7 sorted values this takes index 3, the middle one; with 8 it takes index 4,
            // the upper of the two middle ones.
            Console.WriteLine($"// first frame after process start: median {_firstFrames[_firstFrames.Count / 2]:F0} ms over {_firstFrames.Count} runs");
        }
        // A file still in use must not fail the run after its figures are complete, so the folder
        // may be left behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "Process start to first frame, then quit")]
    public void StartToFirstFrame()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Game.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in new[] { game, "--data", _data, "--script", _script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string? line;
        // Reads until the game closes its error stream, and only then waits for the exit. Waiting
        // first could hang, because a child blocks once the pipe is full.
        while ((line = p.StandardError.ReadLine()) != null)
        {
            const string mark = "First frame drawn ";
            int at = line.IndexOf(mark, StringComparison.Ordinal);
            // Takes the text between the mark and the next space: "First frame drawn 412 ms"
            // yields 412. A line without the mark or a readable number is passed over.
            if (at >= 0 && double.TryParse(line.AsSpan(at + mark.Length).ToString().Split(' ')[0], out var ms)) _firstFrames.Add(ms);
        }
        p.WaitForExit();
        // A crashed game could end sooner than a good run, so a non-zero exit code fails the
        // benchmark.
        if (p.ExitCode != 0) throw new InvalidOperationException("the game exited with " + p.ExitCode);
    }
}

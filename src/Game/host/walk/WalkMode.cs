using System.Text;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Host.Walk;

/// <summary>
/// The player's-eye walk in the real window (--walk OUT with a --script): every screenshot the script
/// takes is a screen, looked at as it was drawn: the tree checks of <see cref="EyeChecks"/> and the
/// contrast of every label on the rendered frame against the same frame drawn without the labels. The
/// report (OUT/report.txt) names screen, node and figure; any finding makes the run end with exit code 3.
/// </summary>
public sealed class WalkMode : IDisposable
{
    public const int FailedExitCode = 3;
    /// <summary>Below this share of the changed pixels in the glyph mask, the mask does not match the drawn text.</summary>
    public const double MinMaskAgreement = 0.9;

    private readonly WindowHost _window;
    private readonly EngineCore _core;
    private readonly string _out;
    private readonly List<EyeFinding> _findings = new();
    private readonly StringBuilder _screens = new();
    private readonly List<string> _faults = new();
    private TextInk? _ink;
    private CanvasReadback? _readback;
    private bool _written;

    private WalkMode(WindowHost window, EngineCore core, string outDir)
    {
        _window = window;
        _core = core;
        _out = outDir;
        Directory.CreateDirectory(outDir);
        core.ScreenshotSaved += Look;
        core.Quitting += Write;
    }

    public static WalkMode Attach(WindowHost window, EngineCore core, string outDir) => new(window, core, outDir);

    public IReadOnlyList<EyeFinding> Findings => _findings;
    public bool Failed => _faults.Count > 0 || _findings.Count > 0;

    /// <summary>The game's exit code, or the walk's when it found what the player would trip over.</summary>
    public int ExitCode(int gameExit) => gameExit != 0 ? gameExit : Failed ? FailedExitCode : 0;

    private void Look(string file)
    {
        var screen = Path.GetFileNameWithoutExtension(file);
        try
        {
            _ink ??= new TextInk(_window.Renderer.Fonts);
            _readback ??= new CanvasReadback(_window.GraphicsDevice, _window.Renderer, _ink);
            var look = EyeChecks.Look(screen, _core.Scenes, _ink);
            var labels = look.Labels.Select(l => l.Label).ToList();
            var frame = _readback.Render(_core);
            var bare = _readback.Render(_core, labels);
            var mask = _readback.Mask(look.Labels.Select(l => new MaskedLabel(l.Label, l.Text, l.World, l.Clip)));
            var contrast = EyeContrast.Look(screen, look.Labels, frame, bare, mask).ToList();
            double agreement = MaskAgreement(frame, bare, mask);
            _findings.AddRange(look.Findings);
            _findings.AddRange(contrast);
            _screens.AppendLine(FormattableString.Invariant(
                $"screen {screen}: {look.Labels.Count} labels, {look.Controls} controls, {look.Findings.Count + contrast.Count} findings, glyph mask {agreement:P0} of the text's pixels"));
            if (look.Labels.Count > 0 && agreement < MinMaskAgreement)
                _faults.Add($"{screen}: the glyph mask covers only {agreement:P0} of the pixels the labels changed");
            GameLog.Log($"Walk looked at {screen}: {look.Findings.Count + contrast.Count} findings");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            _faults.Add($"{screen}: the frame could not be read back: {e.Message}");
        }
    }

    /// <summary>How much of what the labels changed on the frame lies under their glyph mask (1 when nothing changed).</summary>
    private static double MaskAgreement(Color[] frame, Color[] bare, Color[] mask)
    {
        long changed = 0, inside = 0;
        for (int i = 0; i < frame.Length; i++)
        {
            var a = frame[i]; var b = bare[i];
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24) continue;
            changed++;
            if (Near(mask, i)) inside++;
        }
        return changed == 0 ? 1 : inside / (double)changed;
    }

    // One pixel of leeway: a glyph's edge may round to the next pixel.
    private static bool Near(Color[] mask, int i)
    {
        int w = EngineCore.CanvasWidth, x = i % w, y = i / w;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx, yy = y + dy;
                if (xx < 0 || yy < 0 || xx >= w || yy >= EngineCore.CanvasHeight) continue;
                if (mask[yy * w + xx].R > 0) return true;
            }
        return false;
    }

    private void Write()
    {
        if (_written) return;
        _written = true;
        var sb = new StringBuilder();
        sb.AppendLine($"walk: {_findings.Count} findings");
        foreach (var f in _faults) sb.AppendLine("FAULT " + f);
        foreach (var f in _findings) sb.AppendLine("FAIL " + f);
        sb.Append(_screens);
        File.WriteAllText(Path.Combine(_out, "report.txt"), sb.ToString());
        foreach (var f in _findings) Console.Error.WriteLine("walk: " + f);
        foreach (var f in _faults) Console.Error.WriteLine("walk: " + f);
        GameLog.Log($"Walk report: {_findings.Count} findings in {Path.Combine(_out, "report.txt")}");
    }

    public void Dispose()
    {
        Write();
        _core.ScreenshotSaved -= Look;
        _core.Quitting -= Write;
        _readback?.Dispose();
    }
}

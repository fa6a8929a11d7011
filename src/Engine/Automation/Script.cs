using System.Globalization;
using Microsoft.Xna.Framework.Input;

namespace Engine.Automation;

public enum StepKind { Wait, Click, Tap, Drag, Key, Type, Shot, UntilState, UntilNode, Quit, Resize, WindowShot, WindowClick, CheckLetterbox, UntilGone, UntilMoved, Locate, UntilText }

/// <summary>One line of an automation script.</summary>
public sealed record ScriptStep(int Line, StepKind Kind, string Text, float[] Numbers, Keys Key = Keys.None)
{
    /// <summary>The text an until-text step waits for.</summary>
    public string Expected { get; init; } = "";

    /// <summary>"when-state NAME step": the step runs only while the game's state is NAME, else it is passed over.</summary>
    public string? WhenState { get; init; }

    public override string ToString() => $"line {Line}: {Kind}";
}

public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message) : base($"script line {line}: {message}") => Line = line;
    public int Line { get; }
}

/// <summary>
/// Parses the plain step format, one step a line, # starts a comment:
/// wait S, click PATH, tap X Y, drag X1 Y1 X2 Y2 S, key NAME, type TEXT, shot FILE,
/// until-state NAME S, until-node PATH S, quit; and for the real window: resize W H, window-shot FILE,
/// window-click PATH (through the window's mouse mapping), check-letterbox [windowed|fullscreen].
/// For input from outside (a real pointer driven by another program): locate PATH logs where a node's
/// centre is in the window, until-gone PATH S waits until no visible node is there, until-moved PATH S waits
/// until the node moves while the pointer is held, until-text PATH TEXT S waits until a text field or label
/// shows TEXT. Any step may be prefixed with when-state NAME to run only in that state (a popup that may or may not show).
/// </summary>
public static class Script
{
    private static readonly Dictionary<string, Keys> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Escape"] = Keys.Escape, ["Back"] = Keys.Escape, ["Left"] = Keys.Left, ["Right"] = Keys.Right,
        ["Up"] = Keys.Up, ["Down"] = Keys.Down, ["Enter"] = Keys.Enter, ["Return"] = Keys.Enter,
        ["Backspace"] = Keys.Back, ["Tab"] = Keys.Tab, ["Space"] = Keys.Space, ["F11"] = Keys.F11,
    };

    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int no = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? when = null;
            if (line.StartsWith("when-state ", StringComparison.OrdinalIgnoreCase))
            {
                var w = line["when-state ".Length..].TrimStart().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
                if (w.Length < 2) throw new ScriptException(no, "when-state NAME STEP expected");
                when = w[0];
                line = w[1].Trim();
                lines[i] = line;
            }
            int sp = line.IndexOf(' ');
            var verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            var rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            var parts = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var step = verb switch
            {
                "wait" => new ScriptStep(no, StepKind.Wait, "", Numbers(no, parts, 1, verb)),
                "click" => new ScriptStep(no, StepKind.Click, Need(no, rest, "click needs a node path"), Array.Empty<float>()),
                "tap" => new ScriptStep(no, StepKind.Tap, "", Numbers(no, parts, 2, verb)),
                "drag" => new ScriptStep(no, StepKind.Drag, "", Numbers(no, parts, 5, verb)),
                "key" => new ScriptStep(no, StepKind.Key, rest, Array.Empty<float>(),
                    KeyNames.TryGetValue(rest, out var k) ? k : throw new ScriptException(no, $"unknown key '{rest}' (use Escape, Left, Right, Up, Down, Enter, Backspace)")),
                "type" => new ScriptStep(no, StepKind.Type, Need(no, lines[i].TrimStart()[(sp + 1)..].TrimEnd('\r'), "type needs text"), Array.Empty<float>()),
                "shot" => new ScriptStep(no, StepKind.Shot, Need(no, rest, "shot needs a file name"), Array.Empty<float>()),
                "until-state" => Until(no, StepKind.UntilState, rest),
                "until-node" => Until(no, StepKind.UntilNode, rest),
                "until-gone" => Until(no, StepKind.UntilGone, rest),
                "until-moved" => Until(no, StepKind.UntilMoved, rest),
                "until-text" => UntilText(no, parts),
                "locate" => new ScriptStep(no, StepKind.Locate, Need(no, rest, "locate needs a node path"), Array.Empty<float>()),
                "quit" => new ScriptStep(no, StepKind.Quit, "", Array.Empty<float>()),
                "resize" => Resize(no, parts),
                "window-shot" => new ScriptStep(no, StepKind.WindowShot, Need(no, rest, "window-shot needs a file name"), Array.Empty<float>()),
                "window-click" => new ScriptStep(no, StepKind.WindowClick, Need(no, rest, "window-click needs a node path"), Array.Empty<float>()),
                "check-letterbox" => rest is "" or "windowed" or "fullscreen"
                    ? new ScriptStep(no, StepKind.CheckLetterbox, rest, Array.Empty<float>())
                    : throw new ScriptException(no, "check-letterbox takes nothing, windowed or fullscreen"),
                _ => throw new ScriptException(no, $"unknown step '{verb}'"),
            };
            steps.Add(when == null ? step : step with { WhenState = when });
        }
        return steps;
    }

    private static ScriptStep Resize(int line, string[] parts)
    {
        var n = Numbers(line, parts, 2, "resize");
        if (n[0] < 64 || n[1] < 64 || n[0] > 8192 || n[1] > 8192 || n[0] != MathF.Floor(n[0]) || n[1] != MathF.Floor(n[1]))
            throw new ScriptException(line, "resize takes a whole width and height of 64 to 8192 pixels");
        return new ScriptStep(line, StepKind.Resize, $"{n[0]} {n[1]}", n);
    }

    private static ScriptStep UntilText(int line, string[] parts)
    {
        if (parts.Length < 3) throw new ScriptException(line, "until-text PATH TEXT SECONDS expected");
        return new ScriptStep(line, StepKind.UntilText, parts[0], new[] { Number(line, parts[^1]) }) { Expected = string.Join(' ', parts[1..^1]) };
    }

    private static string Need(int line, string value, string message) =>
        string.IsNullOrWhiteSpace(value) ? throw new ScriptException(line, message) : value;

    /// <summary>The last word is the time limit; a node path before it may contain spaces.</summary>
    private static ScriptStep Until(int line, StepKind kind, string rest)
    {
        int sp = rest.LastIndexOf(' ');
        if (sp <= 0) throw new ScriptException(line, $"{(kind == StepKind.UntilState ? "until-state NAME" : ScriptRunner.Verb(kind) + " PATH")} SECONDS expected");
        return new ScriptStep(line, kind, rest[..sp].Trim(), new[] { Number(line, rest[(sp + 1)..]) });
    }

    private static float[] Numbers(int line, string[] parts, int count, string verb)
    {
        if (parts.Length != count) throw new ScriptException(line, $"{verb} takes {count} number{(count > 1 ? "s" : "")}");
        var n = new float[count];
        for (int i = 0; i < count; i++) n[i] = Number(line, parts[i]);
        return n;
    }

    private static float Number(int line, string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0)
            throw new ScriptException(line, $"'{s}' is not a number of zero or more");
        return v;
    }
}

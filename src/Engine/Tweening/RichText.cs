/*
 * Splits tagged strings into coloured runs and measures or cuts them by visible characters. Parse,
 * VisibleLength and Prefix step through the text with the same TagAt, so they agree on what is a
 * tag and what is plain text. A change to the accepted tags belongs there, or typed text would be
 * cut at other places than it is drawn. Visible characters are counted as UTF-16 chars.
 */
using System.Globalization;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.Tweening;

/// <summary>One stretch of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold);

/// <summary>
/// The rich-text colour tags used in the game's strings: "&lt;color=green&gt;", "&lt;color=#8A4729ff&gt;",
/// "&lt;/color&gt;", and &lt;b&gt;..&lt;/b&gt;. Anything else that looks like a tag is plain text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0, 0, 0), ["blue"] = new Color(0, 0, 255), ["green"] = new Color(0, 128, 0),
        ["lime"] = new Color(0, 255, 0), ["red"] = new Color(255, 0, 0), ["white"] = new Color(255, 255, 255),
        ["yellow"] = new Color(255, 255, 0), ["orange"] = new Color(255, 165, 0), ["purple"] = new Color(128, 0, 128),
        ["grey"] = new Color(128, 128, 128), ["gray"] = new Color(128, 128, 128), ["cyan"] = new Color(0, 255, 255),
        ["aqua"] = new Color(0, 255, 255), ["magenta"] = new Color(255, 0, 255), ["brown"] = new Color(165, 42, 42),
        ["navy"] = new Color(0, 0, 128), ["olive"] = new Color(128, 128, 0), ["silver"] = new Color(192, 192, 192),
        ["maroon"] = new Color(128, 0, 0), ["teal"] = new Color(0, 128, 128), ["darkblue"] = new Color(0, 0, 160),
        ["lightblue"] = new Color(173, 216, 230),
    };

    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            var hex = value.AsSpan(1);
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits carry no alpha, so an opaque one is appended: #8A4729 becomes 8A4729FF,
            // which is 138, 71, 41, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
            return true;
        }
        return Named.TryGetValue(value, out color);
    }

    /// <summary>Length of a tag starting at i, or 0 when the text there is not a known tag.</summary>
    private static int TagAt(string s, int i, out string? colorValue, out bool close, out bool bold)
    {
        colorValue = null; close = false; bold = false;
        if (s[i] != '<') return 0;
        // Looks only for the next closing bracket. In "<<b>" the body at index 0 is "<b", which is
        // no tag, so the caller takes one character and finds the real tag at index 1.
        int end = s.IndexOf('>', i + 1);
        if (end < 0) return 0;
        var body = s.AsSpan(i + 1, end - i - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { close = true; return end - i + 1; }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold = true; return end - i + 1; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { bold = true; close = true; return end - i + 1; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Skips the six characters of "color=" and accepts the value with or without double
            // quotes.
            var v = body[6..].Trim().Trim('"').ToString();
            // An unknown colour makes the tag plain text, so it stays visible and counts towards
            // the length.
            if (!TryParseColor(v, out _)) return 0;
            colorValue = v;
            return end - i + 1;
        }
        return 0;
    }

    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new Stack<Color>();
        int boldDepth = 0;
        var sb = new System.Text.StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            // A null colour means no colour tag is open and leaves the choice to whoever draws the
            // run.
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));
            sb.Clear();
        }
        for (int i = 0; i < text.Length;)
        {
            int len = TagAt(text, i, out var cv, out var close, out var bold);
            if (len == 0) { sb.Append(text[i]); i++; continue; }
            // The collected text belongs to the state before this tag, so it must be stored before
            // colour or bold changes.
            Flush();
            // Bold nests by depth. A stray closing tag stops at 0, otherwise it would cancel the
            // next opening one.
            if (bold) boldDepth = Math.Max(0, boldDepth + (close ? -1 : 1));
            else if (close) { if (colors.Count > 0) colors.Pop(); }
            else { TryParseColor(cv!, out var c); colors.Push(c); }
            i += len;
        }
        Flush();
    }

    /// <summary>Text without its tags.</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>
    /// Counts what Prefix can cut: "&lt;b&gt;Hi&lt;/b&gt;" gives 2. The text must not be null.
    /// </summary>
    public static int VisibleLength(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            int len = TagAt(text, i, out _, out _, out _);
            if (len == 0) { n++; i++; } else i += len;
        }
        return n;
    }

    /// <summary>The first <paramref name="visible"/> characters with every tag before them kept.</summary>
    public static string Prefix(string text, int visible)
    {
        if (visible <= 0) return "";
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            int len = TagAt(text, i, out _, out _, out _);
            if (len == 0)
            {
                n++; i++;
                // Stops right after the last wanted character, so open tags stay unclosed, which
                // Parse accepts: "<b>Hi</b>" cut at 1 gives "<b>H", and at 2 "<b>Hi".
                if (n == visible) return text[..i];
            }
            else i += len;
        }
        // Reached when the text has fewer visible characters than asked for; it is then returned
        // whole, closing tags included.
        return text;
    }
}

using Engine.UI;
using FontStashSharp;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.Rendering;

/// <summary>
/// How a label's text breaks into lines and where each piece stands in its box (from the top-left, y
/// down): words with their trailing spaces, a word longer than the line broken between characters,
/// lines of the font size × LineSpacing, aligned in the box, at the player's text size where it fits. The renderer draws these pieces and the
/// player's-eye checks measure them, so both must come from this one place.
/// </summary>
public static class TextLines
{
    public static List<(string Text, float X, float Y, Color? Color, bool Bold)> Place(Label label, Func<float, bool, SpriteFontBase?> font) =>
        Place(label, font, out _, out _);

    /// <param name="lineCount">the lines that hold any text</param>
    public static List<(string Text, float X, float Y, Color? Color, bool Bold)> Place(Label label, Func<float, bool, SpriteFontBase?> fontOf, out int lineCount) =>
        Place(label, fontOf, out lineCount, out _);

    // Steps of halving between the label's own size and the player's larger one when the larger does not fit.
    private const int FitSteps = 6;

    /// <summary>
    /// The text at the player's text size where it fits: never wider or taller than the box (or than the
    /// text at the label's own size, where that already took more). A larger size that does not fit even
    /// after wrapping shrinks back towards the label's own size, so a larger size never makes text overflow.
    /// </summary>
    /// <param name="size">the font size the pieces are laid out at (draw them at it)</param>
    public static List<(string Text, float X, float Y, Color? Color, bool Bold)> Place(Label label, Func<float, bool, SpriteFontBase?> fontOf, out int lineCount, out float size)
    {
        float own = label.FontSize, wanted = label.ScaledFontSize;
        var placed = PlaceAt(label, fontOf, own, out lineCount, out var ownWidth, out var ownHeight);
        size = own;
        if (wanted <= own || placed.Count == 0) return placed;
        float maxW = Math.Max(label.Size.X > 0 ? label.Size.X : float.PositiveInfinity, ownWidth) + 0.5f;
        float maxH = Math.Max(label.Size.Y > 0 ? label.Size.Y : float.PositiveInfinity, ownHeight) + 0.5f;
        var big = PlaceAt(label, fontOf, wanted, out var bigLines, out var w, out var h);
        if (w <= maxW && h <= maxH) { lineCount = bigLines; size = wanted; return big; }
        float lo = own, hi = wanted;
        for (int i = 0; i < FitSteps; i++)
        {
            float mid = (lo + hi) / 2f;
            var tried = PlaceAt(label, fontOf, mid, out var n, out w, out h);
            if (w <= maxW && h <= maxH) { lo = mid; placed = tried; lineCount = n; size = mid; }
            else hi = mid;
        }
        return placed;
    }

    /// <param name="width">the widest line</param>
    /// <param name="height">the lines' total height</param>
    private static List<(string Text, float X, float Y, Color? Color, bool Bold)> PlaceAt(Label label, Func<float, bool, SpriteFontBase?> fontOf, float fontSize,
        out int lineCount, out float width, out float height)
    {
        var placed = new List<(string Text, float X, float Y, Color? Color, bool Bold)>();
        var lines = new List<List<(string Text, float Width, Color? Color, bool Bold)>> { new() };
        float lineWidth = 0, maxWidth = label.Wrap && label.Size.X > 0 ? label.Size.X : float.PositiveInfinity;
        foreach (var run in label.Runs)
        {
            var font = fontOf(fontSize, label.Bold || run.Bold);
            if (font == null) break;
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n") { lines.Add(new()); lineWidth = 0; continue; }
                float tw = font.MeasureString(token).X;
                if (lineWidth + tw > maxWidth && lineWidth > 0 && token != " ")
                {
                    lines.Add(new()); lineWidth = 0;
                    if (token.Trim().Length == 0) continue;
                }
                if (tw > maxWidth && token.Length > 1)
                {
                    // A word longer than the line breaks between characters.
                    var piece = new System.Text.StringBuilder();
                    foreach (var ch in token)
                    {
                        float cw = font.MeasureString(piece.ToString() + ch).X;
                        if (cw > maxWidth && piece.Length > 0)
                        {
                            lines[^1].Add((piece.ToString(), font.MeasureString(piece.ToString()).X, run.Color, run.Bold));
                            lines.Add(new()); lineWidth = 0; piece.Clear();
                        }
                        piece.Append(ch);
                    }
                    float pw = font.MeasureString(piece.ToString()).X;
                    lines[^1].Add((piece.ToString(), pw, run.Color, run.Bold));
                    lineWidth += pw;
                    continue;
                }
                lines[^1].Add((token, tw, run.Color, run.Bold));
                lineWidth += tw;
            }
        }
        float lineHeight = fontSize * label.LineSpacing;
        float total = lines.Count * lineHeight;
        width = 0;
        height = total;
        float top = label.VAlign switch
        {
            VAlign.Top => 0,
            VAlign.Bottom => label.Size.Y - total,
            _ => (label.Size.Y - total) / 2f,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lw = 0;
            foreach (var s in line) lw += s.Width;
            // Trailing spaces do not count for alignment.
            if (line.Count > 0 && line[^1].Text.Trim().Length == 0) lw -= line[^1].Width;
            width = Math.Max(width, lw);
            float x = label.HAlign switch
            {
                HAlign.Left => 0,
                HAlign.Right => label.Size.X - lw,
                _ => (label.Size.X - lw) / 2f,
            };
            float y = top + li * lineHeight + (lineHeight - fontSize) / 2f;
            foreach (var s in line)
            {
                if (s.Text.Trim().Length > 0) placed.Add((s.Text, x, y, s.Color, s.Bold));
                x += s.Width;
            }
        }
        lineCount = lines.Count(l => l.Count > 0);
        return placed;
    }

    /// <summary>Words with their trailing spaces, and newlines on their own.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                if (i > start) yield return text[start..i];
                yield return "\n";
                start = i + 1;
            }
            else if (text[i] == ' ' && (i + 1 == text.Length || text[i + 1] != ' '))
            {
                yield return text[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < text.Length) yield return text[start..];
    }
}

using System.Numerics;
using Engine.UI;
using FontStashSharp;
using Color = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Rendering;

/// <summary>One drawn piece of a label's text: its position from the top-left of the label's box (y down).</summary>
public readonly record struct InkSegment(string Text, float X, float Y, Color? Color, bool Bold);

/// <summary>
/// A label's text as the renderer lays it out: the pieces it draws, how many lines, and the rectangle
/// the glyphs' ink covers (from the top-left of the label's box, y down; empty when nothing is drawn).
/// </summary>
public sealed record LaidOutText(IReadOnlyList<InkSegment> Segments, int Lines, float Left, float Top, float Right, float Bottom)
{
    /// <summary>The font size the text was laid out at: the player's text size, fitted to the box.</summary>
    public float FontSize { get; init; }
    public bool HasInk => Right > Left && Bottom > Top;
    public float Width => HasInk ? Right - Left : 0;
    public float Height => HasInk ? Bottom - Top : 0;
}

/// <summary>
/// The window's fonts without a graphics device: glyph metrics only, so screens laid out headless are
/// measured with the real font. <see cref="Layout"/> breaks and places text the way the renderer draws
/// it (words with their trailing spaces, a word longer than the line broken between characters, lines
/// of FontSize × LineSpacing, aligned in the box), and adds up the glyphs' own rectangles.
/// </summary>
public sealed class TextInk : ITextMeasurer
{
    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;

    public TextInk(FontChoice fonts)
    {
        Fonts = fonts;
        if (fonts.Regular == null) return;
        _regular = fonts.Regular.NewSystem();
        _bold = fonts.Bold?.NewSystem();
    }

    public FontChoice Fonts { get; }
    public bool HasFont => _regular != null;

    private SpriteFontBase? Font(float size, bool bold) => (bold ? _bold ?? _regular : _regular)?.GetFont(Math.Max(4f, size));

    public Vector2 Measure(string plainText, float fontSize, bool bold)
    {
        var f = Font(fontSize, bold);
        if (f == null) return new Vector2(plainText.Length * fontSize * 0.6f, fontSize);
        var v = f.MeasureString(plainText);
        return new Vector2(v.X, v.Y);
    }

    public LaidOutText Layout(Label label)
    {
        var segments = new List<InkSegment>();
        float inkL = float.PositiveInfinity, inkT = float.PositiveInfinity, inkR = float.NegativeInfinity, inkB = float.NegativeInfinity;
        var placed = TextLines.Place(label, Font, out var count, out var size);
        foreach (var s in placed)
        {
            segments.Add(new InkSegment(s.Text, s.X, s.Y, s.Color, s.Bold));
            var font = Font(size, label.Bold || s.Bold)!;
            foreach (var g in font.GetGlyphs(s.Text, new XVector2(s.X, s.Y)))
            {
                if (g.Bounds.Width <= 0 || g.Bounds.Height <= 0) continue;
                inkL = MathF.Min(inkL, g.Bounds.Left); inkT = MathF.Min(inkT, g.Bounds.Top);
                inkR = MathF.Max(inkR, g.Bounds.Right); inkB = MathF.Max(inkB, g.Bounds.Bottom);
            }
        }
        return float.IsFinite(inkL)
            ? new LaidOutText(segments, count, inkL, inkT, inkR, inkB) { FontSize = size }
            : new LaidOutText(segments, count, 0, 0, 0, 0) { FontSize = size };
    }

    /// <summary>Draws a label's laid-out glyphs where the renderer puts them (for a coverage mask); the caller has begun the batch.</summary>
    internal void DrawSegments(Microsoft.Xna.Framework.Graphics.SpriteBatch batch, Label label, LaidOutText text, Matrix3x2 world, Color color)
    {
        var r = label.LocalRect;
        float rot = MathF.Atan2(world.M12, world.M11);
        var scale = new XVector2(MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12), MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22));
        if (scale.X <= 0.001f || scale.Y <= 0.001f) return;
        foreach (var seg in text.Segments)
        {
            var font = Font(text.FontSize > 0 ? text.FontSize : label.FontSize, label.Bold || seg.Bold);
            if (font == null) return;
            var w = Vector2.Transform(new Vector2(r.X + seg.X, r.Top - seg.Y), world);
            var p = new XVector2(w.X + Hosting.EngineCore.CanvasWidth / 2f, Hosting.EngineCore.CanvasHeight / 2f - w.Y);
            font.DrawText(batch, seg.Text, p, color, -rot, XVector2.Zero, scale);
        }
    }
}

/*
 * Draws the element tiles and orbs that the screens request by path. TryGenerate takes the id and
 * an optional "_E" ending from the path, then has Raster.Render run Tile or Orb on a canvas of the
 * matching size. Both paint from back to front (glow, body, rim, highlight) and hand over to Glyph
 * for the symbol, so a change to Glyph shows in both. Measures are fractions of the picture size
 * or of the glyph radius, so the drawing scales with the constants.
 */
using Art.Core;
using Engine.Resources;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// Board tiles "Element/101".."104" (128 px), their lit form "Element/{id}_E" (same size, can replace
/// or lie over the tile) and the big orbs "Element/111".."114" (256 px). Each element has its own glyph
/// (drop, flame, stone, swirl) so the board reads without colour.
/// </summary>
public sealed class ElementArt : IPictureGenerator
{
    public const int TileSize = 128;
    public const int OrbSize = 256;

    /// <summary>
    /// "Element/102_E" gives id 102 with lit set, "Element/112" gives an orb, and "Element/112_E"
    /// matches neither branch, so image stays null and the result is false.
    /// </summary>
    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        if (!path.StartsWith("Element/", StringComparison.Ordinal)) return false;
        string rest = path["Element/".Length..];
        bool lit = rest.EndsWith("_E", StringComparison.Ordinal);
        if (lit) rest = rest[..^2];
        // NumberStyles.None accepts digits only, so a sign, a space or an empty rest is refused
        // here.
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, null, out int id)) return false;
        if (id is >= 101 and <= 104) image = Raster.Render(TileSize, TileSize, c => Tile(c, id, lit));
        else if (id is >= 111 and <= 114 && !lit) image = Raster.Render(OrbSize, OrbSize, c => Orb(c, id - 10));
        return image != null;
    }

    internal static void Tile(SKCanvas c, int element, bool lit)
    {
        var pal = Palette.For(element);
        float s = TileSize;
        var rect = new SKRect(s * 0.07f, s * 0.06f, s * 0.93f, s * 0.9f);
        if (lit) Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.56f, Colors.Lighter(pal.Light, 0.5f), 0.9f);
        using var plate = Shapes.RoundRect(rect, s * 0.2f);
        Ink.Shadow(c, plate, s * 0.04f, s * 0.03f, 0.45f);
        var top = lit ? Colors.Lighter(pal.Light, 0.35f) : pal.Light;
        var bottom = lit ? pal.Base : pal.Dark;
        Ink.Radial(c, plate, top, bottom, new SKPoint(s * 0.4f, s * 0.28f), s * 0.8f);
        // Inner bevel: a light rim on top, a dark one at the bottom.
        var inner = rect;
        // A negative inflate shrinks the rectangle, here by 5.76 px on each side of a 128 px tile,
        // so the rim runs inside the plate's edge.
        inner.Inflate(-s * 0.045f, -s * 0.045f);
        using (var rim = Shapes.RoundRect(inner, s * 0.16f))
        using (var rimPaint = Ink.Stroke(SKColors.White, s * 0.028f))
        {
            // Both gradient points have x = 0, so the colour changes only with height: white at
            // the top, clear halfway, the outline colour at the bottom.
            rimPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                [Colors.Fade(SKColors.White, 0.7f), Colors.Fade(SKColors.White, 0f), Colors.Fade(pal.Outline, 0.4f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(rim, rimPaint);
        }
        Ink.Highlight(c, plate, 0.35f, 0.45f);
        Ink.Outline(c, plate, lit ? SKColors.White : pal.Outline, s * (lit ? 0.045f : 0.03f));
        Glyph(c, element, s / 2, s * 0.49f, s * 0.29f, pal, lit);
    }

    internal static void Glyph(SKCanvas c, int element, float cx, float cy, float r, Palette pal, bool lit)
    {
        using var glyph = Shapes.Glyph(element, cx, cy, r);
        Ink.Shadow(c, glyph, r * 0.08f, r * 0.06f, 0.45f);
        Ink.Gradient(c, glyph, SKColors.White, Colors.Mix(pal.Accent, pal.Light, lit ? 0.2f : 0.55f));
        // Element details go on after the glyph's own fill, which would cover them, and before the
        // outline, which closes the shape last.
        if (element == 103)
        {
            using var facets = Shapes.StoneFacets(cx, cy, r);
            using var fp = Ink.Stroke(Colors.Fade(pal.Dark, 0.55f), r * 0.07f);
            c.DrawPath(facets, fp);
        }
        if (element == 102)
        {
            using var core = Shapes.Flame(cx, cy + r * 0.32f, r * 0.5f);
            Ink.Gradient(c, core, Palette.Fire.Light, Palette.Fire.Base);
        }
        if (element == 101)
        {
            using var shine = Ink.Fill(Colors.Fade(pal.Base, 0.55f));
            c.DrawOval(new SKRect(cx + r * 0.12f, cy + r * 0.15f, cx + r * 0.5f, cy + r * 0.7f), shine);
        }
        Ink.Outline(c, glyph, pal.Outline, r * 0.1f);
    }

    internal static void Orb(SKCanvas c, int element)
    {
        var pal = Palette.For(element);
        float s = OrbSize, cx = s / 2, cy = s / 2;
        Ink.Glow(c, new SKPoint(cx, cy), s * 0.5f, pal.Light, 0.8f);
        using (var ray = Ink.Fill(Colors.Fade(pal.Accent, 0.35f)))
        {
            // Sixteen steps of 22.5 degrees make a full turn. Even rays reach 128 px, the
            // picture's edge, and odd ones about 107 px. Save and Restore keep each rotation from
            // adding to the next.
            for (int i = 0; i < 16; i++)
            {
                c.Save();
                c.Translate(cx, cy);
                c.RotateDegrees(i * 22.5f);
                using var p = new SKPath();
                p.MoveTo(-s * 0.025f, 0);
                p.LineTo(0, -s * (i % 2 == 0 ? 0.5f : 0.42f));
                p.LineTo(s * 0.025f, 0);
                p.Close();
                c.DrawPath(p, ray);
                c.Restore();
            }
        }
        using var orb = Shapes.Circle(cx, cy, s * 0.34f);
        Ink.Shadow(c, orb, s * 0.02f, s * 0.03f, 0.5f);
        Ink.Radial(c, orb, Colors.Lighter(pal.Light, 0.4f), pal.Dark, new SKPoint(cx - s * 0.1f, cy - s * 0.12f), s * 0.42f);
        using (var ring = Ink.Stroke(Palette.Gold.Base, s * 0.035f))
        {
            // One paint serves three circles, so order matters: the wide gold band comes first,
            // then colour and width change for the thin dark lines on either side of it.
            c.DrawCircle(cx, cy, s * 0.34f, ring);
            ring.Color = Palette.Gold.Outline;
            ring.StrokeWidth = s * 0.012f;
            c.DrawCircle(cx, cy, s * 0.36f, ring);
            c.DrawCircle(cx, cy, s * 0.32f, ring);
        }
        Ink.Highlight(c, orb, 0.5f, 0.45f);
        Glyph(c, element, cx, cy, s * 0.2f, pal, true);
        Ink.Sparkle(c, new SKPoint(cx + s * 0.24f, cy - s * 0.26f), s * 0.06f, SKColors.White);
        Ink.Sparkle(c, new SKPoint(cx - s * 0.3f, cy + s * 0.2f), s * 0.04f, SKColors.White);
    }
}

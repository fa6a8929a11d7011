/*
 * Paints one piece of jewellery on a square canvas of side s, either in full colour or as a flat
 * shape. Paint picks metal from the grade and gem colour from the id, then calls the method for
 * the slot; Silhouette calls the same methods with a one-colour palette and flatOnly set, so both
 * pictures share one geometry. Those methods build paths and leave the colouring to Metal and Gem,
 * which choose between plain fill and shading.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>Necklace, bracelet and ear-ring in a box of the given size; metal by grade, gem by id.</summary>
internal static class EquipmentPainter
{
    private static readonly Palette Silver = Palette.Neutral.Shifted(0, 0.4f, 1.08f);
    private static readonly Palette RoseGold = Palette.Rose.Shifted(25, 0.55f, 1.05f);
    /// <summary>
    /// The order counts, because Paint picks by index: reordering or adding entries gives existing
    /// ids other gem colours.
    /// </summary>
    private static readonly Palette[] Gems = [Palette.Fire, Palette.Water, Palette.Wind, Palette.Violet];

    public static void Paint(SKCanvas c, GearSlot slot, int grade, uint id, float s)
    {
        // Grades below 2, zero included, fall through to silver, and grades above 3 look like 3.
        var metal = grade switch { >= 3 => RoseGold, 2 => Palette.Gold, _ => Silver };
        var gem = Gems[(int)(Seed.Mix(id) % (uint)Gems.Length)];
        // The glow must come before the piece to lie behind it; the sparkles come after the switch
        // to lie on top.
        if (grade >= 3) Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.5f, gem.Light, 0.5f);
        switch (slot)
        {
            case GearSlot.Neck: Necklace(c, s, metal, gem, grade); break;
            case GearSlot.Bracelet: Bracelet(c, s, metal, gem, grade); break;
            default: EarRing(c, s, metal, gem, grade); break;
        }
        if (grade >= 2) Ink.Sparkle(c, new SKPoint(s * 0.78f, s * 0.22f), s * 0.07f, SKColors.White);
        if (grade >= 3) Ink.Sparkle(c, new SKPoint(s * 0.2f, s * 0.7f), s * 0.05f, SKColors.White);
    }

    /// <summary>Flat shape of a slot's piece, for empty-slot pictures.</summary>
    public static void Silhouette(SKCanvas c, GearSlot slot, float s, SKColor color)
    {
        // All five tones are the same colour, so whichever one a drawing method reads, the shape
        // stays uniform. Grade 0 selects the simplest form of each piece.
        var flat = new Palette(color, color, color, color, color);
        switch (slot)
        {
            case GearSlot.Neck: Necklace(c, s, flat, flat, 0, flatOnly: true); break;
            case GearSlot.Bracelet: Bracelet(c, s, flat, flat, 0, flatOnly: true); break;
            default: EarRing(c, s, flat, flat, 0, flatOnly: true); break;
        }
    }

    private static void Metal(SKCanvas c, SKPath p, Palette m, float stroke, bool flat)
    {
        if (flat) { using var f = Ink.Fill(m.Base); c.DrawPath(p, f); return; }
        Ink.Glossy(c, p, m.Light, m.Dark, m.Outline, stroke, 0.5f, 0.5f);
    }

    private static void Gem(SKCanvas c, SKPath p, Palette g, float stroke, bool flat)
    {
        if (flat) { using var f = Ink.Fill(g.Base); c.DrawPath(p, f); return; }
        Ink.Shadow(c, p, stroke, stroke, 0.4f);
        Ink.Radial(c, p, g.Accent, g.Dark);
        Ink.Highlight(c, p, 0.6f, 0.5f);
        Ink.Outline(c, p, g.Outline, stroke);
    }

    private static void Necklace(SKCanvas c, float s, Palette m, Palette g, int grade, bool flatOnly = false)
    {
        float st = s * 0.022f;
        int beads = 13;
        for (int i = 0; i < beads; i++)
        {
            float t = i / (float)(beads - 1);
            // The angle runs from 1.05 pi down to -0.05 pi, so the beads go from left to right
            // over the top of the arc, with both ends slightly below its centre line.
            float a = MathF.PI * (1.05f - 1.1f * t);
            float x = s / 2 + MathF.Cos(a) * s * 0.34f, y = s * 0.26f + MathF.Sin(a) * -s * 0.3f + s * 0.28f;
            // Beads are 1/12 (about 0.083) apart in t, so this skips only the middle one, i = 6,
            // and leaves a gap at the top. Another bead count needs this limit checked again.
            if (MathF.Abs(t - 0.5f) < 0.06f) continue;
            using var bead = Shapes.Circle(x, y, s * 0.045f);
            Metal(c, bead, m, st * 0.7f, flatOnly);
        }
        float cx = s / 2, cy = s * 0.7f;
        using (var bail = Shapes.Circle(cx, cy - s * 0.13f, s * 0.045f))
            Metal(c, bail, m, st, flatOnly);
        using var setting = Shapes.Polygon(cx, cy, s * 0.19f, grade >= 2 ? 8 : 6);
        Metal(c, setting, m, st, flatOnly);
        using var stone = Shapes.Drop(cx, cy + s * 0.01f, s * 0.13f);
        Gem(c, stone, g, st * 0.8f, flatOnly);
    }

    private static void Bracelet(SKCanvas c, float s, Palette m, Palette g, int grade, bool flatOnly = false)
    {
        float st = s * 0.022f;
        // Even-odd filling turns the second oval into a hole. With the default winding rule both
        // ovals run the same way and the band would fill solid.
        using var band = new SKPath { FillType = SKPathFillType.EvenOdd };
        band.AddOval(new SKRect(s * 0.12f, s * 0.26f, s * 0.88f, s * 0.8f));
        band.AddOval(new SKRect(s * 0.24f, s * 0.36f, s * 0.76f, s * 0.66f));
        Metal(c, band, m, st, flatOnly);
        // The count must stay odd for n / 2 to hit a true middle: index 1 of 3 or 2 of 5 gets the
        // larger stone, at the lowest point of the band.
        int n = grade >= 3 ? 5 : 3;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            float a = MathF.PI * (0.15f + 0.7f * t);
            float x = s / 2 - MathF.Cos(a) * s * 0.31f, y = s * 0.53f + MathF.Sin(a) * s * 0.21f;
            using var stone = Shapes.Circle(x, y, s * (i == n / 2 ? 0.07f : 0.05f));
            Gem(c, stone, g, st * 0.7f, flatOnly);
        }
    }

    private static void EarRing(SKCanvas c, float s, Palette m, Palette g, int grade, bool flatOnly = false)
    {
        float st = s * 0.022f;
        // The left ring is drawn at 0.85 scale. Scale affects widths and radii but not the heights
        // of the parts, so both rings hang level.
        foreach (var (dx, scale) in new[] { (-0.17f, 0.85f), (0.15f, 1f) })
        {
            float cx = s * (0.5f + dx);
            using (var hook = new SKPath())
            {
                hook.MoveTo(cx - s * 0.08f * scale, s * 0.24f);
                // The arc starts at the oval's left side and sweeps 200 degrees over the top;
                // false joins it to the starting point with a short line.
                hook.ArcTo(new SKRect(cx - s * 0.08f * scale, s * 0.12f, cx + s * 0.08f * scale, s * 0.3f), 180, 200, false);
                using var hp = Ink.Stroke(flatOnly ? m.Base : m.Dark, s * 0.035f);
                c.DrawPath(hook, hp);
                // A narrower light stroke over the dark one leaves a dark edge on both sides. The
                // flat form keeps just the wide stroke, so its hook has the same width.
                if (!flatOnly)
                {
                    hp.Color = m.Light;
                    hp.StrokeWidth = s * 0.018f;
                    c.DrawPath(hook, hp);
                }
            }
            using (var cap = Shapes.Circle(cx, s * 0.36f, s * 0.05f * scale))
                Metal(c, cap, m, st, flatOnly);
            using var stone = grade >= 2 ? Shapes.Drop(cx, s * 0.58f, s * 0.15f * scale) : Shapes.Polygon(cx, s * 0.56f, s * 0.13f * scale, 4);
            Gem(c, stone, g, st, flatOnly);
        }
    }
}

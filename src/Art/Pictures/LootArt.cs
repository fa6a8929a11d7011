/*
 * Draws loot pictures straight onto a Skia canvas as vector shapes whose coordinates are fractions
 * of the size s, so one routine serves any square that starts at the canvas origin. Callers come
 * in through Paint, which picks a private painter by number, or through Evolution, which picks a
 * plant by step. Painters work back to front, with any glow or shadow first, then the body, then
 * the details, so the order of calls decides what covers what. No state is kept between calls, and
 * a painter that turns the canvas restores it before it ends.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>Monster drops sold for gold, and the three evolution materials.</summary>
internal static class LootArt
{
    public static void Paint(SKCanvas c, float s, int kind)
    {
        // Any value outside 0 to 6, negatives included, lands in default and gets the star shard,
        // so an unknown kind draws something instead of throwing. A new kind needs its own case
        // above default.
        switch (kind)
        {
            case 0: Jelly(c, s); break;
            case 1: Scale(c, s); break;
            case 2: Feather(c, s); break;
            case 3: Pebble(c, s); break;
            case 4: Ember(c, s); break;
            case 5: Spore(c, s); break;
            case 6: Horn(c, s); break;
            default: StarShard(c, s); break;
        }
    }

    private static void Jelly(SKCanvas c, float s)
    {
        var p = Palette.Wind.Shifted(40, 0.8f, 1.05f);
        using var blob = new SKPath();
        blob.MoveTo(s * 0.2f, s * 0.78f);
        blob.CubicTo(s * 0.12f, s * 0.4f, s * 0.32f, s * 0.24f, s * 0.5f, s * 0.24f);
        blob.CubicTo(s * 0.68f, s * 0.24f, s * 0.88f, s * 0.4f, s * 0.8f, s * 0.78f);
        // The control point at 0.86 pulls the bottom edge down to 0.82 of s at its middle, halfway
        // between it and the corners at 0.78, so the blob sags instead of standing on a flat base.
        blob.QuadTo(s * 0.5f, s * 0.86f, s * 0.2f, s * 0.78f);
        blob.Close();
        Ink.Shadow(c, blob, s * 0.03f, s * 0.04f, 0.4f);
        using (var body = Ink.Fill(Colors.Fade(p.Base, 0.85f))) c.DrawPath(blob, body);
        Ink.Highlight(c, blob, 0.6f, 0.5f);
        Ink.Outline(c, blob, p.Outline, s * 0.025f);
        using var bubble = Ink.Fill(Colors.Fade(SKColors.White, 0.7f));
        c.DrawCircle(s * 0.62f, s * 0.6f, s * 0.04f, bubble);
        c.DrawCircle(s * 0.38f, s * 0.66f, s * 0.025f, bubble);
    }

    private static void Scale(SKCanvas c, float s)
    {
        var p = Palette.Water.Shifted(20);
        using var sc = new SKPath();
        sc.MoveTo(s * 0.5f, s * 0.16f);
        // The two curves mirror each other about x = 0.5 s: 0.86 and 0.84 on the right pair with
        // 0.14 and 0.16 on the left. Change both together to keep the scale even.
        sc.CubicTo(s * 0.86f, s * 0.3f, s * 0.84f, s * 0.7f, s * 0.5f, s * 0.86f);
        sc.CubicTo(s * 0.16f, s * 0.7f, s * 0.14f, s * 0.3f, s * 0.5f, s * 0.16f);
        sc.Close();
        Ink.Shadow(c, sc, s * 0.03f, s * 0.04f, 0.4f);
        Ink.Radial(c, sc, p.Accent, p.Dark);
        // Skia measures angles clockwise from the right, so 200 with a sweep of 140 runs over the
        // top of each oval and gives an arch. Each step moves the arch down by 0.1 s and narrows
        // it: the first oval spans 0.3 to 0.7 of s, the third 0.34 to 0.66.
        using (var ridge = Ink.Stroke(Colors.Fade(SKColors.White, 0.5f), s * 0.02f))
            for (int i = 0; i < 3; i++) c.DrawArc(new SKRect(s * (0.3f + i * 0.02f), s * (0.4f + i * 0.1f), s * (0.7f - i * 0.02f), s * (0.7f + i * 0.1f)), 200, 140, false, ridge);
        Ink.Outline(c, sc, p.Outline, s * 0.025f);
        Ink.Sparkle(c, new SKPoint(s * 0.4f, s * 0.32f), s * 0.07f, SKColors.White);
    }

    private static void Feather(SKCanvas c, float s)
    {
        var p = Palette.Wind.Shifted(-10, 0.6f, 1.1f);
        // Moving the origin to the centre and tilting by 35 degrees lets the feather be drawn
        // upright around x = 0. The tilt lasts until Restore, so everything belonging to the
        // feather must come before it.
        c.Save();
        c.Translate(s / 2, s / 2);
        c.RotateDegrees(35);
        using var vane = new SKPath();
        vane.MoveTo(0, -s * 0.38f);
        vane.CubicTo(s * 0.2f, -s * 0.2f, s * 0.18f, s * 0.15f, 0, s * 0.3f);
        vane.CubicTo(-s * 0.18f, s * 0.15f, -s * 0.2f, -s * 0.2f, 0, -s * 0.38f);
        vane.Close();
        Ink.Glossy(c, vane, p.Accent, p.Base, p.Outline, s * 0.022f, 0.5f, 0.4f);
        using var shaft = Ink.Stroke(p.Outline, s * 0.022f);
        // The shaft ends at 0.42 s while the vane stops at 0.3 s, which leaves a bare quill of
        // 0.12 s.
        c.DrawLine(0, -s * 0.34f, 0, s * 0.42f, shaft);
        using var barb = Ink.Stroke(Colors.Fade(p.Dark, 0.6f), s * 0.012f);
        // Barbs leave the shaft at y = -0.2, -0.09, 0.02 and 0.13 of s, one to each side, and end
        // 0.06 s nearer the tip, so each pair forms a V.
        for (int i = 0; i < 4; i++) { float y = -s * 0.2f + i * s * 0.11f; c.DrawLine(0, y, s * 0.12f, y - s * 0.06f, barb); c.DrawLine(0, y, -s * 0.12f, y - s * 0.06f, barb); }
        c.Restore();
    }

    private static void Pebble(SKCanvas c, float s)
    {
        var p = Palette.Neutral.Shifted(30, 0.6f, 0.95f);
        using var stone = Shapes.Oval(new SKRect(s * 0.16f, s * 0.3f, s * 0.84f, s * 0.8f));
        Ink.Shadow(c, stone, s * 0.03f, s * 0.04f, 0.45f);
        Ink.Radial(c, stone, p.Light, p.Dark);
        Ink.Highlight(c, stone, 0.4f, 0.45f);
        Ink.Outline(c, stone, p.Outline, s * 0.025f);
        using var fleck = Ink.Fill(Colors.Fade(p.Outline, 0.35f));
        c.DrawCircle(s * 0.36f, s * 0.6f, s * 0.03f, fleck);
        c.DrawCircle(s * 0.62f, s * 0.66f, s * 0.02f, fleck);
        c.DrawCircle(s * 0.56f, s * 0.5f, s * 0.025f, fleck);
    }

    private static void Ember(SKCanvas c, float s)
    {
        Ink.Glow(c, new SKPoint(s / 2, s * 0.55f), s * 0.45f, Palette.Fire.Light, 0.7f);
        using var f = Shapes.Flame(s / 2, s * 0.52f, s * 0.3f);
        Ink.Glossy(c, f, Palette.Fire.Accent, Palette.Fire.Base, Palette.Fire.Outline, s * 0.025f, 0.4f, 0.3f);
        // The core takes half the outer flame's size value and a lower centre, 0.62 against 0.52
        // of s, so it sits in the foot of the flame. It must follow the outer flame, which would
        // otherwise cover it.
        using var core = Shapes.Flame(s / 2, s * 0.62f, s * 0.15f);
        Ink.Gradient(c, core, SKColors.White, Palette.Fire.Light);
    }

    private static void Spore(SKCanvas c, float s)
    {
        var p = Palette.Violet.Shifted(60, 0.8f, 1.05f);
        Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.45f, p.Light, 0.6f);
        // Each entry holds centre x, centre y and radius as fractions of s. The orbs nearly touch:
        // the first two centres lie about 0.262 apart and their radii add up to 0.25, so a
        // slightly larger radius makes them overlap.
        var pts = new[] { (0.5f, 0.45f, 0.16f), (0.3f, 0.62f, 0.09f), (0.7f, 0.64f, 0.1f), (0.66f, 0.28f, 0.07f) };
        foreach (var (x, y, r) in pts)
        {
            using var orb = Shapes.Circle(s * x, s * y, s * r);
            Ink.Glossy(c, orb, p.Accent, p.Base, p.Outline, s * 0.018f, 0.3f, 0.6f);
        }
    }

    private static void Horn(SKCanvas c, float s)
    {
        var p = Palette.Ground.Shifted(-10, 0.35f, 1.05f);
        using var horn = new SKPath();
        horn.MoveTo(s * 0.22f, s * 0.8f);
        horn.QuadTo(s * 0.3f, s * 0.3f, s * 0.78f, s * 0.16f);
        horn.QuadTo(s * 0.52f, s * 0.42f, s * 0.48f, s * 0.84f);
        horn.Close();
        Ink.Glossy(c, horn, p.Accent, p.Dark, p.Outline, s * 0.025f, 0.5f, 0.4f);
        using var ring = Ink.Stroke(Colors.Fade(p.Outline, 0.45f), s * 0.018f);
        // The rings are not clipped to the horn; their ends are placed by hand near its two
        // curves, so they have to move whenever the curves do.
        c.DrawLine(s * 0.26f, s * 0.62f, s * 0.48f, s * 0.68f, ring);
        c.DrawLine(s * 0.32f, s * 0.46f, s * 0.5f, s * 0.52f, ring);
        using var crack = Ink.Stroke(p.Outline, s * 0.02f);
        // The two strokes join the base corners through a point above the straight closing edge,
        // which makes the base look broken off.
        c.DrawLine(s * 0.22f, s * 0.8f, s * 0.36f, s * 0.76f, crack);
        c.DrawLine(s * 0.36f, s * 0.76f, s * 0.48f, s * 0.84f, crack);
    }

    private static void StarShard(SKCanvas c, float s)
    {
        Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.5f, Palette.Gold.Light, 0.75f);
        using var star = Shapes.Star(s / 2, s * 0.52f, s * 0.34f, 0.45f);
        Ink.Glossy(c, star, Palette.Gold.Accent, Palette.Gold.Base, Palette.Gold.Outline, s * 0.025f, 0.4f, 0.55f);
        Ink.Sparkle(c, new SKPoint(s * 0.8f, s * 0.2f), s * 0.08f, SKColors.White);
        Ink.Sparkle(c, new SKPoint(s * 0.18f, s * 0.3f), s * 0.05f, SKColors.White);
    }

    /// <summary>Seed, bloom and fruit of evolution: the plant grows with the step it unlocks.</summary>
    public static void Evolution(SKCanvas c, float s, int step)
    {
        var leaf = Palette.Wind;
        // Only step 3 glows gold. The branches below test for 1 and 2 alone, so any other number
        // falls through to the fruit, but with the leaf-coloured glow.
        Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.5f, step == 3 ? Palette.Gold.Light : leaf.Light, 0.55f);
        if (step == 1)
        {
            using var seed = Shapes.Drop(s / 2, s * 0.58f, s * 0.26f);
            // The half turn is about the seed's own centre, so it flips in place. The sprout uses
            // upright coordinates and therefore waits until after Restore.
            c.Save(); c.RotateDegrees(180, s / 2, s * 0.58f);
            Ink.Glossy(c, seed, Palette.Ground.Light, Palette.Ground.Dark, Palette.Ground.Outline, s * 0.025f, 0.5f, 0.5f);
            c.Restore();
            using var sprout = new SKPath();
            sprout.MoveTo(s / 2, s * 0.34f); sprout.QuadTo(s * 0.7f, s * 0.12f, s * 0.76f, s * 0.26f); sprout.QuadTo(s * 0.62f, s * 0.36f, s / 2, s * 0.34f); sprout.Close();
            Ink.Glossy(c, sprout, leaf.Light, leaf.Base, leaf.Outline, s * 0.02f, 0, 0.4f);
            return;
        }
        if (step == 2)
        {
            var petal = Palette.Rose;
            for (int i = 0; i < 5; i++)
            {
                // Subtracting a quarter turn puts the first petal at the top, since y grows
                // downwards; the rest follow 72 degrees apart. Neighbouring centres are about 0.21
                // s apart with radii of 0.16 s, so each petal overlaps the one before.
                float a = i * MathF.Tau / 5 - MathF.PI / 2;
                using var pp = Shapes.Circle(s / 2 + MathF.Cos(a) * s * 0.18f, s / 2 + MathF.Sin(a) * s * 0.18f, s * 0.16f);
                Ink.Glossy(c, pp, petal.Light, petal.Base, petal.Outline, s * 0.02f, 0.3f, 0.4f);
            }
            // Petals stop 0.02 s short of the middle (0.18 less 0.16), and this disc, drawn last,
            // covers that gap.
            using var heart = Shapes.Circle(s / 2, s / 2, s * 0.1f);
            Ink.Glossy(c, heart, Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Outline, s * 0.02f, 0, 0.5f);
            return;
        }
        using var fruit = Shapes.Circle(s / 2, s * 0.56f, s * 0.28f);
        Ink.Glossy(c, fruit, Palette.Gold.Light, Palette.Fire.Base, Palette.Fire.Outline, s * 0.025f, 0.6f, 0.55f);
        using var top = new SKPath();
        // The leaf starts at 0.3 s, just inside the fruit, whose upper edge is at 0.28 s, so no
        // gap shows between them.
        top.MoveTo(s / 2, s * 0.3f); top.QuadTo(s * 0.34f, s * 0.1f, s * 0.26f, s * 0.22f); top.QuadTo(s * 0.36f, s * 0.32f, s / 2, s * 0.3f); top.Close();
        Ink.Glossy(c, top, leaf.Light, leaf.Base, leaf.Outline, s * 0.02f, 0, 0.4f);
        Ink.Sparkle(c, new SKPoint(s * 0.4f, s * 0.46f), s * 0.07f, SKColors.White);
    }
}

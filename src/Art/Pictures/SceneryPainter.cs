/*
 * Paints a whole landscape onto a canvas from a size, a theme and a seed. Paint is the entry
 * point: it seeds a random generator, then lays down sky, lights, hills, props, floor and vignette
 * from back to front, so the order of its calls decides what hides what. The theme supplies the
 * colours and, through its Props number and Night flag, selects which helpers run. Positions are
 * fractions of width and height, while strokes and prop sizes scale by w / 720, so one scene can
 * be drawn on canvases of different sizes.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>Layered landscapes: sky, far glow, three hill bands with parallax tones, props and a floor.</summary>
internal static class SceneryPainter
{
    /// <summary>
    /// Hills needs at least three colours, far to near, because Paint reads indexes 0 to 2. Props
    /// does more than pick the prop: 3 also turns the farthest band into peaks, and 4 adds gusts.
    /// Night swaps clouds for stars.
    /// </summary>
    internal sealed record Theme(SKColor SkyTop, SKColor SkyBottom, SKColor Sun, SKColor[] Hills, SKColor Floor, int Props, bool Night);

    /// <summary>
    /// Callers pick themes by position, so reordering the entries changes their scenery. Chapters
    /// use (id + 5) % 6, which reaches entries 0 to 5 (id 1 gives 0, id 6 gives 5); events use 5
    /// for even ids and 6 for odd ones.
    /// </summary>
    public static readonly Theme[] Themes =
    [
        // meadow, shore, canyon, volcano, high winds, crystal night, festival night
        new(Colors.Hex(0x5FB8FF), Colors.Hex(0xCFF1FF), Colors.Hex(0xFFF4C0), [Colors.Hex(0xA6DDB7), Colors.Hex(0x77C97E), Colors.Hex(0x4FAE5A)], Colors.Hex(0x3F8F47), 0, false),
        new(Colors.Hex(0x3A9BEA), Colors.Hex(0xBDEBFF), Colors.Hex(0xFFFFFF), [Colors.Hex(0x8FD0F0), Colors.Hex(0x4DB0E0), Colors.Hex(0xF2DFA6)], Colors.Hex(0xE0C585), 1, false),
        new(Colors.Hex(0xF6A65A), Colors.Hex(0xFFE3AE), Colors.Hex(0xFFF7D8), [Colors.Hex(0xE8B07A), Colors.Hex(0xD08B4C), Colors.Hex(0xB5703A)], Colors.Hex(0x8E5428), 2, false),
        new(Colors.Hex(0x3A1530), Colors.Hex(0xC2473A), Colors.Hex(0xFFB050), [Colors.Hex(0x6A2A3A), Colors.Hex(0x4A1E2C), Colors.Hex(0x2E1420)], Colors.Hex(0x24101A), 3, false),
        new(Colors.Hex(0x7FD6E8), Colors.Hex(0xF0FFF4), Colors.Hex(0xFFFFFF), [Colors.Hex(0xC8F0DA), Colors.Hex(0x95DDB0), Colors.Hex(0x63C488)], Colors.Hex(0x4AA66C), 4, false),
        new(Colors.Hex(0x140F3A), Colors.Hex(0x4B3A8C), Colors.Hex(0xE6E8FF), [Colors.Hex(0x3E3580), Colors.Hex(0x2C2566), Colors.Hex(0x1E1A4A)], Colors.Hex(0x15123A), 5, true),
        new(Colors.Hex(0x24104A), Colors.Hex(0xB04A8A), Colors.Hex(0xFFE0F0), [Colors.Hex(0x6E3A8E), Colors.Hex(0x4E2A72), Colors.Hex(0x351E56)], Colors.Hex(0x26163E), 6, true),
    ];

    public static void Paint(SKCanvas c, float w, float h, Theme t, uint seed)
    {
        // Adding, removing or reordering random draws changes the picture that a given seed
        // produces.
        var rng = new Rng(seed);
        using (var sky = Ink.Fill(t.SkyTop))
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.7f), [t.SkyTop, t.SkyBottom], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, sky);
        }
        // Stars go down before the sun, so its glow washes over them; clouds come after it and can
        // cover the disc.
        if (t.Night) Stars(c, w, h * 0.55f, rng);
        var sun = new SKPoint(w * rng.Range(0.2f, 0.8f), h * rng.Range(0.12f, 0.22f));
        Ink.Glow(c, sun, w * 0.42f, t.Sun, 0.55f);
        using (var disc = Ink.Fill(Colors.Fade(t.Sun, 0.95f))) c.DrawCircle(sun, w * 0.07f, disc);
        if (!t.Night) Clouds(c, w, h, rng);
        if (t.Props == 4) Gusts(c, w, h, rng);
        // Nearer bands sit lower and roll less. At a height of 1280 the baselines are 640, 768 and
        // 896, and the amplitudes 89.6, about 74 and about 59.
        float[] bands = [0.5f, 0.6f, 0.7f];
        for (int i = 0; i < 3; i++)
        {
            Hills(c, w, h, h * bands[i], h * (0.07f - i * 0.012f), t.Hills[i], rng, t.Props == 3 && i == 0);
            // These smaller props stand on the middle band and must be drawn before the nearest
            // one, whose crests can then hide their feet and give depth.
            if (i == 1) Props(c, w, h, h * bands[i] + h * 0.04f, t, rng, 0.7f);
        }
        Props(c, w, h, h * 0.76f, t, rng, 1f);
        using var floor = Ink.Fill(t.Floor);
        floor.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.78f), new SKPoint(0, h),
            [t.Floor, Colors.Darker(t.Floor, 0.45f)], SKShaderTileMode.Clamp);
        using var ground = new SKPath();
        ground.MoveTo(0, h * 0.8f);
        ground.CubicTo(w * 0.3f, h * 0.77f, w * 0.7f, h * 0.83f, w, h * 0.79f);
        ground.LineTo(w, h);
        ground.LineTo(0, h);
        ground.Close();
        c.DrawPath(ground, floor);
        // The radius is 0.75 of the longer side and the first 55% of it stays clear. At 720 x 1280
        // that is 960 and 528 pixels; the bottom corners, about 791 pixels from the centre, get
        // roughly 21% black.
        using var vignette = Ink.Fill(SKColors.Black);
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.45f), Math.Max(w, h) * 0.75f,
            [Colors.Fade(SKColors.Black, 0), Colors.Fade(SKColors.Black, 0.35f)], [0.55f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, vignette);
    }

    /// <summary>
    /// The caller passes 55% of the picture height as h, so the dots stay in that part, and the
    /// sparkles, held to 0.8 of it, in the top 44%.
    /// </summary>
    private static void Stars(SKCanvas c, float w, float h, Rng rng)
    {
        using var dot = Ink.Fill(SKColors.White);
        for (int i = 0; i < 70; i++)
        {
            dot.Color = Colors.Fade(SKColors.White, rng.Range(0.3f, 0.95f));
            c.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(0.8f, 2.2f) * w / 720f, dot);
        }
        for (int i = 0; i < 5; i++)
            Ink.Sparkle(c, new SKPoint(rng.Range(0, w), rng.Range(0, h * 0.8f)), rng.Range(6, 12) * w / 720f, SKColors.White);
    }

    private static void Clouds(SKCanvas c, float w, float h, Rng rng)
    {
        using var cloud = Ink.Fill(Colors.Fade(SKColors.White, 0.85f));
        for (int i = 0; i < 4; i++)
        {
            float cx = rng.Range(-0.1f, 1.1f) * w, cy = rng.Range(0.06f, 0.36f) * h, r = rng.Range(0.05f, 0.09f) * w;
            // The puffs and the flat base share one path so that the translucent fill is laid
            // once; drawn separately, their overlaps would show as brighter patches.
            using var p = new SKPath();
            for (int k = 0; k < 5; k++) p.AddCircle(cx + (k - 2) * r * 0.8f, cy - (k % 2) * r * 0.45f - (k == 2 ? r * 0.4f : 0), r * (k == 2 ? 1.2f : 0.9f));
            p.AddRoundRect(new SKRect(cx - r * 2.2f, cy - r * 0.2f, cx + r * 2.2f, cy + r * 0.7f), r * 0.45f, r * 0.45f);
            c.DrawPath(p, cloud);
        }
    }

    private static void Gusts(SKCanvas c, float w, float h, Rng rng)
    {
        using var gust = Ink.Fill(Colors.Fade(SKColors.White, 0.55f));
        for (int i = 0; i < 4; i++)
        {
            using var g = Shapes.Swirl(rng.Range(0.1f, 0.9f) * w, rng.Range(0.12f, 0.42f) * h, w * rng.Range(0.05f, 0.08f));
            c.DrawPath(g, gust);
        }
        using var streak = Ink.Stroke(Colors.Fade(SKColors.White, 0.45f), 5 * w / 720f);
        for (int i = 0; i < 5; i++)
        {
            // A streak spans 0.32 of the width from a start between -0.1 and 0.7, so it may run
            // off either side.
            float y = rng.Range(0.1f, 0.45f) * h, x = rng.Range(-0.1f, 0.7f) * w;
            using var p = new SKPath();
            p.MoveTo(x, y);
            p.QuadTo(x + w * 0.15f, y - h * 0.02f, x + w * 0.32f, y);
            c.DrawPath(p, streak);
        }
    }

    private static void Hills(SKCanvas c, float w, float h, float baseY, float amp, SKColor color, Rng rng, bool peaks)
    {
        using var p = new SKPath();
        p.MoveTo(0, h);
        p.LineTo(0, baseY);
        int n = peaks ? 4 : 3;
        // The ridge is shifted left by up to half a segment, so the loop draws n + 1 segments to
        // still reach the right edge. With w = 720, n = 3 and a phase of 100, they run from -100
        // to 860.
        float seg = w / n, phase = rng.Range(0, seg * 0.5f);
        for (int i = 0; i <= n; i++)
        {
            float x0 = i * seg - phase, x1 = x0 + seg;
            float top = baseY - amp * rng.Range(0.6f, 1.5f) * (peaks ? 2.4f : 1f);
            // Peaks get straight slopes, 2.4 times the height and a short slanted summit. Rounded
            // hills reach only three quarters of the way to top, because top is the height of the
            // curve's control points.
            if (peaks)
            {
                p.LineTo(x0 + seg * 0.45f, top);
                p.LineTo(x0 + seg * 0.55f, top + amp * 0.2f);
                p.LineTo(x1, baseY);
            }
            else
            {
                p.CubicTo(x0 + seg * 0.25f, top, x0 + seg * 0.75f, top, x1, baseY);
            }
        }
        p.LineTo(w, h);
        p.Close();
        Ink.Gradient(c, p, Colors.Lighter(color, 0.12f), Colors.Darker(color, 0.12f));
        using var rim = Ink.Stroke(Colors.Fade(SKColors.White, 0.18f), 3 * w / 720f);
        c.DrawPath(p, rim);
    }

    private static void Props(SKCanvas c, float w, float h, float y, Theme t, Rng rng, float scale)
    {
        int count = 3 + rng.Int(3);
        for (int i = 0; i < count; i++)
        {
            // One prop falls in each equal slot, 10% to 90% across it, so they spread out without
            // lining up. With w = 720 and count = 4, prop 1 lands between 198 and 342.
            float x = (i + rng.Range(0.1f, 0.9f)) * w / count;
            float s = w / 720f * scale * rng.Range(0.8f, 1.25f);
            float py = y + rng.Range(-0.01f, 0.02f) * h;
            switch (t.Props)
            {
                case 0: case 4: Tree(c, x, py, s, t.Props == 4 ? Palette.Wind : Palette.Wind.Shifted(-12)); break;
                case 1: Palm(c, x, py, s); break;
                case 2: Rock(c, x, py, s, Palette.Ground.Shifted(-10, 0.8f, 0.85f)); break;
                case 3: Rock(c, x, py, s, Palette.Fire.Shifted(0, 0.5f, 0.45f)); Ember(c, x, py - 60 * s, s); break;
                default: Crystal(c, x, py, s, t.Props == 5 ? Palette.Water.Shifted(40) : Palette.Rose); break;
            }
        }
    }

    private static void Tree(SKCanvas c, float x, float y, float s, Palette leaf)
    {
        using var trunk = Shapes.RoundRect(new SKRect(x - 9 * s, y - 60 * s, x + 9 * s, y), 6 * s);
        Ink.Glossy(c, trunk, Colors.Hex(0x9A6A40), Colors.Hex(0x6A4428), Colors.Hex(0x3E2614), 3 * s, 0, 0.2f);
        using var crown = new SKPath();
        crown.AddCircle(x, y - 95 * s, 42 * s);
        crown.AddCircle(x - 30 * s, y - 70 * s, 30 * s);
        crown.AddCircle(x + 30 * s, y - 72 * s, 32 * s);
        // Merging the three circles makes the outline run round the whole crown instead of through
        // it. Simplify returns null when it fails; the fallback is a copy, so crown and solid are
        // disposed separately.
        using var solid = crown.Simplify() ?? new SKPath(crown);
        Ink.Glossy(c, solid, leaf.Light, leaf.Dark, leaf.Outline, 3.5f * s, 0.5f, 0.35f);
    }

    private static void Palm(SKCanvas c, float x, float y, float s)
    {
        using var trunk = Ink.Stroke(Colors.Hex(0xA0703C), 12 * s);
        using var bend = new SKPath();
        bend.MoveTo(x, y);
        bend.QuadTo(x + 10 * s, y - 60 * s, x + 26 * s, y - 110 * s);
        c.DrawPath(bend, trunk);
        var leaf = Palette.Wind;
        for (int i = 0; i < 5; i++)
        {
            // Every leaf is drawn along the x axis from the trunk's tip, then turned to -160,
            // -105, -50, 5 or 60 degrees. Without the save and restore, the moves and turns would
            // add up from leaf to leaf.
            c.Save();
            c.Translate(x + 26 * s, y - 110 * s);
            c.RotateDegrees(-160 + i * 55);
            using var l = new SKPath();
            l.MoveTo(0, 0);
            l.QuadTo(30 * s, -18 * s, 64 * s, 6 * s);
            l.QuadTo(30 * s, 2 * s, 0, 0);
            Ink.Glossy(c, l, leaf.Light, leaf.Base, leaf.Outline, 2.5f * s, 0, 0);
            c.Restore();
        }
    }

    private static void Rock(SKCanvas c, float x, float y, float s, Palette p)
    {
        using var rock = Shapes.Stone(x, y - 30 * s, 38 * s);
        Ink.Glossy(c, rock, p.Light, p.Dark, p.Outline, 3 * s, 0.4f, 0.3f);
    }

    private static void Ember(SKCanvas c, float x, float y, float s) =>
        Ink.Glow(c, new SKPoint(x, y), 16 * s, Palette.Fire.Light, 0.8f);

    private static void Crystal(SKCanvas c, float x, float y, float s, Palette p)
    {
        Ink.Glow(c, new SKPoint(x, y - 40 * s), 70 * s, p.Light, 0.35f);
        // The side shards lean outwards, since their tips are 30 units from the middle but their
        // feet centre on 22. At s = 1 the right one stands on x + 8 to x + 36 with its tip at x +
        // 30.
        for (int i = -1; i <= 1; i++)
        {
            float hgt = (i == 0 ? 90 : 55) * s;
            using var shard = new SKPath();
            shard.MoveTo(x + i * 22 * s - 14 * s, y);
            shard.LineTo(x + i * 30 * s, y - hgt);
            shard.LineTo(x + i * 22 * s + 14 * s, y);
            shard.Close();
            Ink.Glossy(c, shard, p.Accent, p.Dark, p.Outline, 2.5f * s, 0, 0.5f);
        }
    }
}

/*
 * Registers the stage-map pictures by name, each with its pixel size and a delegate that paints
 * it. Road cells go through Cell, which reads the Roads table by kind and lays down grass, tufts,
 * then either a road with its plaza or flowers; Near reads the same table to keep tufts off the
 * roads. Marker paints all three stage markers, adding parts as its boss number rises. The table
 * is the only shared data, and random placement is seeded from the kind, so a cell's layout
 * depends on nothing else.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// Stage-map cells (192 px, they tile edge to edge) and markers. A cell draws the roads that leave its
/// stage, pointing up before the map turns it clockwise by the stage's direction: "Map/10" no road (an
/// empty cell or a stage that opens nothing), "Map/11" one road up, "Map/12" the chapter's first stage
/// (a start flag and one road up), "Map/13" a fork up and right, "Map/14" a fork up and down.
/// Markers: "Map/normal" (96 px), "Map/Boss_1" (112 px), "Map/Boss_2" (128 px). "Map/Plaza" (192 px, clear
/// round it) is the plaza alone, laid under a stage that opens nothing so it does not stand on bare grass.
/// </summary>
public sealed class MapArt : FixedArt
{
    public const int CellSize = 192;
    /// <summary>
    /// A row's index is the cell kind and, with 10 added, the number in its name: row 3 becomes
    /// "Map/13". Rows 1 and 2 hold the same roads and differ only by the stone ring Cell adds for
    /// kind 2, so reordering rows breaks that test as well as the names.
    /// </summary>
    private static readonly (bool Up, bool Right, bool Down)[] Roads =
        [(false, false, false), (true, false, false), (true, false, false), (true, true, false), (true, false, true)];

    public MapArt()
    {
        for (int i = 0; i < Roads.Length; i++)
        {
            // A for loop has one variable for all its passes, so a delegate capturing i and run
            // after the loop would see 5, past the end of Roads. The copy gives each delegate its
            // own number.
            int n = i;
            Add($"Map/{10 + i}", CellSize, CellSize, c => Cell(c, n));
        }
        Add("Map/Plaza", CellSize, CellSize, Plaza);
        // The size is given twice, once for the picture and once for Marker, which scales its
        // drawing by it; the two must agree.
        Add("Map/normal", 96, 96, c => Marker(c, 96, Palette.Water, boss: 0));
        Add("Map/Boss_1", 112, 112, c => Marker(c, 112, Palette.Fire, boss: 1));
        Add("Map/Boss_2", 128, 128, c => Marker(c, 128, Palette.Violet.Shifted(-40), boss: 2));
    }

    private static void Cell(SKCanvas c, int kind)
    {
        float s = CellSize, m = s / 2;
        var grassTop = Colors.Hex(0x8DDB6A);
        var grassBottom = Colors.Hex(0x6CC257);
        using (var ground = Ink.Fill(grassTop))
        {
            ground.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s), [grassTop, grassBottom], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, s, s, ground);
        }
        // One generator feeds the tufts and then the pebbles or flowers, so changing the number of
        // draws in an earlier loop moves everything placed later.
        var rng = new Rng(0xA11CE + (uint)kind * 977);
        using (var tuft = Ink.Stroke(Colors.Hex(0x4E9E3E, 200), 3))
        {
            for (int i = 0; i < 10; i++)
            {
                // Blades reach at most 11 px from the root, so a margin of 16 keeps them from
                // being cut at the cell's edge. Both numbers are drawn before the test, so a
                // skipped tuft uses up as many as a drawn one.
                float x = rng.Range(16, s - 16), y = rng.Range(16, s - 16);
                if (Near(kind, x, y, m, 44)) continue;
                c.DrawLine(x, y, x - 4, y - 9, tuft);
                c.DrawLine(x, y, x + 1, y - 11, tuft);
                c.DrawLine(x, y, x + 5, y - 8, tuft);
            }
        }
        var (up, right, down) = Roads[kind];
        if (kind > 0)
        {
            using var road = new SKPath();
            float w = s * 0.28f;
            road.AddCircle(m, m, s * 0.3f);
            // Each road starts at the centre, under the plaza, and runs 2 px past the cell, so its
            // closing side falls outside the picture and the road looks open towards the next
            // cell.
            if (up) road.AddRect(new SKRect(m - w / 2, -2, m + w / 2, m));
            if (right) road.AddRect(new SKRect(m, m - w / 2, s + 2, m + w / 2));
            if (down) road.AddRect(new SKRect(m - w / 2, m, m + w / 2, s + 2));
            // Simplify merges the circle and rectangles into one outline and returns null if it
            // fails. The fallback is a copy, not road itself, so each using disposes its own path.
            using var solid = road.Simplify() ?? new SKPath(road);
            // The edge goes down before the fill, which covers the inner half of the 8 px stroke
            // and leaves 4 px showing outside the road.
            using (var edge = Ink.Stroke(Colors.Hex(0x8A6A3A, 150), 8))
                c.DrawPath(solid, edge);
            Ink.Gradient(c, solid, Colors.Hex(0xF3DDA4), Colors.Hex(0xDDBB78));
            c.Save();
            c.ClipPath(solid, antialias: true);
            using var pebble = Ink.Fill(Colors.Hex(0xBD9A5E, 170));
            for (int i = 0; i < 14; i++)
            {
                float x = rng.Range(4, s - 4), y = rng.Range(4, s - 4);
                c.DrawOval(new SKRect(x - 3, y - 2, x + 3, y + 2), pebble);
            }
            // The clip has to end here: the start stones are centred on the plaza's edge and would
            // lose their outer halves under it.
            c.Restore();
            // The plaza round the stage meets the neighbour's road halfway; the first stage gets a stone ring.
            using (var rim = Ink.Stroke(Colors.Hex(0xBD9A5E, 200), 3))
                c.DrawCircle(m, m, s * 0.24f, rim);
            if (kind == 2) StartRing(c, m, s * 0.3f);
        }
        else
        {
            using var flower = Ink.Fill(Colors.Hex(0xFFF4F8));
            using var heart = Ink.Fill(Colors.Hex(0xFFD34D));
            for (int i = 0; i < 5; i++)
            {
                // A flower reaches 8.1 px from its centre (4.5 plus 3.6), well within the 30 px
                // margin.
                float x = rng.Range(30, s - 30), y = rng.Range(30, s - 30);
                for (int p = 0; p < 5; p++)
                {
                    float a = p * MathF.PI * 2 / 5;
                    c.DrawCircle(x + MathF.Cos(a) * 4.5f, y + MathF.Sin(a) * 4.5f, 3.6f, flower);
                }
                c.DrawCircle(x, y, 2.6f, heart);
            }
        }
    }

    /// <summary>
    /// Repeats the radii and colours of the plaza in Cell but paints no grass and no roads. A
    /// change to one has to be made in the other for them to match.
    /// </summary>
    private static void Plaza(SKCanvas c)
    {
        float s = CellSize, m = s / 2;
        using var plaza = new SKPath();
        plaza.AddCircle(m, m, s * 0.3f);
        using (var edge = Ink.Stroke(Colors.Hex(0x8A6A3A, 150), 8))
            c.DrawPath(plaza, edge);
        Ink.Gradient(c, plaza, Colors.Hex(0xF3DDA4), Colors.Hex(0xDDBB78));
        using var rim = Ink.Stroke(Colors.Hex(0xBD9A5E, 200), 3);
        c.DrawCircle(m, m, s * 0.24f, rim);
    }

    /// <summary>
    /// Tells whether a tuft's root lies within w of the centre or of a road leaving it. For kind 3
    /// with m = 96 and w = 44, the point (150, 100) is 4 px off the right-hand road's middle line
    /// and counts as near, while (20, 96) does not, as no road goes left. The road is only about 27
    /// px wide to each side, so the rest is clearance.
    /// </summary>
    private static bool Near(int kind, float x, float y, float m, float w)
    {
        if (kind == 0) return false;
        var (up, right, down) = Roads[kind];
        if (MathF.Abs(x - m) < w && MathF.Abs(y - m) < w) return true;
        if (right && MathF.Abs(y - m) < w && x > m) return true;
        return MathF.Abs(x - m) < w && ((down && y > m) || (up && y < m));
    }

    private static void StartRing(SKCanvas c, float m, float r)
    {
        var stone = Palette.Neutral.Shifted(0, 0.4f, 1.05f);
        // Twelve stones stand 30 degrees apart. With the radius of 57.6 px that Cell passes, each
        // stone is about 5.8 px in radius and the centres lie nearly 30 px apart, so gaps remain
        // between them.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            using var p = Shapes.Circle(m + MathF.Cos(a) * r, m + MathF.Sin(a) * r, r * 0.1f);
            Ink.Glossy(c, p, stone.Light, stone.Dark, stone.Outline, 1.5f, 0.3f, 0.4f);
        }
    }

    private static void Marker(SKCanvas c, float s, Palette p, int boss)
    {
        // The disc sits a little above the middle because its foot shadow, from 0.8 to 0.92 of s,
        // needs room below.
        float cx = s / 2, cy = s * 0.47f, r = s * 0.34f;
        using (var foot = Ink.Fill(Colors.Fade(Colors.Hex(0x10081E), 0.35f)))
        {
            foot.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawOval(new SKRect(cx - r * 0.9f, s * 0.8f, cx + r * 0.9f, s * 0.92f), foot);
        }
        if (boss > 0)
        {
            // Horns read as danger before any colour does.
            var horn = Palette.Neutral.Shifted(0, 0.3f, 1.1f);
            // The side factor mirrors one horn about cx. Both root points lie inside the disc, so
            // the disc painted afterwards hides where the horns begin.
            foreach (float side in new[] { -1f, 1f })
            {
                using var h = new SKPath();
                h.MoveTo(cx + side * r * 0.35f, cy - r * 0.55f);
                h.QuadTo(cx + side * r * 0.9f, cy - r * 1.0f, cx + side * r * 1.05f, cy - r * 1.35f);
                h.QuadTo(cx + side * r * 1.2f, cy - r * 0.55f, cx + side * r * 0.8f, cy - r * 0.2f);
                h.Close();
                Ink.Glossy(c, h, horn.Light, horn.Dark, horn.Outline, s * 0.025f, 0.4f, 0.3f);
            }
        }
        using var disc = Shapes.Circle(cx, cy, r);
        Ink.Shadow(c, disc, s * 0.03f, s * 0.03f, 0.5f);
        Ink.Radial(c, disc, p.Light, p.Dark, new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.4f);
        Ink.Highlight(c, disc, 0.45f, 0.45f);
        using (var rim = Ink.Stroke(Palette.Gold.Base, s * 0.05f)) c.DrawCircle(cx, cy, r, rim);
        using (var rim = Ink.Stroke(Palette.Gold.Outline, s * 0.015f))
        {
            // The gold rim is 0.05 s wide and centred on r, so these thin lines trace its two
            // edges: at s = 96 they run at about 35.0 and 30.2 px around a radius of 32.6.
            c.DrawCircle(cx, cy, r + s * 0.025f, rim);
            c.DrawCircle(cx, cy, r - s * 0.025f, rim);
        }
        if (boss == 0)
        {
            using var star = Shapes.Star(cx, cy, r * 0.55f);
            Ink.Glossy(c, star, Palette.Gold.Accent, Palette.Gold.Base, Palette.Gold.Outline, s * 0.02f, 0.3f, 0.4f);
            return;
        }
        // A fierce face: slanted eyes and a fanged mouth.
        using var eye = Ink.Fill(Palette.Gold.Accent);
        foreach (float side in new[] { -1f, 1f })
        {
            using var e = new SKPath();
            // The inner corner lies lower than the outer one, 0.05 r against 0.32 r above the
            // centre, and that slope gives the scowl.
            e.MoveTo(cx + side * r * 0.12f, cy - r * 0.05f);
            e.LineTo(cx + side * r * 0.6f, cy - r * 0.32f);
            e.LineTo(cx + side * r * 0.5f, cy + r * 0.08f);
            e.Close();
            c.DrawPath(e, eye);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(cx - r * 0.45f, cy + r * 0.28f);
        mouth.LineTo(cx - r * 0.25f, cy + r * 0.5f);
        mouth.LineTo(cx - r * 0.08f, cy + r * 0.32f);
        mouth.LineTo(cx + r * 0.08f, cy + r * 0.5f);
        mouth.LineTo(cx + r * 0.25f, cy + r * 0.32f);
        mouth.LineTo(cx + r * 0.45f, cy + r * 0.5f);
        // The mouth path is left open, so the stroke draws just the zigzag with no line joining
        // its ends.
        using var mp = Ink.Stroke(Palette.Gold.Accent, s * 0.035f);
        c.DrawPath(mouth, mp);
        if (boss == 2)
        {
            // The crown's base comes out 0.15 h below the disc's highest point (0.5 h less 0.35
            // h), so it rests on the head instead of floating. It is painted last to lie over the
            // rim.
            float w = r * 0.75f, h = r * 0.55f, top = cy - r - h * 0.35f;
            using var crown = new SKPath();
            crown.MoveTo(cx - w, top + h * 0.5f);
            crown.LineTo(cx - w * 1.1f, top - h * 0.5f);
            crown.LineTo(cx - w * 0.45f, top);
            crown.LineTo(cx, top - h * 0.9f);
            crown.LineTo(cx + w * 0.45f, top);
            crown.LineTo(cx + w * 1.1f, top - h * 0.5f);
            crown.LineTo(cx + w, top + h * 0.5f);
            crown.Close();
            Ink.Glossy(c, crown, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, s * 0.02f, 0.4f, 0.5f);
        }
    }
}

/*
 * Builds the vector outlines that the painters fill and stroke. Most organic shapes are written as
 * fixed points around the origin and then go through Place, while Star, Polygon, Circle and the
 * rectangle-based ones compute final coordinates directly. Glyph chooses the emblem for an element
 * code. Each call returns a new path that belongs to the caller, and y grows downwards, so
 * negative values are up.
 */
using SkiaSharp;

namespace Art.Core;

/// <summary>Reusable outlines, built in unit space (about -1..1) and placed by centre and radius.</summary>
public static class Shapes
{
    public static SKPath Place(SKPath unit, float cx, float cy, float r)
    {
        // Scales first and moves second; the other order would scale the centre too. With r 50 and
        // centre (100, 100) the drop's tip at (0, -1.08) lands on (100, 46). The path passed in is
        // changed and returned, not copied.
        unit.Transform(SKMatrix.CreateScale(r, r).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return unit;
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(rect, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(SKRect rect)
    {
        var p = new SKPath();
        p.AddOval(rect);
        return p;
    }

    public static SKPath Drop(float cx, float cy, float r)
    {
        var p = new SKPath();
        // The tip reaches 1.08 and the sides only 0.8, so the drop is narrower than r but slightly
        // taller.
        p.MoveTo(0, -1.08f);
        p.CubicTo(0.22f, -0.62f, 0.8f, -0.16f, 0.8f, 0.32f);
        p.CubicTo(0.8f, 0.76f, 0.44f, 1.02f, 0, 1.02f);
        p.CubicTo(-0.44f, 1.02f, -0.8f, 0.76f, -0.8f, 0.32f);
        p.CubicTo(-0.8f, -0.16f, -0.22f, -0.62f, 0, -1.08f);
        p.Close();
        return Place(p, cx, cy, r);
    }

    public static SKPath Flame(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(0.08f, -1.1f);
        p.CubicTo(0.4f, -0.62f, 0.9f, -0.34f, 0.84f, 0.34f);
        p.CubicTo(0.8f, 0.8f, 0.42f, 1.02f, 0, 1.02f);
        p.CubicTo(-0.46f, 1.02f, -0.84f, 0.76f, -0.84f, 0.3f);
        // From here the left side rises to a second, lower tongue at (-0.5, -0.62), dips to
        // (-0.16, -0.12) and climbs back to the main tip.
        p.CubicTo(-0.84f, -0.08f, -0.6f, -0.34f, -0.5f, -0.62f);
        p.CubicTo(-0.38f, -0.34f, -0.3f, -0.2f, -0.16f, -0.12f);
        p.CubicTo(-0.24f, -0.5f, -0.1f, -0.84f, 0.08f, -1.1f);
        p.Close();
        return Place(p, cx, cy, r);
    }

    /// <summary>A faceted rock; the facet lines are drawn by <see cref="StoneFacets"/>.</summary>
    public static SKPath Stone(float cx, float cy, float r)
    {
        var p = new SKPath();
        var pts = StoneCorners;
        p.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i]);
        p.Close();
        return Place(p, cx, cy, r);
    }

    /// <summary>
    /// Shared by Stone and StoneFacets, clockwise from the upper left. StoneFacets refers to these
    /// corners by index, so changing their order or number means changing its tables too.
    /// </summary>
    private static readonly SKPoint[] StoneCorners =
    [
        new(-0.5f, -0.92f), new(0.44f, -0.96f), new(0.94f, -0.22f), new(0.8f, 0.64f),
        new(0.08f, 1f), new(-0.72f, 0.78f), new(-0.98f, -0.04f),
    ];

    public static SKPath StoneFacets(float cx, float cy, float r)
    {
        // The inner face. Pass the same centre and radius as for Stone, or the facet lines will
        // miss its corners.
        var inner = new SKPoint[] { new(-0.3f, -0.5f), new(0.3f, -0.52f), new(0.48f, 0.08f), new(0.02f, 0.44f), new(-0.46f, 0.1f) };
        var p = new SKPath();
        p.MoveTo(inner[0]);
        for (int i = 1; i < inner.Length; i++) p.LineTo(inner[i]);
        p.Close();
        int[] link = [0, 1, 2, 3, 4, 5, 6];
        // Seven outer corners meet five inner ones, so some are shared: corners 2 and 3 both run
        // to inner point 2, and corners 5 and 6 to inner point 4. These are open segments, which
        // show only when the path is stroked.
        int[] to = [0, 1, 2, 2, 3, 4, 4];
        for (int i = 0; i < link.Length; i++)
        {
            p.MoveTo(StoneCorners[link[i]]);
            p.LineTo(inner[to[i] % inner.Length]);
        }
        return Place(p, cx, cy, r);
    }

    /// <summary>A curling gust: a spiral with a tail, turned into a filled outline.</summary>
    public static SKPath Swirl(float cx, float cy, float r)
    {
        using var line = new SKPath();
        const int steps = 64;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The angle runs from 27 to 450 degrees, a little over one turn, while the radius
            // shrinks from 0.86 to 0.2. The negated sine makes the curl turn counter-clockwise on
            // screen and end just above the middle.
            float angle = MathF.PI * (0.15f + 2.35f * t);
            float rad = 0.86f - 0.66f * t;
            var pt = new SKPoint(MathF.Cos(angle) * rad + 0.06f, -MathF.Sin(angle) * rad * 0.94f);
            if (i == 0)
            {
                line.MoveTo(-0.96f, 0.52f);
                // The tail sweeps in from the lower left to the first spiral point, about (0.83,
                // -0.37), so the line is one continuous stroke.
                line.QuadTo(0.4f, 0.82f, pt.X, pt.Y);
            }
            else
            {
                line.LineTo(pt);
            }
        }
        using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 0.3f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        var fill = new SKPath();
        // The resolution scale of 8 asks for finer curves, because the outline is made in unit
        // space and enlarged afterwards.
        stroke.GetFillPath(line, fill, 8f);
        // The tail overlaps the lower turn of the spiral; simplifying merges them so that an
        // outline shows no inner edges. If it yields null the raw outline is used, and it is
        // disposed only when it is not the path returned.
        var simple = fill.Simplify() ?? fill;
        if (!ReferenceEquals(simple, fill)) fill.Dispose();
        return Place(simple, cx, cy, r);
    }

    /// <summary>
    /// Uses the same element codes as Palette.For, so a new element needs an entry in both. Other
    /// codes get a plain circle.
    /// </summary>
    public static SKPath Glyph(int element, float cx, float cy, float r) => element switch
    {
        101 => Drop(cx, cy, r),
        102 => Flame(cx, cy, r),
        103 => Stone(cx, cy, r),
        104 => Swirl(cx, cy, r),
        _ => Circle(cx, cy, r * 0.8f),
    };

    public static SKPath Star(float cx, float cy, float outer, float innerRatio = 0.48f, int points = 5, float rotation = -90f)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Even steps lie on the outer radius and odd ones on the inner. With five points and
            // outer 10, the path starts straight up at 10 and goes on to 4.8, turned by 36
            // degrees.
            float rad = (i % 2 == 0 ? outer : outer * innerRatio);
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(0, 0.95f);
        p.CubicTo(-0.35f, 0.62f, -1f, 0.2f, -1f, -0.3f);
        p.CubicTo(-1f, -0.78f, -0.5f, -0.98f, -0.22f, -0.86f);
        // The lobes meet in the notch at (0, -0.56); the three curves after this one mirror the
        // first three.
        p.CubicTo(-0.08f, -0.8f, 0, -0.66f, 0, -0.56f);
        p.CubicTo(0, -0.66f, 0.08f, -0.8f, 0.22f, -0.86f);
        p.CubicTo(0.5f, -0.98f, 1f, -0.78f, 1f, -0.3f);
        p.CubicTo(1f, 0.2f, 0.35f, 0.62f, 0, 0.95f);
        p.Close();
        return Place(p, cx, cy, r);
    }

    /// <summary>Regular polygon, pointy top by default.</summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotation = -90f)
    {
        var p = new SKPath();
        for (int i = 0; i < sides; i++)
        {
            // Six sides put a corner every 60 degrees, the first one straight up.
            float a = (rotation + i * 360f / sides) * MathF.PI / 180f;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>An arrow pointing up, centred; flip the canvas for down.</summary>
    public static SKPath ArrowUp(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(0, -1f);
        p.LineTo(0.9f, 0f);
        p.LineTo(0.38f, 0f);
        p.LineTo(0.38f, 0.95f);
        p.LineTo(-0.38f, 0.95f);
        p.LineTo(-0.38f, 0f);
        p.LineTo(-0.9f, 0f);
        p.Close();
        return Place(p, cx, cy, r);
    }
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The shape of a 360-degree radial fill: a wedge from the centre that starts at the top and sweeps
/// clockwise (or counter-clockwise) over the fill amount. Angles are measured in the image's own unit
/// square, so an eighth always reaches a corner whatever the image's proportions, as cooldown dials
/// and timers expect.
/// </summary>
public static class RadialFill
{
    /// <summary>The most points <see cref="Fan"/> writes: centre, top middle, four corners and the end.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes a triangle fan in unit coordinates (0..1, x right, y up): the centre first, then the wedge's
    /// edge in sweep order. Returns the number of points, 0 when nothing is filled.
    /// </summary>
    public static int Fan(float fill, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException("room for " + MaxPoints + " points needed", nameof(points));
        if (!(fill > 0f)) return 0;
        fill = MathF.Min(fill, 1f);
        float side = clockwise ? 1f : -1f;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = new Vector2(0.5f, 1f);
        // The corners lie at 45, 135, 225 and 315 degrees of the sweep.
        for (int corner = 0; corner < 4 && fill > (corner * 2 + 1) / 8f; corner++)
        {
            float x = corner is 0 or 1 ? 1f : 0f, y = corner is 0 or 3 ? 1f : 0f;
            points[n++] = new Vector2(clockwise ? x : 1f - x, y);
        }
        points[n++] = Edge(fill * MathF.Tau, side);
        return n;
    }

    /// <summary>Where the ray at <paramref name="angle"/> from the top leaves the unit square.</summary>
    private static Vector2 Edge(float angle, float side)
    {
        float dx = MathF.Sin(angle) * side, dy = MathF.Cos(angle);
        float reach = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx / reach * 0.5f, 0.5f + dy / reach * 0.5f);
    }
}

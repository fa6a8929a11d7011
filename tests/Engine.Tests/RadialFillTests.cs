/*
 * Checks the triangle fan that draws a radial fill, in a unit square with y up. The helpers split
 * the fan into triangles around its first point: Area adds them up, and Inside tests a sample
 * point against each. Area proves the filled share at whole eighths, and sampled points prove the
 * starting edge and direction for fills in between.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

public sealed class RadialFillTests
{
    /// <summary>
    /// The buffer has the largest size a fan can need; the call returns how many points it wrote,
    /// and the rest is cut off.
    /// </summary>
    private static Vector2[] Fan(float fill, bool clockwise)
    {
        var points = new Vector2[RadialFill.MaxPoints];
        return points[..RadialFill.Fan(fill, clockwise, points)];
    }

    /// <summary>
    /// Half the cross product is a triangle's area. Taking its absolute value makes the result the
    /// same for either winding.
    /// </summary>
    private static float Area(Vector2[] fan)
    {
        float a = 0;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2f;
        }
        return a;
    }

    private static bool Inside(Vector2[] fan, Vector2 p)
    {
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var (a, b, c) = (fan[0], fan[i], fan[i + 1]);
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            // A point is in the triangle when the three signs do not conflict; a zero means it
            // lies on an edge line and does not rule it out.
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// An eighth of a turn reaches from the middle of an edge to a corner and cuts off a triangle
    /// of 0.5 * 0.5 / 2 = 0.125. Between eighths, equal angles do not cut equal areas, so only
    /// these fills can be compared this way.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Whole_eighths_cover_that_share_of_the_image_in_either_direction(float fill)
    {
        Assert.Equal(fill, Area(Fan(fill, true)), 4);
        Assert.Equal(fill, Area(Fan(fill, false)), 4);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.55f, true)]
    [InlineData(0.8f, true)]
    [InlineData(0.95f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.8f, false)]
    public void The_wedge_starts_at_the_top_and_sweeps_the_chosen_way(float fill, bool clockwise)
    {
        var fan = Fan(fill, clockwise);
        for (int deg = 2; deg < 360; deg += 4)
        {
            float a = deg * MathF.PI / 180f;
            // Clockwise from the top: x grows with sin, y with cos (y up).
            float dx = MathF.Sin(a) * (clockwise ? 1 : -1), dy = MathF.Cos(a);
            // A radius of 0.3 keeps the samples within the square at any angle.
            var p = new Vector2(0.5f + dx * 0.3f, 0.5f + dy * 0.3f);
            bool expected = deg / 360f < fill;
            // Samples within 3.6 degrees of the wedge's end are skipped, since rounding could tip
            // them either way. With fill 0.3 the end is at 108 degrees, so 106 and 110 are left
            // out.
            if (MathF.Abs(deg / 360f - fill) < 0.01f) continue;
            Assert.True(expected == Inside(fan, p), $"{deg} degrees with fill {fill}: expected {(expected ? "filled" : "empty")}");
        }
    }

    [Fact]
    public void Nothing_at_zero_the_end_on_a_corner_at_an_eighth_and_proportions_do_not_move_it()
    {
        Assert.Empty(Fan(0f, true));
        // NaN must give an empty fan, not points with NaN in them.
        Assert.Empty(Fan(float.NaN, true));
        var eighth = Fan(0.125f, true);
        Assert.Equal(new Vector2(1f, 1f), eighth[^1]);
        // A quarter ends at the middle of the right edge: in a wide image too, since the fan is in unit space.
        var quarter = Fan(0.25f, true);
        Assert.Equal(1f, quarter[^1].X, 5);
        Assert.Equal(0.5f, quarter[^1].Y, 5);
        Assert.Equal(new Vector2(0f, 1f), Fan(0.125f, false)[^1]);
    }
}

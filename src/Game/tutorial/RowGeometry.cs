using System.Numerics;
using Engine.Scenes;

namespace Game.Tutorial;

/// <summary>
/// Where the finger and the bubble go, from the laid-out rectangles of the screen (world units, y up,
/// the 720 x 1280 canvas centred on the origin). The table's finger turn and bubble height are only
/// the preferred choice: the finger's tip always lands in the hole and the bubble never meets it.
/// </summary>
public static class RowGeometry
{
    public const float HalfWidth = 360f, HalfHeight = 640f;
    /// <summary>The finger picture points down; its tip is this far below its centre.</summary>
    public const float TipDepth = 60f;
    public static readonly Vector2 FingerSize = new(110, 130);
    /// <summary>How far the finger taps towards what it points at.</summary>
    public const float Tap = 18f;
    /// <summary>Room kept between the bubble and what it must not cover.</summary>
    public const float Margin = 12f;

    /// <summary>The direction a finger turn points in (1 down, 2 right, 3 up, 4 left).</summary>
    public static Vector2 Direction(int rot)
    {
        float a = (rot - 1) * 90f * MathF.PI / 180f;
        return new Vector2(MathF.Round(MathF.Sin(a)), MathF.Round(-MathF.Cos(a)));
    }

    /// <summary>A finger placed for a target: its turn, its centre at rest and how far it taps.</summary>
    public readonly record struct Finger(int Rot, Vector2 Centre, float Travel)
    {
        public Vector2 Tip => Centre + Direction(Rot) * TipDepth;
        /// <summary>The picture's rectangle over its whole tap.</summary>
        public RectF Bounds
        {
            get
            {
                var d = Direction(Rot);
                var size = d.X != 0 ? new Vector2(FingerSize.Y, FingerSize.X) : FingerSize;
                var a = new RectF(Centre.X - size.X / 2, Centre.Y - size.Y / 2, size.X, size.Y);
                var moved = Centre + d * Travel;
                return Union(a, new RectF(moved.X - size.X / 2, moved.Y - size.Y / 2, size.X, size.Y));
            }
        }
    }

    /// <summary>
    /// The finger for a target: it comes from outside the target's side opposite to where it points, the
    /// tip a little inside that side, and taps further in without leaving the target. The preferred turn
    /// is kept when the finger then stays on the screen; otherwise the first turn that does.
    /// </summary>
    public static Finger FingerFor(RectF aim, int preferred)
    {
        Finger? first = null;
        foreach (var rot in new[] { preferred, 1, 3, 4, 2 })
        {
            if (rot is < 1 or > 4) continue;
            var d = Direction(rot);
            float extent = MathF.Abs(d.X) * aim.Width / 2 + MathF.Abs(d.Y) * aim.Height / 2;
            float inset = MathF.Min(14f, extent * 0.4f);
            float travel = Math.Clamp(extent - inset - 2f, 0f, Tap);
            var tip = aim.Center - d * (extent - inset);
            var f = new Finger(rot, tip - d * TipDepth, travel);
            first ??= f;
            if (Inside(f.Bounds, 4f)) return f;
        }
        return first ?? new Finger(1, aim.Center - Direction(1) * TipDepth, 0);
    }

    /// <summary>
    /// The bubble's height: the preferred one when the bubble there meets nothing it must keep clear
    /// and stays on the screen, else the nearest that does; the first rectangle (the hole) is kept
    /// clear above all, the others if they can be.
    /// </summary>
    public static float BubbleY(float preferred, IReadOnlyList<RectF> keepClear)
    {
        for (int n = keepClear.Count; n >= 1; n--)
            if (Nearest(preferred, keepClear, n) is { } y) return y;
        return Nearest(preferred, keepClear, 0) ?? preferred;
    }

    private static float? Nearest(float preferred, IReadOnlyList<RectF> keepClear, int count)
    {
        float lowest = -HalfHeight + TutorialBubble.GuideBelow + 4, highest = HalfHeight - TutorialBubble.BaseSize.Y / 2 - 4;
        float? best = null;
        bool Clear(float y)
        {
            if (y < lowest || y > highest) return false;
            var b = TutorialBubble.Extent(y);
            for (int i = 0; i < count; i++)
                if (Meets(b, Grow(keepClear[i], Margin))) return false;
            return true;
        }
        if (Clear(Math.Clamp(preferred, lowest, highest))) return Math.Clamp(preferred, lowest, highest);
        for (float step = 4; step < 2 * HalfHeight; step += 4)
        {
            foreach (var y in new[] { preferred - step, preferred + step })
                if (Clear(y)) { best = y; break; }
            if (best is not null) break;
        }
        return best;
    }

    /// <summary>Whether two rectangles share any area.</summary>
    public static bool Meets(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    public static bool Inside(RectF r, float margin = 0) =>
        r.X >= -HalfWidth + margin && r.Right <= HalfWidth - margin && r.Y >= -HalfHeight + margin && r.Top <= HalfHeight - margin;

    public static bool StrictlyInside(Vector2 p, RectF r) => p.X > r.X && p.X < r.Right && p.Y > r.Y && p.Y < r.Top;

    public static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public static RectF Union(RectF a, RectF b)
    {
        float l = MathF.Min(a.X, b.X), bt = MathF.Min(a.Y, b.Y);
        return new RectF(l, bt, MathF.Max(a.Right, b.Right) - l, MathF.Max(a.Top, b.Top) - bt);
    }

    public static RectF? Intersect(RectF a, RectF b)
    {
        float l = MathF.Max(a.X, b.X), r = MathF.Min(a.Right, b.Right), bt = MathF.Max(a.Y, b.Y), t = MathF.Min(a.Top, b.Top);
        return r > l && t > bt ? new RectF(l, bt, r - l, t - bt) : null;
    }

    /// <summary>
    /// The rectangle a node stands for: its own, or for a node without a size of its own (a board that
    /// only holds its tiles) the union of its shown children that have one.
    /// </summary>
    public static RectF? AreaOf(Node node)
    {
        if (node.Size.X > 1 && node.Size.Y > 1) return ScenePath.WorldRect(node);
        RectF? all = null;
        foreach (var c in node.Children)
        {
            if (!c.Visible || c.IsDestroyed) continue;
            if (AreaOf(c) is { } r) all = all is { } a ? Union(a, r) : r;
        }
        return all;
    }
}

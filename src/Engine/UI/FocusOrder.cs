using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// Where keyboard focus goes, as plain rules over the controls' rectangles in canvas pixels (origin
/// top-left, y down): reading order for Tab, and the nearest control in a direction for the arrows.
/// </summary>
public static class FocusOrder
{
    /// <summary>
    /// Rows from the top, each row left to right. Controls whose vertical centres lie within half the
    /// lower one's height of a row's first control stand in that row, so a row of buttons of slightly
    /// different heights still reads left to right.
    /// </summary>
    public static List<T> Reading<T>(IEnumerable<(T Item, RectF Rect)> controls)
    {
        var byTop = controls.OrderBy(c => c.Rect.Center.Y).ThenBy(c => c.Rect.Center.X).ToList();
        var ordered = new List<T>(byTop.Count);
        for (int i = 0; i < byTop.Count;)
        {
            var first = byTop[i].Rect;
            int end = i + 1;
            while (end < byTop.Count && byTop[end].Rect.Center.Y - first.Center.Y <= Math.Min(first.Height, byTop[end].Rect.Height) / 2f) end++;
            ordered.AddRange(byTop.Skip(i).Take(end - i).OrderBy(c => c.Rect.Center.X).Select(c => c.Item));
            i = end;
        }
        return ordered;
    }

    /// <summary>
    /// The control an arrow key moves to: among those whose centre lies ahead in that direction (within
    /// 45 degrees, or in line with the current one), the nearest by distance along the direction plus twice the distance across it
    /// (so the control straight ahead wins over a closer one off to the side). None when nothing lies that way.
    /// </summary>
    public static int Toward(RectF from, IReadOnlyList<RectF> candidates, FocusDirection direction)
    {
        int best = -1;
        float bestScore = float.PositiveInfinity;
        var c0 = from.Center;
        for (int i = 0; i < candidates.Count; i++)
        {
            var r = candidates[i];
            var c = r.Center;
            float along, across;
            switch (direction)
            {
                case FocusDirection.Up: along = c0.Y - c.Y; across = Gap(from.X, from.Right, r.X, r.Right, c0.X, c.X); break;
                case FocusDirection.Down: along = c.Y - c0.Y; across = Gap(from.X, from.Right, r.X, r.Right, c0.X, c.X); break;
                case FocusDirection.Left: along = c0.X - c.X; across = Gap(from.Y, from.Top, r.Y, r.Top, c0.Y, c.Y); break;
                default: along = c.X - c0.X; across = Gap(from.Y, from.Top, r.Y, r.Top, c0.Y, c.Y); break;
            }
            // Only what lies ahead within 45 degrees (or overlaps the current one across the direction).
            if (along <= 1f || across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    // Across the direction, overlapping spans count as in line; otherwise the distance of the centres.
    private static float Gap(float a0, float a1, float b0, float b1, float ca, float cb) =>
        a0 < b1 && b0 < a1 ? 0f : MathF.Abs(ca - cb);

    /// <summary>The node's rectangle on the canvas (its corners through its world transform, as an upright box).</summary>
    public static RectF CanvasRect(Node node)
    {
        var r = node.LocalRect;
        var world = node.WorldMatrix;
        float l = float.PositiveInfinity, t = float.PositiveInfinity, rr = float.NegativeInfinity, b = float.NegativeInfinity;
        foreach (var corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.Right, r.Y), new Vector2(r.X, r.Top), new Vector2(r.Right, r.Top) })
        {
            var w = Vector2.Transform(corner, world);
            var p = new Vector2(w.X + Hosting.EngineCore.CanvasWidth / 2f, Hosting.EngineCore.CanvasHeight / 2f - w.Y);
            l = MathF.Min(l, p.X); rr = MathF.Max(rr, p.X); t = MathF.Min(t, p.Y); b = MathF.Max(b, p.Y);
        }
        return new RectF(l, t, rr - l, b - t);
    }
}

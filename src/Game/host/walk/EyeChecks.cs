using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Game.Host.Walk;

/// <summary>A label the player is meant to read now, with what the contrast check needs to find its glyphs.</summary>
public sealed record ReadLabel(Label Label, string Path, LaidOutText Text, Matrix3x2 World, Rectangle Clip, float PixelSize);

/// <summary>
/// Looks at the screen as it stands the way a player does, from the tree and the font's real metrics:
/// every label in front must fit its box, stay inside what clips it and be drawn at 22 canvas pixels or
/// more; every enabled control in front must take the pointer over its whole face. "In front" means
/// drawn after the last node that covers the whole canvas and takes the pointer (a popup's blocker):
/// what lies under such a layer is not meant to be read or pressed.
/// </summary>
public static class EyeChecks
{
    /// <summary>The smallest text a player can read, in canvas pixels (about 12 px on a 1280 × 720 screen).</summary>
    public const float MinTextPixels = 22f;

    /// <summary>Glyphs may reach this far past their box before it counts (antialiasing, rounding).</summary>
    public const float Slack = 1.5f;

    /// <summary>Where a control is sampled, as fractions of its rectangle.</summary>
    private static readonly Vector2[] SamplePoints =
    {
        new(0.5f, 0.5f), new(0.2f, 0.25f), new(0.8f, 0.25f), new(0.2f, 0.75f), new(0.8f, 0.75f),
    };

    public sealed record Result(IReadOnlyList<EyeFinding> Findings, IReadOnlyList<ReadLabel> Labels, int Controls);

    public static Result Look(string screen, SceneManager scenes, TextInk ink)
    {
        var order = new List<(Node Node, bool Drawn)>();
        if (scenes.Current is { } scene) Collect(scene.Root, true, order);
        Collect(scenes.Persistent, true, order);
        int front = 0;
        for (int i = 0; i < order.Count; i++)
            if (order[i].Node.HitTestable && CoversCanvas(order[i].Node)) front = i;

        var cover = new Occluders(order);
        var findings = new List<EyeFinding>();
        var labels = new List<ReadLabel>();
        int controls = 0;
        for (int i = front; i < order.Count; i++)
        {
            var (node, drawn) = order[i];
            if (drawn && node is Label label) LookAt(screen, label, i, cover, ink, findings, labels);
            if (node is IPointerHandler && node is Widget { Interactable: true } control && LookAt(screen, control, i, cover, scenes, findings)) controls++;
        }
        return new Result(findings, labels, controls);
    }

    private static void Collect(Node node, bool drawn, List<(Node, bool)> order)
    {
        if (!node.Visible || node.IsDestroyed) return;
        drawn &= node.GroupOpacity > 0f;
        order.Add((node, drawn));
        foreach (var c in node.Children) Collect(c, drawn, order);
    }

    private static bool CoversCanvas(Node node)
    {
        var r = CanvasBounds(node, node.LocalRect);
        return r.Left <= 2 && r.Top <= 2 && r.Right >= EngineCore.CanvasWidth - 2 && r.Bottom >= EngineCore.CanvasHeight - 2;
    }

    /// <summary>Whether the node is meant to be seen: drawn with some opacity and some text.</summary>
    private static float Alpha(Label l) => l.Opacity * l.EffectiveGroupOpacity * (l.Tint.A / 255f);

    private static void LookAt(string screen, Label label, int index, Occluders cover, TextInk ink, List<EyeFinding> findings, List<ReadLabel> labels)
    {
        // A caption's shadow is part of the caption's look, not text of its own.
        if (label.Name.StartsWith("Shade", StringComparison.Ordinal) || Alpha(label) < 0.05f || string.IsNullOrWhiteSpace(label.PlainText)) return;
        var world = label.WorldMatrix;
        var text = ink.Layout(label);
        if (!text.HasInk) return;
        var (clip, scroller) = ClipOf(label);
        var inkRect = InkOnCanvas(label, text, world);
        var visible = Rectangle.Intersect(inkRect, clip);
        // Scrolled out of its list (the player scrolls to it), or wholly under a panel drawn over it.
        if (visible.Width <= 0 || visible.Height <= 0) return;
        if (cover.Hides(index, label, visible)) return;
        var path = label.PathFromRoot;
        float px = label.FontSize * MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);

        if (px < MinTextPixels - 0.01f)
            findings.Add(new EyeFinding(screen, path, EyeFault.Small, $"{px:0.#} px, needs {MinTextPixels:0}"));

        float over = MathF.Max(MathF.Max(-text.Left, text.Right - label.Size.X), MathF.Max(-text.Top, text.Bottom - label.Size.Y));
        if (over > Slack)
            findings.Add(new EyeFinding(screen, path, EyeFault.Overflow,
                $"text {text.Width:0}x{text.Height:0} at ({text.Left:0},{text.Top:0}) in a box of {label.Size.X:0}x{label.Size.Y:0}, {over:0} px out"));

        if (visible != inkRect)
        {
            // A list may hide what is scrolled away, but only along the way it scrolls.
            bool cutAcross = visible.Left > inkRect.Left + Slack || visible.Right < inkRect.Right - Slack;
            bool cutAlong = visible.Top > inkRect.Top + Slack || visible.Bottom < inkRect.Bottom - Slack;
            bool scrolls = scroller != null && (cutAcross ? scroller.Horizontal : true) && (cutAlong ? scroller.Vertical : true);
            if ((cutAcross || cutAlong) && !scrolls)
                findings.Add(new EyeFinding(screen, path, EyeFault.Clipped,
                    $"{inkRect.Width}x{inkRect.Height} px of text, {visible.Width}x{visible.Height} shown"));
        }
        labels.Add(new ReadLabel(label, path, text, world, clip, px));
    }

    private static bool LookAt(string screen, Widget control, int index, Occluders cover, SceneManager scenes, List<EyeFinding> findings)
    {
        if (control.Size.X <= 0 || control.Size.Y <= 0) return false;
        var bounds = CanvasBounds(control, control.LocalRect);
        // A backdrop that takes a touch anywhere (the title's "touch to start") lies under everything by design.
        if (bounds.Width * bounds.Height >= 0.9f * EngineCore.CanvasWidth * EngineCore.CanvasHeight) return false;
        var (clip, _) = ClipOf(control);
        var r = control.LocalRect;
        int shown = 0, covered = 0;
        Node? by = null;
        foreach (var f in SamplePoints)
        {
            var world = control.LocalToWorld(new Vector2(r.X + f.X * r.Width, r.Y + f.Y * r.Height));
            var canvas = InputSystem.WorldToCanvas(world);
            // Out of sight (scrolled away, or under a panel drawn over it): not a face the player can press.
            if (!clip.Contains((int)canvas.X, (int)canvas.Y) || cover.Hides(index, control, canvas)) continue;
            shown++;
            var hit = scenes.HitTest(world);
            if (hit != null && IsWithin(hit, control)) continue;
            covered++;
            by ??= hit;
        }
        if (covered > 0)
            findings.Add(new EyeFinding(screen, control.PathFromRoot, EyeFault.Covered,
                $"{covered} of {shown} points go to {(by == null ? "nothing" : by.PathFromRoot)}"));
        return shown > 0;
    }

    /// <summary>
    /// What is drawn solidly over what: a node that draws a nearly opaque picture or colour hides
    /// everything drawn before it in its rectangle (its own parents and children aside).
    /// </summary>
    private sealed class Occluders
    {
        private readonly List<(int Index, Node Node, Rectangle Rect)> _solid = new();

        public Occluders(List<(Node Node, bool Drawn)> order)
        {
            for (int i = 0; i < order.Count; i++)
            {
                var (n, drawn) = order[i];
                if (!drawn || n is Label || n is not Image { DrawBackground: true } img) continue;
                if (img.Opacity * img.EffectiveGroupOpacity * (img.Tint.A / 255f) < 0.85f || img.FillAmount < 1f) continue;
                var r = Rectangle.Intersect(CanvasBounds(n, n.LocalRect), ClipOf(n).Clip);
                if (r.Width > 0 && r.Height > 0) _solid.Add((i, n, r));
            }
        }

        /// <summary>A panel, a drawer or a sheet: a quarter of the canvas or more.</summary>
        private const int LayerArea = EngineCore.CanvasWidth * EngineCore.CanvasHeight / 4;

        public bool Hides(int index, Node node, Vector2 canvas, bool layersOnly = false)
        {
            foreach (var (i, n, r) in _solid)
                if (i > index && r.Contains((int)canvas.X, (int)canvas.Y) && !IsWithin(n, node) && !IsWithin(node, n)
                    && (!layersOnly || r.Width * r.Height >= LayerArea)) return true;
            return false;
        }

        /// <summary>
        /// Under a layer drawn over it (a drawer slid over it, a panel in front) anywhere on a 5 × 3 grid across
        /// the area, or under anything over half of it. A smaller piece over part of the text (a button over a
        /// description) leaves it checked: its contrast then shows how much of it is lost.
        /// </summary>
        public bool Hides(int index, Node node, Rectangle area)
        {
            int hidden = 0, all = 0;
            for (int gy = 0; gy < 3; gy++)
                for (int gx = 0; gx < 5; gx++)
                {
                    all++;
                    var p = new Vector2(area.Left + (gx + 0.5f) * area.Width / 5f, area.Top + (gy + 0.5f) * area.Height / 3f);
                    if (Hides(index, node, p, layersOnly: true)) return true;
                    if (Hides(index, node, p)) hidden++;
                }
            return hidden * 2 > all;
        }
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>The canvas rectangle the node may draw in (its clipping parents and the canvas), and the nearest list that scrolls it.</summary>
    public static (Rectangle Clip, ScrollView? Scroller) ClipOf(Node node)
    {
        var clip = new Rectangle(0, 0, EngineCore.CanvasWidth, EngineCore.CanvasHeight);
        ScrollView? scroller = null;
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            if (!p.ClipChildren) continue;
            clip = Rectangle.Intersect(clip, CanvasBounds(p, p.LocalRect));
            if (p is ScrollView s && scroller == null) scroller = s;
        }
        return (clip, scroller);
    }

    /// <summary>The glyphs' rectangle on the canvas.</summary>
    public static Rectangle InkOnCanvas(Label label, LaidOutText text, Matrix3x2 world)
    {
        var r = label.LocalRect;
        // Layout runs from the box's top-left downwards; the node's local space has y up.
        var local = new RectF(r.X + text.Left, r.Top - text.Bottom, text.Width, text.Height);
        return CanvasBounds(world, local);
    }

    public static Rectangle CanvasBounds(Node node, RectF local) => CanvasBounds(node.WorldMatrix, local);

    private static Rectangle CanvasBounds(Matrix3x2 world, RectF local)
    {
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(local.X, local.Y), new(local.Right, local.Y), new(local.X, local.Top), new(local.Right, local.Top),
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var p = InputSystem.WorldToCanvas(Vector2.Transform(c, world));
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Rectangle((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - MathF.Floor(minX)), (int)MathF.Ceiling(maxY - MathF.Floor(minY)));
    }
}

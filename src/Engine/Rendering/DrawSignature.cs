using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A 64-bit fingerprint of everything the renderer would draw: the visible tree in drawing order with each
/// node's transform, size, pivot, colour, opacity, clip, picture and frame, text and its layout settings,
/// and polyline points; plus the font problem banner. Tweens, particles and scripts all act through these
/// properties, so nodes need not report their own changes. It reads the same nodes the renderer reads
/// and skips the same ones (hidden, destroyed, faded out), so two equal fingerprints draw the same frame.
/// </summary>
public static class DrawSignature
{
    private const ulong Prime = 0x100000001B3UL;

    public static ulong Of(EngineCore core, string? problem) => Of(core, problem, null);

    /// <summary>The fingerprint, and with <paramref name="damage"/> each drawing node's own hash and canvas bounds.</summary>
    public static ulong Of(EngineCore core, string? problem, List<DrawnNode>? damage)
    {
        var h = new Hasher();
        var full = new Rect(0, 0, EngineCore.CanvasWidth, EngineCore.CanvasHeight);
        if (core.Scenes.Current is { } scene) { h.Add(1); Walk(ref h, scene.Root, Matrix3x2.Identity, 1f, full, damage); }
        h.Add(2);
        Walk(ref h, core.Scenes.Persistent, Matrix3x2.Identity, 1f, full, damage);
        h.Add(problem);
        return h.Value;
    }

    /// <summary>The fingerprint of one subtree as it would be drawn at full group opacity.</summary>
    public static ulong Of(Node root)
    {
        var h = new Hasher();
        Walk(ref h, root, Matrix3x2.Identity, 1f, new Rect(0, 0, EngineCore.CanvasWidth, EngineCore.CanvasHeight), null);
        return h.Value;
    }

    private static void Walk(ref Hasher h, Node node, Matrix3x2 parent, float group, Rect clip, List<DrawnNode>? damage)
    {
        // Exactly the renderer's reasons to leave a subtree out.
        if (!node.Visible || node.IsDestroyed) return;
        var world = node.LocalMatrix * parent;
        group *= node.GroupOpacity;
        if (group <= 0f) return;
        // The node's own hash: where and how it is drawn, so a parent's move shows in every child's hash.
        var own = new Hasher();
        own.Add(RuntimeHelpers.GetHashCode(node));
        own.Add(world);
        own.Add(group);
        own.Add(clip);
        Rect bounds = default;
        bool text = false;
        switch (node)
        {
            case Label label: AddLabel(ref own, label); text = true; bounds = Renderer.CanvasBounds(label.LocalRect, world); break;
            case Image image: AddImage(ref own, image); bounds = Renderer.CanvasBounds(image.LocalRect, world); break;
            case Polyline line: AddPolyline(ref own, line); bounds = LineBounds(line, world); break;
        }
        var children = node.Children;
        if (node.ClipChildren) { own.Add(3); own.Add(node.Size); own.Add(node.Pivot); }
        own.Add(children.Count);
        h.Add(own.Value);
        if (damage != null)
        {
            // Text may spill out of its rectangle, and a clip owner changes what its children may cover:
            // a change to either redraws the whole canvas.
            damage.Add(new DrawnNode(node, own.Value, Rect.Intersect(bounds, clip), text || node.ClipChildren));
        }
        if (children.Count == 0) return;
        if (node.ClipChildren) clip = Rect.Intersect(clip, Renderer.CanvasBounds(node.LocalRect, world));
        for (int i = 0; i < children.Count; i++) Walk(ref h, children[i], world, group, clip, damage);
    }

    private static Rect LineBounds(Polyline line, Matrix3x2 world)
    {
        var pts = line.Points;
        if (pts.Count == 0) return default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        float pad = line.Width;
        return Renderer.CanvasBounds(new RectF(minX - pad, minY - pad, maxX - minX + 2 * pad, maxY - minY + 2 * pad), world);
    }

    private static void AddImage(ref Hasher h, Image image)
    {
        h.Add(image.DrawBackground ? 1 : 0);
        h.Add(image.Size); h.Add(image.Pivot);
        h.Add(image.Tint.PackedValue); h.Add(image.Opacity);
        h.Add(image.FillAmount); h.Add((int)image.FillMethod); h.Add(image.FillFromEnd ? 1 : 0);
        h.Add(image.SheetColumns); h.Add(image.SheetRows); h.Add(image.Frame);
        h.Add(image.PicturePath);
        // A picture set by hand (not by path) is told apart by its object.
        h.Add(image.Picture is { } pic ? RuntimeHelpers.GetHashCode(pic) : 0);
    }

    private static void AddLabel(ref Hasher h, Label label)
    {
        // The node's identity is in the hash already, so its text version stands for its text.
        h.Add(label.Version); h.Add(label.Text.Length);
        h.Add(label.Size); h.Add(label.Pivot);
        h.Add(label.Tint.PackedValue); h.Add(label.Opacity);
        h.Add(label.FontSize); h.Add(label.LineSpacing);
        h.Add((label.Bold ? 1 : 0) | (label.Wrap ? 2 : 0) | (label.RichTextEnabled ? 4 : 0) | (int)label.HAlign << 4 | (int)label.VAlign << 8);
    }

    private static void AddPolyline(ref Hasher h, Polyline line)
    {
        h.Add(line.Tint.PackedValue); h.Add(line.Opacity); h.Add(line.Width); h.Add(line.JoinCorners ? 1 : 0);
        var pts = line.Points;
        h.Add(pts.Count);
        for (int i = 0; i < pts.Count; i++) h.Add(pts[i]);
    }

    private struct Hasher
    {
        private ulong _h;
        public Hasher() => _h = 0xCBF29CE484222325UL;
        public readonly ulong Value => _h;

        public void Add(ulong v)
        {
            _h ^= v;
            _h *= Prime;
            _h ^= _h >> 29;
        }

        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(uint v) => Add((ulong)v);
        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Matrix3x2 m) { Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32); }
        public void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.W); Add(r.H); }
        public void Add(string? s)
        {
            if (s == null) { Add(0xFFFFFFFFu); return; }
            Add(s.Length);
            Add(string.GetHashCode(s.AsSpan(), StringComparison.Ordinal));
        }
    }
}

/// <summary>A canvas rectangle in whole pixels (top-left origin, y down); empty when its width or height is 0.</summary>
public readonly record struct Rect(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;
    public int Right => X + W;
    public int Bottom => Y + H;

    public static Rect Intersect(Rect a, Rect b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y), r = Math.Min(a.Right, b.Right), btm = Math.Min(a.Bottom, b.Bottom);
        return r <= x || btm <= y ? default : new Rect(x, y, r - x, btm - y);
    }

    public static Rect Union(Rect a, Rect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new Rect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    public Rect Inflate(int by) => IsEmpty ? this : new Rect(X - by, Y - by, W + 2 * by, H + 2 * by);
}

/// <summary>One drawing node of a frame: its hash, its canvas bounds, and whether a change to it redraws everything.</summary>
public readonly record struct DrawnNode(Node Node, ulong Hash, Rect Bounds, bool ChangeRedrawsAll);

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

    public static ulong Of(EngineCore core, string? problem)
    {
        var h = new Hasher();
        if (core.Scenes.Current is { } scene) { h.Add(1); Walk(ref h, scene.Root, 1f); }
        h.Add(2);
        Walk(ref h, core.Scenes.Persistent, 1f);
        h.Add(problem);
        return h.Value;
    }

    /// <summary>The fingerprint of one subtree as it would be drawn at full group opacity.</summary>
    public static ulong Of(Node root)
    {
        var h = new Hasher();
        Walk(ref h, root, 1f);
        return h.Value;
    }

    private static void Walk(ref Hasher h, Node node, float group)
    {
        // Exactly the renderer's reasons to leave a subtree out.
        if (!node.Visible || node.IsDestroyed) return;
        group *= node.GroupOpacity;
        if (group <= 0f) return;
        h.Add(RuntimeHelpers.GetHashCode(node));
        h.Add(node.LocalMatrix);
        h.Add(group);
        switch (node)
        {
            case Label label: AddLabel(ref h, label); break;
            case Image image: AddImage(ref h, image); break;
            case Polyline line: AddPolyline(ref h, line); break;
        }
        var children = node.Children;
        if (node.ClipChildren) { h.Add(3); h.Add(node.Size); h.Add(node.Pivot); }
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++) Walk(ref h, children[i], group);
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
        public void Add(string? s)
        {
            if (s == null) { Add(0xFFFFFFFFu); return; }
            Add(s.Length);
            Add(string.GetHashCode(s.AsSpan(), StringComparison.Ordinal));
        }
    }
}

using Engine.Scenes;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>
/// The one path syntax by which the tutorial names a control: node names from the current scene's
/// root, joined by "/", as the scripts' click steps use them ("Buttons/BtnPrison",
/// "PrisonPopup/Panel/prisoner0", "Board/Tile_2_1"). The first name may be a panel anywhere in the
/// scene (popups sit inside the panels that open them); a name ending in "*" takes the first shown
/// child whose name starts with the rest ("ItemList/Content/Equip_*": the first piece in the list).
/// </summary>
public static class ScenePath
{
    /// <summary>The node at the path under the scene's root, or null.</summary>
    public static Node? Resolve(Node? sceneRoot, string path)
    {
        if (sceneRoot is null || string.IsNullOrWhiteSpace(path)) return null;
        var parts = path.Trim().Split('/');
        return Walk(sceneRoot, parts) ?? (Deep(sceneRoot, parts[0]) is { } first ? Walk(first, parts.AsSpan(1)) : null);
    }

    private static Node? Walk(Node from, ReadOnlySpan<string> parts)
    {
        var n = from;
        foreach (var part in parts)
        {
            Node? next = null;
            bool prefix = part.EndsWith('*');
            var name = prefix ? part[..^1] : part;
            foreach (var c in n.Children)
                if (prefix ? c.Visible && c.Name.StartsWith(name, StringComparison.Ordinal) : c.Name == name) { next = c; break; }
            if (next is null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>The shown node of that name nearest the root (a panel wherever it sits), else any.</summary>
    private static Node? Deep(Node root, string name)
    {
        Node? hidden = null;
        var queue = new Queue<Node>(root.Children);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n.Name == name) { if (n.VisibleInTree) return n; hidden ??= n; }
            foreach (var c in n.Children) queue.Enqueue(c);
        }
        return hidden;
    }

    /// <summary>Shown and touchable: visible up the tree, an interactable widget if it is one, and live in the current state.</summary>
    public static bool IsUsable(Node node, Game.App.GameState? state = null) => Why(node, state) is null;

    /// <summary>Why the control cannot be touched now, or null when it can.</summary>
    public static string? Why(Node? node, Game.App.GameState? state = null) => node switch
    {
        null => "nothing there",
        { VisibleInTree: false } => "hidden",
        Widget { Interactable: false } => "disabled",
        Game.App.StateControlledButton { ActiveState: { Count: > 0 } live } when state is { } s && !live.Contains(s) => "not live in state " + s,
        _ => null,
    };

    /// <summary>The node's rectangle in world units (left, bottom, width, height), its scale and turn included.</summary>
    public static RectF WorldRect(Node node)
    {
        var r = node.LocalRect;
        Span<System.Numerics.Vector2> c =
        [
            node.LocalToWorld(new(r.X, r.Y)), node.LocalToWorld(new(r.Right, r.Y)),
            node.LocalToWorld(new(r.X, r.Top)), node.LocalToWorld(new(r.Right, r.Top)),
        ];
        float l = float.MaxValue, b = float.MaxValue, rt = float.MinValue, t = float.MinValue;
        foreach (var p in c) { l = Math.Min(l, p.X); b = Math.Min(b, p.Y); rt = Math.Max(rt, p.X); t = Math.Max(t, p.Y); }
        return new RectF(l, b, rt - l, t - b);
    }

    /// <summary>Whether the rectangle lies inside the 720 x 1280 canvas (world units centred on it).</summary>
    public static bool InsideCanvas(RectF r) =>
        r.Width > 0 && r.Height > 0 && r.X >= -361 && r.Right <= 361 && r.Y >= -641 && r.Top <= 641;
}

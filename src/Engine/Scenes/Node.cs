using System.Numerics;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Scenes;

/// <summary>
/// One object of the screen tree. Units are canvas units of the 720 x 1280 portrait canvas,
/// y grows upwards, rotation is in degrees counter-clockwise. A node's local origin is its pivot
/// point; <see cref="Position"/> places that pivot relative to the parent's pivot.
/// Children are drawn after (in front of) their parent, later siblings in front of earlier ones.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private Vector2 _position;
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    private float _opacity = 1f;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;

    public Vector2 Position { get => _position; set => _position = value; }
    public float X { get => _position.X; set => _position.X = value; }
    public float Y { get => _position.Y; set => _position.Y = value; }
    public Vector2 Size { get; set; }
    /// <summary>(0,0) bottom-left, (0.5,0.5) centre, (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Scale { get => _scale; set => _scale = value; }
    public float Rotation { get => _rotation; set => _rotation = value; }
    /// <summary>Colour multiplied into what this node draws (not inherited by children).</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Alpha of what this node itself draws; children keep their own.</summary>
    public float Opacity { get => _opacity; set => _opacity = Math.Clamp(value, 0f, 1f); }
    /// <summary>Alpha multiplied into this node and its whole subtree (a group fade).</summary>
    public float GroupOpacity { get; set; } = 1f;
    /// <summary>Hidden nodes are not updated, drawn or hit.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Whether a pointer hit on this node stops here (a raycast target).</summary>
    public bool HitTestable { get; set; }
    /// <summary>Children are clipped to this node's rectangle (drawing and hits).</summary>
    public bool ClipChildren { get; set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Free slot for the screen that owns the node.</summary>
    public object? Tag { get; set; }

    /// <summary>Rectangle in local units: left, bottom, width, height.</summary>
    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public bool VisibleInTree
    {
        get
        {
            for (var n = this; n != null; n = n.Parent) if (!n.Visible || n.IsDestroyed) return false;
            return true;
        }
    }

    public float EffectiveGroupOpacity
    {
        get
        {
            float a = 1f;
            for (var n = this; n != null; n = n.Parent) a *= n.GroupOpacity;
            return a;
        }
    }

    public Node Root
    {
        get { var n = this; while (n.Parent != null) n = n.Parent; return n; }
    }

    // ---------- tree ----------

    public T Add<T>(T child) where T : Node
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this) throw new InvalidOperationException("a node cannot be its own child");
        for (var p = Parent; p != null; p = p.Parent)
            if (p == child) throw new InvalidOperationException("a node cannot be added under its own subtree");
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public T Insert<T>(int index, T child) where T : Node
    {
        Add(child);
        _children.Remove(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        return child;
    }

    public void RemoveFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    /// <summary>Detaches the node and marks it and its subtree destroyed; tweens on them stop silently.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        RemoveFromParent();
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        OnDestroyed();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    public Node? Child(string name)
    {
        for (int i = 0; i < _children.Count; i++) if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Finds a descendant by a slash path of names, such as "ShopPopup/Tab_2".</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Node? n = this;
        int start = 0;
        while (n != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var seg = path.AsSpan(start, end - start);
            Node? next = null;
            if (seg.Length > 0)
            {
                foreach (var c in n._children)
                    if (seg.SequenceEqual(c.Name)) { next = c; break; }
            }
            else next = n;
            n = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return n == this ? null : n;
    }

    public T? Find<T>(string path) where T : Node => Find(path) as T;

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public string PathFromRoot
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n.Parent != null; n = n.Parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    // ---------- transforms ----------

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(_scale);
            if (_rotation != 0f) m *= Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f));
            m.Translation = _position;
            return m;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get => Parent == null ? _position : Vector2.Transform(_position, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { _position = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            _position = Vector2.Transform(value, inv);
        }
    }

    public Vector2 WorldToLocal(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return new Vector2(float.NaN);
        return Vector2.Transform(world, inv);
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>Centre of the node's rectangle in world units.</summary>
    public Vector2 WorldCenter => LocalToWorld(LocalRect.Center);

    public bool ContainsWorldPoint(Vector2 world)
    {
        if (Size.X <= 0 || Size.Y <= 0) return false;
        return LocalRect.Contains(WorldToLocal(world));
    }

    // ---------- hit testing ----------

    /// <summary>The front-most hit-testable node under the world point, or null.</summary>
    public Node? HitTest(Vector2 world)
    {
        if (!Visible || IsDestroyed) return null;
        return HitTestInner(world, Parent?.WorldMatrix);
    }

    private Node? HitTestInner(Vector2 world, Matrix3x2? parentWorld)
    {
        var myWorld = parentWorld.HasValue ? LocalMatrix * parentWorld.Value : LocalMatrix;
        bool inside = false;
        bool insideKnown = false;
        if (ClipChildren)
        {
            inside = Contains(myWorld, world);
            insideKnown = true;
        }
        if (!ClipChildren || inside)
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (!c.Visible || c.IsDestroyed) continue;
                var hit = c.HitTestInner(world, myWorld);
                if (hit != null) return hit;
            }
        }
        if (HitTestable)
        {
            if (!insideKnown) inside = Contains(myWorld, world);
            if (inside) return this;
        }
        return null;
    }

    /// <summary>Every hit-testable node under the point, front to back.</summary>
    public void HitTestAll(Vector2 world, List<Node> results)
    {
        if (!Visible || IsDestroyed) return;
        HitTestAllInner(world, Parent?.WorldMatrix, results);
    }

    private void HitTestAllInner(Vector2 world, Matrix3x2? parentWorld, List<Node> results)
    {
        var myWorld = parentWorld.HasValue ? LocalMatrix * parentWorld.Value : LocalMatrix;
        bool inside = Contains(myWorld, world);
        if (!ClipChildren || inside)
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (!c.Visible || c.IsDestroyed) continue;
                c.HitTestAllInner(world, myWorld, results);
            }
        }
        if (HitTestable && inside) results.Add(this);
    }

    private bool Contains(in Matrix3x2 world, Vector2 point)
    {
        if (Size.X <= 0 || Size.Y <= 0) return false;
        if (!Matrix3x2.Invert(world, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(point, inv));
    }

    // ---------- per-frame ----------

    /// <summary>Called every frame while the node is visible in a loaded scene.</summary>
    protected virtual void Update(float deltaTime) { }

    internal void UpdateTree(float dt)
    {
        if (!Visible || IsDestroyed) return;
        Update(dt);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.UpdateTree(dt);
            // A child removed during its update shifts the list; stay on the same index.
            if (i < _children.Count && _children[i] != c) i--;
        }
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>Axis-aligned rectangle, y up: X/Y are the bottom-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A clipped viewport over a larger <see cref="Content"/> node, scrolled by dragging and by the wheel,
/// with a little inertia. Content's pivot is its top-left; its position is the scroll offset.
/// </summary>
public class ScrollView : Widget, IDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public ScrollView(string name = "Scroll View") : base(name)
    {
        ClipChildren = true;
        Content = Add(new Node("Content") { Pivot = new Vector2(0f, 1f) });
    }

    public Node Content { get; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float WheelStep { get; set; } = 80f;
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content can move: content size minus viewport size, never negative.</summary>
    public Vector2 ScrollRange => Vector2.Max(Vector2.Zero, Content.Size - Size);

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public Vector2 Offset
    {
        get => new(-(Content.X - LocalRect.X), Content.Y - LocalRect.Top);
        set
        {
            var r = ScrollRange;
            var o = Vector2.Clamp(value, Vector2.Zero, r);
            if (!Horizontal) o.X = 0;
            if (!Vertical) o.Y = 0;
            Content.Position = new Vector2(LocalRect.X - o.X, LocalRect.Top + o.Y);
        }
    }

    public Vector2 NormalizedPosition
    {
        get { var r = ScrollRange; var o = Offset; return new(r.X > 0 ? o.X / r.X : 0, r.Y > 0 ? o.Y / r.Y : 0); }
        set => Offset = value * ScrollRange;
    }

    public void ScrollToTop() { _velocity = Vector2.Zero; Offset = Vector2.Zero; }

    private Vector2 LocalDelta(Vector2 worldDelta)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.TransformNormal(worldDelta, inv);
    }

    void IDragHandler.OnBeginDrag(PointerEvent e) { _dragging = true; _velocity = Vector2.Zero; }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!Interactable) return;
        var d = LocalDelta(e.Delta);
        // Dragging up (positive y) moves the content up, i.e. scrolls down.
        Offset += new Vector2(-d.X, d.Y);
        _velocity = new Vector2(-d.X, d.Y) * 60f;
    }

    void IDragHandler.OnEndDrag(PointerEvent e) => _dragging = false;

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        if (!Interactable) return;
        _velocity = Vector2.Zero;
        // Wheel up (positive) goes back towards the top.
        if (Vertical) Offset += new Vector2(0, -e.ScrollDelta * WheelStep);
        else Offset += new Vector2(-e.ScrollDelta * WheelStep, 0);
    }

    protected override void Update(float deltaTime)
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        Offset += _velocity * deltaTime;
        _velocity *= MathF.Pow(DecelerationRate, deltaTime);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }

    public static ScrollView Create(string name, Vector2 position, Vector2 viewport, Vector2 content, Microsoft.Xna.Framework.Color color)
    {
        var s = new ScrollView(name) { Position = position, Size = viewport, Tint = color };
        s.Content.Size = content;
        s.Offset = Vector2.Zero;
        return s;
    }
}

using System.Numerics;
using Engine.Scenes;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

/// <summary>
/// The visible keyboard focus: a bright band with a dark rim on both sides along the focused control's
/// edge, so it reads on light and dark faces alike. It straddles the edge (a few pixels out, the rest
/// over the control's own border) so it does not run across a neighbour's text. It lives on the layer in
/// front of every scene, takes no pointer, and follows its control as it moves or grows; it hides when
/// the control goes away.
/// </summary>
public sealed class FocusRing : Node
{
    public const float Band = 4f, Rim = 2f, Outside = 3f;
    public static readonly Color BandColor = new(255, 214, 64);
    public static readonly Color RimColor = new(20, 24, 40);

    private readonly FocusNavigator _navigator;
    private readonly Image[] _bars = new Image[12];
    private bool _refocusing;

    internal FocusRing(FocusNavigator navigator) : base("FocusRing")
    {
        _navigator = navigator;
        Visible = false;
        for (int i = 0; i < _bars.Length; i++)
            _bars[i] = Add(new Image("Bar" + i) { HitTestable = false, Tint = i < 4 || i >= 8 ? RimColor : BandColor });
    }

    /// <summary>Where the ring stands now: the focused control's canvas rectangle, a few pixels larger (empty when hidden).</summary>
    public RectF CanvasRect { get; private set; }

    protected override void Update(float deltaTime) => Follow();

    internal void Follow()
    {
        var target = _navigator.Focused;
        bool show = _navigator.RingShown && target is { IsDestroyed: false } && _navigator.Takes(target);
        // A keyboard player's focus follows into the popup that covered it, and back when it closes.
        if (!show && _navigator.RingShown && target != null && !_refocusing)
        {
            _refocusing = true;
            try { if (_navigator.Refocus()) return; }
            finally { _refocusing = false; }
        }
        if (!show)
        {
            Visible = false;
            CanvasRect = default;
            return;
        }
        // In front of everything else on the layer drawn last.
        if (Parent != null && Parent.Children[^1] != this) BringToFront();
        var r = FocusOrder.CanvasRect(target!);
        var outer = new RectF(r.X - Outside, r.Y - Outside, r.Width + 2 * Outside, r.Height + 2 * Outside);
        CanvasRect = outer;
        Visible = true;
        // Outer rim, band, inner rim: each a frame of four bars (top, bottom, left, right).
        Frame(0, outer, Rim);
        Frame(4, Inset(outer, Rim), Band);
        Frame(8, Inset(outer, Rim + Band), Rim);
    }

    private static RectF Inset(RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private void Frame(int first, RectF r, float thick)
    {
        Place(_bars[first], r.X, r.Y, r.Width, thick);
        Place(_bars[first + 1], r.X, r.Top - thick, r.Width, thick);
        Place(_bars[first + 2], r.X, r.Y, thick, r.Height);
        Place(_bars[first + 3], r.Right - thick, r.Y, thick, r.Height);
    }

    // Canvas rectangle to a bar centred at its world position (the ring's parent is the layer at the origin).
    private static void Place(Image bar, float x, float y, float w, float h)
    {
        bar.Size = new Vector2(w, h);
        bar.Position = Input.InputSystem.CanvasToWorld(new Vector2(x + w / 2f, y + h / 2f));
    }
}

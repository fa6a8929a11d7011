using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Tutorial;

/// <summary>
/// Four dark masks that cover the screen except a rectangular hole: one band above it and one below,
/// both full width, and one on each side between them. Their edges are the hole's, snapped to whole
/// canvas pixels, so neighbours share exact edges and no light seam or doubled shade shows where
/// they meet. The hole slides in from 400 units out at each corner; the bands follow it every step,
/// so the screen stays covered while it moves. The input blocker; and the hole's edge, which pulses
/// so the hole is found by more than its colour. Touches in the hole fall through to the screen, unless
/// the hole only shows its control (<see cref="LookOnly"/>). The mask is a button with no face of its
/// own: a touch on a band is the row's (the battle leaves touches over a button to the button).
/// </summary>
public sealed class GrayMaskControl : Button
{
    public const float SlideSeconds = 0.2f;
    public const float Jump = 400f;
    /// <summary>Far enough past any side of the screen.</summary>
    private const float Reach = 3000f;
    private const float Bar = 6f;
    public static readonly Color Shade = new(10, 12, 24, 170);

    private readonly Image[] _masks = new Image[4];
    private static readonly string[] Names = ["Top", "Bottom", "Left", "Right"];
    private Sequence? _slide;

    public GrayMaskControl() : base("GrayMask")
    {
        Size = new Vector2(720, 1280);
        // Only the bands and the blockers take touches, never the hole.
        HitTestable = false;
        Tint = Color.Transparent;
        for (int i = 0; i < 4; i++)
            _masks[i] = Add(new Image(Names[i]) { Pivot = Vector2.Zero, Tint = Shade });
        Edge = Add(new Node("HoleEdge"));
        foreach (var side in new[] { "Left", "Right", "Top", "Bottom" })
            Edge.Add(new Image(side) { Tint = EdgeColour, HitTestable = false });
        Cover = Add(new Image("HoleCover") { Pivot = Vector2.Zero, Tint = Color.Transparent, Visible = false });
        DelayMask = Add(new Image("DelayMask") { Size = new Vector2(6000, 6000), Tint = Color.Transparent, Visible = false });
    }

    /// <summary>A clear cover over the hole: the control shows but is not touched (a row that only points at it).</summary>
    public Image Cover { get; }
    public bool LookOnly { get => Cover.Visible; set => Cover.Visible = value; }

    /// <summary>The transparent input blocker.</summary>
    public Image DelayMask { get; }
    /// <summary>Four bars round the hole; they pulse.</summary>
    public Node Edge { get; }
    public static readonly Color EdgeColour = new(255, 214, 92);
    /// <summary>The hole in world units (left, bottom, width, height).</summary>
    public RectF Hole { get; private set; }
    /// <summary>The hole as drawn now (it slides onto <see cref="Hole"/>), in whole canvas pixels.</summary>
    public RectF Shown { get; private set; }
    /// <summary>Top, bottom, left and right.</summary>
    public IReadOnlyList<Image> Masks => _masks;

    /// <summary>Cuts the hole at a viewport position (0 to 1) with the given size and pivot, sliding it in from 400 units out.</summary>
    public void SetMaskHole(Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var at = new Vector2(pos.X * 720 - 360, pos.Y * 1280 - 640);
        float left = at.X - pivot.X * size.X, right = at.X + (1 - pivot.X) * size.X;
        float top = at.Y + (1 - pivot.Y) * size.Y, bottom = at.Y - pivot.Y * size.Y;
        Hole = new RectF(left, bottom, right - left, top - bottom);
        Visible = true;
        SetDelayMask(true);
        _slide?.Kill();
        var to = Hole;
        var from = new RectF(to.X - Jump, to.Y - Jump, to.Width + 2 * Jump, to.Height + 2 * Jump);
        Show(from);
        _slide = Tweens.Value(0f, 1f, SlideSeconds, t => Show(Lerp(from, to, t)), Ease.OutExpo, this)
            .WhenDone(() => { _slide = null; Show(to); SetDelayMask(false); });
        Edge.KillTweens();
        Edge.GroupOpacity = 1f;
        Edge.GroupFadeTo(0.25f, 0.5f, Ease.InOutSine).Loop(-1, LoopType.Yoyo);
    }

    /// <summary>Keeps the hole on a control that still moves (a panel sliding or growing in), without sliding again; true when it moved.</summary>
    public bool Follow(RectF rect)
    {
        if (!Visible || DelayMask.Visible || _slide is not null) return false;
        if (MathF.Abs(rect.X - Hole.X) < 0.5f && MathF.Abs(rect.Y - Hole.Y) < 0.5f
            && MathF.Abs(rect.Width - Hole.Width) < 0.5f && MathF.Abs(rect.Height - Hole.Height) < 0.5f) return false;
        Hole = rect;
        Show(rect);
        return true;
    }

    /// <summary>Lays the bands and the edge round a hole, its sides rounded to whole pixels.</summary>
    private void Show(RectF hole)
    {
        float l = MathF.Round(hole.X), r = MathF.Round(hole.Right), b = MathF.Round(hole.Y), t = MathF.Round(hole.Top);
        r = MathF.Max(l, r);
        t = MathF.Max(b, t);
        Shown = new RectF(l, b, r - l, t - b);
        Place(_masks[0], -Reach, t, 2 * Reach, Reach);
        Place(_masks[1], -Reach, -Reach, 2 * Reach, b + Reach);
        Place(_masks[2], -Reach, b, l + Reach, t - b);
        Place(_masks[3], r, b, Reach - r, t - b);
        // The side bars run the full height; the top and bottom ones fit between them, so no corner is lit twice.
        Place((Image)Edge.Children[0], l - Bar, b - Bar, Bar, t - b + 2 * Bar);
        Place((Image)Edge.Children[1], r, b - Bar, Bar, t - b + 2 * Bar);
        Place((Image)Edge.Children[2], l, t, r - l, Bar);
        Place((Image)Edge.Children[3], l, b - Bar, r - l, Bar);
        Place(Cover, l, b, r - l, t - b);
    }

    private static void Place(Image band, float x, float y, float w, float h)
    {
        band.Pivot = Vector2.Zero;
        band.Position = new Vector2(x, y);
        band.Size = new Vector2(MathF.Max(0, w), MathF.Max(0, h));
    }

    private static RectF Lerp(RectF a, RectF b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);

    /// <summary>Shows or hides the input blocker.</summary>
    public void SetDelayMask(bool value) => DelayMask.Visible = value;

    /// <summary>Whether a world point lies in the hole (the screen gets touches there).</summary>
    public bool InHole(Vector2 world) => Visible && Hole.Contains(world);

    /// <summary>The hole on its way in (a touch now is not the row's).</summary>
    public bool Sliding => _slide is not null;
}

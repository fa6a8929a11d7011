using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Tutorial;

/// <summary>
/// Four dark masks that cover the screen except a rectangular hole, cut in a pinwheel round the hole's
/// corners so they meet without overlap; the input blocker; and the hole's edge, which pulses so the
/// hole is found by more than its colour. Touches in the hole fall through to the screen.
/// </summary>
public sealed class GrayMaskControl : Node
{
    public const float SlideSeconds = 0.2f;
    public const float Jump = 400f;
    private const float MaskSide = 3000f;
    public static readonly Color Shade = new(10, 12, 24, 170);

    private readonly Image[] _masks = new Image[4];
    private static readonly (string Name, Vector2 Pivot, Vector2 Jump)[] Corners =
    [
        ("BottomLeft", new(1, 1), new(-Jump, -Jump)),
        ("TopLeft", new(1, 0), new(-Jump, Jump)),
        ("TopRight", new(0, 0), new(Jump, Jump)),
        ("BottomRight", new(0, 1), new(Jump, -Jump)),
    ];

    public GrayMaskControl() : base("GrayMask")
    {
        Size = new Vector2(720, 1280);
        for (int i = 0; i < 4; i++)
            _masks[i] = Add(new Image(Corners[i].Name) { Size = new Vector2(MaskSide), Pivot = Corners[i].Pivot, Tint = Shade });
        Edge = Add(new Node("HoleEdge"));
        foreach (var side in new[] { "Left", "Right", "Top", "Bottom" })
            Edge.Add(new Image(side) { Tint = EdgeColour, HitTestable = false });
        DelayMask = Add(new Image("DelayMask") { Size = new Vector2(720, 1280), Tint = Color.Transparent, Visible = false });
    }

    /// <summary>The transparent input blocker.</summary>
    public Image DelayMask { get; }
    /// <summary>Four bars round the hole; they pulse.</summary>
    public Node Edge { get; }
    public static readonly Color EdgeColour = new(255, 214, 92);
    /// <summary>The hole in world units (left, bottom, width, height).</summary>
    public RectF Hole { get; private set; }
    public IReadOnlyList<Image> Masks => _masks;

    /// <summary>Cuts the hole at a viewport position (0 to 1) with the given size and pivot, sliding the masks in.</summary>
    public void SetMaskHole(Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var at = new Vector2(pos.X * 720 - 360, pos.Y * 1280 - 640);
        float left = at.X - pivot.X * size.X, right = at.X + (1 - pivot.X) * size.X;
        float top = at.Y + (1 - pivot.Y) * size.Y, bottom = at.Y - pivot.Y * size.Y;
        Hole = new RectF(left, bottom, right - left, top - bottom);
        Vector2[] anchors = [new(left, top), new(right, top), new(right, bottom), new(left, bottom)];
        Visible = true;
        SetDelayMask(true);
        for (int i = 0; i < 4; i++)
        {
            var m = _masks[i];
            m.KillTweens();
            m.Position = anchors[i] + Corners[i].Jump;
            var slide = m.MoveTo(anchors[i], SlideSeconds, Ease.OutExpo);
            if (i == 3) slide.WhenDone(() => SetDelayMask(false));
        }
        const float bar = 6f;
        Edge.KillTweens();
        Edge.Position = Hole.Center;
        float w = Hole.Width + 2 * bar, h = Hole.Height + 2 * bar;
        Vector2[] bars = [new(-w / 2 + bar / 2, 0), new(w / 2 - bar / 2, 0), new(0, h / 2 - bar / 2), new(0, -h / 2 + bar / 2)];
        Vector2[] sizes = [new(bar, h), new(bar, h), new(w, bar), new(w, bar)];
        for (int i = 0; i < 4; i++) { Edge.Children[i].Position = bars[i]; Edge.Children[i].Size = sizes[i]; }
        Edge.GroupOpacity = 1f;
        Edge.GroupFadeTo(0.25f, 0.5f, Ease.InOutSine).Loop(-1, LoopType.Yoyo);
    }

    /// <summary>Keeps the hole on a control that still moves (a panel sliding or growing in), without sliding again.</summary>
    public void Follow(RectF rect)
    {
        if (!Visible || DelayMask.Visible) return;
        if (MathF.Abs(rect.X - Hole.X) < 0.5f && MathF.Abs(rect.Y - Hole.Y) < 0.5f
            && MathF.Abs(rect.Width - Hole.Width) < 0.5f && MathF.Abs(rect.Height - Hole.Height) < 0.5f) return;
        Hole = rect;
        Vector2[] anchors = [new(rect.X, rect.Top), new(rect.Right, rect.Top), new(rect.Right, rect.Y), new(rect.X, rect.Y)];
        for (int i = 0; i < 4; i++) { _masks[i].KillTweens(); _masks[i].Position = anchors[i]; }
        Edge.Position = rect.Center;
        const float bar = 6f;
        float w = rect.Width + 2 * bar, h = rect.Height + 2 * bar;
        Vector2[] bars = [new(-w / 2 + bar / 2, 0), new(w / 2 - bar / 2, 0), new(0, h / 2 - bar / 2), new(0, -h / 2 + bar / 2)];
        Vector2[] sizes = [new(bar, h), new(bar, h), new(w, bar), new(w, bar)];
        for (int i = 0; i < 4; i++) { Edge.Children[i].Position = bars[i]; Edge.Children[i].Size = sizes[i]; }
    }

    /// <summary>Shows or hides the input blocker.</summary>
    public void SetDelayMask(bool value) => DelayMask.Visible = value;

    /// <summary>Whether a world point lies in the hole (the screen gets touches there).</summary>
    public bool InHole(Vector2 world) => Visible && Hole.Contains(world);
}

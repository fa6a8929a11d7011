/*
 * Supplies the concrete tweens that animate nodes, typed text and plain numbers on top of the
 * Tween base class. Those that start from the node's current state capture it in Begin, and
 * Evaluate then computes the value for a local time from that snapshot, not from the previous
 * frame. Begin therefore has to run before Evaluate; ValueTween is the exception, since its start
 * is fixed in the constructor. TypeTextTween relies on RichText to count and cut its text.
 */
using System.Numerics;
using Engine.Scenes;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.Tweening;

/// <summary>A node with a fill amount 0..1 (images drawn partly).</summary>
public interface IFillable { float FillAmount { get; set; } }

/// <summary>A node that shows text.</summary>
public interface ITextNode { string Text { get; set; } }

/// <summary>
/// Values travel as a Vector4: Position, Scale and Size use X and Y, Tint uses all four, and the
/// single numbers use X, except PositionY, which uses Y. A new member needs a case in both Read and
/// Write, because Read would otherwise give zeros and Write would do nothing.
/// </summary>
public enum NodeProperty { Position, PositionX, PositionY, Scale, Rotation, Opacity, GroupOpacity, Tint, Size, Fill }

/// <summary>Tweens one property of a node from its value when the tween starts to a target.</summary>
public sealed class PropertyTween : Tween
{
    private readonly NodeProperty _property;
    private readonly Vector4 _target;
    private readonly bool _relative;
    private Vector4 _from, _to;

    public PropertyTween(Node target, NodeProperty property, Vector4 to, float duration, Ease ease, bool relative = false)
        : base(target ?? throw new ArgumentNullException(nameof(target)), duration)
    {
        RequireFinite(to.X, nameof(to)); RequireFinite(to.Y, nameof(to)); RequireFinite(to.Z, nameof(to)); RequireFinite(to.W, nameof(to));
        // Checked here so that the IFillable casts in Read and Write can't fail later.
        if (property == NodeProperty.Fill && target is not IFillable) throw new ArgumentException("the node has no fill amount", nameof(target));
        _property = property;
        _target = to;
        _relative = relative;
        SetEase(ease);
    }

    public NodeProperty Property => _property;

    protected override void Begin()
    {
        _from = Read();
        // The end is fixed once per Begin: a relative target of 50 from a start of 100 ends at
        // 150, an absolute one at 50.
        _to = _relative ? _from + _target : _target;
    }

    /// <summary>
    /// Lerp doesn't clamp, so an ease that goes past 1 overshoots the target; Write limits the
    /// properties that must stay in range.
    /// </summary>
    protected override void Evaluate(float localTime, bool backwards) => Write(Vector4.Lerp(_from, _to, EasedProgress(localTime)));

    private Vector4 Read()
    {
        var n = Target!;
        return _property switch
        {
            NodeProperty.Position or NodeProperty.PositionX or NodeProperty.PositionY => new Vector4(n.Position, 0, 0),
            NodeProperty.Scale => new Vector4(n.Scale, 0, 0),
            NodeProperty.Rotation => new Vector4(n.Rotation, 0, 0, 0),
            NodeProperty.Opacity => new Vector4(n.Opacity, 0, 0, 0),
            NodeProperty.GroupOpacity => new Vector4(n.GroupOpacity, 0, 0, 0),
            NodeProperty.Tint => n.Tint.ToVector4().AsNumerics(),
            NodeProperty.Size => new Vector4(n.Size, 0, 0),
            NodeProperty.Fill => new Vector4(((IFillable)n).FillAmount, 0, 0, 0),
            _ => default,
        };
    }

    private void Write(Vector4 v)
    {
        var n = Target!;
        switch (_property)
        {
            case NodeProperty.Position: n.Position = new Vector2(v.X, v.Y); break;
            // Only one axis is written, although Read took both, so separate X and Y tweens can
            // run on the same node without undoing each other.
            case NodeProperty.PositionX: n.X = v.X; break;
            case NodeProperty.PositionY: n.Y = v.Y; break;
            case NodeProperty.Scale: n.Scale = new Vector2(v.X, v.Y); break;
            case NodeProperty.Rotation: n.Rotation = v.X; break;
            case NodeProperty.Opacity: n.Opacity = v.X; break;
            // Node clamps Opacity in its setter but not GroupOpacity, so an overshooting ease is
            // cut to 0..1 here.
            case NodeProperty.GroupOpacity: n.GroupOpacity = Math.Clamp(v.X, 0f, 1f); break;
            case NodeProperty.Tint: n.Tint = new Color(Vector4.Clamp(v, Vector4.Zero, Vector4.One).AsXna()); break;
            case NodeProperty.Size: n.Size = new Vector2(v.X, v.Y); break;
            case NodeProperty.Fill: ((IFillable)n).FillAmount = Math.Clamp(v.X, 0f, 1f); break;
        }
    }
}

internal static class VectorConversions
{
    public static Vector4 AsNumerics(this Microsoft.Xna.Framework.Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Microsoft.Xna.Framework.Vector4 AsXna(this Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>Reveals a text one character at a time; colour tags are never cut in half.</summary>
public sealed class TypeTextTween : Tween
{
    private readonly string _text;
    private readonly int _visibleLength;
    // Every prefix is built once, so a looping typed text makes no garbage per frame.
    private string[]? _prefixes;
    /// <summary>
    /// The count last written. -1 matches no real count, so the first Evaluate writes the text even
    /// when it shows 0 characters.
    /// </summary>
    private int _shown = -1;

    public TypeTextTween(Node target, string text, float duration) : base(target, duration)
    {
        if (target is not ITextNode) throw new ArgumentException("the node shows no text", nameof(target));
        _text = text ?? "";
        _visibleLength = RichText.VisibleLength(_text);
    }

    protected override void Begin()
    {
        // One entry for each count from 0 up to and including the full length, hence the extra
        // slot.
        _prefixes = new string[_visibleLength + 1];
        for (int i = 0; i <= _visibleLength; i++) _prefixes[i] = RichText.Prefix(_text, i);
    }

    protected override void Evaluate(float localTime, bool backwards)
    {
        // Rounds to the nearest count: 10 characters at progress 0.26 show 3.
        int n = (int)MathF.Round(_visibleLength * EasedProgress(localTime));
        // Without a duration there is no progress to follow, so the direction alone picks the
        // empty or the full text.
        if (Duration <= 0f) n = backwards ? 0 : _visibleLength;
        // Keeps an ease that leaves 0..1 from indexing outside the prefixes.
        n = Math.Clamp(n, 0, _visibleLength);
        if (n == _shown) return;
        _shown = n;
        ((ITextNode)Target!).Text = _prefixes![n];
    }
}

/// <summary>Moves to a point along hops of the given height.</summary>
public sealed class JumpTween : Tween
{
    private readonly Vector2 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector2 _start;

    public JumpTween(Node target, Vector2 end, float power, int jumps, float duration) : base(target, duration)
    {
        RequireFinite(end.X, nameof(end)); RequireFinite(end.Y, nameof(end)); RequireFinite(power, nameof(power));
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps));
        _end = end; _power = power; _jumps = jumps;
    }

    protected override void Begin() => _start = Target!.Position;

    protected override void Evaluate(float localTime, bool backwards)
    {
        // The hops follow linear time while the path below follows the ease, so easing changes the
        // travel but not the rhythm of the hops.
        float p = Duration <= 0f ? 1f : Math.Clamp(localTime / Duration, 0f, 1f);
        var pos = Vector2.Lerp(_start, _end, EasedProgress(localTime));
        // Each half wave of the sine is one hop. With 2 jumps and power 100 the node is 100 above
        // the path at p 0.25 and 0.75 and touches it at 0.5. At p 1 the hop is skipped, because
        // the float sine of a multiple of pi isn't exactly 0.
        if (p < 1f) pos.Y += _power * MathF.Abs(MathF.Sin(p * MathF.PI * _jumps));
        Target!.Position = pos;
    }
}

/// <summary>Shakes the position around where it was, fading out, and ends exactly there.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly uint _seed;
    private Vector2 _origin;

    public ShakeTween(Node target, float duration, Vector2 strength, int vibrato = 10, uint seed = 1) : base(target, duration)
    {
        RequireFinite(strength.X, nameof(strength)); RequireFinite(strength.Y, nameof(strength));
        // With seed 0, index 0 would hash to 0 and give -1, so 0 is replaced by 1.
        _strength = strength; _vibrato = Math.Max(1, vibrato); _seed = seed == 0 ? 1u : seed;
    }

    protected override void Begin() => _origin = Target!.Position;

    protected override void Evaluate(float localTime, bool backwards)
    {
        float p = Duration <= 0f ? 1f : Math.Clamp(localTime / Duration, 0f, 1f);
        if (p >= 1f || p <= 0f) { Target!.Position = _origin; return; }
        // The offset direction holds for a whole step and only the decay changes within it. A 2
        // second shake with vibrato 10 has 40 steps of 0.05 seconds; below 1 second the step count
        // no longer shrinks with the duration.
        int step = (int)(p * _vibrato * Math.Max(1f, Duration) * 2f);
        float decay = 1f - p;
        // Even indices feed X and odd ones Y, so the axes get separate noise. At p 0.25 a strength
        // of 20 moves the node at most 15.
        Target!.Position = _origin + new Vector2(Noise(step * 2) * _strength.X, Noise(step * 2 + 1) * _strength.Y) * decay;
    }

    // Deterministic so headless runs repeat exactly.
    private float Noise(int i)
    {
        // The hash depends on uint multiplication wrapping around; the result is then scaled to
        // -1..1.
        uint x = (uint)i * 747796405u + _seed * 2891336453u;
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}

/// <summary>Tweens a plain number through a setter.</summary>
public sealed class ValueTween : Tween
{
    private readonly float _from, _to;
    private readonly Action<float> _setter;

    public ValueTween(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear, Node? owner = null) : base(owner, duration)
    {
        RequireFinite(from, nameof(from)); RequireFinite(to, nameof(to));
        _from = from; _to = to; _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        SetEase(ease);
    }

    /// <summary>
    /// The setter receives unclamped values, so it must cope with an ease that overshoots the two
    /// ends.
    /// </summary>
    protected override void Evaluate(float localTime, bool backwards) => _setter(_from + (_to - _from) * EasedProgress(localTime));
}

/*
 * Turns calls on a node into tweens that the running engine's TweenManager advances. The node
 * methods pack their target into a tween and hand it to Play, which wraps it in a Sequence and
 * registers that. Further steps must be chained before the returned sequence first plays, because
 * inserting into a started one throws. A returned sequence can itself become a step of another,
 * which takes it out of the manager. Without a running engine these calls throw, whereas
 * KillTweens returns 0.
 */
using System.Numerics;
using Engine.Scenes;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.Tweening;

/// <summary>
/// The chainable tween API. Each call builds a sequence holding one tween, owned by the node,
/// that starts playing on the next frame; chain more steps on the returned sequence.
/// </summary>
public static class Tweens
{
    // New tweens join the tween manager of this flow's engine.
    private static TweenManager Manager =>
        Hosting.EngineCore.Current?.Tweens ?? throw new InvalidOperationException("no engine is running to play tweens");

    /// <summary>An empty sequence that plays from the next frame.</summary>
    public static Sequence Sequence(Node? owner = null) => Manager.Add(new Sequence(owner));

    /// <summary>
    /// The tween's target becomes the owner when none is given, so destroying that node stops the
    /// whole chain and KillTweens on it finds the sequence. Nodes of later steps do not count:
    /// after a.FadeTo(0f).Then(b.MoveTo(p)), KillTweens on b misses this chain.
    /// </summary>
    public static Sequence Play(Tween tween, Node? owner = null)
    {
        var s = new Sequence(owner ?? tween.Target);
        s.Then(tween);
        return Manager.Add(s);
    }

    public static Sequence Value(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear, Node? owner = null) =>
        Play(new ValueTween(from, to, duration, setter, ease, owner), owner);

    /// <summary>
    /// Targets travel as a Vector4: a pair fills X and Y, a single number fills X, and the
    /// remaining slots are zero.
    /// </summary>
    private static Vector4 V(Vector2 v) => new(v, 0, 0);
    private static Vector4 V(float f) => new(f, 0, 0, 0);

    /// <summary>
    /// With the default zero duration the sequence completes on its first advance instead of
    /// spreading over frames.
    /// </summary>
    public static Sequence MoveTo(this Node n, Vector2 to, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Position, V(to), duration, ease));
    public static Sequence MoveBy(this Node n, Vector2 delta, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Position, V(delta), duration, ease, relative: true));
    public static Sequence MoveXTo(this Node n, float x, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.PositionX, V(x), duration, ease));
    /// <summary>
    /// The value belongs in the Y slot, which V(float) would leave at zero: y = 50 becomes (0, 50,
    /// 0, 0).
    /// </summary>
    public static Sequence MoveYTo(this Node n, float y, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.PositionY, new Vector4(0, y, 0, 0), duration, ease));
    public static Sequence ScaleTo(this Node n, float scale, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Scale, new Vector4(scale, scale, 0, 0), duration, ease));
    public static Sequence ScaleTo(this Node n, Vector2 scale, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Scale, V(scale), duration, ease));
    public static Sequence RotateTo(this Node n, float degrees, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Rotation, V(degrees), duration, ease));
    public static Sequence RotateBy(this Node n, float degrees, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Rotation, V(degrees), duration, ease, relative: true));
    public static Sequence FadeTo(this Node n, float opacity, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Opacity, V(opacity), duration, ease));
    public static Sequence GroupFadeTo(this Node n, float opacity, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.GroupOpacity, V(opacity), duration, ease));
    /// <summary>
    /// Byte channels are scaled to 0..1, so (255, 51, 0, 255) becomes (1, 0.2, 0, 1).
    /// </summary>
    public static Sequence TintTo(this Node n, Color color, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Tint, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f), duration, ease));
    public static Sequence SizeTo(this Node n, Vector2 size, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Size, V(size), duration, ease));
    public static Sequence FillTo(this Node n, float amount, float duration = 0f, Ease ease = Ease.Linear) =>
        Play(new PropertyTween(n, NodeProperty.Fill, V(amount), duration, ease));
    public static Sequence TypeText(this Node n, string text, float duration, Ease ease = Ease.Linear)
    {
        var t = new TypeTextTween(n, text, duration);
        // Eases this step only; the returned sequence stays linear, so steps chained later keep
        // their own timing.
        t.SetEase(ease);
        return Play(t);
    }
    public static Sequence JumpTo(this Node n, Vector2 end, float power, int jumps, float duration, Ease ease = Ease.Linear)
    {
        var t = new JumpTween(n, end, power, jumps, duration);
        t.SetEase(ease);
        return Play(t);
    }
    public static Sequence Shake(this Node n, float duration, float strength, int vibrato = 10) =>
        Play(new ShakeTween(n, duration, new Vector2(strength), vibrato));

    /// <summary>Kills the tweens that target this node.</summary>
    public static int KillTweens(this Node n, bool complete = false) => Hosting.EngineCore.Current?.Tweens.KillTweensOf(n, complete) ?? 0;
}

/*
 * Advances the root tweens by scaled or unscaled frame time. Add puts a tween in, and Detach takes
 * it out when a sequence adopts it. Killing a single tween only flags it; the next Update sweeps
 * it out, while KillAll empties the list at once.
 */
namespace Engine.Tweening;

/// <summary>Plays the root tweens every frame; scaled ones stop while time is paused, unscaled ones keep going.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new(256);

    public int ActiveCount => _active.Count;

    public T Add<T>(T tween) where T : Tween
    {
        if (tween.Nested) throw new InvalidOperationException("a nested tween plays inside its sequence");
        if (tween.Manager == this && _active.Contains(tween)) return tween;
        tween.Manager = this;
        _active.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween)
    {
        tween.Manager = null;
        _active.Remove(tween);
    }

    internal void EnsureActive(Tween tween)
    {
        if (!_active.Contains(tween)) _active.Add(tween);
    }

    public void Update(float scaledDelta, float unscaledDelta)
    {
        // Tweens that callbacks append past this count wait for the next Update. The loop also
        // rereads the list size, because a callback may detach entries or clear the list.
        int count = _active.Count;
        bool anyDead = false;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Nested || !t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta)) anyDead = true;
        }
        if (anyDead) _active.RemoveAll(static t => t.Nested || t.IsKilled || (t.IsComplete && t.AutoKill));
    }

    /// <summary>Kills every tween whose target is the node (or, with <paramref name="subtree"/>, any node under it).</summary>
    public int KillTweensOf(Scenes.Node node, bool complete = false, bool subtree = false)
    {
        // Compares root targets only, so a step nested in another node's sequence is not found.
        // Indexing tolerates completion callbacks that add tweens, which would break a foreach.
        int killed = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            var target = t.Target;
            if (target == null || t.IsKilled) continue;
            bool match = target == node;
            if (!match && subtree) for (var p = target.Parent; p != null && !match; p = p.Parent) match = p == node;
            if (match) { t.Kill(complete); killed++; }
        }
        return killed;
    }

    public void KillAll()
    {
        foreach (var t in _active) t.Kill();
        _active.Clear();
    }
}

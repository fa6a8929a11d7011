namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Every method returns the sequence so steps chain:
/// <c>node.FadeTo(0f, 0.3f).Then(node.ScaleTo(1.2f, 0.2f, Ease.OutBack)).Delay(1f).Call(Done)</c>.
/// A tween put into a sequence leaves the manager and plays as part of it.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public required Tween Tween;
        public float Start;
        public double Last = -1;
        public float End => Start + Tween.TotalDuration;
    }

    private readonly List<Item> _items = new();
    private float _lastAppendStart;

    public Sequence(Scenes.Node? owner = null) : base(owner, 0f) { }

    public int Count => _items.Count;

    /// <summary>Appends at the end of the timeline.</summary>
    public Sequence Then(Tween tween) => Insert(Duration, tween, true);

    /// <summary>Plays together with the step appended last.</summary>
    public Sequence With(Tween tween) => Insert(_lastAppendStart, tween, false);

    /// <summary>Places a step at an absolute time of the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween) => Insert(atTime, tween, false);

    /// <summary>Appends an empty interval.</summary>
    public Sequence Delay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        return Then(new IntervalTween(seconds));
    }

    /// <summary>Appends a callback.</summary>
    public Sequence Call(Action action) => Then(new CallbackTween(action));

    /// <summary>Places a callback at an absolute time.</summary>
    public Sequence InsertCall(float atTime, Action action) => Insert(atTime, new CallbackTween(action), false);

    public Sequence Loop(int loops = -1, LoopType type = LoopType.Restart) { SetLoops(loops, type); return this; }
    public Sequence WithEase(Ease ease) { SetEase(ease); return this; }
    public Sequence Unscaled(bool unscaled = true) { SetUnscaled(unscaled); return this; }
    public Sequence KeepAlive() { SetAutoKill(false); return this; }
    public Sequence WhenDone(Action action) { OnComplete(action); return this; }

    private Sequence Insert(float at, Tween tween, bool append)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!float.IsFinite(at) || at < 0f) throw new ArgumentOutOfRangeException(nameof(at));
        if (tween == this) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.Nested) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween.IsStarted || tween.IsKilled) throw new InvalidOperationException("only a tween that has not played can join a sequence");
        if (float.IsInfinity(tween.TotalDuration)) throw new InvalidOperationException("an endless tween cannot be nested");
        if (IsStarted) throw new InvalidOperationException("steps are added before the sequence plays");
        tween.Nested = true;
        tween.Manager?.Detach(tween);
        var item = new Item { Tween = tween, Start = at + tween.StartDelay };
        _items.Add(item);
        if (append) _lastAppendStart = at;
        if (item.End > Duration) Duration = item.End;
        return this;
    }

    protected override void Evaluate(float localTime, bool backwards)
    {
        double lt = Duration <= 0f
            ? (backwards ? -1 : 0)
            : Duration * (double)Easing.Evaluate(EaseType, localTime / Duration);
        // Steps not reached yet go back to their start, latest first.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Start > lt && it.Last >= 0)
            {
                it.Tween.Rewind();
                it.Last = -1;
            }
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Start > lt) continue;
            double t = Math.Min(lt - it.Start, it.Tween.TotalDuration);
            if (t == it.Last) continue;
            it.Last = t;
            it.Tween.Goto(t);
        }
    }

    internal override void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Last >= 0) { it.Tween.Rewind(); it.Last = -1; }
        }
        ResetForSequence();
    }
}

/// <summary>An empty stretch of time.</summary>
public sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds) : base(null, seconds) { }
    protected override void Evaluate(float localTime, bool backwards) { }
}

/// <summary>Runs an action when the timeline reaches it.</summary>
public sealed class CallbackTween : Tween
{
    private readonly Action _action;
    private bool _fired;

    public CallbackTween(Action action) : base(null, 0f) => _action = action ?? throw new ArgumentNullException(nameof(action));

    protected override void Evaluate(float localTime, bool backwards)
    {
        if (backwards || _fired) return;
        _fired = true;
        try { _action(); }
        catch (Exception e) { Engine.Platform.GameLog.Error("Tween callback failed: " + e); }
    }

    internal override void Rewind()
    {
        _fired = false;
        ResetForSequence();
    }
}

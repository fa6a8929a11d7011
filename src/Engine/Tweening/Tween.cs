using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// Base of every tween and sequence. Defaults: no duration, linear ease, one loop, scaled time,
/// killed when complete. A tween whose target node is destroyed stops without error.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private double _elapsed;
    private int _lastLoop = -1;

    protected Tween(Node? target, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), "duration must be finite and not negative");
        Target = target;
        Duration = duration;
    }

    public Node? Target { get; }
    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }
    public Ease EaseType { get; protected set; } = Ease.Linear;
    /// <summary>Number of loops; -1 is endless.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    public bool AutoKill { get; private set; } = true;
    public float StartDelay { get; private set; }

    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsActive => !IsKilled;
    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;
    /// <summary>Seconds played, delay excluded.</summary>
    public float Elapsed => (float)Math.Max(0, _elapsed);

    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal TweenManager? Manager;
    internal bool Nested;

    // ---------- chainable settings ----------

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "loops is a positive count or -1 for endless");
        Loops = loops; LoopType = type; return this;
    }
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        StartDelay = seconds; _elapsed = -seconds; return this;
    }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    // ---------- control ----------

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && Loops > 0)
        {
            Goto(TotalDuration);
            IsComplete = true;
            InvokeComplete();
        }
        IsKilled = true;
    }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Plays again from the start (a kept-alive tween can be replayed this way).</summary>
    public void Restart()
    {
        if (IsKilled) throw new InvalidOperationException("a killed tween cannot restart; keep it alive with SetAutoKill(false)");
        if (IsStarted) Rewind();
        _elapsed = -StartDelay;
        _lastLoop = -1;
        IsComplete = false;
        IsPaused = false;
        if (!Nested && Manager != null) Manager.EnsureActive(this);
    }

    // ---------- stepping ----------

    /// <summary>Advances by dt; false once the tween should leave the manager.</summary>
    internal bool Advance(float dt)
    {
        if (IsKilled) return false;
        // Before the paused and finished check: a kept-alive or paused tween whose node is gone would stay in
        // the manager for good, and with it the node's whole scene.
        if (Target is { IsDestroyed: true }) { IsKilled = true; return false; }
        if (IsPaused || IsComplete) return !AutoKill || !IsComplete;
        _elapsed += dt;
        if (_elapsed < 0) return true;
        var total = TotalDuration;
        var t = Math.Min(_elapsed, total);
        Goto(t);
        if (IsKilled) return false;
        if (_elapsed >= total)
        {
            IsComplete = true;
            InvokeComplete();
            if (AutoKill) { IsKilled = true; return false; }
        }
        return true;
    }

    private void InvokeComplete()
    {
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e) { GameLog.Error("Tween completion failed: " + e); }
    }

    /// <summary>Puts the tween at an absolute time in [0, TotalDuration], loops included.</summary>
    internal void Goto(double time)
    {
        if (Target is { IsDestroyed: true }) return;
        if (!IsStarted) { IsStarted = true; Begin(); }
        float d = Duration;
        int loop;
        double local;
        if (d <= 0f) { loop = Loops < 0 ? 0 : Loops - 1; local = 0; }
        else
        {
            loop = (int)Math.Floor(time / d);
            local = time - loop * (double)d;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; local = d; }
        }
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (loop != _lastLoop && _lastLoop >= 0)
        {
            // Finish the loop just left before starting the next one.
            bool lastReversed = LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1;
            Evaluate(lastReversed ? 0f : d, lastReversed);
            if (LoopType == LoopType.Restart) Rewind();
        }
        _lastLoop = loop;
        float lt = (float)local;
        if (reversed) lt = d - lt;
        Evaluate(lt, reversed);
    }

    /// <summary>Captures start values; called the first time the tween plays.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the state at local time lt in [0, Duration].</summary>
    protected abstract void Evaluate(float localTime, bool backwards);

    /// <summary>Returns to the state before the tween played (used by restarts and sequences).</summary>
    internal virtual void Rewind()
    {
        if (IsStarted) Evaluate(0f, true);
        _lastLoop = -1;
    }

    internal void ResetForSequence()
    {
        _lastLoop = -1;
    }

    protected float EasedProgress(float localTime) =>
        Duration <= 0f ? 1f : Easing.Evaluate(EaseType, Math.Clamp(localTime / Duration, 0f, 1f));

    protected static void RequireFinite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, "tween target must be a finite number");
    }
}

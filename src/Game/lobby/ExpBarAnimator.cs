namespace Game.Lobby;

/// <summary>
/// The top bar's experience fill. On a level-up the bar fills to the end once per level gained,
/// the level text steps up and the level-up sound plays each time, then it fills to the new share.
/// </summary>
public sealed class ExpBarAnimator
{
    public const float TotalDuration = 0.2f;

    private readonly Queue<Step> _steps = new();
    private Step? _current;
    private float _from;
    private float _elapsed;

    public ExpBarAnimator(uint level = 1)
    {
        ShownLevel = level;
    }

    /// <summary>Bar fill, 0..1.</summary>
    public float Fill { get; private set; }
    /// <summary>The level the bar currently shows (lasteffectedlevel).</summary>
    public uint ShownLevel { get; private set; }
    /// <summary>The level written in the level text.</summary>
    public uint LevelText { get; private set; }
    public bool IsAnimating => _current != null || _steps.Count > 0;

    /// <summary>Raised once for every level gained, when the text steps up.</summary>
    public event Action<uint>? LevelUp;

    /// <summary>Shows a level and share at once (initTopUI).</summary>
    public void Set(uint level, float share)
    {
        _steps.Clear();
        _current = null;
        ShownLevel = level;
        LevelText = level;
        Fill = Math.Clamp(share, 0f, 1f);
    }

    /// <summary>ResetExp: animate from what is shown to the account's level and share.</summary>
    public void AnimateTo(uint level, float share)
    {
        _steps.Clear();
        _current = null;
        share = Math.Clamp(share, 0f, 1f);
        if (level <= ShownLevel)
        {
            _steps.Enqueue(new Step(share, TotalDuration, SetLevel: level, LevelUp: false));
        }
        else
        {
            var k = level - ShownLevel;
            var d = TotalDuration / (k + 1);
            for (var i = 0u; i < k; i++)
                _steps.Enqueue(new Step(1f, d, SetLevel: ShownLevel + i + 1, LevelUp: true));
            _steps.Enqueue(new Step(share, d, SetLevel: null, LevelUp: false));
        }
        StartNext();
    }

    public void Update(float dt)
    {
        while (_current is { } step && dt >= 0)
        {
            var left = step.Duration - _elapsed;
            if (dt < left)
            {
                _elapsed += dt;
                Fill = _from + (step.Target - _from) * (_elapsed / step.Duration);
                return;
            }
            dt -= left;
            Complete(step);
            StartNext();
        }
    }

    private void StartNext()
    {
        _current = _steps.Count > 0 ? _steps.Dequeue() : null;
        _from = Fill;
        _elapsed = 0;
        if (_current is { Duration: <= 0 } instant) { Complete(instant); StartNext(); }
    }

    private void Complete(Step step)
    {
        Fill = step.Target;
        if (step.SetLevel is { } lv)
        {
            LevelText = lv;
            ShownLevel = lv;
        }
        if (step.LevelUp)
        {
            LevelUp?.Invoke(ShownLevel);
            Fill = 0f; // the bar empties at once after each level gained
        }
    }

    private sealed record Step(float Target, float Duration, uint? SetLevel, bool LevelUp);
}

namespace Engine.Core;

/// <summary>
/// Frame time, the fixed-step accumulator and the game time scale.
/// Scaled time stops when TimeScale is 0 (a paused battle); unscaled time always runs.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 0.02f;

    // A long stall (debugger, window drag) must not run hundreds of fixed steps at once.
    private const int MaxFixedStepsPerFrame = 10;

    private float _timeScale = 1f;
    private double _accumulator;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Advances one frame by <paramref name="realSeconds"/>; returns how many fixed steps are due.</summary>
    public int Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
        _accumulator += DeltaTime;
        int steps = 0;
        // Small epsilon so 0.02 + 0.02 in float still yields two steps.
        while (_accumulator + 1e-7 >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && _accumulator > FixedDeltaTime) _accumulator = 0;
        return steps;
    }
}

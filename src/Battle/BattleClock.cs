namespace Game.Battle;

/// <summary>
/// Battle time is counted in fixed steps of 1/60 s, never in frame time: a battle ticked with the same
/// steps and the same input decides the same things in the game and on the server. Durations in the
/// rules are whole steps, rounded up from their seconds once.
/// </summary>
public static class BattleClock
{
    public const int StepsPerSecond = 60;
    public const float StepSeconds = 1f / StepsPerSecond;

    /// <summary>Whole steps that cover <paramref name="seconds"/> (at least one for any positive time).</summary>
    public static int Steps(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        // Decimal seconds such as 0.1 sit a hair above their step count in binary; don't round those up.
        return (int)Math.Ceiling(Math.Round((double)seconds * StepsPerSecond, 6));
    }

    /// <summary>Seconds of <paramref name="steps"/>, for drawing.</summary>
    public static float Seconds(int steps) => steps * StepSeconds;
}

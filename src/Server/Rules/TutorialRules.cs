namespace Server.Rules;

/// <summary>
/// The tutorial's checkpoints in the order a player passes them: 0 (new), 1, 2, 3, 4, then -1
/// (finished). Only these are stored, and only forward; the same checkpoint again changes nothing.
/// </summary>
public static class TutorialRules
{
    public static readonly int[] Checkpoints = [0, 1, 2, 3, 4, -1];

    /// <summary>Where a stored value stands; one from before the checkpoint rule counts as new.</summary>
    public static int Rank(int stored) => Math.Max(0, Array.IndexOf(Checkpoints, stored));

    /// <summary>Null when the account may move from <paramref name="stored"/> to <paramref name="next"/>, else why not.</summary>
    public static string? Check(int stored, int next)
    {
        int to = Array.IndexOf(Checkpoints, next);
        if (to <= 0) return $"tutorial index {next} is not a checkpoint";
        if (to < Rank(stored)) return $"tutorial index {next} is behind the stored {stored}";
        return null;
    }
}

namespace Art.Sound;

/// <summary>How one piece of music feels: tempo, key, harmony and which parts play.</summary>
/// <param name="Drums">0 none, 1 light (kick and hats), 2 driving (full kit, sixteenth hats).</param>
internal sealed record Mood(string Name, double Bpm, int Root, int[] Scale, int[] Progression, int Bars,
    Wave Lead, Wave Pad, int Drums, bool Arp, bool BellLead, uint Seed)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Harmonic = [0, 2, 3, 5, 7, 8, 11];

    public static readonly Mood Title = new("Title", 80, 62, Lydian, [0, 4, 5, 3, 0, 4, 3, 4], 16, Wave.Sine, Wave.Triangle, 0, true, true, 11);
    public static readonly Mood Lobby = new("Main", 112, 65, Major, [0, 5, 3, 4, 0, 5, 1, 4], 16, Wave.Square, Wave.Saw, 1, true, false, 23);

    private static readonly int[] Roots = [57, 62, 55, 60, 64, 59, 53];
    private static readonly int[][] Scales = [Minor, Dorian, Harmonic, Minor, Dorian];
    private static readonly int[][] Progressions =
    [
        [0, 5, 2, 6, 0, 5, 3, 4],
        [0, 3, 6, 4, 0, 3, 4, 4],
        [0, 6, 5, 4, 0, 6, 3, 4],
        [0, 2, 3, 4, 5, 3, 6, 4],
    ];

    /// <summary>Battle music of a chapter or event: each number gets its own key, tempo and harmony.</summary>
    public static Mood Stage(int number)
    {
        uint n = (uint)Math.Abs(number);
        uint h = Core.Seed.Mix(n * 2654435761u + 99);
        return new Mood($"Stage{number}", 126 + h % 5 * 6, Roots[n % Roots.Length], Scales[n % Scales.Length],
            Progressions[h / 7 % Progressions.Length], 16, (h & 1) == 0 ? Wave.Saw : Wave.Square, Wave.Saw, 2,
            true, false, h);
    }
}

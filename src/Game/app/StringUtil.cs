namespace Game.App;

/// <summary>The Korean particle pairs.</summary>
public enum GyeokjosaType
{
    /// <summary>Object particle: 을 after a final consonant, 를 otherwise.</summary>
    Eul_Leul = 0,
    /// <summary>Subject particle: 이 after a final consonant, 가 otherwise.</summary>
    I_Ga = 1,
}

public static class StringUtil
{
    private const char FirstSyllable = '\uAC00';
    private const char LastSyllable = '\uD7A3';

    /// <summary>Appends the particle whose form fits the last syllable; text not ending in Hangul is returned as it is.</summary>
    public static string AddGyeokjosaInKorean(string st, GyeokjosaType type)
    {
        if (string.IsNullOrEmpty(st)) return st ?? "";
        char c = st[^1];
        if (c < FirstSyllable || c > LastSyllable) return st;
        bool finalConsonant = (c - FirstSyllable) % 28 != 0;
        return type switch
        {
            GyeokjosaType.Eul_Leul => st + (finalConsonant ? "을" : "를"),
            GyeokjosaType.I_Ga => st + (finalConsonant ? "이" : "가"),
            _ => st,
        };
    }
}

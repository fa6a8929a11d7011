namespace GameData;

public enum NicknameVerdict { Ok, Empty, TooLong, BadLetters }

/// <summary>
/// The nickname rule that client and server share: Hangul syllables, Latin letters and digits, 1 to 12
/// of them. The client checks it while the player types; the server refuses what breaks it.
/// </summary>
public static class NicknameRules
{
    public const int MaxLength = 12;

    public static bool IsAllowedLetter(char c) => c is >= '\uAC00' and <= '\uD7A3' || char.IsAsciiLetterOrDigit(c);

    public static NicknameVerdict Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return NicknameVerdict.Empty;
        foreach (var c in name)
            if (!IsAllowedLetter(c)) return NicknameVerdict.BadLetters;
        return name.Length > MaxLength ? NicknameVerdict.TooLong : NicknameVerdict.Ok;
    }

    /// <summary>The letters the rule refuses, each once, in the order typed.</summary>
    public static string RefusedLetters(string? name) =>
        new string((name ?? "").Where(c => !IsAllowedLetter(c)).Distinct().ToArray());
}

namespace Server.Rules;

/// <summary>Identifiers and nicknames.</summary>
public static class AccountRules
{
    public const int MaxNicknameLength = GameData.NicknameRules.MaxLength;
    public const int MaxUserIdLength = 64;

    /// <summary>Hangul syllables, Latin letters and digits, 1 to 12 of them.</summary>
    public static bool IsValidNickname(string name) => GameData.NicknameRules.Check(name) == GameData.NicknameVerdict.Ok;

    /// <summary>Account identifiers: the platform identity's text, letters, digits, "_", "-", ".".</summary>
    public static bool IsValidUserId(string id)
    {
        if (id.Length == 0 || id.Length > MaxUserIdLength) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>Nicknames are unique without regard to case.</summary>
    public static string NicknameKey(string name) => name.ToLowerInvariant();
}

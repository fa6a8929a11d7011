using GameData;

namespace Game.Title;

/// <summary>
/// What the account flow tells the player. The Korean game shows the flow's fixed Korean texts exactly;
/// the English game shows their English equivalents, so nobody reads a reason in a language they did not choose.
/// </summary>
public sealed record AccountTexts(
    string LoginFailed, string UnknownError, string NicknameTaken, string RegistFailed, string LoginAfterRegistFailed,
    string Hint, string CountFormat, string TooLongFormat, string BadLettersFormat, string Space)
{
    public static readonly AccountTexts Korean = new(
        AccountFlow.LoginFailed, AccountFlow.UnknownError, AccountFlow.NicknameTaken, AccountFlow.RegistFailed,
        AccountFlow.LoginAfterRegistFailed,
        "한글, 영문, 숫자로 1~12글자", "{0}/{1}", "{0}/{1} · {1}글자까지 쓸 수 있어요", "쓸 수 없는 글자: {0}", "공백");

    public static readonly AccountTexts English = new(
        "Sign-in failed.", "An unknown error occurred.", "That nickname is already taken.",
        "Registration failed for an unknown reason.", "Sign-in failed for an unknown reason.",
        "Hangul, Latin letters or digits, 1 to 12", "{0}/{1}", "{0}/{1} · at most {1} letters", "Not allowed: {0}", "space");

    public static AccountTexts For(string nation) => nation == "En" ? English : Korean;

    /// <summary>The line under the field while the player types: the count, or what breaks the rule.</summary>
    public string Status(string text) => NicknameRules.Check(text) switch
    {
        NicknameVerdict.BadLetters => string.Format(BadLettersFormat, string.Join(" ", NicknameRules.RefusedLetters(text).Select(c => c == ' ' ? Space : c.ToString()))),
        NicknameVerdict.TooLong => string.Format(TooLongFormat, text.Length, NicknameRules.MaxLength),
        _ => string.Format(CountFormat, text.Length, NicknameRules.MaxLength),
    };

    /// <summary>The true reason a name cannot be used, for a confirm that the rule refuses.</summary>
    public string NicknameRuleBroken(string text) => Status(text);
}

/*
 * Checks the nickname rule at three levels: the bare verdict compared with the server's own check,
 * the status text per language, and the title popup driven by simulated taps and typing. The popup
 * test runs a title scene on a headless host against a scripted account service that answers in
 * the same call, so a tap or click can be asserted on at once. The scripted login code brings the
 * popup up, and the list of sent requests shows whether a name got past the local check.
 */
using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Lobby;
using Game.Tests.Support;
using Game.Title;
using GameData;

namespace Game.Tests.Title;

/// <summary>The server's nickname rule, checked in the field as the player types, and the true reason shown on a refusal.</summary>
public sealed class NicknameRuleTests
{
    /// <summary>
    /// The mixed sample "Bear!@#&lt;&gt;_ V" is exactly 12 characters, so it passes the length
    /// limit and fails on its letters alone. Keep it at 12 when editing, or the row may stop
    /// isolating that verdict.
    /// </summary>
    [Theory]
    [InlineData("곰돌이", NicknameVerdict.Ok)]
    [InlineData("Bear42", NicknameVerdict.Ok)]
    [InlineData("가나다라마바사아자차카타", NicknameVerdict.Ok)]      // 12, the longest
    [InlineData("가나다라마바사아자차카타파", NicknameVerdict.TooLong)] // 13
    [InlineData("", NicknameVerdict.Empty)]
    [InlineData("Bear!@#<>_ V", NicknameVerdict.BadLetters)]
    [InlineData("ㄱㄴ", NicknameVerdict.BadLetters)]                  // loose jamo are not syllables
    [InlineData("Bär", NicknameVerdict.BadLetters)]                   // Latin means ASCII letters
    public void Rule_takes_hangul_syllables_latin_letters_and_digits_up_to_twelve(string name, NicknameVerdict verdict)
    {
        Assert.Equal(verdict, NicknameRules.Check(name));
        // The server refuses exactly what the field reports.
        Assert.Equal(verdict == NicknameVerdict.Ok, Server.Rules.AccountRules.IsValidNickname(name));
    }

    /// <summary>
    /// Bad letters are listed once each in typed order, with the blank spelled out as a word;
    /// otherwise the status is a count such as 3/12, with a hint added past the limit, as in 14/12.
    /// </summary>
    [Theory]
    [InlineData("Kr", "Bear!@#<>_ V", "쓸 수 없는 글자: ! @ # < > _ 공백")]
    [InlineData("En", "Bear!@#<>_ V", "Not allowed: ! @ # < > _ space")]
    [InlineData("En", "abcdefghijklmn", "14/12 · at most 12 letters")]
    [InlineData("Kr", "곰돌이", "3/12")]
    public void Status_names_the_refused_letters_or_the_length(string nation, string typed, string status) =>
        Assert.Equal(status, AccountTexts.For(nation).Status(typed));

    [Fact]
    public void Korean_game_keeps_the_fixed_korean_texts_and_english_game_reads_english()
    {
        Assert.Equal("중복되는 닉네임 입니다.", AccountTexts.For("Kr").NicknameTaken);
        Assert.Equal("알수없는 문제로 가입에 실패했습니다.", AccountTexts.For("Kr").RegistFailed);
        var en = AccountTexts.For("En");
        // Scans for the Hangul syllable block U+AC00 to U+D7A3, so a Korean text left in the
        // English set fails even if its wording changes.
        foreach (var text in new[] { en.LoginFailed, en.UnknownError, en.NicknameTaken, en.RegistFailed, en.LoginAfterRegistFailed, en.Hint })
            Assert.DoesNotContain(text, c => c is >= '\uAC00' and <= '\uD7A3');
    }

    private sealed class Answers : IAccountServices
    {
        /// <summary>
        /// Starts at 0, which accepts the name; the test raises it to 1 to have a well-formed name
        /// refused.
        /// </summary>
        public int NickCode;
        public readonly List<string> Sent = new();
        public void PostMaintenance(Action done) => done();
        public void PostCheckVersion(Action<int, string> done) => done(0, "1.0");
        public void PlatformSignIn(Action<SignInAnswer> done) => done(new SignInAnswer(true, true, "pc-1", "code"));
        public void CloudSignIn(string authCode, Action then) => then();
        /// <summary>
        /// Code 1 is what makes the title open the nickname popup instead of entering the game.
        /// </summary>
        public void PostLogin(Action<int> done) => done(1);
        public void PostNicknameCheck(string nickname, Action<int> done) { Sent.Add("NickNameCheck:" + nickname); done(NickCode); }
        /// <summary>
        /// Records the request but never calls done, so a registration would stay pending here.
        /// </summary>
        public void PostRegist(string nickname, Action<int> done) => Sent.Add("Regist:" + nickname);
        public void SetUserId(string userId) { }
        public void AcceptNickname(string nickname) { }
        public void EnterGame(bool afterRegistration) { }
    }

    [Theory]
    [InlineData("En", "Not allowed: ! @ # < > _ space", "That nickname is already taken.")]
    [InlineData("Kr", "쓸 수 없는 글자: ! @ # < > _ 공백", "중복되는 닉네임 입니다.")]
    public void Field_reports_the_rule_while_typing_and_a_refusal_tells_the_true_reason(string nation, string badLetters, string taken)
    {
        var prefs = TestPreferences.Agreed(nation);
        var answers = new Answers();
        using var app = new FrameFixture(prefs, TestTables.Store(preferences: prefs), answers);
        // Taken once and read after each click, so it must be the live list and not a snapshot.
        var notices = app.Frame.Messages.Notices;
        app.Host.Register(TitleScene.SceneName, () => new TitleScene(app.Context));
        var title = (TitleScene)app.Host.Load(TitleScene.SceneName);
        app.Host.Run(0.5f);
        app.Host.Tap(360, 900);
        Assert.True(title.nicknamepopup.Visible);
        // Gives the popup time to finish appearing before it is clicked.
        app.Host.Run(0.3f);

        app.Host.Click("nicknamepopup/Panel/Face/inputfield");
        app.Host.Type("Bear!@#<>_ V");
        var popup = title.nicknamepopup;
        Assert.Equal("Bear!@#<>_ V", popup.inputfield.Text);   // nothing cut silently
        Assert.Equal(badLetters, popup.Status.Text);
        Assert.False(popup.NameAllowed);
        app.Host.Click("nicknamepopup/Panel/Face/Confirm");
        Assert.Empty(answers.Sent);                            // a name the server refuses is not sent
        Assert.Equal(new[] { badLetters }, notices);

        // Assigning the text replaces the refused name, and the status must follow this path just
        // as it follows typing.
        popup.inputfield.Text = "Bear";
        Assert.Equal("4/12", popup.Status.Text);
        answers.NickCode = 1;                                  // a valid name the server refuses is taken
        app.Host.Click("nicknamepopup/Panel/Face/Confirm");
        Assert.Equal(new[] { "NickNameCheck:Bear" }, answers.Sent);
        // Notices accumulate: the first refusal is still in front, and the server's refusal adds
        // exactly one more.
        Assert.Equal(new[] { badLetters, taken }, notices);
    }
}

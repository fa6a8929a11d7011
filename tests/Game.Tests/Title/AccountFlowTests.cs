/*
 * Checks which steps AccountFlow takes between a touch on the title and entering the game, and
 * where it stops when an answer is bad. One Script object plays the services, the state stack and
 * the view at once: a test sets its answers, calls Touch or ConfirmNickname, then reads the
 * recorded calls, stack and notices. The scripted services run their callbacks before they return,
 * so a whole chain of steps is over when Touch returns and no test has to wait.
 */
using Game.App;
using Game.Title;

namespace Game.Tests.Title;

/// <summary>The flow's decisions with scripted answers; the real server runs in the title scene tests.</summary>
public class AccountFlowTests
{
    /// <summary>
    /// The defaults describe a returning player for whom everything succeeds, so a test changes
    /// just the answers it is about.
    /// </summary>
    private sealed class Script : IAccountServices, ITitleStates, ITitleView
    {
        public readonly List<string> Stack = new();
        public readonly List<string> Calls = new();
        public readonly List<string> Notices = new();
        public int VersionCode; public string Version = "1.0";
        public SignInAnswer SignIn = new(true, true, "player-1", "code");
        public bool CloudOk = true;
        /// <summary>
        /// Codes are used up in order, one per request, and an empty queue answers 0. Enqueuing a
        /// single 1 therefore makes the first login find no account and lets the login after
        /// registration succeed.
        /// </summary>
        public Queue<int> LoginCodes = new();
        public Queue<int> NickCodes = new();
        public int RegistCode;
        public bool Waiting;
        /// <summary>
        /// Null until EnterGame is called, which tells "never entered" apart from false (returning
        /// account) and true (just registered).
        /// </summary>
        public bool? EnteredAfterRegist;

        public void PostMaintenance(Action done) { Calls.Add("Maintenance"); done(); }
        public void PostCheckVersion(Action<int, string> done) { Calls.Add("CheckVersion"); done(VersionCode, Version); }
        public void PlatformSignIn(Action<SignInAnswer> done) { Calls.Add("SignIn"); done(SignIn); }
        /// <summary>
        /// Failure is silence: the continuation is simply not run, as it has no argument that could
        /// carry an error.
        /// </summary>
        public void CloudSignIn(string code, Action then) { Calls.Add("Cloud:" + code); if (CloudOk) then(); }
        public void PostLogin(Action<int> done) { Calls.Add("Login"); done(LoginCodes.Count > 0 ? LoginCodes.Dequeue() : 0); }
        public void PostNicknameCheck(string n, Action<int> done) { Calls.Add("NickNameCheck:" + n); done(NickCodes.Count > 0 ? NickCodes.Dequeue() : 0); }
        public void PostRegist(string n, Action<int> done) { Calls.Add("Regist:" + n); done(RegistCode); }
        public void SetUserId(string id) => Calls.Add("UserId:" + id);
        public void AcceptNickname(string n) => Calls.Add("Accept:" + n);
        public void EnterGame(bool afterRegistration) => EnteredAfterRegist = afterRegistration;

        public bool IsTitle => Stack.Count > 0 && Stack[^1] == "Title";
        public void PushTitle() => Push("Title");
        public void PushNormalPopup() => Push("NormalPopup");
        public void PushNicknamePopup() => Push("NicknamePopup");
        public void PushAgreements() { Push("PP"); Push("TOU"); }
        public void Back() { if (Stack.Count > 0) Stack.RemoveAt(Stack.Count - 1); }
        /// <summary>
        /// Pushing the state that is already on top changes nothing, so a stack assertion shows one
        /// entry however often that push is repeated.
        /// </summary>
        private void Push(string s) { if (Stack.Count == 0 || Stack[^1] != s) Stack.Add(s); }

        public void ShowAgreements() => Calls.Add("ShowAgreements");
        public void ShowUpdatePopup() => Calls.Add("ShowUpdate");
        public void ShowNicknamePopup() => Calls.Add("ShowNickname");
        public void SetNicknameWaiting(bool w) => Waiting = w;
        public void Notice(string text) => Notices.Add(text);
    }

    /// <summary>
    /// Starts the flow with the agreements accepted, which leaves it on the title. Script reads its
    /// answers when a request arrives, so a test can still change them between this call and the
    /// touch.
    /// </summary>
    private static (AccountFlow, Script) Ready(string appVersion = "1.0")
    {
        var s = new Script();
        var f = new AccountFlow(s, s, s, appVersion);
        f.Start(() => true);
        return (f, s);
    }

    /// <summary>
    /// The full list pins the order as well as the calls: the user id is set before the cloud
    /// sign-in, and the login comes last.
    /// </summary>
    [Fact]
    public void Returning_account_enters_the_game_without_registration()
    {
        var (f, s) = Ready();
        f.Touch();
        Assert.Equal(false, s.EnteredAfterRegist);
        Assert.Equal(new[] { "Maintenance", "CheckVersion", "SignIn", "UserId:player-1", "Cloud:code", "Login" }, s.Calls);
        Assert.Equal(AccountStep.Entered, f.Step);
    }

    /// <summary>
    /// With TOU on top IsTitle is false, and the touch must not get as far as the version check.
    /// </summary>
    [Fact]
    public void Without_agreement_both_popups_stack_and_a_touch_does_nothing()
    {
        var s = new Script();
        var f = new AccountFlow(s, s, s, "1.0");
        f.Start(() => false);
        Assert.Equal(new[] { "PP", "TOU" }, s.Stack);
        f.Touch();
        Assert.DoesNotContain("CheckVersion", s.Calls);
    }

    /// <summary>
    /// Login code 1 means no account, so the nickname popup opens over the title. An empty name is
    /// dropped without a request, a taken one (code 1) leaves the popup open with waiting switched
    /// off, and the next name goes through because both queues are empty by then.
    /// </summary>
    [Fact]
    public void New_account_retries_a_taken_nickname_then_registers()
    {
        var (f, s) = Ready();
        s.LoginCodes.Enqueue(1);
        f.Touch();
        Assert.Equal(new[] { "Title", "NicknamePopup" }, s.Stack);
        f.ConfirmNickname("");
        Assert.DoesNotContain(s.Calls, c => c.StartsWith("NickNameCheck", StringComparison.Ordinal));

        s.NickCodes.Enqueue(1);
        f.ConfirmNickname("용사");
        Assert.Equal(new[] { AccountFlow.NicknameTaken }, s.Notices);
        Assert.Equal(new[] { "Title", "NicknamePopup" }, s.Stack);
        Assert.False(s.Waiting);

        f.ConfirmNickname("Hero");
        Assert.Contains("Accept:Hero", s.Calls);
        Assert.Contains("Regist:Hero", s.Calls);
        Assert.Equal(true, s.EnteredAfterRegist);
    }

    /// <summary>
    /// The first row fails the registration itself with code 5. In the second, registration
    /// succeeds and the login that follows it answers 7, which has a notice of its own.
    /// </summary>
    [Theory]
    [InlineData(5, 0, AccountFlow.RegistFailed)]
    [InlineData(0, 7, AccountFlow.LoginAfterRegistFailed)]
    public void Registration_failures_keep_the_nickname_popup(int registCode, int secondLogin, string notice)
    {
        var (f, s) = Ready();
        s.LoginCodes.Enqueue(1);
        f.Touch();
        s.RegistCode = registCode;
        s.LoginCodes.Enqueue(secondLogin);
        f.ConfirmNickname("Hero");
        Assert.Equal(new[] { notice }, s.Notices);
        Assert.Equal(new[] { "Title", "NicknamePopup" }, s.Stack);
        Assert.Null(s.EnteredAfterRegist);
        // Still at the nickname step, so the player can confirm again.
        Assert.Equal(AccountStep.Nickname, f.Step);
    }

    /// <summary>
    /// As decimals 1.10 equals 1.1 and is older than 1.2. Compared part by part, 10 would beat 2
    /// and no popup would open, so these values catch a change in how versions are compared.
    /// </summary>
    [Fact]
    public void Newer_server_version_shows_the_update_popup_and_keeps_the_title_closed()
    {
        var (f, s) = Ready("1.10");
        s.Version = "1.2";
        f.Touch();
        Assert.Contains("ShowUpdate", s.Calls);
        Assert.DoesNotContain("SignIn", s.Calls);
        Assert.Equal(new[] { "Title", "NormalPopup" }, s.Stack);
        f.Touch();
        Assert.Single(s.Calls, "CheckVersion");
    }

    /// <summary>
    /// A failed sign-in gives a notice, while one that succeeds without authenticating goes back to
    /// the title without a word.
    /// </summary>
    [Theory]
    [InlineData(false, true, AccountFlow.LoginFailed)]
    [InlineData(true, false, null)]
    public void Platform_sign_in_trouble_returns_to_the_title(bool success, bool authenticated, string? notice)
    {
        var (f, s) = Ready();
        s.SignIn = new SignInAnswer(success, authenticated, "", "");
        f.Touch();
        Assert.Equal(new[] { "Title" }, s.Stack);
        Assert.Equal(notice is null ? Array.Empty<string>() : new[] { notice }, s.Notices);
        Assert.Null(s.EnteredAfterRegist);
    }

    /// <summary>
    /// Neither 3 nor -1 is success (0) or a missing account (1). The code is used up by the first
    /// touch, so the second one logs in with 0.
    /// </summary>
    [Theory]
    [InlineData(3, AccountFlow.UnknownError)]
    [InlineData(-1, AccountFlow.UnknownError)]
    public void Unknown_login_code_notices_and_lets_the_player_touch_again(int code, string notice)
    {
        var (f, s) = Ready();
        s.LoginCodes.Enqueue(code);
        f.Touch();
        Assert.Equal(new[] { notice }, s.Notices);
        Assert.Equal(new[] { "Title" }, s.Stack);
        f.Touch();
        Assert.Equal(false, s.EnteredAfterRegist);
    }

    [Fact]
    public void Refused_version_check_shows_nothing_and_the_title_takes_touches_again()
    {
        var (f, s) = Ready();
        s.VersionCode = 2;
        f.Touch();
        Assert.Empty(s.Notices);
        Assert.Equal(new[] { "Title" }, s.Stack);
        s.VersionCode = 0;
        f.Touch();
        Assert.Equal(false, s.EnteredAfterRegist);
    }

    /// <summary>
    /// The callback never comes, so the flow stays in its cloud step and the login is not sent.
    /// </summary>
    [Fact]
    public void Failed_cloud_sign_in_waits_silently()
    {
        var (f, s) = Ready();
        s.CloudOk = false;
        f.Touch();
        Assert.Equal(AccountStep.CloudSignIn, f.Step);
        Assert.Empty(s.Notices);
        Assert.DoesNotContain("Login", s.Calls);
    }
}

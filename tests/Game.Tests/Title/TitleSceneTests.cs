/*
 * Drives the title scene from start to game entry: agreements, touch to start, login, nickname and
 * registration, plus the language choice. Each test builds its own app through a shared helper,
 * then sends touches, clicks or keys and compares the state stack with the requests recorded by a
 * scripted account service. The service answers inside the call, so a whole chain of requests can
 * finish within one input. Several tests guard against one input doing two jobs, such as closing a
 * panel and also starting the game.
 */
using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Lobby;
using Game.Tests.Support;
using Game.Title;

namespace Game.Tests.Title;

/// <summary>The title on the real state stack with answers scripted per call.</summary>
public sealed class TitleSceneTests
{
    /// <summary>
    /// Scripted account service whose codes may be changed between inputs; each request reads the
    /// code at the moment it is made. Sent keeps the requests in order, while the sign-in steps
    /// succeed without being recorded.
    /// </summary>
    private sealed class Answers : IAccountServices
    {
        /// <summary>
        /// With 0 the title goes on into the game; with 1 it opens the nickname popup.
        /// </summary>
        public int LoginCode = 0;
        /// <summary>
        /// With 0 the name goes on to registration; with 1 the popup stays open with the name still
        /// in it.
        /// </summary>
        public int NickCode = 0;
        /// <summary>
        /// A count rather than a flag, so a flow that enters the game twice fails the tests
        /// expecting 1.
        /// </summary>
        public int Entered;
        public readonly List<string> Sent = new();
        public void PostMaintenance(Action done) { Sent.Add("Maintenance"); done(); }
        public void PostCheckVersion(Action<int, string> done) { Sent.Add("CheckVersion"); done(0, "1.0"); }
        public void PlatformSignIn(Action<SignInAnswer> done) => done(new SignInAnswer(true, true, "pc-1", "code"));
        public void CloudSignIn(string authCode, Action then) => then();
        public void PostLogin(Action<int> done) { Sent.Add("Login"); done(LoginCode); }
        public void PostNicknameCheck(string nickname, Action<int> done) { Sent.Add("NickNameCheck:" + nickname); done(NickCode); }
        public void PostRegist(string nickname, Action<int> done) { Sent.Add("Regist:" + nickname); done(0); }
        public void SetUserId(string userId) { }
        public void AcceptNickname(string nickname) { }
        public void EnterGame(bool afterRegistration) => Entered++;
    }

    /// <summary>
    /// Registers and loads the title, then runs half a second so it settles before any input. The
    /// caller owns the returned fixture and must dispose it. Passing the same preferences to a
    /// second call imitates a restart of the game.
    /// </summary>
    private static (FrameFixture, TitleScene, Answers) Start(MemoryPreferences prefs)
    {
        var answers = new Answers();
        var app = new FrameFixture(prefs, TestTables.Store(preferences: prefs), answers);
        app.Host.Register(TitleScene.SceneName, () => new TitleScene(app.Context));
        var title = (TitleScene)app.Host.Load(TitleScene.SceneName);
        app.Host.Run(0.5f);
        return (app, title, answers);
    }

    private static void TouchScreen(FrameFixture app) => app.Host.Tap(360, 900);

    [Fact]
    public void First_start_asks_for_both_agreements_once()
    {
        var prefs = new MemoryPreferences();
        var (app, title, answers) = Start(prefs);
        using (app)
        {
            // The last entry is the top of the stack, so TOU has to be closed before PP.
            Assert.Equal(new[] { GameState.PP, GameState.TOU }, app.States.statestack);
            Assert.True(title.TOU.Visible && title.PP.Visible);
            // A touch while the agreements are open must not reach the start of the flow.
            TouchScreen(app);
            Assert.DoesNotContain("CheckVersion", answers.Sent);

            app.Host.Click("TOU/Panel/Face/Close");
            Assert.Equal(new[] { GameState.PP }, app.States.statestack);
            app.Host.Click("PP/Panel/Face/Close");
            Assert.Equal(new[] { GameState.Title }, app.States.statestack);
            Assert.Equal(1, prefs.GetInt("AGREEMENT"));
            // The touch that closed the policy does not start the flow.
            Assert.DoesNotContain("CheckVersion", answers.Sent);

            // A separate, later touch does start it, and with LoginCode at 0 it runs through to
            // game entry.
            TouchScreen(app);
            Assert.Equal(1, answers.Entered);
        }

        // Same preferences, new app: the stored AGREEMENT value alone must keep the panels closed.
        var (again, title2, _) = Start(prefs);
        using (again)
        {
            Assert.False(title2.TOU.Visible);
            Assert.Equal(new[] { GameState.Title }, again.States.statestack);
        }
    }

    [Fact]
    public void New_player_chooses_a_nickname_in_the_popup()
    {
        var prefs = TestPreferences.Agreed(nation: null);
        var (app, title, answers) = Start(prefs);
        using (app)
        {
            answers.LoginCode = 1;
            TouchScreen(app);
            Assert.True(title.nicknamepopup.Visible);
            Assert.Equal(new[] { GameState.Title, GameState.NicknamePopup }, app.States.statestack);

            app.Host.Run(0.3f);
            // The field is still empty, so Confirm must stop before the server is asked.
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.DoesNotContain(answers.Sent, s => s.StartsWith("NickNameCheck", StringComparison.Ordinal));

            // The name is refused first. LoginCode is already back at 0, so a login made after
            // registration would not report a new player again.
            answers.NickCode = 1;
            answers.LoginCode = 0;
            app.Host.Click("nicknamepopup/Panel/Face/inputfield");
            app.Host.Type("곰돌이");
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.Contains("NickNameCheck:곰돌이", answers.Sent);
            Assert.Equal(new[] { GameState.Title, GameState.NicknamePopup }, app.States.statestack);
            Assert.Equal("곰돌이", title.nicknamepopup.inputfield.Text);

            // The same text is confirmed again without retyping, which works only because the
            // refusal left the field alone.
            answers.NickCode = 0;
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.Contains("Regist:곰돌이", answers.Sent);
            Assert.Equal(1, answers.Entered);
        }
    }

    /// <summary>A press and its release in one frame at the node's centre, as a quick real click arrives.</summary>
    private static void QuickClick(FrameFixture app, string path)
    {
        var c = Engine.Hosting.HeadlessHost.CanvasCenterOf(app.Host.Find(path)!);
        // Both events are queued before the single Step, so the frame sees press and release
        // together; stepping between them would make it a slow click.
        app.Host.Engine.Input.PointerDown(c);
        app.Host.Engine.Input.PointerUp(c);
        app.Host.Step();
    }

    [Fact]
    public void A_quick_click_that_closes_the_last_agreement_does_not_also_start_the_game()
    {
        var prefs = new MemoryPreferences();
        var (app, _, answers) = Start(prefs);
        using (app)
        {
            QuickClick(app, "TOU/Panel/Face/Close");
            QuickClick(app, "PP/Panel/Face/Close");
            // Half a second of extra frames lets a wrongly delayed start show itself before the
            // check.
            app.Host.Run(0.5f);
            Assert.Equal(new[] { GameState.Title }, app.States.statestack);
            Assert.DoesNotContain("CheckVersion", answers.Sent);
            // The next click on the title does.
            QuickClick(app, "Background");
            Assert.Contains("CheckVersion", answers.Sent);
        }
    }

    [Fact]
    public void Enter_closes_the_agreement_on_top_and_never_starts_the_game()
    {
        var prefs = new MemoryPreferences();
        var (app, title, answers) = Start(prefs);
        using (app)
        {
            // One Enter closes one panel: TOU goes, while PP stays visible beneath it.
            app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Enter);
            Assert.Equal(new[] { GameState.PP }, app.States.statestack);
            Assert.True(title.PP.Visible);
            app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Enter);
            // The second of these two presses arrives with no agreement left, and must not count
            // as a touch on the title.
            app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Enter);
            Assert.Equal(new[] { GameState.Title }, app.States.statestack);
            Assert.DoesNotContain("CheckVersion", answers.Sent);
        }
    }

    [Theory]
    [InlineData("Kr", "닉네임을 입력해 주세요.")]
    [InlineData("En", "Please type a nickname.")]
    public void An_empty_nickname_says_why_and_Enter_in_the_field_submits_a_typed_one(string nation, string why)
    {
        var prefs = TestPreferences.Agreed(nation);
        var (app, title, answers) = Start(prefs);
        using (app)
        {
            // Brings up the popup; the code returns to 0 further down so that the typed name can
            // lead into the game.
            answers.LoginCode = 1;
            TouchScreen(app);
            app.Host.Run(0.3f);
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.Equal(why, title.nicknamepopup.Status.Text);
            Assert.DoesNotContain(answers.Sent, s => s.StartsWith("NickNameCheck", StringComparison.Ordinal));
            // Enter on the empty field says the same and sends nothing either.
            app.Host.Click("nicknamepopup/Panel/Face/inputfield");
            app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Enter);
            Assert.Equal(why, title.nicknamepopup.Status.Text);
            Assert.DoesNotContain(answers.Sent, s => s.StartsWith("NickNameCheck", StringComparison.Ordinal));

            answers.LoginCode = 0;
            app.Host.Click("nicknamepopup/Panel/Face/inputfield");
            app.Host.Type("곰돌이");
            // Typing must replace the complaint about the empty field.
            Assert.NotEqual(why, title.nicknamepopup.Status.Text);
            app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Enter);
            // Sent once: the field's Enter is not also taken as the popup's default button.
            Assert.Single(answers.Sent, s => s == "NickNameCheck:곰돌이");
            Assert.Equal(1, answers.Entered);
        }
    }

    /// <summary>
    /// Run with and without the agreements accepted, because the switch has to keep whichever stack
    /// was there: Title alone, or PP with TOU on top.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_language_is_chosen_on_the_title_and_shows_at_once_without_starting_the_game(bool agreed)
    {
        var prefs = agreed ? TestPreferences.Agreed("Kr") : new MemoryPreferences();
        // The bare preferences get only a language, so the agreements still count as unaccepted.
        if (!agreed) prefs.SetString("Nation", "Kr");
        var (app, title, answers) = Start(prefs);
        using (app)
        {
            Assert.Equal("화면을 클릭하세요", title.touchtoplay.Text);
            // Copied before the click, since comparing the live stack with itself later would
            // prove nothing.
            var stack = app.States.statestack.ToArray();
            app.Host.Click("Language/Lang_En");
            app.Host.Run(0.5f);
            Assert.Equal("En", prefs.GetString("Nation"));
            Assert.Equal("En", app.Context.Store.Language);
            // Choosing a language replaces the scene object, so the earlier title variable is
            // stale and the new one must be fetched.
            var shown = (TitleScene)app.Host.Engine.Scenes.Current!;
            Assert.NotSame(title, shown);
            Assert.Equal("Click to play", shown.touchtoplay.Text);
            Assert.Equal(AgreementTexts.Close(false), ((Engine.UI.Label)shown.TOU.CloseButton.Child("Text")!).Text);
            // The same place in the flow, in the new language, and the click on the choice started nothing.
            Assert.Equal(stack, app.States.statestack);
            Assert.Equal(!agreed, shown.TOU.Visible);
            Assert.DoesNotContain("CheckVersion", answers.Sent);
            Assert.Equal("Blue", SkinOf(shown.Language.Child("Lang_En")!));
            Assert.Equal("Grey", SkinOf(shown.Language.Child("Lang_Kr")!));
        }
    }

    /// <summary>
    /// Reports Blue only when the picture path contains that word; a missing path or any other
    /// picture counts as Grey.
    /// </summary>
    private static string SkinOf(Engine.Scenes.Node button) =>
        ((Engine.UI.Image)button).PicturePath is { } p && p.Contains("Blue", StringComparison.Ordinal) ? "Blue" : "Grey";
}

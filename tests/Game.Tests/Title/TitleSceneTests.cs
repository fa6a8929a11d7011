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
    private sealed class Answers : IAccountServices
    {
        public int LoginCode = 0;
        public int NickCode = 0;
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
            Assert.Equal(new[] { GameState.PP, GameState.TOU }, app.States.statestack);
            Assert.True(title.TOU.Visible && title.PP.Visible);
            TouchScreen(app);
            Assert.DoesNotContain("CheckVersion", answers.Sent);

            app.Host.Click("TOU/Panel/Face/Close");
            Assert.Equal(new[] { GameState.PP }, app.States.statestack);
            app.Host.Click("PP/Panel/Face/Close");
            Assert.Equal(new[] { GameState.Title }, app.States.statestack);
            Assert.Equal(1, prefs.GetInt("AGREEMENT"));
            // The touch that closed the policy does not start the flow.
            Assert.DoesNotContain("CheckVersion", answers.Sent);

            TouchScreen(app);
            Assert.Equal(1, answers.Entered);
        }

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
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.DoesNotContain(answers.Sent, s => s.StartsWith("NickNameCheck", StringComparison.Ordinal));

            answers.NickCode = 1;
            answers.LoginCode = 0;
            app.Host.Click("nicknamepopup/Panel/Face/inputfield");
            app.Host.Type("곰돌이");
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.Contains("NickNameCheck:곰돌이", answers.Sent);
            Assert.Equal(new[] { GameState.Title, GameState.NicknamePopup }, app.States.statestack);
            Assert.Equal("곰돌이", title.nicknamepopup.inputfield.Text);

            answers.NickCode = 0;
            app.Host.Click("nicknamepopup/Panel/Face/Confirm");
            Assert.Contains("Regist:곰돌이", answers.Sent);
            Assert.Equal(1, answers.Entered);
        }
    }
}

/*
 * Plays whole sessions in a headless engine against an embedded server: first start, returning
 * start, login from another device, no network, outdated version and midnight. A test starts the
 * server, builds a LiveGame on a player folder and preferences, then steps frames with RunUntil
 * until a state or popup appears, because replies arrive in real time. Results are read from the
 * state stack, the visible nodes and the captured log. LogCapture keeps only lines from the thread
 * that created it, so it has to be created after the last await before the game runs.
 */
using Engine.Platform;
using Game.App;
using Game.Lobby;
using Game.Platform;
using Game.Tests.Data;
using Game.Tests.Support;
using Game.Title;

namespace Game.Tests.Title;

/// <summary>The title and the lobby against the real embedded server, as a player goes through them.</summary>
public sealed class LiveTitleTests
{
    /// <summary>A player's data folder inside the server's temporary folder, so both go away together.</summary>
    private static string NewDir(LiveServer server) => Path.Combine(server.Dir, "player-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The second half reuses the first half's data folder and preferences, so it depends on the
    /// account, nickname and agreement saved there. The first game is disposed before the second is
    /// built.
    /// </summary>
    [Fact]
    public async Task First_start_new_account_with_a_taken_nickname_then_a_returning_start()
    {
        await using var server = await LiveServer.StartAsync();
        // Someone else already plays as 곰돌이.
        var other = await server.NewCredentialAsync();
        // Login answers 1 because this credential has no account yet; the registration that
        // follows then claims the nickname.
        Assert.Equal(1, await server.PostAsync("login", ("User_ID", other.User_ID), ("Proof", other.Proof)));
        Assert.Equal(0, await server.PostAsync("regist", ("User_ID", other.User_ID), ("NickName", "곰돌이"), ("Proof", other.Proof)));

        var playerDir = NewDir(server);
        var prefs = new MemoryPreferences();
        using (var log = new LogCapture())
        using (var game = new LiveGame(server.Server.BaseAddress, playerDir, prefs))
        {
            game.RunUntil(() => game.Title.TOU.Visible);
            Assert.Equal(new[] { GameState.PP, GameState.TOU }, game.States.statestack);
            // A touch while the agreements are open must send nothing. Five frames are stepped so
            // that a wrongly sent request would have a chance to show in the log.
            game.Touch();
            game.Host.StepFrames(5);
            Assert.DoesNotContain(log.Lines, l => l.Contains("ServerSend - CheckVersion", StringComparison.Ordinal));

            game.Host.Run(0.3f); // the popups grow in first
            // TOU lies above PP on the stack, so it is closed first.
            game.Host.Click("TOU/Panel/Face/Close");
            game.Host.Click("PP/Panel/Face/Close");
            Assert.Equal(new[] { GameState.Title }, game.States.statestack);
            // The stored 1 is what lets the second start below skip the agreements.
            Assert.Equal(1, prefs.GetInt("AGREEMENT"));

            game.Touch();
            game.RunUntil(() => game.States.GetState() == GameState.NicknamePopup);
            Assert.Equal(new[] { GameState.Title, GameState.NicknamePopup }, game.States.statestack);
            Assert.Contains(log.Lines, l => l == AccountFlow.NoAccountLog);

            game.Host.Run(0.3f);
            game.Host.Click("nicknamepopup/Panel/Face/inputfield");
            game.Host.Type("곰돌이");
            game.Host.Click("nicknamepopup/Panel/Face/Confirm");
            // The refusal comes from the server, so the notice is awaited rather than checked
            // straight after the click.
            game.RunUntil(() => game.Notice == AccountFlow.NicknameTaken);
            Assert.Equal(new[] { GameState.Title, GameState.NicknamePopup }, game.States.statestack);
            Assert.True(game.Title.nicknamepopup.Visible);

            // Emptying the field first makes the typed text exactly "Hero", whatever the refused
            // attempt left in it.
            game.Title.nicknamepopup.inputfield.Text = "";
            game.Host.Click("nicknamepopup/Panel/Face/inputfield");
            game.Host.Type("Hero");
            game.Host.Click("nicknamepopup/Panel/Face/Confirm");
            game.InLobby();

            Assert.Equal(new[] { GameState.Main }, game.States.statestack);
            Assert.Equal("Hero", prefs.GetString("NICKNAME"));
            Assert.False(game.Store.IsTutorial()); // no tutorial layer yet
            game.Host.Run(0.3f);
            // The bar is compared with the store instead of fixed numbers, so a change to the
            // starting gold, level or energy in the tables does not break the test.
            var bar = game.Lobby!.TopBar;
            Assert.Equal("Hero", bar.NickNameText.Text);
            Assert.Equal(AmountText.Final(game.Store.Account.Gold), bar.GoldText.Text);
            Assert.Equal(game.Store.Account.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.LevelText.Text);
            Assert.Contains($"{game.Store.Account.Energy}/{game.Store.GetEnergyCap()}", bar.EnergyText.Text, StringComparison.Ordinal);
            Assert.NotEmpty(game.Lobby.Team.Shown);
        }

        // The same data folder again: straight from the touch to the lobby.
        using (var log = new LogCapture())
        using (var game = new LiveGame(server.Server.BaseAddress, playerDir, prefs))
        {
            game.RunUntil(() => game.States.GetState() == GameState.Title);
            Assert.False(game.Title.TOU.Visible);
            game.Touch();
            game.InLobby();
            Assert.Equal("Hero", game.Store.Account.NickName);
            // The new LogCapture starts empty, so these two checks cover the returning start alone
            // and not the registration above.
            Assert.DoesNotContain(log.Lines, l => l.Contains("ServerSend - Regist", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Contains("ServerSend - NickNameCheck", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Both logins use the same user id and proof. The game learns of the other one through its own
    /// next exchange with the server, which CallTest sets off here.
    /// </summary>
    [Fact]
    public async Task A_login_elsewhere_ends_the_game_with_the_duplicated_login_popup()
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = TestPreferences.Agreed();
        using var game = new LiveGame(server.Server.BaseAddress, NewDir(server), prefs);
        game.RunUntil(() => game.States.GetState() == GameState.Title);
        game.Touch();
        game.RunUntil(() => game.States.GetState() == GameState.NicknamePopup);
        game.Title.nicknamepopup.inputfield.Text = "Twin";
        game.Title.nicknamepopup.OnBtnConfirm();
        game.InLobby();

        // The same account signs in on another device (a copy of this one's credential).
        Assert.Equal(0, await server.PostAsync("login", ("User_ID", game.Store.Account.User_ID), ("Proof", game.Services.Platform.Proof)));
        game.Lobby!.CallTest();
        // Looked up again on each frame, since the popup may not exist yet; the pattern below
        // treats null as not visible.
        var quit = () => SystemTextManager.GetInstance().QuitPopup;
        game.RunUntil(() => quit() is { Visible: true });
        Assert.Equal(game.Store.GetString("STR_DUPLICATED_LOGIN"), SystemTextManager.GetInstance().QuitText!.Text);
        Assert.Equal(GameState.NormalPopup, game.States.GetState());
        game.Host.Click("SystemCanvas/QuitPopup/Frame/Box/Button");
        // Confirming only raises the engine's quit request, which a headless test can read without
        // the process ending.
        Assert.True(game.Host.Engine.QuitRequested);
    }

    [Fact]
    public void An_unreachable_network_with_an_external_server_ends_the_game_before_sending()
    {
        var prefs = new MemoryPreferences();
        var dir = Path.Combine(Path.GetTempPath(), "gameplayer-" + Guid.NewGuid().ToString("N"));
        // Declared before the game so that it is disposed after it, as using declarations unwind
        // in reverse order. No LiveServer exists here to remove the player folder along with its
        // own.
        using var cleanup = new DeleteOnDispose(dir);
        using var log = new LogCapture();
        using var game = new LiveGame(new Uri("http://192.0.2.10:3000/"), dir, prefs, reachability: new NoNetwork());
        // The popup needs no reply, so five seconds replace the usual fifteen.
        game.RunUntil(() => SystemTextManager.GetInstance().QuitPopup is { Visible: true }, 5);
        Assert.Equal(game.Store.GetString("STR_DISCONNECT_NETWORK"), SystemTextManager.GetInstance().QuitText!.Text);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Server Responsed", StringComparison.Ordinal));
        Assert.False(game.Title.TOU.Visible); // nothing answered, so nothing else opened
    }

    [Fact]
    public async Task A_newer_server_version_shows_the_update_popup_and_holds_the_title()
    {
        // Asking for a newest version makes LiveServer serve a copy of the content with
        // server.json changed, leaving the shipped files alone.
        await using var server = await LiveServer.StartAsync(newestVersion: "1.2");
        var prefs = TestPreferences.Agreed(nation: null);
        using var log = new LogCapture();
        // 1.2 is newer than 1.10 when read as decimal numbers.
        using var game = new LiveGame(server.Server.BaseAddress, NewDir(server), prefs, appVersion: "1.10");
        game.RunUntil(() => game.States.GetState() == GameState.Title);
        game.Touch();
        game.RunUntil(() => game.Title.versionmiss.Visible);
        Assert.Equal(new[] { GameState.Title, GameState.NormalPopup }, game.States.statestack);
        // A second touch under the open popup, followed by half a second of frames, must not send
        // another version check.
        game.Touch();
        game.Host.Run(0.5f);
        Assert.Single(log.Lines, l => l.Contains("ServerSend - CheckVersion", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ServerSend - Login", StringComparison.Ordinal));
        game.Host.Click("versionmiss/Panel/updateapp");
        // RecordingBrowser only notes the page, so no real browser opens.
        Assert.Equal(new[] { AppInfo.StorePage }, game.Browser.Opened);
    }

    /// <summary>
    /// Server and game read the same SharedClock, so moving it once takes both past midnight
    /// together. It stands still otherwise, however long the frames take in real time.
    /// </summary>
    [Fact]
    public async Task Server_midnight_in_the_lobby_logs_in_once_more()
    {
        // 23:59:57 in Korea, on the last day of a month.
        var clock = new SharedClock(new DateTime(2026, 4, 30, 14, 59, 57, DateTimeKind.Utc));
        await using var server = await LiveServer.StartAsync(clock);
        var prefs = TestPreferences.Agreed(nation: null);
        using var log = new LogCapture();
        using var game = new LiveGame(server.Server.BaseAddress, NewDir(server), prefs, clock);
        game.RunUntil(() => game.States.GetState() == GameState.Title);
        game.Touch();
        game.RunUntil(() => game.States.GetState() == GameState.NicknamePopup);
        game.Title.nicknamepopup.inputfield.Text = "Owl";
        game.Title.nicknamepopup.OnBtnConfirm();
        game.InLobby();
        var firstLobby = game.Lobby;
        int Logins() => log.Lines.Count(l => l.Contains("ServerSend - Login", StringComparison.Ordinal));
        // Registering a new player may take more than one login, so the test counts from here
        // instead of expecting a fixed total.
        var before = Logins();
        // Every reply in before the clock moves on: the lobby opens before the last of its loads, and a reply
        // the server stamped before midnight but applied after it would set the learned offset back across it
        // for good, since this clock never moves again.
        int Sent() => log.Lines.Count(l => l.StartsWith("ServerSend - ", StringComparison.Ordinal));
        int Answered() => log.Lines.Count(l => l.StartsWith("Server Responsed", StringComparison.Ordinal) || l.Contains("ServerError", StringComparison.Ordinal));
        game.RunUntil(() => Answered() >= Sent());

        clock.UtcNow = clock.UtcNow.AddSeconds(5); // 00:00:02 on May 1st
        // The old lobby is already loaded and would satisfy a plain check at once; comparing
        // references waits for the new scene object that the second login brings.
        game.RunUntil(() => game.Lobby is { loaded: true } l && !ReferenceEquals(l, firstLobby));
        // Another second of frames gives a repeated login time to show up, so the count below
        // proves exactly one.
        game.Host.Run(1f);
        Assert.Equal(before + 1, Logins());
        // The new day's login is the day's first: the lobby opens the attendance panel.
        Assert.Equal(new[] { GameState.Main, GameState.Daycheck }, game.States.statestack);
        Assert.True(game.Lobby!.dayCheckPopup.Visible);
    }
}

/// <summary>
/// Removes a test's folder at the end of its scope. A folder that was never created is skipped, and
/// an IOException, such as from a file still open, is swallowed so that leftovers do not fail a
/// finished test.
/// </summary>
internal sealed class DeleteOnDispose(string dir) : IDisposable
{
    public void Dispose()
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }
}

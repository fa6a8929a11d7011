using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.App.Ui;
using Game.Net;
using Game.Shop;
using Game.Tests.Data;
using Game.Tests.Support;
using Game.Tests.Title;
using Protocol;

namespace Game.Tests.Lobby;

/// <summary>The lobby's re-login at the server's midnight, against the real server, with a sponsor clip on screen.</summary>
public sealed class DayChangeTests
{
    /// <summary>The re-login waits for a clip on screen and for a post of the old session; then it goes at the next frame, once.</summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("a clip")]
    [InlineData("a post on its way")]
    public void The_day_change_logs_in_once_as_soon_as_nothing_is_under_way(string underWay)
    {
        using var f = new LobbyFixture();
        void UnderWay(bool on)
        {
            if (underWay == "a clip") f.Frame.Ads.IsPlaying = on;
            if (underWay == "a post on its way") f.Frame.Server.Unanswered = on ? 1 : 0;
        }
        f.Now = new DateTime(2026, 4, 30, 23, 59, 59);
        f.Host.StepFrames(3);
        UnderWay(true);
        f.Now = f.Now.AddSeconds(2);
        f.Host.Run(30f);
        Assert.Equal(underWay == "nothing" ? 1 : 0, f.Relogins);

        UnderWay(false);
        f.Host.StepFrames(1);
        Assert.Equal(1, f.Relogins);
        f.Host.Run(5f);
        Assert.Equal(1, f.Relogins);
    }

    [Fact]
    public async Task A_clip_open_at_midnight_keeps_the_lobby_until_it_closes_then_its_reward_is_granted_and_the_lobby_logs_in()
    {
        // 23:59:58 in Korea, on the last day of a month; the clock moves only when the test says.
        var clock = new SharedClock(new DateTime(2026, 4, 30, 14, 59, 58, DateTimeKind.Utc));
        await using var server = await LiveServer.StartAsync(clock);
        using var log = new LogCapture();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), TestPreferences.Agreed(nation: null), clock,
            services: true);
        int Sent() => log.Lines.Count(l => l.StartsWith("ServerSend - ", StringComparison.Ordinal));
        int Answered() => log.Lines.Count(l => l.StartsWith("Server Responsed", StringComparison.Ordinal) || l.Contains("ServerError", StringComparison.Ordinal));
        int Logins() => log.Lines.Count(l => l.StartsWith("ServerSend - Login", StringComparison.Ordinal));
        game.ToLobby("Owl");
        game.RunUntil(() => Answered() >= Sent());

        // The player opens the attendance and asks for today's take doubled after a clip.
        var lobby = game.Lobby!;
        game.Host.Click("Buttons/BtnAttendance");
        var attendance = (DayCheckManager)lobby.dayCheckPopup;
        Assert.True(attendance.Visible);
        game.RunUntil(() => game.Context.Ads.IsReady(RewardAdKind.AttendanceDouble));
        game.Host.Run(0.3f);
        Tap(game.Host, attendance.Double);
        game.RunUntil(() => game.Host.Find("SponsorClip") is SponsorClipView);
        var clip = (SponsorClipView)game.Host.Find("SponsorClip")!;
        var logins = Logins();

        // Midnight passes while the clip plays to its end on both clocks.
        clock.UtcNow += TimeSpan.FromSeconds(6);
        game.Host.Run(clip.Clip.Seconds);
        game.RunUntil(() => Answered() >= Sent());
        game.Host.Run(0.5f);
        Assert.Equal(logins, Logins());
        Assert.Same(lobby, game.Lobby);
        Assert.False(clip.IsDestroyed);
        Assert.True(clip.Clip.Finished);

        game.Host.Click("SponsorClip/Close");
        game.RunUntil(() => game.Lobby is { loaded: true } l && !ReferenceEquals(l, lobby));
        game.Host.Run(0.5f);

        // The doubled take went out and was answered before the re-login, which happened once.
        Assert.Equal(logins + 1, Logins());
        var lines = log.Lines.ToList();
        var take = lines.FindIndex(l => l.StartsWith("ServerSend - " + ServerName.confirmAttendance, StringComparison.Ordinal));
        var taken = lines.FindIndex(l => l == "Server Responsed" + ServerHelper.ServerNameToString(ServerName.confirmAttendance));
        var login = lines.FindLastIndex(l => l.StartsWith("ServerSend - Login", StringComparison.Ordinal));
        Assert.True(take >= 0 && take < taken && taken < login, $"take {take}, answered {taken}, login {login}");

        // The server paid the first board day doubled, once, and the new day's login knows it is taken.
        var day1 = game.Store.GetSattandancedata()[0];
        var (rows, paid) = server.Query("SELECT COUNT(*), COALESCE(SUM(delta), 0) FROM ledger WHERE user_id = $u AND reason = 'attendance'",
            r => (r.GetInt32(0), r.GetInt64(1)), game.Store.Account.User_ID);
        Assert.Equal((1, 2L * day1.Item_Ea), (rows, paid));
        Assert.True(game.Store.Account.attendance_taken);
        Assert.False(((DayCheckManager)game.Lobby!.dayCheckPopup).Flow.CanTake);
        var messages = SystemTextManager.GetInstance();
        Assert.True(messages.QuitPopup is not { Visible: true }, "the game ended: " + messages.QuitText?.Text);
    }

    private static void Tap(HeadlessHost host, Node node)
    {
        var at = HeadlessHost.CanvasCenterOf(node);
        host.Tap(at.X, at.Y);
    }
}

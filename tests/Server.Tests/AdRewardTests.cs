/*
 * Checks the path from a watched advertisement to its reward: AdStart opens a clip, AdFinish turns
 * it into a signed token once its time has passed, and a game call spends that token. The server's
 * clock is moved by hand, so clip length, cool-down, token life and the change of day are tested
 * without waiting. The helpers SpeedUp and EventAds spend a token, and AutoSpeedTime reads back
 * the stored time to show whether a call had an effect. The derived class repeats the tests on
 * PostgreSQL.
 */
using Protocol;
using Protocol.Proofs;

namespace Server.Tests;

/// <summary>Reward tokens over loopback: only a whole clip earns one, and each is spent once on its own kind.</summary>
public class AdRewardTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync reads this when it starts the server, so an override moves the whole set of
    /// tests to another storage.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// A null token leaves the form field out entirely, which is a different case from sending a
    /// malformed one.
    /// </summary>
    private static Task<int> SpeedUp(GameClient c, string? token) =>
        token is null ? c.Code(ServerName.AutoSpeedUp) : c.Code(ServerName.AutoSpeedUp, (RewardToken.FormField, token));

    private static Task<EventEnter_Response_Data> EventAds(GameClient c, string token, int eventId = 1) =>
        c.Post<EventEnter_Response_Data>(ServerName.EventADS, ("Event_ID", eventId.ToString()), (RewardToken.FormField, token));

    private async Task<string> AutoSpeedTime(GameClient c) => (await c.Post<Reward_ADS_Response_Data>(ServerName.GetRewardAds)).json.auto_speed_time;

    [SkippableFact]
    public async Task A_clip_earns_its_token_only_after_its_length_and_only_once()
    {
        var c = await _s.NewPlayerAsync();
        var clip = await c.Backend<AdClip_Response>(BackendPaths.AdStart, ("Network", "second"), ("Kind", "autospeed"));
        Assert.Equal(0, clip.returncode);
        Assert.Equal(5f, clip.json.Seconds);

        _s.Clock.Advance(TimeSpan.FromSeconds(3));   // closed early
        Assert.Equal(BackendPaths.ClipNotFinished, (await c.Backend<AdReward_Response>(BackendPaths.AdFinish, ("Clip_ID", clip.json.Clip_ID))).returncode);
        var other = await _s.NewPlayerAsync();
        _s.Clock.Advance(TimeSpan.FromSeconds(2));
        // Exactly 5 seconds have now passed, so this refusal is about the account and not the
        // time. The owner's call right after it succeeds at the same moment: the full length is
        // enough, and the stranger's attempt did not use up the clip.
        Assert.Equal(BackendPaths.ClipNotFinished, (await other.Backend<AdReward_Response>(BackendPaths.AdFinish, ("Clip_ID", clip.json.Clip_ID))).returncode);
        var done = await c.Backend<AdReward_Response>(BackendPaths.AdFinish, ("Clip_ID", clip.json.Clip_ID));
        Assert.Equal(0, done.returncode);
        // The clip has already given its token, so finishing it again gets the same answer as one
        // that was never finished.
        Assert.Equal(BackendPaths.ClipNotFinished, (await c.Backend<AdReward_Response>(BackendPaths.AdFinish, ("Clip_ID", clip.json.Clip_ID))).returncode);
        Assert.Equal(0, await SpeedUp(c, done.json));
    }

    /// <summary>
    /// The names are labels that the switch below turns into tokens. They keep the data simple
    /// because a real token needs a running server.
    /// </summary>
    public static TheoryData<string> BadTokens => new() { "none", "another kind", "another account", "forged", "expired", "garbage" };

    [SkippableTheory]
    [MemberData(nameof(BadTokens))]
    public async Task An_auto_speed_up_without_a_good_token_is_refused_and_changes_nothing(string fault)
    {
        var c = await _s.NewPlayerAsync();
        var other = await _s.NewPlayerAsync();
        // The forged token carries the right account, kind and time and is wrong only in its
        // signing key. The expired one starts out good and is aged by the clock step below.
        string? token = fault switch
        {
            "none" => null,
            "another kind" => await c.WatchAsync(_s, "shopkey"),
            "another account" => await other.WatchAsync(_s, "autospeed"),
            "forged" => new RewardToken { UserID = c.UserId, Kind = "autospeed", IssuedUtcTicks = _s.Clock.UtcNow.Ticks, Nonce = new string('a', 32) }
                .Sign(SignedText.NewKey()),
            "expired" => await c.WatchAsync(_s, "autospeed"),
            _ => "x.y",
        };
        // The cool-down test spends a token 30 minutes after it was earned, so a token's life ends
        // somewhere after 30 minutes and no later than 31. Shortening this step could make the
        // case pass as valid.
        if (fault == "expired") _s.Clock.Advance(TimeSpan.FromMinutes(31));
        var before = await AutoSpeedTime(c);
        Assert.Equal(ReturnCodes.Refused, await SpeedUp(c, token));
        Assert.Equal(before, await AutoSpeedTime(c));
        // Spending a token leaves a row in this table, so zero rows means that the refusal did not
        // mark the token as used.
        Assert.Equal(0L, _s.Query(d => d.Long("SELECT COUNT(*) FROM reward_tokens")));
    }

    [SkippableFact]
    public async Task The_auto_speed_up_restarts_its_cool_down_which_the_ad_times_report()
    {
        var c = await _s.NewPlayerAsync();
        var token = await c.WatchAsync(_s, "autospeed");
        Assert.Equal(0, await SpeedUp(c, token));
        var now = ServerTime.ToText(ServerTime.KoreaNow(_s.Clock.UtcNow));
        Assert.Equal(now, await AutoSpeedTime(c));

        Assert.Equal(ReturnCodes.Refused, await SpeedUp(c, token));                       // spent
        var early = await c.WatchAsync(_s, "autospeed");
        Assert.Equal(ReturnCodes.Refused, await SpeedUp(c, early));                       // 5 s into the 30 minutes
        Assert.Equal(now, await AutoSpeedTime(c));
        // The clip for this token took 5 seconds, so the clock now stands 30 minutes and 5 seconds
        // after the first speed-up, past the cool-down.
        _s.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(0, await SpeedUp(c, early));                                        // the refusal did not spend it
    }

    /// <summary>
    /// The requests run in parallel to provoke a race between checking a token and marking it
    /// spent. Assert.Single fails on none as well as on two, so exactly one call must win.
    /// </summary>
    [SkippableFact]
    public async Task One_token_sent_many_times_at_once_rewards_once()
    {
        var c = await _s.NewPlayerAsync();
        var token = await c.WatchAsync(_s, "autospeed");
        var codes = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => SpeedUp(c, token)));
        Assert.Single(codes, code => code == 0);
        Assert.Equal(1L, _s.Query(d => d.Long("SELECT COUNT(*) FROM reward_tokens")));

        var e1 = await c.WatchAsync(_s, "event");
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => EventAds(c, e1)));
        Assert.Single(replies, r => r.returncode == 0);
    }

    [SkippableFact]
    public async Task The_event_advertisement_gives_two_entries_once_per_event_per_Korean_day()
    {
        var c = await _s.NewPlayerAsync();
        var first = await EventAds(c, await c.WatchAsync(_s, "event"));
        Assert.Equal(0, first.returncode);
        Assert.Equal(1, first.json.Single(e => e.event_id == 1).adsreward);

        // A freshly earned token is used for each refusal here, so the cause is the event's own
        // limit or its end and not a spent token.
        Assert.Equal(ReturnCodes.Refused, (await EventAds(c, await c.WatchAsync(_s, "event"))).returncode);  // same day
        Assert.Equal(0, (await EventAds(c, await c.WatchAsync(_s, "event"), eventId: 2)).returncode);      // another event
        Assert.Equal(ReturnCodes.Refused, (await EventAds(c, await c.WatchAsync(_s, "event"), eventId: 3)).returncode); // ended

        // The cap of 20 ends the loop even if entries were never refused.
        var entries = 0;
        while (entries < 20 && await c.Code(ServerName.EventEnter, ("Event_ID", "1")) == 0) entries++;
        // Twelve fits ten entries the account has by itself plus the two from the clip.
        Assert.Equal(12, entries);

        _s.Clock.Advance(TimeSpan.FromHours(12));   // past midnight in Korea
        // The wrong kind is tried before the right one on the new day. Since the next call
        // succeeds, this refusal cannot come from the daily limit, and it did not use up the day's
        // turn.
        Assert.Equal(ReturnCodes.Refused, (await EventAds(c, await c.WatchAsync(_s, "autospeed"))).returncode); // wrong kind
        Assert.Equal(0, (await EventAds(c, await c.WatchAsync(_s, "event"))).returncode);
    }
}

/// <summary>
/// Parallel spending depends on how the storage handles concurrent writes, so the one-reward rule
/// has to hold here as well as on SQLite.
/// </summary>
public sealed class AdRewardTestsOnPostgres : AdRewardTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

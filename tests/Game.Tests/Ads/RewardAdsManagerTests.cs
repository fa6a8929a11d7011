/*
 * Tests the rewarded-ad manager from loading to the reward, over two sponsor networks that share
 * an in-memory back end, clip stage and main-thread queue. Start builds the networks with chosen
 * fills and waits for the first loads; a play then shows a clip, which the test ticks and closes
 * by hand. The manager passes the resulting token to the recording host, where posts and screen
 * calls are checked. Network results arrive through the queue, so tests settle it before
 * asserting.
 */
using Engine.Platform;
using Game.Ads;
using Game.Platform.Ads;
using Protocol;
using Protocol.Proofs;

namespace Game.Tests.Ads;

/// <summary>Counts what the manager asks of the first network, passing it on to the real stand-in.</summary>
public sealed class CountingNetwork(IRewardedAdNetwork inner) : IRewardedAdNetwork
{
    /// <summary>
    /// Unit ids in the order requested. Each creation is noted before it is passed on, so the list
    /// counts requests whether or not an ad loads.
    /// </summary>
    public readonly List<string> Created = new();
    public void Initialize(string appId) => inner.Initialize(appId);
    public IRewardedAd CreateAd(string unitId) { Created.Add(unitId); return inner.CreateAd(unitId); }
}

/// <summary>
/// Does the same for the second network, whose videos are named by placement.
/// </summary>
public sealed class CountingVideos(IVideoAdNetwork inner) : IVideoAdNetwork
{
    public readonly List<string> Created = new();
    public void AddTestDevice(string deviceId) => inner.AddTestDevice(deviceId);
    public IRewardedVideo CreateVideo(string placementId) { Created.Add(placementId); return inner.CreateVideo(placementId); }
}

/// <summary>The advertisement manager over both real stand-in networks with chosen fills.</summary>
public sealed class RewardAdsManagerTests
{
    private readonly MainThreadQueue _main = new();
    private readonly MemoryAdBackend _backend = new();
    private readonly RecordingClipStage _stage = new();
    private readonly RecordingHost _host = new();
    private readonly AdConfig _config = new();
    private CountingNetwork _first = null!;
    private CountingVideos _second = null!;
    /// <summary>
    /// One core per network, so that each has its own fill and in-flight count. Clips and starts of
    /// both land in the same stage and back-end lists; the network name in Started tells them
    /// apart.
    /// </summary>
    private SponsorNetworkCore _core1 = null!, _core2 = null!;

    /// <summary>
    /// Both cores are watched, since a play can leave work on either. The lambdas read the fields
    /// when called, so they follow the latest Start.
    /// </summary>
    private void Settle() => Pump.Settle(_main, () => _core1.InFlight, () => _core2.InFlight);

    /// <summary>
    /// Replaces the network fields on each call, so after a second Start they describe the newer
    /// manager only. It returns once the first loads have settled, which lets a test play an ad
    /// straight away.
    /// </summary>
    private RewardAdsManager Start(AdFill first, AdFill second, bool testAds = false)
    {
        _core1 = new SponsorNetworkCore(_backend, _stage, _main, () => first);
        _core2 = new SponsorNetworkCore(_backend, _stage, _main, () => second);
        _first = new CountingNetwork(new SponsorRewardedAds(_core1));
        _second = new CountingVideos(new SponsorVideoAds(_core2));
        var m = new RewardAdsManager(_first, _second, testAds ? new AdConfig { TestAds = true } : _config, _host);
        m.Start();
        Settle();
        return m;
    }

    /// <summary>
    /// Plays an ad and carries its clip through to closing. A three-second clip is ticked by 3 to
    /// finish it or by 1.5 to stop halfway.
    /// </summary>
    private SponsorClip WatchNext(Action play, bool toTheEnd = true)
    {
        // Compared with the count from before the play, so the wait also works when earlier clips
        // are in the list.
        var before = _stage.Shown.Count;
        play();
        Pump.Until(_main, () => _stage.Shown.Count > before, "a clip on screen");
        var clip = _stage.Last;
        if (toTheEnd) clip.Tick(clip.Seconds);
        else clip.Tick(clip.Seconds / 2);
        clip.Close();
        Settle();
        return clip;
    }

    [Fact]
    public void Start_requests_one_ad_per_kind_then_one_video_per_fallback_kind_in_order()
    {
        // Find looks in the current application scope, so the test enters one of its own before
        // creating the manager.
        var game = new Engine.Hosting.AppScope();
        using var _ = game.Enter();
        var started = Start(AdFill.Always, AdFill.Always);
        Assert.Same(started, RewardAdsManager.Find(RewardAdsManager.ObjectName));
        // Six units but only five placements below: the event kind has no fallback video.
        Assert.Equal([_config.PrisonerUnit, _config.AutoSpeedUnit, _config.ShopKeyUnit, _config.ShopCakeUnit, _config.AttendanceUnit, _config.EventUnit],
            _first.Created);
        Assert.Equal([_config.PrisonerPlacement, _config.AutoSpeedPlacement, _config.ShopKeyPlacement, _config.ShopCakePlacement, _config.AttendancePlacement],
            _second.Created);

        // Another game's manager, with test ads: the first game's stays its own.
        RewardAdsManager test;
        // Leaving the inner scope makes the outer one current again, which is why the last lookup
        // must return the first manager.
        using (new Engine.Hosting.AppScope().Enter())
        {
            test = Start(AdFill.Always, AdFill.Always, testAds: true);
            Assert.Same(test, RewardAdsManager.Find(RewardAdsManager.ObjectName));
        }
        // Start has replaced _first, so this list holds the test manager's requests only, and they
        // all use the single test unit.
        Assert.All(_first.Created, u => Assert.Equal(new AdConfig().TestUnit, u));
        Assert.Same(started, RewardAdsManager.Find(RewardAdsManager.ObjectName));
    }

    /// <summary>
    /// These names must match RewardKinds.Name, which the tests use to find the kind again.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "prisoner", "autospeed", "shopkey", "shopcake", "attendance", "event" };

    /// <summary>
    /// Any name not listed plays the event ad, with event id 7; the screen reward test looks for
    /// that 7 in the recorded token.
    /// </summary>
    private static Action Play(RewardAdsManager m, string kind) => kind switch
    {
        "prisoner" => m.PlayPrisonerAD,
        "autospeed" => m.PlayAutoSpeedUpAD,
        "shopkey" => m.PlayShopKeyAD,
        "shopcake" => m.PlayShopCakeAD,
        "attendance" => m.PlayAttendanceDoubleAd,
        _ => () => m.PlayEventAD(7),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_closed_ad_of_any_kind_is_followed_by_a_new_request_of_that_kind(string kind)
    {
        // The second network never fills, so the clip must come from the first and the request
        // counted below belongs to the kind just played.
        var m = Start(AdFill.Always, AdFill.Never);
        var unitsBefore = _first.Created.Count;
        WatchNext(Play(m, kind));
        var unit = Assert.Single(_first.Created.Skip(unitsBefore));
        // The first requests were made in the order of RewardKinds.All, so the kind's index there
        // finds its unit among them. The new request must repeat that unit.
        Assert.Equal(_first.Created[Array.IndexOf(RewardKinds.All, Enum.GetValues<RewardKind>().First(k => RewardKinds.Name(k) == kind))], unit);
        Assert.Equal(("first", kind), _backend.Started[^1]);
    }

    [Fact]
    public void Two_plays_with_only_the_second_network_ready_show_its_video_then_no_ad()
    {
        var m = Start(AdFill.Never, AdFill.Always);
        var videosAtStart = _second.Created.Count;
        m.PlayPrisonerAD();
        Pump.Until(_main, () => _stage.Shown.Count == 1, "the video");
        // Single also shows that loading ads does not start clips on the back end; only the play
        // does.
        Assert.Equal(("second", "prisoner"), _backend.Started.Single());
        Assert.Empty(_host.Popups);

        // The first clip is still open and its video is used up, so this play finds nothing ready
        // on either network.
        m.PlayPrisonerAD();
        Settle();
        Assert.Single(_stage.Shown);
        Assert.Equal(["[STR_DISCONNECT_ADS]"], _host.Popups);
        // Loading starts again for next time, on both networks.
        Assert.Equal(videosAtStart + 1, _second.Created.Count);
        // Six requests from the start plus one for each of the two plays, as the first network was
        // empty both times.
        Assert.Equal(6 + 2, _first.Created.Count);
    }

    [Theory]
    [InlineData("neither")]
    [InlineData("load failed")]
    public void No_ad_on_either_network_shows_the_disconnect_popup(string how)
    {
        // Never and Failing are two ways of having no ad; the player must see the same popup for
        // both.
        var fill = how == "neither" ? AdFill.Never : AdFill.Failing;
        var m = Start(fill, fill);
        m.PlayShopKeyAD();
        Settle();
        Assert.Empty(_stage.Shown);
        Assert.Equal(["[STR_DISCONNECT_ADS]"], _host.Popups);
    }

    [Fact]
    public void The_event_kind_never_uses_the_second_network()
    {
        var m = Start(AdFill.Never, AdFill.Always);
        // Only the second network has ads here, so a kind is ready exactly when it may fall back
        // to it: prisoner is, event is not.
        Assert.False(m.IsReady(RewardKind.Event));
        Assert.True(m.IsReady(RewardKind.Prisoner));
        m.PlayEventAD(7);
        Settle();
        Assert.Empty(_stage.Shown);
        Assert.Empty(_backend.Started);
        Assert.Equal(["[STR_DISCONNECT_ADS]"], _host.Popups);
        // Still the five videos from the start: the failed event play has not asked the second
        // network for one.
        Assert.Equal(5, _second.Created.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_closed_before_its_end_grants_nothing(bool firstNetwork)
    {
        // The second network can fill in both cases. With true the first network is ready and is
        // preferred; with false the play falls through to the second.
        var m = Start(firstNetwork ? AdFill.Always : AdFill.Never, AdFill.Always);
        var clip = WatchNext(m.PlayAutoSpeedUpAD, toTheEnd: false);
        Assert.False(clip.Finished);
        // An unfinished clip is not even reported to the back end, so there is no token that could
        // reach the game.
        Assert.Empty(_backend.Finished);
        Assert.Empty(_host.Posts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_clip_hands_its_reward_over_when_the_player_closes_it(bool firstNetwork)
    {
        var m = Start(firstNetwork ? AdFill.Always : AdFill.Never, AdFill.Always);
        m.PlayAutoSpeedUpAD();
        Pump.Until(_main, () => _stage.Shown.Count == 1, "a clip on screen");
        // Ticked to the end but left open, which separates earning the reward from handing it
        // over.
        _stage.Last.Tick(_stage.Last.Seconds);
        Settle();
        Assert.Single(_backend.Finished);   // the proof is fetched at the end...
        Assert.Empty(_host.Posts);          // ...but nothing happens in the game while the clip is on screen
        _stage.Last.Close();
        Settle();
        Assert.Equal(ServerName.AutoSpeedUp, Assert.Single(_host.Posts).Name);
    }

    /// <summary>
    /// Four endings, each on both networks, because the two report the end of a clip through
    /// different interfaces.
    /// </summary>
    public static TheoryData<bool, string> Endings => new()
    {
        { true, "watched" }, { false, "watched" }, { true, "closed early" }, { false, "closed early" },
        { true, "abandoned" }, { false, "abandoned" }, { true, "not started" }, { false, "not started" },
    };

    /// <summary>The lobby's day change waits on this, so every way a clip ends must end it.</summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void A_clip_plays_from_its_request_to_its_end_and_a_watched_one_until_its_reward_is_handed_over(bool firstNetwork, string ending)
    {
        var m = Start(firstNetwork ? AdFill.Always : AdFill.Never, AdFill.Always);
        // Set after loading has settled, so the ad counts as ready and the refusal hits only the
        // start of the clip.
        _backend.RefuseStart = ending == "not started";
        Assert.False(m.IsPlaying);
        m.PlayAutoSpeedUpAD();
        Assert.True(m.IsPlaying); // the network is still starting it
        // A refused start shows no clip, so waiting for the stage alone would time out; the
        // manager giving up also ends the wait.
        Pump.Until(_main, () => _stage.Shown.Count == 1 || !m.IsPlaying, "the clip on screen or given up");
        switch (ending)
        {
            case "watched":
                _stage.Last.Tick(_stage.Last.Seconds);
                _stage.Last.Close();
                // The queue has not been drained since the close, so the token cannot have reached
                // the manager yet.
                Assert.True(m.IsPlaying); // closed, its proof still on the way
                Settle();
                Assert.Equal(ServerName.AutoSpeedUp, Assert.Single(_host.Posts).Name);
                break;
            case "closed early":
                // One second of three, so the clip closes without a reward.
                _stage.Last.Tick(1);
                _stage.Last.Close();
                break;
            case "abandoned":
                _stage.Last.Abandon();
                break;
            default:
                Assert.Empty(_stage.Shown);
                break;
        }
        Settle();
        Assert.False(m.IsPlaying);
    }

    [Fact]
    public void Second_network_grants_only_a_reward_its_server_validated()
    {
        var m = Start(AdFill.Never, AdFill.Always);
        // The clip is watched to its end, but the back end answers null instead of a token, so the
        // reward must be withheld.
        _backend.Refuse = true;
        WatchNext(m.PlayAttendanceDoubleAd);
        Assert.Single(_backend.Finished);
        Assert.Empty(_host.AttendanceTokens);

        _backend.Refuse = false;
        // The next play needs a loaded video and the first network never fills, so one is
        // requested here and given time to load.
        m.attendancerewardedVideoAdScene!.LoadRewardedVideo();
        Settle();
        WatchNext(m.PlayAttendanceDoubleAd);
        Assert.Equal("token:" + _backend.Finished[^1], Assert.Single(_host.AttendanceTokens));
    }

    [Fact]
    public void Prisoner_reward_posts_its_token_then_refreshes_times_tells_the_player_and_rebuilds_the_prison()
    {
        var m = Start(AdFill.Always, AdFill.Never);
        WatchNext(m.PlayPrisonerAD);
        var post = Assert.Single(_host.Posts);
        Assert.Equal(ServerName.PrisonerShuffle, post.Name);
        Assert.Equal("1", post.Form.Get("Daily"));
        // Only the start is compared, because the clip id ends in a running number.
        Assert.StartsWith("token:clip-prisoner", post.Form.Get(RewardToken.FormField));

        // The return code is left at zero, which means success. The two entries come back as the 2
        // in "InitPrisonerData:2", and the reply triggers the second post, for the new ad times.
        _host.Answer(new Prisoner_Response_List_Data { json = [new Prisoner_Response(), new Prisoner_Response()] });
        Assert.Equal(ServerName.GetRewardAds, _host.Posts[1].Name);
        _host.Answer(new Reward_ADS_Response_Data());
        Assert.Equal(["InitPrisonerData:2", "SetRewardADSTime", "InitPrisoners"], _host.Calls);
        Assert.Equal(["[STR_RESET_FAMILIAR_SUCCESS]"], _host.Texts);
    }

    [Fact]
    public void Auto_speed_reward_starts_the_speed_up_now_and_refreshes_the_entry_button()
    {
        var m = Start(AdFill.Always, AdFill.Never);
        WatchNext(m.PlayAutoSpeedUpAD);
        Assert.Equal(ServerName.AutoSpeedUp, _host.Posts[0].Name);
        _host.Answer(new JustReturnCode());
        // This succeeds only if the first answer made the manager send a second post; otherwise
        // there is nothing to answer and the host throws.
        _host.Answer(new Reward_ADS_Response_Data());
        Assert.Equal(["StartAutoSpeedUp:False", "SetRewardADSTime", "CheckADSTime"], _host.Calls);
        Assert.Equal(["[STR_AUTOFAST_SUCCESS]"], _host.Popups);
    }

    [Theory]
    [InlineData("prisoner")]
    [InlineData("autospeed")]
    public void A_refused_reward_tells_the_player_and_changes_nothing(string kind)
    {
        var m = Start(AdFill.Always, AdFill.Never);
        WatchNext(Play(m, kind));
        // The reply type has to fit the post, as the host casts it on answering. Any data aside,
        // the non-zero code marks the refusal.
        _host.Answer(kind == "prisoner" ? new Prisoner_Response_List_Data { returncode = 3 } : new JustReturnCode { returncode = 3 });
        Assert.Equal(["[STR_ADS_REWARD_REFUSED]"], _host.Texts);
        Assert.Empty(_host.Calls);
        // Still one post: after a refusal the ad times are not requested again.
        Assert.Single(_host.Posts);
    }

    [Theory]
    [InlineData("shopkey")]
    [InlineData("shopcake")]
    [InlineData("attendance")]
    [InlineData("event")]
    public void Screen_rewards_go_to_the_screen_of_the_current_scene_with_their_token(string kind)
    {
        var m = Start(AdFill.Always, AdFill.Never);
        WatchNext(Play(m, kind));
        // Shop key and shop cake share the shop's list; attendance and event have their own.
        var tokens = kind switch { "attendance" => _host.AttendanceTokens, "event" => _host.EventTokens, _ => _host.ShopTokens };
        // The host puts the event id in front, so an event token begins "7:token:clip-event", the
        // others directly with "token:".
        Assert.StartsWith((kind == "event" ? "7:" : "") + "token:clip-" + kind, Assert.Single(tokens));
    }

    [Fact]
    public void Network_callbacks_wait_for_the_main_thread()
    {
        var ads = new SponsorRewardedAds(new SponsorNetworkCore(_backend, _stage, _main, () => AdFill.Always));
        var ad = ads.CreateAd("u");
        var loaded = false;
        ad.OnAdLoaded += () => loaded = true;
        ad.LoadAd();
        // Gives a pool thread time to deliver the callback too early, so the check below would
        // catch it.
        Thread.Sleep(20);
        Assert.False(loaded);
        _main.Drain();
        Assert.True(loaded && ad.IsLoaded());
    }
}

/*
 * Plays a rewarded clip and turns its signed proof into a reward. Start picks the unit ids, then
 * requests the first network's ads and builds the videos, so it has to run before the Play methods
 * are of use. Play takes the first network's ad if it is loaded, then the video, and otherwise
 * reloads and shows a popup. Both networks' reward callbacks end in Grant, which posts to the
 * server itself or hands the token to the host. The ad fields hold the latest ad requested per
 * kind, while _playing tracks those being shown.
 */
using Engine.Platform;
using Game.Platform.Ads;
using Protocol;
using Protocol.Proofs;

namespace Game.Ads;

/// <summary>
/// The six rewarded advertisements: per kind an ad of the first network and, for every kind but the
/// event one, a video of the second network as fallback. One object for the process ("AdManager"),
/// surviving scene changes. A reward goes to the server only with the network's signed proof; when
/// the server refuses it, the player is told.
/// </summary>
public sealed class RewardAdsManager : Game.App.IRewardAdsManager, Game.Shop.IServiceAds
{
    public const string ObjectName = "AdManager";
    /// <summary>
    /// RewardedVideoAdScene passes this same key to its popup callback, so both networks report a
    /// missing clip with one message.
    /// </summary>
    public const string DisconnectKey = "STR_DISCONNECT_ADS";
    public const string RefusedKey = "STR_ADS_REWARD_REFUSED";

    private readonly IRewardedAdNetwork _first;
    private readonly IVideoAdNetwork _second;
    private readonly AdConfig _config;
    private readonly IAdRewardHost _host;
    /// <summary>
    /// Holds the ad objects themselves because a new request can replace the kind's field while the
    /// old ad is still on screen.
    /// </summary>
    private readonly HashSet<IRewardedAd> _playing = new();
    private bool _started;

    public RewardAdsManager(IRewardedAdNetwork first, IVideoAdNetwork second, AdConfig config, IAdRewardHost host)
    {
        _first = first;
        _second = second;
        _config = config;
        _host = host;
        // Start reads this copy when it picks the unit ids, so changing the field afterwards does
        // not alter ids already picked.
        testADS = config.TestAds;
    }

    /// <summary>The running game's manager (the first started in its scope), found by its name "AdManager".</summary>
    public static RewardAdsManager? Find(string name) => name == ObjectName ? Instance : null;
    public static RewardAdsManager? Instance => Engine.Hosting.AppScope.Current?.Find<RewardAdsManager>();

    public bool testADS;
    public string PrisonerappID = "", AutoSpeedappID = "", ShopKeyID = "", ShopCakeID = "", AttendanceID = "", EventID = "";
    /// <summary>
    /// Null until the first request of the kind; each request then puts a new ad in the field, and
    /// closing an ad triggers such a request.
    /// </summary>
    public IRewardedAd? prisonerAD, autospeedAD, shopkeyAD, shopcakeAD, attendanceAD, EventAD;
    public RewardedVideoAdScene? prisonerrewardedVideoAdScene, autospeedrewardedVideoAdScene, shopkeyrewardedVideoAdScene,
        shopcakerewardedVideoAdScene, attendancerewardedVideoAdScene;

    /// <summary>Once, when the manager is made: networks, identifiers, one ad and one video per kind.</summary>
    public void Start()
    {
        // A repeated call stops here, so the networks are not set up twice and no second set of
        // ads and videos is made.
        if (_started) return;
        _started = true;
        // Puts this object into the current scope, where Instance looks it up. Without a current
        // scope the step is skipped and the rest of Start still runs.
        Engine.Hosting.AppScope.Current?.GetOrAdd(() => this);
        _second.AddTestDevice(_config.TestDevice);
        _first.Initialize(_config.AppId);

        // The ids must be set before the requests below, which read these fields. In test mode all
        // six kinds share one unit id; rewards still reach the right kind, because Request binds
        // the kind to each ad's callbacks and does not derive it from the unit.
        PrisonerappID = testADS ? _config.TestUnit : _config.PrisonerUnit;
        AutoSpeedappID = testADS ? _config.TestUnit : _config.AutoSpeedUnit;
        ShopKeyID = testADS ? _config.TestUnit : _config.ShopKeyUnit;
        ShopCakeID = testADS ? _config.TestUnit : _config.ShopCakeUnit;
        AttendanceID = testADS ? _config.TestUnit : _config.AttendanceUnit;
        EventID = testADS ? _config.TestUnit : _config.EventUnit;

        RequestPrisonerAd();
        RequestAutoSpeedAd();
        RequestShopKeyAd();
        RequestShopCakeAd();
        RequestAttendanceAd();
        RequestEventAd();

        // The videos use their own placements in test mode too, since OnVideoReward recognises the
        // kind by comparing placements.
        prisonerrewardedVideoAdScene = Video(_config.PrisonerPlacement, RewardKind.Prisoner);
        autospeedrewardedVideoAdScene = Video(_config.AutoSpeedPlacement, RewardKind.AutoSpeed);
        shopkeyrewardedVideoAdScene = Video(_config.ShopKeyPlacement, RewardKind.ShopKey);
        shopcakerewardedVideoAdScene = Video(_config.ShopCakePlacement, RewardKind.ShopCake);
        attendancerewardedVideoAdScene = Video(_config.AttendancePlacement, RewardKind.Attendance);
        foreach (var v in Videos) v.LoadRewardedVideo();
    }

    /// <summary>
    /// OfType drops the nulls, so before Start has built the videos this is empty and IsPlaying can
    /// still be asked.
    /// </summary>
    private IEnumerable<RewardedVideoAdScene> Videos =>
        new[] { prisonerrewardedVideoAdScene, autospeedrewardedVideoAdScene, shopkeyrewardedVideoAdScene,
            shopcakerewardedVideoAdScene, attendancerewardedVideoAdScene }.OfType<RewardedVideoAdScene>();

    /// <summary>
    /// The user id is read once here and kept by the video, so the host must know the user before
    /// Start runs; Request reads it afresh for each ad. Kind is set at construction because
    /// LoadRewardedVideo hands it to the network as reward data.
    /// </summary>
    private RewardedVideoAdScene Video(string placement, RewardKind kind) =>
        new(_second, placement, _host.UserId, OnVideoReward, key => _host.SystemPopup(_host.Localise(key)))
        { Kind = RewardKinds.Name(kind) };

    // ---- first network ----

    public void RequestPrisonerAd() => prisonerAD = Request(PrisonerappID, RewardKind.Prisoner);
    public void RequestAutoSpeedAd() => autospeedAD = Request(AutoSpeedappID, RewardKind.AutoSpeed);
    public void RequestShopKeyAd() => shopkeyAD = Request(ShopKeyID, RewardKind.ShopKey);
    public void RequestShopCakeAd() => shopcakeAD = Request(ShopCakeID, RewardKind.ShopCake);
    public void RequestAttendanceAd() => attendanceAD = Request(AttendanceID, RewardKind.Attendance);
    public void RequestEventAd() => EventAD = Request(EventID, RewardKind.Event);

    /// <summary>The shop opened: fresh key and cake ads.</summary>
    public void OpenShop()
    {
        RequestShopCakeAd();
        RequestShopKeyAd();
    }

    /// <summary>
    /// Makes one ad, attaches its callbacks and starts loading; the caller stores the result in the
    /// kind's field. The callbacks capture this ad and kind, so they stay correct after the field
    /// has moved on to a newer ad.
    /// </summary>
    private IRewardedAd Request(string unit, RewardKind kind)
    {
        var ad = _first.CreateAd(unit);
        var name = RewardKinds.Name(kind);
        // Set before LoadAd, so the user and the kind's name are already attached to the ad when
        // it loads.
        ad.SetServerSideVerification(_host.UserId, name);
        ad.OnAdLoaded += () => GameLog.Log("Ad " + name + " loaded");
        ad.OnAdFailedToLoad += e => GameLog.Log("Ad " + name + " failed to load: " + e);
        ad.OnAdOpening += () => GameLog.Log("Ad " + name + " opening");
        ad.OnAdFailedToShow += e =>
        {
            // An ad that failed to open must leave the set, or IsPlaying would stay true.
            _playing.Remove(ad);
            GameLog.Log("Ad " + name + " failed to show: " + e);
        };
        ad.OnUserEarnedReward += r => Grant(kind, r.Token);
        // The network hands a watched clip's reward over before it reports the ad closed.
        ad.OnAdClosed += () =>
        {
            _playing.Remove(ad);
            // Replaces the closed ad with a fresh one so the next play has something to show.
            RequestAgain(kind);
        };
        // Comes after all the subscriptions, so even a callback raised during this call finds its
        // handler.
        ad.LoadAd();
        return ad;
    }

    /// <summary>
    /// Goes through the kind's own request method because that is what updates its field; calling
    /// Request alone would leave the old ad in place.
    /// </summary>
    private void RequestAgain(RewardKind kind)
    {
        switch (kind)
        {
            case RewardKind.Prisoner: RequestPrisonerAd(); break;
            case RewardKind.AutoSpeed: RequestAutoSpeedAd(); break;
            case RewardKind.ShopKey: RequestShopKeyAd(); break;
            case RewardKind.ShopCake: RequestShopCakeAd(); break;
            case RewardKind.Attendance: RequestAttendanceAd(); break;
            case RewardKind.Event: RequestEventAd(); break;
        }
    }

    // ---- playing ----

    public void PlayPrisonerAD() => Play(RewardKind.Prisoner, prisonerAD, prisonerrewardedVideoAdScene);
    public void PlayAutoSpeedUpAD() => Play(RewardKind.AutoSpeed, autospeedAD, autospeedrewardedVideoAdScene);
    public void PlayShopKeyAD() => Play(RewardKind.ShopKey, shopkeyAD, shopkeyrewardedVideoAdScene);
    public void PlayShopCakeAD() => Play(RewardKind.ShopCake, shopcakeAD, shopcakerewardedVideoAdScene);
    public void PlayAttendanceDoubleAd() => Play(RewardKind.Attendance, attendanceAD, attendancerewardedVideoAdScene);
    /// <summary>The event kind has no second network.</summary>
    public void PlayEventAD() => Play(RewardKind.Event, EventAD, null);

    /// <summary>The event whose entries the next event reward adds to.</summary>
    public int EventShown { get; private set; }

    public void PlayEventAD(int eventId)
    {
        // Stored before playing because Grant reads the id when the reward arrives; 0 there means
        // no event was chosen.
        EventShown = eventId;
        PlayEventAD();
    }

    /// <summary>
    /// Translates the application's enum into the one used here; a value not listed counts as the
    /// event kind.
    /// </summary>
    public bool IsReady(Game.App.RewardAdKind kind) => IsReady(kind switch
    {
        Game.App.RewardAdKind.Prisoner => RewardKind.Prisoner,
        Game.App.RewardAdKind.AutoSpeedUp => RewardKind.AutoSpeed,
        Game.App.RewardAdKind.ShopKey => RewardKind.ShopKey,
        Game.App.RewardAdKind.ShopCake => RewardKind.ShopCake,
        Game.App.RewardAdKind.AttendanceDouble => RewardKind.Attendance,
        _ => RewardKind.Event,
    });

    /// <summary>An ad of the kind can be shown now on either network.</summary>
    public bool IsReady(RewardKind kind)
    {
        var (ad, video) = kind switch
        {
            RewardKind.Prisoner => (prisonerAD, prisonerrewardedVideoAdScene),
            RewardKind.AutoSpeed => (autospeedAD, autospeedrewardedVideoAdScene),
            RewardKind.ShopKey => (shopkeyAD, shopkeyrewardedVideoAdScene),
            RewardKind.ShopCake => (shopcakeAD, shopcakerewardedVideoAdScene),
            RewardKind.Attendance => (attendanceAD, attendancerewardedVideoAdScene),
            _ => (EventAD, (RewardedVideoAdScene?)null),
        };
        // A missing ad or video counts as not ready, so the event kind depends on the first
        // network alone.
        return (ad?.IsLoaded() ?? false) || video is { isLoaded: true };
    }

    public bool IsPlaying => _playing.Count > 0 || Videos.Any(v => v.IsShowing);

    /// <summary>
    /// Example: the prisoner ad is still loading but its video is loaded. The first test fails, the
    /// video is shown, and a new first-network ad is requested for next time. If neither is loaded,
    /// the player only gets the popup and has to try again, as nothing plays by itself once loading
    /// ends.
    /// </summary>
    private void Play(RewardKind kind, IRewardedAd? ad, RewardedVideoAdScene? video)
    {
        if (ad is not null && ad.IsLoaded())
        {
            // Added before Show, so a failure or close reported during that call finds the ad in
            // the set and removes it.
            _playing.Add(ad);
            ad.Show();
            return;
        }
        if (video is { isLoaded: true })
        {
            video.ShowRewardedVideo();
            RequestAgain(kind);
            return;
        }
        video?.LoadRewardedVideo();
        RequestAgain(kind);
        _host.SystemPopup(_host.Localise(DisconnectKey));
    }

    // ---- rewards ----

    private void OnVideoReward(string placement, string token)
    {
        // Tests run top to bottom and the first equal placement wins; an unknown one gives null,
        // which is logged and grants nothing.
        RewardKind? kind =
            placement == _config.PrisonerPlacement ? RewardKind.Prisoner :
            placement == _config.AutoSpeedPlacement ? RewardKind.AutoSpeed :
            placement == _config.ShopKeyPlacement ? RewardKind.ShopKey :
            placement == _config.ShopCakePlacement ? RewardKind.ShopCake :
            placement == _config.AttendancePlacement ? RewardKind.Attendance : null;
        if (kind is { } k) Grant(k, token);
        else GameLog.Log("RewardedVideo: placement " + placement + " has no reward");
    }

    /// <summary>The reward of a kind, with the network's proof that the clip was watched.</summary>
    public void Grant(RewardKind kind, string token)
    {
        // Prisoner and auto speed-up are posted from this class; the other kinds are handed to the
        // host with Refused as the callback for a refusal.
        switch (kind)
        {
            case RewardKind.Prisoner: PrisonerReward(token); break;
            case RewardKind.AutoSpeed: AutoSpeedReward(token); break;
            case RewardKind.ShopKey:
            case RewardKind.ShopCake:
                // The host is not told whether it was a key or a cake; the shop goes by the offer
                // that was touched. False means the current scene has no shop, which is only
                // logged.
                if (!_host.ShopTakeReward(token, Refused)) GameLog.Log("Ads: no shop for the " + RewardKinds.Name(kind) + " reward");
                break;
            case RewardKind.Attendance:
                if (!_host.AttendanceDoubleReward(token, Refused)) GameLog.Log("Ads: no attendance panel for the reward");
                break;
            case RewardKind.Event:
                if (EventShown == 0) GameLog.Log("Ads: no event for the reward");
                else _host.EventADS(EventShown, token, Refused);
                break;
        }
    }

    private ServerForm TokenForm() => new ServerForm().AddField("User_ID", _host.UserId);

    /// <summary>
    /// Two requests in a row: the shuffle returns the new prisoners, which are stored at once, then
    /// the advertisement times are fetched. The notice and the panel rebuild wait for that second
    /// answer. On a transport failure the completion does not run, so Refused is not shown either.
    /// </summary>
    private void PrisonerReward(string token) =>
        _host.Send<Prisoner_Response_List_Data>(ServerName.PrisonerShuffle,
            TokenForm().AddField("Daily", 1).AddField(RewardToken.FormField, token), r =>
            {
                if (r.returncode != 0) { Refused(); return; }
                _host.InitPrisonerData(r.json);
                RefreshTimes(() =>
                {
                    _host.SystemText(_host.Localise("STR_RESET_FAMILIAR_SUCCESS"));
                    _host.InitPrisoners();
                });
            });

    private void AutoSpeedReward(string token) =>
        _host.Send<JustReturnCode>(ServerName.AutoSpeedUp, TokenForm().AddField(RewardToken.FormField, token), r =>
        {
            if (r.returncode != 0) { Refused(); return; }
            // Started before the times are refreshed, so the speed-up does not depend on the
            // second request succeeding.
            _host.StartAutoSpeedUp(false);
            RefreshTimes(() =>
            {
                _host.SystemPopup(_host.Localise("STR_AUTOFAST_SUCCESS"));
                _host.CheckADSTime();
            });
        });

    /// <summary>GetRewardAds; on success the new times are stored, then <paramref name="then"/>.</summary>
    private void RefreshTimes(Action then) =>
        _host.Send<Reward_ADS_Response_Data>(ServerName.GetRewardAds, new ServerForm().AddField("User_ID", _host.UserId), r =>
        {
            // On any other code the old times stay and the follow-up is skipped; what the caller
            // applied before this request remains.
            if (r.returncode != 0) return;
            _host.SetRewardADSTime(r.json);
            then();
        });

    /// <summary>The player watched a clip and the server gave nothing: say so rather than stay silent.</summary>
    private void Refused() => _host.SystemText(_host.Localise(RefusedKey));
}

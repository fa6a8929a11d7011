using Engine.Platform;

namespace Game.Platform.Ads;

/// <summary>
/// The first network's desktop stand-in: every ad is a sponsor clip the game draws. The reward is
/// earned only when the clip played to its end and the back end signed a reward token for it.
/// </summary>
public sealed class SponsorRewardedAds(SponsorNetworkCore core) : IRewardedAdNetwork
{
    public const string NetworkName = "first";

    public string? AppId { get; private set; }

    public void Initialize(string appId) => AppId = appId;

    public IRewardedAd CreateAd(string unitId) => new Ad(core, unitId);

    private sealed class Ad(SponsorNetworkCore core, string unitId) : IRewardedAd
    {
        private bool _loading, _loaded, _shown;
        private string _customData = "";

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action<string>? OnAdFailedToShow;
        public event Action<Reward>? OnUserEarnedReward;
        public event Action? OnAdClosed;

        public string UnitId => unitId;

        public void SetServerSideVerification(string userId, string customData) => _customData = customData;

        public void LoadAd()
        {
            if (_loading || _loaded || _shown) return;
            _loading = true;
            core.Load(() => { _loading = false; _loaded = true; OnAdLoaded?.Invoke(); },
                e => { _loading = false; OnAdFailedToLoad?.Invoke(e); });
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) { OnAdFailedToShow?.Invoke("ad not loaded"); return; }
            _loaded = false;
            _shown = true; // an ad object plays once
            core.Run(() => core.Backend.StartAsync(NetworkName, _customData), clip =>
            {
                if (clip is null) { OnAdFailedToShow?.Invoke("the network could not start the ad"); return; }
                var c = new SponsorClip(clip.Clip_ID, clip.Seconds);
                // The reward is handed over when the player closes a finished clip, as a network does
                // once its ad leaves the screen; the token is fetched as soon as the clip ends.
                var ending = new ClipEnding(core, clip.Clip_ID);
                c.Completed += ending.Fetch;
                c.Closed += finished => ending.Close(finished, token =>
                {
                    if (token is null) GameLog.Log("Ads: the network did not grant the reward");
                    else OnUserEarnedReward?.Invoke(new Reward("reward", 1, token));
                    OnAdClosed?.Invoke();
                }, () => OnAdClosed?.Invoke());
                c.Destroyed += () => OnAdClosed?.Invoke();
                OnAdOpening?.Invoke();
                core.Stage.Show(c);
            });
        }
    }
}

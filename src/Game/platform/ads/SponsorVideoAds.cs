/*
 * Plays rewarded videos as sponsor clips and reports each stage through events. LoadAd makes a
 * video valid; Show uses that up, asks the back end through the shared core to start a clip, wires
 * the clip's events to the video's own and puts it on the core's stage. The clip's end starts the
 * reward fetch, and closing it goes through ClipEnding, whose token settles success or failure
 * before the close event. The same video can be loaded again after a show, until it is disposed.
 */
using Engine.Platform;

namespace Game.Platform.Ads;

/// <summary>
/// The second network's desktop stand-in: rewarded videos by placement, each a sponsor clip the game
/// draws. "Complete" is raised at the clip's end; the network's server then validates the reward
/// (a signed token) or not.
/// </summary>
public sealed class SponsorVideoAds(SponsorNetworkCore core) : IVideoAdNetwork
{
    public const string NetworkName = "second";

    public List<string> TestDevices { get; } = new();

    public void AddTestDevice(string deviceId) => TestDevices.Add(deviceId);

    public IRewardedVideo CreateVideo(string placementId) => new Video(core, placementId);

    private sealed class Video(SponsorNetworkCore core, string placementId) : IRewardedVideo
    {
        private bool _loading, _valid, _disposed;
        private string _kind = "";

        public event Action? RewardedVideoAdDidLoad;
        public event Action<string>? RewardedVideoAdDidFailWithError;
        public event Action? RewardedVideoAdWillLogImpression;
        public event Action? RewardedVideoAdDidClick;
        public event Action? RewardedVideoAdComplete;
        public event Action<string>? RewardedVideoAdDidSucceed;
        public event Action? RewardedVideoAdDidFail;
        public event Action? RewardedVideoAdDidClose;
        public event Action? RewardedVideoAdActivityDestroyed;

        public string PlacementId => placementId;

        /// <summary>
        /// The currency is what the start request carries, so it must be set before Show; the user
        /// id is not kept.
        /// </summary>
        public void SetRewardData(string userId, string currency) => _kind = currency;

        public void LoadAd()
        {
            if (_loading || _valid || _disposed) return;
            _loading = true;
            // Loading is cleared before the events, so a failure handler can call LoadAd again at
            // once. A video disposed while loading raises neither event and never becomes valid.
            core.Load(() => { _loading = false; if (_disposed) return; _valid = true; RewardedVideoAdDidLoad?.Invoke(); },
                e => { _loading = false; if (!_disposed) RewardedVideoAdDidFailWithError?.Invoke(e); });
        }

        public bool IsValid() => _valid && !_disposed;

        public bool Show()
        {
            if (!IsValid()) return false;
            // Cleared before the start request, so another Show returns false until a new load
            // succeeds.
            _valid = false;
            core.Run(() => core.Backend.StartAsync(NetworkName, _kind), clip =>
            {
                if (clip is null) { RewardedVideoAdDidFailWithError?.Invoke("the network could not start the video"); return; }
                var c = new SponsorClip(clip.Clip_ID, clip.Seconds);
                var ending = new ClipEnding(core, clip.Clip_ID);
                c.Completed += () =>
                {
                    RewardedVideoAdComplete?.Invoke();
                    ending.Fetch();
                };
                c.Clicked += () => RewardedVideoAdDidClick?.Invoke();
                // The network's server answers for a finished video when it leaves the screen.
                c.Closed += finished => ending.Close(finished, token =>
                {
                    if (token is null) RewardedVideoAdDidFail?.Invoke();
                    else RewardedVideoAdDidSucceed?.Invoke(token);
                    RewardedVideoAdDidClose?.Invoke();
                }, () => RewardedVideoAdDidClose?.Invoke());
                // A clip that lost its layer ends with this event alone: no success, fail or close
                // event follows.
                c.Destroyed += () => RewardedVideoAdActivityDestroyed?.Invoke();
                RewardedVideoAdWillLogImpression?.Invoke();
                core.Stage.Show(c);
            });
            // True only means a start was requested; a refused start is reported through
            // RewardedVideoAdDidFailWithError.
            return true;
        }

        public void Dispose() => _disposed = true;
    }
}

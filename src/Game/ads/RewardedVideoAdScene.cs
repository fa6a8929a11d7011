using Engine.Platform;
using Game.Platform.Ads;

namespace Game.Ads;

/// <summary>
/// One kind's video of the second network. Its reward goes out only when the network's server has
/// validated it (the proof arrives with that callback); the completion alone grants nothing.
/// </summary>
public sealed class RewardedVideoAdScene
{
    private readonly IVideoAdNetwork _network;
    private readonly Action<string, string> _reward;
    private readonly Action<string> _popup;
    private readonly string _userId;
    private readonly HashSet<IRewardedVideo> _showing = new();

    /// <param name="reward">the reward of a placement, with the validated proof</param>
    /// <param name="popup">the system popup with a key ("STR_DISCONNECT_ADS")</param>
    public RewardedVideoAdScene(IVideoAdNetwork network, string placementId, string userId,
        Action<string, string> reward, Action<string> popup)
    {
        _network = network;
        placement_id = placementId;
        _userId = userId;
        _reward = reward;
        _popup = popup;
    }

    public string placement_id { get; }
    public IRewardedVideo? rewardedVideoAd { get; private set; }
    public bool isLoaded { get; private set; }
    public bool didClose { get; private set; }
    /// <summary>One of its videos is starting or on screen; a watched one stops counting once its reward was handed over.</summary>
    public bool IsShowing => _showing.Count > 0;

    /// <summary>The kind this placement's reward is for (the network's server signs it into the proof).</summary>
    public string Kind { get; init; } = "";

    public void LoadRewardedVideo()
    {
        var video = _network.CreateVideo(placement_id);
        rewardedVideoAd = video;
        video.SetRewardData(_userId, Kind);
        video.RewardedVideoAdDidLoad += () =>
        {
            if (rewardedVideoAd != video) return;
            isLoaded = true;
            didClose = false;
        };
        video.RewardedVideoAdDidFailWithError += e =>
        {
            _showing.Remove(video);
            GameLog.Log("RewardedVideo " + placement_id + " failed: " + e);
        };
        video.RewardedVideoAdWillLogImpression += () => GameLog.Log("RewardedVideo " + placement_id + " impression");
        video.RewardedVideoAdDidClick += () => GameLog.Log("RewardedVideo " + placement_id + " clicked");
        video.RewardedVideoAdComplete += () => GameLog.Log("RewardedVideo " + placement_id + " complete");
        video.RewardedVideoAdDidSucceed += token => _reward(placement_id, token);
        video.RewardedVideoAdDidFail += () => GameLog.Log("RewardedVideo " + placement_id + " not validated: no reward");
        // The network answers for the reward (succeed or fail) before it reports the video closed.
        video.RewardedVideoAdDidClose += () =>
        {
            didClose = true;
            _showing.Remove(video);
            video.Dispose();
            if (rewardedVideoAd == video) rewardedVideoAd = null;
        };
        video.RewardedVideoAdActivityDestroyed += () =>
        {
            _showing.Remove(video);
            if (!didClose) GameLog.Log("RewardedVideo " + placement_id + " activity destroyed before close: no reward");
        };
        video.LoadAd();
    }

    public void ShowRewardedVideo()
    {
        if (isLoaded && rewardedVideoAd is { } video && video.IsValid())
        {
            _showing.Add(video);
            if (!video.Show()) _showing.Remove(video);
            isLoaded = false;
            return;
        }
        LoadRewardedVideo();
        _popup(RewardAdsManager.DisconnectKey);
    }
}

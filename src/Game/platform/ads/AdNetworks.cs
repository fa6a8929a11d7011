namespace Game.Platform.Ads;

// The two rewarded-video networks as the advertisement manager sees them. The desktop stand-ins
// implement them; a real network's plug-in would sit behind the same interfaces. Every event is raised
// on the game's main thread.

/// <summary>What a completed clip earned; <see cref="Token"/> is the back end's signed reward proof.</summary>
public sealed record Reward(string Type, double Amount, string Token);

/// <summary>The first network: one rewarded ad object per request, identified by its unit.</summary>
public interface IRewardedAdNetwork
{
    void Initialize(string appId);
    IRewardedAd CreateAd(string unitId);
}

public interface IRewardedAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    event Action<Reward>? OnUserEarnedReward;
    event Action? OnAdClosed;

    string UnitId { get; }
    /// <summary>Who watches and what for: passed on to the network's server, which signs it into the reward.</summary>
    void SetServerSideVerification(string userId, string customData);
    void LoadAd();
    bool IsLoaded();
    void Show();
}

/// <summary>The second network: rewarded videos by placement.</summary>
public interface IVideoAdNetwork
{
    void AddTestDevice(string deviceId);
    IRewardedVideo CreateVideo(string placementId);
}

public interface IRewardedVideo : IDisposable
{
    event Action? RewardedVideoAdDidLoad;
    event Action<string>? RewardedVideoAdDidFailWithError;
    event Action? RewardedVideoAdWillLogImpression;
    event Action? RewardedVideoAdDidClick;
    event Action? RewardedVideoAdComplete;
    /// <summary>The network's server validated the reward: carries the signed reward proof.</summary>
    event Action<string>? RewardedVideoAdDidSucceed;
    /// <summary>The network's server did not validate the reward.</summary>
    event Action? RewardedVideoAdDidFail;
    event Action? RewardedVideoAdDidClose;
    event Action? RewardedVideoAdActivityDestroyed;

    string PlacementId { get; }
    void SetRewardData(string userId, string currency);
    void LoadAd();
    bool IsValid();
    bool Show();
}

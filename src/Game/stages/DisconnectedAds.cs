using Game.Data;

namespace Game.Stages;

/// <summary>
/// The advertisement manager until the advertising networks are wired in: every request answers that
/// no advertisement can be reached, as a floating notice.
/// </summary>
public sealed class DisconnectedAds : IStageAds
{
    public const string DisconnectKey = "STR_DISCONNECT_ADS";

    private readonly Action<string> notice;
    private readonly Func<string, string> localise;

    public DisconnectedAds(Action<string> notice, Func<string, string> localise)
    {
        this.notice = notice ?? throw new ArgumentNullException(nameof(notice));
        this.localise = localise ?? throw new ArgumentNullException(nameof(localise));
    }

    public static DisconnectedAds For(DataManager store, Action<string> notice) => new(notice, store.GetString);

    public void PlayAutoSpeedUpAd() => notice(localise(DisconnectKey));

    public void PlayEventAd(int eventId) => notice(localise(DisconnectKey));
}

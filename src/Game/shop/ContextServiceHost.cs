/*
 * Forwards the shop flows' calls to one screen context and keeps no state of its own, so
 * AttendanceFlow can take the same object as both host and ads.
 */
using Game.App;
using Game.Data;
using Protocol;

namespace Game.Shop;

/// <summary>The shop and player-service flows on the screen context: its store, server, messages, sound, ads and store purchases.</summary>
public sealed class ContextServiceHost(GameContext context) : IServiceHost, IServiceAds, IServicePurchases
{
    /// <summary>
    /// Looked up on each access rather than cached, so flows follow the store the context currently
    /// holds.
    /// </summary>
    public DataManager Store => context.Store;

    /// <summary>
    /// Passes the completion on unwrapped; checking returncode stays with the calling flow.
    /// </summary>
    public void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData =>
        context.Server.SendToServerWithResponseData(name, form, completion);

    public void Notice(string text) => context.Messages.Notice(text);
    public void PlayFx(string name) => context.Sound.PlayFx(name);
    public void PlayShopKeyAD() => context.Ads.PlayShopKeyAD();
    public void PlayShopCakeAD() => context.Ads.PlayShopCakeAD();
    public void PlayAttendanceDoubleAd() => context.Ads.PlayAttendanceDoubleAd();
    /// <summary>
    /// Re-evaluated on each read, so a kept answer can go stale.
    /// </summary>
    public bool StoreAvailable => context.Purchases.IsInitialised;
    public void OnBtnPurchaseClicked(string key) => context.Purchases.OnBtnPurchaseClicked(key);
}

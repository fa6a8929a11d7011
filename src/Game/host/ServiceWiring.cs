using Engine.Hosting;
using Engine.Platform;
using Game.Ads;
using Game.App;
using Game.App.Ui;
using Game.Iap;
using Game.Platform;
using Game.Platform.Ads;
using Game.Platform.Store;
using Protocol.Proofs;

namespace Game.Host;

/// <summary>
/// The desktop's store and advertising networks behind the context's purchase and advertisement slots:
/// the stand-ins, their back ends on the game server, the store dialog and the sponsor clip layer.
/// </summary>
public static class ServiceWiring
{
    /// <summary>Settings of the stand-in networks' fill rates ("1", "0.5", "0" or "fail").</summary>
    public const string FirstFillKey = "ADS_FILL_FIRST";
    public const string SecondFillKey = "ADS_FILL_SECOND";

    public sealed record Services(RewardAdsManager Ads, IAPManager Purchases, DesktopStore Store, SponsorClipLayer Clips, StoreDialogLayer Dialog,
        BackendPoster Poster);

    /// <param name="game">the context, once built (the services are part of it)</param>
    /// <param name="server">the game server's base address once connected</param>
    public static Services Build(EngineCore engine, Func<GameContext> game, Func<Uri?> server)
    {
        string Localise(string key) => game().Store.GetString(key);
        (string, string) Session() => (game().Store.Account.User_ID, game().Store.Account.Key);
        var poster = new BackendPoster(server, Session);

        var (first, second) = Fills(engine.Preferences, GameOptions.AdFill);
        var clips = new SponsorClipLayer(Localise, OverlayLayer.Of(engine));
        var ads = new RewardAdsManager(
            new SponsorRewardedAds(new SponsorNetworkCore(new ServerAdBackend(poster), clips, engine.MainThread, () => first)),
            new SponsorVideoAds(new SponsorNetworkCore(new ServerAdBackend(poster), clips, engine.MainThread, () => second)),
            new AdConfig { TestAds = GameOptions.TestAds }, new GameAdHost(game));

        var dialog = new StoreDialogLayer(Localise, OverlayLayer.Of(engine));
        var store = new DesktopStore(new ServerStoreBackend(poster), dialog, engine.MainThread,
            new PendingPurchases(Path.Combine(engine.DataFolder, PendingPurchases.FileName)),
            id => game().Store.GetString((uint)id), GameOptions.StoreOffline);
        var purchases = new IAPManager(store,
            _ => SignedText.ImportPublicKey(store.PublicKey) is { } key ? new DesktopReceiptValidator(key, () => game().Store.Account.User_ID) : null,
            new GameIapHost(game), new JsonLinesAnalytics(Path.Combine(engine.DataFolder, JsonLinesAnalytics.FileName)));
        GameLog.Log($"Ads: fill first={first} second={second}" + (GameOptions.StoreOffline ? "; store offline" : ""));
        return new Services(ads, purchases, store, clips, dialog, poster);
    }

    /// <summary>The settings' fill rates, then the command line's over them.</summary>
    public static (AdFill First, AdFill Second) Fills(IPreferences preferences, string? option)
    {
        var first = AdFill.TryParse(preferences.GetString(FirstFillKey, "1"), out var f1) ? f1 : AdFill.Always;
        var second = AdFill.TryParse(preferences.GetString(SecondFillKey, "1"), out var f2) ? f2 : AdFill.Always;
        return option is null ? (first, second) : AdFill.ParsePair(option, first, second) ?? (first, second);
    }
}

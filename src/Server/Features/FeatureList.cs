/*
 * Builds the feature objects whose handlers answer the game's endpoints, all sharing the one
 * ServerServices passed in.
 */
namespace Server.Features;

/// <summary>Every feature of the server, in one place.</summary>
public static class FeatureList
{
    /// <summary>
    /// The list is built anew on every call, so two calls give separate feature instances.
    /// </summary>
    public static IEnumerable<IFeature> All(ServerServices s) =>
    [
        new AccountFeature(s),
        new ProgressFeature(s),
        new FamiliarFeature(s),
        new InventoryFeature(s),
        new RewardFeature(s),
        new ShopFeature(s),
        new MailFeature(s),
        new AttendanceFeature(s),
        new TradeFeature(s),
        new PurchaseFeature(s),
        new AdsFeature(s),
    ];
}

using GameData;
using Protocol;
using Server.Endpoints;
using Server.Storage;

namespace Server.Features;

/// <summary>Store purchases of jewels ("Purchase", "CheckDisposable") register here.</summary>
public sealed class PurchaseFeature(ServerServices s) : IFeature
{
    /// <summary>CheckDisposable's answers: a one-time offer not bought yet, a repeatable one, one already bought.</summary>
    public const int OneTimeOpen = 0, Repeatable = 1, AlreadyBought = 2;

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.CheckDisposable, CheckDisposable);
    }

    private ServerResponseData CheckDisposable(RequestContext r)
    {
        var shopId = r.Str("Shop_ID", 64);
        var article = s.Content.Shop.Articles.Find(a => a.Shop_ID == shopId);
        if (article is null || XMLLoader.StringToMoneyType(article.Buy_Type) != MoneyType.IAP)
            return new ReturnNumber { returncode = ReturnCodes.Refused };
        if (!article.OneTime) return new ReturnNumber { json = Repeatable };
        return new ReturnNumber { json = s.Db.Read(d => ServiceStore.HasBought(d, r.UserId, shopId)) ? AlreadyBought : OneTimeOpen };
    }
}

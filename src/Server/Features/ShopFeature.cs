using GameData;
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// The shop: the articles (from the server's own data) and buying one for gold, jewels (free ones
/// first) or an advertisement whose cool-down has passed. Price and goods are the catalog's; the
/// reply carries the balances as stored.
/// </summary>
public sealed class ShopFeature(ServerServices s) : IFeature
{
    public const string ConfirmField = "Confirm";

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetAllShopData, _ =>
        {
            var reply = new Shop_Response_List_Data();
            foreach (var a in s.Content.Shop.Articles)
            {
                // Each offer says what it gives, from the same contents the purchase grants.
                var wire = a.ToWire();
                wire.Contents = ShopRules.Contents(a) is { } goods ? ShopRules.Wire(goods) : new();
                reply.json.Add(wire);
            }
            return reply;
        });
        routes.Write(ServerName.ShopBuy, ShopBuy);
    }

    private async Task<ServerResponseData> ShopBuy(RequestContext r)
    {
        var shopId = r.Str("Shop_ID", 64);
        var confirmed = r.Raw(ConfirmField) == "1";
        var article = s.Content.Shop.Articles.Find(a => a.Shop_ID == shopId);
        // An advertisement offer is paid with the proof of a watched clip of its kind.
        var proof = article is not null && XMLLoader.StringToMoneyType(article.Buy_Type) == MoneyType.ADS && ShopRules.AdOf(article) is { } adKind
            ? s.Proofs.Rewards.Check(r, adKind == AdReward.ShopKey ? Protocol.Proofs.RewardKind.ShopKey : Protocol.Proofs.RewardKind.ShopCake)
            : null;
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var account = AccountStore.Read(d, r.UserId) ?? throw new RefusedException(ReturnCodes.NoAccount, "no account");
            var ad = article is null ? null : ShopRules.AdOf(article);
            var lastAd = ad is { } kind && XMLLoader.StringToMoneyType(article!.Buy_Type) == MoneyType.ADS
                ? ServiceStore.ShopAdTime(d, r.UserId, kind) : DateTime.MinValue;
            var decision = ShopRules.Decide(article, new Purse(account.Gold, account.Cash, account.FreeCash), r.Kst, lastAd,
                confirmed, s.Content.Settings.JewelConfirmAbove, s.Tables, Random.Shared.Next);
            if (decision.Verdict == ShopVerdict.NeedsConfirmation)
                throw new RefusedException(ReturnCodes.NeedsConfirmation, $"{shopId}: jewel price above the threshold");
            if (!decision.Ok) throw new RefusedException(ReturnCodes.Refused, $"{shopId}: {decision.Verdict}");
            if (decision.Ad is not null)
                Proofs.RewardProofs.Spend(d, proof ?? throw new RefusedException(ReturnCodes.Refused, "no reward token"), r.Utc);

            var bundle = PlayerGrant.ToBundle(decision.Grants!);
            if (decision.Gold > 0) bundle.Gold(-decision.Gold);
            if (decision.Jewels.Free > 0) bundle.FreeCash(-decision.Jewels.Free);
            if (decision.Jewels.Bought > 0) bundle.Cash(-decision.Jewels.Bought);
            Grants.Apply(d, r.UserId, bundle, LedgerReason.Shop, r.Utc);
            if (decision.Ad is { } watched) ServiceStore.SetShopAdTime(d, r.UserId, watched, r.Kst);

            var b = ServiceStore.Balances(d, r.UserId, s.Energy, r.Utc);
            return new Purchase_Response_Data
            {
                json = { gold = b.gold, cash = b.cash, freecash = b.freecash, energy = b.energy, granted = ShopRules.Wire(decision.Grants!) },
            };
        });
    }
}

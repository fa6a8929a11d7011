using Protocol;
using Protocol.Proofs;
using Server.Endpoints;
using Server.Proofs;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// Store purchases ("Purchase", and "CheckDisposable" before one starts): a receipt the store signed, for this account, of a store offer of the
/// catalog, counted once by its transaction; the goods come from the catalog through the ledger in
/// the transaction that records the receipt. A receipt delivered before gives nothing again and is told
/// apart from a refusal (<see cref="ReturnCodes.AlreadyDelivered"/>, with the balances), since the store
/// hands a purchase over again whenever the first answer did not reach the game.
/// </summary>
public sealed class PurchaseFeature(ServerServices s) : IFeature
{
    /// <summary>Paid at the store but not given (a one-time offer bought before): the client says the goods could not be given.</summary>
    public const int NotGiven = 1;

    /// <summary>CheckDisposable's answers: a one-time offer not bought yet, a repeatable one, one already bought.</summary>
    public const int OneTimeOpen = 0, Repeatable = 1, AlreadyBought = 2;

    public void Register(FeatureRoutes routes)
    {
        routes.Write(ServerName.Purchase, Purchase);
        routes.Read(ServerName.CheckDisposable, CheckDisposable);
    }

    private ServerResponseData CheckDisposable(RequestContext r)
    {
        var shopId = r.Str("Shop_ID", 64);
        var article = s.Content.Shop.Articles.Find(a => a.Shop_ID == shopId && a.Buy_Type == PurchaseRules.Iap);
        if (article is null) return new ReturnNumber { returncode = ReturnCodes.Refused };
        if (!article.OneTime) return new ReturnNumber { json = Repeatable };
        return new ReturnNumber { json = s.Db.Read(d => ProofStore.HasPurchased(d, r.UserId, shopId)) ? AlreadyBought : OneTimeOpen };
    }

    private async Task<ServerResponseData> Purchase(RequestContext r)
    {
        var transaction = r.Str("Transaction_ID", 128);
        var productId = r.Str("Product_ID", 64);
        RequestContext.Check(PurchaseRules.TryParseDate(r.Raw("PurchaseDate"), out var reported), "bad PurchaseDate");
        var receipt = r.Str("Receipt", SignedText.MaxLength);

        var bought = ProofRules.CheckReceipt(s.Proofs.Keys.Store, receipt, r.UserId, transaction, productId, out var why)
                     ?? throw new RefusedException(ReturnCodes.Refused, why);
        // The report's date is the receipt's, shown to the second in the player's zone.
        if (bought.Date!.Value.ToUnixTimeSeconds() != reported.ToUnixTimeSeconds())
            throw new RefusedException(ReturnCodes.Refused, "purchase date differs from the receipt's");
        var article = s.Content.Shop.Articles.Find(a => a.Shop_ID == productId && a.Buy_Type == PurchaseRules.Iap)
                      ?? throw new RefusedException(ReturnCodes.Refused, "not a store offer: " + productId);
        var goods = ShopRules.StoreGoods(article, s.Tables, Random.Shared.Next)
                    ?? throw new RefusedException(ReturnCodes.ServerFault, "the catalog gives nothing for " + productId);

        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Before the one-time rule: a one-time offer's own receipt handed over again was given, not refused.
            if (ProofStore.WasDelivered(d, transaction, r.UserId, productId))
                return Balances(d, r, ReturnCodes.AlreadyDelivered);
            if (article.OneTime && ProofStore.HasPurchased(d, r.UserId, productId))
                throw new RefusedException(NotGiven, "one-time offer already bought");
            if (!ProofStore.RecordPurchase(d, transaction, r.UserId, productId, bought.PurchaseDate, r.Utc))
                throw new RefusedException(NotGiven, "transaction counted for another purchase");
            Grants.Apply(d, r.UserId, PlayerGrant.ToBundle(goods), LedgerReason.Purchase, r.Utc);
            var reply = Balances(d, r, ReturnCodes.Ok);
            reply.json.granted = ShopRules.Wire(goods);
            return reply;
        });
    }

    private Purchase_Response_Data Balances(Db d, RequestContext r, int code)
    {
        var account = AccountStore.Read(d, r.UserId) ?? throw new RefusedException(ReturnCodes.NoAccount, "no account");
        var energy = EnergyStore.Current(d, r.UserId, s.Energy, r.Utc).Energy;
        return new Purchase_Response_Data
        {
            returncode = code,
            json = { gold = account.Gold, cash = account.Cash, freecash = account.FreeCash, energy = energy },
        };
    }
}

/*
 * Trades dungeon coins for a table's reward and reports the trades an account has made. A trade is
 * checked, paid and counted in one database write, so the coin balance and the count it is judged
 * by are the ones it then changes.
 */
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>Coin trade: inside the trade's window, within its limit, for the table's price in dungeon coins.</summary>
public sealed class TradeFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetTradeHistory, r => new Trade_History_Response_Data { json = s.Db.Read(d => TradeStore.History(d, r.UserId)) });
        routes.Write(ServerName.CoinTrade, CoinTrade);
    }

    private async Task<ServerResponseData> CoinTrade(RequestContext r)
    {
        var id = r.Int("Trade_ID", 1, int.MaxValue);
        var trade = s.Tables.CoinTrade(id);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var coins = (uint)Ledger.Balance(d, r.UserId, Asset.Item(CoinTradeRules.CoinItemId));
            // An unknown id may arrive as a null trade, so Check must not answer Ok for it: trade
            // is dereferenced below.
            var verdict = CoinTradeRules.Check(trade, r.Kst, TradeStore.Done(d, r.UserId, id), coins);
            if (verdict != TradeVerdict.Ok) throw new RefusedException(ReturnCodes.Refused, $"trade {id}: {verdict}");
            var reward = CoinTradeRules.Reward(trade!, s.Tables) ?? throw new RefusedException(ReturnCodes.ServerFault, $"trade {id} gives nothing");
            // Cost and reward share one bundle: at price 30, a balance of 100 leaves 70.
            var bundle = PlayerGrant.ToBundle([reward]).Item(CoinTradeRules.CoinItemId, -trade!.Price);
            var left = Grants.Apply(d, r.UserId, bundle, LedgerReason.CoinTrade, r.Utc).Balance(Asset.Item(CoinTradeRules.CoinItemId));
            // Counted after the grant, so a refused trade does not use up the limit.
            TradeStore.Count(d, r.UserId, id);
            return new Granted_Number_Data { json = (int)left, balances = ServiceStore.Balances(d, r.UserId, s.Energy, r.Utc) };
        });
    }
}

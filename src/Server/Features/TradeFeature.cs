using Protocol;
using Server.Storage;

namespace Server.Features;

/// <summary>Coin trade.</summary>
public sealed class TradeFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetTradeHistory, r => new Trade_History_Response_Data { json = s.Db.Read(d => TradeStore.History(d, r.UserId)) });
    }
}

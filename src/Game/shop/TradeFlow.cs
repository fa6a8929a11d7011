using GameData;
using Protocol;

namespace Game.Shop;

/// <summary>
/// The coin trade's flow: the trades open now with their limits, the coin check, the trade, and the
/// server's answer applied (coins, balances, items, familiars, history).
/// </summary>
public sealed class TradeFlow(IServiceHost host)
{
    public List<TradeFace> Entries { get; private set; } = new();
    public uint Coins { get; private set; }

    public event Action? Changed;

    public Game.Data.DataManager Store => host.Store;

    public void InitPopup()
    {
        var s = host.Store;
        Coins = s.GetInvenItemDataByID(TradeRules.CoinItemId).amount;
        Entries = TradeRules.Open(s.coin_trade_data, s.ServerNow).Select(t => TradeRules.Face(t, s, s.trade_history_data)).ToList();
        Changed?.Invoke();
    }

    /// <summary>The trade the question asks about; null while no question is open.</summary>
    public TradeFace? Asking { get; private set; }
    public string AskText { get; private set; } = "";

    /// <summary>A trade's button: too few coins says so; otherwise the question names what is spent and got.</summary>
    public void OnBtnTrade(TradeFace entry)
    {
        if (entry.LimitLeft <= 0) return;
        var s = host.Store;
        if (s.GetInvenItemDataByID(TradeRules.CoinItemId).amount < (uint)Math.Max(0, entry.Data.Price))
        {
            host.Notice(s.GetString("STR_NEED_MORE_DUNGEON_COIN"));
            return;
        }
        Asking = entry;
        AskText = string.Format(System.Globalization.CultureInfo.InvariantCulture, s.GetString("STR_UI_TRADE_ASK"),
            entry.Data.Price, TradeRules.RewardText(entry.Data, s));
        Changed?.Invoke();
    }

    /// <summary>The question's yes: the trade goes to the server.</summary>
    public void ConfirmTrade()
    {
        if (Asking is not { } entry) return;
        Asking = null;
        Changed?.Invoke();
        Trade(entry.Data);
    }

    public void CancelTrade()
    {
        Asking = null;
        Changed?.Invoke();
    }

    public void Trade(Coin_Trade_Data t)
    {
        var s = host.Store;
        if (s.GetInvenItemDataByID(TradeRules.CoinItemId).amount < (uint)Math.Max(0, t.Price))
        {
            host.Notice(s.GetString("STR_NEED_MORE_DUNGEON_COIN"));
            return;
        }
        host.Send<Granted_Number_Data>(ServerName.CoinTrade, ServerBalances.Form(s).AddField("Trade_ID", t.ID), r =>
        {
            if (r.returncode != 0)
            {
                // The server's count of coins and trades is the one to show.
                ServerBalances.ReloadItems(host);
                ReloadHistory();
                host.Notice(s.GetString("STR_UI_TRADE_REFUSED"));
                return;
            }
            s.SetInvenItem(TradeRules.CoinItemId, (uint)Math.Max(0, r.json));
            ServerBalances.Apply(s, r.balances);
            ServerBalances.ReloadItems(host);
            if (t.Reward is not (TradeRules.GoldReward or TradeRules.JewelReward)) ServerBalances.ReloadFamiliarsAndEquipment(host);
            ReloadHistory();
            host.PlayFx("Buy_FX");
            host.Notice(string.Format(System.Globalization.CultureInfo.InvariantCulture, s.GetString("STR_UI_TRADE_DONE"), TradeRules.RewardText(t, s)));
            InitPopup();
        });
    }

    /// <summary>The history as stored; the popup is rebuilt when it arrives.</summary>
    private void ReloadHistory() =>
        host.Send<Trade_History_Response_Data>(ServerName.GetTradeHistory, ServerBalances.Form(host.Store), r =>
        {
            if (r.returncode != 0) return;
            host.Store.trade_history_data = r.json;
            InitPopup();
        });
}

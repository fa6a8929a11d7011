using Engine.Platform;
using Game.App;
using Game.Iap;
using GameData;
using Protocol;

namespace Game.Shop;

/// <summary>Which question the shop shows over its offers.</summary>
public enum ShopQuestion : byte { None, General, Cash }

/// <summary>
/// The shop's flow without drawing: tabs and entries, the touch, the questions, the purchase and the
/// server's answer. The panel draws <see cref="Question"/>, <see cref="QuestionText"/>,
/// <see cref="Amounts"/> and <see cref="ResultText"/> and calls in on touches.
/// </summary>
public sealed class ShopFlow(IServiceHost host, IServiceAds ads, IServicePurchases purchases)
{
    public const string DataIsNull = "OnTouchedContents : Data is null";

    public List<Shop_Data>[] Tabs { get; private set; } = ShopRules.Tabs([]);
    public int Tab { get; private set; } = -1;
    public Shop_Data? SavedData { get; private set; }
    public ShopQuestion Question { get; private set; }
    public string QuestionText { get; private set; } = "";
    public CashQuestion Amounts { get; private set; }
    /// <summary>The item-result popup's text; null while it is closed.</summary>
    public string? ResultText { get; private set; }
    /// <summary>The jewel threshold was met: the open question is the second confirmation.</summary>
    public bool Confirming { get; private set; }
    /// <summary>Set while the opening animation plays: touches to buy are ignored.</summary>
    public bool Opening { get; set; }
    /// <summary>The question's price line: the gold price and balance, or the store price; null for none.</summary>
    public string? QuestionPrice { get; private set; }
    /// <summary>One-time store offers the server says this account has bought.</summary>
    public HashSet<string> BoughtOnce { get; } = new(StringComparer.Ordinal);

    public event Action? Changed;

    public Game.Data.DataManager Store => host.Store;

    /// <summary>Loading: every offer of the working copy to the tab of its category.</summary>
    public void Load()
    {
        Tabs = ShopRules.Tabs(host.Store.GetShopDatas());
        CheckBoughtOnce();
    }

    /// <summary>Asks the server which store offers are one-time ones already bought, so they show as bought.</summary>
    public void CheckBoughtOnce()
    {
        foreach (var offer in Tabs.SelectMany(t => t).Where(o => o.Buy_Type == MoneyType.IAP))
            host.Send<ReturnNumber>(ServerName.CheckDisposable, ServerBalances.Form(host.Store).AddField("Shop_ID", offer.Shop_ID), r =>
            {
                if (r.returncode != 0 || (r.json == 2) == BoughtOnce.Contains(offer.Shop_ID)) return;
                if (r.json == 2) BoughtOnce.Add(offer.Shop_ID); else BoughtOnce.Remove(offer.Shop_ID);
                Changed?.Invoke();
            });
    }

    /// <summary>What an offer gives, in the player's language.</summary>
    public string Contents(Shop_Data offer) => ShopGoodsText.Lines(host.Store, offer.contents);

    /// <summary>The offers of a tab, or the empty package entry (null) when it has none.</summary>
    public IReadOnlyList<Shop_Data?> Entries(int tab) =>
        tab < 0 || tab >= Tabs.Length ? [] : Tabs[tab].Count == 0 ? new Shop_Data?[] { null } : Tabs[tab];

    public void SetTab(int n)
    {
        Tab = n;
        Changed?.Invoke();
    }

    /// <summary>Shows tab n when it is another tab and there is one.</summary>
    public void SwapContents(int n)
    {
        if (n != Tab && n >= 0 && n < ShopRules.TabCount) SetTab(n);
    }

    public void OnTouchedContents(Shop_Data? offer)
    {
        if (offer is null) { GameLog.Log(DataIsNull); return; }
        var a = host.Store.Account;
        if (offer.Buy_Type == MoneyType.Cash && ShopRules.ResultCash(a.Cash, a.freeCash, offer.Price) is { } result)
            host.Store.SetUserResultCash(result);
        Amounts = ShopRules.Question(a.Cash, a.freeCash, offer.Price);
        TryToBuyItem(offer);
    }

    public void TryToBuyItem(Shop_Data offer)
    {
        if (Opening) return;
        SavedData = offer;
        Confirming = false;
        var s = host.Store;
        var a = s.Account;
        if (offer.Buy_Type == MoneyType.IAP && BoughtOnce.Contains(offer.Shop_ID)) { host.Notice(s.GetString("STR_ALREADY_BUY_ITEM")); return; }
        switch (ShopRules.Step(offer, a.Gold, a.Cash, a.freeCash))
        {
            case BuyStep.NeedMoreGold: host.Notice(s.GetString("STR_NEED_MORE_GOLD")); return;
            case BuyStep.NeedMoreCash: host.Notice(s.GetString("STR_NEED_MORE_CASH")); return;
            case BuyStep.AskGold:
                Ask(ShopQuestion.General, Format("STR_REALLY_BUY_SOMETHING", offer),
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, s.GetString("STR_UI_GOLD_PRICE_LINE"),
                        ShopGoodsText.Number(offer.Price), ShopGoodsText.Number(a.Gold)));
                return;
            case BuyStep.AskCash: Ask(ShopQuestion.Cash, Format("STR_REALLY_BUY_SOMETHING", offer), null); return;
            case BuyStep.AskStore:
                // A store that is not there says so now, instead of a question that leads nowhere.
                if (!purchases.StoreAvailable) { host.Notice(s.GetString(IAPManager.StoreUnavailable)); return; }
                Ask(ShopQuestion.General, Format("STR_SHOP_REWARD_MSG", offer), ShopRules.PriceText(offer));
                return;
            case BuyStep.PlayKeyAd or BuyStep.PlayCakeAd:
                var timer = Timer(offer);
                if (!timer.Ready)
                {
                    host.Notice(string.Format(System.Globalization.CultureInfo.InvariantCulture, s.GetString("STR_UI_AD_WAIT"), ShopRules.Countdown(timer.Left)));
                    return;
                }
                if (ShopRules.IsKeyOffer(offer)) ads.PlayShopKeyAD(); else ads.PlayShopCakeAD();
                return;
        }
    }

    /// <summary>"{title}{object particle}" in the question's text, then what the offer gives.</summary>
    private string Format(string key, Shop_Data offer) =>
        string.Format(host.Store.GetString(key), StringUtil.AddGyeokjosaInKorean(host.Store.GetString(offer.strID_title), GyeokjosaType.Eul_Leul))
        + (offer.contents.Count > 0 ? "\n" + Contents(offer) : "");

    private void Ask(ShopQuestion q, string text, string? price)
    {
        Question = q;
        QuestionText = text;
        QuestionPrice = price;
        Changed?.Invoke();
    }

    public void CloseCheckPopup()
    {
        Question = ShopQuestion.None;
        Changed?.Invoke();
    }

    /// <summary>The yes button of a question, and the end of a shop advertisement (with the network's proof).</summary>
    public void TakeReward(string? rewardToken = null, Action? refused = null)
    {
        var confirmed = Confirming;
        CloseCheckPopup();
        Confirming = false;
        var offer = SavedData;
        if (offer is null) return;
        var form = ServerBalances.Form(host.Store).AddField("Shop_ID", offer.Shop_ID);
        if (offer.Buy_Type == MoneyType.IAP)
        {
            host.Send<ReturnNumber>(ServerName.CheckDisposable, form, r =>
            {
                if (r.returncode != 0) host.Notice(host.Store.GetString("STR_FAILED_BUY_ITEM"));
                else if (r.json is 0 or 1) purchases.OnBtnPurchaseClicked(offer.Shop_ID);
                else if (r.json == 2)
                {
                    host.Notice(host.Store.GetString("STR_ALREADY_BUY_ITEM"));
                    if (BoughtOnce.Add(offer.Shop_ID)) Changed?.Invoke();
                }
                else host.Notice(host.Store.GetString("STR_FAILED_BUY_ITEM"));
            });
            return;
        }
        if (confirmed) form.AddField("Confirm", 1);
        if (rewardToken is not null) form.AddField(ServerBalances.RewardTokenField, rewardToken);
        host.Send<Purchase_Response_Data>(ServerName.ShopBuy, form, r => Bought(offer, r, refused));
    }

    private void Bought(Shop_Data offer, Purchase_Response_Data r, Action? refused)
    {
        if (r.returncode == ReturnCodes.NeedsConfirmation)
        {
            // A large jewel price: the player says yes once more, then the purchase goes again.
            SavedData = offer;
            Confirming = true;
            Question = ShopQuestion.General;
            QuestionText = string.Format(host.Store.GetString("STR_UI_CONFIRM_JEWELS"), ShopRules.Price(offer.Price));
            QuestionPrice = null;
            Changed?.Invoke();
            return;
        }
        if (r.returncode != 0)
        {
            // The working copy follows the server: its items and advertisement times as they are.
            ServerBalances.ReloadItems(host);
            if (offer.Buy_Type == MoneyType.ADS) { ServerBalances.ReloadAdTimes(host); refused?.Invoke(); }
            // The server has its reasons (a price, a cool-down, a day); the player hears that it did not go through.
            host.Notice(host.Store.GetString("STR_UI_SHOP_REFUSED"));
            return;
        }
        ServerBalances.Apply(host.Store, r.json.gold, r.json.cash, r.json.freecash, r.json.energy);
        ServerBalances.ReloadItems(host);
        host.PlayFx("Buy_FX");
        // The popup names what the server says arrived, a random pack's draw included.
        var arrived = ShopGoodsText.Lines(host.Store, ShopGoodsText.Granted(r.json.granted), "\n");
        ResultText = arrived.Length == 0 ? host.Store.GetString("STR_SUCCESS_NOW_BUY_ITEM")
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, host.Store.GetString("STR_UI_SHOP_RECEIVED"), arrived);
        if (offer.Buy_Type == MoneyType.ADS) ServerBalances.ReloadAdTimes(host);
        if (offer.Itemtype is ShopRewardType.Equipment or ShopRewardType.RandomEquipment) ServerBalances.ReloadFamiliarsAndEquipment(host);
        Changed?.Invoke();
    }

    /// <summary>Shows a text in the item-result popup ("ItemGet"); the store purchase's messages use it too.</summary>
    public void ShowResult(string text)
    {
        ResultText = text;
        Changed?.Invoke();
        // A store purchase ended: a one-time offer may be bought now.
        CheckBoughtOnce();
    }

    public void CloseResult()
    {
        ResultText = null;
        Changed?.Invoke();
    }

    /// <summary>An advertisement offer's button on the server clock.</summary>
    public AdTimer Timer(Shop_Data offer)
    {
        var s = host.Store;
        return ShopRules.Timer(offer, s.ServerNow, s.GetShopKeyTime(), s.GetShopCakeTime());
    }
}

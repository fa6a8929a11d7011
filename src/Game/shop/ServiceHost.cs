using Game.Data;
using Protocol;

namespace Game.Shop;

/// <summary>What the shop, mail, coupon, attendance and trade flows reach in the game.</summary>
public interface IServiceHost
{
    DataManager Store { get; }
    /// <summary>Posts a form; the completion runs on the main thread, never on a transport failure.</summary>
    void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData;
    /// <summary>The floating system notice, already localised.</summary>
    void Notice(string text);
    void PlayFx(string name);
}

/// <summary>The rewarded advertisements the shop and the attendance board play.</summary>
public interface IServiceAds
{
    void PlayShopKeyAD();
    void PlayShopCakeAD();
    void PlayAttendanceDoubleAd();
}

/// <summary>The store purchase of an offer the server allowed.</summary>
public interface IServicePurchases
{
    /// <summary>The store has started: a store purchase can begin.</summary>
    bool StoreAvailable { get; }
    void OnBtnPurchaseClicked(string key);
}

/// <summary>The working copy takes the server's numbers after a grant.</summary>
public static class ServerBalances
{
    public const string RewardTokenField = Protocol.Proofs.RewardToken.FormField;

    public static void Apply(DataManager store, uint gold, uint cash, uint freeCash, uint energy)
    {
        store.SetUserGold(gold);
        store.SetUserCash(cash);
        store.SetUserFreeCash(freeCash);
        store.SetUserEnergy(energy);
    }

    public static void Apply(DataManager store, Balances b) => Apply(store, b.gold, b.cash, b.freecash, b.energy);

    /// <summary>Familiars and equipment as the server numbered them.</summary>
    public static void ReloadFamiliarsAndEquipment(IServiceHost host)
    {
        var store = host.Store;
        host.Send<Familiar_Response_List_Data>(ServerName.GetAllFamiliars, Form(store), r =>
        {
            if (r.returncode == 0) store.InitOwnFamiliarData(r.json);
        });
        host.Send<Equipment_Response_List_Data>(ServerName.GetAllEquipments, Form(store), r =>
        {
            if (r.returncode == 0) store.InitInvenEquipmentData(r.json);
        });
    }

    public static void ReloadItems(IServiceHost host)
    {
        var store = host.Store;
        host.Send<Item_Response_List_Data>(ServerName.GetAllItems, Form(store), r =>
        {
            if (r.returncode == 0) store.InitInvenItemData(r.json);
        });
    }

    public static void ReloadAdTimes(IServiceHost host)
    {
        var store = host.Store;
        host.Send<Reward_ADS_Response_Data>(ServerName.GetRewardAds, Form(store), r =>
        {
            if (r.returncode == 0) store.SetRewardADSTime(r.json);
        });
    }

    public static ServerForm Form(DataManager store) => new ServerForm().AddField("User_ID", store.Account.User_ID);
}

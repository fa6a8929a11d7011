using System.Globalization;
using Engine.Platform;
using Game.Platform.Store;
using GameData;
using Protocol;

namespace Game.Iap;

/// <summary>
/// Store purchases: registers the shop's store offers as products, starts a purchase when the shop
/// asks, checks each receipt on the device, reports every purchase to the server and tells the player.
/// The server grants the goods; the working copy takes the balances of its answer.
/// A purchase stays pending with the store until the server has answered it, so none is lost: one made
/// outside the shop, or one whose reply never came, is reported again (at the latest at the next start).
/// </summary>
public sealed class IAPManager : IStoreListener, Game.App.IIAPManager
{
    public const string PurchaseFailed = "Purchase Failed";
    public const string PurchaseDateFormat = "yyyy-MM-dd HH:mm:ss zzz";

    /// <summary>The store's controller once initialised; null before and after a failed start.</summary>
    private IStoreController? storeController;

    private readonly IPurchasingService _store;
    private readonly Func<IStoreController, IReceiptValidator?> _validator;
    private readonly IIAPHost _host;
    private readonly IAnalytics _analytics;
    private bool _initialising;
    private IReceiptValidator? _receipts;

    /// <param name="validator">builds the on-device validator once the store is up (null: none can be built)</param>
    public IAPManager(IPurchasingService store, Func<IStoreController, IReceiptValidator?> validator, IIAPHost host, IAnalytics analytics)
    {
        _store = store;
        _validator = validator;
        _host = host;
        _analytics = analytics;
        Engine.Hosting.AppScope.Current?.GetOrAdd(() => this);
    }

    /// <summary>The running game's manager: the first made in its scope.</summary>
    public static IAPManager? Instance => Engine.Hosting.AppScope.Current?.Find<IAPManager>();

    public bool IsInitialised => storeController is not null;

    /// <summary>Registers the store offers as consumable products; nothing when the store is already up.</summary>
    public void InitStore(IReadOnlyDictionary<string, ProductType> products)
    {
        if (storeController is not null || _initialising) return;
        var builder = new ConfigurationBuilder();
        foreach (var (id, type) in products)
            builder.AddProduct(id, type, new Dictionary<string, string> { [ConfigurationBuilder.GooglePlay] = id });
        _initialising = true;
        _store.Initialize(this, builder);
    }

    /// <summary>The shop list's store offers (Buy_Type IAP), each by its Shop_ID.</summary>
    public void InitStore(IEnumerable<Shop_Data> articles) =>
        InitStore(articles.Where(a => a.Buy_Type == MoneyType.IAP)
            .GroupBy(a => a.Shop_ID).ToDictionary(g => g.Key, _ => ProductType.Consumable));

    public void OnBtnPurchaseClicked(string key)
    {
        // A store that never started (offline, or its back end off) says so instead of doing nothing.
        if (storeController is null) { ShowMessage(StoreUnavailable); return; }
        storeController.InitiatePurchase(key);
    }

    public const string StoreUnavailable = "STR_UI_STORE_UNAVAILABLE";

    public void OnInitialized(IStoreController controller)
    {
        _initialising = false;
        _receipts = _validator(controller);
        storeController = controller;
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        _initialising = false;
        GameLog.Log("IAP: store initialisation failed: " + error);
    }

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        // Outside the shop the purchase still reaches the server, only the player is not told.
        var quiet = !_host.IsShopState;
        IPurchaseReceipt[] receipts;
        try
        {
            if (_receipts is null || product.receipt is null) throw new IAPSecurityException("no receipt or no validator");
            receipts = _receipts.Validate(product.receipt);
        }
        catch (IAPSecurityException e)
        {
            GameLog.Log("IAP: invalid receipt: " + e.Message);
            if (!quiet) _host.SystemText(PurchaseFailed);
            return PurchaseProcessingResult.Complete;
        }
        foreach (var r in receipts)
            _analytics.Transaction(r.productID, product.metadata.localizedPrice, product.metadata.isoCurrencyCode, r.transactionID);
        Report(product, receipts, 0, quiet);
        return PurchaseProcessingResult.Pending;
    }

    /// <summary>One post per receipt, each after the previous answer, in order; then the store may consume it.</summary>
    private void Report(Product product, IPurchaseReceipt[] receipts, int index, bool quiet)
    {
        if (index == receipts.Length)
        {
            storeController?.ConfirmPendingPurchase(product);
            return;
        }
        var r = receipts[index];
        var form = new ServerForm()
            .AddField("User_ID", _host.UserId)
            .AddField("Transaction_ID", r.transactionID)
            .AddField("Product_ID", r.productID)
            .AddField("PurchaseDate", FormatDate(r.purchaseDate))
            .AddField("Receipt", product.receipt!);
        _host.Send<Purchase_Response_Data>(ServerName.Purchase, form, reply =>
        {
            var delivered = IsDelivered(reply.returncode);
            if (delivered) _host.ApplyBalances(reply.json);
            if (!quiet)
            {
                if (delivered) ShowDelivered(reply.json.granted);
                else if (reply.returncode == NotGiven) ShowMessage("STR_FAILED_GIVE_ITEM");
            }
            Report(product, receipts, index + 1, quiet);
        });
    }

    /// <summary>The server's answer for a paid purchase whose goods it did not give.</summary>
    public const int NotGiven = 1;

    /// <summary>
    /// The goods are in the account: given now, or given for this receipt before (the store hands a
    /// purchase over again when the first answer never arrived), which is no failure to tell the player.
    /// </summary>
    public static bool IsDelivered(int returncode) => returncode is ReturnCodes.Ok or ReturnCodes.AlreadyDelivered;

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        switch (reason)
        {
            case PurchaseFailureReason.UserCancelled: return;
            case PurchaseFailureReason.DuplicateTransaction: ShowMessage("STR_ALREADY_BUY_ITEM"); return;
            default: ShowMessage("STR_FAILED_BUY_ITEM"); return;
        }
    }

    /// <summary>"2026-03-10 12:00:00 +09:00".</summary>
    public static string FormatDate(DateTimeOffset d) => d.ToString(PurchaseDateFormat, CultureInfo.InvariantCulture);

    /// <summary>The thanks, naming what arrived when the reply says (a receipt handed over again names nothing).</summary>
    private void ShowDelivered(List<Shop_Good> granted)
    {
        var goods = granted.Count == 0 ? "" : _host.Describe(granted);
        if (goods.Length == 0) { ShowMessage("STR_SUCCESS_BUY_ITEM"); return; }
        ShowText(string.Format(CultureInfo.InvariantCulture, _host.Localise("STR_UI_STORE_RECEIVED"), goods));
    }

    private void ShowMessage(string key) => ShowText(_host.Localise(key));

    private void ShowText(string text)
    {
        if (_host.ItemGetPopup is { } popup) popup.InitWithString(text);
        else _host.SystemText(text);
    }
}

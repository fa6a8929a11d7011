/*
 * Runs purchases from catalogue to delivery. Initialize fetches the catalogue on a worker task and
 * posts the result to the main thread, where the requested products are matched, the listener gets
 * a Controller, and purchases left over from earlier are delivered again. The Controller takes one
 * purchase at a time: dialog, charge on a worker task, then back to the main thread, where the
 * order is recorded in PendingPurchases before the listener sees it. An entry leaves that list
 * only when the listener answers Complete or confirms it, so the listener can meet the same
 * transaction more than once.
 */
using System.Globalization;
using Engine.Platform;
using Protocol.Proofs;

namespace Game.Platform.Store;

/// <summary>
/// The store purchasing service of the desktop: its catalogue and charges come from a back end, the
/// player confirms each purchase in the game's own store dialog, and every callback runs on the main
/// thread. Charged purchases stay pending (in <see cref="PendingPurchases"/>) until the game answers
/// Complete or confirms them, and are handed over again at the next initialisation.
/// </summary>
public sealed class DesktopStore : IPurchasingService
{
    private readonly IStoreBackend _backend;
    private readonly IStoreDialog _dialog;
    private readonly IMainThread _main;
    private readonly PendingPurchases _pending;
    private readonly Func<int, string> _title;
    private readonly bool _unavailable;

    /// <param name="title">a product's localised title from its title string identifier</param>
    /// <param name="unavailable">the store cannot be reached at all (an option, and tests)</param>
    public DesktopStore(IStoreBackend backend, IStoreDialog dialog, IMainThread main, PendingPurchases pending,
        Func<int, string> title, bool unavailable = false)
    {
        _backend = backend;
        _dialog = dialog;
        _main = main;
        _pending = pending;
        _title = title;
        _unavailable = unavailable;
    }

    /// <summary>
    /// Changed from worker tasks as well as the calling thread, hence the Interlocked calls. It
    /// goes up before a task starts and down after its result is posted, so zero means the results
    /// are posted, not that their callbacks have run.
    /// </summary>
    private int _inFlight;

    /// <summary>Back-end calls not yet handed back to the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The store's verifying key, once initialised (the on-device validator is built from it).</summary>
    public string? PublicKey { get; private set; }

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Copied now, so products added to the builder while the back end is answering do not
        // change this run.
        var wanted = builder.products.ToList();
        if (_unavailable)
        {
            _main.Post(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            StoreInit? init = null;
            try { init = await _backend.InitAsync().ConfigureAwait(false); }
            catch (Exception e) { GameLog.Warning("Store: initialisation failed: " + e.Message); }
            // A failed call leaves init null, which Initialised reports as PurchasingUnavailable.
            // Posting comes before the decrement, so InFlight cannot read zero while the result is
            // still unposted.
            _main.Post(() => Initialised(listener, wanted, init));
            Interlocked.Decrement(ref _inFlight);
        });
    }

    private void Initialised(IStoreListener listener, List<ProductDefinition> wanted, StoreInit? init)
    {
        if (init is null || init.PublicKey.Length == 0) { listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable); return; }
        var products = new List<Product>();
        foreach (var d in wanted)
        {
            // The catalogue is searched by the Google Play identifier when there is one, otherwise
            // by the product's own id. The resulting Product keeps its own id, which is what
            // WithID and the pending entries use.
            var sku = d.storeSpecificIds.TryGetValue(ConfigurationBuilder.GooglePlay, out var s) ? s : d.id;
            var entry = init.Products.Find(p => p.ProductID == sku);
            if (entry is null) { GameLog.Warning("Store: no product " + sku); continue; }
            // The catalogue can only tighten the type: a one-time entry turns a Consumable into a
            // NonConsumable, while any other entry keeps the type the builder gave.
            products.Add(new Product(d with { type = entry.OneTime ? ProductType.NonConsumable : d.type },
                new ProductMetadata(_title(entry.String_ID_Title), PriceText(entry.Price, entry.Currency), entry.Price, entry.Currency)));
        }
        if (products.Count == 0) { listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable); return; }
        // Set before OnInitialized, so the listener can already build its receipt validator from
        // the key in that callback.
        PublicKey = init.PublicKey;
        var controller = new Controller(this, listener, products);
        listener.OnInitialized(controller);
        // Runs after OnInitialized, so the listener holds its controller before old purchases
        // arrive. The copy is needed because Deliver may remove entries during the loop, and
        // changing a list while enumerating it throws.
        foreach (var p in _pending.Entries.ToList())
        {
            var product = controller.WithID(p.ProductId);
            // A pending purchase whose product is not in this run's list is skipped but stays
            // stored for a later initialisation.
            if (product is null) continue;
            controller.Deliver(product.WithReceipt(p.Receipt, p.TransactionId));
        }
    }

    /// <summary>"₩1,200" for 1200 KRW; other currencies as "1,200 USD".</summary>
    public static string PriceText(decimal price, string currency) => currency switch
    {
        "KRW" => "₩" + price.ToString("#,##0", CultureInfo.InvariantCulture),
        _ => price.ToString("#,##0.##", CultureInfo.InvariantCulture) + " " + currency,
    };

    private sealed class Controller(DesktopStore store, IStoreListener listener, List<Product> list) : IStoreController
    {
        /// <summary>
        /// True from the opening of the dialog until the player cancels or the charge result
        /// reaches the main thread. A second purchase in that time fails with
        /// ExistingPurchasePending.
        /// </summary>
        private bool _buying;

        public IReadOnlyList<Product> products => list;

        public Product? WithID(string id) => list.Find(p => p.definition.id == id);

        public void InitiatePurchase(string productId)
        {
            var product = WithID(productId);
            if (product is null)
            {
                // OnPurchaseFailed needs a product, so an unknown id gets a placeholder with the
                // id as its title and a price of 0.
                var unknown = new Product(new ProductDefinition(productId, ProductType.Consumable, new Dictionary<string, string>()),
                    new ProductMetadata(productId, "", 0, ""));
                store._main.Post(() => listener.OnPurchaseFailed(unknown, PurchaseFailureReason.ProductUnavailable));
                return;
            }
            if (_buying) { store._main.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending)); return; }
            _buying = true;
            // Confirming keeps _buying set, and Charge's result clears it. Cancelling clears it
            // before the callback, so the listener can start another purchase from there.
            store._dialog.Ask(product, () => Charge(product), () =>
            {
                _buying = false;
                listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            });
        }

        private void Charge(Product product)
        {
            Interlocked.Increment(ref store._inFlight);
            _ = Task.Run(async () =>
            {
                StoreOrderResult result;
                // An exception becomes a failed result instead of escaping the task; otherwise the
                // posted step would not run and _buying would stay set, blocking later purchases.
                try { result = await store._backend.BuyAsync(product.definition.id).ConfigureAwait(false); }
                catch (Exception e)
                {
                    GameLog.Warning("Store: purchase failed: " + e.Message);
                    result = StoreOrderResult.Failed(PurchaseFailureReason.Unknown);
                }
                store._main.Post(() =>
                {
                    _buying = false;
                    if (result.Order is not { } order) { listener.OnPurchaseFailed(product, result.Failure); return; }
                    // Kept before it is handed over: from here on the purchase survives a crash.
                    store._pending.Add(new PendingPurchases.Entry(product.definition.id, order.TransactionID, order.Receipt));
                    // WithReceipt makes a new Product, so the one in the product list stays
                    // without a receipt and can be bought again.
                    Deliver(product.WithReceipt(order.Receipt, order.TransactionID));
                });
                Interlocked.Decrement(ref store._inFlight);
            });
        }

        /// <summary>
        /// Serves both new charges and stored purchases. Both come through WithReceipt, so
        /// transactionID is set here. A Pending answer leaves the entry for ConfirmPendingPurchase.
        /// </summary>
        public void Deliver(Product bought)
        {
            PurchaseProcessingResult answer;
            try { answer = listener.ProcessPurchase(bought); }
            catch (Exception e)
            {
                GameLog.Error("Store: processing a purchase failed: " + e);
                return; // stays pending
            }
            if (answer == PurchaseProcessingResult.Complete) store._pending.Remove(bought.transactionID!);
        }

        public void ConfirmPendingPurchase(Product product)
        {
            // Pass the product that ProcessPurchase received: one from the product list has no
            // transaction id and is ignored.
            if (product.transactionID is { } t) store._pending.Remove(t);
        }
    }
}

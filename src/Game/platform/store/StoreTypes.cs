namespace Game.Platform.Store;

// The store purchasing service as the purchase manager sees it. The desktop store implements it;
// a phone store would sit behind the same types.

public enum ProductType { Consumable, NonConsumable }

public enum PurchaseProcessingResult
{
    /// <summary>The purchase is delivered: the store may consider it consumed.</summary>
    Complete,
    /// <summary>Not yet delivered: the store keeps it and hands it over again later.</summary>
    Pending,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid,
    UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown,
}

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public sealed record ProductDefinition(string id, ProductType type, IReadOnlyDictionary<string, string> storeSpecificIds);

public sealed record ProductMetadata(string localizedTitle, string localizedPriceString, decimal localizedPrice, string isoCurrencyCode);

/// <summary>A product of the store; after a purchase it carries the store's receipt.</summary>
public sealed class Product(ProductDefinition definition, ProductMetadata metadata)
{
    public ProductDefinition definition { get; } = definition;
    public ProductMetadata metadata { get; } = metadata;
    public string? receipt { get; internal set; }
    public string? transactionID { get; internal set; }
    public bool hasReceipt => receipt is not null;

    internal Product WithReceipt(string r, string transaction) => new(definition, metadata) { receipt = r, transactionID = transaction };
}

/// <summary>Products to register, each with the identifier a named store knows it by.</summary>
public sealed class ConfigurationBuilder
{
    public const string GooglePlay = "GooglePlay";

    private readonly List<ProductDefinition> _products = new();

    public IReadOnlyList<ProductDefinition> products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type, IReadOnlyDictionary<string, string> ids)
    {
        if (_products.Exists(p => p.id == id)) return this;
        _products.Add(new ProductDefinition(id, type, ids));
        return this;
    }
}

public interface IStoreController
{
    IReadOnlyList<Product> products { get; }
    Product? WithID(string id);
    void InitiatePurchase(string productId);
    /// <summary>Ends a purchase that was answered <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>What the store calls back, always on the game's main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(Product product);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The store purchasing service.</summary>
public interface IPurchasingService
{
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>One purchase a validated receipt holds.</summary>
public interface IPurchaseReceipt
{
    string productID { get; }
    string transactionID { get; }
    DateTimeOffset purchaseDate { get; }
}

/// <summary>A receipt that is not the store's (bad signature, another app or account, unreadable).</summary>
public sealed class IAPSecurityException(string message) : Exception(message);

/// <summary>The on-device receipt check.</summary>
public interface IReceiptValidator
{
    /// <exception cref="IAPSecurityException">the receipt is not genuine</exception>
    IPurchaseReceipt[] Validate(string receipt);
}

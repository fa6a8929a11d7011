using Protocol.Proofs;

namespace Game.Platform.Store;

/// <summary>What the desktop store asks of its back end (the reference server runs one).</summary>
public interface IStoreBackend
{
    /// <summary>The catalogue and the store's verifying key; null when the store cannot be reached.</summary>
    Task<StoreInit?> InitAsync();

    /// <summary>Charges the account and answers a signed receipt, or the reason it failed.</summary>
    Task<StoreOrderResult> BuyAsync(string productId);
}

public sealed record StoreOrderResult(StoreOrder? Order, PurchaseFailureReason Failure = PurchaseFailureReason.Unknown)
{
    public static StoreOrderResult Failed(PurchaseFailureReason reason) => new(null, reason);
}

/// <summary>The store's own confirmation dialog: shows the product and its price, then confirm or cancel.</summary>
public interface IStoreDialog
{
    void Ask(Product product, Action confirm, Action cancel);
}

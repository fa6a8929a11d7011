using System.Security.Cryptography;
using Protocol.Proofs;

namespace Game.Platform.Store;

/// <summary>
/// The on-device receipt check of the desktop store: the receipt must carry the store's signature
/// (its public key came with the catalogue) and name the account that is signed in.
/// </summary>
public sealed class DesktopReceiptValidator(ECDsa storeKey, Func<string> account) : IReceiptValidator
{
    private sealed record Receipt(string productID, string transactionID, DateTimeOffset purchaseDate) : IPurchaseReceipt;

    public IPurchaseReceipt[] Validate(string receipt)
    {
        var r = StoreReceipt.Open(receipt, storeKey) ?? throw new IAPSecurityException("receipt signature is not the store's");
        if (r.UserID != account()) throw new IAPSecurityException("receipt belongs to another account");
        return r.Purchases.Select(p => (IPurchaseReceipt)new Receipt(p.ProductID, p.TransactionID, p.Date!.Value)).ToArray();
    }
}

using System.Security.Cryptography;
using Protocol.Proofs;

namespace Server.Proofs;

/// <summary>The checks on a store receipt and a reward token, as plain functions over what was sent.</summary>
public static class ProofRules
{
    /// <summary>How long a reward token may wait between the clip's end and its use.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The purchase the form names, when the receipt is the store's, is the account's and holds a
    /// purchase of that transaction for that product; otherwise why not.
    /// </summary>
    public static StorePurchase? CheckReceipt(ECDsa storeKey, string? receipt, string userId, string transactionId,
        string productId, out string why)
    {
        var r = StoreReceipt.Open(receipt, storeKey);
        if (r is null) { why = "receipt is not the store's"; return null; }
        if (r.UserID != userId) { why = "receipt of another account"; return null; }
        var p = r.Purchases.Find(x => x.TransactionID == transactionId);
        if (p is null) { why = "transaction not in the receipt"; return null; }
        if (p.ProductID != productId) { why = "receipt is for another product"; return null; }
        why = "";
        return p;
    }

    /// <summary>The token, when it is the back end's, for this account and kind, and not too old.</summary>
    public static RewardToken? CheckToken(ECDsa adsKey, string? token, string userId, RewardKind kind, DateTime utcNow, out string why)
    {
        var t = RewardToken.Open(token, adsKey);
        if (t is null) { why = "no valid reward token"; return null; }
        if (t.UserID != userId) { why = "reward token of another account"; return null; }
        if (t.Kind != RewardKinds.Name(kind)) { why = "reward token of another kind"; return null; }
        var issued = new DateTime(t.IssuedUtcTicks, DateTimeKind.Utc);
        if (issued > utcNow + TimeSpan.FromMinutes(1) || utcNow - issued > TokenLifetime) { why = "reward token expired"; return null; }
        why = "";
        return t;
    }
}

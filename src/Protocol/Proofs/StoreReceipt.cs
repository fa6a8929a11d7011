using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Protocol.Proofs;

/// <summary>One purchase inside a store receipt.</summary>
public sealed class StorePurchase
{
    public string ProductID = "";
    public string TransactionID = "";
    /// <summary>ISO 8601 with offset ("o" format of a DateTimeOffset).</summary>
    public string PurchaseDate = "";

    public DateTimeOffset? Date =>
        DateTimeOffset.TryParseExact(PurchaseDate, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
}

/// <summary>
/// What the desktop store signs for a purchase: the store's name, the buying account and its purchases.
/// The receipt a product carries is this record's JSON, signed (<see cref="SignedText"/>).
/// </summary>
public sealed class StoreReceipt
{
    public const string DesktopStore = "DesktopStore";

    public string Store = DesktopStore;
    public string UserID = "";
    public List<StorePurchase> Purchases = new();

    public string Sign(System.Security.Cryptography.ECDsa key) =>
        SignedText.Sign(key, JsonSerializer.Serialize(this, ProofJson.Default.StoreReceipt));

    /// <summary>The receipt when the signature is the store's and every purchase is complete; null otherwise.</summary>
    public static StoreReceipt? Open(string? signed, System.Security.Cryptography.ECDsa storeKey)
    {
        if (!SignedText.TryOpen(signed, storeKey, out var payload)) return null;
        StoreReceipt? r;
        try { r = JsonSerializer.Deserialize(payload, ProofJson.Default.StoreReceipt); }
        catch (JsonException) { return null; }
        if (r is null || r.Store != DesktopStore || r.UserID.Length == 0 || r.Purchases.Count == 0) return null;
        foreach (var p in r.Purchases)
            if (p.ProductID.Length == 0 || p.TransactionID.Length == 0 || p.Date is null) return null;
        return r;
    }
}

/// <summary>The six kinds of rewarded advertisement, by the names their tokens carry.</summary>
public enum RewardKind { Prisoner, AutoSpeed, ShopKey, ShopCake, Attendance, Event }

public static class RewardKinds
{
    public static readonly RewardKind[] All = Enum.GetValues<RewardKind>();

    public static string Name(RewardKind k) => k switch
    {
        RewardKind.Prisoner => "prisoner",
        RewardKind.AutoSpeed => "autospeed",
        RewardKind.ShopKey => "shopkey",
        RewardKind.ShopCake => "shopcake",
        RewardKind.Attendance => "attendance",
        RewardKind.Event => "event",
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    public static bool TryParse(string? name, out RewardKind kind)
    {
        foreach (var k in All)
            if (Name(k) == name) { kind = k; return true; }
        kind = default;
        return false;
    }
}

/// <summary>
/// A proof that an account watched a whole clip of a kind: issued by the advertisement back end when
/// the clip ends, spent once by the endpoint that grants the kind's reward.
/// </summary>
public sealed class RewardToken
{
    /// <summary>The form field that carries it to the rewarding endpoint.</summary>
    public const string FormField = "Reward_Token";

    public string UserID = "";
    public string Kind = "";
    /// <summary>When the clip ended, UTC ticks.</summary>
    public long IssuedUtcTicks;
    /// <summary>Unique per token: what "used once" is checked on.</summary>
    public string Nonce = "";

    public string Sign(System.Security.Cryptography.ECDsa key) =>
        SignedText.Sign(key, JsonSerializer.Serialize(this, ProofJson.Default.RewardToken));

    public static RewardToken? Open(string? signed, System.Security.Cryptography.ECDsa key)
    {
        if (!SignedText.TryOpen(signed, key, out var payload)) return null;
        RewardToken? t;
        try { t = JsonSerializer.Deserialize(payload, ProofJson.Default.RewardToken); }
        catch (JsonException) { return null; }
        if (t is null || t.UserID.Length == 0 || t.Nonce.Length is < 16 or > 64 || !RewardKinds.TryParse(t.Kind, out _)) return null;
        return t;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(StoreReceipt))]
[JsonSerializable(typeof(RewardToken))]
[JsonSerializable(typeof(StoreInit_Response))]
[JsonSerializable(typeof(StoreOrder_Response))]
[JsonSerializable(typeof(AdClip_Response))]
[JsonSerializable(typeof(AdReward_Response))]
internal sealed partial class ProofJson : JsonSerializerContext
{
}

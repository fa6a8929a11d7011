using System.Text.Json;

namespace Protocol.Proofs;

// The replies of the store's and the advertisement network's back ends, beside the game's endpoints.
// Same envelope as the game's replies: "returncode" and "json".

public sealed class StoreProduct
{
    public string ProductID = "";
    public uint Price;
    public string Currency = "";
    public int String_ID_Title;
    public bool OneTime;
}

public sealed class StoreInit
{
    /// <summary>The store's verifying key (SubjectPublicKeyInfo, Base64).</summary>
    public string PublicKey = "";
    public List<StoreProduct> Products = new();
}

public sealed class StoreInit_Response : ServerData<StoreInit> { public StoreInit_Response() : base(new()) { } }

public sealed class StoreOrder
{
    public string TransactionID = "";
    public string Receipt = "";
}

public sealed class StoreOrder_Response : ServerData<StoreOrder> { public StoreOrder_Response() : base(new()) { } }

public sealed class AdClip
{
    public string Clip_ID = "";
    public float Seconds;
}

public sealed class AdClip_Response : ServerData<AdClip> { public AdClip_Response() : base(new()) { } }

/// <summary>Reply of a finished clip: the signed reward token.</summary>
public sealed class AdReward_Response : ServerData<string> { public AdReward_Response() : base("") { } }

/// <summary>The back ends' paths and return codes.</summary>
public static class BackendPaths
{
    public const string StoreInit = "store/init";
    public const string StoreBuy = "store/buy";
    public const string AdStart = "ads/start";
    public const string AdFinish = "ads/finish";
    /// <summary>A test command ("Command" = SHOWMETHEMONEY, ...), served only by a server started with its test option.</summary>
    public const string TestCommand = "test/command";

    /// <summary>A one-time product this account already owns.</summary>
    public const int DuplicateTransaction = 20;
    /// <summary>The clip was closed before its end (or is unknown): no reward.</summary>
    public const int ClipNotFinished = 21;

    public static string Serialize(ServerResponseData reply) => reply switch
    {
        StoreInit_Response r => JsonSerializer.Serialize(r, ProofJson.Default.StoreInit_Response),
        StoreOrder_Response r => JsonSerializer.Serialize(r, ProofJson.Default.StoreOrder_Response),
        AdClip_Response r => JsonSerializer.Serialize(r, ProofJson.Default.AdClip_Response),
        AdReward_Response r => JsonSerializer.Serialize(r, ProofJson.Default.AdReward_Response),
        _ => ProtocolJson.Serialize(reply, reply.GetType()),
    };

    public static T? Deserialize<T>(string? json) where T : ServerResponseData
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            object? r = typeof(T).Name switch
            {
                nameof(StoreInit_Response) => JsonSerializer.Deserialize(json, ProofJson.Default.StoreInit_Response),
                nameof(StoreOrder_Response) => JsonSerializer.Deserialize(json, ProofJson.Default.StoreOrder_Response),
                nameof(AdClip_Response) => JsonSerializer.Deserialize(json, ProofJson.Default.AdClip_Response),
                nameof(AdReward_Response) => JsonSerializer.Deserialize(json, ProofJson.Default.AdReward_Response),
                nameof(JustReturnCode) => ProtocolJson.Deserialize<JustReturnCode>(json),
                _ => null,
            };
            return r as T;
        }
        catch (JsonException) { return null; }
    }
}

/*
 * Reads the server's JSON content into plain objects, one class tree per file. ServerContent.Load
 * calls Read once for each of six files, and Read falls back to a default object when the file is
 * absent. The property initialisers are therefore the real defaults, both for a missing file and
 * for a key left out of an existing one. Property names double as JSON keys and match
 * case-sensitively, so renaming a property makes its old key silently ignored.
 */
using System.Text.Json;
using Protocol;

namespace Server.Rules;

public sealed class ServerSettings
{
    public string NewestVersion { get; set; } = "1.0";
    public bool IsMaintenance { get; set; }
    public string MaintenanceNotice { get; set; } = "";
    public int EnergyMinutesPerPoint { get; set; } = 7;
    public uint DefaultEnergyCap { get; set; } = 30;
    /// <summary>Jewel prices above this are sold only with the player's second confirmation.</summary>
    public uint JewelConfirmAbove { get; set; } = 100;
}

public sealed class StarterFamiliar
{
    public uint Familiar_ID { get; set; }
    public byte Lv { get; set; } = 1;
}

public sealed class StarterItem
{
    public uint ItemID { get; set; }
    public uint amount { get; set; }
}

/// <summary>
/// A listed Familiars array replaces the default whole, so its length is whatever the JSON gives;
/// three zeros appear only when the key is omitted.
/// </summary>
public sealed class StarterTeam
{
    public string TeamName { get; set; } = "";
    public uint[] Familiars { get; set; } = new uint[3];
}

public sealed class StarterStage
{
    public int Chapter_No { get; set; } = 1;
    public int Stage_No { get; set; } = 1;
    /// <summary>
    /// ProgressRules.StageCleared (2) is the value that counts as cleared in MergeStages; the
    /// default 0 does not.
    /// </summary>
    public int Stage_State { get; set; }
}

public sealed class StarterKit
{
    public uint Gold { get; set; }
    public uint Cash { get; set; }
    public uint FreeCash { get; set; }
    public uint Energy { get; set; }
    public uint Level { get; set; } = 1;
    public List<StarterFamiliar> Familiars { get; set; } = new();
    public List<StarterItem> Items { get; set; } = new();
    public List<uint> Equipments { get; set; } = new();
    public StarterTeam Team { get; set; } = new();
    public int TeamCount { get; set; } = 1;
    public List<StarterStage> StageState { get; set; } = new();
}

public sealed class PrisonerEntry
{
    public uint Familiar_ID { get; set; }
    public uint MaxLike { get; set; }
}

public sealed class PrisonerPools
{
    public int Count { get; set; } = 4;
    public List<PrisonerEntry> Pool { get; set; } = new();
    /// <summary>The first set of a new account (the tutorial tames from it).</summary>
    public List<PrisonerEntry> Tutorial { get; set; } = new();
}

public sealed class MailEntry
{
    public uint itemid { get; set; }
    public uint itemcount { get; set; }
    public uint type { get; set; }
    public string infostring { get; set; } = "";
    public int days { get; set; } = 30;
}

public sealed class MailBook
{
    public List<MailEntry> Welcome { get; set; } = new();
}

/// <summary>
/// MailRules.MailFor turns such an id and amount into a mail: id 10000 with amount 500 becomes type
/// 1 with count 500. Amount 0 yields no mail, and for equipment or a familiar the amount is ignored
/// and one is given.
/// </summary>
public sealed class CouponEntry
{
    public string Code { get; set; } = "";
    public uint ItemID { get; set; }
    public uint Amount { get; set; }
    public string Until { get; set; } = "";
    /// <summary>A campaign of several codes of which an account may redeem one; empty: the code alone.</summary>
    public string Group { get; set; } = "";
}

public sealed class CouponBook
{
    public List<CouponEntry> Coupons { get; set; } = new();
}

public sealed class ShopCatalog
{
    public List<ShopArticle> Articles { get; set; } = new();
}

public sealed class ShopArticle
{
    public string Shop_ID { get; set; } = "";
    public string Icon_Path { get; set; } = "";
    public uint String_ID_Title { get; set; }
    public uint String_ID_Sub { get; set; }
    /// <summary>
    /// Cast to ShopRewardType. With Contents filled, the goods no longer depend on type, Item_ID
    /// and Item_Ea, but ShopRules.AdOf still picks the advertisement from type and Item_ID.
    /// </summary>
    public int type { get; set; }
    public uint Item_ID { get; set; }
    public uint Item_Ea { get; set; }
    public uint Price { get; set; }
    /// <summary>
    /// Parsed by XMLLoader.StringToMoneyType, which decides whether Price is charged in gold or
    /// jewels. ShopRules.Decide ignores Price for advertisement offers and refuses store offers,
    /// which go through StoreGoods.
    /// </summary>
    public string Buy_Type { get; set; } = "";
    public int Category_ID { get; set; }
    /// <summary>A store offer that an account can buy only once.</summary>
    public bool OneTime { get; set; }
    /// <summary>What the offer gives when it is more than its one reward (see ShopRules.Contents).</summary>
    public List<ShopContentEntry> Contents { get; set; } = new();

    /// <summary>
    /// Copies field by field, so a new wire field must be added here too. OneTime and Contents are
    /// not carried over; ShopRules.Wire converts goods separately.
    /// </summary>
    public Shop_Response ToWire() => new()
    {
        Shop_ID = Shop_ID, Icon_Path = Icon_Path, String_ID_Title = String_ID_Title, String_ID_Sub = String_ID_Sub,
        type = type, Item_ID = Item_ID, Item_Ea = Item_Ea, Price = Price, Buy_Type = Buy_Type, Category_ID = Category_ID,
    };
}

/// <summary>The server's own data (content/Server/*.json): settings, starter kit, prisoners, shop, mail, coupons.</summary>
public sealed class ServerContent
{
    public ServerSettings Settings { get; init; } = new();
    public StarterKit Starter { get; init; } = new();
    public PrisonerPools Prisoners { get; init; } = new();
    public ShopCatalog Shop { get; init; } = new();
    public MailBook Mail { get; init; } = new();
    public CouponBook Coupons { get; init; } = new();

    /// <summary>
    /// Lets the hand-edited files contain comments and trailing commas, which the serializer
    /// rejects by default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Malformed JSON in one file throws out of here, so no partly loaded content is returned.
    /// </summary>
    public static ServerContent Load(string serverDir) => new()
    {
        Settings = Read<ServerSettings>(serverDir, "server.json"),
        Starter = Read<StarterKit>(serverDir, "starter.json"),
        Prisoners = Read<PrisonerPools>(serverDir, "prisoners.json"),
        Shop = Read<ShopCatalog>(serverDir, "shop.json"),
        Mail = Read<MailBook>(serverDir, "mail.json"),
        Coupons = Read<CouponBook>(serverDir, "coupons.json"),
    };

    private static T Read<T>(string dir, string name) where T : new()
    {
        var path = Path.Combine(dir, name);
        if (!File.Exists(path)) return new T();
        // Deserialize returns null when the whole document is the literal null; that also becomes
        // the defaults.
        return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T();
    }
}

/*
 * Numbers the game's endpoints and gives each number its path, whether it needs a session, and the
 * type of its reply. A ServerName value doubles as an index into Paths, so the enum, that array
 * and Count have to change together and in the same order. EndpointMapping walks 0 to Count - 1 to
 * register a route per value, then asks IsSessionless on each call. ReplyType falls back to
 * JustReturnCode, so an endpoint with a payload needs its own case there.
 */
namespace Protocol;

/// <summary>The game server's endpoints. The numbers are part of the protocol.</summary>
public enum ServerName
{
    /// <summary>
    /// The values run from 0 without gaps to match the array; a new endpoint goes at the end,
    /// because inserting one would shift the numbers that follow it.
    /// </summary>
    Maintenance = 0,
    Test = 1,
    Regist = 2,
    Login = 3,
    NickNameCheck = 4,
    /// <summary>
    /// Served at "familiar", just as GetAllShopData is served at "getshopdata": the path comes from
    /// Paths and cannot be derived from the member's name.
    /// </summary>
    FamiliarUpdate = 5,
    GetAllFamiliars = 6,
    GetAllItems = 7,
    GetAllEquipments = 8,
    GetAllPrisoners = 9,
    GetClearStage = 10,
    GetClearEvent = 11,
    ClearStage = 12,
    ClearEvent = 13,
    FamiliarTeam = 14,
    GetFamiliarTeam = 15,
    GetAllShopData = 16,
    StageReward = 17,
    Purchase = 18,
    Prisoner = 19,
    ShopBuy = 20,
    InvenItemSell = 21,
    InvenEquipSell = 22,
    SetIsEquipped = 23,
    EquipReinforce = 24,
    FamiliarUpgrade = 25,
    GetAllPosts = 26,
    ReceivePost = 27,
    Coupon = 28,
    ChangeEnergy = 29,
    TutorialIndex = 30,
    /// <summary>
    /// Passes both gates in Dispatch, maintenance and session, so a client can ask before it has
    /// signed in.
    /// </summary>
    CheckVersion = 31,
    PrisonerShuffle = 32,
    AutoSpeedUp = 33,
    GetRewardAds = 34,
    EquipDecomposition = 35,
    CheckDisposable = 36,
    confirmAttendance = 37,
    CoinTrade = 38,
    GetTradeHistory = 39,
    GetEnterEvent = 40,
    EventEnter = 41,
    EventADS = 42,
}

/// <summary>Paths and per-endpoint facts shared by the transport and the server.</summary>
public static class ServerNames
{
    /// <summary>
    /// Given for an undefined value such as (ServerName)43, so a caller gets a path rather than an
    /// exception.
    /// </summary>
    public const string ErrorPath = "error";
    /// <summary>The field of Login, Regist and the sign-in stand-in that carries the device's proof of its identifier.</summary>
    public const string ProofField = "Proof";
    /// <summary>
    /// Must equal Paths.Length and the number of enum members: if lower, the last endpoints get no
    /// route; if higher, the extra numbers are mapped to "/error".
    /// </summary>
    public const int Count = 43;

    /// <summary>
    /// Position decides the meaning: entry 3, "login", belongs to Login = 3, and swapping two
    /// entries would send calls to the wrong handler.
    /// </summary>
    private static readonly string[] Paths =
    {
        "maintenance", "test", "regist", "login", "nicknamecheck", "familiar", "getallfamiliars",
        "getallitems", "getallequipments", "getallprisoners", "getclearstage", "getclearevent",
        "clearstage", "clearevent", "familiarteam", "getfamiliarteam", "getshopdata", "stagereward",
        "purchase", "prisoner", "shopbuy", "invenitemsell", "invenequipsell", "setisequipped",
        "equipreinforce", "familiarupgrade", "getallposts", "receivepost", "coupon", "changeenergy",
        "tutorialindex", "checkversion", "prisonershuffle", "autospeedup", "getrewardads",
        "equipdecomposition", "checkdisposable", "confirmattendance", "cointrade", "gettradehistory",
        "getenterevent", "evententer", "eventads",
    };

    /// <summary>The endpoint's path (no leading "/"), or "error" for a value outside the table.</summary>
    public static string ServerNameToString(ServerName name)
    {
        // A cast enum can hold any int, hence both bounds: -1 and 43 give "error", 42 gives
        // "eventads".
        var i = (int)name;
        return i >= 0 && i < Paths.Length ? Paths[i] : ErrorPath;
    }

    /// <summary>Calls made before a session exists; the server does not ask them for a session key.</summary>
    public static bool IsSessionless(ServerName name) =>
        name is ServerName.Maintenance or ServerName.Regist or ServerName.Login
            or ServerName.NickNameCheck or ServerName.CheckVersion;

    /// <summary>The reply record type of each endpoint.</summary>
    public static Type ReplyType(ServerName name) => name switch
    {
        ServerName.Maintenance => typeof(Maintenance_Response_Data),
        ServerName.Login => typeof(User_Response_Data),
        ServerName.GetAllFamiliars => typeof(Familiar_Response_List_Data),
        ServerName.GetAllItems => typeof(Item_Response_List_Data),
        ServerName.GetAllEquipments or ServerName.EquipDecomposition => typeof(Equipment_Response_List_Data),
        ServerName.GetAllPrisoners or ServerName.PrisonerShuffle => typeof(Prisoner_Response_List_Data),
        ServerName.GetClearStage => typeof(ClearStage_Response_Data),
        ServerName.GetClearEvent => typeof(ClearEvent_Response_Data),
        ServerName.GetFamiliarTeam => typeof(FamiliarTeam_Response_Data),
        ServerName.GetAllShopData => typeof(Shop_Response_List_Data),
        ServerName.Purchase or ServerName.ShopBuy or ServerName.InvenEquipSell or ServerName.EquipReinforce
            => typeof(Purchase_Response_Data),
        ServerName.InvenItemSell => typeof(Item_Sell_Response_Data),
        ServerName.GetAllPosts => typeof(Post_Response_List_Data),
        ServerName.ChangeEnergy => typeof(Energy_Response_Data),
        ServerName.StageReward => typeof(StageReward_Response_Data),
        ServerName.CheckVersion => typeof(Version_Response_Data),
        ServerName.GetRewardAds => typeof(Reward_ADS_Response_Data),
        ServerName.CheckDisposable => typeof(ReturnNumber),
        ServerName.ReceivePost or ServerName.confirmAttendance => typeof(Granted_Response_Data),
        ServerName.CoinTrade => typeof(Granted_Number_Data),
        ServerName.GetTradeHistory => typeof(Trade_History_Response_Data),
        ServerName.GetEnterEvent or ServerName.EventADS => typeof(EventEnter_Response_Data),
        _ => typeof(JustReturnCode),
    };
}

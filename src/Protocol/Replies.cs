using System.Text.Json.Serialization;

namespace Protocol;

#pragma warning disable IDE1006 // member names are the wire names

/// <summary>Every reply: the return code; the payload lives in <see cref="ServerData{T}"/>.</summary>
public abstract class ServerResponseData
{
    [JsonPropertyOrder(0)] public int returncode;
}

/// <summary>The reply envelope with its payload.</summary>
public abstract class ServerData<T> : ServerResponseData
{
    [JsonPropertyOrder(1)] public T json;

    protected ServerData(T empty) { json = empty; }
}

public sealed class JustReturnCode : ServerData<string> { public JustReturnCode() : base("") { } }
public sealed class ReturnNumber : ServerData<int> { public ReturnNumber() : base(0) { } }
public sealed class Maintenance_Response_Data : ServerData<Maintenance_Response> { public Maintenance_Response_Data() : base(new()) { } }
public sealed class Version_Response_Data : ServerData<Version_Response> { public Version_Response_Data() : base(new()) { } }
public sealed class Device_Credential_Data : ServerData<Device_Credential> { public Device_Credential_Data() : base(new()) { } }
public sealed class Device_List_Data : ServerData<List<Device_Info>> { public Device_List_Data() : base(new()) { } }
public sealed class User_Response_Data : ServerData<User_Response> { public User_Response_Data() : base(new()) { } }
public sealed class Familiar_Response_List_Data : ServerData<List<Familiar_Response>> { public Familiar_Response_List_Data() : base(new()) { } }
public sealed class Item_Response_List_Data : ServerData<List<Item_Response>> { public Item_Response_List_Data() : base(new()) { } }
public sealed class Equipment_Response_List_Data : ServerData<List<Equipment_Response>> { public Equipment_Response_List_Data() : base(new()) { } }
public sealed class Prisoner_Response_List_Data : ServerData<List<Prisoner_Response>> { public Prisoner_Response_List_Data() : base(new()) { } }
public sealed class ClearStage_Response_Data : ServerData<ClearStageData> { public ClearStage_Response_Data() : base(new()) { } }
public sealed class ClearEvent_Response_Data : ServerData<ClearStageData> { public ClearEvent_Response_Data() : base(new()) { } }
public sealed class FamiliarTeam_Response_Data : ServerData<FamiliarSetData> { public FamiliarTeam_Response_Data() : base(new()) { } }
public sealed class Shop_Response_List_Data : ServerData<List<Shop_Response>> { public Shop_Response_List_Data() : base(new()) { } }
public sealed class Purchase_Response_Data : ServerData<Purchase_Response> { public Purchase_Response_Data() : base(new()) { } }
public sealed class Item_Sell_Response_Data : ServerData<Item_Sell_Response> { public Item_Sell_Response_Data() : base(new()) { } }
public sealed class Post_Response_List_Data : ServerData<List<Post_Data>> { public Post_Response_List_Data() : base(new()) { } }
public sealed class Energy_Response_Data : ServerData<Energy_Response> { public Energy_Response_Data() : base(new()) { } }
public sealed class Reward_ADS_Response_Data : ServerData<Reward_ADS_Response> { public Reward_ADS_Response_Data() : base(new()) { } }
public sealed class Trade_History_Response_Data : ServerData<List<Trade_History>> { public Trade_History_Response_Data() : base(new()) { } }
public sealed class EventEnter_Response_Data : ServerData<List<EventEnter>> { public EventEnter_Response_Data() : base(new()) { } }
/// <summary>The reward the server granted, or on a refused claim the true reward of the battle (so the client follows it).</summary>
public sealed class StageReward_Response_Data : ServerData<Stage_Reward_Send> { public StageReward_Response_Data() : base(new()) { } }

public sealed class Maintenance_Response
{
    public int ismaintenance;
    public string maintenance_notice = "";
}

public sealed class Version_Response
{
    public string version = "";
}

/// <summary>
/// A device's credential from the sign-in stand-in: the identifier and the secret that proves it
/// ("Proof" of Login and Regist). The secret is shown once; the server keeps only its hash.
/// </summary>
public sealed class Device_Credential
{
    public string User_ID = "";
    public string Proof = "";
}

/// <summary>
/// A device bound to the account, as its list shows it: a name of its own (never the credential or
/// its hash), when it was bound and last signed in (server time text, empty when never), whether it
/// holds the account's current session and whether it is the device asking.
/// </summary>
public sealed class Device_Info
{
    public string Device_ID = "";
    public string Bound = "";
    public string Last_Used = "";
    public bool Signed_In;
    public bool This;
}

/// <summary>The account as the login reply carries it.</summary>
public sealed class User_Response
{
    public string user_id = "";
    public string nickname = "";
    public uint gold;
    public uint cash;
    public uint freecash;
    public uint exp;
    public uint level;
    public uint energy;
    public uint energy_remaintime;
    public string session_key = "";
    public int tutorial_step;
    public string lastlogindate = "";
    public int attendance;
    public bool first_login;
    /// <summary>Today's attendance reward is already taken (the board does not offer it again).</summary>
    public bool attendance_taken;

    /// <summary>The account fields of the reply; the clock, day and attendance members go to the store's login setup.</summary>
    public UserData ReturnUserData() => new()
    {
        User_ID = user_id,
        NickName = nickname,
        Gold = gold,
        Cash = cash,
        freeCash = freecash,
        Exp = exp,
        Level = level,
        Energy = energy,
        Key = session_key,
        Tutorial = tutorial_step,
        attendance_taken = attendance_taken,
    };
}

public sealed class Familiar_Response
{
    public uint idx;
    public uint familiar_id;
    public byte lv;
    public uint exp;
    public uint neckindex;
    public uint braceletindex;
    public uint earringindex;
    /// <summary>Locked by the player (absent from older servers: unlocked).</summary>
    public bool islocked;
}

public sealed class Item_Response
{
    public uint id;
    public uint amount;
}

public sealed class Equipment_Response
{
    public uint idx;
    public uint id;
    public uint level;
    public uint exp;
    public bool isequipped;
    /// <summary>Locked against selling and decomposing (absent from older servers: unlocked).</summary>
    public bool islocked;
}

public sealed class Prisoner_Response
{
    public uint familiar_id;
    public bool isget;
    public uint now_like;
    public uint max_like;
}

public sealed class Shop_Response
{
    public string Shop_ID = "";
    public string Icon_Path = "";
    public uint String_ID_Title;
    public uint String_ID_Sub;
    public int type;
    public uint Item_ID;
    public uint Item_Ea;
    public uint Price;
    public string Buy_Type = "";
    public int Category_ID;
    public List<Shop_Good> Contents = new();
}

public sealed class Purchase_Response
{
    public uint gold;
    public uint cash;
    public uint freecash;
    public uint energy;
    /// <summary>What the purchase gave, as the server granted it (a random pack's draw included).</summary>
    public List<Shop_Good> granted = new();
}

public sealed class Item_Sell_Response
{
    public uint id;
    public uint amount;
    public uint gold;
    public uint cash;
}

public sealed class Energy_Response
{
    public uint energy;
    public uint energy_remaintime;
    /// <summary>For a stage entry: the seed the server dealt for the battle (0 for a plain spend).</summary>
    public int battle_seed;
}

/// <summary>Advertisement instants and the server's now, all as "yyyy-MM-dd HH:mm:ss" Korean time.</summary>
public sealed class Reward_ADS_Response
{
    public string prisoner_time = "";
    public string auto_speed_time = "";
    public string shop_key_time = "";
    public string shop_cake_time = "";
    public string server_time = "";
}

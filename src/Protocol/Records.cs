using System.Text.Json.Serialization;

namespace Protocol;

#pragma warning disable IDE1006 // member names are the wire names

// The player's records, shared by the client's working copy and the server. Members are written
// in declaration order; the few that never travel are marked [JsonIgnore] or are not fields.

/// <summary>The account. Built from the login reply by <see cref="User_Response.ReturnUserData"/>.</summary>
public sealed class UserData
{
    public string User_ID = "";
    public string NickName = "";
    /// <summary>The session key issued at login, sent as "session_key".</summary>
    public string Key = "";
    public uint Gold;
    /// <summary>Bought jewels.</summary>
    public uint Cash;
    /// <summary>Free jewels; spent before bought ones.</summary>
    public uint freeCash;
    /// <summary>Bought jewels left after the jewel purchase being confirmed in the shop.</summary>
    public uint ResultCash;
    /// <summary>Experience within the current level.</summary>
    public uint Exp;
    public uint Level;
    public uint Energy;
    /// <summary>Tutorial progress; -1 once finished.</summary>
    public int Tutorial;
    public bool first_login;
    public int attendance;
    /// <summary>Today's attendance reward is taken: set by the login reply and by a take.</summary>
    public bool attendance_taken;
}

/// <summary>A stack of items.</summary>
public sealed class InvenItemData
{
    public uint ItemID;
    public uint amount;
}

public sealed class Own_Familiar_Data
{
    public uint index = 1;
    public uint Familiar_ID;
    public byte Lv;
    public uint Exp;
    public uint neckindex;
    public uint braceletindex;
    public uint earringindex;
    /// <summary>The player's lock; kept by the server and changed only through its own call, never posted.</summary>
    [JsonIgnore] public bool isLocked;
}

public sealed class Prison_Familiar_Data
{
    public uint familiarID;
    public bool isGet;
    public uint now_like;
    public uint max_like;
}

public sealed class InvenEquipmentData
{
    public uint index = 1;
    public uint ItemID;
    public uint level;
    public uint exp;
    public bool isEquipped;
    /// <summary>The player's lock against selling and decomposing; kept by the server, never posted.</summary>
    [JsonIgnore] public bool isLocked;
}

public sealed class IsEquipSend
{
    public uint Index;
    public uint ItemID;
    public bool isEquipped;

    public static IsEquipSend From(InvenEquipmentData piece) =>
        new() { Index = piece.index, ItemID = piece.ItemID, isEquipped = piece.isEquipped };
}

public sealed class List_IsEquipSend
{
    public List<IsEquipSend> list = new();
}

public sealed class ListInvenItemSend
{
    public List<InvenItemData> list = new();
}

public sealed class Equipment_List
{
    public List<InvenEquipmentData> list = new();
}

public sealed class UIntList_Send
{
    public List<uint> list = new();
}

public sealed class FamiliarUgradeSend
{
    public Own_Familiar_Data originfamiliar = new();
    public uint upgradefamiliar;
    public List<InvenItemData> list = new();
}

public sealed class Stage_Reward_Send
{
    public uint player_level;
    public uint player_exp;
    public uint gold;
    public List<uint> equips = new();
    public List<InvenItemData> items = new();
}

public sealed class StageState
{
    public int Chapter_No = 1;
    public int Stage_No = 1;
    public int Stage_State;
    public string Stage_Name = "";
}

/// <summary>Main-map progress as it travels (the map's current chapter stays on the client).</summary>
public sealed class ClearStageData
{
    public uint LastClearChapter;
    public uint LastClearStage;
    public uint OngoingChapter;
    public List<StageState> Stage_State = new();

    /// <summary>The chapter shown on the map; kept on the client only, never sent.</summary>
    [JsonIgnore] public int currentChapter;

    public int getcurrentChapter() => currentChapter;
    public void setcurrentChapter(int chapter) => currentChapter = chapter;
}

public sealed class ClearEventData
{
    public uint LastClearChapter;
    public List<StageState> Stage_State = new();
}

public sealed class TeamData
{
    public string TeamName = "";
    public byte leader_Element;
    public bool usable;
    public uint[] list = new uint[3];
}

public sealed class FamiliarSetData
{
    public int LastUseTeam;
    public List<TeamData> TeamInfo = new();
}

public sealed class Post_Data
{
    public uint idx;
    public uint itemid;
    public uint itemcount;
    public uint type;
    public string infostring = "";
    public string limittime = "";
}

public sealed class Trade_History
{
    public uint trade_id;
    public uint amount;
}

public sealed class EventEnter
{
    public int event_id;
    public int amount;
    public int adsreward;
}

namespace GameData;

public class Item_Data
{
    public uint Item_ID;
    public uint String_ID;
    public uint String_Sub_ID;
    public ItemType Item_Type;
    /// <summary>Effect value; for upgrade materials the experience fed.</summary>
    public uint Option_value;
    public string Icon_Path = "";
    public uint Item_buy_Price;
    public uint Item_Sell_Price;
    public uint Item_Stack_Limit;
}

public class Equipment_Data
{
    public uint Equip_ID;
    public uint String_ID;
    public uint String_Sub_ID;
    /// <summary>Grade, with the values of <see cref="ItemClass"/>.</summary>
    public byte Item_Class;
    public EquipmentType @type;
    public string IconPath = "";
    public Status OptionType;
    public uint BaseOptionValue;
    public uint RankUpValue;
    public uint MaxUpgrade;
    public uint Buy_Price;
    public uint Sell_Price;
}

/// <summary>What decomposing equipment of one grade yields: three parallel lists.</summary>
public class Equipment_Decomposition
{
    public int Rank;
    public List<int> Item_Id = [];
    public List<int> Item_Min = [];
    public List<int> Item_Max = [];
}

/// <summary>A stack of items (shared by the advancement table and the player's inventory).</summary>
public class InvenItemData
{
    public uint ItemID;
    public uint amount;
}

/// <summary>One shop article; filled from the server's shop list, not from a table.</summary>
public class Shop_Data
{
    /// <summary>Article identifier; for store purchases also the product identifier.</summary>
    public string Shop_ID = "";
    public string iconpath = "";
    public uint @type;
    public uint Item_ID;
    public uint strID_title;
    public uint strID_sub;
    public ShopRewardType Itemtype;
    public uint Item_Ea;
    public uint Price;
    public MoneyType Buy_Type;
    public uint show;
    public int category;
    /// <summary>What the offer gives, as the server's catalog lists it.</summary>
    public List<ShopGood> contents = new();
}

public class Attendance_Data
{
    public int Attendance_ID;
    public int Item_Use_ID;
    public int Item_Ea;
    public string Icon_Path = "";
}

public class Coin_Trade_Data
{
    /// <summary>Also the Trade_ID sent to the server.</summary>
    public int ID;
    public int Reward;
    public DateTime Start_Time;
    public DateTime End_Time;
    public int Price;
    public int Count;
    public int Limit;
}

namespace GameData;

// Records are plain field holders: the tables, the server JSON and saved files all match these names exactly.

public class Basic_Status
{
    public int Max_Hp;
    public int Atk;
    public int Def;
}

public class Familiar_Data
{
    public uint Familiar_ID;
    public uint String_ID;
    public string Code = "";
    public string Character_path = "";
    public string Icon_Path = "";
    public Basic_Status Base_Status = new();
    public byte Max_Lv;
    public byte Class_ID;
    public byte Force_ID;
    public byte Element_ID;
    /// <summary>Three skill identifiers; 0 where the familiar has none.</summary>
    public uint[] Skill_ID = new uint[3];
    public string[] Script_ID = ["", "", ""];
    public uint Info_ID;
}

public class Monster_Data
{
    /// <summary>Also a familiar identifier: the monster's base stats come from that familiar.</summary>
    public uint Monster_ID;
    public uint String_ID;
    public string Code = "";
    public string Character_path = "";
    public string Icon_Path = "";
    public byte Class_ID;
    public byte Force_ID;
    public byte Element_ID;
    public byte Spd;
    /// <summary>Six skill identifiers; the loader writes -1 where the table gives none.</summary>
    public int[] Skill_ID = new int[6];
}

public class Force_Data
{
    public byte Force_ID;
    public int HitRate;
    public sbyte Hp_Lv;
    public sbyte Atk_Lv;
    public sbyte Def_Lv;
    public sbyte Hp_Class;
    public sbyte Atk_Class;
    public sbyte Def_Class;
    public sbyte Hp_Vari;
    public sbyte Atk_Vari;
    public sbyte Def_Vari;
    /// <summary>Not in the table; always 0.</summary>
    public sbyte Spd;
}

public class Element_Data
{
    public byte Element_ID;
    public uint String_ID;
    public sbyte Hp;
    public sbyte Atk;
    public sbyte Def;
    /// <summary>Not in the table; always 0.</summary>
    public sbyte Spd;
}

public class Familiar_Upgrade_Data
{
    public uint originID;
    public uint targetID;
    public InvenItemData[] itemdata = [];
}

public class Familiar_Book_Data
{
    public byte Book_Index;
    public uint Familiar_ID;
    public string Path = "";
    public bool Active_F;
    public uint[] Familiar_Level_ID = new uint[3];
}

/// <summary>Familiar experience table, one row per level.</summary>
public class User_Level_Data
{
    public byte Lv;
    /// <summary>Not in the table; always 0.</summary>
    public uint Energy;
    public uint Max_Exp;
}

/// <summary>Player level table, one row per level; the last row's level is the cap.</summary>
public class UserLevelData
{
    public uint LV;
    public uint MaxEnergy;
    public uint MaxExp;
}

public class UpgradeData
{
    public uint Rank = 1;
    /// <summary>One value per class 1..4 (entry 0 is class 1).</summary>
    public uint[] Value = new uint[4];
}

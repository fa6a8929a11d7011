namespace GameData;

/// <summary>A reward list: four parallel arrays, one entry per possible drop.</summary>
public class Drop_Data
{
    public int Drop_ID;
    public uint[] Item_ID = [];
    public int[] Min_Ea = [];
    public int[] Max_Ea = [];
    /// <summary>Chance of each drop, 0 to 1.</summary>
    public float[] Rate = [];
}

/// <summary>One round of a stage; a stage's rounds are all rows with its chapter and stage number.</summary>
public class Stage_Data
{
    public byte Chapter_No;
    public byte Stage_No;
    public byte Round_No;
    public StageType Monster_Type;
    public byte Monster_Count;
    public uint[] Monster_ID = [];
    public byte[] Monster_Lv = [];
    public byte[] VariType = [];
    /// <summary>Attack interval of each monster in turns.</summary>
    public byte[] Turn = [];
}

/// <summary>One stage as a point on a chapter map.</summary>
public class Stage_Set_Data
{
    public byte Chapter_No;
    public byte Stage_No;
    public byte Map_Index;
    public byte Map_Type;
    public byte Map_Dir;
    public StageSetType SetType;
    /// <summary>Stage numbers opened by clearing this one; exactly [-1] when it opens none.</summary>
    public List<sbyte> Open = [];
    public int Drop_ID;
    public uint Enter_Energy;
    public uint Get_Exp;
}

public class Event_Stage_Set_Data
{
    public uint Chapter_ID;
    public int Stage_No;
    public int Drop_ID;
    public uint Enter_Energy;
    public uint Get_Exp;
}

public class Chapter_Data
{
    public int chapter;
    public string thumbnail_path = "";
    public string background_path = "";
}

public class Event_Chapter_Data
{
    /// <summary>Also the Event_ID sent to the server.</summary>
    public int chapter_id;
    public int chapter_string;
    public int character_name;
    /// <summary>Open period, no time zone; compared with the server clock.</summary>
    public DateTime Start_Time;
    public DateTime End_Time;
    public string character_path = "";
    public string thumbnail_path = "";
    public string background_path = "";
}

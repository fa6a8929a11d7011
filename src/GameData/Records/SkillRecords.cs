namespace GameData;

public class Skill_Data
{
    public uint Skill_ID;
    public uint String_ID;
    public uint OptionString_ID;
    /// <summary>Up to three potencies in order; 0 marks an empty entry.</summary>
    public byte[] Potency_ID = new byte[3];
    public float[] Potency_Factor = new float[3];
    public byte[] Potency_Turn = new byte[3];
}

public class Potency_Data
{
    public byte Potency_ID;
    public SkillType Skill_Type;
    public Status Skill_Value;
    public TargetType Target_Type;
    public IFFType IFF;
}

/// <summary>Team bonus for a combination of three elements.</summary>
public class Buff_Data
{
    public byte Buff_ID;
    public uint String_ID;
    /// <summary>Entry 0 is significant by position; entries 1 and 2 are kept sorted ascending.</summary>
    public byte[] Element_ID = new byte[3];
    public Status[] Facters_Type = new Status[3];
    public byte[] Facter_Value = new byte[3];
}

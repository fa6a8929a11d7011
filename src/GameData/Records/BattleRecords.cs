namespace GameData;

/// <summary>A combatant's live stats in battle.</summary>
public class Status_Data
{
    public int Hp;
    public int Max_Hp;
    public int Atk;
    public int Def;
    public int HitRate;
    public byte Turn;
    public byte Lv;
    public uint Exp;
}

/// <summary>One active buff on a combatant.</summary>
public class BuffTime
{
    public int turn;
    public string skill_name = "";
    /// <summary>Resource path of the shown icon.</summary>
    public string icon = "";
    public Status status;
    public int value;
}

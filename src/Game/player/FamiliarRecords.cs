namespace Game.Player;

/// <summary>An owned familiar. Teams, equipment and requests refer to it by <see cref="index"/>.</summary>
public class Own_Familiar_Data
{
    public uint index = 1;
    public uint Familiar_ID;
    public byte Lv;
    public uint Exp;
    /// <summary>Index of the owned equipment piece in each slot; 0 for an empty slot.</summary>
    public uint neckindex;
    public uint braceletindex;
    public uint earringindex;
}

/// <summary>A prisoner that can be tamed.</summary>
public class Prison_Familiar_Data
{
    public uint familiarID;
    public bool isGet;
    public uint now_like;
    public uint max_like;
}

/// <summary>All teams of the player.</summary>
public class FamiliarSetData
{
    /// <summary>0-based position of the team chosen last.</summary>
    public int LastUseTeam;
    public List<TeamData> TeamInfo = new();
}

public class TeamData
{
    public string TeamName = string.Empty;
    public byte leader_Element;
    /// <summary>The team is complete.</summary>
    public bool usable;
    /// <summary>Familiar index per position; 0 for an empty position.</summary>
    public uint[] list = new uint[3];
}

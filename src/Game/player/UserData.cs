namespace Game.Player;

/// <summary>The player's account as the client holds it.</summary>
public class UserData
{
    public string User_ID = string.Empty;
    public string NickName = string.Empty;
    /// <summary>Session key issued at login, sent as "session_key".</summary>
    public string Key = string.Empty;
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

    public UserData Clone() => (UserData)MemberwiseClone();
}

namespace Game.Player;

/// <summary>One mail.</summary>
public class Post_Data
{
    public uint idx;
    public uint itemid;
    public uint itemcount;
    public uint type;
    public string infostring = string.Empty;
    public string limittime = string.Empty;
}

/// <summary>Coin trades made of one offer.</summary>
public class Trade_History
{
    public uint trade_id;
    public uint amount;
}

/// <summary>Today's entries into one event dungeon.</summary>
public class EventEnter
{
    public int event_id;
    public int amount;
    /// <summary>Entries granted by advertisements.</summary>
    public int adsreward;
}

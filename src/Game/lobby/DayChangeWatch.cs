namespace Game.Lobby;

/// <summary>Notices when the day of the server's date moves on (Before_Day).</summary>
public sealed class DayChangeWatch
{
    private int _beforeDay;

    public DayChangeWatch(DateTime serverNow) => _beforeDay = serverNow.Day;

    /// <summary>True once for the first frame of a new server day, month ends included.</summary>
    public bool Check(DateTime serverNow)
    {
        var day = serverNow.Day;
        if (day == _beforeDay) return false;
        _beforeDay = day;
        return true;
    }
}

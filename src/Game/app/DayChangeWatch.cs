namespace Game.App;

/// <summary>
/// Notices when the server's date moves on to a new day (Before_Day), month and year ends included.
/// Only a move forward counts: the learned server offset can swing back across midnight for a moment
/// (a reply that travelled over it), and that must not log in a second time.
/// </summary>
public sealed class DayChangeWatch
{
    private DateTime? _seen;

    public DayChangeWatch() { }

    public DayChangeWatch(DateTime serverNow) => _seen = serverNow.Date;

    /// <summary>True once for the first look at a later server date; the first look ever only sets the mark.</summary>
    public bool Check(DateTime serverNow)
    {
        var date = serverNow.Date;
        if (_seen is not { } seen) { _seen = date; return false; }
        if (date <= seen) return false;
        _seen = date;
        return true;
    }
}

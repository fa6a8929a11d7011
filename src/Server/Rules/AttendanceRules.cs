namespace Server.Rules;

/// <summary>The attendance board: seven days, moved on by the first login of a server day after a taken reward.</summary>
public static class AttendanceRules
{
    public const int BoardDays = 7;

    /// <summary>Whether this login is the first of its server day (Korean time).</summary>
    public static bool IsFirstOfDay(DateTime lastLoginKst, DateTime nowKst) => lastLoginKst.Ticks == 0 || lastLoginKst.Date < nowKst.Date;

    /// <summary>The board day and the taken mark after a login: 0..6, then 0 again.</summary>
    public static (int Day, long? TakenDay) AtLogin(int day, long? takenDay, DateTime lastLoginKst, DateTime nowKst)
    {
        if (IsFirstOfDay(lastLoginKst, nowKst) && lastLoginKst.Ticks != 0 && takenDay is not null && takenDay < nowKst.Date.Ticks)
            return ((day + 1) % BoardDays, null);
        return (day, takenDay);
    }
}

using GameData;

namespace Server.Rules;

/// <summary>
/// The attendance board on the server's days (Korean time): seven days, moved on by the first login
/// of a server day after a taken reward, or by a take on a later day; after day 6 it starts again at 0.
/// A day not taken waits.
/// </summary>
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

    /// <summary>Today's position and whether it has been taken, from the stored position and the day of the last take.</summary>
    public static (int Position, bool Taken) Today(int stored, DateTime? takenDay, DateTime nowKst)
    {
        var position = ((stored % BoardDays) + BoardDays) % BoardDays;
        if (takenDay is not { } day) return (position, false);
        return day.Date < nowKst.Date ? ((position + 1) % BoardDays, false) : (position, true);
    }

    /// <summary>The reward of a board position, doubled after an advertisement; null when the table lacks the day or names nothing known.</summary>
    public static PlayerGrant? Reward(IReadOnlyList<Attendance_Data> rows, int position, bool doubled, GameTables tables)
    {
        if (position < 0 || position >= Math.Min(rows.Count, BoardDays)) return null;
        var row = rows[position];
        if (row.Item_Ea <= 0 || row.Item_Use_ID <= 0) return null;
        var amount = (uint)row.Item_Ea * (doubled ? 2u : 1u);
        return PlayerGrant.ById((uint)row.Item_Use_ID, amount, tables);
    }
}

using GameData;

namespace Server.Rules;

/// <summary>
/// Daily attendance on the server's days (Korean time). The board has seven days; a take moves the
/// board on at the next server day, and after day 6 it starts again at 0. A day not taken waits.
/// </summary>
public static class AttendanceRules
{
    public const int BoardDays = 7;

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

using System.Globalization;
using GameData;

namespace Game.Shop;

/// <summary>One day of the board: its picture and amount, whether it looks taken (faded, with a check mark).</summary>
public sealed record AttendanceSlot(int Day, string IconPath, string AmountText, bool Faded, bool Checked);

/// <summary>
/// The seven-day attendance board without drawing: the first seven rows of the table as days 0 to 6,
/// days before today faded and checked, today as the large picture, and the amount a take shows.
/// </summary>
public sealed class AttendanceBoard
{
    public const int Days = 7;

    public AttendanceBoard(IReadOnlyList<Attendance_Data> rows, int today)
    {
        Rows = rows.Take(Days).ToList();
        Today = today;
        for (var i = 0; i < Rows.Count; i++)
            Slots.Add(new AttendanceSlot(i, Rows[i].Icon_Path, Amount(Rows[i].Item_Ea), i < today, i < today));
    }

    public IReadOnlyList<Attendance_Data> Rows { get; }
    public int Today { get; }
    public List<AttendanceSlot> Slots { get; } = new();

    /// <summary>Today's row (the large picture), or null when the table has no such day.</summary>
    public Attendance_Data? TodayRow => Today >= 0 && Today < Rows.Count ? Rows[Today] : null;

    /// <summary>The amount the confirmation shows: today's, twice after the advertisement.</summary>
    public string TakenAmount(bool doubled) => TodayRow is { } r ? Amount(r.Item_Ea * (doubled ? 2 : 1)) : "";

    /// <summary>After a take: today's slot looks like the earlier days, checked too, so the board says today is taken.</summary>
    public void MarkTaken()
    {
        if (Today >= 0 && Today < Slots.Count) Slots[Today] = Slots[Today] with { Faded = true, Checked = true };
    }

    private static string Amount(int n) => n.ToString(CultureInfo.InvariantCulture);
}

using GameData;

namespace Server.Rules;

/// <summary>Daily entries into an event dungeon, counted per server day (Korean time).</summary>
public static class EventEntryRules
{
    public const int DailyEntries = 10;
    public const int AdvertisementEntries = 2;

    /// <summary>Entries allowed today: ten, two more once the day's advertisement has been watched.</summary>
    public static int Limit(bool advertisementTaken) => DailyEntries + (advertisementTaken ? AdvertisementEntries : 0);

    public static bool CanEnter(int enteredToday, bool advertisementTaken) => enteredToday < Limit(advertisementTaken);

    /// <summary>The server day an instant of Korean time belongs to; it changes at Korean midnight.</summary>
    public static DateTime Day(DateTime kst) => kst.Date;

    /// <summary>An event can be entered only inside its period, on the server's clock.</summary>
    public static bool IsOpen(Event_Chapter_Data e, DateTime kst) => e.Start_Time <= kst && kst <= e.End_Time;

    /// <summary>With an operator's window for the event, that window decides instead of the table's.</summary>
    public static bool IsOpen(Event_Chapter_Data e, DateTime kst, Storage.EventWindow? window) =>
        window is { } w ? w.StartKst <= kst && kst <= w.EndKst : IsOpen(e, kst);
}

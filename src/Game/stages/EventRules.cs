using System.Globalization;
using GameData;
using Protocol;

namespace Game.Stages;

/// <summary>The daily and timed rules of the event dungeons, on the server clock.</summary>
public static class EventRules
{
    /// <summary>Entries a day without the advertisement.</summary>
    public const int LimitCount = 10;
    /// <summary>Entries the day's advertisement adds.</summary>
    public const int AdsBonus = 2;

    /// <summary>Events whose period holds <paramref name="serverNow"/>, in table order.</summary>
    public static List<Event_Chapter_Data> OpenEvents(IEnumerable<Event_Chapter_Data> events, DateTime serverNow) =>
        events.Where(e => e.Start_Time <= serverNow && serverNow <= e.End_Time).ToList();

    public static EventEnter? EnterRecord(IEnumerable<EventEnter> entries, int eventId) =>
        entries.FirstOrDefault(e => e.event_id == eventId);

    /// <summary>Entries left today: 10 - used, +2 once the day's advertisement has been taken.</summary>
    public static int EntriesLeft(EventEnter? record, int limitCount = LimitCount)
    {
        if (record is null) return limitCount;
        return limitCount - record.amount + (record.adsreward == 1 ? AdsBonus : 0);
    }

    public static bool AdsTaken(EventEnter? record) => record?.adsreward == 1;

    /// <summary>
    /// Time to the next midnight of the server's date as "hh:mm:ss"; the hours wrap at a full day,
    /// so midnight itself reads "00:00:00" and a second later "23:59:59".
    /// </summary>
    public static string MidnightCountdown(DateTime serverNow)
    {
        var left = serverNow.Date.AddDays(1) - serverNow;
        long seconds = (long)Math.Floor(left.TotalSeconds);
        long h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
    }

    /// <summary>
    /// Whether stage button <paramref name="button"/> (stage button + 1) is open: the first always,
    /// the others once the stage before has a cleared record for this event.
    /// </summary>
    public static bool StageButtonOpen(int button, int eventId, IEnumerable<StageState> eventStates) =>
        button == 0 || eventStates.Any(s => s.Chapter_No == eventId && s.Stage_No == button);
}

/// <summary>The 30-minute auto speed-up bought with an advertisement, on the server clock.</summary>
public static class AutoSpeedUpRules
{
    public static readonly TimeSpan Duration = TimeSpan.FromMinutes(30);

    /// <summary>True when no speed-up is running, so a new one can be bought.</summary>
    public static bool AdsReady(DateTime serverNow, DateTime startedAt) => serverNow - startedAt >= Duration;

    /// <summary>Time left as "mm:ss", counting down from "30:00"; "00:00" once it has run out.</summary>
    public static string Countdown(DateTime serverNow, DateTime startedAt)
    {
        var left = startedAt + Duration - serverNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long seconds = (long)Math.Ceiling(left.TotalSeconds - 1e-9);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }
}

using System.Collections.Concurrent;
using GameData;
using Server.Rules;
using Server.Storage;

namespace Server.Ops;

/// <summary>
/// Event windows set by an operator, held in memory for the entry checks (which run before a write)
/// and in the database for the next start. An event without one keeps the table's window.
/// </summary>
public sealed class LiveEvents
{
    private readonly ConcurrentDictionary<int, EventWindow> _windows = new();

    public void Load(IEnumerable<EventWindow> windows)
    {
        _windows.Clear();
        foreach (var w in windows) _windows[w.EventId] = w;
    }

    public void Set(EventWindow w) => _windows[w.EventId] = w;
    public void Clear(int eventId) => _windows.TryRemove(eventId, out _);

    public EventWindow? Window(int eventId) => _windows.TryGetValue(eventId, out var w) ? w : null;

    public bool IsOpen(Event_Chapter_Data e, DateTime kst) => EventEntryRules.IsOpen(e, kst, Window(e.chapter_id));
}

/// <summary>
/// Coupons, campaigns and the maintenance switch live in the database; the start-up files seed them.
/// Seeding runs at every start and adds only what is missing, so a coupon added to the file appears,
/// and one an operator retired stays retired. The maintenance switch is seeded once: from then on the
/// operator's switch holds.
/// </summary>
public static class LiveContent
{
    public static void Seed(GameDatabase db, ServerContent content, LiveEvents events, DateTime utc)
    {
        var settings = content.Settings;
        var (on, notice, windows) = db.WriteAsync(d =>
        {
            foreach (var c in content.Coupons.Coupons)
            {
                if (!CouponRules.IsWellFormed(c.Code)) continue;
                if (!string.IsNullOrEmpty(c.Group)) AdminStore.AddCouponGroup(d, CouponRules.Key(c.Group), utc);
                AdminStore.AddCoupon(d, c, utc);
            }
            AdminStore.SeedSetting(d, AdminStore.MaintenanceOn, settings.IsMaintenance ? "1" : "0");
            AdminStore.SeedSetting(d, AdminStore.MaintenanceNotice, settings.MaintenanceNotice);
            return (AdminStore.Setting(d, AdminStore.MaintenanceOn) == "1", AdminStore.Setting(d, AdminStore.MaintenanceNotice) ?? "",
                AdminStore.EventWindows(d));
        }).GetAwaiter().GetResult();
        SetMaintenance(settings, on, notice);
        events.Load(windows);
    }

    /// <summary>The copy every request reads; written only after the database holds the change.</summary>
    public static void SetMaintenance(ServerSettings settings, bool on, string notice)
    {
        settings.MaintenanceNotice = notice;
        settings.IsMaintenance = on;
    }
}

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
    private volatile Dictionary<int, EventWindow> _windows = new();

    /// <summary>Replaces the whole set at once, so a check never sees it half loaded.</summary>
    public void Load(IEnumerable<EventWindow> windows) => _windows = windows.ToDictionary(w => w.EventId);

    public void Set(EventWindow w)
    {
        lock (this) _windows = new Dictionary<int, EventWindow>(_windows) { [w.EventId] = w };
    }

    public void Clear(int eventId)
    {
        lock (this)
        {
            var next = new Dictionary<int, EventWindow>(_windows);
            next.Remove(eventId);
            _windows = next;
        }
    }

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

/// <summary>
/// Several servers may share one database: each picks up another's maintenance switch and event windows
/// within a couple of seconds. The copy is refreshed in the background when a request comes and the last
/// refresh is older than the interval, so an idle server (the game's own) does nothing at all. A change
/// made here meanwhile wins over a refresh that read before it.
/// </summary>
public sealed class LiveRefresh(GameDatabase db, ServerSettings settings, LiveEvents events, TimeSpan every)
{
    private readonly long _every = (long)(every.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
    private long _next = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(every.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
    private int _running;
    private long _generation;

    /// <summary>Applies a change made through this server, counted so a refresh that read before it does not undo it.</summary>
    public void Changed(Action apply)
    {
        lock (this)
        {
            Interlocked.Increment(ref _generation);
            apply();
        }
    }

    public void Touch()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (now < Volatile.Read(ref _next) || Interlocked.Exchange(ref _running, 1) == 1) return;
        Volatile.Write(ref _next, now + _every);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { Refresh(); }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException) { }
            finally { Volatile.Write(ref _running, 0); }
        }, null);
    }

    public void Refresh()
    {
        var generation = Interlocked.Read(ref _generation);
        var (on, notice, windows) = db.Read(d => (AdminStore.Setting(d, AdminStore.MaintenanceOn) == "1",
            AdminStore.Setting(d, AdminStore.MaintenanceNotice) ?? "", AdminStore.EventWindows(d)));
        lock (this)
        {
            if (Interlocked.Read(ref _generation) != generation) return;
            LiveContent.SetMaintenance(settings, on, notice);
            events.Load(windows);
        }
    }
}

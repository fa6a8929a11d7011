/*
 * Serves the admin routes and carries out what they ask. MapAdmin binds each route to one shared
 * AdminActions through Guarded, which checks the key, runs the handler and writes its JsonObject
 * or AdminError as the reply. An action that changes data checks its input first, then does its
 * database work and its audit record inside one WriteAsync callback. Event windows and maintenance
 * must also reach the running server's memory, which happens through Apply in a second callback.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Server.Features;
using Server.Rules;
using Server.Storage;

namespace Server.Ops;

/// <summary>
/// The operator's path, "/admin/...", served only when an operator key is set and answered only to a
/// request that carries it in "X-Admin-Key". Bodies and replies are small JSON objects. Every change
/// writes its audit line in the same transaction, so no action is kept without its record.
/// </summary>
public static class AdminEndpoints
{
    /// <summary>
    /// Used both to read operators' times and to print them, so a time copied from a reply can be
    /// sent back unchanged.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    private const int MaxText = 200;

    public static void MapAdmin(this IEndpointRouteBuilder app, ServerServices s, AdminKey key, IServerClock clock, ILogger log, LiveRefresh? live = null)
    {
        // Callers prove themselves with a header rather than a browser cookie, so no antiforgery
        // token is expected from them.
        var admin = app.MapGroup("/admin").DisableAntiforgery();
        // One instance serves all the routes, possibly at the same time, so it must not keep
        // anything about a single request.
        var actions = new AdminActions(s, clock, live);
        // Routes are added through this function so that Guarded wraps them; a route mapped
        // directly on the group would answer without the key check.
        void Map(string method, string pattern, Func<HttpContext, Task<JsonObject>> handle) =>
            admin.MapMethods(pattern, [method], Guarded(key, log, handle));

        Map("POST", "/mail", async h => await actions.Mail(await Body(h), Origin(h)));
        Map("POST", "/coupons", async h => await actions.AddCoupon(await Body(h), Origin(h)));
        Map("POST", "/coupons/{code}/retire", h => actions.RetireCoupon(Route(h, "code"), Origin(h)));
        Map("POST", "/coupon-groups", async h => await actions.AddCouponGroup(await Body(h), Origin(h)));
        Map("POST", "/coupon-groups/{name}/retire", h => actions.RetireCouponGroup(Route(h, "name"), Origin(h)));
        Map("PUT", "/events/{id:int}", async h => await actions.SetEvent(RouteInt(h), await Body(h), Origin(h)));
        Map("DELETE", "/events/{id:int}", h => actions.ClearEvent(RouteInt(h), Origin(h)));
        Map("PUT", "/maintenance", async h => await actions.Maintenance(await Body(h), Origin(h)));
        Map("GET", "/players/{id}", h => actions.Player(Route(h, "id"), Query(h, "ledger", 100), Origin(h)));
        Map("GET", "/audit", h => Task.FromResult(actions.Audit(Query(h, "limit", 50))));
    }

    /// <summary>The key is checked before anything of the request is read; a refusal names no reason beyond its status.</summary>
    private static RequestDelegate Guarded(AdminKey key, ILogger log, Func<HttpContext, Task<JsonObject>> handle) => async http =>
    {
        // A missing header gives null, which Matches refuses. If the header is repeated, only its
        // first value counts.
        if (!key.Matches(http.Request.Headers[AdminKey.Header].FirstOrDefault()))
        {
            log.LogWarning("admin path refused a request without the operator key from {Origin}", Origin(http));
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        JsonObject body;
        var status = StatusCodes.Status200OK;
        // Only AdminError and JsonException become JSON replies; other exceptions go on to the
        // host's own handling. An empty body fails in the parser and ends as a 400.
        try { body = await handle(http); }
        catch (AdminError e) { (body, status) = (new JsonObject { ["error"] = e.Message }, e.Status); }
        catch (JsonException) { (body, status) = (new JsonObject { ["error"] = "body is not a JSON object" }, 400); }
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(body.ToJsonString(Readable), http.RequestAborted);
    };

    // Operators read these replies in a terminal: Korean notices and quotes stand as they are (never HTML).
    private static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// A missing value becomes an empty string, which the callers then refuse like any other
    /// unknown name. Values matched from the URL are strings, even under an "int" constraint.
    /// </summary>
    private static string Route(HttpContext h, string name) => h.Request.RouteValues[name] as string ?? "";

    /// <summary>
    /// The route constraint accepts a sign but NumberStyles.None does not, so "/events/-5" matches
    /// the route and is answered here with 404.
    /// </summary>
    private static int RouteInt(HttpContext h) =>
        int.TryParse(Route(h, "id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : throw new AdminError(404, "no such event");

    /// <summary>
    /// Out-of-range numbers are pulled to the nearest bound, while unreadable ones use the
    /// fallback: 5000 becomes 1000 and 0 becomes 1, but "-5", plain text or a number beyond int
    /// gives the fallback.
    /// </summary>
    private static int Query(HttpContext h, string name, int fallback) =>
        int.TryParse(h.Request.Query[name].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, 1000) : fallback;

    /// <summary>
    /// The address is null for a connection without an IP endpoint, such as a Unix socket; the
    /// audit line then says "local".
    /// </summary>
    private static string Origin(HttpContext h) => h.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static async Task<JsonObject> Body(HttpContext h)
    {
        // Valid JSON of another kind, such as an array or a bare null, parses without an exception
        // and is refused by the cast on the next line.
        var node = await JsonNode.ParseAsync(h.Request.Body, cancellationToken: h.RequestAborted);
        return node as JsonObject ?? throw new AdminError(400, "body is not a JSON object");
    }

}

/// <summary>A refused admin request: its HTTP status and the reason the operator reads.</summary>
public sealed class AdminError(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>What each admin request checks and does; the HTTP side only carries it.</summary>
public sealed class AdminActions(ServerServices s, IServerClock clock, LiveRefresh? live = null)
{
    /// <summary>
    /// Sends one mail to a single account or to all of them. Whatever can be judged without the
    /// database is checked first; the account is looked up inside the write, together with the
    /// sending.
    /// </summary>
    public async Task<JsonObject> Mail(JsonObject b, string origin)
    {
        var mail = new MailEntry
        {
            type = UInt(b, "type"), itemid = UInt(b, "itemid", 0), itemcount = UInt(b, "itemcount"),
            infostring = Text(b, "text"), days = (int)UInt(b, "days", 30),
        };
        if (mail.type is < 1 or > 7) throw new AdminError(400, "type must be 1 to 7");
        if (mail.itemcount == 0) throw new AdminError(400, "itemcount must be above 0");
        // In the default unchecked context a huge number turns negative in the cast to int
        // (4294967295 becomes -1), so this check refuses it as well.
        if (mail.days is < 1 or > 365) throw new AdminError(400, "days must be 1 to 365");
        // The probe is never stored. It exists only so that GrantOf can judge types 4, 5 and 6
        // against the tables; for the other types the itemid is not checked.
        var probe = new StoredMail(0, mail.type, mail.itemid, mail.itemcount, DateTime.MaxValue, false);
        if (mail.type is 4 or 5 or 6 && MailRules.GrantOf(probe, s.Tables) is null) throw new AdminError(400, $"the tables know no reward {mail.itemid} of type {mail.type}");
        var user = b["user"] is null ? null : Text(b, "user");
        var all = Bool(b, "all") == true;
        // The two sides are equal exactly when both or neither are given. With "all" and a user it
        // is true == true, with neither it is false == false, and both are refused; "all": false
        // beside a user is accepted.
        if (all == (user is not null)) throw new AdminError(400, "give either \"user\" or \"all\": true");
        var utc = clock.UtcNow;
        // The expiry is counted in Korean time while the audit line takes UTC, both from the same
        // clock reading.
        var limit = Protocol.ServerTime.KoreaNow(utc).AddDays(mail.days);
        var sent = await s.Db.WriteAsync(d =>
        {
            int count;
            // MailAll reports how many mails it sent; that count goes into the audit line and back
            // to the operator as "sent".
            if (all) count = AdminStore.MailAll(d, mail, limit);
            else
            {
                if (!AccountStore.Exists(d, user!)) throw new AdminError(404, "no such account");
                MailStore.Send(d, user!, mail.type, mail.itemid, mail.itemcount, mail.infostring, limit);
                count = 1;
            }
            // The target "*" marks a mail to all accounts, so the audit can be told apart from a
            // mail to one user.
            AuditStore.Record(d, "mail", all ? "*" : user!, $"type {mail.type} item {mail.itemid} x{mail.itemcount} \"{mail.infostring}\" for {mail.days} days to {count}", origin, utc);
            return count;
        });
        return new JsonObject { ["sent"] = sent };
    }

    public async Task<JsonObject> AddCoupon(JsonObject b, string origin)
    {
        var e = new CouponEntry { Code = Text(b, "code"), ItemID = UInt(b, "itemid"), Amount = UInt(b, "amount"), Until = Text(b, "until", ""), Group = Text(b, "group", "") };
        if (!CouponRules.IsWellFormed(e.Code)) throw new AdminError(400, $"a code is 1 to {CouponRules.MaxLength} letters and digits");
        if (e.Group.Length > 0 && !CouponRules.IsWellFormed(e.Group)) throw new AdminError(400, "a group name is letters and digits");
        // Only the form of the text is checked. The entry carries the text as typed, and an empty
        // one means the coupon never expires.
        if (e.Until.Length > 0 && !DateTime.TryParseExact(e.Until, AdminEndpoints.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            throw new AdminError(400, $"until is \"{AdminEndpoints.TimeFormat}\" in Korean time, or empty for never");
        // MailFor finds the reward for an item and amount; null covers both an unknown item and an
        // amount of 0.
        if (MailRules.MailFor(e.ItemID, e.Amount, s.Tables) is null) throw new AdminError(400, $"the tables know no reward {e.ItemID} (or the amount is 0)");
        var utc = clock.UtcNow;
        await s.Db.WriteAsync(d =>
        {
            if (e.Group.Length > 0)
            {
                // The group is created on first use. A false result, meaning that it already
                // exists, is no error here, but an existing group may be retired, hence the check
                // that follows.
                AdminStore.AddCouponGroup(d, CouponRules.Key(e.Group), utc);
                if (GroupRetired(d, e.Group)) throw new AdminError(409, "that group is retired");
            }
            if (!AdminStore.AddCoupon(d, e, utc)) throw new AdminError(409, "that code exists");
            AuditStore.Record(d, "coupon", CouponRules.Key(e.Code), $"reward {e.ItemID} x{e.Amount} until \"{e.Until}\" group \"{e.Group}\"", origin, utc);
            return 0;
        });
        // The reply and the audit line show the code in its CouponRules.Key form, which may differ
        // from what was typed.
        return new JsonObject { ["created"] = CouponRules.Key(e.Code) };
    }

    /// <summary>
    /// The name must pass through CouponRules.Key, as it did when the group was added, or the
    /// lookup would miss the row.
    /// </summary>
    private static bool GroupRetired(Db d, string group) =>
        d.Long("SELECT retired FROM coupon_groups WHERE name=$n", ("$n", CouponRules.Key(group))) == 1;

    public Task<JsonObject> RetireCoupon(string code, string origin) => Retire("coupon retired", code, AdminStore.RetireCoupon, origin);

    public Task<JsonObject> RetireCouponGroup(string name, string origin) => Retire("coupon group retired", name, AdminStore.RetireCouponGroup, origin);

    /// <summary>
    /// Shared by coupons and groups, which differ only in the audit wording and the store call. The
    /// delegate returns false when it found nothing to retire, which gives the same 404 as a
    /// malformed name.
    /// </summary>
    private async Task<JsonObject> Retire(string action, string name, Func<Db, string, bool> retire, string origin)
    {
        if (!CouponRules.IsWellFormed(name)) throw new AdminError(404, "no such live code or group");
        var key = CouponRules.Key(name);
        var utc = clock.UtcNow;
        await s.Db.WriteAsync(d =>
        {
            if (!retire(d, key)) throw new AdminError(404, "no such live code or group");
            AuditStore.Record(d, action, key, "", origin, utc);
            return 0;
        });
        return new JsonObject { ["retired"] = key };
    }

    public async Task<JsonObject> AddCouponGroup(JsonObject b, string origin)
    {
        var name = Text(b, "name");
        if (!CouponRules.IsWellFormed(name)) throw new AdminError(400, "a group name is letters and digits");
        var key = CouponRules.Key(name);
        var utc = clock.UtcNow;
        await s.Db.WriteAsync(d =>
        {
            // Here an existing group is a conflict, unlike in AddCoupon, because creating it is
            // the whole request.
            if (!AdminStore.AddCouponGroup(d, key, utc)) throw new AdminError(409, "that group exists");
            AuditStore.Record(d, "coupon group", key, "", origin, utc);
            return 0;
        });
        return new JsonObject { ["created"] = key };
    }

    public async Task<JsonObject> SetEvent(int id, JsonObject b, string origin)
    {
        if (s.Tables.Stages.Event(id) is null) throw new AdminError(404, $"the tables know no event {id}");
        var start = Time(b, "start");
        var end = Time(b, "end");
        // Equal times pass; only an end before the start is refused.
        if (end < start) throw new AdminError(400, "end comes before start");
        var window = new EventWindow(id, start, end);
        var utc = clock.UtcNow;
        await s.Db.WriteAsync(d =>
        {
            // The same window goes to the database and, in the second callback, to s.Events.
            // Changing one without the other would leave the running server and its storage in
            // disagreement.
            AdminStore.SetEventWindow(d, window, utc);
            AuditStore.Record(d, "event window", id.ToString(CultureInfo.InvariantCulture), $"{Show(start)} to {Show(end)}", origin, utc);
            return 0;
        }, _ => Apply(() => s.Events.Set(window)));
        return new JsonObject { ["event"] = id, ["start"] = Show(start), ["end"] = Show(end) };
    }

    /// <summary>
    /// Unlike SetEvent this does not ask the tables about the id, so a stored window can still be
    /// removed after its event has left the tables. Only the operator's window goes; the table's
    /// own then applies again.
    /// </summary>
    public async Task<JsonObject> ClearEvent(int id, string origin)
    {
        var utc = clock.UtcNow;
        await s.Db.WriteAsync(d =>
        {
            if (!AdminStore.ClearEventWindow(d, id)) throw new AdminError(404, "no operator window for that event");
            AuditStore.Record(d, "event window cleared", id.ToString(CultureInfo.InvariantCulture), "", origin, utc);
            return 0;
        }, _ => Apply(() => s.Events.Clear(id)));
        return new JsonObject { ["event"] = id, ["window"] = "the table's" };
    }

    public async Task<JsonObject> Maintenance(JsonObject b, string origin)
    {
        var on = Bool(b, "on") ?? throw new AdminError(400, "\"on\" is true or false");
        // A missing notice is saved as an empty text, so switching maintenance without one clears
        // the earlier notice.
        var notice = Text(b, "notice", "");
        var utc = clock.UtcNow;
        await s.Db.WriteAsync(d =>
        {
            AdminStore.SetSetting(d, AdminStore.MaintenanceOn, on ? "1" : "0");
            AdminStore.SetSetting(d, AdminStore.MaintenanceNotice, notice);
            AuditStore.Record(d, on ? "maintenance on" : "maintenance off", "", $"\"{notice}\"", origin, utc);
            return 0;
        }, _ => Apply(() => LiveContent.SetMaintenance(s.Content.Settings, on, notice)));
        return new JsonObject { ["maintenance"] = on, ["notice"] = notice };
    }

    /// <summary>One account's balances, items and last ledger lines; looking is an action too, so it is audited.</summary>
    public async Task<JsonObject> Player(string id, int ledgerLines, string origin)
    {
        var utc = clock.UtcNow;
        // The view is recorded before anything is shown, in a write of its own. The read comes
        // afterwards as a separate step, which is why View checks again that the account is there.
        await s.Db.WriteAsync(d =>
        {
            if (!AccountStore.Exists(d, id)) throw new AdminError(404, "no such account");
            AuditStore.Record(d, "player viewed", id, "", origin, utc);
            return 0;
        });
        return View(id, ledgerLines);
    }

    private JsonObject View(string id, int ledgerLines) => s.Db.Read(d =>
    {
        var b = AdminStore.Balances(d, id) ?? throw new AdminError(404, "no such account");
        var items = new JsonObject();
        foreach (var (item, amount) in AdminStore.Items(d, id)) items[item.ToString(CultureInfo.InvariantCulture)] = amount;
        var check = new JsonArray();
        // LedgerCheck takes no line limit, so "matches" does not depend on how many ledger lines
        // were asked for. An asset with a ledger sum of 900 and a balance of 1000 shows false: the
        // recorded changes do not explain the balance.
        foreach (var (asset, sum, balance) in AdminStore.LedgerCheck(d, id))
            check.Add(new JsonObject { ["asset"] = asset, ["ledger_sum"] = sum, ["balance"] = balance, ["matches"] = sum == balance });
        var ledger = new JsonArray();
        // The "O" format keeps the full precision of the time and does not vary with the server's
        // culture.
        foreach (var l in AdminStore.Ledger(d, id, ledgerLines))
            ledger.Add(new JsonObject { ["id"] = l.Id, ["asset"] = l.Asset, ["delta"] = l.Delta, ["balance"] = l.Balance, ["reason"] = l.Reason, ["utc"] = l.Utc.ToString("O") });
        return new JsonObject
        {
            ["user"] = id, ["gold"] = b.Gold, ["cash"] = b.Cash, ["freecash"] = b.FreeCash, ["energy"] = b.Energy, ["level"] = b.Level,
            ["items"] = items, ["ledger_check"] = check, ["ledger"] = ledger,
        };
    });

    /// <summary>
    /// Reading the audit leaves no audit line itself, unlike viewing a player, so repeated looks do
    /// not push older entries out of the limit.
    /// </summary>
    public JsonObject Audit(int limit) => s.Db.Read(d =>
    {
        var lines = new JsonArray();
        foreach (var a in AuditStore.Last(d, limit))
            lines.Add(new JsonObject { ["id"] = a.Id, ["utc"] = a.Utc.ToString("O"), ["action"] = a.Action, ["target"] = a.Target, ["detail"] = a.Detail, ["origin"] = a.Origin });
        return new JsonObject { ["audit"] = lines };
    });

    /// <summary>
    /// With a LiveRefresh the change is handed over and Changed has to run it, since nothing here
    /// does so; without one it runs at once on the calling thread.
    /// </summary>
    private void Apply(Action change)
    {
        if (live is null) change();
        else live.Changed(change);
    }

    private static string Show(DateTime t) => t.ToString(AdminEndpoints.TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Text refuses a missing or empty value first, so this message concerns only a wrong form,
    /// such as a time without its seconds.
    /// </summary>
    private static DateTime Time(JsonObject b, string name) =>
        DateTime.TryParseExact(Text(b, name), AdminEndpoints.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : throw new AdminError(400, $"{name} is \"{AdminEndpoints.TimeFormat}\" in Korean time");

    /// <summary>
    /// Has three results: null for an absent field or a JSON null, otherwise the value. Callers
    /// choose what absence means: Mail reads it as false, Maintenance refuses it. The string "true"
    /// is not a boolean and gives 400.
    /// </summary>
    private static bool? Bool(JsonObject b, string name)
    {
        if (b[name] is not { } node) return null;
        try { return node.GetValue<bool>(); }
        catch (InvalidOperationException) { throw new AdminError(400, $"\"{name}\" is true or false"); }
    }

    /// <summary>
    /// Without a fallback the field is required. The number must be a JSON number that fits a uint:
    /// -1, 1.5, 4294967296 and the string "5" all give 400.
    /// </summary>
    private static uint UInt(JsonObject b, string name, uint? fallback = null)
    {
        var node = b[name];
        if (node is null) return fallback ?? throw new AdminError(400, $"\"{name}\" is missing");
        try { return node.GetValue<uint>(); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        { throw new AdminError(400, $"\"{name}\" is a whole number from 0"); }
    }

    /// <summary>
    /// Without a fallback the field is required and must not be empty; with one, an empty text is
    /// accepted as given. The length counts UTF-16 units, so a Korean syllable normally counts as
    /// one.
    /// </summary>
    private static string Text(JsonObject b, string name, string? fallback = null)
    {
        var node = b[name];
        if (node is null) return fallback ?? throw new AdminError(400, $"\"{name}\" is missing");
        string v;
        try { v = node.GetValue<string>(); }
        catch (InvalidOperationException) { throw new AdminError(400, $"\"{name}\" is text"); }
        if (v.Length > 200) throw new AdminError(400, $"\"{name}\" is at most 200 characters");
        if (fallback is null && v.Length == 0) throw new AdminError(400, $"\"{name}\" is empty");
        return v;
    }
}

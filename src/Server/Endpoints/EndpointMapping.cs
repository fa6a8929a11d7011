/*
 * Maps the game's endpoints, two lock endpoints, sign-in and file downloads, and takes each game
 * request from form to reply. Dispatch is the common path: it reads the form, applies maintenance
 * and session rules, then runs either a handler given at mapping time or GameService. Failures
 * become refusals shaped for the endpoint's ServerName, so the client can read them as that
 * endpoint's usual reply. Write sends every such reply with HTTP status 200, leaving the outcome
 * to the return code in the body.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Protocol;
using Server.Features;
using Server.Storage;

namespace Server.Endpoints;

public static partial class EndpointMapping
{
    /// <summary>Maps the 43 game endpoints, the sign-in stand-in and the file store under the root.</summary>
    public static void MapGame(this IEndpointRouteBuilder app, GameService game, Sessions sessions, SignInCodes codes,
        IServerClock clock, string filesDir, ILogger log)
    {
        // The game is not a browser and proves itself with its session key: no antiforgery tokens here.
        var group = app.MapGroup("").DisableAntiforgery();
        // Casting the index to ServerName requires the enum values to run from 0 to Count - 1
        // without gaps.
        for (var i = 0; i < ServerNames.Count; i++)
        {
            // Declared inside the loop so that each lambda captures its own name; capturing i
            // would leave all the routes with its final value.
            var name = (ServerName)i;
            group.MapPost("/" + ServerNames.ServerNameToString(name),
                (HttpContext http) => Dispatch(http, name, game, sessions, clock, log));
        }

        // The equipment lock is ours, beside the game's endpoints; it replies as the equipment list does.
        var inventory = new InventoryFeature(game.Services);
        // The borrowed ServerName decides the refusal shape and the maintenance and session rules,
        // while the handler passed last does the work in place of game.Handle.
        group.MapPost("/" + InventoryFeature.LockPath,
            (HttpContext http) => Dispatch(http, ServerName.GetAllEquipments, game, sessions, clock, log, inventory.EquipLock));
        // So is the familiar lock, replying as the familiar list does.
        var familiars = new FamiliarFeature(game.Services);
        group.MapPost("/" + FamiliarFeature.LockPath,
            (HttpContext http) => Dispatch(http, ServerName.GetAllFamiliars, game, sessions, clock, log, familiars.FamiliarLock));

        group.MapSignIn(game.Database, sessions, codes, clock);

        // Mapped on app rather than through Dispatch, so downloads need no session and continue
        // during maintenance.
        app.MapGet("/files/Data/{name}", (string name) =>
        {
            if (!IsSafeFileName(name)) return Results.NotFound();
            // The trailing separator matters to the prefix test below: without it, a root of
            // /srv/files would also match /srv/files-old/x.
            var root = Path.GetFullPath(filesDir) + Path.DirectorySeparatorChar;
            var path = Path.GetFullPath(Path.Combine(root, name));
            if (!path.StartsWith(root, StringComparison.Ordinal) || !File.Exists(path)) return Results.NotFound();
            return Results.File(path, "application/octet-stream");
        });
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex SafeName();

    /// <summary>Letters, digits, ".", "_" and "-", and never "." or "..": a name cannot leave the folder.</summary>
    public static bool IsSafeFileName(string name) => SafeName().IsMatch(name) && name != "." && name != "..";

    internal static Task<IFormCollection?> TryReadForm(HttpContext http) => FormBody.TryReadAsync(http);

    /// <summary>
    /// Each step answers and returns on failure, so the order decides which code a request with
    /// several problems gets. Maintenance comes before the session check, so a player with a dead
    /// session still learns of the maintenance.
    /// </summary>
    private static async Task Dispatch(HttpContext http, ServerName name, GameService game, Sessions sessions,
        IServerClock clock, ILogger log, Func<RequestContext, Task<ServerResponseData>>? handler = null)
    {
        var form = await TryReadForm(http);
        if (form is null) { await Write(http, GameService.Refusal(name, ReturnCodes.BadRequest)); return; }
        // The clock is read once here, giving the whole request a single time.
        var r = new RequestContext(name, form, clock.UtcNow);
        try
        {
            var settings = game.Content.Settings;
            // These two names stay reachable so a client can still ask about maintenance and its
            // version.
            if (settings.IsMaintenance && name is not (ServerName.Maintenance or ServerName.CheckVersion))
                { await Write(http, GameService.Refusal(name, ReturnCodes.UnderMaintenance)); return; }
            if (!ServerNames.IsSessionless(name))
            {
                // A missing field becomes an empty string, which the check below handles like any
                // other bad session.
                var user = r.Raw("User_ID") ?? "";
                var key = r.Raw("session_key") ?? "";
                // An endpoint that reads the session with its rows checks it there (the same codes).
                var code = handler is null && game.ChecksOwnSession(name)
                    ? (user.Length == 0 || key.Length == 0 ? ReturnCodes.NoSession : ReturnCodes.Ok)
                    : sessions.Check(user, key);
                if (code != ReturnCodes.Ok) { await Write(http, GameService.Refusal(name, code)); return; }
                // Set only after the check; for sessionless endpoints UserId keeps the value the
                // context was built with. When GameService checks the session itself, only the
                // presence of both fields has been tested by now.
                r.UserId = user;
            }
            // Comes before IsImplemented, because a lock endpoint's name is borrowed and says
            // nothing about its own handler.
            if (handler is not null) { await Write(http, await handler(r)); return; }
            if (!game.IsImplemented(name)) { await Write(http, GameService.Refusal(name, ReturnCodes.NotImplemented)); return; }
            { await Write(http, await game.Handle(name, r)); return; }
        }
        catch (BadRequestException e)
        {
            log.LogDebug("{Path}: bad request: {Reason}", name, e.Message);
            { await Write(http, GameService.Refusal(name, ReturnCodes.BadRequest)); return; }
        }
        catch (RefusedException e)
        {
            // The rules choose the code by throwing, so unlike the other catches this one passes
            // on the exception's own.
            log.LogDebug("{Path}: refused: {Reason}", name, e.Message);
            { await Write(http, GameService.Refusal(name, e.Code)); return; }
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // A constraint of the schema caught what the rules should have: refused, nothing kept.
            log.LogWarning("{Path}: constraint refused the change: {Reason}", name, e.Message);
            { await Write(http, GameService.Refusal(name, ReturnCodes.Refused)); return; }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Must remain the last catch, since the specific ones above give more exact codes.
            // Cancellation passes through unlogged.
            log.LogError(e, "{Path} failed", name);
            { await Write(http, GameService.Refusal(name, ReturnCodes.ServerFault)); return; }
        }
    }

    private static Task Write(HttpContext http, ServerResponseData reply)
    {
        // Serialized before the response is touched, so a failure here can still be answered by
        // Dispatch with a ServerFault refusal.
        var bytes = ProtocolJsonBytes(reply);
        Ops.ServerMeter.Replied(http, reply.returncode);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json";
        http.Response.ContentLength = bytes.Length;
        return http.Response.Body.WriteAsync(bytes, 0, bytes.Length, http.RequestAborted);
    }

    private static IResult Reply(HttpContext http, ServerResponseData reply) =>
        Results.Bytes(ProtocolJsonBytes(reply), "application/json");

    /// <summary>
    /// Passes the runtime type so that the members of the concrete reply are written, not just
    /// those of ServerResponseData.
    /// </summary>
    private static byte[] ProtocolJsonBytes(ServerResponseData reply) =>
        ProtocolJson.SerializeToUtf8(reply, reply.GetType());
}

/*
 * Serves the desktop store, the advertisement clips and the test command as form posts that share
 * one pipeline. MapBackends binds each path through Map to Run, which reads the form, checks the
 * session, calls the handler with the proven user, and turns the answer or an exception into JSON.
 * Handlers therefore assume a valid session and signal a malformed field by throwing. The store
 * works in two steps, a product list and then an order that yields a signed receipt; the
 * advertisements also take two, where the Clip_ID handed out by AdStart must come back to
 * AdFinish.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Protocol;
using Protocol.Proofs;
using Server.Features;
using Server.Proofs;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>
/// The back ends of the desktop store and the advertisement networks, beside the game's endpoints:
/// what a phone store's and an ad network's servers do for a real game. The caller proves itself with
/// the game session (User_ID and session_key).
/// </summary>
public static class BackendMapping
{
    public const string Currency = "KRW";

    /// <param name="storeSigning">off: the store answers that it is closed (the game shows the store unavailable) and signs nothing</param>
    public static void MapBackends(this IEndpointRouteBuilder app, ServerServices s, IServerClock clock, ILogger log, bool testCommands = false,
        bool storeSigning = true)
    {
        var group = app.MapGroup("").DisableAntiforgery();
        // One completed task serves both store paths for every request; Run only reads its
        // non-zero code, so callers get {"returncode":98}.
        var closed = Task.FromResult<ServerResponseData>(new JustReturnCode { returncode = ReturnCodes.NotImplemented });
        Map(group, BackendPaths.StoreInit, s, log, (form, user) => storeSigning ? Task.FromResult(StoreInit(s)) : closed);
        Map(group, BackendPaths.StoreBuy, s, log, (form, user) => storeSigning ? StoreBuy(s, form, user, clock) : closed);
        Map(group, BackendPaths.AdStart, s, log, (form, user) => Task.FromResult(AdStart(s, form, user)));
        Map(group, BackendPaths.AdFinish, s, log, (form, user) => Task.FromResult(AdFinish(s, form, user)));
        // Refused, not missing, on a server without its test option: the client tells the player why.
        Map(group, BackendPaths.TestCommand, s, log, (form, user) => testCommands
            ? TestCommand(s, One(form, "Command", 32), user, clock)
            : Task.FromResult<ServerResponseData>(new JustReturnCode { returncode = ReturnCodes.Refused }));
    }

    /// <summary>
    /// Runs a command that TestCommandRules can plan; a null plan is refused before the database is
    /// touched. Experience and goods go through the same write, using one reading of the clock.
    /// </summary>
    private static async Task<ServerResponseData> TestCommand(ServerServices s, string command, string user, IServerClock clock)
    {
        var plan = TestCommandRules.Plan(command);
        if (plan is null) return new JustReturnCode { returncode = ReturnCodes.Refused };
        var utc = clock.UtcNow;
        return await s.Db.WriteForAsync<ServerResponseData>(user, d =>
        {
            if (plan.Exp > 0)
            {
                // The level is computed from the energy current at this moment, so the difference
                // taken below contains only what the level-up added.
                var now = EnergyStore.Current(d, user, s.Energy, utc);
                var before = new GameData.PlayerLevelFormulas.LevelState(now.Level, now.Exp, now.Energy);
                var after = GameData.PlayerLevelFormulas.AddBattleExp(before, plan.Exp, s.Tables.Stages.Levels);
                AccountStore.SetLevel(d, user, after.Level, after.Exp);
                // SetLevel is passed no energy, so the gain goes through Grants under its own
                // ledger reason. With 12 before and 40 after, 28 is granted; without a rise,
                // nothing is.
                if (after.Energy > before.Energy)
                    Grants.Apply(d, user, new Bundle().Energy(after.Energy - before.Energy), LedgerReason.LevelUp, utc);
            }
            Grants.Apply(d, user, PlayerGrant.ToBundle(plan.Grants), LedgerReason.TestCommand, utc);
            return new JustReturnCode();
        });
    }

    /// <summary>
    /// Paths come without a leading slash, which is added here. A handler returns a reply object
    /// and leaves the HTTP response to Run.
    /// </summary>
    private static void Map(RouteGroupBuilder group, string path, ServerServices s, ILogger log,
        Func<IFormCollection, string, Task<ServerResponseData>> handle)
    {
        RequestDelegate run = http => Run(http, s, log, handle);
        group.MapPost("/" + path, run);
    }

    /// <summary>
    /// Lists just the articles whose Buy_Type is PurchaseRules.Iap. StoreBuy applies the same
    /// filter, so the two must change together or the client could be shown products it cannot
    /// order.
    /// </summary>
    private static ServerResponseData StoreInit(ServerServices s)
    {
        var reply = new StoreInit_Response { json = { PublicKey = s.Proofs.Keys.StorePublicKey } };
        foreach (var a in s.Content.Shop.Articles.Where(a => a.Buy_Type == PurchaseRules.Iap))
            reply.json.Products.Add(new StoreProduct
            {
                ProductID = a.Shop_ID, Price = a.Price, Currency = Currency, String_ID_Title = (int)a.String_ID_Title, OneTime = a.OneTime,
            });
        return reply;
    }

    /// <summary>
    /// Checks the article, records the order, then signs a receipt for it. The order is written
    /// first, so no receipt leaves here without a recorded transaction behind it.
    /// </summary>
    private static async Task<ServerResponseData> StoreBuy(ServerServices s, IFormCollection form, string user, IServerClock clock)
    {
        var productId = One(form, "Product_ID", 64);
        var article = s.Content.Shop.Articles.Find(a => a.Shop_ID == productId && a.Buy_Type == PurchaseRules.Iap);
        if (article is null) return new StoreOrder_Response { returncode = ReturnCodes.Refused };
        var utc = clock.UtcNow;
        // Twelve random bytes become 24 hex digits, so the identifier is 27 characters long with
        // its prefix.
        var transaction = "DS." + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var refused = await s.Db.WriteForAsync(user, d =>
        {
            // True means refused. A one-time article is blocked by an earlier order as well as by
            // an earlier purchase, while other articles skip both lookups. The check and
            // RecordOrder stay in one write, because split apart, two simultaneous requests could
            // both pass the check.
            if (article.OneTime && (ProofStore.HasOrdered(d, user, productId) || ProofStore.HasPurchased(d, user, productId))) return true;
            ProofStore.RecordOrder(d, transaction, user, productId, utc);
            return false;
        });
        if (refused) return new StoreOrder_Response { returncode = BackendPaths.DuplicateTransaction };
        var receipt = new StoreReceipt
        {
            UserID = user,
            Purchases = [new StorePurchase
            {
                // The date is the same instant expressed at Korea's offset, in round-trip format:
                // for a UTC clock, 03:00 becomes 12:00 with +09:00 written after it.
                ProductID = productId, TransactionID = transaction,
                PurchaseDate = new DateTimeOffset(utc).ToOffset(ServerTime.KoreaOffset).ToString("o"),
            }],
        }.Sign(s.Proofs.Keys.Store);
        return new StoreOrder_Response { json = { TransactionID = transaction, Receipt = receipt } };
    }

    /// <summary>
    /// Only the two literal network names and a kind known to RewardKinds pass; anything else is a
    /// bad request. The clip itself is started from the user and the kind.
    /// </summary>
    private static ServerResponseData AdStart(ServerServices s, IFormCollection form, string user)
    {
        var network = One(form, "Network", 16);
        if (network is not ("first" or "second") || !RewardKinds.TryParse(One(form, "Kind", 32), out var kind))
            return new AdClip_Response { returncode = ReturnCodes.BadRequest };
        // A null clip means none was started, which is answered as a refusal rather than as a
        // malformed request.
        var clip = s.Proofs.Clips.Start(user, kind);
        if (clip is null) return new AdClip_Response { returncode = ReturnCodes.Refused };
        return new AdClip_Response { json = { Clip_ID = clip, Seconds = (float)s.Proofs.Clips.Length.TotalSeconds } };
    }

    /// <summary>
    /// The token is used only when the outcome is Granted; all other outcomes give the same
    /// ClipNotFinished code, so the client cannot tell them apart.
    /// </summary>
    private static ServerResponseData AdFinish(ServerServices s, IFormCollection form, string user) =>
        s.Proofs.Clips.Finish(user, One(form, "Clip_ID", 64), out var token) == AdClips.Outcome.Granted
            ? new AdReward_Response { json = token }
            : new AdReward_Response { returncode = BackendPaths.ClipNotFinished };

    /// <summary>
    /// Builds the JSON by hand, which is enough because an integer needs no escaping.
    /// </summary>
    private static string Code(int code) => "{\"returncode\":" + code + "}";

    /// <summary>
    /// Returns the field only if it was sent exactly once and fits in max characters. A missing,
    /// repeated or overlong field throws, and Run answers BadRequest; an empty value passes, so
    /// callers must cope with it.
    /// </summary>
    private static string One(IFormCollection form, string field, int max) =>
        form.TryGetValue(field, out var v) && v.Count == 1 && v[0] is { } text && text.Length <= max
            ? text
            : throw new BadRequestException("bad " + field);

    /// <summary>
    /// Reads the form, then checks the session, then calls the handler, so no handler runs for an
    /// unproven user. Each path leaves its text in reply, which is written once at the end.
    /// </summary>
    private static async Task Run(HttpContext http, ServerServices s, ILogger log, Func<IFormCollection, string, Task<ServerResponseData>> handle)
    {
        // A refusal carries only its code, so it reads as any of the back ends' replies.
        string reply;
        try
        {
            var form = await FormBody.TryReadAsync(http);
            if (form is null) reply = Code(ReturnCodes.BadRequest);
            else
            {
                var user = One(form, "User_ID", 128);
                var code = s.Sessions.Check(user, One(form, "session_key", 128));
                if (code != ReturnCodes.Ok) reply = Code(code);
                else
                {
                    var answer = await handle(form, user);
                    // Only a zero code serializes the whole answer; with any other code, whatever
                    // the handler put in the payload is dropped.
                    reply = answer.returncode == 0 ? BackendPaths.Serialize(answer) : Code(answer.returncode);
                }
            }
        }
        catch (BadRequestException) { reply = Code(ReturnCodes.BadRequest); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The exception goes to the log and the caller sees only the code. Cancellation is
            // filtered out above, so an abandoned request is not logged as a failure.
            log.LogError(e, "{Path} failed", http.Request.Path);
            reply = Code(ReturnCodes.ServerFault);
        }
        // Encoded before the length is set, because Content-Length counts bytes, not characters.
        var bytes = System.Text.Encoding.UTF8.GetBytes(reply);
        http.Response.ContentType = "application/json";
        http.Response.ContentLength = bytes.Length;
        await http.Response.Body.WriteAsync(bytes, http.RequestAborted);
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Protocol;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>Token buckets of the sign-in paths: requests beyond a bucket wait in a short queue, then are turned away.</summary>
public sealed class SignInLimitOptions
{
    /// <summary>Per client address.</summary>
    public int AddressBurst { get; init; } = 60;
    public int AddressPerSecond { get; init; } = 20;
    /// <summary>Per identifier and the credential it is presented with.</summary>
    public int IdentifierBurst { get; init; } = 6;
    public int IdentifierPerSecond { get; init; } = 1;
    /// <summary>Requests that wait for an address token; beyond them, 429.</summary>
    public int QueueLimit { get; init; } = 32;
    /// <summary>Requests that wait for an identifier token (a holder retrying, not a crowd).</summary>
    public int IdentifierQueueLimit { get; init; } = 2;
}

/// <summary>
/// Rate limits on "login", "regist", "nicknamecheck" and "/auth/*", per client address and per
/// identifier, with ASP.NET Core's rate limiter. The identifier's bucket is keyed by the identifier
/// together with a digest of the proof or key it comes with, so a flood of wrong proofs for someone's
/// identifier never queues its holder; the address bucket bounds such a flood.
/// </summary>
public static class SignInLimits
{
    private const string IdentifierItem = "signin-identifier";

    private static readonly HashSet<string> Paths = new(StringComparer.OrdinalIgnoreCase)
    {
        "/" + ServerNames.ServerNameToString(ServerName.Login),
        "/" + ServerNames.ServerNameToString(ServerName.Regist),
        "/" + ServerNames.ServerNameToString(ServerName.NickNameCheck),
        SignInEndpoints.DevicePath, SignInEndpoints.CodePath, SignInEndpoints.SignInPath, SignInEndpoints.DevicesPath, SignInEndpoints.RevokePath,
    };

    public static bool IsSignInPath(HttpContext http) => Paths.Contains(http.Request.Path.Value ?? "");

    public static void AddSignInLimits(this IServiceCollection services, SignInLimitOptions o)
    {
        services.AddRateLimiter(r =>
        {
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http => IsSignInPath(http)
                    ? RateLimitPartition.GetTokenBucketLimiter("a:" + http.Connection.RemoteIpAddress, _ => Bucket(o.AddressBurst, o.AddressPerSecond, o.QueueLimit))
                    : RateLimitPartition.GetNoLimiter("")),
                PartitionedRateLimiter.Create<HttpContext, string>(http => http.Items[IdentifierItem] is string id
                    ? RateLimitPartition.GetTokenBucketLimiter("i:" + id, _ => Bucket(o.IdentifierBurst, o.IdentifierPerSecond, o.IdentifierQueueLimit))
                    : RateLimitPartition.GetNoLimiter("")));
            r.OnRejected = async (ctx, cancel) => await Rejected(ctx.HttpContext, cancel);
        });
    }

    /// <summary>
    /// Only the sign-in paths pass the limiter (every other request would pay for its partition lookups),
    /// after their form is read ahead of it (the handler gets the same parsed form) to find the identifier.
    /// With instances sharing one database (<paramref name="shared"/>), each identifier's bucket is also
    /// kept there, on the server's clock, so spreading a flood over the instances gains it nothing.
    /// </summary>
    public static void UseSignInLimits(this WebApplication app, GameDatabase? shared = null, SignInLimitOptions? o = null, IServerClock? clock = null) =>
        app.UseWhen(IsSignInPath, signIn =>
    {
        signIn.Use(async (http, next) =>
        {
            if (await EndpointMapping.TryReadForm(http) is { } form)
            {
                var id = One(form, "User_ID") ?? One(form, "Nickname")?.ToLowerInvariant();
                if (id is { Length: > 0 and <= 128 })
                    http.Items[IdentifierItem] = id + ":" + Digest(One(form, ServerNames.ProofField) ?? One(form, "session_key") ?? "");
            }
            if (shared is not null && http.Items[IdentifierItem] is string key && !await TakeShared(shared, key, o ?? new(), clock ?? SystemServerClock.Instance))
            {
                await Rejected(http, http.RequestAborted);
                return;
            }
            await next(http);
        });
        signIn.UseRateLimiter();
    });

    private static async Task<bool> TakeShared(GameDatabase db, string key, SignInLimitOptions o, IServerClock clock)
    {
        var now = clock.UtcNow;
        var taken = await db.WriteAsync(d => SignInBucketStore.Take(d, "i:" + key, now, o.IdentifierBurst, o.IdentifierPerSecond));
        // Now and then the buckets of identifiers gone quiet are dropped; a missing bucket is a full one.
        if (Random.Shared.Next(1024) == 0) await db.WriteAsync(d => SignInBucketStore.Forget(d, now - TimeSpan.FromHours(1)));
        return taken;
    }

    private static async Task Rejected(HttpContext http, CancellationToken cancel)
    {
        http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        http.Response.ContentType = "application/json";
        await http.Response.Body.WriteAsync(ProtocolJson.SerializeToUtf8(new JustReturnCode { returncode = ReturnCodes.TooManyRequests },
            typeof(JustReturnCode)), cancel);
    }

    private static TokenBucketRateLimiterOptions Bucket(int burst, int perSecond, int queue) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perSecond / 10),
        ReplenishmentPeriod = perSecond >= 10 ? TimeSpan.FromMilliseconds(100) : TimeSpan.FromSeconds(1.0 / Math.Max(1, perSecond)),
        QueueLimit = queue,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        AutoReplenishment = true,
    };

    private static string? One(IFormCollection form, string name) => form.TryGetValue(name, out var v) && v.Count == 1 ? v[0] : null;

    private static string Digest(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)), 0, 8);
}

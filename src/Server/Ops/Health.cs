using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Storage;

namespace Server.Ops;

/// <summary>
/// The load balancer's two questions. "/healthz": is the process up (touches nothing, so a slow disk
/// never gets a live server killed). "/readyz": can it serve, that is, is its storage reachable and at
/// the schema this server writes; 503 with the reason otherwise.
/// </summary>
public static class Health
{
    public static (bool Ready, string Reason) Readiness(GameDatabase db)
    {
        try
        {
            var version = db.Read(d => d.IsPostgres ? (int)(d.Long("SELECT max(version) FROM schema_version") ?? 0) : Schema.StoredVersion(d.Connection));
            return version == Schema.Version ? (true, "ready") : (false, $"schema version {version}, this server writes {Schema.Version}");
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or System.Data.Common.DbException or TimeoutException)
        {
            return (false, "storage unreachable: " + e.GetType().Name);
        }
    }

    public static void MapHealth(this IEndpointRouteBuilder app, GameDatabase db)
    {
        app.MapGet("/healthz", () => Results.Text("ok\n"));
        app.MapGet("/readyz", () =>
        {
            var (ready, reason) = Readiness(db);
            return Results.Text(reason + "\n", statusCode: ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }
}

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using Server.Endpoints;

namespace Server.Ops;

/// <summary>The operator's side of the server: logs, request ids, health, metrics, live content and the admin path.</summary>
public static class OpsHost
{
    /// <summary>How soon a server sees the maintenance switch or an event window another server sharing its database set.</summary>
    public static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(2);

    /// <summary>Before the app is built: structured logs (one JSON object a line, with the request's scope) and the metrics exporter.</summary>
    public static void Configure(WebApplicationBuilder builder, GameServerOptions options)
    {
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.IncludeScopes = true;
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        if (options.Metrics)
            builder.Services.AddOpenTelemetry().WithMetrics(m => m.AddMeter(ServerMeter.Name).AddPrometheusExporter());
    }

    /// <summary>After the app is built, before anything else is mapped or used.</summary>
    public static void Use(WebApplication app, GameServerOptions options, GameService game)
    {
        var key = AdminKey.From(options.AdminKey);
        LiveContent.Seed(game.Database, game.Content, game.Services.Events, options.Clock.UtcNow);
        var live = new LiveRefresh(game.Database, game.Content.Settings, game.Services.Events, RefreshEvery);
        app.UseRequestIds(live);
        app.MapHealth(game.Database);
        if (options.Metrics) app.MapPrometheusScrapingEndpoint("/metrics");
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer.Admin");
        if (key is not null) app.MapAdmin(game.Services, key, options.Clock, log, live);
    }
}

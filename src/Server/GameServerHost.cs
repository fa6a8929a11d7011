/*
 * Turns a GameServerOptions into a web application that is built but not yet started. Build
 * creates the host and sets its limits, opens the database, loads tables and content, ties them
 * together in the game service, and maps the endpoints. Services must be registered before
 * builder.Build(), while the application's own logger and pipeline exist only after it. One
 * database object is shared by the sessions, the game and the endpoints, and it is released when
 * the application has stopped.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server;

/// <summary>Builds the web application: Kestrel, limits, the database and the endpoints.</summary>
public static class GameServerHost
{
    public const string DatabaseFileName = "game.db";

    public static WebApplication Build(GameServerOptions options, string[] args, string? urls)
    {
        // The SQLite file is opened inside this folder further down, so the folder must exist
        // first; an existing one is left as it is.
        Directory.CreateDirectory(options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // A null urls leaves the listening addresses to the host's configuration, which also reads
        // args.
        if (urls is not null) builder.WebHost.UseUrls(urls);
        builder.Logging.ClearProviders();
        if (options.RequestLogging) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Error);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = FormBody.MaxFields;
            f.KeyLengthLimit = FormBody.MaxKeyLength;
            f.ValueLengthLimit = FormBody.MaxValueLength;
            f.MultipartBodyLengthLimit = options.MaxBodyBytes;
            // Without buffering the body is a forward-only stream: once a form has been read from
            // it, the raw body cannot be read again.
            f.BufferBody = false;
        });

        // The database opens (and migrates) before the application is built, so its log has a factory of its own.
        var storageLogs = LoggerFactory.Create(l => l.AddSimpleConsole(o => o.SingleLine = true)
            .SetMinimumLevel(options.RequestLogging ? LogLevel.Information : LogLevel.Warning));
        GameDatabase db;
        try
        {
            db = options.PostgresConnection is { } pg
                ? GameDatabase.OpenPostgres(pg, storageLogs.CreateLogger("Storage"))
                : new GameDatabase(Path.Combine(options.DataDir, DatabaseFileName), options.FullSync);
        }
        catch
        {
            // Only a failed open disposes the storage log here. After a successful open the
            // database keeps using it, so it lives until the application stops.
            storageLogs.Dispose();
            throw;
        }
        var tables = GameTables.Load(options.ContentDir);
        var content = ServerContent.Load(Path.Combine(options.ContentDir, "Server"));
        var sessions = new Sessions(db);
        var proofs = new Proofs.ProofServices(Proofs.SigningKeys.Load(options.DataDir, options.StoreKeyFile, options.AdsKeyFile),
            options.Clock, options.AdClipLength);
        var game = new GameService(db, tables, content, sessions, proofs);
        // The codes, like the sign-in limits below, are given the database only when it is shared;
        // otherwise they get null.
        var codes = new SignInCodes(options.Clock, db.Shared ? db : null);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(codes);
        builder.Services.AddSingleton(sessions);
        builder.Services.AddSignInLimits(options.SignInLimits);
        Ops.OpsHost.Configure(builder, options);

        var app = builder.Build();
        Ops.OpsHost.Use(app, options, game);
        app.UseSignInLimits(db.Shared ? db : null, options.SignInLimits, options.Clock);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer");
        game.Services.Log = log;
        if (!tables.HasFamiliarTable) log.LogWarning("No familiar table in {Dir}; familiar updates are refused", options.ContentDir);
        var dataFiles = Path.Combine(options.DataDir, "files");
        // The choice is between whole folders, never a merge, and is made once per build: a data
        // folder created later counts from the next start.
        var filesDir = Directory.Exists(dataFiles) ? dataFiles : Path.Combine(options.ContentDir, "Server", "files");
        app.MapGame(game, sessions, codes, options.Clock, filesDir, log);
        app.MapBackends(game.Services, options.Clock, log, options.TestCommands, options.StoreSigning);
        // ApplicationStopped comes after the graceful shutdown; at ApplicationStopping, requests
        // could still be using the database.
        app.Lifetime.ApplicationStopped.Register(db.Dispose);
        app.Lifetime.ApplicationStopped.Register(storageLogs.Dispose);
        app.Lifetime.ApplicationStopped.Register(proofs.Keys.Dispose);
        return app;
    }
}

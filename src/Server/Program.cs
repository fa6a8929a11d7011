using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Server;

/// <summary>Standalone server: --urls http://127.0.0.1:3000 (--data DIR | --storage sqlite:DIR | --storage postgres:env:VARIABLE [--data DIR]) [--content DIR] [--fullsync false] [--signin-rate N] [--log true] [--store-key PEM] [--ads-key PEM] [--test-commands true] [--store-signing true] [--metrics false]; the operator key in GAME_ADMIN_KEY; "Server admin ..." for the operator commands.</summary>
public static class ServerProgram
{
    public const string StoreSigningWarning =
        "warning: --store-signing is on: the store stand-in signs receipts without any payment; use it only on a test deployment";

    public static int Main(string[] args)
    {
        if (args is ["admin", ..]) return Ops.AdminCommand.Run(args[1..]);
        var config = new ConfigurationBuilder().AddCommandLine(args).Build();
        var options = Options(config, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error ?? "usage: Server --urls http://127.0.0.1:3000 (--data DIR | --storage sqlite:DIR | --storage postgres:env:VARIABLE) [--content DIR] [--fullsync false] [--signin-rate N]");
            return 2;
        }
        if (options.StoreSigning) Console.Error.WriteLine(StoreSigningWarning);
        var app = GameServerHost.Build(options, args, config["urls"] ?? "http://127.0.0.1:3000");
        app.Lifetime.ApplicationStarted.Register(() =>
            Console.WriteLine("Game server listening on " + string.Join(", ", app.Urls) + ", data: " + Describe(options)));
        app.Run();
        return 0;
    }

    /// <summary>The standalone server's options from its command line; null without a data folder.</summary>
    public static GameServerOptions? Options(string[] args) => Options(new ConfigurationBuilder().AddCommandLine(args).Build(), out _);

    /// <summary>Where the data is, for the log: never a password.</summary>
    public static string Describe(GameServerOptions o) =>
        o.PostgresConnection is { } pg ? Storage.PostgresStorage.Describe(pg) + ", keys and files in " + o.DataDir : o.DataDir;

    private static GameServerOptions? Options(IConfiguration config, out string? error)
    {
        error = null;
        var data = config["data"];
        string? postgres = null;
        if (config["storage"] is { Length: > 0 } spec)
        {
            var choice = Storage.StorageChoice.Parse(spec, Environment.GetEnvironmentVariable, out error);
            if (choice is null) return null;
            postgres = choice.PostgresConnection;
            if (choice.SqliteDir is { } dir) data = dir;
            // The signing keys and served files stay in a folder: every instance of one database is given the same.
            else if (string.IsNullOrWhiteSpace(data)) data = Path.Combine(AppContext.BaseDirectory, "data");
        }
        if (string.IsNullOrWhiteSpace(data)) return null;
        return new GameServerOptions
        {
            DataDir = Path.GetFullPath(data),
            PostgresConnection = postgres,
            ContentDir = config["content"] is { Length: > 0 } c ? Path.GetFullPath(c) : Path.Combine(AppContext.BaseDirectory, "content"),
            FullSync = !string.Equals(config["fullsync"], "false", StringComparison.OrdinalIgnoreCase),
            SignInLimits = int.TryParse(config["signin-rate"], out var rate) && rate > 0
                ? new Endpoints.SignInLimitOptions { AddressPerSecond = rate, AddressBurst = rate * 3 }
                : new Endpoints.SignInLimitOptions(),
            RequestLogging = string.Equals(config["log"], "true", StringComparison.OrdinalIgnoreCase),
            StoreKeyFile = config["store-key"] is { Length: > 0 } sk ? Path.GetFullPath(sk) : null,
            AdsKeyFile = config["ads-key"] is { Length: > 0 } ak ? Path.GetFullPath(ak) : null,
            TestCommands = string.Equals(config["test-commands"], "true", StringComparison.OrdinalIgnoreCase),
            // The store stand-in hands out goods without payment: only a test deployment switches it on.
            StoreSigning = string.Equals(config["store-signing"], "true", StringComparison.OrdinalIgnoreCase),
            Metrics = !string.Equals(config["metrics"], "false", StringComparison.OrdinalIgnoreCase),
            AdminKey = Environment.GetEnvironmentVariable(Ops.AdminKey.EnvironmentVariable),
        };
    }
}

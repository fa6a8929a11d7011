using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Server;

/// <summary>Standalone server: --urls http://127.0.0.1:3000 --data DIR [--content DIR] [--fullsync false] [--signin-rate N] [--log true] [--store-key PEM] [--ads-key PEM] [--test-commands true] [--store-signing true] [--metrics false]; the operator key in GAME_ADMIN_KEY; "Server admin ..." for the operator commands.</summary>
public static class ServerProgram
{
    public const string StoreSigningWarning =
        "warning: --store-signing is on: the store stand-in signs receipts without any payment; use it only on a test deployment";

    public static int Main(string[] args)
    {
        if (args is ["admin", ..]) return Ops.AdminCommand.Run(args[1..]);
        var config = new ConfigurationBuilder().AddCommandLine(args).Build();
        var options = Options(config);
        if (options is null)
        {
            Console.Error.WriteLine("usage: Server --urls http://127.0.0.1:3000 --data DIR [--content DIR] [--fullsync false] [--signin-rate N]");
            return 2;
        }
        if (options.StoreSigning) Console.Error.WriteLine(StoreSigningWarning);
        var app = GameServerHost.Build(options, args, config["urls"] ?? "http://127.0.0.1:3000");
        app.Lifetime.ApplicationStarted.Register(() =>
            Console.WriteLine("Game server listening on " + string.Join(", ", app.Urls) + ", data in " + options.DataDir));
        app.Run();
        return 0;
    }

    /// <summary>The standalone server's options from its command line; null without a data folder.</summary>
    public static GameServerOptions? Options(string[] args) => Options(new ConfigurationBuilder().AddCommandLine(args).Build());

    private static GameServerOptions? Options(IConfiguration config)
    {
        var data = config["data"];
        if (string.IsNullOrWhiteSpace(data)) return null;
        return new GameServerOptions
        {
            DataDir = Path.GetFullPath(data),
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

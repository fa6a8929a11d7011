using Engine.Platform;
using Server;

namespace Game.Net;

/// <summary>
/// Where the game's server is: the address given with --server or the setting "MainURL", or else
/// the reference server started inside this process on 127.0.0.1 with its database in the data folder.
/// </summary>
public sealed class ServerConnection : IAsyncDisposable
{
    public const string MainUrlPreference = "MainURL";
    public const string ServerArgument = "--server";

    public Uri MainURL { get; }

    /// <summary>The in-process server, when the game started one.</summary>
    public EmbeddedServer? Embedded { get; }

    /// <summary>
    /// The owner's key for an account of this data folder made before device credentials: only the
    /// game's own server can give one (it holds the folder's database); none for an external server.
    /// </summary>
    public Func<string, Task<string?>>? OwnerKey => Embedded is { } e ? e.OwnerKeyAsync : null;

    private ServerConnection(Uri mainUrl, EmbeddedServer? embedded)
    {
        MainURL = mainUrl;
        Embedded = embedded;
    }

    /// <summary>The address named on the command line ("--server URL" or "--server=URL"), if any.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == ServerArgument && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith(ServerArgument + "=", StringComparison.Ordinal)) return args[i][(ServerArgument.Length + 1)..];
        }
        return null;
    }

    /// <param name="dataFolder">the game's data folder; the embedded database goes to its "server" folder</param>
    /// <param name="testCommands">the built-in server accepts the test panel's commands</param>
    public static async Task<ServerConnection> OpenAsync(string dataFolder, IReadOnlyList<string> args, IPreferences preferences,
        CancellationToken cancel = default, bool testCommands = false)
    {
        var configured = FromArguments(args) ?? preferences.GetString(MainUrlPreference, "");
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (!Uri.TryCreate(configured.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException("The server address must be an absolute http or https address: " + configured);
            if (!uri.AbsoluteUri.EndsWith('/')) uri = new Uri(uri.AbsoluteUri + "/");
            return new ServerConnection(uri, null);
        }
        var server = await EmbeddedServer.StartAsync(new Server.GameServerOptions { DataDir = Path.Combine(dataFolder, "server"), TestCommands = testCommands }, cancel).ConfigureAwait(false);
        GameLog.Log("Game server started at " + server.BaseAddress);
        return new ServerConnection(server.BaseAddress, server);
    }

    public async ValueTask DisposeAsync()
    {
        if (Embedded is not null) await Embedded.DisposeAsync().ConfigureAwait(false);
    }
}

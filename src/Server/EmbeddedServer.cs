using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Server;

/// <summary>A running game server inside this process, on a free 127.0.0.1 port.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    /// <summary>The base address, ending in "/", to use as the client's MainURL.</summary>
    public Uri BaseAddress { get; }

    public string DatabasePath { get; }

    /// <summary>The running server's database (for timing figures).</summary>
    public Storage.GameDatabase Database => _app.Services.GetRequiredService<Storage.GameDatabase>();

    /// <summary>The outstanding one-time sign-in codes.</summary>
    public Endpoints.SignInCodes SignInCodes => _app.Services.GetRequiredService<Endpoints.SignInCodes>();

    private readonly IServerClock _clock;

    private EmbeddedServer(WebApplication app, Uri baseAddress, string dbPath, IServerClock clock)
    {
        _app = app;
        _clock = clock;
        BaseAddress = baseAddress;
        DatabasePath = dbPath;
    }

    /// <summary>Starts the server with the database in <paramref name="dataDir"/> and the shipped content.</summary>
    public static Task<EmbeddedServer> StartAsync(string dataDir, CancellationToken cancel = default) =>
        StartAsync(new GameServerOptions { DataDir = dataDir }, cancel);

    public static async Task<EmbeddedServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var app = GameServerHost.Build(options, Array.Empty<string>(), "http://127.0.0.1:0");
        await app.StartAsync(cancel).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"), Path.Combine(options.DataDir, GameServerHost.DatabaseFileName), options.Clock);
    }

    /// <summary>
    /// The owner's key for an account of this data folder made before device credentials: the game that
    /// runs this server holds its database, so it may open a session for such an account and present
    /// the key once with its new proof ("/auth/code"), which binds it. Null for an unknown account or
    /// one already bound; nothing of this is reachable over the network.
    /// </summary>
    public Task<string?> OwnerKeyAsync(string userId)
    {
        var sessions = _app.Services.GetRequiredService<Endpoints.Sessions>();
        var key = Endpoints.Sessions.NewKey();
        var utc = _clock.UtcNow;
        return Database.WriteAsync<string?>(d =>
        {
            if (!Storage.AccountStore.Exists(d, userId) || Storage.CredentialStore.IsBound(d, userId)) return null;
            Endpoints.Sessions.Replace(d, userId, key, utc);
            return key;
        }, k =>
        {
            if (k is not null) sessions.Remember(userId, k);
        });
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

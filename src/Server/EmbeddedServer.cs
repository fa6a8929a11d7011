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

    private EmbeddedServer(WebApplication app, Uri baseAddress, string dbPath)
    {
        _app = app;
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
        return new EmbeddedServer(app, new Uri(address.TrimEnd('/') + "/"), Path.Combine(options.DataDir, GameServerHost.DatabaseFileName));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

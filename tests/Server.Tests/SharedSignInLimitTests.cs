using System.Net;
using Protocol;
using Server.Endpoints;

namespace Server.Tests;

/// <summary>
/// Two server instances on one PostgreSQL database: an identifier's sign-in bucket is kept in the
/// database, so requests spread over the instances share one rate (each instance alone would let
/// its own burst through).
/// </summary>
public sealed class SharedSignInLimitTests : IAsyncLifetime
{
    private static readonly SignInLimitOptions Limits = new()
    {
        AddressBurst = 100_000, AddressPerSecond = 100_000, IdentifierBurst = 4, IdentifierPerSecond = 1,
    };

    private readonly ManualClock _clock = new(TestServer.Start);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "srvlimit-" + Guid.NewGuid().ToString("N"));
    private readonly List<EmbeddedServer> _servers = [];
    private readonly List<HttpClient> _http = [];
    private string? _connection;

    public async Task InitializeAsync()
    {
        var connection = _connection = PostgresCluster.Require().NewDatabase();
        for (var i = 0; i < 2; i++)
        {
            var server = await EmbeddedServer.StartAsync(new GameServerOptions
            {
                DataDir = Path.Combine(_dir, "data"),
                ContentDir = Repo.ContentDir,
                Clock = _clock,
                SignInLimits = Limits,
                PostgresConnection = connection,
            });
            _servers.Add(server);
            _http.Add(new HttpClient { BaseAddress = server.BaseAddress });
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var h in _http) h.Dispose();
        foreach (var s in _servers) await s.DisposeAsync();
        if (_connection is not null) PostgresCluster.Require().Drop(_connection);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private async Task<HttpStatusCode> WrongLogin(int instance, string userId)
    {
        using var resp = await _http[instance].PostAsync("login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["User_ID"] = userId, [ServerNames.ProofField] = new string('b', 64), ["Platform"] = "GooglePlay",
        }));
        return resp.StatusCode;
    }

    [SkippableFact]
    public async Task One_identifier_gets_one_burst_over_both_instances_and_refills_on_the_server_clock()
    {
        var id = GameClient.NewId();
        var codes = new List<HttpStatusCode>();
        // One at a time, alternating: each instance sees no more than its own burst.
        for (var i = 0; i < 8; i++) codes.Add(await WrongLogin(i % 2, id));
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 4).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 4)), codes);

        // Another identifier has a bucket of its own.
        Assert.Equal(HttpStatusCode.OK, await WrongLogin(1, GameClient.NewId()));

        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await WrongLogin(1, id));
        Assert.Equal(HttpStatusCode.TooManyRequests, await WrongLogin(0, id));
    }
}

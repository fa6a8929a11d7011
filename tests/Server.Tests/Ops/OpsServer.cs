using System.Net.Http;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Server;

namespace Server.Tests.Ops;

/// <summary>
/// The real server on a loopback port with a real SQLite file or a fresh PostgreSQL database, started with
/// an operator key (unless told otherwise) and, when asked, the metrics exporter and the shipped tables.
/// A data folder (and its database) can be reused by a second start, to see what survives a restart.
/// </summary>
public sealed class OpsServer : IAsyncDisposable
{
    public const string Key = "test-operator-key-0123456789abcdef";

    public ManualClock Clock { get; }
    public EmbeddedServer Server { get; }
    public HttpClient Http { get; }
    public string Root { get; }
    public string DataDir => Path.Combine(Root, "data");
    private readonly bool _ownsRoot;

    public StorageKind Storage { get; private init; }

    /// <summary>The PostgreSQL database of this server (dropped by the start that made it); null on SQLite.</summary>
    public string? Postgres { get; private init; }

    private OpsServer(ManualClock clock, EmbeddedServer server, string root, bool ownsRoot)
    {
        Clock = clock;
        Server = server;
        Root = root;
        _ownsRoot = ownsRoot;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public static async Task<OpsServer> StartAsync(string? adminKey = Key, bool metrics = false, bool shippedTables = false,
        string? reuseRoot = null, bool testCommands = false, StorageKind storage = StorageKind.Sqlite, string? reusePostgres = null)
    {
        var postgres = reusePostgres ?? (reuseRoot is null ? Storages.Connection(storage) : null);
        if (postgres is not null) storage = StorageKind.Postgres;
        var root = reuseRoot ?? Path.Combine(Path.GetTempPath(), "opstest-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        if (reuseRoot is null)
        {
            if (shippedTables) TestServer.CopyDir(Path.Combine(Repo.ContentDir, "Data"), Path.Combine(content, "Data"));
            else TableFixture.Write(Path.Combine(content, "Data"));
            TestServer.CopyDir(Path.Combine(Repo.ContentDir, "Server"), Path.Combine(content, "Server"));
        }
        var clock = new ManualClock(TestServer.Start);
        var server = await EmbeddedServer.StartAsync(new GameServerOptions
        {
            DataDir = Path.Combine(root, "data"),
            ContentDir = content,
            Clock = clock,
            SignInLimits = TestServer.Unhurried,
            AdminKey = adminKey,
            Metrics = metrics,
            TestCommands = testCommands,
            PostgresConnection = postgres,
        });
        return new OpsServer(clock, server, root, reuseRoot is null) { Storage = storage, Postgres = postgres };
    }

    public async Task<GameClient> NewPlayerAsync()
    {
        var c = new GameClient(Http);
        await c.RegisterAndLoginAsync();
        return c;
    }

    /// <summary>An admin request with the operator key (or another key, or none).</summary>
    public async Task<(int Status, JsonObject? Body)> Admin(HttpMethod method, string path, object? body = null, string? key = Key)
    {
        using var m = new HttpRequestMessage(method, path);
        if (key is not null) m.Headers.Add("X-Admin-Key", key);
        if (body is not null) m.Content = JsonContent.Create(body);
        using var reply = await Http.SendAsync(m);
        var text = await reply.Content.ReadAsStringAsync();
        return ((int)reply.StatusCode, text.Length > 0 && text[0] == '{' ? JsonNode.Parse(text) as JsonObject : null);
    }

    /// <summary>A second start on this one's data folder and database.</summary>
    public Task<OpsServer> RestartAsync() => StartAsync(reuseRoot: Root, reusePostgres: Postgres);

    public T Query<T>(Func<global::Server.Storage.Db, T> q)
    {
        if (Storage == StorageKind.Postgres) return Server.Database.Read(q);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        return q(new global::Server.Storage.Db(c, null));
    }

    /// <summary>Stops the server but keeps its folder, for a second start on it.</summary>
    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        Http.Dispose();
        await Server.DisposeAsync();
    }

    private bool _stopped;

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (!_ownsRoot) return;
        DeleteRoot(Root);
        if (Postgres is not null) PostgresCluster.Require().Drop(Postgres);
    }

    public static void DeleteRoot(string root)
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

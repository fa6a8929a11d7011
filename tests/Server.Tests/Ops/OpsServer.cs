using System.Net.Http;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Server;

namespace Server.Tests.Ops;

/// <summary>
/// The real server on a loopback port with a real SQLite file, started with an operator key (unless told
/// otherwise) and, when asked, the metrics exporter and the shipped tables. A data folder can be reused
/// by a second start, to see what survives a restart.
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

    private OpsServer(ManualClock clock, EmbeddedServer server, string root, bool ownsRoot)
    {
        Clock = clock;
        Server = server;
        Root = root;
        _ownsRoot = ownsRoot;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public static async Task<OpsServer> StartAsync(string? adminKey = Key, bool metrics = false, bool shippedTables = false,
        string? reuseRoot = null, bool testCommands = false)
    {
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
        });
        return new OpsServer(clock, server, root, reuseRoot is null);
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

    public T Query<T>(Func<Storage.Db, T> q)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        return q(new Storage.Db(c, null));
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
        if (_ownsRoot) DeleteRoot(Root);
    }

    public static void DeleteRoot(string root)
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

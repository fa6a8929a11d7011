using System.Net.Http;
using Protocol;
using Server;
using Server.Storage;

namespace Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTime start) : IServerClock
{
    private long _ticks = start.Ticks;
    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>Finds the repository's shipped content.</summary>
public static class Repo
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string ContentDir => Path.Combine(Root, "content");
}

/// <summary>
/// The real server on a free loopback port with a real SQLite file, the shipped server data and a
/// small fixture of the game tables.
/// </summary>
public sealed class TestServer : IAsyncDisposable, IStoredView
{
    public static readonly DateTime Start = new(2026, 3, 10, 3, 0, 0, DateTimeKind.Utc); // 12:00 in Korea

    public ManualClock Clock { get; }
    public EmbeddedServer Server { get; }
    public HttpClient Http { get; }
    public string Dir { get; }

    private TestServer(ManualClock clock, EmbeddedServer server, string dir)
    {
        Clock = clock;
        Server = server;
        Dir = dir;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    /// <summary>Sign-in limits high enough that tests registering many players at once are never slowed.</summary>
    public static readonly Endpoints.SignInLimitOptions Unhurried = new()
    {
        AddressBurst = 100_000, AddressPerSecond = 100_000, IdentifierBurst = 1000, IdentifierPerSecond = 1000,
    };

    public StorageKind Storage { get; private init; }

    /// <summary>The PostgreSQL database of this server, dropped with it; null on SQLite.</summary>
    private string? Postgres { get; init; }

    public static async Task<TestServer> StartAsync(Action<string>? editContent = null, Endpoints.SignInLimitOptions? limits = null, bool testCommands = false,
        StorageKind storage = StorageKind.Sqlite)
    {
        var postgres = Storages.Connection(storage);
        var dir = Path.Combine(Path.GetTempPath(), "srvtest-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(dir, "content");
        TableFixture.Write(Path.Combine(content, "Data"));
        CopyDir(Path.Combine(Repo.ContentDir, "Server"), Path.Combine(content, "Server"));
        editContent?.Invoke(content);
        var clock = new ManualClock(Start);
        var server = await EmbeddedServer.StartAsync(new GameServerOptions
        {
            DataDir = Path.Combine(dir, "data"),
            ContentDir = content,
            Clock = clock,
            SignInLimits = limits ?? Unhurried,
            TestCommands = testCommands,
            PostgresConnection = postgres,
        });
        return new TestServer(clock, server, dir) { Storage = storage, Postgres = postgres };
    }

    public static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    public GameClient Client() => new(Http);

    /// <summary>Registers and logs in a fresh account.</summary>
    public async Task<GameClient> NewPlayerAsync(string? nick = null)
    {
        var c = Client();
        await c.RegisterAndLoginAsync(nick);
        return c;
    }

    /// <summary>Read-only view of the database, for checking what was stored.</summary>
    public T Query<T>(Func<Db, T> q)
    {
        if (Storage == StorageKind.Postgres) return Server.Database.Read(q);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        return q(new Db(c, null));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (Postgres is not null) PostgresCluster.Require().Drop(Postgres);
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>A read-only view of what a server stored.</summary>
public interface IStoredView
{
    T Query<T>(Func<Db, T> q);
}

/// <summary>Posts forms the way the game does and decodes the replies.</summary>
public sealed class GameClient(HttpClient http)
{
    private static int _counter;

    public string UserId { get; private set; } = "";
    /// <summary>The device secret that proves <see cref="UserId"/>; empty for none.</summary>
    public string Proof { get; private set; } = "";
    public string Key { get; set; } = "";
    public User_Response? LoginReply { get; private set; }

    public static string NewId() => "t" + Guid.NewGuid().ToString("N")[..20];

    public static string NewNick() => "P" + Interlocked.Increment(ref _counter).ToString("D6") + Random.Shared.Next(1000, 9999);

    /// <summary>A fresh device credential from the sign-in stand-in; the client takes its identifier.</summary>
    public async Task<Device_Credential> NewCredentialAsync()
    {
        var reply = ProtocolJson.Deserialize<Device_Credential_Data>(await RawPost("auth/device", []));
        Assert.Equal(0, reply.returncode);
        UseAccount(reply.json.User_ID, reply.json.Proof);
        return reply.json;
    }

    public async Task RegisterAndLoginAsync(string? nick = null)
    {
        await NewCredentialAsync();
        Assert.Equal(0, await RegistAsync(nick ?? NewNick()));
        await LoginAsync();
    }

    public async Task<int> RegistAsync(string nick) =>
        (await PostFirst<JustReturnCode>(ServerName.Regist, ("User_ID", UserId), ("NickName", nick), (ServerNames.ProofField, Proof))).returncode;

    public async Task<User_Response_Data> LoginAsync()
    {
        var reply = await PostFirst<User_Response_Data>(ServerName.Login, ("User_ID", UserId), (ServerNames.ProofField, Proof));
        if (reply.returncode == 0) { Key = reply.json.session_key; LoginReply = reply.json; }
        return reply;
    }

    public void UseAccount(string userId, string proof = "")
    {
        UserId = userId;
        Proof = proof;
    }

    public async Task<string> RawPost(string path, IEnumerable<KeyValuePair<string, string>> fields)
    {
        using var resp = await http.PostAsync(path, new FormUrlEncodedContent(fields));
        Assert.Equal(System.Net.HttpStatusCode.OK, resp.StatusCode);
        return await resp.Content.ReadAsStringAsync();
    }

    /// <summary>A call before a session exists: the caller's fields and "Platform".</summary>
    public async Task<T> PostFirst<T>(ServerName name, params (string, string)[] fields) where T : class
    {
        var all = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).Append(new("Platform", "GooglePlay"));
        return ProtocolJson.Deserialize<T>(await RawPost(ServerNames.ServerNameToString(name), all));
    }

    /// <summary>A session call: "User_ID" first, the fields, then "session_key" and "Platform".</summary>
    public Task<T> Post<T>(ServerName name, params (string, string)[] fields) where T : class =>
        PostFirst<T>(name, fields.Prepend(("User_ID", UserId)).Append(("session_key", Key)).ToArray());

    public async Task<int> Code(ServerName name, params (string, string)[] fields) =>
        (await Post<ReturnCodeOnly>(name, fields)).returncode;

    public async Task<List<Item_Response>> Items() => (await Post<Item_Response_List_Data>(ServerName.GetAllItems)).json;

    public async Task<uint> ItemAmount(uint id) => (await Items()).FirstOrDefault(i => i.id == id)?.amount ?? 0;
}

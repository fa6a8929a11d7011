/*
 * Checks that a database from before schema versions opens on the present server without losing
 * data. The constructor copies the fixture folder to a temporary one, so migration works on the
 * copy, and Dispose deletes it. Open starts a server on that copy, while Rows and Version read the
 * file directly through short-lived connections of their own. One test compares rows before and
 * after, one signs in the old accounts and compares answers with expected.json, and one raises the
 * stored version and expects a refusal.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Protocol;
using Server.Storage;

namespace Server.Tests;

/// <summary>A data folder made by the server before its schema had versions opens with everything in it.</summary>
public sealed class MigrationTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(Repo.Root, "tests", "Server.Tests", "Fixtures", "MainDataFolder");
    /// <summary>
    /// xUnit creates an instance per test, so the GUID gives each test its own copy to migrate or
    /// alter.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "srvmigrate-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds made_utc, from which the clock is set, and accounts: under each account id, its
    /// tutorial_step and the old answers keyed by request path.
    /// </summary>
    private readonly JsonObject _expected;

    public MigrationTests()
    {
        Assert.True(File.Exists(Path.Combine(Fixture, "data", GameServerHost.DatabaseFileName)), "the old data folder fixture is missing");
        TestServer.CopyDir(Path.Combine(Fixture, "data"), Path.Combine(_dir, "data"));
        _expected = JsonNode.Parse(File.ReadAllText(Path.Combine(Fixture, "expected.json")))!.AsObject();
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string DbPath => Path.Combine(_dir, "data", GameServerHost.DatabaseFileName);

    /// <summary>Every row of every table, as text, by table; with <paramref name="only"/>, just the columns the folder had then.</summary>
    private Dictionary<string, HashSet<string>> Rows(Dictionary<string, HashSet<string>>? only = null)
    {
        // Read-only, so looking can't change the file, and unpooled, so the handle is released on
        // dispose and doesn't get in the way of the next open or the delete.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        var db = new Db(c, null);
        var tables = db.List("SELECT name FROM sqlite_master WHERE type='table' AND name NOT LIKE 'sqlite_%'", x => x.GetString(0));
        // Writes a row as name=value pairs, such as id=1|name=a. When only is given, a column
        // stays if the table's first old row has a pair starting with its name, so a migrated
        // id=1|name=a|level=2 becomes id=1|name=a again and compares equal. Tables that are new or
        // had no rows keep all their columns.
        return tables.ToDictionary(t => t, t => db.List($"SELECT * FROM \"{t}\"", x =>
            string.Join("|", Enumerable.Range(0, x.FieldCount)
                .Where(i => only is null || !only.TryGetValue(t, out var old) || old.Count == 0
                    || old.First().Split('|').Any(v => v.StartsWith(x.GetName(i) + "=", StringComparison.Ordinal)))
                .Select(i => x.GetName(i) + "=" + Convert.ToString(x.GetValue(i), CultureInfo.InvariantCulture))))
            .ToHashSet());
    }

    private Task<EmbeddedServer> Open() => EmbeddedServer.StartAsync(new GameServerOptions
    {
        SignInLimits = TestServer.Unhurried,
        DataDir = Path.Combine(_dir, "data"),
        ContentDir = Repo.ContentDir,
        // The mail's time limits count from when the folder was made.
        Clock = new ManualClock(DateTime.Parse(_expected["made_utc"]!.GetValue<string>(), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal).AddHours(1)),
    });

    [Fact]
    public async Task Opening_the_folder_migrates_it_and_keeps_every_row()
    {
        var before = Rows();
        // SQLite's user_version is 0 until something sets it, so 0 marks a folder from before
        // versions.
        Assert.Equal(0, Version());
        // Starting the server runs the migration; it is disposed before the rows are read again,
        // so the file is no longer in use by it.
        await (await Open()).DisposeAsync();
        // A later step may add columns; the rows keep every value they had.
        var after = Rows(before);
        Assert.Equal(Schema.Version, Version());
        foreach (var (table, rows) in before)
        {
            Assert.True(after.ContainsKey(table), $"table {table} is gone");
            // A changed value shows up here as well, as an old row missing from the new set. Added
            // rows and tables pass.
            var lost = rows.Except(after[table]).ToList();
            Assert.True(lost.Count == 0, $"{table} lost {string.Join("; ", lost)}");
        }
        // Guards against an empty fixture, with which the loop above would pass without comparing
        // anything.
        Assert.Contains(before["accounts"], r => r.Contains("oldplayer.one"));
    }

    [Fact]
    public async Task Its_accounts_sign_in_and_read_what_the_old_server_answered()
    {
        await using var server = await Open();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        foreach (var (id, answers) in _expected["accounts"]!.AsObject())
        {
            // No proof opens an account from before credentials; the owner's key (the game running this
            // folder's server asks for it) binds the credential its device brings, after which only it opens the account.
            var device = await new GameClient(http).NewCredentialAsync();
            // This credential is never bound to the account, so it must be refused both before and
            // after the owner's device is bound.
            var other = await new GameClient(http).NewCredentialAsync();
            var thief = new GameClient(http);
            thief.UseAccount(id, other.Proof);
            Assert.Equal(ReturnCodes.SignInRefused, (await thief.LoginAsync()).returncode);
            var c = new GameClient(http);
            c.UseAccount(id, device.Proof);
            // Even the device that will own the account is refused until it has been bound.
            Assert.Equal(ReturnCodes.SignInRefused, (await c.LoginAsync()).returncode);
            // The key is asked of the server object and then sent as session_key beside the proof
            // to be bound. Once that is done the account has no owner key any more, hence the null
            // check after the login.
            var key = await server.OwnerKeyAsync(id);
            Assert.NotNull(key);
            var bind = new[] { ("User_ID", id), ("Proof", device.Proof), ("session_key", key!), ("Platform", "GooglePlay") }
                .Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2));
            Assert.Equal(0, JsonNode.Parse(await c.RawPost("auth/code", bind))!["returncode"]!.GetValue<int>());
            var login = await c.LoginAsync();
            Assert.Equal(0, login.returncode);
            Assert.Null(await server.OwnerKeyAsync(id));
            Assert.Equal(ReturnCodes.SignInRefused, (await thief.LoginAsync()).returncode);
            // Now without a proof: a bound account must refuse that just as it refuses the wrong
            // one.
            thief.UseAccount(id);
            Assert.Equal(ReturnCodes.SignInRefused, (await thief.LoginAsync()).returncode);
            Assert.Equal(answers!["tutorial_step"]!.GetValue<int>(), login.json.tutorial_step);
            // The tutorial step came with the login reply; the other member names are paths to
            // post to. The login has to come first, as these requests send c.Key.
            foreach (var (path, want) in answers.AsObject().Where(a => a.Key != "tutorial_step"))
            {
                var fields = new[] { ("User_ID", id), ("session_key", c.Key), ("Platform", "GooglePlay") }
                    .Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2));
                var got = JsonNode.Parse(await c.RawPost(path, fields))!;
                Assert.Equal(0, got["returncode"]!.GetValue<int>());
                // Covers lets objects grow but not arrays: {"a":1} is covered by {"a":1,"b":2},
                // while [1] is not covered by [1,2]. Array items are compared in order, and plain
                // values must be equal.
                Assert.True(Covers(want, got["json"]), $"{id} {path}: {got["json"]!.ToJsonString()} != {want!.ToJsonString()}");
            }
            // Stage 1-1 counted as won for every account then; what it opened stays open.
            Assert.Equal(0, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 2))).Code);
        }
    }

    /// <summary>The answer holds everything the old server answered; members added since may come on top.</summary>
    private static bool Covers(JsonNode? want, JsonNode? got) => (want, got) switch
    {
        (JsonObject w, JsonObject g) => w.All(m => g.ContainsKey(m.Key) && Covers(m.Value, g[m.Key])),
        (JsonArray w, JsonArray g) => w.Count == g.Count && w.Zip(g).All(p => Covers(p.First, p.Second)),
        _ => JsonNode.DeepEquals(want, got),
    };

    [Fact]
    public void A_folder_from_a_newer_server_is_refused_untouched()
    {
        // One above the present version stands for a newer server's folder. The block closes the
        // connection before the database is opened below.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            GameDatabase.Exec(c, $"PRAGMA user_version={Schema.Version + 1};");
        }
        var before = Rows();
        Assert.Throws<InvalidOperationException>(() => new GameDatabase(DbPath, fullSync: false));
        Assert.Equal(Schema.Version + 1, Version());
        // Compares table names, so a table created or dropped before the refusal would show.
        Assert.Equal(before.Keys.Order(), Rows().Keys.Order());
    }

    /// <summary>
    /// Reads the version from the file itself, so it works whether or not a server has opened the
    /// folder.
    /// </summary>
    private int Version()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Schema.StoredVersion(c);
    }
}

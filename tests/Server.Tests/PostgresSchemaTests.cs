/*
 * Checks on real PostgreSQL databases that the schema is built once, that a newer version is
 * refused and that a broken constraint undoes the whole write. Each test takes a fresh database
 * from NewDatabase, which notes it in a list for Dispose to drop; xunit makes a new instance per
 * test, so the list holds only that test's databases. Scalar looks at the result over its own
 * connection, past the server's storage code.
 */
using Npgsql;
using Server.Storage;

namespace Server.Tests;

/// <summary>The schema's steps on PostgreSQL: instances starting together migrate once, and a newer database is refused.</summary>
public sealed class PostgresSchemaTests : IDisposable
{
    private readonly List<string> _databases = [];

    private string NewDatabase()
    {
        var connection = PostgresCluster.Require().NewDatabase();
        _databases.Add(connection);
        return connection;
    }

    public void Dispose()
    {
        foreach (var d in _databases) PostgresCluster.Require().Drop(d);
    }

    /// <summary>
    /// Gives the first column of the first row. No row at all counts as 0, since Convert.ToInt64
    /// turns null into 0, but a SQL NULL throws.
    /// </summary>
    private static long Scalar(string connection, string sql)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    [SkippableFact]
    public async Task Instances_opening_a_new_database_together_each_find_it_whole()
    {
        var connection = NewDatabase();
        // Opening blocks, so Task.Run gives each of the four its own thread and lets them overlap.
        // WhenAll rethrows if one of them fails.
        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => GameDatabase.OpenPostgres(connection))));
        foreach (var db in opened) db.Dispose();
        Assert.Equal(Schema.Version, Scalar(connection, "SELECT max(version) FROM schema_version"));
        // The maximum alone would also be right if each of the four had added a row of its own.
        Assert.Equal(1, Scalar(connection, "SELECT COUNT(*) FROM schema_version"));
        // Every step's tables are there, and the version was counted once.
        foreach (var table in new[] { "accounts", "sessions", "ledger", "battles", "device_credentials", "signin_codes", "signin_buckets" })
            Assert.Equal(1, Scalar(connection, $"SELECT COUNT(*) FROM information_schema.tables WHERE table_name='{table}'"));

        // Opening it again changes nothing.
        GameDatabase.OpenPostgres(connection).Dispose();
        Assert.Equal(Schema.Version, Scalar(connection, "SELECT max(version) FROM schema_version"));
    }

    [SkippableFact]
    public void A_database_of_a_newer_server_is_refused()
    {
        var connection = NewDatabase();
        GameDatabase.OpenPostgres(connection).Dispose();
        // RETURNING makes the update yield a row, which Scalar needs to have a value to read.
        Scalar(connection, $"UPDATE schema_version SET version={Schema.Version + 1} RETURNING version");
        var e = Assert.Throws<InvalidOperationException>(() => GameDatabase.OpenPostgres(connection));
        Assert.Contains($"schema version {Schema.Version + 1}", e.Message);
    }

    [SkippableFact]
    public async Task A_balance_never_goes_below_zero_even_written_around_the_ledger()
    {
        var connection = NewDatabase();
        using var db = GameDatabase.OpenPostgres(connection);
        await db.WriteAsync(d =>
        {
            AccountStore.Insert(d, "u", "U", "u", 1, DateTime.UtcNow, new Protocol.ClearStageData(), new Protocol.ClearStageData(), new Protocol.FamiliarSetData());
            return 0;
        });
        // The schema's CHECK holds beneath the rules: the write is refused and nothing of it kept.
        var refused = await Assert.ThrowsAsync<RefusedException>(() => db.WriteAsync(d =>
        {
            // A valid change goes first in the same write. If only the failing statement were
            // undone, gold would read 100 at the end instead of 0.
            d.Exec("UPDATE accounts SET gold=100 WHERE user_id='u'");
            return d.Exec("UPDATE accounts SET cash=-1 WHERE user_id='u'");
        }));
        // The broken constraint reaches the caller as an ordinary refusal with a return code, not
        // as a database exception.
        Assert.Equal(Protocol.ReturnCodes.Refused, refused.Code);
        Assert.Equal(0, db.Read(d => d.Long("SELECT gold FROM accounts WHERE user_id='u'")));
    }
}

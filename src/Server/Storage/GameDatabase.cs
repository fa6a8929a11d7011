using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>A refusal inside a write: the transaction is rolled back and the reply carries the code.</summary>
public sealed class RefusedException(int code, string reason) : Exception(reason)
{
    public int Code { get; } = code;
}

/// <summary>
/// The SQLite file in WAL mode. Every write goes through the one writer connection behind a lock,
/// so writers never meet inside SQLite (its busy handler sleeps); reads use pooled connections,
/// which WAL lets run beside the writer.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    private readonly string _readConnection;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public string FilePath { get; }

    public GameDatabase(string filePath, bool fullSync)
    {
        FilePath = filePath;
        var builder = new SqliteConnectionStringBuilder { DataSource = filePath, Pooling = true };
        _writer = new SqliteConnection(builder.ToString());
        _writer.Open();
        Exec(_writer, "PRAGMA journal_mode=WAL;");
        // NORMAL in WAL mode keeps every commit across a crash of this process; FULL also across power loss.
        Exec(_writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        Exec(_writer, "PRAGMA foreign_keys=ON;");
        Schema.Create(_writer);
        builder.Mode = SqliteOpenMode.ReadOnly;
        _readConnection = builder.ToString();
    }

    public static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs one state change in one transaction; a thrown exception rolls it back.</summary>
    public async Task<T> WriteAsync<T>(Func<Db, T> work, Action<T>? afterCommit = null)
    {
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            T result;
            using (var tx = _writer.BeginTransaction())
            {
                result = work(new Db(_writer, tx));
                tx.Commit();
            }
            // Still under the lock, so caches follow commits in commit order.
            afterCommit?.Invoke(result);
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public T Read<T>(Func<Db, T> work)
    {
        using var c = new SqliteConnection(_readConnection);
        c.Open();
        return work(new Db(c, null));
    }

    public void Dispose()
    {
        _writeGate.Wait();
        try
        {
            _writer.Dispose();
            SqliteConnection.ClearAllPools();
        }
        finally { _writeGate.Release(); }
    }
}

/// <summary>A connection (and its transaction, for writes) with small helpers; every value is a parameter.</summary>
public readonly struct Db(SqliteConnection connection, SqliteTransaction? tx)
{
    public SqliteConnection Connection { get; } = connection;
    public SqliteTransaction? Transaction { get; } = tx;

    public SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Connection.CreateCommand();
        cmd.Transaction = Transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public long? Long(string sql, params (string, object?)[] args) => Scalar(sql, args) is { } v ? Convert.ToInt64(v) : null;

    public List<T> List<T>(string sql, Func<SqliteDataReader, T> row, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }
}

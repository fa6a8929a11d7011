using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Server.Storage;

/// <summary>A refusal inside a write: the transaction is rolled back and the reply carries the code.</summary>
public sealed class RefusedException(int code, string reason) : Exception(reason)
{
    public int Code { get; } = code;
}

/// <summary>
/// What a storage does for the server: state changes, each atomic, and reads. The stores are plain
/// functions over <see cref="Db"/>, the same on every storage; a new store needs nothing here.
/// </summary>
internal interface IGameStorage : IDisposable
{
    /// <param name="account">the one account the change acts for, or null for a change of no single account</param>
    Task<T> WriteAsync<T>(string? account, Func<Db, T> work, Action<T>? afterCommit);
    T Read<T>(Func<Db, T> work);
    T ReadOne<T>(Func<Db, T> work);
    Task<T> Reply<T>(Func<T> build);
}

/// <summary>
/// The game's database: by default a SQLite file inside the server's process (<see cref="SqliteStorage"/>),
/// or a PostgreSQL database that any number of server instances share (<see cref="PostgresStorage"/>).
/// </summary>
public sealed class GameDatabase : IDisposable
{
    private readonly IGameStorage _storage;

    /// <summary>The SQLite file; empty on PostgreSQL.</summary>
    public string FilePath { get; }

    /// <summary>Timing of the writer, for the bench.</summary>
    public WriterStats Stats { get; }

    /// <summary>
    /// True when other server instances may change the database too (PostgreSQL): what a process keeps
    /// in memory may then be out of date at any moment, and the database is asked instead.
    /// </summary>
    public bool Shared { get; }

    /// <summary>Writes run again after meeting a concurrent one (PostgreSQL; always 0 on SQLite, whose writer runs them one by one).</summary>
    public long Retries => (_storage as PostgresStorage)?.Retries ?? 0;

    public GameDatabase(string filePath, bool fullSync) : this(filePath, fullSync, null) { }

    /// <param name="beforeSync">With full sync: runs on the sync thread before each sync (tests hold one back with it).</param>
    internal GameDatabase(string filePath, bool fullSync, Action? beforeSync)
    {
        var sqlite = new SqliteStorage(filePath, fullSync, beforeSync);
        _storage = sqlite;
        FilePath = filePath;
        Stats = sqlite.Stats;
    }

    private GameDatabase(PostgresStorage postgres)
    {
        _storage = postgres;
        FilePath = "";
        Stats = new WriterStats();
        Shared = true;
    }

    /// <summary>Opens (and brings up to date) the PostgreSQL database the connection string names.</summary>
    public static GameDatabase OpenPostgres(string connectionString, ILogger? log = null) =>
        new(new PostgresStorage(connectionString, log));

    public static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs one state change atomically; a thrown exception undoes all of it. The task completes
    /// after the commit, so an answered write is durable. <paramref name="afterCommit"/> runs after the
    /// commit (on SQLite on the writer, in commit order).
    /// </summary>
    public Task<T> WriteAsync<T>(Func<Db, T> work, Action<T>? afterCommit = null) => _storage.WriteAsync(null, work, afterCommit);

    /// <summary>
    /// A state change that acts for one account and touches only its rows (and rows keyed uniquely per
    /// account). On PostgreSQL it first locks that account's row, so changes of one account run one after
    /// the other and changes of different accounts never meet; on SQLite the single writer does the same.
    /// </summary>
    public Task<T> WriteForAsync<T>(string account, Func<Db, T> work, Action<T>? afterCommit = null) =>
        _storage.WriteAsync(account, work, afterCommit);

    /// <summary>A read; on SQLite one of the pooled read-only connections beside the writer.</summary>
    public T Read<T>(Func<Db, T> work) => _storage.Read(work);

    /// <summary>
    /// A read of one statement: on PostgreSQL outside any transaction (one statement sees one snapshot of
    /// its own), so it costs a single round trip. Work of several statements that must agree uses <see cref="Read{T}"/>.
    /// </summary>
    public T ReadOne<T>(Func<Db, T> work) => _storage.ReadOne(work);

    /// <summary>
    /// Builds a reply from reads (<see cref="Read{T}"/> on this thread) and hands it over once every commit
    /// those reads may have seen is durable.
    /// </summary>
    public Task<T> Reply<T>(Func<T> build) => _storage.Reply(build);

    /// <summary>Finishes the queued writes, then closes every connection.</summary>
    public void Dispose() => _storage.Dispose();

    internal interface IWriteJob
    {
        long Queued { get; }
        void Run(Db db);
        void Refuse(Exception e);
        void Fail(Exception e);
        void Complete();
    }
}

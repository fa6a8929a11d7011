using System.Data;
using Microsoft.Extensions.Logging;
using Npgsql;
using Protocol;

namespace Server.Storage;

/// <summary>
/// The game's database on PostgreSQL, shared by any number of server instances. A change that acts for
/// one account runs at READ COMMITTED and first locks that account's row: changes of one account then
/// run one after the other on every instance, each seeing what the one before committed, while changes
/// of different accounts never wait on or fail each other. A change of no single account (registration,
/// sign-in codes and buckets, operator actions) stays one SERIALIZABLE transaction, which PostgreSQL may
/// fail (40001) and which is then run again from the start, a bounded number of times. The balances'
/// CHECK constraints, the unique keys and the ledger's conditional updates hold beneath both as on SQLite.
/// </summary>
internal sealed class PostgresStorage : IGameStorage
{
    /// <summary>Tries of one change before it is answered as a server fault; each failed one is logged.</summary>
    public const int MaxAttempts = 50;

    /// <summary>Tries of a change whose insert met another's key; past them the constraint refuses it.</summary>
    private const int UniqueRetries = 4;

    private readonly NpgsqlDataSource _source;
    private readonly ILogger? _log;
    private volatile bool _disposed;
    private long _retries;

    /// <summary>Writes run again after meeting a concurrent one, since the start.</summary>
    public long Retries => Interlocked.Read(ref _retries);

    public PostgresStorage(string connectionString, ILogger? log)
    {
        _log = log;
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Each store's statements are fixed texts: prepared once per connection (from their second use),
        // they skip the parse and plan. Left to the operator where the connection string sets them.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 128;
        if (!Has(connectionString, "Auto Prepare Min Usages")) builder.AutoPrepareMinUsages = 2;
        // Nothing here changes a connection's session state, so a pooled one needs no reset on its next use.
        if (!Has(connectionString, "No Reset On Close")) builder.NoResetOnClose = true;
        // A few connections per core of this instance keep the database busy without queueing in it.
        if (!Has(connectionString, "Maximum Pool Size") && !Has(connectionString, "Max Pool Size"))
            builder.MaxPoolSize = Math.Clamp(Environment.ProcessorCount * 8, 16, 100);
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
        // Every database call here blocks its thread from open to commit, and a call waiting for a pooled
        // connection blocks one too: with fewer threads ready than requests in flight, a burst waits on
        // the thread pool's slow growth (about a second a thread) rather than on the database.
        const int waiting = 128;
        ThreadPool.GetMinThreads(out var workers, out var io);
        if (workers < builder.MaxPoolSize + waiting) ThreadPool.SetMinThreads(builder.MaxPoolSize + waiting, io);
        try
        {
            using var c = _source.OpenConnection();
            Schema.Migrate(c);
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    /// <summary>Whether the operator's connection string names the setting (in any of its spellings).</summary>
    private static bool Has(string connectionString, string key)
    {
        static string Plain(string k) => k.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(k => Plain(k) == Plain(key));
    }

    /// <summary>The connection string without its password, for a log line.</summary>
    public static string Describe(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL database {b.Database} on {b.Host}:{b.Port} as {b.Username}";
    }

    /// <summary>
    /// Runs the change on the caller's thread from start to commit: a connection is never held while
    /// waiting for a thread, so requests queued for the pool cannot starve the ones holding it.
    /// </summary>
    public Task<T> WriteAsync<T>(string? account, Func<Db, T> work, Action<T>? afterCommit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            var result = Write(account, work);
            afterCommit?.Invoke(result);
            return Task.FromResult(result);
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>
    /// The lock of one account's changes. NO KEY UPDATE conflicts with itself as FOR UPDATE does, but not
    /// with the key-share locks other transactions' foreign keys take on the row (a mail sent to the account).
    /// </summary>
    internal const string LockAccount = "SELECT 1 FROM accounts WHERE user_id=$u FOR NO KEY UPDATE";

    private T Write<T>(string? account, Func<Db, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var c = _source.OpenConnection();
                using var tx = c.BeginTransaction(account is null ? IsolationLevel.Serializable : IsolationLevel.ReadCommitted);
                var db = new Db(c, tx);
                if (account is not null && db.Long(LockAccount, ("$u", account)) is null)
                {
                    // No such account, so no row to lock: the change runs as one of no single account.
                    tx.Rollback();
                    account = null;
                    attempt--;
                    continue;
                }
                var result = work(db);
                tx.Commit();
                Ops.ServerMeter.SharedWrite();
                return result;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
            {
                Interlocked.Increment(ref _retries);
                Ops.ServerMeter.SharedRetry();
                if (attempt >= MaxAttempts)
                {
                    _log?.LogError("a write met a concurrent one {Attempts} times running; given up", attempt);
                    throw;
                }
                // Each retry at debug level; one that keeps meeting others is worth an operator's look.
                if (attempt == MaxAttempts / 3) _log?.LogWarning("a write met a concurrent one {Attempts} times running; still trying", attempt);
                else if (e.SqlState == PostgresErrorCodes.DeadlockDetected) _log?.LogInformation("a write met a deadlock (try {Attempt}); run again", attempt);
                else _log?.LogDebug("a write met a concurrent one (try {Attempt}); run again", attempt);
                // Spread the tries of writes that met on one row, so they do not meet again at once.
                Thread.Sleep(Random.Shared.Next(0, 2 + Math.Min(attempt * attempt, 40)));
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && attempt < UniqueRetries)
            {
                Interlocked.Increment(ref _retries);
                Ops.ServerMeter.SharedRetry();
                // Two writes that each found a key free and both inserted it: run again, this one then sees
                // the other's row (a coupon already redeemed, a receipt already counted) and answers so.
                _log?.LogDebug("a write met a concurrent insert of {Constraint} (try {Attempt}); run again", e.ConstraintName, attempt);
            }
            catch (PostgresException e) when (e.SqlState.StartsWith("23", StringComparison.Ordinal))
            {
                // A constraint of the schema caught what the rules should have: refused, nothing kept.
                _log?.LogWarning("constraint {Constraint} refused a change", e.ConstraintName);
                throw new RefusedException(ReturnCodes.Refused, "constraint " + e.ConstraintName);
            }
        }
    }

    /// <summary>One snapshot for all the reads of <paramref name="work"/>.</summary>
    public T Read<T>(Func<Db, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var c = _source.OpenConnection();
        // Npgsql sends the BEGIN with the first statement: the transaction costs only its COMMIT.
        using var tx = c.BeginTransaction(IsolationLevel.RepeatableRead);
        var result = work(new Db(c, tx));
        tx.Commit();
        return result;
    }

    public T ReadOne<T>(Func<Db, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var c = _source.OpenConnection();
        return work(new Db(c, null));
    }

    /// <summary>Every commit a read can see is durable already.</summary>
    public Task<T> Reply<T>(Func<T> build) => Task.FromResult(build());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _source.Dispose();
    }
}

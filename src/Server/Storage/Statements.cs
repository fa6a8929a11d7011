using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Server.Storage;

/// <summary>
/// One connection's prepared statements, kept by their SQL text (which is never built from input).
/// Single statements with plain values run straight through SQLite's own calls (<see cref="Prepared"/>),
/// which costs a fraction of a command's round through the ADO.NET layer; anything else uses a cached command.
/// </summary>
public sealed class StatementCache(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prepared?> _prepared = new(StringComparer.Ordinal);

    public SqliteConnection Connection => connection;

    public SqliteCommand Get(string sql)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            _commands[sql] = cmd;
        }
        return cmd;
    }

    /// <summary>The statement prepared on this connection; null when the text holds more than one statement.</summary>
    internal Prepared? Prepare(string sql)
    {
        if (!_prepared.TryGetValue(sql, out var p))
        {
            p = Prepared.TryCreate(connection.Handle!, sql);
            _prepared[sql] = p;
        }
        return p;
    }

    public void Dispose()
    {
        foreach (var p in _prepared.Values) p?.Dispose();
        _prepared.Clear();
        foreach (var c in _commands.Values) c.Dispose();
        _commands.Clear();
        connection.Dispose();
    }
}

/// <summary>
/// A statement prepared once and reset after each run, bound by parameter name. It refuses (returns
/// false, and the caller takes the command path) values it does not bind the way a command would,
/// and a set of names that does not match the statement's parameters one to one.
/// </summary>
internal sealed class Prepared : IDisposable
{
    private static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(30);
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly int _count;
    private readonly bool _readOnly;
    private string[] _names = [];
    private int[] _indexes = [];

    private Prepared(sqlite3 db, sqlite3_stmt stmt)
    {
        _db = db;
        _stmt = stmt;
        _count = raw.sqlite3_bind_parameter_count(stmt);
        _readOnly = raw.sqlite3_stmt_readonly(stmt) != 0;
    }

    public static Prepared? TryCreate(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var stmt, out var tail);
        if (rc != raw.SQLITE_OK) throw Error(db, rc);
        if (stmt.IsInvalid || !string.IsNullOrWhiteSpace(tail))
        {
            stmt.Dispose();
            return null;
        }
        return new Prepared(db, stmt);
    }

    /// <summary>Binds every argument; false (nothing left bound) when one cannot be bound here.</summary>
    public bool Bind(ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (args.Length != _count || args.Length > 64) return false;
        if (_names.Length != args.Length)
        {
            _names = new string[args.Length];
            _indexes = new int[args.Length];
        }
        ulong seen = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i].Name;
            if (!ReferenceEquals(_names[i], name))
            {
                _indexes[i] = raw.sqlite3_bind_parameter_index(_stmt, name);
                _names[i] = name;
            }
            var index = _indexes[i];
            if (index < 1 || (seen & (1UL << (index - 1))) != 0 || !BindOne(index, args[i].Value))
            {
                raw.sqlite3_clear_bindings(_stmt);
                return false;
            }
            seen |= 1UL << (index - 1);
        }
        return true;
    }

    private bool BindOne(int i, object? value)
    {
        var rc = value switch
        {
            null or DBNull => raw.sqlite3_bind_null(_stmt, i),
            string s => raw.sqlite3_bind_text(_stmt, i, s),
            long v => raw.sqlite3_bind_int64(_stmt, i, v),
            int v => raw.sqlite3_bind_int64(_stmt, i, v),
            uint v => raw.sqlite3_bind_int64(_stmt, i, v),
            short v => raw.sqlite3_bind_int64(_stmt, i, v),
            ushort v => raw.sqlite3_bind_int64(_stmt, i, v),
            byte v => raw.sqlite3_bind_int64(_stmt, i, v),
            sbyte v => raw.sqlite3_bind_int64(_stmt, i, v),
            bool v => raw.sqlite3_bind_int64(_stmt, i, v ? 1 : 0),
            double v when !double.IsNaN(v) => raw.sqlite3_bind_double(_stmt, i, v),
            byte[] v => raw.sqlite3_bind_blob(_stmt, i, v),
            _ => -1, // the command path knows the rest (and how it refuses them)
        };
        if (rc == -1) return false;
        if (rc != raw.SQLITE_OK) throw Error(_db, rc);
        return true;
    }

    /// <summary>Runs to the end; the rows changed, or -1 for a statement that changes nothing (as a command counts).</summary>
    public int Exec()
    {
        try
        {
            int rc;
            while ((rc = Step()) == raw.SQLITE_ROW) { }
            if (rc != raw.SQLITE_DONE) throw Error(_db, rc);
            return _readOnly ? -1 : raw.sqlite3_changes(_db);
        }
        finally { Reset(); }
    }

    /// <summary>The first column of the first row (long, double, string or byte[]); null without a row or for NULL.</summary>
    public object? Scalar()
    {
        try
        {
            var rc = Step();
            if (rc == raw.SQLITE_DONE) return null;
            if (rc != raw.SQLITE_ROW) throw Error(_db, rc);
            return Column(0);
        }
        finally { Reset(); }
    }

    /// <summary>The first row's columns as integers (NULL reads 0); false without a row.</summary>
    public bool Row(Span<long> columns)
    {
        try
        {
            var rc = Step();
            if (rc == raw.SQLITE_DONE) return false;
            if (rc != raw.SQLITE_ROW) throw Error(_db, rc);
            for (var i = 0; i < columns.Length; i++) columns[i] = raw.sqlite3_column_int64(_stmt, i);
            return true;
        }
        finally { Reset(); }
    }

    /// <summary>Every row's first columns as integers (NULL reads 0), each made into a value by <paramref name="row"/>.</summary>
    public List<T> Rows<T>(Span<long> columns, Func<ReadOnlySpan<long>, T> row)
    {
        try
        {
            var list = new List<T>();
            // Only the first step waits out a busy database: a retry resets the statement, which after a row would repeat rows.
            for (var rc = Step(); ; rc = raw.sqlite3_step(_stmt))
            {
                if (rc != raw.SQLITE_ROW)
                {
                    if (rc != raw.SQLITE_DONE) throw Error(_db, rc);
                    return list;
                }
                for (var i = 0; i < columns.Length; i++) columns[i] = raw.sqlite3_column_int64(_stmt, i);
                list.Add(row(columns));
            }
        }
        finally { Reset(); }
    }

    private object? Column(int i) => raw.sqlite3_column_type(_stmt, i) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(_stmt, i),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(_stmt, i),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(_stmt, i).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(_stmt, i).ToArray(),
        _ => null,
    };

    /// <summary>One step; a busy or locked database is waited for as a command would, up to its timeout.</summary>
    private int Step()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED)) return rc;
        var until = DateTime.UtcNow + BusyTimeout;
        while (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && DateTime.UtcNow < until)
        {
            raw.sqlite3_reset(_stmt);
            Thread.Sleep(1);
            rc = raw.sqlite3_step(_stmt);
        }
        return rc;
    }

    // The reset's own code repeats the step's error, which has been thrown already.
    private void Reset()
    {
        raw.sqlite3_reset(_stmt);
        raw.sqlite3_clear_bindings(_stmt);
    }

    private static SqliteException Error(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));

    public void Dispose() => _stmt.Dispose();
}

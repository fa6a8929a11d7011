using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server.Storage;

/// <summary>
/// A connection (and its transaction, for writes) with small helpers; every value is a parameter.
/// The stores write one SQL text for both storages: on SQLite it runs as it stands, through the
/// writer's prepared statements; on PostgreSQL <see cref="SqlDialect"/> turns it into that dialect.
/// </summary>
public readonly struct Db
{
    private readonly SqliteConnection? _sqlite;
    private readonly SqliteTransaction? _tx;
    private readonly StatementCache? _statements;
    private readonly NpgsqlConnection? _pg;
    private readonly NpgsqlTransaction? _pgTx;

    public Db(SqliteConnection connection, SqliteTransaction? tx, StatementCache? statements = null)
    {
        _sqlite = connection;
        _tx = tx;
        _statements = statements;
        _pg = null;
        _pgTx = null;
    }

    public Db(NpgsqlConnection connection, NpgsqlTransaction? tx)
    {
        _sqlite = null;
        _tx = null;
        _statements = null;
        _pg = connection;
        _pgTx = tx;
    }

    /// <summary>True on PostgreSQL, where other server instances write the same database.</summary>
    public bool IsPostgres => _pg is not null;

    public SqliteConnection Connection => _sqlite ?? throw new InvalidOperationException("not a SQLite connection");
    public SqliteTransaction? Transaction => _tx;

    /// <summary>A prepared command with these parameters; it belongs to the connection, so callers do not dispose it (SQLite only).</summary>
    public SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var connection = Connection;
        var cmd = _statements?.Get(sql) ?? connection.CreateCommand();
        cmd.Transaction = _tx;
        if (_statements is null) cmd.CommandText = sql;
        // A cached statement keeps its parameters; the same names in the same order only take new values.
        var ps = cmd.Parameters;
        var same = ps.Count == args.Length;
        for (var i = 0; same && i < args.Length; i++) same = ReferenceEquals(ps[i].ParameterName, args[i].Name) || ps[i].ParameterName == args[i].Name;
        if (same)
        {
            for (var i = 0; i < args.Length; i++) ps[i].Value = args[i].Value ?? DBNull.Value;
            return cmd;
        }
        ps.Clear();
        foreach (var (name, value) in args) ps.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private NpgsqlCommand PgCommand(string sql, (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(SqlDialect.Postgres(sql), _pg, _pgTx);
        foreach (var (name, value) in args) cmd.Parameters.Add(new NpgsqlParameter(SqlDialect.PostgresName(name), SqlDialect.PostgresValue(value)));
        return cmd;
    }

    private Prepared? Bound(string sql, (string, object?)[] args) =>
        _statements?.Prepare(sql) is { } p && p.Bind(args) ? p : null;

    public int Exec(string sql, params (string, object?)[] args)
    {
        if (_pg is not null)
        {
            using var cmd = PgCommand(sql, args);
            return cmd.ExecuteNonQuery();
        }
        return Bound(sql, args) is { } p ? p.Exec() : Command(sql, args).ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] args)
    {
        if (_pg is not null)
        {
            using var cmd = PgCommand(sql, args);
            var value = cmd.ExecuteScalar();
            return value is DBNull ? null : value;
        }
        if (Bound(sql, args) is { } p) return p.Scalar();
        var v = Command(sql, args).ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public long? Long(string sql, params (string, object?)[] args) => Scalar(sql, args) is { } v ? Convert.ToInt64(v) : null;

    /// <summary>A reader over the rows; the caller disposes it.</summary>
    public DbDataReader Reader(string sql, params (string, object?)[] args)
    {
        if (_pg is null) return Command(sql, args).ExecuteReader();
        // The command holds nothing the reader's disposal does not release (statements are prepared per connection).
        return PgCommand(sql, args).ExecuteReader();
    }

    /// <summary>The first row's columns as integers (a NULL reads 0); false when there is no row.</summary>
    public bool Row(string sql, Span<long> columns, params (string, object?)[] args)
    {
        if (Bound(sql, args) is { } p) return p.Row(columns);
        using var r = Reader(sql, args);
        if (!r.Read()) return false;
        for (var i = 0; i < columns.Length; i++) columns[i] = Integer(r, i);
        return true;
    }

    /// <summary>
    /// Rows of integer columns (a NULL reads 0): a list read without the data reader's round through
    /// ADO.NET, for the lists every client loads.
    /// </summary>
    public List<T> Longs<T>(string sql, int columns, Func<ReadOnlySpan<long>, T> row, params (string, object?)[] args)
    {
        Span<long> values = stackalloc long[columns];
        if (Bound(sql, args) is { } p) return p.Rows(values, row);
        using var r = Reader(sql, args);
        var list = new List<T>();
        while (r.Read())
        {
            for (var i = 0; i < columns; i++) values[i] = Integer(r, i);
            list.Add(row(values));
        }
        return list;
    }

    public List<T> List<T>(string sql, Func<DbDataReader, T> row, params (string, object?)[] args)
    {
        using var r = Reader(sql, args);
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    // PostgreSQL's sums are numeric: every integer column reads as a long here. SQLite's reader converts as its own calls do.
    private long Integer(DbDataReader r, int i) =>
        r.IsDBNull(i) ? 0 : _pg is null || r.GetFieldType(i) == typeof(long) ? r.GetInt64(i) : Convert.ToInt64(r.GetValue(i));
}

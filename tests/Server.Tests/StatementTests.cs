/*
 * Compares two ways of running SQL by turning both results into text. Cases holds the name of a
 * helper, a statement and its arguments; Run picks the Db method by that name, and Contents writes
 * out the table afterwards. Fresh builds the same starting table in a separate database file for
 * each path, so writes on one side cannot reach the other. Two further tests cover failures: a
 * broken constraint and a missing parameter. The files live in a folder made by the constructor
 * and removed by Dispose.
 */
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// The prepared statements that run straight through SQLite give what the ADO.NET command gives:
/// each case runs once through a connection's statement cache and once through plain commands, on
/// the same fresh table, and both answers and what is left in the table must match.
/// </summary>
public sealed class StatementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "srvstmt-" + Guid.NewGuid().ToString("N"));

    public StatementTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A pooled connection could still hold a file open and block the delete. If the folder
        // cannot be removed even so, it is left behind rather than failing the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows cover a NULL, a real, a filled blob and an empty one, and the CHECK on v gives the
    /// constraint test something to break. The caller owns the open connection.
    /// </summary>
    private SqliteConnection Fresh(string name)
    {
        var c = new SqliteConnection($"Data Source={Path.Combine(_dir, name + ".db")};Pooling=False");
        c.Open();
        GameDatabase.Exec(c, """
            CREATE TABLE t (id INTEGER PRIMARY KEY AUTOINCREMENT, k TEXT NOT NULL, v INTEGER CHECK (v >= 0), r REAL, b BLOB);
            INSERT INTO t(k,v,r,b) VALUES('a',1,1.5,x'0102'),('a',2,NULL,NULL),('b',3,2.5,x'');
            """);
        return c;
    }

    /// <summary>
    /// Joining with || gives NULL if any part is NULL, and group_concat skips NULLs, so without
    /// ifnull such a row would vanish from the text. The second row reads "2:a:2:-:-", while the
    /// third ends in an empty blob, "3:b:3:2.5:", and so stays distinct from NULL.
    /// </summary>
    private static string Contents(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT group_concat(id||':'||k||':'||ifnull(v,'-')||':'||ifnull(r,'-')||':'||ifnull(hex(b),'-'), ' ') FROM t";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// The type name is part of the text, so a long 3 and a string "3" do not pass as equal.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        byte[] b => "blob " + Convert.ToHexString(b),
        _ => v.GetType().Name + " " + v,
    };

    public static TheoryData<string, string, (string, object?)[]> Cases => new()
    {
        { "exec", "UPDATE t SET v=v+1 WHERE k=$k", [("$k", "a")] },
        { "exec", "UPDATE t SET v=v+1 WHERE k=$k", [("$k", "none")] },
        { "exec", "DELETE FROM t WHERE v>=$v AND k=$k", [("$k", "a"), ("$v", 2L)] }, // names in another order than the text's
        { "exec", "SELECT v FROM t WHERE k=$k", [("$k", "a")] },
        { "exec", "UPDATE t SET v=v+1 WHERE k=$k RETURNING v", [("$k", "a")] },
        { "exec", "INSERT INTO t(k,v,r,b) VALUES($k,$v,$r,$b)", [("$k", "c"), ("$v", 7u), ("$r", 0.25), ("$b", new byte[] { 9, 8 })] },
        { "exec", "INSERT INTO t(k,v) VALUES($k,$v)", [("$k", "d"), ("$v", true)] },
        { "exec", "INSERT INTO t(k,v) VALUES($k,$v)", [("$k", "e"), ("$v", null)] },
        { "exec", "INSERT INTO t(k,v) VALUES($k,$v)", [("$k", "f"), ("$v", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc))] }, // not bound here: the command's way
        { "exec", "UPDATE t SET v=0 WHERE k='a'; UPDATE t SET v=9 WHERE k='b'", [] }, // two statements: the command's way
        { "scalar", "SELECT v FROM t WHERE k=$k ORDER BY id", [("$k", "a")] },
        { "scalar", "SELECT r FROM t WHERE k=$k", [("$k", "b")] },
        { "scalar", "SELECT k FROM t WHERE v=$v", [("$v", 3)] },
        { "scalar", "SELECT b FROM t WHERE k=$k ORDER BY id", [("$k", "a")] },
        { "scalar", "SELECT r FROM t WHERE v=$v", [("$v", 2)] },
        { "scalar", "SELECT v FROM t WHERE k=$k", [("$k", "none")] },
        { "scalar", "INSERT INTO t(k,v) VALUES($k,$v) RETURNING id", [("$k", "g"), ("$v", 5)] },
        { "scalar", "UPDATE t SET v=v+10 RETURNING v", [] },
        { "long", "SELECT k FROM t WHERE k=$k AND v=0", [("$k", "a")] },
        { "long", "SELECT COUNT(*) FROM t WHERE k=$k", [("$k", "a")] },
        { "row", "SELECT v,r,id FROM t WHERE k=$k ORDER BY id", [("$k", "a")] },
        { "row", "SELECT v,id FROM t WHERE k=$k", [("$k", "none")] },
        { "rows", "SELECT id,v,r FROM t WHERE k=$k ORDER BY id", [("$k", "a")] }, // a NULL and a real among them
        { "rows", "SELECT id,v,r FROM t WHERE v>=$v ORDER BY id DESC", [("$v", 1L)] },
        { "rows", "SELECT id,v,r FROM t WHERE k=$k", [("$k", "none")] },
        { "rows", "UPDATE t SET v=v+1 WHERE k=$k RETURNING id,v,r", [("$k", "a")] },
    };

    private static string Run(Db d, string how, string sql, (string, object?)[] args)
    {
        switch (how)
        {
            case "exec": return "changed " + d.Exec(sql, args);
            case "scalar": return Show(d.Scalar(sql, args));
            case "long": return Show(d.Long(sql, args));
            // Three columns are read here, so a "rows" case has to select three. An empty result
            // gets its own words to stand out in a failure message.
            case "rows": return string.Join(" ", d.Longs(sql, 3, x => $"{x[0]},{x[1]},{x[2]}", args)) is { Length: > 0 } rows ? rows : "no rows";
            default:
                // Serves the "row" cases. The buffer is printed only when a row was found;
                // otherwise its zeros would look like an answer.
                var row = new long[3];
                return d.Row(sql, row, args) ? string.Join(",", row) : "no row";
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_paths_answer_and_write_alike(string how, string sql, (string, object?)[] args)
    {
        using var plain = Fresh("plain");
        var expected = Run(new Db(plain, null), how, sql, args);
        using var cached = new StatementCache(Fresh("cached"));
        var d = new Db(cached.Connection, null, cached);
        Assert.Equal(expected, Run(d, how, sql, args));
        Assert.Equal(Contents(plain), Contents(cached.Connection));
        // Again on the same prepared statement: nothing of the first run is left bound or open.
        Assert.Equal(Run(new Db(plain, null), how, sql, args), Run(d, how, sql, args));
        // The second run starts from what the first one wrote, on both sides alike: adding 1 to
        // the "a" rows takes 1 and 2 to 2 and 3, then to 3 and 4.
        Assert.Equal(Contents(plain), Contents(cached.Connection));
    }

    [Fact]
    public void A_broken_constraint_throws_the_constraint_code_and_leaves_the_statement_usable()
    {
        using var cached = new StatementCache(Fresh("constraint"));
        var d = new Db(cached.Connection, null, cached);
        const string sql = "UPDATE t SET v=v+$d WHERE k=$k";
        // The first "a" row would go from 1 to -4, which the CHECK forbids.
        var e = Assert.Throws<SqliteException>(() => d.Exec(sql, ("$d", -5L), ("$k", "a")));
        // 19 is SQLite's primary result code for a constraint violation.
        Assert.Equal(19, e.SqliteErrorCode);
        Assert.Equal(2, d.Exec(sql, ("$d", 1L), ("$k", "a")));
        // The failed update must have left 1 + 2 = 3. The second one adds 1 to both rows, making
        // 5, and taking off those 2 gives 3 again.
        Assert.Equal(3L, d.Long("SELECT SUM(v) FROM t WHERE k=$k", ("$k", "a")) - 2);
    }

    [Fact]
    public void A_missing_parameter_is_refused_as_the_command_refuses_it()
    {
        using var cached = new StatementCache(Fresh("params"));
        var d = new Db(cached.Connection, null, cached);
        Assert.Throws<InvalidOperationException>(() => d.Exec("UPDATE t SET v=$v WHERE k=$k", ("$v", 1L)));
        // No starting row has a NULL in v, so a count above zero would mean that the refused
        // update had run after all.
        Assert.Equal(0, d.Long("SELECT COUNT(*) FROM t WHERE v IS NULL"));
    }
}

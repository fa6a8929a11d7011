/*
 * Takes backups of a running server, restores them elsewhere and checks that the copy is
 * consistent, and that a restore which is refused changes nothing. BackupTests runs a write load
 * around the backup and compares each balance with its ledger sum in the restored copy, on either
 * storage. The rules for the target differ: SQLite replaces a stopped server's file and keeps the
 * old one, while PostgreSQL accepts only an empty database. Each therefore has its own refusal
 * test, with a newer, a damaged, a foreign and a missing copy.
 */
using Microsoft.Data.Sqlite;
using Protocol;
using Server.Ops;
using Server.Storage;

namespace Server.Tests.Ops;

/// <summary>An online backup under write load, put back: whole, and every balance equal to its ledger sum, on either storage.</summary>
public class BackupTests
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    /// <summary>
    /// The number of ledger lines serves as the measure of how far the write load has come.
    /// </summary>
    private static long LedgerLines(IStoredView v) => v.Query(d => d.Long("SELECT COUNT(*) FROM ledger")) ?? 0;

    /// <summary>"--storage" for the admin command: a PostgreSQL connection goes through an environment variable of its own.</summary>
    private static string StorageSpec(string? postgres, string sqliteDir)
    {
        if (postgres is null) return "sqlite:" + sqliteDir;
        // The environment belongs to the whole process, so a random name keeps parallel tests
        // apart. The command runs in this process and so finds the variable.
        var name = "FT_BACKUP_PG_" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant();
        Environment.SetEnvironmentVariable(name, postgres);
        return "postgres:env:" + name;
    }

    /// <summary>
    /// Gives the live server and the restored copy one way to be queried. A delegate can't be
    /// generic, so results pass through as object and Query casts them back.
    /// </summary>
    private sealed class View(Func<Func<Db, object?>, object?> read) : IStoredView
    {
        public T Query<T>(Func<Db, T> q) => (T)read(d => q(d))!;
    }

    [SkippableFact]
    public async Task A_backup_taken_under_write_load_restores_with_every_balance_equal_to_its_ledger_sum()
    {
        // The load below uses the test command, so the server must be started with test commands
        // on.
        await using var s = await OpsServer.StartAsync(testCommands: true, storage: OnStorage);
        var live = new View(q => s.Query(q));
        var players = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => s.NewPlayerAsync()));
        using var stop = new CancellationTokenSource();
        var load = players.Select(p => Task.Run(async () =>
        {
            var n = 0;
            // Runs until stopped, but at least 20 rounds: a stop after 5 rounds still lets 15 more
            // run.
            while (!stop.IsCancellationRequested || n < 20)
            {
                await p.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", "-1"));
                await p.Backend<JustReturnCode>(Protocol.Proofs.BackendPaths.TestCommand, ("Command", "SHOWMETHEMONEY"));
                n++;
            }
            return n;
        })).ToArray();

        // Wait until the load is under way, take the backup while it runs, then let it go on a little.
        var startLines = LedgerLines(live);
        while (LedgerLines(live) < startLines + 40) await Task.Delay(5);
        var backup = Path.Combine(s.Root, "backups", "game-copy.db");
        var output = new StringWriter();
        var errors = new StringWriter();
        // The command blocks this thread while the load goes on in its own tasks, so writes and
        // backup overlap.
        Assert.True(AdminCommand.Run(["backup", "--storage", StorageSpec(s.Postgres, s.DataDir), "--to", backup], output, errors) == 0, errors.ToString());
        var afterBackup = LedgerLines(live);
        while (LedgerLines(live) < afterBackup + 40) await Task.Delay(5);
        stop.Cancel();
        await Task.WhenAll(load);
        // The working file next to the target must be gone once the backup has succeeded.
        Assert.False(File.Exists(backup + ".partial"));
        Assert.Throws<IOException>(() => Backups(s).Backup(backup)); // never over a backup

        var restoredDir = Path.Combine(s.Root, "restored");
        // PostgreSQL needs a new database to restore into; SQLite gets a folder of its own, and
        // null selects that path.
        var restoredPg = OnStorage == StorageKind.Postgres ? PostgresCluster.Require().NewDatabase() : null;
        try
        {
            Assert.True(AdminCommand.Run(["restore", "--storage", StorageSpec(restoredPg, restoredDir), "--from", backup], output, errors) == 0, errors.ToString());
            using var pg = restoredPg is null ? null : GameDatabase.OpenPostgres(restoredPg);
            var restored = new View(q =>
            {
                if (pg is not null) return pg.Read(d => q(d));
                // A new read-only connection for each query, without pooling, so no handle to the
                // restored file stays open.
                using var c = new SqliteConnection($"Data Source={Path.Combine(restoredDir, GameServerHost.DatabaseFileName)};Mode=ReadOnly;Pooling=False");
                c.Open();
                var d = new Db(c, null);
                // Each SQLite query first checks the whole file, so damage shows up before any
                // number is compared.
                Assert.Equal("ok", d.Scalar("PRAGMA integrity_check;"));
                return q(d);
            });
            var copied = LedgerLines(restored);
            // The copy must lie between the two counts: more lines than before the wait, fewer
            // than the live ledger has now. For example, with 100 lines at the start, the wait
            // ends at 140 or more and the copy must hold over 100.
            Assert.True(copied > startLines, "the backup saw writes from before it");
            Assert.True(LedgerLines(live) > copied, "writes went on after it");
            // PostgreSQL keeps its version as rows in a table, of which the highest counts; SQLite
            // keeps it in the database file.
            Assert.Equal(Schema.Version, restored.Query(d => d.IsPostgres ? (int)(d.Long("SELECT max(version) FROM schema_version") ?? 0) : Schema.StoredVersion(d.Connection)));
            foreach (var p in players)
            {
                var check = restored.Query(d => AdminStore.LedgerCheck(d, p.UserId));
                Assert.Contains(check, x => x.Asset == "gold");
                Assert.Contains(check, x => x.Asset == "energy");
                // Equal for every asset only if the copy shows one moment: a balance saved without
                // its ledger line, or the reverse, would differ. The two Contains checks keep this
                // from passing on an empty list.
                Assert.All(check, x => Assert.Equal(x.LedgerSum, x.Balance));
            }
        }
        finally
        {
            // Runs after the using above has closed the restored database, and also when an
            // assertion fails.
            if (restoredPg is not null) PostgresCluster.Require().Drop(restoredPg);
        }
    }

    private static IStorageBackup Backups(OpsServer s) =>
        s.Postgres is { } pg ? new PostgresBackup(pg) : new SqliteBackup(s.Server.DatabasePath);

}

/// <summary>A SQLite restore: into a stopped server's folder, keeping the file it replaces.</summary>
public class SqliteRestoreTests
{
    [Fact]
    public async Task A_restore_keeps_what_it_replaces_and_refuses_a_damaged_or_newer_copy()
    {
        await using var s = await OpsServer.StartAsync();
        var player = await s.NewPlayerAsync();
        var backup = Path.Combine(s.Root, "copy.db");
        new SqliteBackup(s.Server.DatabasePath).Backup(backup);
        // The server still runs, so the restore must refuse before it touches anything; the next
        // lines check that no file was set aside and that the game still answers.
        var live = Assert.Throws<IOException>(() => new SqliteBackup(s.Server.DatabasePath).Restore(backup));
        Assert.Contains("stop the server", live.Message);
        Assert.Empty(Directory.GetFiles(s.DataDir, "game.db.before-restore-*"));
        Assert.Equal(0, await player.Code(ServerName.GetAllPosts));            // the running server never noticed
        await s.StopAsync();

        var target = new SqliteBackup(s.Server.DatabasePath);
        target.Restore(backup);
        // The replaced file stays beside the new one, with 14 digits at the end of its name.
        Assert.Single(Directory.GetFiles(s.DataDir, "game.db.before-restore-*"),
            f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), "^game\\.db\\.before-restore-[0-9]{14}$"));
        // A server started on the same root finds the player, so the restored file is one it can
        // really use.
        await using (var again = await OpsServer.StartAsync(reuseRoot: s.Root))
            Assert.Equal(1L, again.Query(q => q.Long("SELECT COUNT(*) FROM accounts WHERE user_id=$u", ("$u", player.UserId))));

        var newer = Path.Combine(s.Root, "newer.db");
        File.Copy(backup, newer);
        using (var c = new SqliteConnection($"Data Source={newer};Pooling=False"))
        {
            c.Open();
            // A valid copy whose only fault is a schema version one above what this server knows.
            GameDatabase.Exec(c, $"PRAGMA user_version={Schema.Version + 1};");
        }
        var damaged = Path.Combine(s.Root, "damaged.db");
        var bytes = File.ReadAllBytes(backup);
        // Leaves the first 4096 bytes alone, so the file still opens with a valid header and only
        // a look at its content finds the damage. A file of 10000 bytes gets 5904 bytes
        // overwritten; a longer one at most 8192.
        Array.Fill(bytes, (byte)0x5A, 4096, Math.Min(8192, bytes.Length - 4096));
        File.WriteAllBytes(damaged, bytes);
        var before = File.ReadAllBytes(target.DatabasePath);
        var notADatabase = Path.Combine(s.Root, "notes.txt");
        File.WriteAllText(notADatabase, "not a database at all, only some words long enough to fill a header.........................");
        foreach (var (bad, fault) in new[] { (newer, typeof(InvalidDataException)), (damaged, typeof(InvalidDataException)),
                     (notADatabase, typeof(InvalidDataException)), (Path.Combine(s.Root, "missing.db"), typeof(FileNotFoundException)) })
        {
            Assert.Throws(fault, () => target.Restore(bad));
            // Compared byte for byte after each bad copy, so a refusal must come before the live
            // file is replaced.
            Assert.Equal(before, File.ReadAllBytes(target.DatabasePath));
        }
        // Still the one file from the good restore: the refused ones set nothing aside.
        Assert.Single(Directory.GetFiles(s.DataDir, "game.db.before-restore-*"),
            f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), "^game\\.db\\.before-restore-[0-9]{14}$"));
    }
}

/// <summary>
/// Repeats the load test on PostgreSQL and adds the restore rules that hold only there.
/// </summary>
public sealed class BackupTestsOnPostgres : BackupTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;

    [SkippableFact]
    public async Task A_restore_goes_only_into_an_empty_database_and_refuses_a_damaged_or_newer_copy()
    {
        await using var s = await OpsServer.StartAsync(storage: StorageKind.Postgres);
        var player = await s.NewPlayerAsync();
        var backup = Path.Combine(s.Root, "copy.dump");
        new PostgresBackup(s.Postgres!).Backup(backup);

        // The live database holds tables: it is never written over.
        var live = Assert.Throws<IOException>(() => new PostgresBackup(s.Postgres!).Restore(backup));
        Assert.Contains("new, empty database", live.Message);
        Assert.Equal(0, await player.Code(ServerName.GetAllPosts));

        var newer = Path.Combine(s.Root, "newer.dump");
        // The highest row counts as the version, so one extra row makes the next dump look newer.
        // It is added after the first backup, which stays valid for the restore at the end.
        await s.Server.Database.WriteAsync(d => d.Exec("INSERT INTO schema_version(version) VALUES($v)", ("$v", (long)Schema.Version + 1)));
        new PostgresBackup(s.Postgres!).Backup(newer);
        var damaged = Path.Combine(s.Root, "damaged.dump");
        var bytes = File.ReadAllBytes(backup);
        // Here the start of the dump is overwritten, unlike the SQLite test, which spares the
        // header.
        Array.Fill(bytes, (byte)0x5A, 0, Math.Min(64, bytes.Length));
        File.WriteAllBytes(damaged, bytes);
        var notACopy = Path.Combine(s.Root, "notes.txt");
        File.WriteAllText(notACopy, "not a copy at all, only some words long enough to fill a header.........................");

        // One database takes all four refusals and then the good restore, so each refusal must
        // leave it empty or the last step would fail.
        var target = PostgresCluster.Require().NewDatabase();
        try
        {
            foreach (var (bad, fault) in new[] { (newer, typeof(InvalidDataException)), (damaged, typeof(InvalidDataException)),
                         (notACopy, typeof(InvalidDataException)), (Path.Combine(s.Root, "missing.dump"), typeof(FileNotFoundException)) })
            {
                Assert.Throws(fault, () => new PostgresBackup(target).Restore(bad));
                using var empty = new Npgsql.NpgsqlConnection(target);
                empty.Open();
                using var tables = new Npgsql.NpgsqlCommand("SELECT count(*) FROM pg_tables WHERE schemaname='public'", empty);
                // No table may be left behind, not even from a restore that began and then failed.
                Assert.Equal(0L, Convert.ToInt64(tables.ExecuteScalar()));
            }
            new PostgresBackup(target).Restore(backup);
            using var restored = GameDatabase.OpenPostgres(target);
            Assert.Equal(1L, restored.Read(d => d.Long("SELECT COUNT(*) FROM accounts WHERE user_id=$u", ("$u", player.UserId))));
        }
        finally
        {
            // The restored database is closed when the try block ends, so the drop comes after it.
            PostgresCluster.Require().Drop(target);
        }
    }
}

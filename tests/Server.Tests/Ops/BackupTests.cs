using Microsoft.Data.Sqlite;
using Protocol;
using Server.Ops;
using Server.Storage;

namespace Server.Tests.Ops;

/// <summary>An online backup under write load, put back into a data folder: whole, and every balance equal to its ledger sum.</summary>
public class BackupTests
{
    private static long LedgerLines(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        return new Db(c, null).Long("SELECT COUNT(*) FROM ledger") ?? 0;
    }

    [Fact]
    public async Task A_backup_taken_under_write_load_restores_with_every_balance_equal_to_its_ledger_sum()
    {
        await using var s = await OpsServer.StartAsync(testCommands: true);
        var players = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => s.NewPlayerAsync()));
        using var stop = new CancellationTokenSource();
        var load = players.Select(p => Task.Run(async () =>
        {
            var n = 0;
            while (!stop.IsCancellationRequested || n < 20)
            {
                await p.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", "-1"));
                await p.Backend<JustReturnCode>(Protocol.Proofs.BackendPaths.TestCommand, ("Command", "SHOWMETHEMONEY"));
                n++;
            }
            return n;
        })).ToArray();

        // Wait until the load is under way, take the backup while it runs, then let it go on a little.
        var startLines = LedgerLines(s.Server.DatabasePath);
        while (LedgerLines(s.Server.DatabasePath) < startLines + 40) await Task.Delay(5);
        var backup = Path.Combine(s.Root, "backups", "game-copy.db");
        Assert.Equal(0, AdminCommand.Run(["backup", "--data", s.DataDir, "--to", backup], new StringWriter()));
        var copied = LedgerLines(backup);
        while (LedgerLines(s.Server.DatabasePath) < copied + 40) await Task.Delay(5);
        stop.Cancel();
        await Task.WhenAll(load);
        Assert.True(copied > startLines, "the backup saw writes from before it");
        Assert.True(LedgerLines(s.Server.DatabasePath) > copied, "writes went on after it");
        Assert.False(File.Exists(backup + ".partial"));
        Assert.Throws<IOException>(() => new SqliteBackup(s.Server.DatabasePath).Backup(backup)); // never over a backup

        var restored = Path.Combine(s.Root, "restored");
        Assert.Equal(0, AdminCommand.Run(["restore", "--data", restored, "--from", backup], new StringWriter()));
        var db = Path.Combine(restored, GameServerHost.DatabaseFileName);
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        var d = new Db(c, null);
        Assert.Equal("ok", d.Scalar("PRAGMA integrity_check;"));
        Assert.Equal(copied, d.Long("SELECT COUNT(*) FROM ledger"));
        foreach (var p in players)
        {
            var check = AdminStore.LedgerCheck(d, p.UserId);
            Assert.Contains(check, x => x.Asset == "gold");
            Assert.Contains(check, x => x.Asset == "energy");
            Assert.All(check, x => Assert.Equal(x.LedgerSum, x.Balance));
        }
    }

    [Fact]
    public async Task A_restore_keeps_what_it_replaces_and_refuses_a_damaged_or_newer_copy()
    {
        await using var s = await OpsServer.StartAsync();
        var player = await s.NewPlayerAsync();
        var backup = Path.Combine(s.Root, "copy.db");
        new SqliteBackup(s.Server.DatabasePath).Backup(backup);
        var live = Assert.Throws<IOException>(() => new SqliteBackup(s.Server.DatabasePath).Restore(backup));
        Assert.Contains("stop the server", live.Message);
        Assert.Empty(Directory.GetFiles(s.DataDir, "game.db.before-restore-*"));
        Assert.Equal(0, await player.Code(ServerName.GetAllPosts));            // the running server never noticed
        await s.StopAsync();

        var target = new SqliteBackup(s.Server.DatabasePath);
        target.Restore(backup);
        Assert.Single(Directory.GetFiles(s.DataDir, "game.db.before-restore-*"),
            f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), "^game\\.db\\.before-restore-[0-9]{14}$"));
        await using (var again = await OpsServer.StartAsync(reuseRoot: s.Root))
            Assert.Equal(1L, again.Query(q => q.Long("SELECT COUNT(*) FROM accounts WHERE user_id=$u", ("$u", player.UserId))));

        var newer = Path.Combine(s.Root, "newer.db");
        File.Copy(backup, newer);
        using (var c = new SqliteConnection($"Data Source={newer};Pooling=False"))
        {
            c.Open();
            GameDatabase.Exec(c, $"PRAGMA user_version={Schema.Version + 1};");
        }
        var damaged = Path.Combine(s.Root, "damaged.db");
        var bytes = File.ReadAllBytes(backup);
        Array.Fill(bytes, (byte)0x5A, 4096, Math.Min(8192, bytes.Length - 4096));
        File.WriteAllBytes(damaged, bytes);
        var before = File.ReadAllBytes(target.DatabasePath);
        var notADatabase = Path.Combine(s.Root, "notes.txt");
        File.WriteAllText(notADatabase, "not a database at all, only some words long enough to fill a header.........................");
        foreach (var (bad, fault) in new[] { (newer, typeof(InvalidDataException)), (damaged, typeof(InvalidDataException)),
                     (notADatabase, typeof(InvalidDataException)), (Path.Combine(s.Root, "missing.db"), typeof(FileNotFoundException)) })
        {
            Assert.Throws(fault, () => target.Restore(bad));
            Assert.Equal(before, File.ReadAllBytes(target.DatabasePath));
        }
        Assert.Single(Directory.GetFiles(s.DataDir, "game.db.before-restore-*"),
            f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), "^game\\.db\\.before-restore-[0-9]{14}$"));
    }
}

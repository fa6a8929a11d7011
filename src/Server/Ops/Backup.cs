using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Ops;

/// <summary>Taking and putting back a copy of the game's storage.</summary>
public interface IStorageBackup
{
    /// <summary>A consistent copy into <paramref name="target"/> (a new file) while the server keeps serving.</summary>
    void Backup(string target);

    /// <summary>Puts a copy back; the server must be stopped. What was there is kept beside it.</summary>
    void Restore(string source);
}

public static class StorageBackups
{
    /// <summary>The backup of a data folder's SQLite storage.</summary>
    public static IStorageBackup For(string dataDir) => new SqliteBackup(Path.Combine(dataDir, GameServerHost.DatabaseFileName));

    /// <summary>The backup of a storage as "--storage" names it: a SQLite folder or a PostgreSQL database.</summary>
    public static IStorageBackup For(StorageChoice choice) =>
        choice.PostgresConnection is { } pg ? new PostgresBackup(pg) : For(choice.SqliteDir!);
}

/// <summary>
/// SQLite's online backup API on a read-only connection of its own. In WAL mode its read transaction
/// sees one commit and never blocks the writer, so the copy is of one moment even under write load.
/// </summary>
public sealed class SqliteBackup(string databasePath) : IStorageBackup
{
    public string DatabasePath { get; } = databasePath;

    public void Backup(string target)
    {
        if (!File.Exists(DatabasePath)) throw new FileNotFoundException("no database to back up", DatabasePath);
        if (File.Exists(target)) throw new IOException($"{target} exists; a backup never overwrites");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        var partial = target + ".partial";
        File.Delete(partial);
        using (var source = Open(DatabasePath, SqliteOpenMode.ReadOnly))
        using (var copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
        {
            source.BackupDatabase(copy);
            // A rollback journal, so the copy is one self-contained file.
            GameDatabase.Exec(copy, "PRAGMA journal_mode=DELETE;");
        }
        Check(partial);
        // Only a whole, checked copy takes the name.
        File.Move(partial, target);
    }

    public void Restore(string source)
    {
        Check(source);
        var dir = Path.GetDirectoryName(Path.GetFullPath(DatabasePath))!;
        Directory.CreateDirectory(dir);
        if (File.Exists(DatabasePath))
        {
            EnsureUnused(DatabasePath);
            var aside = DatabasePath + ".before-restore-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix);
        }
        using var from = Open(source, SqliteOpenMode.ReadOnly);
        using var to = Open(DatabasePath, SqliteOpenMode.ReadWriteCreate);
        from.BackupDatabase(to);
    }

    /// <summary>
    /// Refuses while any connection has the database open (a running server keeps it open for its whole
    /// life): only a connection alone with the file gets its exclusive lock.
    /// </summary>
    private static void EnsureUnused(string file)
    {
        using var c = Open(file, SqliteOpenMode.ReadWrite);
        try
        {
            foreach (var sql in new[] { "PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;", "SELECT COUNT(*) FROM sqlite_master;", "COMMIT;" })
            {
                using var cmd = c.CreateCommand();
                cmd.CommandTimeout = 1;
                cmd.CommandText = sql;
                cmd.ExecuteScalar();
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            throw new IOException($"{file} is in use: stop the server before a restore");
        }
    }

    /// <summary>A copy fit to serve: intact, and of a schema this server can open.</summary>
    public static void Check(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException("no such backup", file);
        try { CheckOpen(file); }
        catch (SqliteException e) { throw new InvalidDataException($"{file} is not a database this server can read: {e.Message}", e); }
    }

    private static void CheckOpen(string file)
    {
        using var c = Open(file, SqliteOpenMode.ReadOnly);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA integrity_check;";
            var verdict = cmd.ExecuteScalar() as string;
            if (verdict != "ok") throw new InvalidDataException($"{file} is damaged: {verdict}");
        }
        var version = Schema.StoredVersion(c);
        if (version is < 1 || version > Schema.Version)
            throw new InvalidDataException($"{file} has schema version {version}; this server opens 1 to {Schema.Version}");
    }

    private static SqliteConnection Open(string file, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}

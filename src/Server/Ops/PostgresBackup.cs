using System.Diagnostics;
using Npgsql;
using Server.Storage;

namespace Server.Ops;

/// <summary>
/// A PostgreSQL storage's copies through pg_dump and pg_restore. pg_dump reads one snapshot, so a copy
/// taken while every instance keeps writing is of one moment. A copy goes back only into a new, empty
/// database: the one it would replace stays as it is, and the operator points the servers at the new one.
/// The connection's password reaches the tools through their environment, never their command line.
/// </summary>
public sealed class PostgresBackup(string connectionString, string? binDir = null) : IStorageBackup
{
    private readonly NpgsqlConnectionStringBuilder _conn = new(connectionString);

    public void Backup(string target)
    {
        if (File.Exists(target)) throw new IOException($"{target} exists; a backup never overwrites");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        var partial = target + ".partial";
        File.Delete(partial);
        try
        {
            Run("pg_dump", ["--format=custom", "--no-owner", "--no-privileges", "--file", partial]);
            // Whole and readable; whether this server may serve it is asked at the restore.
            Run("pg_restore", ["--list", partial]);
        }
        catch
        {
            File.Delete(partial);
            throw;
        }
        // Only a whole, checked copy takes the name.
        File.Move(partial, target);
    }

    public void Restore(string source)
    {
        Check(source);
        using (var c = new NpgsqlConnection(_conn.ConnectionString))
        {
            c.Open();
            using var cmd = new NpgsqlCommand("SELECT count(*) FROM pg_tables WHERE schemaname NOT IN ('pg_catalog','information_schema')", c);
            if (Convert.ToInt64(cmd.ExecuteScalar()) != 0)
                throw new IOException($"the database {_conn.Database} holds tables: restore into a new, empty database and point the servers at it");
        }
        // One transaction: a restore that fails part way leaves the database empty, not half filled.
        Run("pg_restore", ["--no-owner", "--no-privileges", "--single-transaction", "--exit-on-error", "--dbname", _conn.Database ?? "", source], database: true);
    }

    /// <summary>A copy fit to serve: an archive pg_restore reads whole, of a schema this server can open.</summary>
    public void Check(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException("no such backup", file);
        string data;
        try { data = Run("pg_restore", ["--data-only", "--table=schema_version", "--file=-", file]); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"{file} is not a copy this server can read: {e.Message}", e); }
        var version = StoredVersion(data);
        if (version is < 1 || version > Schema.Version)
            throw new InvalidDataException($"{file} has schema version {version}; this server opens 1 to {Schema.Version}");
    }

    /// <summary>The highest version in the schema_version rows of a data-only script ("COPY ... FROM stdin;" lines up to "\.").</summary>
    private static int StoredVersion(string script)
    {
        var version = 0;
        var inCopy = false;
        foreach (var line in script.Split('\n'))
        {
            if (line.StartsWith("COPY ", StringComparison.Ordinal) && line.Contains("schema_version", StringComparison.Ordinal)) { inCopy = true; continue; }
            if (!inCopy) continue;
            if (line.StartsWith("\\.", StringComparison.Ordinal)) break;
            if (int.TryParse(line.Trim(), out var v)) version = Math.Max(version, v);
        }
        return version;
    }

    private string Run(string tool, string[] args, bool database = false)
    {
        var psi = new ProcessStartInfo(Path.Combine(BinDir(), tool)) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // libpq's own variables: the child alone sees them.
        void Set(string name, string? value) { if (!string.IsNullOrEmpty(value)) psi.Environment[name] = value; }
        Set("PGHOST", _conn.Host);
        Set("PGPORT", _conn.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set("PGUSER", _conn.Username);
        Set("PGDATABASE", _conn.Database);
        Set("PGPASSWORD", _conn.Password);
        Set("PGPASSFILE", _conn.Passfile);
        if (_conn.SslMode != SslMode.Disable && _conn.SslMode != SslMode.Prefer) Set("PGSSLMODE", _conn.SslMode.ToString().ToLowerInvariant().Replace("verifyca", "verify-ca").Replace("verifyfull", "verify-full"));
        if (!database && tool == "pg_restore") psi.Environment.Remove("PGDATABASE");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return stdout;
    }

    /// <summary>PG_BIN where set; else the newest installed PostgreSQL's binaries (pg_dump must be as new as the server); else PATH.</summary>
    private string BinDir()
    {
        if (binDir is not null) return binDir;
        if (Environment.GetEnvironmentVariable("PG_BIN") is { Length: > 0 } env) return env;
        if (Directory.Exists("/usr/lib/postgresql"))
            foreach (var d in Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0))
                if (File.Exists(Path.Combine(d, "bin", "pg_dump"))) return Path.Combine(d, "bin");
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(d, "pg_dump"))) return d;
        throw new FileNotFoundException("pg_dump and pg_restore not found: set PG_BIN to PostgreSQL's bin folder");
    }
}

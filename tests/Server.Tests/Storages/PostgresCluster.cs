using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Server.Tests;

/// <summary>
/// A private PostgreSQL cluster for this test run: initdb and pg_ctl into a temporary folder, on a free
/// loopback port, stopped when the run ends. Each test server gets a fresh database of its own. Where
/// the binaries are missing, <see cref="Require"/> reports the test as skipped with the reason.
/// </summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<(PostgresCluster? Cluster, string? Why)> Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string _bin;
    private readonly string _dir;
    private readonly bool _asPostgres;
    private int _databases;

    public int Port { get; }

    private PostgresCluster(string bin, string dir, int port, bool asPostgres)
    {
        _bin = bin;
        _dir = dir;
        Port = port;
        _asPostgres = asPostgres;
    }

    /// <summary>The run's cluster; the test is skipped, saying why, where none can be started.</summary>
    public static PostgresCluster Require()
    {
        var (cluster, why) = Shared.Value;
        Skip.If(cluster is null, "PostgreSQL cases skipped: " + why);
        return cluster!;
    }

    /// <summary>A connection string to a new, empty database.</summary>
    public string NewDatabase()
    {
        var name = "t" + Interlocked.Increment(ref _databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        using (var c = new NpgsqlConnection(ConnectionString("postgres")))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    /// <summary>Drops a database made by <see cref="NewDatabase"/> once its test is done, closing what still holds it.</summary>
    public void Drop(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        if (name is null || !name.StartsWith('t')) return;
        using (var pooled = new NpgsqlConnection(connectionString)) NpgsqlConnection.ClearPool(pooled);
        using var c = new NpgsqlConnection(ConnectionString("postgres"));
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        cmd.ExecuteNonQuery();
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = true, MaxPoolSize = 40 }.ConnectionString;

    private static string? FindBin()
    {
        var candidates = new List<string>();
        // A folder named by PG_BIN is the only one looked in.
        if (Environment.GetEnvironmentVariable("PG_BIN") is { Length: > 0 } env) candidates.Add(env);
        else
        {
            if (Directory.Exists("/usr/lib/postgresql"))
                candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin")));
            candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));
        }
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")) && File.Exists(Path.Combine(d, "postgres")));
    }

    private static (PostgresCluster?, string?) Start()
    {
        var bin = FindBin();
        if (bin is null) return (null, "no initdb/pg_ctl/postgres found (PG_BIN, /usr/lib/postgresql/*/bin, PATH); scripts/test-deps.sh installs them");
        // initdb refuses to run as root: a root test run starts the cluster as the postgres user.
        var asPostgres = Environment.UserName == "root";
        RemoveStale();
        var dir = Path.Combine(Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (asPostgres) Run("chown", ["postgres", dir], false);
            var port = FreePort();
            var cluster = new PostgresCluster(bin, dir, port, asPostgres);
            cluster.Tool("initdb", ["-D", Path.Combine(dir, "data"), "-U", "postgres", "-A", "trust", "--no-sync", "-E", "UTF8", "--locale=C"]);
            cluster.Tool("pg_ctl", ["-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-w", "-t", "60", "-o",
                $"-p {port} -c listen_addresses=127.0.0.1 -k {dir} -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=800" +
                " -c wal_level=minimal -c max_wal_senders=0 -c max_wal_size=64MB -c min_wal_size=32MB -c shared_buffers=32MB", "start"]);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
            return (cluster, null);
        }
        catch (Exception e)
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            return (null, "the cluster did not start: " + e.Message);
        }
    }

    private const string Prefix = "srvpg-";

    /// <summary>
    /// Clusters of earlier runs whose server is gone (a run stopped before its own clean-up finished):
    /// left alone they would fill the disk run after run. A folder whose postmaster still runs is kept.
    /// </summary>
    private static void RemoveStale()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var pidFile = Path.Combine(dir, "data", "postmaster.pid");
            try
            {
                if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out var pid) && Directory.Exists("/proc/" + pid)) continue;
                Directory.Delete(dir, true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void Stop()
    {
        try { Tool("pg_ctl", ["-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"]); }
        catch (Exception) { }
        // The server's last files may still be closing; what a stopped run leaves, the next one removes (RemoveStale).
        for (var i = 0; i < 3 && Directory.Exists(_dir); i++)
        {
            try { Directory.Delete(_dir, true); }
            catch (IOException) { Thread.Sleep(100); }
            catch (UnauthorizedAccessException) { return; }
        }
    }

    private void Tool(string name, string[] args) => Run(Path.Combine(_bin, name), args, _asPostgres);

    private static void Run(string file, string[] args, bool asPostgres)
    {
        var psi = new ProcessStartInfo(asPostgres ? "runuser" : file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres) foreach (var a in new[] { "-u", "postgres", "--", file }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {stderr.Trim()} {stdout.Result.Trim()}");
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

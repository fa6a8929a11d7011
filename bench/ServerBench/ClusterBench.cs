/*
 * Compares server set-ups by running them one after another as child processes and loading each
 * with wrk. ClusterRuns drives the stages: it starts the servers and a bare endpoint, passes them
 * to Measure, and stops them before the next stage takes the same cores. The Start methods share a
 * pattern: pick a free port, spawn under taskset, add the process to the shared children list,
 * then wait until the port accepts connections. PrivatePostgres is handled apart from that list,
 * since one database server outlives a stage and serves both PostgreSQL ones. Everything written
 * to disk lies in one temporary folder, removed at the end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using Protocol;

namespace ServerBench;

/// <summary>
/// "--cluster": the standalone server as separate processes, each on cores of its own (taskset), for
/// SQLite x1, PostgreSQL x1 and PostgreSQL x3 behind HAProxy: reads (GetAllItems) and ledgered writes
/// (ChangeEnergy -1) per second with p50/p99, 100 sessions, each beside a bare endpoint (processes of
/// this bench) on the same cores and behind the same balancer. Laid out for 8 cores: the load on 0,
/// HAProxy on 1, PostgreSQL on 2-4, one instance per core on 5-7 (the single one on 5), so three
/// instances can scale until PostgreSQL is the limit. Prints figures and the goals met or not; asserts nothing.
/// </summary>
public static partial class BenchProgram
{
    /// <summary>
    /// Core lists in taskset's syntax, such as "0" or "2-4". Each holds one list per server
    /// instance, and its length decides how many instances the last stage starts.
    /// </summary>
    private sealed record Layout(string Load, string Postgres, string[] Each, string Proxy)
    {
        public string Single => Each[0];
    }

    /// <summary>
    /// With 4 cores every part gets "0-3", and that list is repeated three times so that three
    /// instances still start. Above 8 cores the layout stays on cores 0 to 7.
    /// </summary>
    private static Layout CoreLayout(int cores) => cores >= 8
        ? new Layout("0", "2-4", ["5", "6", "7"], "1")
        // Fewer cores: everything shares them, and the figures say so.
        : new Layout($"0-{cores - 1}", $"0-{cores - 1}", [.. Enumerable.Repeat($"0-{cores - 1}", 3)], $"0-{cores - 1}");

    /// <summary>
    /// Holds the figures of the second, warmed round only.
    /// </summary>
    private sealed record Result(WrkLoad.Figures Reads, WrkLoad.Figures Writes, WrkLoad.Figures Bare);

    /// <summary>
    /// Returns 0 even when goals are missed; a set-up or load failure surfaces as an exception
    /// after the cleanup in finally.
    /// </summary>
    private static async Task<int> ClusterRuns(int seconds)
    {
        var cores = Environment.ProcessorCount;
        var layout = CoreLayout(cores);
        var dir = Path.Combine(Path.GetTempPath(), "clusterbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var wrk = WrkLoad.Find(layout.Load) ?? throw new InvalidOperationException("the cluster bench needs wrk on the PATH (run.sh installs it)");
        Console.WriteLine($"cluster bench: {cores} cores{(cores < 8 ? " (fewer than 8: the parts share them)" : "")}; load from {wrk.Describe(100)}, " +
            $"HAProxy on {layout.Proxy}, PostgreSQL on {layout.Postgres} (synchronous_commit on), instances on {string.Join(",", layout.Each)} " +
            $"(the single one on {layout.Single}), {seconds} s per run");
        Console.WriteLine("load average at the start: " + File.ReadAllText("/proc/loadavg").Trim());
        // Each process is added here before its port is awaited, so the finally block also ends
        // one that started but never listened.
        var children = new List<Process>();
        PrivatePostgres? pg = null;
        try
        {
            var sqlite = StartInstance(children, layout.Single, Path.Combine(dir, "sqlite"), null);
            var bare = StartBare(children, layout.Single);
            // The update gives every account a billion energy, so the -1 writes of both rounds
            // have plenty to draw from. It edits the database file directly while the server runs.
            var sqliteOne = await Measure("SQLite x1", wrk, sqlite, [sqlite], bare, dir, seconds, sessions =>
                Sql(Path.Combine(dir, "sqlite", "game.db"), "UPDATE accounts SET energy=1000000000"));
            // The next stage pins its instance to the same core, so this stage's processes must be
            // gone first.
            StopAll(children);

            pg = PrivatePostgres.Start(Path.Combine(dir, "pg"), layout.Postgres);
            // Each PostgreSQL stage gets a database of its own, so accounts and ledger rows from
            // one stage do not weigh on the next.
            var one = pg.NewDatabase("one");
            var single = StartInstance(children, layout.Single, Path.Combine(dir, "pg1"), one);
            bare = StartBare(children, layout.Single);
            var pgOne = await Measure("PostgreSQL x1", wrk, single, [single], bare, dir, seconds, _ => PgExec(one, "UPDATE accounts SET energy=1000000000"));
            StopAll(children);

            var three = pg.NewDatabase("three");
            var data = Path.Combine(dir, "pg3");
            var ports = new List<int>();
            // ToList makes the lazy Select start the processes here, once and in order;
            // enumerating the query again would spawn more. All three share one database and one
            // data folder.
            var instances = layout.Each.Select(c => StartInstance(children, c, data, three)).ToList();
            ports.AddRange(instances.Select(i => i.Port));
            var proxy = StartProxy(children, dir, layout.Proxy, ports, "servers");
            // The bare endpoints sit on the instances' cores, but Measure loads one target at a
            // time, so the two groups do not compete under load.
            var bares = layout.Each.Select(c => StartBare(children, c).Port).ToList();
            var bareProxy = StartProxy(children, dir, layout.Proxy, bares, "bare");
            // Load goes through the proxy, while the instances are passed separately so that their
            // retry counters can be read from each one.
            var pgThree = await Measure("PostgreSQL x3 behind HAProxy", wrk, proxy, instances, bareProxy, dir, seconds, _ => PgExec(three, "UPDATE accounts SET energy=1000000000"));

            Console.WriteLine("goals");
            // With one instance at 10,000 reads a second, three must reach 25,000 to meet this
            // goal.
            Goal($"reads with three instances >= 2.5 x one ({pgThree.Reads.PerSecond:F0} vs {pgOne.Reads.PerSecond:F0}/s, x{pgThree.Reads.PerSecond / pgOne.Reads.PerSecond:F2})",
                pgThree.Reads.PerSecond >= 2.5 * pgOne.Reads.PerSecond);
            Goal($"writes with three instances no fewer than one ({pgThree.Writes.PerSecond:F0} vs {pgOne.Writes.PerSecond:F0}/s)",
                pgThree.Writes.PerSecond >= pgOne.Writes.PerSecond);
            foreach (var (name, r) in new[] { ("SQLite x1", sqliteOne), ("PostgreSQL x1", pgOne), ("PostgreSQL x3", pgThree) })
                Goal($"write p99 < 25 ms, {name} ({r.Writes.P99:F2} ms)", r.Writes.P99 < 25);
        }
        finally
        {
            // Clients go before the database they are connected to, and the folder goes last
            // because it holds the data of both.
            StopAll(children);
            pg?.Stop();
            Console.WriteLine("load average at the end: " + File.ReadAllText("/proc/loadavg").Trim());
            // An exception thrown here would replace the one that ended the run, so a failed
            // delete only leaves the folder behind.
            try { Directory.Delete(dir, true); } catch (Exception) { }
        }
        return 0;
    }

    private static void Goal(string what, bool met) => Console.WriteLine($"  {(met ? "met    " : "NOT met")}  {what}");

    /// <summary>
    /// Address is what clients call; Port is kept beside it for the proxy's server lines.
    /// </summary>
    private sealed record Endpoint(Uri Address, int Port);

    /// <summary>
    /// Creates the sessions, prepares their accounts, then runs read, write and bare loads in turn.
    /// A stage makes five timed wrk runs, so 10 seconds per run means about 50 seconds of load.
    /// </summary>
    private static async Task<Result> Measure(string name, WrkLoad wrk, Endpoint at, IReadOnlyList<Endpoint> instances, Endpoint bare, string dir, int seconds,
        Action<Session[]> fill)
    {
        using var http = NewClient(at.Address);
        var sessions = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Session.Create(http)));
        // The fill must follow the sign-ups, because its UPDATE reaches only accounts that already
        // exist.
        fill(sessions);
        Console.WriteLine(name);
        // Counted from here: the sign-ups above are writes of no single account and may meet each other.
        var retriedBefore = await Retries(http, instances);
        // One "UserId Key" pair per line for wrk to read. Each stage overwrites the file with its
        // own sessions.
        var file = Path.Combine(dir, "sessions.txt");
        File.WriteAllLines(file, sessions.Select(s => s.UserId + " " + s.Key));
        // The order is relied on below: index 2 is the run left out of the warm-up, and the three
        // figures go into Result by position.
        var runs = new (string Name, Uri At, string Path, string Fields)[]
        {
            ("GetAllItems (read)", at.Address, ServerNames.ServerNameToString(ServerName.GetAllItems), ""),
            ("ChangeEnergy -1 (ledgered write)", at.Address, ServerNames.ServerNameToString(ServerName.ChangeEnergy), "&Energy=-1"),
            ("bare endpoint, same cores", bare.Address, "bare", ""),
        };
        var figures = new WrkLoad.Figures[runs.Length];
        // A first round warms the JIT's optimised code, the pools and the prepared statements.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < runs.Length; i++)
            {
                var (label, address, path, fields) = runs[i];
                if (pass == 0 && i == 2) continue;
                // The second round overwrites the first round's figures.
                var f = figures[i] = await wrk.Run(address, path, fields, file, sessions.Length, seconds);
                if (pass == 1)
                    Console.WriteLine($"  {label,-34} {f.PerSecond,9:F0} req/s   p50 {f.P50,6:F2} ms   p99 {f.P99,6:F2} ms   non-zero codes {f.Refused}, socket errors {f.SocketErrors}");
            }
        // The difference spans both rounds, warm-up included, whereas the figures above come from
        // the second round alone.
        Console.WriteLine($"  writes run again after meeting a concurrent one, both rounds: {await Retries(http, instances) - retriedBefore}" +
            $" (the sign-ups before them: {retriedBefore})");
        return new Result(figures[0], figures[1], figures[2]);
    }

    /// <summary>The instances' retry counters summed from their metrics; SQLite's writer never retries.</summary>
    private static async Task<long> Retries(HttpClient http, IReadOnlyList<Endpoint> instances)
    {
        long sum = 0;
        foreach (var i in instances)
        {
            // Asks each instance at its own address; through the balancer a request would reach
            // just one of them.
            var text = await http.GetStringAsync(new Uri(i.Address, "metrics"));
            foreach (var line in text.Split('\n'))
            {
                // "name{labels} value [timestamp]"
                if (!line.StartsWith("game_storage_retries_total", StringComparison.Ordinal)) continue;
                // The value starts after the first '}', or after the metric's name when there are
                // no labels. For "game_storage_retries_total{a="b"} 12 1700" the rest trims to "12
                // 1700" and the split keeps "12".
                var value = line[(line.IndexOf('}') is >= 0 and var b ? b + 1 : "game_storage_retries_total".Length)..].Trim().Split(' ')[0];
                if (double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var n)) sum += (long)n;
            }
        }
        return sum;
    }

    /// <summary>This bench's own bare endpoint as a process on the given cores: the ceiling of HTTP alone there.</summary>
    private static Endpoint StartBare(List<Process> children, string cores)
    {
        // Starts this same program again with "--bare-serve", which leads to ServeBare in the new
        // process.
        var port = FreeTcpPort();
        var p = Spawn("taskset", ["-c", cores, "dotnet", Path.Combine(AppContext.BaseDirectory, "ServerBench.dll"), "--bare-serve", port.ToString()], null);
        children.Add(p);
        WaitForPort(p, port);
        return new Endpoint(new Uri($"http://127.0.0.1:{port}/"), port);
    }

    /// <summary>"--bare-serve PORT": serves the bare endpoint until killed.</summary>
    private static async Task<int> ServeBare(int port)
    {
        await using var bare = await BareEndpoint(port);
        // This delay never completes, so the endpoint stays up until StopAll kills the process.
        await Task.Delay(Timeout.Infinite);
        return 0;
    }

    /// <summary>
    /// Starts one game server. A null connection string leaves out the storage option, so the
    /// server runs on its default storage in the data folder. The sign-in rate is set far above the
    /// 100 sessions a stage creates at once.
    /// </summary>
    private static Endpoint StartInstance(List<Process> children, string cores, string data, string? postgres)
    {
        var port = FreeTcpPort();
        var args = new List<string> { "-c", cores, "dotnet", Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", $"http://127.0.0.1:{port}",
            "--data", data, "--content", Path.Combine(AppContext.BaseDirectory, "content"), "--signin-rate", "1000000" };
        if (postgres is not null) args.AddRange(["--storage", "postgres:env:FT_BENCH_PG"]);
        // The command line names only the environment variable; the connection string itself
        // travels in the child's environment.
        var p = Spawn("taskset", args, postgres is null ? null : ("FT_BENCH_PG", postgres));
        children.Add(p);
        WaitForPort(p, port);
        return new Endpoint(new Uri($"http://127.0.0.1:{port}/"), port);
    }

    private static Endpoint StartProxy(List<Process> children, string dir, string cores, List<int> ports, string name)
    {
        var port = FreeTcpPort();
        var cfg = Path.Combine(dir, name + "-haproxy.cfg");
        File.WriteAllLines(cfg, [
            "global", "    maxconn 8192", "    nbthread 1",
            "defaults", "    mode http", "    timeout connect 2s", "    timeout client 30s", "    timeout server 30s", "    option http-keep-alive",
            "frontend game", $"    bind 127.0.0.1:{port}", "    default_backend servers",
            "backend servers", "    balance roundrobin", "    option httpchk GET /healthz",
            .. ports.Select((p, i) => $"    server s{i + 1} 127.0.0.1:{p}" + (name == "bare" ? "" : " check inter 1s")),
        ]);
        // The -db option keeps HAProxy in the foreground, so killing this process tree stops the
        // proxy.
        var p = Spawn("taskset", ["-c", cores, "haproxy", "-db", "-f", cfg], null);
        children.Add(p);
        WaitForPort(p, port);
        return new Endpoint(new Uri($"http://127.0.0.1:{port}/"), port);
    }

    private static Process Spawn(string file, IEnumerable<string> args, (string Name, string Value)? env)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is { } e) psi.Environment[e.Name] = e.Value;
        var p = Process.Start(psi)!;
        // The output is read and dropped; if nobody read the redirected pipes, a talkative child
        // would block once they filled.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void WaitForPort(Process p, int port)
    {
        // Up to 600 tries with 50 ms pauses, so at least 30 seconds before giving up. The exit
        // check comes first so that a crashed child is reported with its code at once instead of
        // as a timeout.
        for (var i = 0; i < 600; i++)
        {
            if (p.HasExited) throw new InvalidOperationException($"{p.StartInfo.FileName} exited with {p.ExitCode}");
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        throw new TimeoutException("nothing listened on port " + port);
    }

    private static void StopAll(List<Process> children)
    {
        foreach (var p in children)
        {
            // Killing the whole tree covers grandchildren too. The wait, at most 10 seconds per
            // process, lets the core and port come free before the caller goes on.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(10_000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // Emptying the list lets the finally block call this again without touching disposed
        // processes.
        children.Clear();
    }

    private static int FreeTcpPort()
    {
        // Port 0 asks the system for an unused port. The listener closes on return, which leaves
        // the port for the child to bind.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// Runs one statement outside an explicit transaction, which CREATE DATABASE requires.
    /// </summary>
    private static void PgExec(string connection, string sql)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A PostgreSQL cluster of the bench's own in a folder (as the postgres user when run as root), on a free loopback port.</summary>
    private sealed class PrivatePostgres(string bin, string dir, int port, bool asPostgres)
    {
        public static PrivatePostgres Start(string dir, string cores)
        {
            // Takes the first version folder, in descending name order, that contains initdb;
            // failing that, the PATH is searched.
            var bin = Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin")).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")))
                : null;
            bin ??= (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")))
                ?? throw new InvalidOperationException("PostgreSQL's binaries are missing (scripts/test-deps.sh installs them)");
            Directory.CreateDirectory(dir);
            var asPostgres = Environment.UserName == "root";
            // PostgreSQL refuses to run as root, so the postgres user must own the folder before
            // initdb writes to it. The chown itself still needs root, hence the false.
            if (asPostgres) Tool("chown", ["postgres", dir], false);
            var port = FreeTcpPort();
            var pg = new PrivatePostgres(bin, dir, port, asPostgres);
            // The superuser name must match the one in Connection, and "trust" is why that string
            // carries no password.
            pg.Run("initdb", ["-D", Path.Combine(dir, "data"), "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C"]);
            // Durable commits, as a real deployment keeps them; the connections of three instances' pools.
            // With many writers committing at once, a short wait lets one WAL flush carry several commits.
            Tool(asPostgres ? "runuser" : "taskset", asPostgres
                ? ["-u", "postgres", "--", "taskset", "-c", cores, Path.Combine(bin, "pg_ctl"), "-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-w", "-o",
                    $"-p {port} -c listen_addresses=127.0.0.1 -k {dir} -c max_connections=400 -c shared_buffers=256MB {GroupCommit}", "start"]
                : ["-c", cores, Path.Combine(bin, "pg_ctl"), "-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-w", "-o",
                    $"-p {port} -c listen_addresses=127.0.0.1 -k {dir} -c max_connections=400 -c shared_buffers=256MB {GroupCommit}", "start"], false);
            // pg_ctl ran with -w, so the server already accepts connections here. As root, that
            // command brings its own runuser prefix, with taskset inside it, and therefore also
            // passes false to Tool.
            return pg;
        }

        /// <summary>
        /// The delay is in microseconds and applies only while at least four other transactions are
        /// open, so a lone writer does not wait.
        /// </summary>
        private const string GroupCommit = "-c commit_delay=100 -c commit_siblings=4";

        public string NewDatabase(string name)
        {
            // Issued from the built-in "postgres" database, since the new one cannot be connected
            // to yet. The name goes into the SQL unquoted, so it must be a plain lower-case
            // identifier.
            PgExec(Connection("postgres"), $"CREATE DATABASE {name}");
            return Connection(name);
        }

        private string Connection(string database) =>
            new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = port, Username = "postgres", Database = database }.ConnectionString;

        public void Stop()
        {
            // Fast mode disconnects clients instead of waiting for them; Npgsql's pool in this
            // process can still hold connections open. Errors are only printed, so the caller's
            // remaining cleanup goes on.
            try { Run("pg_ctl", ["-D", Path.Combine(dir, "data"), "-m", "fast", "-w", "stop"]); }
            catch (Exception e) { Console.WriteLine("PostgreSQL did not stop: " + e.Message); }
        }

        private void Run(string tool, string[] args) => Tool(Path.Combine(bin, tool), args, asPostgres);

        /// <summary>
        /// Runs a command to its end and throws with its output on a non-zero exit code. With
        /// asPostgres, initdb becomes "runuser -u postgres -- initdb" followed by its arguments.
        /// </summary>
        private static void Tool(string file, string[] args, bool asPostgres)
        {
            var psi = new ProcessStartInfo(asPostgres ? "runuser" : file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (asPostgres) foreach (var a in new[] { "-u", "postgres", "--", file }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard output is drained in the background while standard error is read; reading
            // them one after the other could deadlock on a full pipe. The database server logs to
            // a file through -l, so it does not keep these pipes open after pg_ctl ends.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed: {stderr.Trim()} {stdout.Result.Trim()}");
        }
    }
}

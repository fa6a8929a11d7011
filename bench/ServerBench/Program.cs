using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Protocol;
using Server;

namespace ServerBench;

/// <summary>
/// Loopback load on the reference server: requests per second and latency percentiles for a
/// trivial endpoint, GetAllItems and ChangeEnergy with 100 concurrent sessions, then memory with
/// 10,000 accounts. Prints figures; asserts nothing.
/// Usage: ServerBench [seconds per run, default 5] [accounts for the memory figure, default 10000]
/// </summary>
public static class BenchProgram
{
    public static async Task<int> Main(string[] args)
    {
        ThreadPool.SetMinThreads(256, 256);
        var seconds = args.Length > 0 ? int.Parse(args[0]) : 5;
        var accounts = args.Length > 1 ? int.Parse(args[1]) : 10_000;
        var dir = Path.Combine(Path.GetTempPath(), "serverbench-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine($"cores {Environment.ProcessorCount}, {seconds} s per run, client and server in one process");

        await using (var server = await EmbeddedServer.StartAsync(new GameServerOptions { DataDir = dir }))
        {
            using var http = NewClient(server.BaseAddress);
            var sessions = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Session.Create(http, "bench" + i)));
            // Enough energy that every spend in the run is a real write (above the cap, so no refill).
            using (var db = new SqliteConnection($"Data Source={server.DatabasePath}"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "UPDATE accounts SET energy=1000000000";
                cmd.ExecuteNonQuery();
            }

            // The first pass warms the JIT's optimised code, the pools and the prepared statements; the second is printed.
            for (var pass = 0; pass < 2; pass++)
            {
                var print = pass == 1;
                if (print) Console.WriteLine("(second pass; the first warmed up)");
                await Run(http, sessions, "Maintenance (trivial)", seconds, s => s.Form(ServerName.Maintenance, first: true), print);
                await Run(http, sessions, "Test (session check)", seconds, s => s.Form(ServerName.Test), print);
                await Run(http, sessions, "GetAllItems (read)", seconds, s => s.Form(ServerName.GetAllItems), print);
                server.Database.Stats.Reset();
                await Run(http, sessions, "ChangeEnergy -1 (write)", seconds, s => s.Form(ServerName.ChangeEnergy, ("Energy", "-1")), print);
                if (print) Console.WriteLine("  writer: " + server.Database.Stats);
            }
        }

        await Memory(accounts, Path.Combine(dir, "memory"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    private static HttpClient NewClient(Uri baseAddress) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 256, UseProxy = false })
    {
        BaseAddress = baseAddress,
    };

    private static async Task Run(HttpClient http, Session[] sessions, string name, int seconds,
        Func<Session, (string Path, FormUrlEncodedContent Body)> request, bool print)
    {
        // Every session keeps one request in flight.
        var latencies = new List<double>[sessions.Length];
        var started = Stopwatch.StartNew();
        var failures = await Load(http, sessions, TimeSpan.FromSeconds(seconds), request, latencies);
        var elapsed = started.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        if (print) Console.WriteLine($"{name,-26} {all.Length / elapsed,9:F0} req/s   p50 {P(0.50),6:F2} ms   p99 {P(0.99),6:F2} ms   non-zero codes {failures}");
    }

    private static async Task<int> Load(HttpClient http, Session[] sessions, TimeSpan span, Func<Session, (string, FormUrlEncodedContent)> request, List<double>[]? latencies)
    {
        var until = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
        var failures = 0;
        await Task.WhenAll(sessions.Select((s, i) => Task.Run(async () =>
        {
            var mine = latencies is null ? null : latencies[i] = new List<double>(100_000);
            while (Stopwatch.GetTimestamp() < until)
            {
                var (path, body) = request(s);
                var t0 = Stopwatch.GetTimestamp();
                using var resp = await http.PostAsync(path, body);
                var bytes = await resp.Content.ReadAsByteArrayAsync();
                mine?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (resp.StatusCode != HttpStatusCode.OK || ProtocolJson.Deserialize<ReturnCodeOnly>(bytes).returncode != 0)
                    Interlocked.Increment(ref failures);
            }
        })));
        return failures;
    }

    /// <summary>The standalone server in its own process, so its memory is measured alone.</summary>
    private static async Task Memory(int count, string dir)
    {
        var port = FreePort();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data", dir })
            psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            using var http = NewClient(new Uri($"http://127.0.0.1:{port}/"));
            for (var i = 0; ; i++)
            {
                try { using var r = await http.PostAsync("maintenance", new FormUrlEncodedContent(new Dictionary<string, string>())); break; }
                catch (HttpRequestException) when (i < 100) { await Task.Delay(100); }
            }
            var idle = Rss(server);
            var next = 0;
            var started = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) <= count)
                {
                    var s = await Session.Create(http, "mem" + i);
                    using var r = await http.PostAsync("getallitems", s.Form(ServerName.GetAllItems).Body);
                }
            })));
            var made = started.Elapsed.TotalSeconds;
            var db = Path.Combine(dir, GameServerHost.DatabaseFileName);
            var dbBytes = new FileInfo(db).Length + (File.Exists(db + "-wal") ? new FileInfo(db + "-wal").Length : 0);
            Console.WriteLine($"{count} accounts registered, logged in and read in {made:F1} s ({count / made:F0} accounts/s)");
            Console.WriteLine($"standalone server memory (resident): idle {idle / 1e6:F0} MB, with {count} accounts {Rss(server) / 1e6:F0} MB; database {dbBytes / 1e6:F1} MB");
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    private static long Rss(Process p)
    {
        p.Refresh();
        return p.WorkingSet64;
    }

    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private sealed class Session(string userId, string key)
    {
        public static async Task<Session> Create(HttpClient http, string prefix)
        {
            var id = prefix + "-" + Guid.NewGuid().ToString("N")[..12];
            var nick = "B" + Guid.NewGuid().ToString("N")[..10];
            await Post<JustReturnCode>(http, "regist", ("User_ID", id), ("NickName", nick), ("Platform", "GooglePlay"));
            var login = await Post<User_Response_Data>(http, "login", ("User_ID", id), ("Platform", "GooglePlay"));
            if (login.returncode != 0) throw new InvalidOperationException("login failed: " + login.returncode);
            return new Session(id, login.json.session_key);
        }

        private static async Task<T> Post<T>(HttpClient http, string path, params (string, string)[] fields) where T : class
        {
            using var resp = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            return ProtocolJson.Deserialize<T>(await resp.Content.ReadAsStringAsync());
        }

        public (string Path, FormUrlEncodedContent Body) Form(ServerName name, params (string, string)[] fields) => Form(name, false, fields);

        public (string Path, FormUrlEncodedContent Body) Form(ServerName name, bool first, params (string, string)[] fields)
        {
            var all = new List<KeyValuePair<string, string>> { new("User_ID", userId) };
            all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            if (!first) all.Add(new("session_key", key));
            all.Add(new("Platform", "GooglePlay"));
            return (ServerNames.ServerNameToString(name), new FormUrlEncodedContent(all));
        }
    }
}

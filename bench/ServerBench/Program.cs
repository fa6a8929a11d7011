/*
 * Drives the server through a fixed sequence of load runs and prints what each one measured. Main
 * starts a bare endpoint that stays up for the whole run, then an embedded server for each sync
 * mode, and gives both the same load, through wrk if it was found and otherwise through Load. Load
 * is the loop beneath Measure and Run: Paired collects Measure's slices and merges them in
 * Summary, while Run makes its own figures. Session registers and logs in an account, then builds
 * its signed-in requests. Accounts must exist and hold energy before the write runs, and the
 * writer's statistics are reset before each run that prints them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Protocol;
using Server;

namespace ServerBench;

/// <summary>
/// Loopback load on the reference server, beside a bare minimal-API endpoint on the same cores (run.sh
/// pins this process to cores 0-7 and wrk, the load, to the others): requests per second and latency percentiles of a read and of a
/// ledgered write with 100 concurrent sessions, under synchronous=FULL and NORMAL; every write
/// endpoint's p99 on an account filled far past any player's lists; reads while a flood of sign-in
/// codes comes from another address; then memory with many accounts. Prints figures; asserts nothing.
/// Usage: ServerBench [seconds per run, default 5] [accounts for the memory figure, default 10000] [--load-cores LIST]
/// [--brief: only the throughput figures] [--cluster: SQLite x1, PostgreSQL x1 and x3 as processes on their own cores]
/// Without wrk on the PATH the load comes from this process, which then competes with the server.
/// </summary>
public static partial class BenchProgram
{
    /// <summary>
    /// Sign-in limits set high enough that creating 100 sessions at once, all from one loopback
    /// address, is not what gets measured. The embedded servers keep these limits for their whole
    /// life, so they also apply during CodeFlood.
    /// </summary>
    private static readonly Server.Endpoints.SignInLimitOptions Unhurried = new()
    {
        AddressBurst = 1_000_000, AddressPerSecond = 1_000_000, IdentifierBurst = 1000, IdentifierPerSecond = 1000,
    };

    /// <summary>
    /// The two modes that return early, --cluster and --bare-serve, do so before the temporary
    /// directory is created, so they leave nothing of this method's to delete. The exit code is 0
    /// when the sequence completes; figures never change it, and a failure surfaces as an
    /// exception.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        // The pool adds threads only slowly once it is past its minimum. Client loops and server
        // share this pool, so a low minimum would show up as latency in the first runs.
        ThreadPool.SetMinThreads(256, 256);
        // Positional numbers count only before the first option: "3 500 --brief" gives 3 seconds
        // and 500 accounts, while "--brief 3 500" leaves both at their defaults.
        var positional = args.TakeWhile(a => !a.StartsWith("--")).ToArray();
        var seconds = positional.Length > 0 ? int.Parse(positional[0]) : 5;
        var accounts = positional.Length > 1 ? int.Parse(positional[1]) : 10_000;
        // IndexOf gives -1 when the option is absent; then, or when nothing follows it, Find
        // receives null in place of a core list.
        var at = Array.IndexOf(args, "--load-cores");
        var wrk = WrkLoad.Find(at >= 0 && at + 1 < args.Length ? args[at + 1] : null);
        var brief = args.Contains("--brief");
        if (args.Contains("--cluster")) return await ClusterRuns(seconds);
        // The pattern stores the index and tests it in one step; the argument after --bare-serve
        // is parsed as the port to serve on.
        if (Array.IndexOf(args, "--bare-serve") is var bareAt and >= 0) return await ServeBare(int.Parse(args[bareAt + 1]));
        var dir = Path.Combine(Path.GetTempPath(), "serverbench-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine(wrk is null
            ? $"cores {Environment.ProcessorCount}, {seconds} s per run, client and server in one process (no wrk on the PATH), 100 sessions"
            : $"server on {Environment.ProcessorCount} cores (this process), {seconds} s per run; load from {wrk.Describe(100)}, one session each");
        // Other work on the machine takes cores and disk time from the figures below.
        Console.WriteLine("load average at the start: " + File.ReadAllText("/proc/loadavg").Trim());
        // This call also creates the temporary directory that the later runs put their data under.
        FsyncProbe(dir);

        await using var bareApp = await BareEndpoint();
        using var bareHttp = NewClient(bareApp.Address);
        // The bare endpoint does not look at who is calling, so these entries only set the number
        // of parallel loops, 100 as in the real runs.
        var nobody = Enumerable.Range(0, 100).Select(_ => new Session("", "")).ToArray();
        // Passing null as the last argument makes Run print nothing, so this serves as the bare
        // endpoint's warm-up.
        Task<Figures> Bare() => Run(bareHttp, nobody, "bare minimal API", seconds, _ => ("bare", new FormUrlEncodedContent([new("User_ID", "x")])), null);
        // One second of bare load returned as raw latencies, which Paired merges with its other
        // slices.
        Task<Slice> Bare1() => Measure(bareHttp, nobody, 1, _ => ("bare", new FormUrlEncodedContent([new("User_ID", "x")])));

        // Each mode gets its own data directory and its own server, which is disposed at the end
        // of the iteration, so the two modes never run side by side.
        foreach (var full in new[] { true, false })
        {
            Console.WriteLine(full ? "synchronous=FULL (the default)" : "synchronous=NORMAL");
            await using var server = await EmbeddedServer.StartAsync(new GameServerOptions
            {
                DataDir = Path.Combine(dir, full ? "full" : "normal"), FullSync = full, SignInLimits = Unhurried,
            });
            using var http = NewClient(server.BaseAddress);
            var sessions = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Session.Create(http)));
            // Enough energy that every spend in the run is a real write (above the cap, so no refill).
            Sql(server.DatabasePath, "UPDATE accounts SET energy=1000000000");

            // With wrk the whole warm-up and measurement happens in WrkRuns; the two-pass loop
            // below is the else branch of this test and runs only without it.
            if (wrk is not null)
                await WrkRuns(wrk, server, bareApp.Address, sessions, Path.Combine(dir, full ? "full" : "normal"), seconds);
            // The first pass warms the JIT's optimised code, the pools and the prepared statements; the second is printed.
            else for (var pass = 0; pass < 2; pass++)
            {
                if (pass == 0)
                {
                    await Run(http, sessions, "Test (session check)", seconds, s => s.Form(ServerName.Test), null);
                    await Run(http, sessions, "GetAllItems (read)", seconds, s => s.Form(ServerName.GetAllItems), null);
                    await Run(http, sessions, "ChangeEnergy -1 (ledgered write)", seconds, s => s.Form(ServerName.ChangeEnergy, ("Energy", "-1")), null);
                    // The bare endpoint needs warming as well, or the ratios of the second pass
                    // would compare warmed code with cold code.
                    await Bare();
                    continue;
                }
                Console.WriteLine("  (each figure beside the bare endpoint's, run in alternating 1 s slices so both see the same load)");
                await Paired(http, sessions, "Test (session check)", seconds, s => s.Form(ServerName.Test), Bare1);
                await Paired(http, sessions, "GetAllItems (read)", seconds, s => s.Form(ServerName.GetAllItems), Bare1);
                // Clears what the warm-up writes added, so the writer line printed below covers
                // only the paired write run.
                server.Database.Stats.Reset();
                await Paired(http, sessions, "ChangeEnergy -1 (ledgered write)", seconds, s => s.Form(ServerName.ChangeEnergy, ("Energy", "-1")), Bare1);
                if (pass == 1) Console.WriteLine("    writer: " + server.Database.Stats);
            }
            // Runs in both modes and on the same sessions, so its figure can be set against the
            // HTTP write figure printed just above it.
            await WriterAlone(server, sessions, seconds);
            // The full account and the flood are measured under synchronous=FULL only, and not at
            // all with --brief.
            if (!full || brief) continue;
            await FullAccount(server, http);
            await CodeFlood(server, http, sessions, seconds);
        }

        // Comes after both embedded servers are disposed, so they do not compete with the separate
        // server process it starts.
        if (!brief) await Memory(accounts, Path.Combine(dir, "memory"));
        Console.WriteLine("load average at the end: " + File.ReadAllText("/proc/loadavg").Trim());
        // Clean-up is best effort: a file still held open leaves the directory behind but does not
        // turn a finished run into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Each endpoint under wrk right after the bare endpoint under the same load, after a first round that
    /// warms the JIT's optimised code, the pools and the prepared statements.
    /// </summary>
    private static async Task WrkRuns(WrkLoad wrk, EmbeddedServer server, Uri bare, Session[] sessions, string dir, int seconds)
    {
        // One session per line, user id and key parted by a space, for wrk to read. The directory
        // already exists because it is the running server's data directory.
        var file = Path.Combine(dir, "sessions.txt");
        File.WriteAllLines(file, sessions.Select(s => s.UserId + " " + s.Key));
        var bareFile = Path.Combine(dir, "bare.txt");
        // The same two-column format with a single placeholder line, since the bare endpoint
        // ignores the fields it is sent.
        File.WriteAllLines(bareFile, ["x x"]);
        // The last run: four connections to each session, for the writes' batches when more requests wait.
        var runs = new (string Name, ServerName Endpoint, string Fields, int Connections)[]
        {
            ("Test (session check)", ServerName.Test, "", sessions.Length),
            ("GetAllItems (read)", ServerName.GetAllItems, "", sessions.Length),
            ("ChangeEnergy -1 (ledgered write)", ServerName.ChangeEnergy, "&Energy=-1", sessions.Length),
            ($"  the same, {4 * sessions.Length} connections", ServerName.ChangeEnergy, "&Energy=-1", 4 * sessions.Length),
        };
        Task<WrkLoad.Figures> Bare(int connections) => wrk.Run(bare, "bare", "", bareFile, connections, seconds);
        // Turns the endpoint's enum value into its path with the same conversion Session.Form
        // uses, so both load sources post to the same place.
        Task<WrkLoad.Figures> Mine(ServerName e, string fields, int connections) =>
            wrk.Run(server.BaseAddress, ServerNames.ServerNameToString(e), fields, file, connections, seconds);
        // Three are enough for the warm-up: the fourth run has the third's endpoint and fields and
        // differs only in its connection count.
        foreach (var (_, e, fields, connections) in runs.Take(3)) await Mine(e, fields, connections);
        await Bare(sessions.Length);
        Console.WriteLine("  (each figure beside the bare endpoint's, run just before it with as many connections)");
        foreach (var (name, e, fields, connections) in runs)
        {
            var b = await Bare(connections);
            // Reset after the bare run and right before the measured one, so the writer line below
            // describes this run alone.
            server.Database.Stats.Reset();
            var f = await Mine(e, fields, connections);
            Console.WriteLine($"  {name,-34} {f.PerSecond,9:F0} req/s   p50 {f.P50,6:F2} ms   p99 {f.P99,6:F2} ms   non-zero codes {f.Refused}, socket errors {f.SocketErrors}");
            // The ratio is the endpoint's rate over the bare one's: 20,000 against 80,000 req/s
            // prints 0.25.
            Console.WriteLine($"  {"  bare minimal API before it",-34} {b.PerSecond,9:F0} req/s   p50 {b.P50,6:F2} ms   p99 {b.P99,6:F2} ms   ratio {f.PerSecond / b.PerSecond:F2}");
            if (e == ServerName.ChangeEnergy) Console.WriteLine("    writer: " + server.Database.Stats);
        }
    }

    /// <summary>What one sync of this disk costs: 4 KiB written then synced, appended to a growing file and rewritten in place.</summary>
    private static void FsyncProbe(string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "fsync-probe");
        var page = new byte[4096];
        // Performs 500 write-and-sync rounds on the shared probe file, with the offset function
        // deciding where each page lands, and returns one line of text. OpenOrCreate keeps what an
        // earlier call wrote.
        string Line(string what, Func<int, long> offset)
        {
            using var h = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            var times = new double[500];
            for (var i = 0; i < times.Length; i++)
            {
                // The write happens before the clock starts, so the time covers the flush alone.
                // It has to come first in each round, or the flush would have no new page to put
                // on disk.
                RandomAccess.Write(h, page, offset(i));
                var t0 = Stopwatch.GetTimestamp();
                RandomAccess.FlushToDisk(h);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            // With 500 sorted times, index 250 is the median and index 495 is 0.99 * 500, leaving
            // four slower samples above it.
            return $"{what} p50 {times[250]:F2} ms, p99 {times[495]:F2} ms, max {times[^1]:F2} ms";
        }
        // Must run before the rewrite: it grows the file to 500 * 4096 = 2,048,000 bytes, so the
        // pages rewritten next already exist.
        var append = Line("appended", i => i * 4096L);
        // Cycles through the first 16 pages: i = 17 gives 17 % 16 = 1 and so offset 4096. The file
        // does not grow, which is the difference from the appended case.
        var rewrite = Line("rewritten in place", i => i % 16 * 4096L);
        File.Delete(path);
        Console.WriteLine($"fsync of this disk ({dir}): {append}; {rewrite}");
    }

    /// <summary>
    /// Owns the running application: disposing it stops the listener first and then releases the
    /// services.
    /// </summary>
    private sealed class Bare(WebApplication app, Uri address) : IAsyncDisposable
    {
        public Uri Address { get; } = address;
        public async ValueTask DisposeAsync() { await app.StopAsync(); await app.DisposeAsync(); }
    }

    /// <summary>What ASP.NET Core itself does here: a minimal API that answers a post with a fixed JSON reply.</summary>
    private static async Task<Bare> BareEndpoint(int port = 0)
    {
        // With port 0 the system picks a free port; a caller that needs a known one passes it.
        var builder = WebApplication.CreateSlimBuilder();
        // Without log providers no request is slowed by log output, which would make the baseline
        // look worse than it is.
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        var reply = """{"returncode":0,"json":""}"""u8.ToArray();
        // The reply bytes are made once and shared by the requests, and the explicit length lets
        // the response go out without chunking. The handler never reads the posted form.
        app.MapPost("/bare", (HttpContext http) =>
        {
            http.Response.ContentType = "application/json";
            http.Response.ContentLength = reply.Length;
            return http.Response.Body.WriteAsync(reply, 0, reply.Length);
        });
        await app.StartAsync();
        // Read only after StartAsync, because before that the address would still hold the
        // requested port 0 and not the one really bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Bare(app, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>
    /// Changes the database file directly, past the server, over a connection of its own. Values go
    /// in through named parameters, and the text may hold several statements, which run in order.
    /// </summary>
    private static void Sql(string db, string sql, params (string, object)[] args)
    {
        // Without pooling the connection really closes on dispose, so no idle handle stays on a
        // file the server is using and Main later deletes.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }

    private static HttpClient NewClient(Uri baseAddress, string? from = null) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 512,
        UseProxy = false,
        ConnectCallback = from is null ? null : async (ctx, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(ctx.DnsEndPoint, cancel);
            // The stream owns the socket, so closing the connection also closes the socket.
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = baseAddress };

    /// <summary>
    /// Latencies are in milliseconds.
    /// </summary>
    private readonly record struct Figures(double PerSecond, double P50, double P99);

    /// <summary>
    /// Keeps the raw latencies because percentiles of separate slices cannot be averaged; Summary
    /// needs every sample to compute them over the whole.
    /// </summary>
    private sealed record Slice(double[] Latencies, double Seconds, int Failures);

    /// <summary>
    /// Runs the load and pairs its latencies with the time it really took. Requests in flight at
    /// the deadline still finish and count, so dividing by the nominal span would overstate the
    /// rate.
    /// </summary>
    private static async Task<Slice> Measure(HttpClient http, Session[] sessions, double seconds, Func<Session, (string, FormUrlEncodedContent)> request)
    {
        var latencies = new List<double>[sessions.Length];
        var started = Stopwatch.StartNew();
        var failures = await Load(http, sessions, TimeSpan.FromSeconds(seconds), request, latencies);
        return new Slice(latencies.SelectMany(l => l).ToArray(), started.Elapsed.TotalSeconds, failures);
    }

    private static Figures Summary(IEnumerable<Slice> slices)
    {
        var all = slices.SelectMany(x => x.Latencies).Order().ToArray();
        // Nearest-sample percentile on the sorted array: with 250 samples, 0.50 picks index 125
        // and 0.99 picks (int)247.5 = 247. No samples give 0, and the Min keeps a q of 1 inside
        // the array.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Figures(all.Length / slices.Sum(x => x.Seconds), P(0.50), P(0.99));
    }

    /// <summary>The endpoint and the bare one in alternating one-second slices; the figures of each over all its slices.</summary>
    private static async Task Paired(HttpClient http, Session[] sessions, string name, int seconds,
        Func<Session, (string, FormUrlEncodedContent)> request, Func<Task<Slice>> bare)
    {
        var mine = new List<Slice>();
        var theirs = new List<Slice>();
        // The given seconds apply to each side, so 5 means ten slices and about ten seconds in
        // all. A disturbance on the machine tends to fall on both sides alike and largely cancels
        // in the ratio.
        for (var i = 0; i < seconds; i++)
        {
            theirs.Add(await bare());
            mine.Add(await Measure(http, sessions, 1, request));
        }
        var f = Summary(mine);
        var b = Summary(theirs);
        Console.WriteLine($"  {name,-34} {f.PerSecond,9:F0} req/s   p50 {f.P50,6:F2} ms   p99 {f.P99,6:F2} ms   non-zero codes {mine.Sum(x => x.Failures)}");
        Console.WriteLine($"  {"  bare minimal API beside it",-34} {b.PerSecond,9:F0} req/s   p50 {b.P50,6:F2} ms   p99 {b.P99,6:F2} ms   ratio {f.PerSecond / b.PerSecond:F2}");
    }

    private static async Task<Figures> Run(HttpClient http, Session[] sessions, string name, int seconds,
        Func<Session, (string Path, FormUrlEncodedContent Body)> request, double? bare)
    {
        // Every session keeps one request in flight.
        var latencies = new List<double>[sessions.Length];
        // Figures come from one unbroken stretch of load, unlike Paired. The caller gets them back
        // in any case; a line is printed only when a bare rate is given to compare with.
        var started = Stopwatch.StartNew();
        var failures = await Load(http, sessions, TimeSpan.FromSeconds(seconds), request, latencies);
        var elapsed = started.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        var f = new Figures(all.Length / elapsed, P(0.50), P(0.99));
        if (bare is { } b)
            Console.WriteLine($"  {name,-34} {f.PerSecond,9:F0} req/s ({f.PerSecond / b:F2} of bare)   p50 {f.P50,6:F2} ms   p99 {f.P99,6:F2} ms   non-zero codes {failures}");
        return f;
    }

    private static async Task<int> Load(HttpClient http, Session[] sessions, TimeSpan span, Func<Session, (string, FormUrlEncodedContent)> request,
        List<double>[]? latencies, CancellationToken stop = default)
    {
        // One deadline shared by the loops. It is checked between requests only, so a request
        // started just before it runs to its end.
        var until = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
        var failures = 0;
        // One task per session, each sending its next request only after the last reply, so the
        // number of requests in flight equals the number of sessions. A slower server therefore
        // gets fewer requests, not a longer queue. An exception from a post is not counted as a
        // failure; it ends that loop and comes out of WhenAll.
        await Task.WhenAll(sessions.Select((s, i) => Task.Run(async () =>
        {
            // Each task fills only its own slot and list, so no lock is needed. The large starting
            // capacity avoids most regrowth while the clock runs.
            var mine = latencies is null ? null : latencies[i] = new List<double>(100_000);
            while (Stopwatch.GetTimestamp() < until && !stop.IsCancellationRequested)
            {
                var (path, body) = request(s);
                // Started after the body is built, so the latency covers sending the request and
                // reading the whole reply but not preparing it.
                var t0 = Stopwatch.GetTimestamp();
                using var resp = await http.PostAsync(path, body);
                var bytes = await resp.Content.ReadAsByteArrayAsync();
                mine?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // A status other than 200 counts at once and its body is not parsed; otherwise the
                // game's own return code decides. The counter is shared by the tasks, hence the
                // interlocked increment.
                if (resp.StatusCode != HttpStatusCode.OK || ProtocolJson.Deserialize<ReturnCodeOnly>(bytes).returncode != 0)
                    Interlocked.Increment(ref failures);
            }
        })));
        return failures;
    }

    /// <summary>
    /// Reads the chapter and stage pairs from a content table beside the program. The chapter
    /// attribute's name is a parameter because the two tables name it differently; a row lacking
    /// either attribute throws. Distinct keeps a repeated pair from being inserted twice by
    /// FullAccount.
    /// </summary>
    private static List<(int, int)> TableStages(string table, string chapter) =>
        System.Xml.Linq.XDocument.Load(Path.Combine(AppContext.BaseDirectory, "content", "Data", table + ".xml")).Root!.Elements("Row")
            .Select(r => ((int)r.Attribute(chapter)!, (int)r.Attribute("Stage_No")!)).Distinct().ToList();

    /// <summary>The same ledgered spend straight on the database, without HTTP: what the writer alone can take.</summary>
    private static async Task WriterAlone(EmbeddedServer server, Session[] sessions, int seconds)
    {
        // Takes the energy Main gave the sessions, and like Load keeps one write per session under
        // way, so up to 100 wait on the writer together.
        var db = server.Database;
        var until = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        var latencies = new List<double>[sessions.Length];
        var started = Stopwatch.StartNew();
        await Task.WhenAll(sessions.Select((s, i) => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<double>(200_000);
            while (Stopwatch.GetTimestamp() < until)
            {
                var t0 = Stopwatch.GetTimestamp();
                // Awaited before the next spend starts, so the latency includes waiting for the
                // writer as well as the write itself.
                await db.WriteAsync(d => Server.Storage.Grants.Apply(d, s.UserId, new Server.Storage.Bundle().Energy(-1),
                    Server.Storage.LedgerReason.StageEntry, DateTime.UtcNow));
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        })));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine($"  {"ledgered spend, writer alone",-34} {all.Length / started.Elapsed.TotalSeconds,9:F0} writes/s   p50 {all[all.Length / 2],6:F2} ms   p99 {all[(int)(all.Length * 0.99)],6:F2} ms");
    }

    /// <summary>One account far past any player's lists; each write endpoint posted many times in turn.</summary>
    private static async Task FullAccount(EmbeddedServer server, HttpClient http)
    {
        // A new account, so the rows added below do not slow the sessions used in the other runs.
        var s = await Session.Create(http);
        // Familiars and equipment get indexes 10 to 3000, which is 2991 rows each, and the ledger
        // 100,000 rows. Energy and gold are set far above what the posts below can spend: two
        // ChangeEnergy cases of 300 posts at 4 each take 2400.
        Sql(server.DatabasePath, """
            WITH RECURSIVE n(i) AS (SELECT 10 UNION ALL SELECT i+1 FROM n WHERE i < 3000)
            INSERT INTO familiars(user_id,idx,familiar_id,lv,exp) SELECT $u, i, CASE i % 2 WHEN 0 THEN 10008 ELSE 10068 END, 1, 0 FROM n;
            WITH RECURSIVE n(i) AS (SELECT 10 UNION ALL SELECT i+1 FROM n WHERE i < 3000)
            INSERT INTO equipments(user_id,idx,equip_id) SELECT $u, i, 30001 + i % 3 FROM n;
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i+1 FROM n WHERE i < 100000)
            INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) SELECT $u, 'energy', -1, 0, 'stage entry', 0 FROM n;
            INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u, 0, 1, 1, 100000, 0);
            UPDATE accounts SET energy=100000000, gold=100000000 WHERE user_id=$u;
            """, ("$u", s.UserId));
        var stages = TableStages("Stage_Set", "Chapter_No");
        var events = TableStages("Event_Stage_Set", "Chapter");
        // Every stage won, so the progress posts are all allowed.
        foreach (var (c, st) in stages)
            Sql(server.DatabasePath, "INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u,0,$c,$s,0,0)",
                ("$u", s.UserId), ("$c", c), ("$s", st));
        // Event wins carry the event's number in event_id with chapter_no 0, whereas the ordinary
        // stages above have event_id 0 and a real chapter.
        foreach (var (e, st) in events)
            Sql(server.DatabasePath, "INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u,$e,0,$s,0,0)",
                ("$u", s.UserId), ("$e", e), ("$s", st));
        // Builds a progress list as long as a size target allows, going round the known stages
        // again when they run out: with three stages, entry 4 repeats stage 1, counting from 0.
        // The list must not be empty, because the index is taken modulo its count.
        string Flood(List<(int, int)> list, int state)
        {
            var entries = new List<StageState>();
            // The length is measured after escaping, since quotes and braces grow to three
            // characters each in a form body. Serialising again for each entry is slow but happens
            // before anything is timed.
            for (var i = 0; Uri.EscapeDataString(ProtocolJson.Serialize(new ClearStageData { Stage_State = entries })).Length < 30_000; i++)
                entries.Add(new StageState { Chapter_No = list[i % list.Count].Item1, Stage_No = list[i % list.Count].Item2, Stage_State = state });
            return ProtocolJson.Serialize(new ClearStageData { OngoingChapter = 1, LastClearChapter = 1, Stage_State = entries });
        }
        var clearStage = Flood(stages, 2);
        var clearEvent = Flood(events, 1);
        // Each entry builds a new body when called. Equipment index 2999 in SetIsEquipped was
        // given id 30001 + 2999 % 3 = 30003 by the insert above, so the posted item matches the
        // stored row.
        var writes = new (string Name, Func<(string, FormUrlEncodedContent)> Request)[]
        {
            ("ClearStage (longest list)", () => s.Form(ServerName.ClearStage, ("json", clearStage))),
            ("ClearEvent (longest list)", () => s.Form(ServerName.ClearEvent, ("json", clearEvent))),
            ("TutorialIndex", () => s.Form(ServerName.TutorialIndex, ("Index", "5"))),
            ("ChangeEnergy -4", () => s.Form(ServerName.ChangeEnergy, ("Energy", "-4"))),
            ("ChangeEnergy -4, entry to 1-1", () => s.Form(ServerName.ChangeEnergy, ("Energy", "-4"), ("Chapter_No", "1"), ("Stage_No", "1"))),
            ("SetIsEquipped", () => s.Form(ServerName.SetIsEquipped, ("Data", ProtocolJson.Serialize(new List_IsEquipSend
                { list = [new IsEquipSend { Index = 2999, ItemID = 30003, isEquipped = false }] })))),
            ("GetAllEquipments (3000 pieces)", () => s.Form(ServerName.GetAllEquipments)),
            ("GetAllFamiliars (3000)", () => s.Form(ServerName.GetAllFamiliars)),
        };
        Console.WriteLine("  a full account (3000 familiars and pieces, 100,000 ledger rows, the longest progress lists), 300 posts each:");
        var slowest = ("", 0.0);
        foreach (var (name, request) in writes)
        {
            var times = new List<double>();
            var refused = 0;
            // Posts go one at a time, so the times show what the account's size costs, without
            // queueing behind other requests. Refused posts stay in the times and are counted
            // separately.
            for (var i = 0; i < 300; i++)
            {
                var (path, body) = request();
                var t0 = Stopwatch.GetTimestamp();
                using var resp = await http.PostAsync(path, body);
                var bytes = await resp.Content.ReadAsByteArrayAsync();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (ProtocolJson.Deserialize<ReturnCodeOnly>(bytes).returncode != 0) refused++;
            }
            times.Sort();
            // With 300 sorted times this is index 297, so only two slower samples lie above it.
            var p99 = times[(int)(0.99 * times.Count)];
            if (p99 > slowest.Item2) slowest = (name, p99);
            Console.WriteLine($"    {name,-32} p50 {times[times.Count / 2],6:F2} ms   p99 {p99,6:F2} ms{(refused > 0 ? $"   refused {refused} (by the rules)" : "")}");
        }
        Console.WriteLine($"    slowest: {slowest.Item1}, p99 {slowest.Item2:F2} ms");
    }

    /// <summary>Reads of 100 sessions, alone and while another address floods "/auth/code".</summary>
    private static async Task CodeFlood(EmbeddedServer server, HttpClient http, Session[] sessions, int seconds)
    {
        Console.WriteLine("  reads while 64 connections from another address flood /auth/code:");
        // Measured before the flood starts, on the same sessions, as the baseline for the second
        // figure.
        var quiet = await Run(http, sessions, "GetAllItems, no flood", seconds, s => s.Form(ServerName.GetAllItems), null);
        using var attacker = NewClient(server.BaseAddress, "127.0.0.2");
        // Fetched through the ordinary client before the flood begins, one credential per flooding
        // loop. These devices are not registered here; only their id and proof are needed for the
        // posts.
        var devices = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Session.Credential(http)));
        using var stop = new CancellationTokenSource();
        var flooders = Enumerable.Range(0, 64).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    // The reply is dropped unread, since only the load matters. A failed
                    // connection is ignored as well, so the loop keeps up the pressure until it is
                    // told to stop.
                    using var r = await attacker.PostAsync("auth/code", new FormUrlEncodedContent(
                        [new("User_ID", devices[i].User_ID), new(ServerNames.ProofField, devices[i].Proof)]));
                }
                catch (HttpRequestException) { }
            }
        })).ToArray();
        var loud = await Run(http, sessions, "GetAllItems, flood", seconds, s => s.Form(ServerName.GetAllItems), null);
        // The token is checked between posts only, so the loops are awaited here; that keeps their
        // client from being disposed under them and lets the outstanding codes be read after the
        // last post.
        stop.Cancel();
        await Task.WhenAll(flooders);
        Console.WriteLine($"    no flood {quiet.PerSecond,8:F0}/s p99 {quiet.P99:F2} ms; flood {loud.PerSecond,8:F0}/s p99 {loud.P99:F2} ms; codes outstanding {server.SignInCodes.Outstanding}");
    }

    /// <summary>The standalone server in its own process, so its memory is measured alone.</summary>
    private static async Task Memory(int count, string dir)
    {
        var port = FreePort();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The sign-in rate is raised because all the accounts below register from one address.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data", dir, "--signin-rate", "1000000" })
            psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        // Both redirected streams must be drained, or the child would block once a pipe filled up.
        // No handler is attached, so the output is dropped.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            using var http = NewClient(new Uri($"http://127.0.0.1:{port}/"));
            // Waits for the server to listen: a failed connection is retried after 100 ms, up to
            // 100 times, so for about ten seconds of waiting. Any HTTP answer, whatever its
            // status, ends the wait; the next failure after that escapes, and the finally block
            // still kills the process.
            for (var i = 0; ; i++)
            {
                try { using var r = await http.PostAsync("maintenance", new FormUrlEncodedContent(new Dictionary<string, string>())); break; }
                catch (HttpRequestException) when (i < 100) { await Task.Delay(100); }
            }
            // Taken once the server has answered, so start-up is included but no account is.
            var idle = Rss(server);
            var next = 0;
            var started = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
            {
                // The shared counter hands out the numbers 1 to count, so exactly that many
                // accounts are made however the 64 workers interleave; a worker stops at its first
                // number above count. Each account costs four posts: device, registration, login
                // and the read.
                while (Interlocked.Increment(ref next) <= count)
                {
                    var s = await Session.Create(http);
                    using var r = await http.PostAsync("getallitems", s.Form(ServerName.GetAllItems).Body);
                }
            })));
            var made = started.Elapsed.TotalSeconds;
            var db = Path.Combine(dir, GameServerHost.DatabaseFileName);
            // Pages not yet moved into the main file sit in the write-ahead log, so leaving it out
            // would understate the size. It may be absent, which counts as zero.
            var dbBytes = new FileInfo(db).Length + (File.Exists(db + "-wal") ? new FileInfo(db + "-wal").Length : 0);
            Console.WriteLine($"{count} accounts registered, logged in and read in {made:F1} s ({count / made:F0} accounts/s)");
            Console.WriteLine($"standalone server memory (resident): idle {idle / 1e6:F0} MB, with {count} accounts {Rss(server) / 1e6:F0} MB; database {dbBytes / 1e6:F1} MB");
        }
        finally
        {
            // Runs after a failure too, so no server is left behind. Waiting for the exit lets go
            // of the database files before Main deletes the directory.
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    private static long Rss(Process p)
    {
        // Process caches its figures; without the refresh a second reading would repeat the idle
        // one.
        p.Refresh();
        return p.WorkingSet64;
    }

    /// <summary>
    /// Binds to port 0 to let the system choose, notes the number and releases it, so that the
    /// child process can bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// A logged-in account as the load needs it: the user id and session key that go into each
    /// form. It holds no connection, so one client can serve many sessions.
    /// </summary>
    private sealed class Session(string userId, string key)
    {
        public string UserId => userId;
        public string Key => key;

        /// <summary>
        /// Only the first step of Create, kept apart because CodeFlood needs credentials without
        /// accounts.
        /// </summary>
        public static async Task<Device_Credential> Credential(HttpClient http) =>
            (await Post<Device_Credential_Data>(http, "auth/device")).json;

        public static async Task<Session> Create(HttpClient http)
        {
            var device = await Credential(http);
            // Eleven characters, with ten random hex digits so that accounts created at the same
            // moment do not clash over a name.
            var nick = "B" + Guid.NewGuid().ToString("N")[..10];
            // Registration has to precede login, and both prove the same device. A non-zero code
            // throws, so a broken set-up stops the run instead of being measured as a series of
            // fast refusals.
            var reg = await Post<JustReturnCode>(http, "regist", ("User_ID", device.User_ID), ("NickName", nick), (ServerNames.ProofField, device.Proof));
            if (reg.returncode != 0) throw new InvalidOperationException("registration failed: " + reg.returncode);
            var login = await Post<User_Response_Data>(http, "login", ("User_ID", device.User_ID), (ServerNames.ProofField, device.Proof));
            if (login.returncode != 0) throw new InvalidOperationException("login failed: " + login.returncode);
            return new Session(device.User_ID, login.json.session_key);
        }

        private static async Task<T> Post<T>(HttpClient http, string path, params (string, string)[] fields) where T : class
        {
            // Adds the platform field that each of these calls sends, and parses the body whatever
            // the HTTP status; callers judge by the return code.
            using var resp = await http.PostAsync(path, new FormUrlEncodedContent(fields.Append(("Platform", "GooglePlay"))
                .Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            return ProtocolJson.Deserialize<T>(await resp.Content.ReadAsStringAsync());
        }

        public (string Path, FormUrlEncodedContent Body) Form(ServerName name, params (string, string)[] fields)
        {
            // The caller's fields go between the user id and the session key: ChangeEnergy with
            // Energy -1 posts User_ID, Energy, session_key, Platform in that order. Each call
            // makes new content, so parallel requests share none.
            var all = new List<KeyValuePair<string, string>> { new("User_ID", userId) };
            all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            all.Add(new("session_key", key));
            all.Add(new("Platform", "GooglePlay"));
            return (ServerNames.ServerNameToString(name), new FormUrlEncodedContent(all));
        }
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// Several standalone server processes on loopback ports, all pointed at one fresh PostgreSQL database
/// of the run's private cluster, with the shipped content and one data folder (so one pair of signing
/// keys). The connection string reaches them through the environment, as an operator's would.
/// </summary>
public sealed class InstanceCluster : IAsyncDisposable, IStoredView
{
    private readonly List<Process> _processes = [];
    private readonly GameDatabase _view;
    private readonly string _dir;
    private readonly string _connection;

    public IReadOnlyList<HttpClient> Instances { get; }

    /// <summary>Each instance's loopback address, for a balancer in front of them.</summary>
    public IReadOnlyList<Uri> Addresses => Instances.Select(c => c.BaseAddress!).ToList();

    /// <summary>Ends instance <paramref name="i"/> with SIGKILL: no shutdown, no flush, as a crash would.</summary>
    public void Kill(int i)
    {
        _processes[i].Kill();
        _processes[i].WaitForExit(10_000);
    }

    private InstanceCluster(string dir, string connection, GameDatabase view, List<Process> processes, List<HttpClient> instances)
    {
        _dir = dir;
        _connection = connection;
        _view = view;
        _processes = processes;
        Instances = instances;
    }

    public static async Task<InstanceCluster> StartAsync(int count)
    {
        var connection = PostgresCluster.Require().NewDatabase();
        var dir = Path.Combine(Path.GetTempPath(), "srvcluster-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var processes = new List<Process>();
        var clients = new List<HttpClient>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                // The first instance makes the schema and the signing keys; the others then find them.
                var (process, address) = Start(dir, connection);
                processes.Add(process);
                await WaitUntilServing(process, address);
                clients.Add(new HttpClient { BaseAddress = address });
            }
        }
        catch
        {
            foreach (var p in processes) Stop(p);
            PostgresCluster.Require().Drop(connection);
            throw;
        }
        return new InstanceCluster(dir, connection, GameDatabase.OpenPostgres(connection), processes, clients);
    }

    private static (Process, Uri) Start(string dir, string connection)
    {
        var port = FreePort();
        var server = Path.Combine(AppContext.BaseDirectory, "Server.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { server, "--urls", $"http://127.0.0.1:{port}", "--storage", "postgres:env:FT_TEST_PG", "--data", Path.Combine(dir, "data"),
                     "--content", Repo.ContentDir, "--store-signing", "true", "--signin-rate", "100000" })
            psi.ArgumentList.Add(a);
        psi.Environment["FT_TEST_PG"] = connection;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, new Uri($"http://127.0.0.1:{port}/"));
    }

    private static async Task WaitUntilServing(Process p, Uri address)
    {
        using var probe = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 600; i++)
        {
            if (p.HasExited) throw new InvalidOperationException($"the server instance exited with {p.ExitCode}");
            try
            {
                using var r = await probe.GetAsync("/");
                return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server instance never answered");
    }

    /// <summary>A client of instance <paramref name="i"/> acting for the same account as <paramref name="like"/>.</summary>
    public GameClient On(int i, GameClient? like = null)
    {
        var c = new GameClient(Instances[i]);
        if (like is not null)
        {
            c.UseAccount(like.UserId, like.Proof);
            c.Key = like.Key;
        }
        return c;
    }

    public T Query<T>(Func<Db, T> q) => _view.Read(q);

    public void Exec(string sql, params (string, object?)[] args) => _view.WriteAsync(d => d.Exec(sql, args)).GetAwaiter().GetResult();

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        foreach (var c in Instances) c.Dispose();
        foreach (var p in _processes) Stop(p);
        _view.Dispose();
        PostgresCluster.Require().Drop(_connection);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        return ValueTask.CompletedTask;
    }
}

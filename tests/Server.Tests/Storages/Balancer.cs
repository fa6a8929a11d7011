/*
 * Runs haproxy as a child process and gives tests an HttpClient that reaches the instances through
 * it. StartAsync writes the configuration to a temporary folder, starts the process and returns
 * only after a run of good health answers; if that fails, it cleans up and throws. The caller must
 * dispose the result, which ends the process and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Server.Tests;

/// <summary>
/// HAProxy from the system's packages in front of a set of instances, on a free loopback port, with the
/// instances' "/healthz" as its health check. Retries go elsewhere only on a failed connect, where the
/// request never reached an instance, so no write is sent twice. Skipped, saying why, without haproxy.
/// </summary>
public sealed class Balancer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _dir;

    public HttpClient Http { get; }

    private Balancer(Process process, string dir, HttpClient http)
    {
        _process = process;
        _dir = dir;
        Http = http;
    }

    /// <summary>
    /// The sbin folders are tried first because an ordinary user's PATH often lacks them. Returns
    /// null when no folder holds the file.
    /// </summary>
    public static string? FindHaproxy() =>
        new[] { "/usr/sbin", "/usr/local/sbin" }.Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            .Select(d => Path.Combine(d, "haproxy")).FirstOrDefault(File.Exists);

    public static async Task<Balancer> StartAsync(IReadOnlyList<Uri> instances)
    {
        var haproxy = FindHaproxy();
        // Skip.If throws, so nothing below runs without a path, and no folder or process has been
        // made yet.
        Skip.If(haproxy is null, "balancer cases skipped: no haproxy found (/usr/sbin, PATH); scripts/test-deps.sh installs it");
        var port = FreePort();
        var dir = Path.Combine(Path.GetTempPath(), "srvlb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var config = new StringBuilder($"""
            global
              maxconn 4096
            defaults
              mode http
              timeout connect 1s
              timeout client 30s
              timeout server 30s
              retries 3
              option redispatch
            frontend game
              bind 127.0.0.1:{port}
              default_backend instances
            backend instances
              balance roundrobin
              option httpchk GET /healthz
              default-server inter 200ms fall 2 rise 1

            """);
        // These lines belong to the backend section, so it must stay last in the text. The blank
        // line ending the text puts the first server on a line of its own.
        for (var i = 0; i < instances.Count; i++) config.AppendLine($"  server i{i} {instances[i].Host}:{instances[i].Port} check");
        var file = Path.Combine(dir, "haproxy.cfg");
        File.WriteAllText(file, config.ToString());
        var psi = new ProcessStartInfo(haproxy!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With -db haproxy stays in the foreground, so the process started here is the one to
        // watch and kill.
        foreach (var a in new[] { "-db", "-f", file }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // The output is read and dropped, since a full pipe would stall haproxy.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(15) };
        var balancer = new Balancer(process, dir, http);
        try
        {
            // Serving once every instance has answered through it.
            var answered = 0;
            // Wants twice as many good answers in a row as there are instances, so 3 instances
            // need 6. A failure sets the count back to 0, and only then does the loop pause.
            for (var i = 0; i < 400 && answered < instances.Count * 2; i++)
            {
                if (process.HasExited) throw new InvalidOperationException($"haproxy exited with {process.ExitCode}");
                try
                {
                    using var r = await http.GetAsync("healthz");
                    answered = r.StatusCode == HttpStatusCode.OK ? answered + 1 : 0;
                }
                catch (HttpRequestException) { answered = 0; }
                if (answered == 0) await Task.Delay(25);
            }
            if (answered < instances.Count * 2) throw new TimeoutException("the balancer never answered");
        }
        catch
        {
            await balancer.DisposeAsync();
            throw;
        }
        return balancer;
    }

    /// <summary>
    /// Port 0 lets the system choose; the listener closes on return so that haproxy can bind the
    /// port.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public ValueTask DisposeAsync()
    {
        Http.Dispose();
        try
        {
            if (!_process.HasExited) _process.Kill();
            // Waits for the process to end before its folder is deleted, for at most ten seconds.
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        return ValueTask.CompletedTask;
    }
}

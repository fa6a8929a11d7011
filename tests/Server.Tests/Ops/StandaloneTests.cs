/*
 * Runs Server.dll as a separate dotnet process and checks what only a whole process shows: the
 * operator key read from the environment, the log lines on its output, and the metrics and admin
 * paths. Start prepares a temporary folder, launches the process on a port from FreePort and
 * returns once readyz answers 200. From then on the output handlers fill Standalone.Lines in the
 * background, so tests wait for a line with LinesWith before judging the log. Disposing the
 * Standalone ends the process and deletes its folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text.Json;
using Server.Ops;

namespace Server.Tests.Ops;

/// <summary>The standalone server process as an operator runs it: metrics on, the key from the environment, JSON log lines with the request id.</summary>
public class StandaloneTests
{
    /// <summary>
    /// Binding port 0 lets the system pick an unused port, which is then released for the server to
    /// bind. The number is free at that moment, not reserved, so ask for it right before Start.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private sealed class Standalone : IAsyncDisposable
    {
        public required Process Process { get; init; }
        public required string Root { get; init; }
        /// <summary>
        /// The handlers of the two output streams add lines on background threads while a test
        /// reads, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public async ValueTask DisposeAsync()
        {
            // Passing true ends the child processes as well. Waiting for the exit comes before the
            // folder is deleted, because a running server still holds its files open.
            try { Process.Kill(true); } catch (InvalidOperationException) { }
            await Process.WaitForExitAsync();
            Process.Dispose();
            OpsServer.DeleteRoot(Root);
        }
    }

    private static async Task<Standalone> Start(string url, string? key)
    {
        var root = Path.Combine(Path.GetTempPath(), "opsproc-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        TableFixture.Write(Path.Combine(content, "Data"));
        TestServer.CopyDir(Path.Combine(Repo.ContentDir, "Server"), Path.Combine(content, "Server"));
        // Redirected output and a changed environment both need UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", url, "--data", Path.Combine(root, "data"),
                     "--content", content, "--log", "true" })
            psi.ArgumentList.Add(a);
        // The child inherits the environment of the test run, so a key set on the machine would
        // switch the admin path on unless it is removed here.
        if (key is null) psi.Environment.Remove(AdminKey.EnvironmentVariable);
        else psi.Environment[AdminKey.EnvironmentVariable] = key;
        var s = new Standalone { Process = Process.Start(psi)!, Root = root };
        // A null Data marks the end of the stream, not a line.
        s.Process.OutputDataReceived += (_, e) => { if (e.Data is not null) s.Lines.Enqueue(e.Data); };
        s.Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) s.Lines.Enqueue(e.Data); };
        // Both streams must be read all along: once a pipe nobody drains is full, the server would
        // block on its next log write.
        s.Process.BeginOutputReadLine();
        s.Process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = new Uri(url + "/"), Timeout = TimeSpan.FromSeconds(2) };
        // Up to 150 tries with 100 ms between them, so about 15 s when connections are refused at
        // once; a try that hangs adds up to the client's 2 s timeout. Until the server listens, a
        // refused connection throws HttpRequestException and a timeout TaskCanceledException, and
        // both just mean another try. A process that has exited ends the loop early.
        for (var i = 0; i < 150 && !s.Process.HasExited; i++)
        {
            try
            {
                using var resp = await http.GetAsync("readyz");
                if (resp.StatusCode == HttpStatusCode.OK) return s;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        // Lines outlives the process, so the exception can still show what the server printed.
        await s.DisposeAsync();
        throw new TimeoutException("server did not start: " + string.Join("\n", s.Lines));
    }

    /// <summary>
    /// Polls for about 5 s (200 times 25 ms), because a log line may arrive after the reply it
    /// belongs to. When time runs out it returns what there is, even fewer than atLeast, so the
    /// caller must assert on the result.
    /// </summary>
    private static async Task<List<string>> LinesWith(Standalone s, string marker, int atLeast)
    {
        for (var i = 0; i < 200; i++)
        {
            var found = s.Lines.Where(l => l.Contains(marker)).ToList();
            if (found.Count >= atLeast) return found;
            await Task.Delay(25);
        }
        return s.Lines.Where(l => l.Contains(marker)).ToList();
    }

    [Fact]
    public async Task Every_log_line_of_a_request_carries_its_id_and_the_key_is_never_logged()
    {
        var url = "http://127.0.0.1:" + FreePort();
        await using var s = await Start(url, OpsServer.Key);
        using var http = new HttpClient { BaseAddress = new Uri(url + "/") };

        // A refused admin request writes a warning of its own besides the request's line.
        var id = "probe-" + Guid.NewGuid().ToString("N");
        using (var m = new HttpRequestMessage(HttpMethod.Get, "admin/audit"))
        {
            m.Headers.Add(RequestIds.Header, id);
            m.Headers.Add(AdminKey.Header, "wrong-key-wrong-key-wrong-key");
            using var reply = await http.SendAsync(m);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
            Assert.Equal(id, reply.Headers.GetValues(RequestIds.Header).Single());
        }
        // Once the request's own closing line is out, every line written inside that request (the host
        // marks each with the request's path) carries the id.
        Assert.NotEmpty(await LinesWith(s, "/admin/audit answered 401", 1));
        var lines = s.Lines.Where(l => l.Contains("\"RequestPath\":\"/admin/audit\"")).ToList();
        // At least two: the warning about the refused key and the request's closing line.
        Assert.True(lines.Count >= 2, string.Join("\n", s.Lines));
        Assert.All(lines, l => Assert.Contains(id, l));
        // Finding the id somewhere in the text is not enough, since a message could quote it.
        // Parsing the line shows that it sits in a logging scope under ScopeKey, where log tools
        // can filter on it.
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            var scopes = json.RootElement.GetProperty("Scopes").EnumerateArray();
            Assert.Contains(scopes, x => x.TryGetProperty(RequestIds.ScopeKey, out var v) && v.GetString() == id);
        }
        Assert.Contains(lines, l => l.Contains("without the operator key"));
        Assert.Contains(lines, l => l.Contains("/admin/audit answered 401"));

        // The key itself, sent right, appears in no line.
        using (var m = new HttpRequestMessage(HttpMethod.Get, "admin/audit"))
        {
            m.Headers.Add(AdminKey.Header, OpsServer.Key);
            m.Headers.Add(RequestIds.Header, "with-key");
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(m)).StatusCode);
        }
        // Waits until this request has been logged; otherwise the next check could pass merely
        // because nothing was written yet.
        Assert.NotEmpty(await LinesWith(s, "with-key", 1));
        Assert.DoesNotContain(s.Lines, l => l.Contains(OpsServer.Key));

        // The standalone server exports its metrics, and the admin command reaches it.
        Assert.Contains("game_request_duration_seconds", await http.GetStringAsync("metrics"));
    }

    [Fact]
    public async Task Without_a_key_in_the_environment_the_admin_path_is_off()
    {
        var url = "http://127.0.0.1:" + FreePort();
        await using var s = await Start(url, null);
        using var http = new HttpClient { BaseAddress = new Uri(url + "/") };
        using var m = new HttpRequestMessage(HttpMethod.Get, "admin/audit");
        m.Headers.Add(AdminKey.Header, OpsServer.Key);
        // Not 401: without a configured key the path answers as if it did not exist, even to a
        // request that carries a key.
        Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(m)).StatusCode);
    }
}

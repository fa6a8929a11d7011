/*
 * Runs the server as a separate process, loads it with six writer tasks, kills it mid-traffic and
 * starts it again on the same data folder. Writers record an account or tutorial step after its
 * reply has come back good, so the two shared collections hold what the server acknowledged. The
 * second half logs in as each recorded account and compares the stored step with the recorded one.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Protocol;

namespace Server.Tests;

/// <summary>The standalone server process, killed with SIGKILL in the middle of writes, keeps every acknowledged write.</summary>
public class DurabilityTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is stopped before
    /// returning so that the server can bind the same number.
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
    /// Returns once the maintenance endpoint answers 200, so callers can send requests straight
    /// away.
    /// </summary>
    private static async Task<Process> StartServer(string url, string data, string content)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", url, "--data", data, "--content", content, "--signin-rate", "100000" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both redirected streams have to be drained, or a full pipe would block the server on its
        // next line of output.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = new Uri(url + "/"), Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 150; i++)
        {
            try
            {
                using var resp = await http.PostAsync("maintenance", new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("User_ID", "") }));
                if (resp.StatusCode == HttpStatusCode.OK) return p;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            // With connections refused at once, 150 tries take about 15 seconds; a try that hangs
            // adds up to the client's 2 second timeout.
            await Task.Delay(100);
        }
        p.Kill();
        throw new TimeoutException("server did not start");
    }

    [Fact]
    public async Task Acknowledged_writes_survive_a_sigkill()
    {
        var dir = Path.Combine(Path.GetTempPath(), "srvdur-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(dir, "content");
        TableFixture.Write(Path.Combine(content, "Data"));
        TestServer.CopyDir(Path.Combine(Repo.ContentDir, "Server"), Path.Combine(content, "Server"));
        var data = Path.Combine(dir, "data");
        var url = "http://127.0.0.1:" + FreePort();

        var server = await StartServer(url, data, content);
        var registered = new ConcurrentBag<(string Id, string Proof)>();
        var tutorial = new ConcurrentDictionary<string, int>();
        using var http = new HttpClient { BaseAddress = new Uri(url + "/"), Timeout = TimeSpan.FromSeconds(5) };
        using var stop = new CancellationTokenSource();
        using var killed = new CancellationTokenSource();

        async Task Writer()
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var c = new GameClient(http);
                    await c.RegisterAndLoginAsync();
                    registered.Add((c.UserId, c.Proof));
                    for (var step = 1; step <= 5 && !stop.IsCancellationRequested; step++)
                    {
                        if (await c.Code(ServerName.TutorialIndex, ("Index", step.ToString())) != 0) break;
                        // Later steps overwrite earlier ones, which leaves the highest
                        // acknowledged step per account.
                        tutorial[c.UserId] = step;
                    }
                }
                catch (HttpRequestException) { return; }
                catch (TaskCanceledException) { return; }
                // A reply cut by the kill; before it, a failed check is the test's failure.
                catch (Xunit.Sdk.XunitException) when (killed.IsCancellationRequested) { return; }
            }
        }

        var writers = Enumerable.Range(0, 6).Select(_ => Task.Run(Writer)).ToArray();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (registered.Count < 60 && DateTime.UtcNow < deadline) await Task.Delay(20);
        // Must come before the kill: the filter in Writer reads this flag to tell a reply cut
        // short from a real failure.
        killed.Cancel();
        server.Kill(); // SIGKILL on Linux: no shutdown code runs
        await server.WaitForExitAsync();
        // Set after the process has exited, so the writers are still sending when the kill lands.
        stop.Cancel();
        await Task.WhenAll(writers);
        Assert.True(registered.Count >= 60, "too few writes before the kill");

        // The same url is needed as well as the same data, because the shared HttpClient keeps its
        // base address.
        var again = await StartServer(url, data, content);
        try
        {
            foreach (var (id, proof) in registered)
            {
                var c = new GameClient(http);
                c.UseAccount(id, proof);
                var login = await c.LoginAsync();
                Assert.Equal(0, login.returncode);
                // With step 3 acknowledged and step 4 in flight at the kill, 3 and 4 both pass,
                // while 2 would mean a lost write.
                if (tutorial.TryGetValue(id, out var step))
                    Assert.InRange(login.json.tutorial_step, step, step + 1); // the next step may have landed unacknowledged
            }
        }
        finally
        {
            again.Kill();
            await again.WaitForExitAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/*
 * Test doubles that let network code run without a real game loop or a remote server. A reply
 * handler running on a pool thread posts its work to FrameQueue, and nothing in that queue
 * executes until the test drains it, so a test can look at the state both before and after a
 * "frame". RawHttpServer records a request before answering it, so a request whose reply has been
 * handled is already in its lists. The remaining classes record calls or return a fixed answer for
 * assertions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Platform;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>The main thread's queue: work runs only when a test "frame" drains it.</summary>
public sealed class FrameQueue : IMainThread
{
    /// <summary>
    /// Also serves as the lock object: replies post from other threads while the test counts or
    /// drains.
    /// </summary>
    private readonly Queue<Action> _work = new();
    public void Post(Action action) { lock (_work) _work.Enqueue(action); }
    public int Pending { get { lock (_work) return _work.Count; } }

    /// <summary>One frame: runs what was posted before it.</summary>
    public void RunFrame()
    {
        // The snapshot is run outside the lock, so an action may call Post without blocking other
        // threads. Work posted by an action waits for the next frame, and an endless chain of
        // posts cannot trap this call.
        Action[] now;
        lock (_work) { now = _work.ToArray(); _work.Clear(); }
        foreach (var a in now) a();
    }

    /// <summary>Frames until <paramref name="done"/> holds (replies arrive on other threads).</summary>
    public async Task RunUntil(Func<bool> done, int timeoutMs = 10_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        // The condition is tested before draining, so a condition that already holds runs no frame
        // at all. An exception thrown by a queued action surfaces here, in the test.
        while (!done())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("condition not reached");
            RunFrame();
            await Task.Delay(2);
        }
    }

    /// <summary>
    /// Waits without draining, so the caller can assert that a reply is queued but has not been
    /// applied yet.
    /// </summary>
    public async Task WaitForPending(int count = 1, int timeoutMs = 10_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Pending < count)
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("no reply arrived");
            await Task.Delay(2);
        }
    }
}

public sealed class RecordingFatal : IFatalMessages
{
    public List<string> Keys { get; } = new();
    public void ShowFatal(string stringKey) => Keys.Add(stringKey);
}

public sealed class RecordingMark : ILoadingMark
{
    public bool IsOnScreen { get; set; } = true;
    public bool Turning { get; private set; }
    /// <summary>
    /// Counts calls to ShowTurning and is not reset by Hide, so zero proves the mark was never
    /// started.
    /// </summary>
    public int Shown { get; private set; }
    public void ShowTurning() { Turning = true; Shown++; }
    public void Hide() => Turning = false;
}

public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable => reachable;
}

/// <summary>A loopback socket that answers every request with the same raw HTTP response and keeps the bodies it got.</summary>
public sealed class RawHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so tests running in parallel do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly Func<string, (int Status, string Body)> _respond;

    public List<string> Bodies { get; } = new();
    /// <summary>Path and body of every request, in arrival order.</summary>
    public List<(string Path, string Body)> Requests { get; } = new();
    public Uri BaseAddress { get; }

    public RawHttpServer(int status, string body) : this(_ => (status, body)) { }

    /// <param name="respond">status and JSON body by request path (without the leading "/")</param>
    public RawHttpServer(Func<string, (int Status, string Body)> respond)
    {
        _respond = respond;
        // The real port is known only after Start, so BaseAddress is built next. The accept loop
        // starts last because it uses _respond.
        _listener.Start();
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _loop = Task.Run(Loop);
    }

    /// <summary>A port nobody listens on.</summary>
    public static Uri ClosedPort()
    {
        // Binding and releasing a port yields a number that was free a moment ago, so a connection
        // to it is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>
    /// Serves one connection at a time and one request per connection, so the recorded order is the
    /// order in which requests were accepted and read.
    /// </summary>
    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { return; }
            using (client)
            {
                var stream = client.GetStream();
                var (path, request) = await ReadRequest(stream);
                // One lock on Bodies covers both lists, and recording comes before the response is
                // computed and written.
                lock (Bodies) { Bodies.Add(request); Requests.Add((path, request)); }
                var (status, body) = _respond(path);
                // Content-Length counts UTF-8 bytes, not characters: a body of two Korean letters
                // has length 6. "Connection: close" makes the client open a new connection for its
                // next request.
                var response = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.UTF8.GetBytes(response));
            }
        }
    }

    /// <summary>
    /// Reads until the header and the announced body are complete, since TCP may deliver them in
    /// several pieces. If the client closes early, the result is two empty strings.
    /// </summary>
    private static async Task<(string Path, string Body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int contentLength = -1, headerEnd = -1;
        while (true)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0) break;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            var text = Encoding.UTF8.GetString(buffer.ToArray());
            if (headerEnd < 0 && (headerEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal)) >= 0)
            {
                var line = text[..headerEnd].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                // A request without Content-Length is taken to have no body.
                contentLength = line is null ? 0 : int.Parse(line.Split(':')[1].Trim());
            }
            // The 4 is the blank line's "\r\n\r\n". With the header ending at 100 and a length of
            // 20, 124 bytes are needed. headerEnd is a text index used as a byte offset, which
            // holds while the header is ASCII.
            if (headerEnd >= 0 && buffer.Count >= headerEnd + 4 + contentLength)
            {
                // "POST /getallitems HTTP/1.1" gives "getallitems".
                var path = text.Split(' ', 3)[1].TrimStart('/');
                return (path, Encoding.UTF8.GetString(buffer.ToArray(), headerEnd + 4, contentLength));
            }
        }
        return ("", "");
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        // Waiting for the loop ensures nothing is still being served after disposal. An exception
        // that ended the loop, such as a dropped connection, does not fail the test here.
        try { await _loop; } catch (Exception) { }
    }
}

/// <summary>Every log line while it lives, from any thread (replies are handled off the test's thread).</summary>
public sealed class AnyThreadLog : IDisposable
{
    private readonly List<string> _lines = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<string> _sink;

    public AnyThreadLog()
    {
        _sink = line => { lock (_lines) _lines.Add(line); };
        GameLog.AddSink(_sink);
    }

    /// <summary>
    /// Returns a copy, so a test can enumerate it while other threads keep logging.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Dispose() => GameLog.RemoveSink(_sink);
}

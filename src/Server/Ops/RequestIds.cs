using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server.Ops;

/// <summary>
/// Every request carries an id: the one a load balancer sent in "X-Request-Id" when it is plain, else a
/// new one. It goes back in the reply's header and into the scope of every log line of the request,
/// so one line in an operator's log leads to all the others of the same request.
/// </summary>
public static class RequestIds
{
    public const string Header = "X-Request-Id";
    public const string ScopeKey = "request_id";
    private const int MaxLength = 64;

    /// <summary>A caller's id is kept only when it is short and of letters, digits, "-", "_" and "."; anything else could forge log lines.</summary>
    public static string? Accept(string? given)
    {
        if (string.IsNullOrEmpty(given) || given.Length > MaxLength) return null;
        foreach (var c in given)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return null;
        return given;
    }

    public static string New() => Guid.NewGuid().ToString("N");

    public static void UseRequestIds(this WebApplication app, LiveRefresh? live = null)
    {
        var log = app.Services.GetService(typeof(ILoggerFactory)) is ILoggerFactory f ? f.CreateLogger("GameServer.Requests") : null;
        app.Use(async (http, next) =>
        {
            var start = Stopwatch.GetTimestamp();
            live?.Touch();
            var id = Accept(http.Request.Headers[Header].ToString()) ?? New();
            http.Response.Headers[Header] = id;
            using var scope = log?.BeginScope(new Dictionary<string, object> { [ScopeKey] = id });
            try
            {
                await next(http);
            }
            finally
            {
                ServerMeter.Request(http, start);
                // Our own line in place of the host's start and finish lines, which are written before
                // any middleware runs and so could not carry the id.
                if (log?.IsEnabled(LogLevel.Information) == true)
                    log.LogInformation("{Method} {Path} answered {Status} in {Milliseconds:F1} ms", http.Request.Method, http.Request.Path.Value,
                        http.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }
}

using System.Diagnostics;
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Server.Ops;

/// <summary>
/// The server's own instruments. Recording costs next to nothing while nobody listens (the embedded
/// server), and the standalone server exports them on "/metrics" through OpenTelemetry.
/// </summary>
public static class ServerMeter
{
    public const string Name = "GameServer";

    private static readonly Meter Meter = new(Name, "1.0");

    // Buckets in the instruments' own units: the exporter's defaults are meant for milliseconds.
    private static readonly InstrumentAdvice<double> Seconds = new()
    {
        HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10],
    };

    private static readonly Histogram<double> RequestDuration = Meter.CreateHistogram(
        "game_request_duration", "s", "Time from a request's arrival to its answer, by endpoint and HTTP status", advice: Seconds);

    private static readonly Counter<long> Replies = Meter.CreateCounter<long>(
        "game_replies", description: "Game replies by endpoint and return code (0 is accepted, every other code a refusal)");

    private static readonly Histogram<int> BatchSize = Meter.CreateHistogram(
        "game_writer_batch_size", null, "Writes committed together by the one writer",
        advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024] });

    private static readonly Histogram<double> WalSync = Meter.CreateHistogram(
        "game_wal_sync_duration", "s", "One sync of the write-ahead log, covering one or more batches", advice: Seconds);

    // On PostgreSQL every write is a transaction of its own, and one that met a concurrent write runs again.
    private static readonly Counter<long> SharedWrites = Meter.CreateCounter<long>(
        "game_storage_writes", description: "Writes committed to the shared PostgreSQL database, one transaction each");

    private static readonly Counter<long> SharedRetries = Meter.CreateCounter<long>(
        "game_storage_retries", description: "Writes run again after meeting a concurrent one on the shared PostgreSQL database");

    /// <summary>The route an answered request matched ("unmatched" for none), so labels stay few.</summary>
    public static string EndpointOf(HttpContext http) =>
        http.GetEndpoint() is RouteEndpoint e ? e.RoutePattern.RawText ?? "unmatched" : "unmatched";

    public static void Request(HttpContext http, long startTimestamp)
    {
        if (!RequestDuration.Enabled) return;
        RequestDuration.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds,
            new KeyValuePair<string, object?>("endpoint", EndpointOf(http)),
            new KeyValuePair<string, object?>("status", http.Response.StatusCode));
    }

    public static void Replied(HttpContext http, int returnCode)
    {
        if (!Replies.Enabled) return;
        Replies.Add(1, new KeyValuePair<string, object?>("endpoint", EndpointOf(http)),
            new KeyValuePair<string, object?>("returncode", returnCode));
    }

    public static void WriterBatch(int size) => BatchSize.Record(size);

    public static void SharedWrite() => SharedWrites.Add(1);

    public static void SharedRetry() => SharedRetries.Add(1);

    public static void WalSynced(long ticks) => WalSync.Record(ticks / (double)Stopwatch.Frequency);
}

/*
 * Appends analytics events to a local text file, one JSON object per line, each starting with the
 * clock's UTC time. The public event methods hand a callback that writes their own fields to one
 * private append, which builds the whole line in memory and then writes it under a lock. An
 * IOException while writing is logged and the event dropped, so the caller carries on.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace Game.Iap;

/// <summary>
/// The desktop's analytics service: one JSON object per line in a file of the data folder
/// ("analytics.jsonl"), appended as events happen. Nothing secret is written.
/// </summary>
public sealed class JsonLinesAnalytics(string path, ISystemClock? clock = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly ISystemClock _clock = clock ?? SystemClock.Instance;
    private readonly object _gate = new();

    public string FilePath => path;

    public void Transaction(string productId, decimal price, string currency, string transactionId) =>
        Append(w =>
        {
            w.WriteString("event", "transaction");
            w.WriteString("product", productId);
            w.WriteNumber("price", price);
            w.WriteString("currency", currency);
            w.WriteString("transaction", transactionId);
        });

    public void Event(string name) => Append(w => { w.WriteString("event", name); });

    private void Append(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its JSON into the buffer, so this scope must end before the
        // newline is added.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("at", _clock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            fields(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            // One thread at a time opens the file, so lines from concurrent events cannot
            // interleave.
            lock (_gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.WriteTo(f);
            }
        }
        catch (IOException e) { GameLog.Warning("Analytics: not written: " + e.Message); }
    }
}

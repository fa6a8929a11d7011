using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Server.Endpoints;

/// <summary>
/// Reads the url-encoded form every game request is. Plain forms (the game's own: letters, digits,
/// JSON, percent-encoded UTF-8) are parsed here in one pass over the buffered body, which costs a
/// fraction of the framework's form feature on the hottest path of the server; anything else (multipart,
/// a charset, no length, an unusual escape) is left to the framework's readers, with the same limits.
/// </summary>
internal static class FormBody
{
    public const int MaxFields = 32;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = RequestContext.MaxJsonChars;
    private const string UrlEncoded = "application/x-www-form-urlencoded";

    /// <summary>The request's form, read once; null when the body is not a form or breaks a limit.</summary>
    public static async Task<IFormCollection?> TryReadAsync(HttpContext http)
    {
        if (http.Features.Get<IFormFeature>() is { Form: { } read }) return read;
        var request = http.Request;
        try
        {
            if (!string.Equals(request.ContentType, UrlEncoded, StringComparison.OrdinalIgnoreCase) || request.ContentLength is not { } length)
                return request.HasFormContentType ? await request.ReadFormAsync(http.RequestAborted) : null;
            var body = await Buffer(request.BodyReader, length, http.RequestAborted);
            if (body is null) return null;
            var form = await ParseAsync(body);
            if (form is not null) http.Features.Set<IFormFeature>(new FormFeature(form));
            return form;
        }
        catch (InvalidDataException) { return null; }
        catch (BadHttpRequestException) { return null; }
        catch (IOException) { return null; }
    }

    /// <summary>The whole body; null when it ends before its length.</summary>
    private static async Task<byte[]?> Buffer(PipeReader reader, long length, CancellationToken cancel)
    {
        while (true)
        {
            var result = await reader.ReadAsync(cancel);
            var buffer = result.Buffer;
            if (buffer.Length >= length)
            {
                var bytes = buffer.Slice(0, length).ToArray();
                reader.AdvanceTo(buffer.End);
                return bytes;
            }
            if (result.IsCompleted)
            {
                reader.AdvanceTo(buffer.End);
                return null;
            }
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    /// <summary>The form of a url-encoded body, read here when it is plain and by the framework's reader otherwise.</summary>
    public static async Task<IFormCollection?> ParseAsync(byte[] body) =>
        TryParsePlain(body, out var form) ? form : new FormCollection(await new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body)))
        {
            ValueCountLimit = MaxFields, KeyLengthLimit = MaxKeyLength, ValueLengthLimit = MaxValueLength,
        }.ReadFormAsync());

    /// <summary>
    /// False when the body holds anything this reader leaves to the framework's (an empty pair, a bare
    /// name, an empty name, an escape that is not two hex digits, bytes that are not UTF-8); a limit broken gives a null form.
    /// </summary>
    private static bool TryParsePlain(ReadOnlySpan<byte> body, out IFormCollection? form)
    {
        form = null;
        var fields = new Dictionary<string, StringValues>(StringComparer.OrdinalIgnoreCase);
        var count = 0;
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? default : body[(end + 1)..];
            var eq = pair.IndexOf((byte)'=');
            if (eq <= 0) return false;
            var rawKey = pair[..eq];
            var rawValue = pair[(eq + 1)..];
            if (++count > MaxFields || rawKey.Length > MaxKeyLength || rawValue.Length > MaxValueLength) return true;
            if (Decode(rawKey) is not { } key || Decode(rawValue) is not { } value) return false;
            fields[key] = fields.TryGetValue(key, out var before) ? StringValues.Concat(before, value) : new StringValues(value);
        }
        form = new FormCollection(fields);
        return true;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>'+' is a space and %HH a byte; null for an escape that is not two hex digits or bytes that are not UTF-8.</summary>
    private static string? Decode(ReadOnlySpan<byte> raw)
    {
        if (raw.IndexOfAny((byte)'%', (byte)'+') < 0 && System.Text.Unicode.Utf8.IsValid(raw)) return Encoding.UTF8.GetString(raw);
        var rented = ArrayPool<byte>.Shared.Rent(raw.Length);
        try
        {
            var n = 0;
            for (var i = 0; i < raw.Length; i++)
            {
                var b = raw[i];
                if (b == '+') b = (byte)' ';
                else if (b == '%')
                {
                    if (i + 2 >= raw.Length) return null;
                    var hi = HexVal(raw[i + 1]);
                    var lo = HexVal(raw[i + 2]);
                    if (hi < 0 || lo < 0) return null;
                    b = (byte)(hi * 16 + lo);
                    i += 2;
                }
                rented[n++] = b;
            }
            var decoded = rented.AsSpan(0, n);
            return System.Text.Unicode.Utf8.IsValid(decoded) ? StrictUtf8.GetString(decoded) : null;
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    private static int HexVal(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}

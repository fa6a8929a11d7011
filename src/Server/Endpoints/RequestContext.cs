using System.Globalization;
using Microsoft.AspNetCore.Http;
using Protocol;

namespace Server.Endpoints;

/// <summary>A field that is missing, malformed or out of range: the reply is code 2 and nothing changes.</summary>
public sealed class BadRequestException(string message) : Exception(message);

/// <summary>One request's parsed form, its account and the server's clock at arrival.</summary>
public sealed class RequestContext(ServerName name, IFormCollection form, DateTime utcNow)
{
    public const int MaxJsonChars = 32 * 1024;

    public ServerName Name { get; } = name;
    public IFormCollection Form { get; } = form;
    public DateTime Utc { get; } = utcNow;
    public DateTime Kst { get; } = ServerTime.KoreaNow(utcNow);
    /// <summary>The checked account of a session call; the given User_ID otherwise.</summary>
    public string UserId { get; set; } = "";

    public string? Raw(string field) =>
        Form.TryGetValue(field, out var v) && v.Count == 1 ? v[0] : null;

    public string Str(string field, int maxLength)
    {
        var v = Raw(field) ?? throw new BadRequestException($"missing {field}");
        if (v.Length > maxLength) throw new BadRequestException($"{field} too long");
        return v;
    }

    public int Int(string field, int min, int max)
    {
        var v = Raw(field) ?? throw new BadRequestException($"missing {field}");
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) || i < min || i > max)
            throw new BadRequestException($"bad {field}");
        return i;
    }

    public T Json<T>(string field) where T : class
    {
        var v = Str(field, MaxJsonChars);
        if (!ProtocolJson.TryDeserialize<T>(v, out var record)) throw new BadRequestException($"bad {field}");
        return record;
    }

    public static void Check(bool ok, string what)
    {
        if (!ok) throw new BadRequestException(what);
    }
}

/*
 * Builds a request body field by field: each AddField appends to one list and returns the same
 * form, so calls chain, and Encode then writes the list in that order. Names may repeat, since
 * nothing looks for an earlier one.
 */
using System.Globalization;
using System.Text;

namespace Protocol;

/// <summary>An ordered URL-encoded form: the request's fields in the order they were added.</summary>
public sealed class ServerForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public ServerForm AddField(string name, string value) { _fields.Add(new(name, value)); return this; }

    public ServerForm AddField(string name, int value) =>
        AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public ServerForm AddField(string name, uint value) =>
        AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A record field: the record as JSON text.</summary>
    public ServerForm AddJson<T>(string name, T record) => AddField(name, ProtocolJson.Serialize(record));

    public bool Contains(string name) => _fields.Exists(f => f.Key == name);

    /// <summary>
    /// The match is exact, case included; the first of repeated names wins, and null means the name
    /// was not added.
    /// </summary>
    public string? Get(string name)
    {
        foreach (var f in _fields) if (f.Key == name) return f.Value;
        return null;
    }

    /// <summary>application/x-www-form-urlencoded body.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            // Escaping both parts keeps a "&" or "=" inside a value from splitting the field: "a
            // b&c" goes out as a%20b%26c.
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        return sb.ToString();
    }
}

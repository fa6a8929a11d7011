/*
 * Keeps preferences in a dictionary that lives only as long as the object. Numbers are stored as
 * invariant-culture text, so a value set through one setter can be read through another getter if
 * the text parses.
 */
using System.Globalization;

namespace Engine.Platform;

/// <summary>In-memory preferences for tests and headless runs.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// A missing key and text that is not a whole number both give the default: after SetFloat(k,
    /// 1.5f) the stored text is "1.5" and GetInt(k) returns 0.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;
    public void SetInt(string key, int value) => _values[key] = value.ToString(CultureInfo.InvariantCulture);
    public void SetFloat(string key, float value) => _values[key] = value.ToString("R", CultureInfo.InvariantCulture);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Save() { }
}

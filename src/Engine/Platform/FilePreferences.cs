/*
 * Reads a flat JSON map of strings into memory once, in the constructor, and answers every getter
 * from that map. Numbers are kept as invariant-culture text and parsed on each read, so text that
 * does not parse gives the caller's default. Setters change only the map and the dirty flag; Save
 * writes the whole map out.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Preferences kept in one JSON file. Changes are written at the next <see cref="Save"/> (the engine
/// saves at the end of a frame with changes) through a temporary file and a rename, so a crash never
/// leaves half a file. A file that cannot be read is moved aside and the defaults are used.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public FilePreferences(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty => _dirty;

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var json = File.ReadAllText(FilePath);
            // Values must be JSON strings: "0.5" loads, but a bare 0.5 throws JsonException and
            // sends the whole file aside.
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(json);
            // A file holding just the JSON literal null deserializes without an error, so it is
            // thrown here to take the same recovery path.
            if (map == null) throw new JsonException("empty preferences");
            foreach (var kv in map) if (kv.Value != null) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or System.Text.DecoderFallbackException)
        {
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            _values.Clear();
            GameLog.Warning($"Preferences file was unreadable ({e.Message}); kept as {Path.GetFileName(aside)}, using defaults");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    /// <summary>
    /// TryParse accepts "NaN" and "Infinity"; the finite check turns those into the default too.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    private void Set(string key, string value)
    {
        // Setting an equal value leaves the flag alone, so it causes no disk write.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void Save()
    {
        if (!_dirty) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            // The temporary file sits in the target's own folder so the move is a rename within
            // one volume, not a copy.
            var tmp = Path.Combine(dir, Path.GetFileName(FilePath) + ".tmp");
            // Ordinal sorting keeps the key order in the file independent of insertion order.
            var sorted = new SortedDictionary<string, string>(_values, StringComparer.Ordinal);
            File.WriteAllText(tmp, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, FilePath, overwrite: true);
            // Cleared only after the move succeeds, so a failed save stays dirty and the next Save
            // tries again.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error("Preferences could not be saved: " + e.Message);
        }
    }
}

using System.Text;

namespace GameData;

/// <summary>Resources held in memory; for tests and for content assembled at run time. Fill it before sharing it between threads.</summary>
public sealed class MemoryResourceSource : IResourceSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a file with the UTF-8 bytes of <paramref name="text"/> (no byte-order mark).</summary>
    public MemoryResourceSource Add(string file, string text) => Add(file, Encoding.UTF8.GetBytes(text));

    public MemoryResourceSource Add(string file, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        files[ResourcePath.Normalize(file)] = content;
        return this;
    }

    /// <summary>Adds or replaces the table document of a table path ("Data/Familiar").</summary>
    public MemoryResourceSource AddTable(string tablePath, string xml) => Add(ResourcePath.TableFile(tablePath), xml);

    public bool Remove(string file) => files.Remove(ResourcePath.Normalize(file));

    public Stream? TryOpen(string file) =>
        files.TryGetValue(ResourcePath.Normalize(file), out var content) ? new MemoryStream(content, writable: false) : null;

    public bool Exists(string file) => files.ContainsKey(ResourcePath.Normalize(file));

    public IEnumerable<string> Files => files.Keys;
}

using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using GameData;

namespace Game.Player;

/// <summary>
/// Reads saved-record XML (the standard serialization of a record list: root "ArrayOf{Record}",
/// one element per record, one child per field). A file in the local data folder wins over the
/// shipped resource of the same path, so a downloaded or saved file can stand in for a table.
/// Either may be plain XML or enciphered with <see cref="StringCipher"/>.
/// </summary>
public sealed class SavedRecordReader
{
    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    private readonly string? _persistentFolder;
    private readonly Func<string, byte[]?> _shipped;
    private readonly StringCipher _cipher;

    /// <param name="settings">local data folder and cipher key</param>
    /// <param name="shippedResource">bytes of the shipped resource at a path, or null when there is none</param>
    public SavedRecordReader(SaveFileSettings settings, Func<string, byte[]?> shippedResource)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(shippedResource);
        _persistentFolder = settings.PersistentDataFolder;
        _shipped = shippedResource;
        _cipher = new StringCipher(settings);
    }

    /// <summary>Shipped resources come from the game's resource source: path "Data/X" is the file "Data/X.xml".</summary>
    public SavedRecordReader(SaveFileSettings settings, IResourceSource resources)
        : this(settings, ShippedFrom(resources)) { }

    public StringCipher Cipher => _cipher;

    private static Func<string, byte[]?> ShippedFrom(IResourceSource resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return path => resources.TryReadBytes(ResourcePath.TableFile(path));
    }

    /// <summary>The local file that stands in for <paramref name="path"/>: "{folder}/{path}.xml".</summary>
    /// <exception cref="ArgumentException">The path is rooted or climbs out of the folder ("..").</exception>
    public string? LocalFilePath(string path)
    {
        // Paths may come from downloaded file names: never let one leave the data folder.
        string relative = ResourcePath.Normalize(path);
        return _persistentFolder is null ? null : Path.Combine(_persistentFolder, relative.Replace('/', Path.DirectorySeparatorChar) + ".xml");
    }

    /// <summary>The records at <paramref name="path"/>, or null when neither a local file nor a resource exists.</summary>
    public List<T>? LoadDataAsList<T>(string path) =>
        SavedRecordXml.CanRead(typeof(T)) ? Load<List<T>>(path, SavedRecordXml.ReadList<T>) : Load<List<T>>(path, Deserialize<List<T>>);

    /// <summary>One record at <paramref name="path"/> (root named after the record), or null when there is none.</summary>
    public T? LoadDataAsObject<T>(string path) where T : class =>
        SavedRecordXml.CanRead(typeof(T)) ? Load<T>(path, SavedRecordXml.ReadObject<T>) : Load<T>(path, Deserialize<T>);

    private T? Load<T>(string path, Func<string, T> deserialize) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        string? text = ReadText(path);
        if (text is null) return null;
        try
        {
            return deserialize(_cipher.DecryptString(text));
        }
        catch (Exception e) when (e is CipherTextException or InvalidOperationException or XmlException)
        {
            throw new SavedRecordException($"{path}: not a valid saved-record file: {Describe(e)}", e);
        }
    }

    private string? ReadText(string path)
    {
        string? local = LocalFilePath(path);
        if (local is not null && File.Exists(local)) return File.ReadAllText(local, Encoding.UTF8);
        byte[]? bytes = _shipped(path);
        return bytes is null ? null : DecodeUtf8(bytes);
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static T Deserialize<T>(string text)
    {
        var serializer = Serializers.GetOrAdd(typeof(T), t => new XmlSerializer(t));
        using var reader = new NamespaceIgnoringReader(new StringReader(text));
        return (T)serializer.Deserialize(reader)!;
    }

    private static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (Exception? x = e; x is not null; x = x.InnerException) parts.Add(x.Message);
        return string.Join(" ", parts);
    }

    // Namespace declarations on the root are allowed and carry no meaning for these files.
    private sealed class NamespaceIgnoringReader : XmlTextReader
    {
        public NamespaceIgnoringReader(TextReader input) : base(input)
        {
            DtdProcessing = DtdProcessing.Prohibit;
            XmlResolver = null;
        }

        public override string NamespaceURI => string.Empty;
    }
}

/// <summary>A local or shipped data file that could not be read as saved records.</summary>
public sealed class SavedRecordException : Exception
{
    public SavedRecordException(string message, Exception inner) : base(message, inner) { }
}

namespace GameData;

public static class ResourceSourceExtensions
{
    /// <summary>Opens the file or throws <see cref="FileNotFoundException"/> naming the resource.</summary>
    public static Stream Open(this IResourceSource source, string file) =>
        source.TryOpen(file) ?? throw new FileNotFoundException($"Resource \"{file}\" not found.", file);

    /// <summary>The file's text (UTF-8 unless a byte-order mark says otherwise), or null when absent.</summary>
    public static string? TryReadText(this IResourceSource source, string file)
    {
        using var stream = source.TryOpen(file);
        if (stream == null)
            return null;
        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static string ReadText(this IResourceSource source, string file) =>
        source.TryReadText(file) ?? throw new FileNotFoundException($"Resource \"{file}\" not found.", file);

    /// <summary>The file's bytes, or null when absent.</summary>
    public static byte[]? TryReadBytes(this IResourceSource source, string file)
    {
        using var stream = source.TryOpen(file);
        if (stream == null)
            return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

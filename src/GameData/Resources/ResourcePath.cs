namespace GameData;

/// <summary>Validates resource file names so no source can be asked for something outside its root.</summary>
public static class ResourcePath
{
    /// <summary>Extension of the table documents: table "Data/Familiar" is the file "Data/Familiar.xml".</summary>
    public const string TableExtension = ".xml";

    /// <summary>The file that holds a table resource path.</summary>
    public static string TableFile(string tablePath) => tablePath + TableExtension;

    /// <summary>
    /// Returns the name with '/' separators. Rejects empty names, rooted or drive paths, and
    /// empty, "." or ".." segments.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a valid relative resource name.</exception>
    public static string Normalize(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var name = file.Replace('\\', '/');
        if (name.Length == 0)
            throw new ArgumentException("Resource name is empty.", nameof(file));
        if (name.Contains(':') || name.Contains('\0'))
            throw new ArgumentException($"Resource name \"{file}\" contains a forbidden character.", nameof(file));
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                throw new ArgumentException($"Resource name \"{file}\" must be a relative path without empty, \".\" or \"..\" parts.", nameof(file));
        }
        return name;
    }
}

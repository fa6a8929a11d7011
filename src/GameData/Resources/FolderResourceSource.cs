namespace GameData;

/// <summary>Resources as files under a content folder.</summary>
public sealed class FolderResourceSource : IResourceSource
{
    /// <summary>Name of the content folder in the repository and next to the installed game.</summary>
    public const string ContentFolderName = "content";

    private readonly string rootWithSeparator;

    public FolderResourceSource(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string Root { get; }

    public Stream? TryOpen(string file)
    {
        var full = FullPath(file);
        if (!File.Exists(full))
            return null;
        try
        {
            return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    public bool Exists(string file) => File.Exists(FullPath(file));

    /// <summary>Absolute file path of a resource name; never outside <see cref="Root"/>.</summary>
    public string FullPath(string file)
    {
        var full = Path.GetFullPath(Path.Combine(Root, ResourcePath.Normalize(file)));
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"Resource name \"{file}\" leaves the content folder.", nameof(file));
        return full;
    }

    /// <summary>
    /// Walks up from <paramref name="startDirectory"/> (inclusive) and returns the first
    /// "content" folder found, or null. Lets the game, tools and benchmarks find the
    /// repository's content whether they run from a build output folder or the repository.
    /// </summary>
    public static string? FindContentFolder(string startDirectory, string? mustContain = null)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentFolderName);
            if (Directory.Exists(candidate) && (mustContain == null || Directory.Exists(Path.Combine(candidate, mustContain))))
                return candidate;
        }
        return null;
    }
}

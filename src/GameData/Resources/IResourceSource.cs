namespace GameData;

/// <summary>
/// Read-only game resources addressed by relative file name with '/' separators and the file's
/// extension, e.g. "Data/Familiar.xml" or "Familiar/10008.png". Tables, pictures and sounds all go
/// through this so the game, the server and tests can swap the folder for an in-memory set.
/// </summary>
public interface IResourceSource
{
    /// <summary>Opens the file for reading, or returns null when the source has no such file.</summary>
    /// <exception cref="ArgumentException">The name is not a valid resource file name.</exception>
    Stream? TryOpen(string file);

    /// <summary>True when <see cref="TryOpen"/> would find the file.</summary>
    bool Exists(string file);
}

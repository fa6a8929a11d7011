using GameData;

namespace Game.Tests.Support;

/// <summary>Passes reads through and remembers which files were opened, in order.</summary>
public sealed class RecordingResourceSource(IResourceSource inner) : IResourceSource
{
    public List<string> Opened { get; } = new();

    public Stream? TryOpen(string file)
    {
        Opened.Add(file);
        return inner.TryOpen(file);
    }

    public bool Exists(string file) => inner.Exists(file);
}

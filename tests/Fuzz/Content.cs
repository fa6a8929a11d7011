/*
 * Locates the repository root once and turns files beneath it into named fuzz seeds.
 */
using GameData;

namespace Fuzz;

/// <summary>The repository's shipped content and the fuzz project's own seed files.</summary>
public static class Content
{
    public static string Root { get; } = FindRoot();

    public static string DataFolder => Path.Combine(Root, "content", "Data");

    /// <summary>Seeds kept beside the targets (captured replies, preference files).</summary>
    public static string CorpusFolder(string name)
    {
        // A corpus folder beside the program wins over the source tree's; the fallback path is not
        // checked here.
        var beside = Path.Combine(AppContext.BaseDirectory, "corpus", name);
        return Directory.Exists(beside) ? beside : Path.Combine(Root, "tests", "Fuzz", "corpus", name);
    }

    public static IEnumerable<Seed> Files(string folder, string pattern = "*")
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("seed folder missing: " + folder);
        // Ordinal order keeps seed numbers the same across machines, so a finding's negative input
        // number still points to the same file. Bytes are read only as the sequence is enumerated.
        return Directory.GetFiles(folder, pattern).OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new Seed(Path.GetFileName(f), File.ReadAllBytes(f)));
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        if (dir is not null) return dir.FullName;
        // With no solution file above, the root becomes the parent of the content folder.
        var content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("the repository's content folder was not found");
        return Path.GetDirectoryName(content)!;
    }
}

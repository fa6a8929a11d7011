/*
 * Checks the two resource sources, one over a folder and one in memory, which XMLLoader reads its
 * tables from. Both take names relative to their root with the extension included, and refuse
 * names that are empty, rooted or not in plain form. The folder tests work in a temporary
 * directory, where FolderWith creates a content folder below root and returns a source for it. A
 * missing resource gives null from the Try methods, while Open throws.
 */
using System.Text;

namespace GameData.Tests;

public sealed class ResourceSourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and Dispose removes it afterwards.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("gamedata-res-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The source is rooted at content, one level below root, which leaves room for files that
    /// exist but lie outside the source.
    /// </summary>
    private FolderResourceSource FolderWith(string relative, string text)
    {
        var full = System.IO.Path.Combine(root, "content", relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return new FolderResourceSource(System.IO.Path.Combine(root, "content"));
    }

    [Fact]
    public void FolderReadsTablesByPathWithoutExtension()
    {
        var source = FolderWith("Data/Chapter.xml", "<Root><C Chapter=\"4\" /></Root>");
        Assert.True(source.Exists("Data/Chapter.xml"));
        // The source does not add an extension; the loader does, which is why the same table is
        // read below as Data/Chapter.
        Assert.False(source.Exists("Data/Chapter"));
        Assert.Null(source.TryOpen("Data/Missing.xml"));
        Assert.Equal(4, Assert.Single(new XMLLoader(source).LoadChapter_Data("Data/Chapter")).chapter);
        // A backslash is accepted as a separator in place of the slash.
        Assert.Equal("<Root><C Chapter=\"4\" /></Root>", source.ReadText("Data\\Chapter.xml"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Data/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Data//Chapter.xml")]
    [InlineData("./Data/Chapter.xml")]
    [InlineData("")]
    public void NamesOutsideTheRootAreRefused(string name)
    {
        // This file really exists one level above content, so a refusal of ../secret.txt comes
        // from the name check and not from a missing file.
        File.WriteAllText(System.IO.Path.Combine(root, "secret.txt"), "secret");
        var folder = FolderWith("Data/Chapter.xml", "<Root/>");
        var memory = new MemoryResourceSource();
        Assert.Throws<ArgumentException>(() => folder.TryOpen(name));
        Assert.Throws<ArgumentException>(() => folder.Exists(name));
        // The memory source has no folder to escape from but applies the same name rules, both
        // when opening and when adding.
        Assert.Throws<ArgumentException>(() => memory.TryOpen(name));
        Assert.Throws<ArgumentException>(() => memory.Add(name, "x"));
    }

    [Fact]
    public void MemorySourceServesTextAndBytes()
    {
        var source = new MemoryResourceSource()
            .Add("Sound/Click.wav", new byte[] { 1, 2, 3 })
            .AddTable("Data/String_Script", "<Root/>");
        Assert.Equal(new byte[] { 1, 2, 3 }, source.TryReadBytes("Sound/Click.wav"));
        Assert.Equal("<Root/>", source.TryReadText("Data/String_Script.xml"));
        // Names are case-sensitive here: String_Script was added, so string_script is not found.
        Assert.Null(source.TryReadText("Data/string_script.xml"));
        Assert.Throws<FileNotFoundException>(() => source.Open("Data/Nothing.xml"));
        // The stream is read-only, so a reader cannot change the stored bytes through it.
        using (var s = source.Open("Sound/Click.wav"))
            Assert.False(s.CanWrite);
        Assert.True(source.Remove("Sound/Click.wav"));
        Assert.False(source.Exists("Sound/Click.wav"));
    }

    [Fact]
    public void ReadTextHonoursByteOrderMark()
    {
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("가나")).ToArray();
        // The mark must be dropped: had it been decoded as text, an extra character would stand
        // before the two expected ones.
        Assert.Equal("가나", new MemoryResourceSource().Add("a.txt", bytes).ReadText("a.txt"));
    }

    [Fact]
    public void ContentFolderIsFoundByWalkingUp()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(root, "content", "Data"));
        // The search starts three levels below root and has to climb to root, where content holds
        // the Data folder. The result is content itself, not Data, and null if no parent matches.
        var deep = Directory.CreateDirectory(System.IO.Path.Combine(root, "bin", "Release", "net10.0")).FullName;
        Assert.Equal(System.IO.Path.Combine(root, "content"), FolderResourceSource.FindContentFolder(deep, "Data"));
        Assert.Null(FolderResourceSource.FindContentFolder(deep, "NoSuchFolder"));
    }
}

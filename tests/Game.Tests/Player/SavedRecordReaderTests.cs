using System.Text;
using Game.Player;
using GameData;

namespace Game.Tests.Player;

public sealed class SavedRecordReaderTests : IDisposable
{
    private const string PivotPath = "Data/CutScenePivot";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, byte[]> _shipped = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private SavedRecordReader Reader(string? folder = null) =>
        new(new SaveFileSettings { PersistentDataFolder = folder ?? _folder },
            path => _shipped.TryGetValue(path, out var b) ? b : null);

    private static string PivotXml(params (uint id, string? x, string? y)[] rows)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<ArrayOfCutScenePivot xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n");
        foreach (var (id, x, y) in rows)
        {
            sb.Append("  <CutScenePivot><ID>").Append(id).Append("</ID>");
            if (x is not null) sb.Append("<X>").Append(x).Append("</X>");
            if (y is not null) sb.Append("<Y>").Append(y).Append("</Y>");
            sb.Append("</CutScenePivot>\n");
        }
        return sb.Append("</ArrayOfCutScenePivot>").ToString();
    }

    private void WriteLocal(string path, string text)
    {
        string file = Path.Combine(_folder, path + ".xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void ReadsShippedPlainXmlWithFieldDefaults()
    {
        _shipped[PivotPath] = Encoding.UTF8.GetBytes(PivotXml((5, "0.3", "0.25"), (7, null, "0.9")));
        var list = Reader().LoadDataAsList<CutScenePivot>(PivotPath);
        Assert.NotNull(list);
        Assert.Collection(list,
            p => { Assert.Equal(5u, p.ID); Assert.Equal(0.3f, p.X); Assert.Equal(0.25f, p.Y); },
            p => { Assert.Equal(7u, p.ID); Assert.Equal(0.5f, p.X); Assert.Equal(0.9f, p.Y); });
    }

    [Fact]
    public void ShippedResourceWithByteOrderMarkIsRead()
    {
        _shipped[PivotPath] = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(PivotXml((1, "0.1", "0.2")))];
        Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!);
    }

    [Fact]
    public void LocalFileWinsOverShippedResource()
    {
        _shipped[PivotPath] = Encoding.UTF8.GetBytes(PivotXml((1, "0.1", "0.1"), (2, "0.2", "0.2")));
        WriteLocal(PivotPath, PivotXml((5, "0.3", null)));
        var p = Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!);
        Assert.Equal(5u, p.ID);
        Assert.Equal(0.3f, p.X);
    }

    [Fact]
    public void EncipheredLocalFileIsDeciphered()
    {
        var cipher = new StringCipher(SaveFileSettings.DefaultCipherKey);
        WriteLocal(PivotPath, cipher.EncryptString(PivotXml((9, "0.75", "0.125"))));
        var p = Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!);
        Assert.Equal((9u, 0.75f, 0.125f), (p.ID, p.X, p.Y));
    }

    [Fact]
    public void NeitherFileNorResourceGivesNothing()
    {
        Assert.Null(Reader().LoadDataAsList<CutScenePivot>(PivotPath));
        Assert.Null(new SavedRecordReader(new SaveFileSettings(), _ => null).LoadDataAsList<CutScenePivot>(PivotPath));
    }

    [Fact]
    public void ReadsOneObject()
    {
        _shipped["Data/One"] = Encoding.UTF8.GetBytes("<CutScenePivot><ID>3</ID><X>0.4</X></CutScenePivot>");
        var p = Reader().LoadDataAsObject<CutScenePivot>("Data/One");
        Assert.NotNull(p);
        Assert.Equal((3u, 0.4f, 0.5f), (p.ID, p.X, p.Y));
    }

    [Fact]
    public void DefaultNamespaceOnRootIsIgnored()
    {
        _shipped[PivotPath] = Encoding.UTF8.GetBytes("<ArrayOfCutScenePivot xmlns=\"urn:any\"><CutScenePivot><ID>4</ID></CutScenePivot></ArrayOfCutScenePivot>");
        Assert.Equal(4u, Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!).ID);
    }

    [Theory]
    [InlineData("<ArrayOfCutScenePivot><CutScenePivot><ID>x</ID></CutScenePivot></ArrayOfCutScenePivot>")]
    [InlineData("<ArrayOfCutScenePivot><CutScenePivot>")]
    [InlineData("<SomethingElse />")]
    [InlineData("QUJD")]
    public void InvalidFileFailsNamingThePath(string text)
    {
        _shipped[PivotPath] = Encoding.UTF8.GetBytes(text);
        var e = Assert.Throws<SavedRecordException>(() => Reader().LoadDataAsList<CutScenePivot>(PivotPath));
        Assert.StartsWith(PivotPath + ":", e.Message);
    }

    [Fact]
    public void LocalFilePathIsFolderPathAndXml()
    {
        Assert.Equal(Path.Combine(_folder, "Data", "CutScenePivot.xml"), Reader().LocalFilePath(PivotPath));
        Assert.Null(new SavedRecordReader(new SaveFileSettings(), _ => null).LocalFilePath(PivotPath));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Data/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x")]
    public void PathsCannotLeaveTheDataFolder(string path)
    {
        Assert.Throws<ArgumentException>(() => Reader().LocalFilePath(path));
        Assert.Throws<ArgumentException>(() => Reader().LoadDataAsList<CutScenePivot>(path));
    }
}

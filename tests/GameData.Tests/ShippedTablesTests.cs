namespace GameData.Tests;

/// <summary>The tables that ship in the repository's content folder load without error.</summary>
public class ShippedTablesTests
{
    private static readonly string? ContentFolder = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data");

    public static TheoryData<string> Tables => new(TableResources.All.Select(t => t.Path));

    [Theory]
    [MemberData(nameof(Tables))]
    public void ShippedTableLoads(string path)
    {
        // Tables not shipped yet are checked once they appear; a present table must load whole.
        if (ContentFolder == null)
            return;
        var source = new FolderResourceSource(ContentFolder);
        if (!source.Exists(ResourcePath.TableFile(path)))
            return;
        var table = TableResources.All.First(t => t.Path == path);
        Assert.NotNull(table.Read(new XMLLoader(source, "Kr"), path));
        Assert.NotNull(table.Read(new XMLLoader(source, "En"), path));
    }

    [Fact]
    public void CatalogCoversEveryTableOnce()
    {
        var paths = TableResources.All.Select(t => t.Path).ToList();
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.DoesNotContain(TableResources.CutScenePivot, paths);
    }
}

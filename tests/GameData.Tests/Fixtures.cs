namespace GameData.Tests;

/// <summary>Small in-memory table documents.</summary>
internal static class Fixtures
{
    public const string TablePath = "Data/Test";

    /// <summary>A document with the given row elements inside a container.</summary>
    public static string Table(params string[] rows) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Root>\n  " + string.Join("\n  ", rows) + "\n</Root>\n";

    public static XMLLoader Loader(string xml, string? language = null) =>
        new(new MemoryResourceSource().AddTable(TablePath, xml), language);

    public static XMLLoader LoaderWithRows(params string[] rows) => Loader(Table(rows));

    public static TableLoadException Fails(Action read) => Assert.Throws<TableLoadException>(read);
}

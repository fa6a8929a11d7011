using System.Xml;
using BenchmarkDotNet.Attributes;
using GameData;

namespace Benchmarks;

/// <summary>
/// Reads every table through <see cref="XMLLoader"/> next to a bare XmlReader pass over the same
/// bytes. "content" is the repository's content/Data (tables not shipped yet are skipped);
/// "synthetic" is a generated set large enough to give stable figures on its own.
/// Both read from memory so the figures compare parsing, not the disk.
/// </summary>
[MemoryDiagnoser]
public class LoaderBenchmarks
{
    private static readonly XmlReaderSettings BareSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    private List<(TableResource Table, byte[] Bytes)> tables = [];
    private XMLLoader loader = null!;

    [Params("content", "synthetic")]
    public string Source { get; set; } = "content";

    [GlobalSetup]
    public void Setup()
    {
        var memory = Source == "synthetic" ? LoaderSyntheticTables.Build() : LoadShippedContent();
        tables = TableResources.All
            .Select(t => (t, memory.TryReadBytes(ResourcePath.TableFile(t.Path))))
            .Where(x => x.Item2 != null)
            .Select(x => (x.t, x.Item2!))
            .ToList();
        loader = new XMLLoader(memory, "Kr");
        Console.WriteLine($"// {Source}: {tables.Count} tables, {tables.Sum(t => t.Bytes.Length)} bytes");
    }

    private static MemoryResourceSource LoadShippedContent()
    {
        var memory = new MemoryResourceSource();
        var folder = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data");
        if (folder == null)
        {
            Console.WriteLine("// no content/Data folder found above " + AppContext.BaseDirectory);
            return memory;
        }
        var source = new FolderResourceSource(folder);
        foreach (var table in TableResources.All)
        {
            var file = ResourcePath.TableFile(table.Path);
            var bytes = source.TryReadBytes(file);
            if (bytes != null)
                memory.Add(file, bytes);
        }
        return memory;
    }

    [Benchmark(Baseline = true)]
    public int BareXmlReader()
    {
        var attributes = 0;
        foreach (var (_, bytes) in tables)
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), BareSettings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                    continue;
                while (reader.MoveToNextAttribute())
                    attributes += reader.Value.Length > 0 ? 1 : 0;
            }
        }
        return attributes;
    }

    [Benchmark]
    public int XmlLoaderAllTables()
    {
        var loaded = 0;
        foreach (var (table, _) in tables)
        {
            if (table.Read(loader, table.Path) != null)
                loaded++;
        }
        return loaded;
    }
}

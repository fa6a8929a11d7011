using System.Xml;
using BenchmarkDotNet.Attributes;
using Engine.Platform;
using Game.Data;
using GameData;

namespace Benchmarks;

/// <summary>
/// Loading every table into a fresh store, against a bare streaming pass over the same bytes (the
/// floor any loader pays). "content" is the shipped content/Data found above the program's folder;
/// "synthetic" a generated full set. Both are read from memory so the figures compare parsing and
/// building, not the disk. Goal: LoadAll median under 50 ms, at most twice the bare pass.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LoadAllBenchmarks
{
    private static readonly XmlReaderSettings BareSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    private MemoryResourceSource _source = null!;
    private byte[][] _files = [];

    [Params("content", "synthetic")]
    public string Source { get; set; } = "content";

    [GlobalSetup]
    public void Setup()
    {
        _source = Source == "synthetic" ? LoadAllSyntheticContent.Build() : ShippedContent();
        _files = _source.Files.Select(f => _source.TryReadBytes(f)!).ToArray();
        Console.WriteLine($"// {Source}: {_files.Length} files, {_files.Sum(f => f.Length)} bytes");
        // Fail here, not inside the measured loop, when the tables do not load.
        DataManager.CreateLoaded(_source, new MemoryPreferences());
    }

    private static MemoryResourceSource ShippedContent()
    {
        string folder = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
            ?? throw new InvalidOperationException("No content/Data folder found above " + AppContext.BaseDirectory);
        var memory = new MemoryResourceSource();
        foreach (string file in Directory.GetFiles(Path.Combine(folder, "Data"), "*.xml"))
            memory.Add("Data/" + Path.GetFileName(file), File.ReadAllBytes(file));
        return memory;
    }

    [Benchmark(Baseline = true)]
    public long BareStreamingPass()
    {
        long attributes = 0;
        foreach (byte[] bytes in _files)
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), BareSettings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                while (reader.MoveToNextAttribute()) attributes += reader.Value.Length;
            }
        }
        return attributes;
    }

    [Benchmark]
    public DataManager LoadAll() => DataManager.CreateLoaded(_source, new MemoryPreferences());
}

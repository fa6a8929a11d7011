using System.Xml;
using BenchmarkDotNet.Attributes;
using Engine.Platform;
using Game.Data;
using GameData;

namespace Benchmarks;

/// <summary>
/// Loading every shipped table into a fresh store, against a bare streaming pass over the same
/// files (the floor any loader has to pay). Goal: LoadAll median under 50 ms and at most twice the bare pass.
/// </summary>
[MemoryDiagnoser]
public class LoadAllBenchmarks
{
    private IResourceSource _source = null!;
    private string[] _files = [];

    [GlobalSetup]
    public void Setup()
    {
        string content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
            ?? throw new InvalidOperationException("No content/Data folder found above " + AppContext.BaseDirectory);
        _source = new FolderResourceSource(content);
        _files = Directory.GetFiles(Path.Combine(content, "Data"), "*.xml");
        // Fail here, not in the measured loop, if the shipped tables do not load.
        DataManager.CreateLoaded(_source, new MemoryPreferences());
    }

    [Benchmark(Baseline = true)]
    public long BareStreamingPass()
    {
        long attributes = 0;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        foreach (string file in _files)
        {
            using var reader = XmlReader.Create(file, settings);
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element) attributes += reader.AttributeCount;
        }
        return attributes;
    }

    [Benchmark]
    public DataManager LoadAll() => DataManager.CreateLoaded(_source, new MemoryPreferences());
}

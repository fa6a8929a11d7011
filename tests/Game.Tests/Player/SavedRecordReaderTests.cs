/*
 * Tests how saved XML records are loaded from a local file or, failing that, from shipped data.
 * Each test fills the _shipped dictionary, writes a file with WriteLocal, or does both, and then
 * loads through a SavedRecordReader made by Reader. The reader first looks for folder, path and
 * ".xml", then asks the delegate for bytes, and returns null when neither has data. Several tests
 * run the standard XmlSerializer on the same text and require the same records or a failure from
 * both.
 */
using System.Text;
using Game.Player;
using GameData;

namespace Game.Tests.Player;

public sealed class SavedRecordReaderTests : IDisposable
{
    /// <summary>
    /// Has no extension: the same text is the key for shipped data and the base of the local file
    /// name.
    /// </summary>
    private const string PivotPath = "Data/CutScenePivot";
    /// <summary>
    /// A new name for each test instance keeps tests that run at the same time out of each other's
    /// files. The folder itself is created only by WriteLocal.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, byte[]> _shipped = new();

    public void Dispose()
    {
        // Many tests never write a file, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private SavedRecordReader Reader(string? folder = null) =>
        new(new SaveFileSettings { PersistentDataFolder = folder ?? _folder },
            path => _shipped.TryGetValue(path, out var b) ? b : null);

    /// <summary>
    /// A null x or y leaves the element out altogether, which is how the tests reach the record's
    /// default values.
    /// </summary>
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
        // Must match the reader's own rule for local paths, which LocalFilePathIsFolderPathAndXml
        // checks.
        string file = Path.Combine(_folder, path + ".xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void ReadsShippedPlainXmlWithFieldDefaults()
    {
        // The second row has no X, so it must keep the field's default of 0.5 and not become 0.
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
        // The three leading bytes are the UTF-8 byte order mark, which must be skipped before the
        // XML is parsed.
        _shipped[PivotPath] = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(PivotXml((1, "0.1", "0.2")))];
        Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!);
    }

    [Fact]
    public void LocalFileWinsOverShippedResource()
    {
        _shipped[PivotPath] = Encoding.UTF8.GetBytes(PivotXml((1, "0.1", "0.1"), (2, "0.2", "0.2")));
        // One local row against two shipped ones: a single result shows that the local file
        // replaces the shipped list and is not merged with it.
        WriteLocal(PivotPath, PivotXml((5, "0.3", null)));
        var p = Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!);
        Assert.Equal(5u, p.ID);
        Assert.Equal(0.3f, p.X);
    }

    [Fact]
    public void EncipheredLocalFileIsDeciphered()
    {
        var cipher = new StringCipher(SaveFileSettings.DefaultCipherKey);
        // The text is enciphered with the default key, which the reader's settings leave
        // unchanged. The caller passes no flag, so the reader has to tell enciphered text from
        // plain XML by itself.
        WriteLocal(PivotPath, cipher.EncryptString(PivotXml((9, "0.75", "0.125"))));
        var p = Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!);
        Assert.Equal((9u, 0.75f, 0.125f), (p.ID, p.X, p.Y));
    }

    [Fact]
    public void NeitherFileNorResourceGivesNothing()
    {
        Assert.Null(Reader().LoadDataAsList<CutScenePivot>(PivotPath));
        // Without a data folder in the settings, the local step is skipped and the missing
        // resource still gives null, not an exception.
        Assert.Null(new SavedRecordReader(new SaveFileSettings(), _ => null).LoadDataAsList<CutScenePivot>(PivotPath));
    }

    [Fact]
    public void ReadsOneObject()
    {
        // A single object has the type's name as its root, without the ArrayOf prefix used for
        // lists. Y is absent and keeps its default of 0.5.
        _shipped["Data/One"] = Encoding.UTF8.GetBytes("<CutScenePivot><ID>3</ID><X>0.4</X></CutScenePivot>");
        var p = Reader().LoadDataAsObject<CutScenePivot>("Data/One");
        Assert.NotNull(p);
        Assert.Equal((3u, 0.4f, 0.5f), (p.ID, p.X, p.Y));
    }

    [Fact]
    public void DefaultNamespaceOnRootIsIgnored()
    {
        // The elements are matched by local name, so a namespace declared on the root must not
        // hide them.
        _shipped[PivotPath] = Encoding.UTF8.GetBytes("<ArrayOfCutScenePivot xmlns=\"urn:any\"><CutScenePivot><ID>4</ID></CutScenePivot></ArrayOfCutScenePivot>");
        Assert.Equal(4u, Assert.Single(Reader().LoadDataAsList<CutScenePivot>(PivotPath)!).ID);
    }

    /// <summary>
    /// The rows are a value that is not a number, XML that breaks off, a wrong root element, and
    /// text that is not XML.
    /// </summary>
    [Theory]
    [InlineData("<ArrayOfCutScenePivot><CutScenePivot><ID>x</ID></CutScenePivot></ArrayOfCutScenePivot>")]
    [InlineData("<ArrayOfCutScenePivot><CutScenePivot>")]
    [InlineData("<SomethingElse />")]
    [InlineData("QUJD")]
    public void InvalidFileFailsNamingThePath(string text)
    {
        _shipped[PivotPath] = Encoding.UTF8.GetBytes(text);
        var e = Assert.Throws<SavedRecordException>(() => Reader().LoadDataAsList<CutScenePivot>(PivotPath));
        // The path leads the message, so a log line shows which data file is broken.
        Assert.StartsWith(PivotPath + ":", e.Message);
    }

    [Fact]
    public void LocalFilePathIsFolderPathAndXml()
    {
        Assert.Equal(Path.Combine(_folder, "Data", "CutScenePivot.xml"), Reader().LocalFilePath(PivotPath));
        // With no folder configured there is no local path, and null says so.
        Assert.Null(new SavedRecordReader(new SaveFileSettings(), _ => null).LocalFilePath(PivotPath));
    }

    /// <summary>
    /// Covers climbing out directly, climbing out after a valid folder, a rooted path and a drive
    /// path. They are refused with ArgumentException, for a bad argument, and not with the
    /// SavedRecordException used for bad content.
    /// </summary>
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

    /// <summary>
    /// The documents cover an empty list, a record with no fields, escaped text, padded numbers,
    /// and fields that are out of order, unknown, empty or separated by a comment.
    /// </summary>
    public static TheoryData<string> SerializerDocuments => new()
    {
        "<ArrayOfMixedRecord />",
        "<ArrayOfMixedRecord><MixedRecord /></ArrayOfMixedRecord>",
        "<ArrayOfMixedRecord><MixedRecord><Name>a &amp; b</Name><Count>-3</Count><Id> 7 </Id><Ratio>0.125</Ratio><On>true</On><Kind>Hp</Kind><When>2026-12-01T09:30:00</When></MixedRecord></ArrayOfMixedRecord>",
        "<ArrayOfMixedRecord><MixedRecord><Kind>Dmg_Plus</Kind><Name></Name><Unknown><Deep>1</Deep></Unknown><Id>1</Id></MixedRecord><!-- c --><MixedRecord><On>0</On><Ratio>-1.5E2</Ratio></MixedRecord></ArrayOfMixedRecord>",
    };

    [Theory]
    [MemberData(nameof(SerializerDocuments))]
    public void ReadsWhatTheStandardSerializerReads(string xml)
    {
        _shipped["Data/Mixed"] = Encoding.UTF8.GetBytes(xml);
        // The standard serializer supplies the expected result, so a new document can be added
        // without writing out its values.
        var expected = (List<MixedRecord>)new System.Xml.Serialization.XmlSerializer(typeof(List<MixedRecord>)).Deserialize(new StringReader(xml))!;
        var actual = Reader().LoadDataAsList<MixedRecord>("Data/Mixed")!;
        Assert.Equal(expected.Select(Describe), actual.Select(Describe));
    }

    [Fact]
    public void WritesAndReadsBackWithTheStandardSerializer()
    {
        // Uses the extremes of int and uint and a value other than the default in each field, so a
        // field that is skipped on reading cannot pass unnoticed.
        var records = new List<MixedRecord> { new() { Name = "x", Count = int.MinValue, Id = uint.MaxValue, Ratio = 0.1f, On = true, Kind = Status.Aggro, When = new DateTime(2026, 1, 2, 3, 4, 5) } };
        using var writer = new UTF8StringWirter();
        new System.Xml.Serialization.XmlSerializer(typeof(List<MixedRecord>)).Serialize(writer, records);
        _shipped["Data/Mixed"] = Encoding.UTF8.GetBytes(writer.ToString());
        Assert.Equal(records.Select(Describe), Reader().LoadDataAsList<MixedRecord>("Data/Mixed")!.Select(Describe));
    }

    [Fact]
    public void RecordsWithListsFallBackToTheStandardSerializer()
    {
        // A list inside a record is beyond the flat fields of the other records, so this one has
        // to come back through the standard serializer.
        _shipped["Data/Nested"] = Encoding.UTF8.GetBytes("<ArrayOfNestedRecord><NestedRecord><Values><int>1</int><int>2</int></Values></NestedRecord></ArrayOfNestedRecord>");
        var n = Assert.Single(Reader().LoadDataAsList<NestedRecord>("Data/Nested")!);
        Assert.Equal([1, 2], n.Values);
    }

    /// <summary>
    /// The rows are an enum name in the wrong case, a negative number for an unsigned field, a word
    /// that is not an XML boolean, an empty number and a second root element.
    /// </summary>
    [Theory]
    [InlineData("<ArrayOfMixedRecord><MixedRecord><Kind>hp</Kind></MixedRecord></ArrayOfMixedRecord>")]
    [InlineData("<ArrayOfMixedRecord><MixedRecord><Id>-1</Id></MixedRecord></ArrayOfMixedRecord>")]
    [InlineData("<ArrayOfMixedRecord><MixedRecord><On>yes</On></MixedRecord></ArrayOfMixedRecord>")]
    [InlineData("<ArrayOfMixedRecord><MixedRecord><Count></Count></MixedRecord></ArrayOfMixedRecord>")]
    [InlineData("<ArrayOfMixedRecord></ArrayOfMixedRecord><Extra/>")]
    public void BadValuesFailLikeTheStandardSerializer(string xml)
    {
        _shipped["Data/Mixed"] = Encoding.UTF8.GetBytes(xml);
        // Confirms first that the standard serializer rejects the text too, so the reader is not
        // held to a stricter rule than its model.
        Assert.ThrowsAny<Exception>(() => new System.Xml.Serialization.XmlSerializer(typeof(List<MixedRecord>)).Deserialize(new StringReader(xml)));
        Assert.Throws<SavedRecordException>(() => Reader().LoadDataAsList<MixedRecord>("Data/Mixed"));
    }

    /// <summary>
    /// MixedRecord is a class without its own equality, so records are compared as text. The
    /// formats R and O keep the full precision of float and date, and the invariant culture keeps
    /// the result the same on each machine.
    /// </summary>
    private static string Describe(MixedRecord r) =>
        FormattableString.Invariant($"{r.Name}|{r.Count}|{r.Id}|{r.Ratio:R}|{r.On}|{r.Kind}|{r.When:O}");
}

/// <summary>
/// Public because XmlSerializer handles only public types. The initial values differ from the type
/// defaults in several fields, so a missing element can be told from one that was read as zero.
/// </summary>
public class MixedRecord
{
    public string Name = "none";
    public int Count = 5;
    public uint Id;
    public float Ratio = 0.5f;
    public bool On;
    public Status Kind = Status.Def;
    public DateTime When;
}

public class NestedRecord
{
    /// <summary>
    /// Starts as an empty list, which the serializer fills by adding the values it reads.
    /// </summary>
    public List<int> Values = new();
}

/*
 * Checks how XMLLoader reads the XML form that the tables share, using small documents held in
 * memory. Most tests go through LoadChapter_Data, which stands for the common reading path, with
 * Table wrapping rows in a container and Loader putting the text under TablePath. Failures are
 * caught by Fails as a TableLoadException, whose Resource, Row and Attribute say where the fault
 * lies. Row counts from 1 among the rows and is null when the fault is not tied to a row.
 */
using System.Text;
using static GameData.Tests.Fixtures;

namespace GameData.Tests;

/// <summary>The common document form: container, rows, and what is refused.</summary>
public class DocumentFormTests
{
    /// <summary>
    /// A row that loads without error, used to push a faulty one to a later position.
    /// </summary>
    private const string ChapterRow = "<Row Chapter=\"1\" Thumbnail=\"Chapter/Thumb_1\" Back_Ground=\"Chapter/Bg_1\" />";

    /// <summary>
    /// The element names differ on purpose, since neither the container's nor the rows' names
    /// matter. Comments and instructions outside the container are passed over, the spaces in " 1 "
    /// are trimmed before parsing, and a missing thumbnail attribute reads as an empty string.
    /// </summary>
    [Fact]
    public void RowsOfAnyNameAreReadInDocumentOrder()
    {
        var xml = "<!-- exported --><?xml-stylesheet href=\"x\"?><Anything>"
                  + "<A Chapter=\"3\"/>\r\n\t<B Chapter=\" 1 \"></B><C Chapter=\"2\">\n</C></Anything>\n<!-- end -->";
        var rows = Loader(xml).LoadChapter_Data(TablePath);
        Assert.Equal([3, 1, 2], rows.Select(r => r.chapter));
        Assert.All(rows, r => Assert.Equal("", r.thumbnail_path));
    }

    [Theory]
    [InlineData("<Root/>")]
    [InlineData("<Root></Root>")]
    [InlineData("<Root>\n   \n</Root>")]
    public void EmptyContainerGivesEmptyList(string xml) => Assert.Empty(Loader(xml).LoadChapter_Data(TablePath));

    [Fact]
    public void ByteOrderMarkAndKoreanTextAreRead()
    {
        var xml = Table("<Row String_ID=\"7\" String_key=\"STR_HELLO\" Kr=\"안녕 &amp; 반가워\" />");
        // The mark is put in front as raw bytes, so the document is added as a file under its full
        // name with the extension, and not as text through Loader.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(xml)).ToArray();
        var loader = new XMLLoader(new MemoryResourceSource().Add(TablePath + ".xml", bytes));
        Assert.Equal("안녕 & 반가워", Assert.Single(loader.LoadString_Script_Data(TablePath)).value);
    }

    /// <summary>
    /// Columns are the document, the expected row and a part of the message. Stray content takes
    /// the number the next row would have had: a comment after one good row is reported at row 2.
    /// Documents the XML reader rejects before a row is reached have null.
    /// </summary>
    public static TheoryData<string, int?, string> BadDocuments => new()
    {
        { Table(ChapterRow, "<!-- note -->", ChapterRow), 2, "a comment among the rows" },
        { Table(ChapterRow, "stray", ChapterRow), 2, "text among the rows" },
        { Table("<![CDATA[x]]>"), 1, "a CDATA section among the rows" },
        { Table(ChapterRow, "<Row Chapter=\"2\"><Child/></Row>"), 2, "an element inside the row" },
        { Table("<Row Chapter=\"2\">text</Row>"), 1, "text inside the row" },
        { Table(ChapterRow, "<Row Chapter=\"2\">"), 2, "unreadable XML" },
        { Table("<Row Chapter=\"1\" Chapter=\"2\"/>"), null, "unreadable XML" },
        { "<Root/><Second/>", null, "unreadable XML" },
        { "", null, "unreadable XML" },
        { "Chapter,Thumbnail\n1,x", null, "unreadable XML" },
        { "<?xml version=\"1.0\" encoding=\"x-unknown-charset\"?><Root/>", null, "unreadable XML" },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?><Root/>", null, "unreadable XML" },
        { "<!DOCTYPE Root [<!ENTITY e \"1\">]><Root><Row Chapter=\"&e;\"/></Root>", null, "unreadable XML" },
        // A byte order mark inside the declaration trips the framework's reader into an argument error (found by fuzzing).
        { "<?xml version=\"1.0\uFEFF\" encoding=\"utf-8\"?>\n<", null, "unreadable XML" },
        { "<?xml version=\"1.0\uFEFF\" encoding=\"utf-8\"?><Root/>", null, "unreadable XML" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void MalformedDocumentsFailWithTheirPlace(string xml, int? row, string problem)
    {
        var e = Fails(() => Loader(xml).LoadChapter_Data(TablePath));
        Assert.Equal(TablePath, e.Resource);
        Assert.Equal(row, e.Row);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith(TablePath, e.Message);
    }

    /// <summary>
    /// 0xC3 opens a two-byte sequence and 0x28 cannot continue it. The load must fail instead of
    /// putting a replacement character into the value.
    /// </summary>
    [Fact]
    public void InvalidUtf8Fails()
    {
        var bytes = Encoding.UTF8.GetBytes("<Root><Row Chapter=\"1\" Thumbnail=\"").Concat(new byte[] { 0xC3, 0x28 })
            .Concat(Encoding.UTF8.GetBytes("\"/></Root>")).ToArray();
        var loader = new XMLLoader(new MemoryResourceSource().Add(TablePath + ".xml", bytes));
        Fails(() => loader.LoadChapter_Data(TablePath));
    }

    /// <summary>
    /// The source holds a different table, so the error must come from the name asked for and not
    /// from an empty source. No row was reached, hence the null.
    /// </summary>
    [Fact]
    public void MissingResourceNamesTheTable()
    {
        var loader = new XMLLoader(new MemoryResourceSource().AddTable("Data/Other", Table()));
        var e = Fails(() => loader.LoadFamiliar_Data("Data/Familiar"));
        Assert.Equal("Data/Familiar: resource not found (Data/Familiar.xml)", e.Message);
        Assert.Null(e.Row);
    }

    /// <summary>
    /// The path climbs out of the content root. Its refusal must surface as the same exception type
    /// as other load faults, so callers need to catch just one.
    /// </summary>
    [Fact]
    public void InvalidResourcePathIsALoadError()
    {
        var loader = new XMLLoader(new MemoryResourceSource());
        var e = Fails(() => loader.LoadItem_Data("../secrets"));
        Assert.Equal("../secrets", e.Resource);
    }

    [Fact]
    public void AFailingRowNamesItsNumberAmongRowsNotLines()
    {
        var xml = Table(ChapterRow, ChapterRow, "<Row Chapter=\"x\"/>");
        var e = Fails(() => Loader(xml).LoadChapter_Data(TablePath));
        Assert.Equal("Data/Test row 3, attribute Chapter: \"x\" is not an int (-2147483648 to 2147483647)", e.Message);
        Assert.Equal(3, e.Row);
        Assert.Equal("Chapter", e.Attribute);
    }

    [Fact]
    public void LoaderKeepsNoStateBetweenReads()
    {
        var source = new MemoryResourceSource()
            .AddTable("Data/A", Table(ChapterRow))
            .AddTable("Data/B", Table("<Row Chapter=\"bad\"/>"));
        var loader = new XMLLoader(source);
        // The failing read goes first, so that anything it left behind would spoil the good reads
        // after it. Distinct lists and distinct rows show that nothing is cached, and that
        // changing one result does not touch the other.
        Fails(() => loader.LoadChapter_Data("Data/B"));
        var first = loader.LoadChapter_Data("Data/A");
        var second = loader.LoadChapter_Data("Data/A");
        Assert.Single(first);
        Assert.NotSame(first, second);
        Assert.NotSame(first[0], second[0]);
    }
}

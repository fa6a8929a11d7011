/*
 * Checks which attribute supplies the text of a string row. The language given to XMLLoader serves
 * as the attribute name, with Kr used when it is null or empty, and a row without that attribute
 * gets an empty value.
 */
using static GameData.Tests.Fixtures;

namespace GameData.Tests;

public class LanguageTests
{
    /// <summary>
    /// Row 2 has no En and row 3 has no Kr, so both languages meet a gap. The last ID is the
    /// largest uint.
    /// </summary>
    private static readonly string Strings = Table(
        "<S String_ID=\"1\" String_key=\"STR_START\" Kr=\"시작\" En=\"Start\" />",
        "<S String_ID=\"2\" String_key=\"STR_ONLY_KR\" Kr=\"한국어만\" />",
        "<S String_ID=\"4294967295\" String_key=\"\" En=\"Last\" />");

    /// <summary>
    /// A gap is not filled from another language, and en finds nothing because XML attribute names
    /// are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("En", new[] { "Start", "", "Last" })]
    [InlineData("Kr", new[] { "시작", "한국어만", "" })]
    [InlineData(null, new[] { "시작", "한국어만", "" })]
    [InlineData("", new[] { "시작", "한국어만", "" })]
    [InlineData("en", new[] { "", "", "" })]
    public void StringValueComesFromTheLanguageAttribute(string? language, string[] values)
    {
        var rows = Loader(Strings, language).LoadString_Script_Data(TablePath);
        Assert.Equal(values, rows.Select(r => r.value));
        Assert.Equal([1u, 2u, 4294967295u], rows.Select(r => r.String_ID));
        Assert.Equal(["STR_START", "STR_ONLY_KR", ""], rows.Select(r => r.String_key));
    }

    [Fact]
    public void AbsentPreferenceMeansKorean() => Assert.Equal("Kr", new XMLLoader(new MemoryResourceSource(), null).Language);
}

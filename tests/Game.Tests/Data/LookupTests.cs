/*
 * Covers the read side of a loaded `DataManager`: rows by id, lists by chapter, buffs by element,
 * advancement lines, decomposition yields, texts and colours. Each test gets a fresh store from
 * the fixture, and those that care about logging wrap the lookup in a `LogCapture`. Much of what
 * is pinned here is the behaviour on a miss, which differs by lookup: null with or without a log
 * line, an empty list, a substitute text, or a fallback colour.
 */
using Game.Data;
using Game.Tests.Support;
using GameData;

namespace Game.Tests.Data;

public class LookupTests
{
    private readonly DataManager _store = TestTables.Store();

    /// <summary>
    /// The cases are static while the store belongs to the test instance, so each carries a
    /// function that is handed the store later. A null third value means the miss must log nothing.
    /// </summary>
    public static TheoryData<string, Func<DataManager, object?>, string?> LoggedMisses => new()
    {
        { "familiar", s => s.GetFamiliarByID(999), "Error: No Item Found.\nID = 999" },
        { "monster", s => s.GetMonsterByID(998), "Error: No Item Found.\nID = 998" },
        { "force", s => s.GetForceByID(77), "Error: No Item Found.\nID = 77" },
        { "element", s => s.GetElementByID(105), "Error: No Item Found.\nID = 105" },
        { "skill", s => s.GetSkillByID(55), "Error: Undefined_Skill" },
        { "item", s => s.GetItemDataByID(4), null },
        { "equipment", s => s.GetEquipmentDataByID(4), null },
        { "drop", s => s.GetDropDataByID(9), null },
        { "chapter", s => s.GetChapterDataByNumber(9), null },
        { "event chapter", s => s.GetEventChapterDataByNumber(9), null },
        { "advancement", s => s.GetFamiliarUpgradeDataByOriginID(10011), null },
    };

    [Theory]
    [MemberData(nameof(LoggedMisses))]
    public void MissesReturnNothingAndLogTheFixedText(string what, Func<DataManager, object?> lookup, string? logged)
    {
        using var log = new LogCapture();
        Assert.Null(lookup(_store));
        if (logged is null) Assert.Empty(log.Lines);
        else Assert.Equal([logged], log.Lines);
        // `what` merely labels the case in the test output.
        Assert.NotNull(what);
    }

    [Fact]
    public void HitsReturnTheFirstMatchingRow()
    {
        Assert.Equal("F68", _store.GetFamiliarByID(10068)!.Code);
        Assert.Equal((byte)3, _store.GetMonsterByID(10008)!.Class_ID);
        Assert.Equal((sbyte)-1, _store.GetForceByID(1)!.Atk_Lv);
        Assert.Equal((sbyte)-1, _store.GetElementByID(102)!.Def);
        Assert.Equal(1.5f, _store.GetSkillByID(1)!.Potency_Factor[0]);
        Assert.Equal(ItemType.UpgradeMaterial, _store.GetItemDataByID(111)!.Item_Type);
        Assert.Equal(EquipmentType.Bracelet, _store.GetEquipmentDataByID(30002)!.type);
        Assert.Equal([119u], _store.GetDropDataByID(2)!.Item_ID);
        Assert.Equal("Chapter/Bg_2", _store.GetChapterDataByNumber(2)!.background_path);
        Assert.Equal("Event/Char_1", _store.GetEventChapterDataByNumber(1)!.character_path);
        Assert.Equal(10010u, _store.GetFamiliarUpgradeDataByOriginID(10009)!.targetID);
        Assert.Equal("Familiar/10148", _store.GetFamiliarImagepathByID(10148));
        Assert.Null(_store.GetFamiliarImagepathByID(1));
    }

    /// <summary>
    /// These getters return the live list and not a copy, so a caller that edits the result edits
    /// the store.
    /// </summary>
    [Fact]
    public void WholeTablesAreTheStoresOwnLists()
    {
        Assert.Same(_store.chapterdata, _store.GetChapterDatas());
        Assert.Same(_store.event_chapter_data, _store.GetEventDatas());
        Assert.Same(_store.shops, _store.GetShopDatas());
        Assert.Same(_store.attandance_data, _store.GetSattandancedata());
    }

    /// <summary>
    /// The filter builds a new list. Chapter 1 keeps both of its stage 3 rows, and an unknown
    /// chapter gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(1, new byte[] { 1, 2, 3, 3 })]
    [InlineData(2, new byte[] { 3 })]
    [InlineData(9, new byte[0])]
    public void StageSetsByChapterInTableOrder(byte chapter, byte[] stageNumbers)
    {
        var sets = _store.GetStageSet_DatasByChapter(chapter);
        Assert.Equal(stageNumbers, sets.Select(s => s.Stage_No));
        Assert.NotSame(_store.stageset, sets);
    }

    [Fact]
    public void RoundsByChapterAndByStage()
    {
        Assert.Equal(3, _store.GetStage_DatasByChapter(1).Count);
        var rounds = _store.GetRoundsByStageSet(_store.choice_stage!);
        Assert.Equal([1, 2], rounds.Select(r => (int)r.Round_No));
        Assert.Equal(2, rounds[1].Monster_Count);

        var eventRounds = _store.GetRoundsByStageSet(_store.event_stage_set_data[0]);
        var round = Assert.Single(eventRounds);
        Assert.Same(_store.event_stage_data[0], round);
        // The normal tables do have rounds for chapter 1, stage 3. An empty result here shows that
        // the event overload searches the event rounds alone.
        Assert.Empty(_store.GetRoundsByStageSet(new Event_Stage_Set_Data { Chapter_ID = 1, Stage_No = 3 }));
    }

    /// <summary>
    /// The first element is kept in place as the leading one; the other two are sorted ascending
    /// and then matched. So 103, 102, 101 becomes 103, 101, 102 and finds buff 2, while 102, 101,
    /// 103 finds nothing although buff 1 has the same three elements. The caller's own array is
    /// changed.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 101, 103, 102 }, new byte[] { 101, 102, 103 }, 1)]
    [InlineData(new byte[] { 101, 102, 103 }, new byte[] { 101, 102, 103 }, 1)]
    [InlineData(new byte[] { 103, 102, 101 }, new byte[] { 103, 101, 102 }, 2)]
    [InlineData(new byte[] { 102, 101, 103 }, new byte[] { 102, 101, 103 }, 0)]
    public void BuffByElementsSortsTheLastTwoInPlace(byte[] query, byte[] afterwards, int buffId)
    {
        var buff = _store.GetBuffDataByElementsList(query);
        Assert.Equal(afterwards, query);
        if (buffId == 0) Assert.Null(buff);
        else Assert.Equal((byte)buffId, buff!.Buff_ID);
    }

    /// <summary>
    /// The steps 10008 → 10009 → 10010 → 10011 are followed back to the start as well as forward,
    /// so the last member gives the same result as the first.
    /// </summary>
    [Theory]
    [InlineData(10008u)]
    [InlineData(10009u)]
    [InlineData(10010u)]
    [InlineData(10011u)]
    public void UpgradeTreeFromAnyMemberIsTheWholeLine(uint member) =>
        Assert.Equal([10008u, 10009, 10010, 10011], _store.GetUpgradeTreeByID(member));

    /// <summary>
    /// The result keeps four slots, and those with no member hold 0.
    /// </summary>
    [Fact]
    public void UpgradeTreeOfAFamiliarOutsideAnyLineStartsAtItself() =>
        Assert.Equal([10068u, 0, 0, 0], _store.GetUpgradeTreeByID(10068));

    [Fact]
    public void DecompositionDrawsEveryAmountInItsInclusiveRange()
    {
        // A fixed seed makes the draws repeatable, and 200 rounds are enough to see 0, 1 and 2 all
        // turn up, both ends of the range included.
        _store.random = new Random(1234);
        var seen = new HashSet<uint>();
        for (int i = 0; i < 200; i++)
        {
            var yield = _store.GetInvenItemListByEquipRank(1);
            // Both items are listed on every draw, even when the amount drawn is 0, so callers may
            // receive an entry worth nothing.
            Assert.Equal([111u, 113], yield.Select(y => y.ItemID));
            Assert.InRange(yield[0].amount, 0u, 2u);
            Assert.Equal(1u, yield[1].amount);
            seen.Add(yield[0].amount);
        }
        Assert.Equal(new uint[] { 0, 1, 2 }, seen.Order());
        Assert.Empty(_store.GetInvenItemListByEquipRank(7));
    }

    [Theory]
    [InlineData(1u, "안녕")]
    [InlineData(2u, "첫째")]          // the first row wins
    [InlineData(3u, "한국어만")]
    public void StringById(uint id, string expected) => Assert.Equal(expected, _store.GetString(id));

    [Theory]
    [InlineData("STR_HELLO", "안녕")]
    [InlineData("STR_TWICE", "첫째")]
    public void StringByKey(string key, string expected) => Assert.Equal(expected, _store.GetString(key));

    /// <summary>
    /// A row that exists but lacks the chosen language counts as found: the result is empty, not
    /// the not-found text.
    /// </summary>
    [Fact]
    public void RowWithoutTheLanguageGivesEmptyText() =>
        Assert.Equal("", TestTables.Store("En").GetString(3));

    /// <summary>
    /// The returned text and the logged line differ: the log adds an "Error:" prefix and a line
    /// break before the id. Both ends of the `uint` range are tried.
    /// </summary>
    [Theory]
    [InlineData(4294967295u)]
    [InlineData(0u)]
    public void MissingStringIdGivesTheNotFoundText(uint id)
    {
        using var log = new LogCapture();
        Assert.Equal($"No Item Found. StringID = {id}", _store.GetString(id));
        Assert.Equal([$"Error: No Item Found.\nStringID = {id}"], log.Lines);
    }

    [Theory]
    [InlineData("STR_NOT_THERE")]
    [InlineData("str_hello")]          // keys match exactly
    [InlineData("")]
    public void MissingKeyGivesTheKeyItself(string key)
    {
        using var log = new LogCapture();
        Assert.Equal(key, _store.GetString(key));
        Assert.Equal(["Error: No Item Found.\nStringkey = " + key], log.Lines);
    }

    /// <summary>
    /// One leading "#" is optional. Short forms double each digit, so 8 becomes 0x88 = 136, and
    /// without an alpha part alpha is 1. Text that cannot be parsed gives all zeros, which differs
    /// from black by its alpha of 0.
    /// </summary>
    public static TheoryData<string?, float, float, float, float> Colours => new()
    {
        { "FF0000", 1f, 0f, 0f, 1f },
        { "#FF0000", 1f, 0f, 0f, 1f },
        { "#00ff0080", 0f, 1f, 0f, 128 / 255f },
        { "F00", 1f, 0f, 0f, 1f },
        { "#0F08", 0f, 1f, 0f, 136 / 255f },
        { "336699", 0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f },
        { "red", 0f, 0f, 0f, 0f },
        { "#GG0000", 0f, 0f, 0f, 0f },
        { "FF00", 1f, 1f, 0f, 0f },          // four digits: RGBA
        { "FF000", 0f, 0f, 0f, 0f },
        { "", 0f, 0f, 0f, 0f },
        { "##FF0000", 0f, 0f, 0f, 0f },
        { "FF#0000", 0f, 0f, 0f, 0f },
        { null, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ColorHexParsesThreeFourSixOrEightDigits(string? text, float r, float g, float b, float a) =>
        Assert.Equal(new GameColor(r, g, b, a), _store.ColorHex(text));

    /// <summary>
    /// Ids outside 101 to 104 get opaque white.
    /// </summary>
    [Theory]
    [InlineData(101, 0f, 0f, 1f)]
    [InlineData(102, 1f, 0f, 0f)]
    [InlineData(103, 1f, 1f, 0f)]
    [InlineData(104, 0f, 1f, 0f)]
    [InlineData(100, 1f, 1f, 1f)]
    [InlineData(0, 1f, 1f, 1f)]
    public void ElementColours(byte id, float r, float g, float b) =>
        Assert.Equal(new GameColor(r, g, b, 1f), _store.GetColorByElementID(id));
}

/*
 * Feeds small inline tables to the game data loader and checks the typed records that come back. A
 * test builds its rows with LoaderWithRows, or takes a known good row from ValidRows and overrides
 * one attribute, then runs one load and compares fields. Much of the interest lies in attributes
 * that pack several values into one comma-separated list, which the loader splits into fixed-size
 * groups. The rest pins attributes that land in differently named fields, and what missing, empty
 * or unknown text turns into. The tests keep no state between them, so their order does not
 * matter.
 */
using static GameData.Tests.Fixtures;

namespace GameData.Tests;

/// <summary>Stage, event, reward, item, string and tutorial tables read into the right fields.</summary>
public class WorldTableTests
{
    [Fact]
    public void DropQuadruplesBecomeParallelArrays()
    {
        // The list is cut into groups of four: item, minimum, maximum, rate. Position n of each
        // array belongs to the same group, so the arrays must stay equal in length and order. The
        // second row has eight numbers, hence two groups: 10000,100,200,1 fills index 0 and
        // 30001,1,1,0.05 fills index 1.
        var rows = LoaderWithRows(
                "<D ID=\"7\" List=\"1001,1,3,0.5\" />",
                "<D ID=\"255\" List=\"10000,100,200,1,30001,1,1,0.05\" />")
            .LoadDrop_Data(TablePath);
        Assert.Equal(7, rows[0].Drop_ID);
        Assert.Equal([1001u], rows[0].Item_ID);
        Assert.Equal([1], rows[0].Min_Ea);
        Assert.Equal([3], rows[0].Max_Ea);
        Assert.Equal([0.5f], rows[0].Rate);
        Assert.Equal(255, rows[1].Drop_ID);
        Assert.Equal([10000u, 30001u], rows[1].Item_ID);
        Assert.Equal([100, 1], rows[1].Min_Ea);
        Assert.Equal([200, 1], rows[1].Max_Ea);
        Assert.Equal([1f, 0.05f], rows[1].Rate);
    }

    [Fact]
    public void RoundMonstersAreQuadruples()
    {
        // Each group of four reads monster, level, variation, turn. The first group, 10008,5,1,2,
        // therefore puts 1 in VariType and 2 in Turn, and the differing values would expose a swap
        // of those two.
        var s = Assert.Single(LoaderWithRows(
                "<S Chapter_No=\"2\" Stage_No=\"3\" Round_No=\"4\" Monster_Type=\"Boss\" Monster=\"10008,5,1,2,10068,6,0,3\" />")
            .LoadStage_Data(TablePath));
        // The row has no attribute for Monster_Count. The 2 is derived from the list: eight
        // numbers divided by four per monster.
        Assert.Equal(((byte)2, (byte)3, (byte)4, StageType.Boss, (byte)2), (s.Chapter_No, s.Stage_No, s.Round_No, s.Monster_Type, s.Monster_Count));
        Assert.Equal([10008u, 10068u], s.Monster_ID);
        Assert.Equal([5, 6], s.Monster_Lv);
        Assert.Equal([1, 0], s.VariType);
        Assert.Equal([2, 3], s.Turn);
    }

    /// <summary>
    /// A leading "Null" decides the result by itself: "Null,4" still yields the single -1 and the 4
    /// is dropped. Otherwise the parts are parsed one by one with surrounding spaces ignored, and
    /// -1 is also accepted as an ordinary entry, as in " 4 , -1".
    /// </summary>
    [Theory]
    [InlineData("Null", new sbyte[] { -1 })]
    [InlineData("Null,4", new sbyte[] { -1 })]
    [InlineData("4,5", new sbyte[] { 4, 5 })]
    [InlineData(" 4 , -1", new sbyte[] { 4, -1 })]
    public void StageOpenListOrNull(string open, sbyte[] expected)
    {
        var s = Assert.Single((List<Stage_Set_Data>)ValidRows.Read("StageSet", Table(ValidRows.Row("StageSet", "Open", open))));
        Assert.Equal(expected, s.Open);
    }

    /// <summary>
    /// The word is matched with its exact case. "boss" and the empty word do not fail the load;
    /// they fall back to Mid, so a misspelt word in a table shows up as a Mid stage and not as an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("First", StageSetType.First)]
    [InlineData("Boss", StageSetType.Boss)]
    [InlineData("boss", StageSetType.Mid)]
    [InlineData("", StageSetType.Mid)]
    public void StageSetPositionWord(string word, StageSetType expected)
    {
        // Overriding just St_Set keeps the rest of the row valid, so the result depends on this
        // word alone.
        var s = Assert.Single((List<Stage_Set_Data>)ValidRows.Read("StageSet", Table(ValidRows.Row("StageSet", "St_Set", word))));
        Assert.Equal(expected, s.SetType);
    }

    [Fact]
    public void StageSetRowFillsEveryField()
    {
        var s = Assert.Single(LoaderWithRows(
                "<S Chapter_No=\"1\" Stage_No=\"3\" Stage_Block=\"12,4,2,99\" St_Set=\"Mid\" Open=\"4\" Drop=\"200\" Enter_Energy=\"6\" Get_Exp=\"40\" />")
            .LoadStageSet_Data(TablePath));
        // Stage_Block is split by position: from 12,4,2,99 the first three parts become Map_Index
        // 12, Map_Type 4 and Map_Dir 2.
        Assert.Equal(((byte)1, (byte)3, (byte)12, (byte)4, (byte)2), (s.Chapter_No, s.Stage_No, s.Map_Index, s.Map_Type, s.Map_Dir));
        Assert.Equal((StageSetType.Mid, 200, 6u, 40u), (s.SetType, s.Drop_ID, s.Enter_Energy, s.Get_Exp));
    }

    [Fact]
    public void EventTables()
    {
        var set = Assert.Single(LoaderWithRows("<E Chapter=\"3\" Stage_No=\"2\" Drop=\"9\" Enter_Energy=\"10\" Get_Exp=\"20\" />")
            .LoadEventStageSet_Data(TablePath));
        // The values are all different, so two attributes read into each other's fields cannot
        // pass unnoticed.
        Assert.Equal((3u, 2, 9, 10u, 20u), (set.Chapter_ID, set.Stage_No, set.Drop_ID, set.Enter_Energy, set.Get_Exp));

        var chapter = Assert.Single(LoaderWithRows(
                "<E Chapter=\"3\" String_ID=\"400\" Name_String=\"401\" Start_Time=\"2026-12-01 09:00:00\" End_Time=\"2026-12-31 23:59:59\""
                + " Back_Character=\"Event/Char_3\" Thumbnail=\"Event/Thumb_3\" Back_Ground=\"Event/Bg_3\" />")
            .LoadEventChapter_Data(TablePath));
        // Names differ between table and record here: String_ID fills chapter_string, while
        // Name_String fills character_name.
        Assert.Equal((3, 400, 401), (chapter.chapter_id, chapter.chapter_string, chapter.character_name));
        Assert.Equal(new DateTime(2026, 12, 1, 9, 0, 0), chapter.Start_Time);
        // DateTime equality compares ticks and ignores Kind, so the line above would not notice a
        // time marked as UTC or local. Unspecified means the loader attaches no time zone to table
        // times, and code that compares them must know which zone is meant.
        Assert.Equal(DateTimeKind.Unspecified, chapter.Start_Time.Kind);
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 59), chapter.End_Time);
        Assert.Equal(("Event/Char_3", "Event/Thumb_3", "Event/Bg_3"), (chapter.character_path, chapter.thumbnail_path, chapter.background_path));
    }

    [Fact]
    public void ChapterAttendanceAndCoinTradeTables()
    {
        var chapter = Assert.Single(LoaderWithRows("<C Chapter=\"2\" Thumbnail=\"Chapter/Thumb_2\" Back_Ground=\"Chapter/Bg_2\" />").LoadChapter_Data(TablePath));
        Assert.Equal((2, "Chapter/Thumb_2", "Chapter/Bg_2"), (chapter.chapter, chapter.thumbnail_path, chapter.background_path));

        var day = Assert.Single(LoaderWithRows("<A Attendance_ID=\"5\" Item_Use_ID=\"119\" Item_Ea=\"2\" Icon_Path=\"Item/119\" />").LoadAttendance_Data(TablePath));
        Assert.Equal((5, 119, 2, "Item/119"), (day.Attendance_ID, day.Item_Use_ID, day.Item_Ea, day.Icon_Path));

        var trade = Assert.Single(LoaderWithRows(
                "<T Trade_ID=\"8\" Reward=\"120\" Start_Time=\"2026-01-01 00:00:00\" End_Time=\"2026-02-01 12:30:00\" Need_Coin=\"30\" Reward_count=\"2\" Limit=\"3\" />")
            .LoadCoinTrade_Data(TablePath));
        // Need_Coin is stored as Price and Reward_count as Count. Both are plain integers, so the
        // compiler would not catch a mix-up with Reward or Limit.
        Assert.Equal((8, 120, 30, 2, 3), (trade.ID, trade.Reward, trade.Price, trade.Count, trade.Limit));
        Assert.Equal(new DateTime(2026, 2, 1, 12, 30, 0), trade.End_Time);
    }

    [Fact]
    public void ItemAndEquipmentTables()
    {
        // No attribute is overridden, so the expected numbers below mirror the default Item row
        // held by ValidRows. Changing that row means changing them too.
        var item = Assert.Single((List<Item_Data>)ValidRows.Read("Item", Table(ValidRows.Row("Item"))));
        Assert.Equal((111u, 1u, 2u, ItemType.UpgradeMaterial, 50u, "Item/111", 0u, 5u, 999u),
            (item.Item_ID, item.String_ID, item.String_Sub_ID, item.Item_Type, item.Option_value, item.Icon_Path, item.Item_buy_Price, item.Item_Sell_Price, item.Item_Stack_Limit));

        var equipment = LoaderWithRows(
                "<E Item_ID=\"30005\" String_ID=\"11\" String_Sub_ID=\"12\" Item_Class=\"3\" Item_Type=\"3\" Icon_Path=\"Equipment/30005\""
                + " Item_Base_Option_type_1=\"Hit_Rate\" Base_Value_1=\"4\" Rank_Up_Value=\"2\" Max_Upgrade=\"15\" Item_buy_Price=\"1000\" Item_Sell_Price=\"100\" />",
                "<E Item_ID=\"30006\" String_ID=\"11\" String_Sub_ID=\"12\" Item_Class=\"1\" Item_Type=\"1\" Icon_Path=\"x\""
                + " Item_Base_Option_type_1=\"Strength\" Base_Value_1=\"4\" Rank_Up_Value=\"2\" Max_Upgrade=\"15\" Item_buy_Price=\"1000\" Item_Sell_Price=\"100\" />")
            .LoadEquipment_Data(TablePath);
        var e = equipment[0];
        // "Strength" is not taken as an option name, yet the row still loads and its option
        // becomes Status.Non. An unknown option therefore does not reject the equipment table.
        Assert.Equal(Status.Non, equipment[1].OptionType);
        // Item_Class stays a raw byte in the record, which is why the enum member is cast for the
        // comparison, whereas Item_Type 3 is converted to EquipmentType.EarRing.
        Assert.Equal((30005u, 11u, 12u, (byte)ItemClass.Master, EquipmentType.EarRing, "Equipment/30005", Status.Hit_Rate),
            (e.Equip_ID, e.String_ID, e.String_Sub_ID, e.Item_Class, e.type, e.IconPath, e.OptionType));
        Assert.Equal((4u, 2u, 15u, 1000u, 100u), (e.BaseOptionValue, e.RankUpValue, e.MaxUpgrade, e.Buy_Price, e.Sell_Price));
    }

    [Fact]
    public void DecompositionTriplesOrNothing()
    {
        // The list is read in threes: item, minimum, maximum. So 111,0,2,113,1,1 gives item 111
        // with 0 to 2 and item 113 with 1 to 1.
        var rows = LoaderWithRows(
                "<D Rank=\"1\" List=\"111,0,2,113,1,1\" />",
                "<D Rank=\"2\" List=\"\" />",
                "<D Rank=\"3\" />")
            .LoadEquipment_Decomposition(TablePath);
        Assert.Equal([111, 113], rows[0].Item_Id);
        Assert.Equal([0, 1], rows[0].Item_Min);
        Assert.Equal([2, 1], rows[0].Item_Max);
        // An empty List and a missing one give the same result, an empty array and not null, since
        // Assert.Empty also fails on null. Callers can loop over it without a check.
        Assert.All(rows.Skip(1), r => Assert.Empty(r.Item_Id));
        Assert.Equal([1, 2, 3], rows.Select(r => r.Rank));
    }

    [Fact]
    public void TutorialBoardIsOneRecordBuiltColumnByColumn()
    {
        // The rows do not become separate records; their groups of three are appended as columns
        // to one board, each column giving a top, middle and bottom value. Row one adds
        // 101,102,103 and 104,101,102, the empty row adds nothing, and the last adds 103,103,104.
        // Reading across the tops gives 101,104,103.
        var board = LoaderWithRows(
                "<R E_List=\"101,102,103,104,101,102\" />",
                "<R E_List=\"\" />",
                "<R E_List=\"103,103,104\" />")
            .LoadTutorialElenemtData(TablePath);
        Assert.Equal([101, 104, 103], board.top_line);
        Assert.Equal([102, 101, 103], board.middle_line);
        Assert.Equal([103, 102, 104], board.bottom_line);
    }

    [Fact]
    public void TutorialBoardFailsWholeWhenALaterRowIsBad()
    {
        // The first row is valid on purpose: the load must throw instead of returning a board made
        // from the columns read so far. The message counts rows from 1 and names the table and
        // attribute, and its wording is compared exactly.
        var loader = LoaderWithRows("<R E_List=\"101,102,103\" />", "<R E_List=\"101,102\" />");
        var e = Fails(() => loader.LoadTutorialElenemtData(TablePath));
        Assert.Equal("Data/Test row 2, attribute E_List: 2 parts, expected a multiple of 3", e.Message);
    }

    [Fact]
    public void TutorialFingerOnlyWhenRotated()
    {
        // Finger_RotZ decides whether the finger position is read. With 0 the position stays zero
        // even though row one supplies 5 and 6. Row three goes further: "not read" is no number
        // and Finger_Y is absent, so touching either would fail the load. The three spellings of
        // disabled show that its case is ignored.
        var rows = LoaderWithRows(
                "<T disabled=\"false\" STR_ID=\"STR_TUTO_1\" Button=\"Lobby/Stage\" Pos_Y=\"-120.5\" Finger_RotZ=\"0\" Finger_X=\"5\" Finger_Y=\"6\" />",
                "<T disabled=\"TRUE\" STR_ID=\"STR_TUTO_2\" Button=\"\" Pos_Y=\"0\" Finger_RotZ=\"-45\" Finger_X=\"5.5\" Finger_Y=\"-6\" />",
                "<T disabled=\"False\" STR_ID=\"STR_TUTO_3\" Pos_Y=\"1\" Finger_RotZ=\"0\" Finger_X=\"not read\" />")
            .LoadTutorialData(TablePath);
        Assert.Equal((false, "STR_TUTO_1", "Lobby/Stage", -120.5f, 0), (rows[0].Disabled, rows[0].STR_ID, rows[0].ButtonPath, rows[0].ExplainPos, rows[0].Finger_rot));
        Assert.Equal(System.Numerics.Vector2.Zero, rows[0].Finger_pos);
        Assert.Equal((true, -45), (rows[1].Disabled, rows[1].Finger_rot));
        Assert.Equal(new System.Numerics.Vector2(5.5f, -6f), rows[1].Finger_pos);
        Assert.Equal(System.Numerics.Vector2.Zero, rows[2].Finger_pos);
    }
}

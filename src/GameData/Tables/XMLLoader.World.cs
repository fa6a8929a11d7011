/*
 * Builds the records for stages, chapters, events, drops, items, strings and the tutorial. Most
 * loaders return one record per row through ReadRows; the tutorial board uses ForEachRow and
 * gathers the rows into a single record. Lists of groups follow one pattern: Parts splits the
 * attribute, RequireGroups or OptionalGroups checks the length and returns the group count, and a
 * loop reads part size * k + offset. The check has to come first because the Part methods index
 * the array directly.
 */
namespace GameData;

// Stages, events, rewards, items, strings and the tutorial.
public sealed partial class XMLLoader
{
    /// <summary>Reads a round table: the main one ("Data/Stage") or the event one ("Data/Event_Stage").</summary>
    public List<Stage_Data> LoadStage_Data(string path) => ReadRows(path, row =>
    {
        var s = new Stage_Data
        {
            Chapter_No = row.Byte("Chapter_No"),
            Stage_No = row.Byte("Stage_No"),
            Round_No = row.Byte("Round_No"),
            Monster_Type = StringToStageType(row.Text("Monster_Type")),
        };
        const string monster = "Monster";
        var parts = row.Parts(monster);
        // A monster takes four parts: ID, level, VariType and turn. Eight parts give a count of 2,
        // and k = 1 then reads parts 4 to 7. An empty list throws, so a loaded round has at least
        // one monster.
        var count = RequireGroups(row, monster, parts, 4);
        // Monster_Count is a byte. Without this limit the cast below could wrap, turning 256
        // monsters into a count of 0 beside arrays of 256.
        if (count > byte.MaxValue)
            throw row.Fail(monster, $"{count} monsters, at most {byte.MaxValue} fit in a round");
        s.Monster_Count = (byte)count;
        // The four arrays run in parallel and are exactly count long: index k describes the same
        // monster in each, so they must be resized or reordered together.
        s.Monster_ID = new uint[count];
        s.Monster_Lv = new byte[count];
        s.VariType = new byte[count];
        s.Turn = new byte[count];
        for (var k = 0; k < count; k++)
        {
            s.Monster_ID[k] = row.PartUInt(parts, 4 * k, monster);
            s.Monster_Lv[k] = row.PartByte(parts, 4 * k + 1, monster);
            s.VariType[k] = row.PartByte(parts, 4 * k + 2, monster);
            s.Turn[k] = row.PartByte(parts, 4 * k + 3, monster);
        }
        return s;
    });

    public List<Stage_Set_Data> LoadStageSet_Data(string path) => ReadRows(path, row =>
    {
        var s = new Stage_Set_Data
        {
            Chapter_No = row.Byte("Chapter_No"),
            Stage_No = row.Byte("Stage_No"),
        };
        const string block = "Stage_Block";
        var blockParts = row.Parts(block);
        // Just the first three parts are used. Further parts are accepted and ignored, which is
        // why the test is for a minimum and not an exact length.
        if (blockParts.Length < 3)
            throw row.Fail(block, $"{PartCount(blockParts.Length)}, expected at least 3");
        s.Map_Index = row.PartByte(blockParts, 0, block);
        s.Map_Type = row.PartByte(blockParts, 1, block);
        s.Map_Dir = row.PartByte(blockParts, 2, block);
        // A missing or unknown word does not fail; it makes the stage a Mid one.
        s.SetType = StringToStageSetType(row.Text("St_Set"));

        const string open = "Open";
        var openParts = row.Parts(open);
        // The comparison is exact and looks at the first part alone: "Null" stores a single -1 and
        // leaves later parts unread. Other spellings, " Null" with a space or empty text included,
        // reach the number parser and throw.
        if (openParts[0] == "Null")
        {
            s.Open.Add(-1);
        }
        else
        {
            // Each part must fit a signed byte, -128 to 127. A written -1 is stored just like the
            // "Null" marker.
            for (var k = 0; k < openParts.Length; k++)
                s.Open.Add(row.PartSByte(openParts, k, open));
        }
        s.Drop_ID = row.Byte("Drop");
        s.Enter_Energy = row.UInt("Enter_Energy");
        s.Get_Exp = row.UInt("Get_Exp");
        return s;
    });

    /// <summary>
    /// The chapter attribute is "Chapter" here but "Chapter_No" in the main stage set table.
    /// Reading the wrong name yields empty text, which Byte rejects.
    /// </summary>
    public List<Event_Stage_Set_Data> LoadEventStageSet_Data(string path) => ReadRows(path, row => new Event_Stage_Set_Data
    {
        Chapter_ID = row.Byte("Chapter"),
        Stage_No = row.Byte("Stage_No"),
        Drop_ID = row.Byte("Drop"),
        Enter_Energy = row.UInt("Enter_Energy"),
        Get_Exp = row.UInt("Get_Exp"),
    });

    /// <summary>
    /// Both paths are plain text: a missing attribute gives an empty string instead of an error, so
    /// an absent picture shows up when the path is used, not at load.
    /// </summary>
    public List<Chapter_Data> LoadChapter_Data(string path) => ReadRows(path, row => new Chapter_Data
    {
        chapter = row.Int("Chapter"),
        thumbnail_path = row.Text("Thumbnail"),
        background_path = row.Text("Back_Ground"),
    });

    /// <summary>
    /// The two string references are ints in this table, while String_ID in the string table is a
    /// uint, so a lookup has to convert. Both times are mandatory and carry no zone.
    /// </summary>
    public List<Event_Chapter_Data> LoadEventChapter_Data(string path) => ReadRows(path, row => new Event_Chapter_Data
    {
        chapter_id = row.Int("Chapter"),
        chapter_string = row.Int("String_ID"),
        character_name = row.Int("Name_String"),
        Start_Time = row.DateTime("Start_Time"),
        End_Time = row.DateTime("End_Time"),
        character_path = row.Text("Back_Character"),
        thumbnail_path = row.Text("Thumbnail"),
        background_path = row.Text("Back_Ground"),
    });

    public List<Drop_Data> LoadDrop_Data(string path) => ReadRows(path, row =>
    {
        var d = new Drop_Data { Drop_ID = row.Byte("ID") };
        const string list = "List";
        var parts = row.Parts(list);
        // A drop entry takes four parts: item ID, minimum, maximum and rate. The text
        // "1001,1,3,0.5" gives one entry, item 1001, from 1 to 3, with rate 0.5. An empty list is
        // an error.
        var count = RequireGroups(row, list, parts, 4);
        d.Item_ID = new uint[count];
        d.Min_Ea = new int[count];
        d.Max_Ea = new int[count];
        d.Rate = new float[count];
        // The same index k in the four arrays belongs to one entry. Rate is kept as written,
        // without scaling or a range check beyond being finite.
        for (var k = 0; k < count; k++)
        {
            d.Item_ID[k] = row.PartUInt(parts, 4 * k, list);
            d.Min_Ea[k] = row.PartInt(parts, 4 * k + 1, list);
            d.Max_Ea[k] = row.PartInt(parts, 4 * k + 2, list);
            d.Rate[k] = row.PartFloat(parts, 4 * k + 3, list);
        }
        return d;
    });

    /// <summary>
    /// Item_Type is a number that must be defined in ItemType, so adding a new kind of item to the
    /// table requires extending the enum first.
    /// </summary>
    public List<Item_Data> LoadItem_Data(string path) => ReadRows(path, row => new Item_Data
    {
        Item_ID = row.UInt("Item_ID"),
        String_ID = row.UInt("String_ID"),
        String_Sub_ID = row.UInt("String_Sub_ID"),
        Item_Type = row.ByteEnum<ItemType>("Item_Type"),
        Option_value = row.UInt("Option_Value"),
        Icon_Path = row.Text("Icon_Path"),
        Item_buy_Price = row.UInt("Item_buy_Price"),
        Item_Sell_Price = row.UInt("Item_Sell_Price"),
        Item_Stack_Limit = row.UInt("Item_Stack_Limit"),
    });

    /// <summary>
    /// Several attributes differ in name from the properties they fill, such as "Item_ID" for
    /// Equip_ID and "Item_Type" for the equipment type. Item_Class is read through its enum for the
    /// check alone and stored as a byte. An unknown option word gives Status.Non, whereas an
    /// undefined class or type number throws.
    /// </summary>
    public List<Equipment_Data> LoadEquipment_Data(string path) => ReadRows(path, row => new Equipment_Data
    {
        Equip_ID = row.UInt("Item_ID"),
        String_ID = row.UInt("String_ID"),
        String_Sub_ID = row.UInt("String_Sub_ID"),
        Item_Class = (byte)row.ByteEnum<ItemClass>("Item_Class"),
        @type = row.ByteEnum<EquipmentType>("Item_Type"),
        IconPath = row.Text("Icon_Path"),
        OptionType = StringToStatus(row.Text("Item_Base_Option_type_1")),
        BaseOptionValue = row.UInt("Base_Value_1"),
        RankUpValue = row.UInt("Rank_Up_Value"),
        MaxUpgrade = row.UInt("Max_Upgrade"),
        Buy_Price = row.UInt("Item_buy_Price"),
        Sell_Price = row.UInt("Item_Sell_Price"),
    });

    public List<Equipment_Decomposition> LoadEquipment_Decomposition(string path) => ReadRows(path, row =>
    {
        var d = new Equipment_Decomposition { Rank = row.Int("Rank") };
        const string list = "List";
        var parts = row.Parts(list);
        // An empty list is valid here and gives a record with its Rank and no items added. Four
        // parts would throw, since they do not form whole groups of three.
        var count = OptionalGroups(row, list, parts, 3);
        // Each group is item ID, minimum and maximum, added to three lists that stay aligned by
        // index.
        for (var k = 0; k < count; k++)
        {
            d.Item_Id.Add(row.PartInt(parts, 3 * k, list));
            d.Item_Min.Add(row.PartInt(parts, 3 * k + 1, list));
            d.Item_Max.Add(row.PartInt(parts, 3 * k + 2, list));
        }
        return d;
    });

    /// <summary>
    /// The three numbers are mandatory signed ints; the icon path may be missing and then reads as
    /// empty text.
    /// </summary>
    public List<Attendance_Data> LoadAttendance_Data(string path) => ReadRows(path, row => new Attendance_Data
    {
        Attendance_ID = row.Int("Attendance_ID"),
        Item_Use_ID = row.Int("Item_Use_ID"),
        Item_Ea = row.Int("Item_Ea"),
        Icon_Path = row.Text("Icon_Path"),
    });

    /// <summary>
    /// Need_Coin fills Price and Reward_count fills Count; error messages use the attribute names,
    /// not the property names.
    /// </summary>
    public List<Coin_Trade_Data> LoadCoinTrade_Data(string path) => ReadRows(path, row => new Coin_Trade_Data
    {
        ID = row.Int("Trade_ID"),
        Reward = row.Int("Reward"),
        Start_Time = row.DateTime("Start_Time"),
        End_Time = row.DateTime("End_Time"),
        Price = row.Int("Need_Coin"),
        Count = row.Int("Reward_count"),
        Limit = row.Int("Limit"),
    });

    /// <summary>Strings in <see cref="Language"/>; a row without that language's attribute gets empty text.</summary>
    public List<String_Script_Data> LoadString_Script_Data(string path) => ReadRows(path, row => new String_Script_Data
    {
        String_ID = row.UInt("String_ID"),
        String_key = row.Text("String_key"),
        value = row.Text(Language),
    });

    /// <summary>
    /// STR_ID stays text here, unlike the numeric string IDs of other tables. Finger_RotZ must be
    /// present even when no finger is wanted: write 0, because blank text throws. With a non-zero
    /// rotation, Finger_X and Finger_Y become mandatory too.
    /// </summary>
    public List<TutorialData> LoadTutorialData(string path) => ReadRows(path, row =>
    {
        var t = new TutorialData
        {
            Disabled = row.Bool("disabled"),
            STR_ID = row.Text("STR_ID"),
            ButtonPath = row.Text("Button"),
            ExplainPos = row.Float("Pos_Y"),
            Finger_rot = row.Int("Finger_RotZ"),
        };
        // Without a rotation no finger is shown, so its position is not read at all.
        if (t.Finger_rot != 0)
            t.Finger_pos = new System.Numerics.Vector2(row.Float("Finger_X"), row.Float("Finger_Y"));
        return t;
    });

    /// <summary>The tutorial board: one record for the whole document, each row adding columns.</summary>
    public TutorialElementData LoadTutorialElenemtData(string path)
    {
        // Shared by the row callbacks below, which append to it in document order. If a later row
        // fails, the exception leaves before the return, so a partly filled board never reaches
        // the caller.
        var board = new TutorialElementData();
        const string list = "E_List";
        ForEachRow(path, row =>
        {
            var parts = row.Parts(list);
            // An empty list adds no columns, so such a row is allowed and leaves no gap in the
            // board.
            var count = OptionalGroups(row, list, parts, 3);
            for (var k = 0; k < count; k++)
            {
                // Parse the whole column before adding so the three lines never differ in length.
                var top = row.PartInt(parts, 3 * k, list);
                var middle = row.PartInt(parts, 3 * k + 1, list);
                var bottom = row.PartInt(parts, 3 * k + 2, list);
                // From "1,2,3,4,5,6" the top line gains 1 and 4, the middle 2 and 5, and the
                // bottom 3 and 6. One index across the three lists is therefore one column.
                board.top_line.Add(top);
                board.middle_line.Add(middle);
                board.bottom_line.Add(bottom);
            }
        });
        return board;
    }
}

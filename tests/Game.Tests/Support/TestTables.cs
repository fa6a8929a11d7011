/*
 * Supplies the base data from which tests build a loaded DataManager without touching the disk.
 * Rows holds the bare row text of each table by its path; Source wraps each entry with Document,
 * puts it in a new in-memory source and adds the pivot file; Store loads a DataManager from that
 * source, or from one the caller has prepared. To vary a table, take a Source, add another
 * document under the same path, and pass it to Store, since rows added after the load come too
 * late. Store makes fresh in-memory preferences when none are given, so tests do not share them.
 */
using Engine.Platform;
using Game.Data;
using Game.Player;
using GameData;

namespace Game.Tests.Support;

/// <summary>
/// A small but complete set of table documents in memory. Every table the store loads is present,
/// so a store built from it loads fully; tests replace single tables to show a case.
/// </summary>
public static class TestTables
{
    /// <summary>
    /// Shared by all tests, so a case is varied on a source and not here. The values hold fragments
    /// without a root element, which Document supplies. Rows refer to each other by number:
    /// advancing familiar 10008 leads to 10009 and needs item 111, and both exist in their tables.
    /// Some keys are repeated on purpose of the data's shape: chapter 1 stage 3 has two Stage_Set
    /// rows, with costs 6 and 99, and String_ID 2 has two texts. Few of the String_IDs used have a
    /// text here, so a test that reads names brings its own String_Script, as StageFixture does.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Rows = new Dictionary<string, string>
    {
        ["Data/Buff"] = """
            <Row Buff_ID="1" String_ID="500" Element_ID_1="101" Element_ID_2="103" Element_ID_3="102" Facter_1="Hp" Facter_1_Value="3" Facter_2="Atk" Facter_2_Value="2" Facter_3="Turn" Facter_3_Value="1" />
            <Row Buff_ID="2" String_ID="501" Element_ID_1="103" Element_ID_2="101" Element_ID_3="102" Facter_1="Def" Facter_1_Value="4" Facter_2="Non" Facter_3="Non" />
            <Row Buff_ID="3" String_ID="502" Element_ID_1="101" Element_ID_2="102" Element_ID_3="103" Facter_1="Atk" Facter_1_Value="9" Facter_2="Non" Facter_3="Non" />
            """,
        ["Data/Drop_Data"] = """
            <Row ID="1" List="10000,100,200,1,111,1,2,0.5" />
            <Row ID="2" List="119,1,1,0.1" />
            """,
        ["Data/Advance_character"] = """
            <Row Familiar_ID="10008" Result_ID="10009" Need_Item="111,5" />
            <Row Familiar_ID="10009" Result_ID="10010" Need_Item="111,10,113,1" />
            <Row Familiar_ID="10010" Result_ID="10011" Need_Item="" />
            """,
        ["Data/Element"] = """
            <Row Element_ID="101" String_ID="601" Hp="2" Atk="1" Def="0" />
            <Row Element_ID="102" String_ID="602" Hp="0" Atk="3" Def="-1" />
            <Row Element_ID="103" String_ID="603" Hp="1" Atk="0" Def="2" />
            <Row Element_ID="104" String_ID="604" Hp="0" Atk="1" Def="1" />
            """,
        ["Data/Equipment_Data"] = """
            <Row Item_ID="30001" String_ID="701" String_Sub_ID="702" Item_Class="1" Item_Type="1" Icon_Path="Equipment/30001" Item_Base_Option_type_1="Def" Base_Value_1="4" Rank_Up_Value="2" Max_Upgrade="5" Item_buy_Price="100" Item_Sell_Price="50" />
            <Row Item_ID="30002" String_ID="703" String_Sub_ID="704" Item_Class="2" Item_Type="2" Icon_Path="Equipment/30002" Item_Base_Option_type_1="Atk" Base_Value_1="4" Rank_Up_Value="2" Max_Upgrade="5" Item_buy_Price="100" Item_Sell_Price="50" />
            <Row Item_ID="30003" String_ID="705" String_Sub_ID="706" Item_Class="3" Item_Type="3" Icon_Path="Equipment/30003" Item_Base_Option_type_1="Hp" Base_Value_1="1" Rank_Up_Value="1" Max_Upgrade="5" Item_buy_Price="100" Item_Sell_Price="50" />
            """,
        ["Data/EXP"] = """
            <Row Lv="1" Max_Exp="100" />
            <Row Lv="2" Max_Exp="200" />
            """,
        ["Data/Familiar"] = """
            <Row Familiar_ID="10008" String_ID="1001" Code="F8" Character_path="Familiar/10008" Icon_Path="Familiar/Icon/10008" Max_Lv="30" Class_ID="2" Force_ID="1" Element_ID="101" Base_Hp="20" Base_Atk="10" Base_Def="5" Skill_ID_1="1" />
            <Row Familiar_ID="10068" String_ID="1002" Code="F68" Character_path="Familiar/10068" Icon_Path="Familiar/Icon/10068" Max_Lv="30" Class_ID="1" Force_ID="2" Element_ID="102" Base_Hp="30" Base_Atk="12" Base_Def="4" />
            <Row Familiar_ID="10148" String_ID="1003" Code="F148" Character_path="Familiar/10148" Icon_Path="Familiar/Icon/10148" Max_Lv="30" Class_ID="1" Force_ID="2" Element_ID="103" Base_Hp="25" Base_Atk="8" Base_Def="9" />
            <Row Familiar_ID="10009" String_ID="1004" Code="F9" Character_path="Familiar/10009" Icon_Path="Familiar/Icon/10009" Max_Lv="40" Class_ID="3" Force_ID="1" Element_ID="101" Base_Hp="40" Base_Atk="20" Base_Def="10" />
            <Row Familiar_ID="10010" String_ID="1005" Code="F10" Character_path="Familiar/10010" Icon_Path="Familiar/Icon/10010" Max_Lv="50" Class_ID="4" Force_ID="1" Element_ID="101" Base_Hp="50" Base_Atk="25" Base_Def="12" />
            <Row Familiar_ID="10011" String_ID="1006" Code="F11" Character_path="Familiar/10011" Icon_Path="Familiar/Icon/10011" Max_Lv="60" Class_ID="5" Force_ID="1" Element_ID="104" Base_Hp="60" Base_Atk="30" Base_Def="15" />
            """,
        ["Data/Familiar_Book"] = """
            <Row Book_Index="1" Familiar_ID="10008" Path="Familiar/10008" Active_F="1" Familiar_ID_1="10008" Familiar_ID_2="10009" Familiar_ID_3="10010" />
            """,
        ["Data/Force"] = """
            <Row Force_ID="1" Hit_Rate="90" Hp_Lv="3" Atk_Lv="-1" Def_Lv="1" Hp_Class="5" Atk_Class="2" Def_Class="1" Hp_Vari="4" Atk_Vari="3" Def_Vari="2" />
            <Row Force_ID="2" Hit_Rate="80" Hp_Lv="2" Atk_Lv="1" Def_Lv="1" Hp_Class="1" Atk_Class="1" Def_Class="1" Hp_Vari="1" Atk_Vari="1" Def_Vari="1" />
            """,
        ["Data/Item"] = """
            <Row Item_ID="101" String_ID="801" String_Sub_ID="802" Item_Type="1" Option_Value="0" Icon_Path="Item/101" Item_buy_Price="0" Item_Sell_Price="1" Item_Stack_Limit="999" />
            <Row Item_ID="102" String_ID="803" String_Sub_ID="804" Item_Type="1" Option_Value="0" Icon_Path="Item/102" Item_buy_Price="0" Item_Sell_Price="1" Item_Stack_Limit="999" />
            <Row Item_ID="111" String_ID="805" String_Sub_ID="806" Item_Type="4" Option_Value="50" Icon_Path="Item/111" Item_buy_Price="0" Item_Sell_Price="5" Item_Stack_Limit="999" />
            <Row Item_ID="113" String_ID="807" String_Sub_ID="808" Item_Type="4" Option_Value="200" Icon_Path="Item/113" Item_buy_Price="0" Item_Sell_Price="5" Item_Stack_Limit="999" />
            <Row Item_ID="119" String_ID="809" String_Sub_ID="810" Item_Type="3" Option_Value="1" Icon_Path="Item/119" Item_buy_Price="0" Item_Sell_Price="5" Item_Stack_Limit="999" />
            <Row Item_ID="201" String_ID="811" String_Sub_ID="812" Item_Type="2" Option_Value="0" Icon_Path="Item/201" Item_buy_Price="0" Item_Sell_Price="0" Item_Stack_Limit="999" />
            """,
        ["Data/Monster"] = """
            <Row Monster_ID="10008" String_ID="1001" Code="M8" Character_path="Monster/10008" Icon_Path="Monster/Icon/10008" Class_ID="3" Force_ID="1" Element_ID="102" Spd="1" Skill_ID_1="1" />
            <Row Monster_ID="10068" String_ID="1002" Code="M68" Character_path="Monster/10068" Icon_Path="Monster/Icon/10068" Class_ID="1" Force_ID="2" Element_ID="102" Spd="1" />
            """,
        ["Data/Stage"] = """
            <Row Chapter_No="1" Stage_No="1" Round_No="1" Monster_Type="Normal" Monster="10068,1,0,2" />
            <Row Chapter_No="1" Stage_No="3" Round_No="1" Monster_Type="Normal" Monster="10008,5,1,2" />
            <Row Chapter_No="1" Stage_No="3" Round_No="2" Monster_Type="Boss" Monster="10008,6,1,2,10068,6,0,3" />
            <Row Chapter_No="2" Stage_No="3" Round_No="1" Monster_Type="Named" Monster="10068,9,2,2" />
            """,
        ["Data/Stage_Set"] = """
            <Row Chapter_No="1" Stage_No="1" Stage_Block="0,0,0" St_Set="First" Open="2" Drop="1" Enter_Energy="5" Get_Exp="10" />
            <Row Chapter_No="1" Stage_No="2" Stage_Block="1,0,1" St_Set="Mid" Open="3" Drop="1" Enter_Energy="5" Get_Exp="10" />
            <Row Chapter_No="2" Stage_No="3" Stage_Block="2,1,0" St_Set="Mid" Open="Null" Drop="2" Enter_Energy="6" Get_Exp="12" />
            <Row Chapter_No="1" Stage_No="3" Stage_Block="2,1,0" St_Set="Boss" Open="Null" Drop="2" Enter_Energy="6" Get_Exp="12" />
            <Row Chapter_No="1" Stage_No="3" Stage_Block="9,9,9" St_Set="Boss" Open="Null" Drop="2" Enter_Energy="99" Get_Exp="99" />
            """,
        ["Data/String_Script"] = """
            <Row String_ID="1" String_key="STR_HELLO" Kr="안녕" En="Hello" />
            <Row String_ID="2" String_key="STR_TWICE" Kr="첫째" En="First" />
            <Row String_ID="2" String_key="STR_TWICE" Kr="둘째" En="Second" />
            <Row String_ID="3" String_key="STR_KR_ONLY" Kr="한국어만" />
            """,
        ["Data/Skill"] = """
            <Row Skill_ID="1" Name_String_ID="1" Option_String_ID="2" Potency="1,1.5,2" />
            <Row Skill_ID="2" Name_String_ID="3" Option_String_ID="3" Potency="" />
            """,
        ["Data/Potency"] = """
            <Row Potency_ID="1" Skill_Type="Dmg" Skill_Value="Atk" Target_Type="Single" IFF="Enemy" />
            """,
        ["Data/Upgrade"] = """
            <Row Rank="1" Value_1="10" Value_2="20" Value_3="0" Value_4="" />
            <Row Rank="2" Value_1="30" Value_2="0" Value_3="5" Value_4="" />
            <Row Rank="3" Value_1="40" Value_2="50" Value_3="6" Value_4="" />
            """,
        ["Data/User_Level_Data"] = """
            <Row Lv="1" Energy="30" Max_Exp="100" />
            <Row Lv="2" Energy="32" Max_Exp="150" />
            <Row Lv="3" Energy="35" Max_Exp="200" />
            """,
        ["Data/Chapter"] = """
            <Row Chapter="1" Thumbnail="Chapter/Thumb_1" Back_Ground="Chapter/Bg_1" />
            <Row Chapter="2" Thumbnail="Chapter/Thumb_2" Back_Ground="Chapter/Bg_2" />
            """,
        ["Data/Tutorial_Text"] = """
            <Row disabled="False" STR_ID="STR_TUTORIAL_FAMILIAR_TEXT0" Button="" Pos_Y="0.5" Finger_RotZ="0" />
            """,
        ["Data/Element_list_tutorial"] = """
            <Row E_List="101,102,103,104,101,102" />
            """,
        ["Data/Equipment_Decomposition"] = """
            <Row Rank="1" List="111,0,2,113,1,1" />
            <Row Rank="2" List="113,2,4" />
            """,
        ["Data/Attendance"] = """
            <Row Attendance_ID="1" Item_Use_ID="10000" Item_Ea="100" Icon_Path="UI/Icon/UI_lobby_icon_money" />
            """,
        ["Data/Event_Chapter"] = """
            <Row Chapter="1" String_ID="10" Name_String="11" Start_Time="2026-01-01 00:00:00" End_Time="2027-01-01 00:00:00" Back_Character="Event/Char_1" Thumbnail="Event/Thumb_1" Back_Ground="Event/Bg_1" />
            """,
        ["Data/Event_Stage_Set"] = """
            <Row Chapter="1" Stage_No="1" Drop="1" Enter_Energy="3" Get_Exp="5" />
            """,
        ["Data/Event_Stage"] = """
            <Row Chapter_No="1" Stage_No="1" Round_No="1" Monster_Type="Boss" Monster="10068,10,0,3" />
            <Row Chapter_No="1" Stage_No="2" Round_No="1" Monster_Type="Boss" Monster="10068,12,0,3" />
            """,
        ["Data/Coin_Trade"] = """
            <Row Trade_ID="1" Reward="119" Start_Time="2026-01-01 00:00:00" End_Time="2027-01-01 00:00:00" Need_Coin="5" Reward_count="1" Limit="3" />
            """,
    };

    /// <summary>The shipped pivot table (saved-record XML, not a table document).</summary>
    public const string PivotXml = """
        <?xml version="1.0" encoding="utf-8"?>
        <ArrayOfCutScenePivot xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <CutScenePivot><ID>10008</ID><X>0.3</X><Y>0.7</Y></CutScenePivot>
        </ArrayOfCutScenePivot>
        """;

    /// <summary>Every table, wrapped in a container element, plus the pivot file.</summary>
    public static MemoryResourceSource Source(bool withPivot = true)
    {
        // A new source for each call keeps one test's replaced tables from reaching another, even
        // though the row texts themselves are shared.
        var source = new MemoryResourceSource();
        // Each path occurs once in Rows, so the order of this loop has no effect on the result.
        // "Data/EXP", for example, becomes a document whose Table element holds two Row elements,
        // for levels 1 and 2. The path is the name under which a test later puts its own version:
        // StageFixture adds "Data/Monster" again and so works with five monsters where these rows
        // have two.
        foreach (var (path, rows) in Rows)
            source.AddTable(path, Document(rows));
        // The pivot text goes in as it stands because it is already a whole document with its own
        // declaration and root. Passing it through Document would put a second XML declaration
        // inside the Table element, which is not well-formed. The raw string drops the indentation
        // of its closing quotes, so the declaration sits at the very start of the text, as XML
        // requires. With withPivot false the path is simply never added, which lets a test load a
        // store from a source that lacks this file.
        if (withPivot) source.AddTable(DataManager.CutScenePivotPath, PivotXml);
        // The caller owns the returned source and may go on adding tables to it until it hands the
        // source to Store.
        return source;
    }

    /// <summary>
    /// XML allows one root element, while the row texts are a series of siblings, so the Table
    /// element is what makes them parse. The rows are inserted unchanged, with no escaping: an
    /// ampersand or a less-than sign in an attribute value must already be written as an entity by
    /// the caller. Empty rows still give a well-formed document, a Table with no Row in it, which
    /// is the way to present a table that exists but holds nothing. The text must not already carry
    /// a declaration or a root of its own.
    /// </summary>
    public static string Document(string rows) => "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Table>\n" + rows + "\n</Table>";

    /// <summary>A fresh, fully loaded store over the fixture tables.</summary>
    public static DataManager Store(string? language = null, IPreferences? preferences = null, MemoryResourceSource? source = null, SaveFileSettings? saveFiles = null) =>
        DataManager.CreateLoaded(source ?? Source(), preferences ?? new MemoryPreferences(), language, saveFiles);
}

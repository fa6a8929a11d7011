/*
 * Builds an in-memory XML table set for LoadAll by taking the large tables from
 * LoaderSyntheticTables and adding the smaller ones to the same source. Add wraps generated rows
 * in one document, while Pivots writes the one table whose values are child elements instead of
 * attributes. Rows are computed from their index, so repeated builds give the same tables. Ids are
 * chosen to meet across tables, so a change to a range or a row count must be checked against the
 * rows that refer to it.
 */
using System.Globalization;
using System.Text;
using GameData;

namespace Benchmarks;

/// <summary>
/// A complete generated table set, sized like a full game (hundreds of familiars, thousands of
/// strings), so LoadAll has figures before and apart from the shipped content.
/// </summary>
internal static class LoadAllSyntheticContent
{
    public static MemoryResourceSource Build()
    {
        // The large tables come from the loader benchmark's generator; the rest are added here.
        var s = LoaderSyntheticTables.Build();
        // Reads i as three base-4 digits, so the 64 rows hold each ordered triple of elements 101
        // to 104 once; row 27 gives 104, 103, 102.
        Add(s, TableResources.Buff, 64, i => $"<Buff Buff_ID=\"{i}\" String_ID=\"{900 + i}\" Element_ID_1=\"{101 + i % 4}\" Element_ID_2=\"{101 + i / 4 % 4}\" Element_ID_3=\"{101 + i / 16 % 4}\" Facter_1=\"Hp\" Facter_1_Value=\"3\" Facter_2=\"Atk\" Facter_2_Value=\"2\" Facter_3=\"Non\" />");
        // Familiars come in groups of four ids with three upgrades each: rows 3, 4 and 5 lead
        // 10004 to 10005, 10005 to 10006 and 10006 to 10007, and row 6 starts the next group at
        // 10008.
        Add(s, TableResources.FamiliarUpgrade, 150, i => $"<Adv Familiar_ID=\"{10000 + 4 * (i / 3) + i % 3}\" Result_ID=\"{10001 + 4 * (i / 3) + i % 3}\" Need_Item=\"111,{5 + i % 10},113,{1 + i % 3}\" />");
        Add(s, TableResources.Element, 4, i => $"<Element Element_ID=\"{101 + i}\" String_ID=\"{600 + i}\" Hp=\"{i}\" Atk=\"{i % 2}\" Def=\"{-i}\" />");
        Add(s, TableResources.Equipment, 120, i => $"<Equip Item_ID=\"{30001 + i}\" String_ID=\"{700 + i}\" String_Sub_ID=\"{800 + i}\" Item_Class=\"{1 + i % 3}\" Item_Type=\"{1 + i % 3}\" Icon_Path=\"Equipment/{30001 + i}\" Item_Base_Option_type_1=\"Atk\" Base_Value_1=\"{4 + i % 5}\" Rank_Up_Value=\"2\" Max_Upgrade=\"10\" Item_buy_Price=\"100\" Item_Sell_Price=\"50\" />");
        Add(s, TableResources.Exp, 60, i => $"<Exp Lv=\"{1 + i}\" Max_Exp=\"{100 + 25 * i}\" />");
        // Rows step by four ids, so 150 of them cover familiars 10000 to 10599, the same 600 that
        // the Familiar table holds.
        Add(s, TableResources.FamiliarBook, 150, i => $"<Book Book_Index=\"{i % 256}\" Familiar_ID=\"{10000 + 4 * i}\" Path=\"Familiar/{10000 + 4 * i}\" Active_F=\"{i % 2}\" Familiar_ID_1=\"{10001 + 4 * i}\" Familiar_ID_2=\"{10002 + 4 * i}\" Familiar_ID_3=\"{10003 + 4 * i}\" />");
        Add(s, TableResources.Force, 5, i => $"<Force Force_ID=\"{1 + i}\" Hit_Rate=\"{80 + i}\" Hp_Lv=\"3\" Atk_Lv=\"-1\" Def_Lv=\"1\" Hp_Class=\"5\" Atk_Class=\"2\" Def_Class=\"1\" Hp_Vari=\"4\" Atk_Vari=\"3\" Def_Vari=\"2\" />");
        // Ids 100 to 299 must keep covering 111 and 113, which the upgrade rows name, and 119,
        // which the coin trades name.
        Add(s, TableResources.Item, 200, i => $"<Item Item_ID=\"{100 + i}\" String_ID=\"{1000 + i}\" String_Sub_ID=\"{1200 + i}\" Item_Type=\"{1 + i % 5}\" Option_Value=\"{i}\" Icon_Path=\"Item/{100 + i}\" Item_buy_Price=\"10\" Item_Sell_Price=\"5\" Item_Stack_Limit=\"999\" />");
        // Ten chapters of 50 stages, matching the 1500 Stage rows at three rounds a stage. Open is
        // the next stage number, so row 0 (stage 1, First) opens 2, while row 49 (stage 50, Boss)
        // ends its chapter and writes Null.
        Add(s, TableResources.StageSet, 500, i => $"<Set Chapter_No=\"{1 + i / 50}\" Stage_No=\"{1 + i % 50}\" Stage_Block=\"{i % 30},{i % 4},{i % 4}\" St_Set=\"{(i % 50 == 0 ? "First" : i % 50 == 49 ? "Boss" : "Mid")}\" Open=\"{(i % 50 == 49 ? "Null" : (2 + i % 50).ToString(CultureInfo.InvariantCulture))}\" Drop=\"{i % 256}\" Enter_Energy=\"5\" Get_Exp=\"10\" />");
        Add(s, TableResources.Potency, 30, i => $"<Potency Potency_ID=\"{1 + i}\" Skill_Type=\"Dmg\" Skill_Value=\"Atk\" Target_Type=\"Every\" IFF=\"Enemy\" />");
        Add(s, TableResources.Upgrade, 15, i => $"<Up Rank=\"{1 + i}\" Value_1=\"{10 * (i + 1)}\" Value_2=\"{20 * (i + 1)}\" Value_3=\"{30 * (i + 1)}\" Value_4=\"\" />");
        s.AddTable(TableResources.CutScenePivot, Pivots(600));
        Add(s, TableResources.UserLevel, 100, i => $"<Lv Lv=\"{1 + i}\" Energy=\"{30 + i / 2}\" Max_Exp=\"{100 + 40 * i}\" />");
        Add(s, TableResources.Chapter, 10, i => $"<Chapter Chapter=\"{1 + i}\" Thumbnail=\"Chapter/Thumb_{1 + i}\" Back_Ground=\"Chapter/Bg_{1 + i}\" />");
        Add(s, TableResources.TutorialText, 80, i => $"<T disabled=\"False\" STR_ID=\"STR_TUTORIAL_TEXT{i}\" Button=\"Lobby/Button{i}\" Pos_Y=\"0.5\" Finger_RotZ=\"{i % 2 * 90}\" Finger_X=\"0.25\" Finger_Y=\"0.75\" />");
        Add(s, TableResources.TutorialBoard, 6, i => "<B E_List=\"101,102,103\" />");
        Add(s, TableResources.EquipmentDecomposition, 3, i => $"<D Rank=\"{1 + i}\" List=\"111,0,2,113,1,1\" />");
        Add(s, TableResources.Attendance, 28, i => $"<A Attendance_ID=\"{1 + i}\" Item_Use_ID=\"10000\" Item_Ea=\"100\" Icon_Path=\"UI/Icon/UI_lobby_icon_money\" />");
        Add(s, TableResources.EventChapter, 10, i => $"<E Chapter=\"{1 + i}\" String_ID=\"{10 + i}\" Name_String=\"{20 + i}\" Start_Time=\"2026-01-01 00:00:00\" End_Time=\"2027-01-01 00:00:00\" Back_Character=\"Event/Char_{1 + i}\" Thumbnail=\"Event/Thumb_{1 + i}\" Back_Ground=\"Event/Bg_{1 + i}\" />");
        Add(s, TableResources.EventStageSet, 100, i => $"<S Chapter=\"{1 + i / 10}\" Stage_No=\"{1 + i % 10}\" Drop=\"{i % 256}\" Enter_Energy=\"3\" Get_Exp=\"5\" />");
        // Three rounds for each of the 100 event stages above: row 35 is chapter 2, stage 2, round
        // 3. The monster ids end at 10300, inside the Monster table's 10000 to 10599.
        Add(s, TableResources.EventStage, 300, i => $"<R Chapter_No=\"{1 + i / 30}\" Stage_No=\"{1 + i / 3 % 10}\" Round_No=\"{1 + i % 3}\" Monster_Type=\"Boss\" Monster=\"{10000 + i},{10 + i % 20},1,3,{10001 + i},{10 + i % 20},0,2\" />");
        Add(s, TableResources.CoinTrade, 20, i => $"<C Trade_ID=\"{1 + i}\" Reward=\"119\" Start_Time=\"2026-01-01 00:00:00\" End_Time=\"2027-01-01 00:00:00\" Need_Coin=\"5\" Reward_count=\"1\" Limit=\"3\" />");
        return s;
    }

    /// <summary>
    /// Calls row once for each index from 0 and inserts the text unescaped, so a row must already
    /// be well-formed XML.
    /// </summary>
    private static void Add(MemoryResourceSource source, string path, int rows, Func<int, string> row)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Root>\n");
        for (int i = 0; i < rows; i++) text.Append("  ").Append(row(i)).Append('\n');
        source.AddTable(path, text.Append("</Root>\n").ToString());
    }

    /// <summary>
    /// Gives one pivot to each familiar id from 10000 to 10599. The root carries the namespace
    /// declarations that XmlSerializer writes for an array, though no row uses them.
    /// </summary>
    private static string Pivots(int rows)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<ArrayOfCutScenePivot xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n");
        for (int i = 0; i < rows; i++)
            text.Append("  <CutScenePivot><ID>").Append(10000 + i).Append("</ID><X>0.4</X><Y>0.6</Y></CutScenePivot>\n");
        return text.Append("</ArrayOfCutScenePivot>\n").ToString();
    }
}

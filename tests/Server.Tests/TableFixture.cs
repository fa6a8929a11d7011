/*
 * Writes six XML tables with few rows, largely filled with constant values, so that a server can
 * start on known game data. TestServer.StartAsync calls Write on its own content folder before it
 * copies the server data, runs a test's edits and starts the server, so an edit can still change
 * these tables. Tests compare against some of these ids and numbers, so a change here can move an
 * expected result elsewhere.
 */
namespace Server.Tests;

/// <summary>A small set of game tables in the shipped XML form: enough species, items and equipment for the rules.</summary>
public static class TableFixture
{
    // The starter party, the prisoner pools; 10000 caps at level 5 so the level check is easy to reach.
    public static readonly (uint Id, byte MaxLv, byte Element)[] Familiars =
    {
        (10008, 30, 101), (10068, 30, 102), (10148, 30, 104), (10000, 5, 101), (10016, 20, 101),
        (10060, 20, 102), (10076, 20, 102), (10100, 20, 103), (10108, 20, 103), (10116, 20, 103),
        (10140, 20, 104), (10156, 20, 104), (10009, 30, 101), (10069, 30, 102), (10149, 30, 104),
    };

    /// <summary>
    /// Creates the folder if needed and overwrites tables of the same name. In Stage_Set the first
    /// three stages of a chapter are Mid and name the next stage in Open (stage 1 has 2), while
    /// stage 4 is Boss with -1.
    /// </summary>
    public static void Write(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "Familiar.xml"), "<Familiars>\n" + string.Concat(Familiars.Select(f =>
            $"  <Row Familiar_ID=\"{f.Id}\" String_ID=\"1\" Code=\"F{f.Id}\" Character_path=\"Familiar/{f.Id}\" Icon_Path=\"Familiar/Icon/{f.Id}\" Max_Lv=\"{f.MaxLv}\" Class_ID=\"1\" Force_ID=\"1\" Element_ID=\"{f.Element}\" Base_Hp=\"100\" Base_Atk=\"10\" Base_Def=\"5\" />\n")) + "</Familiars>\n");
        // TestCommandTests expects 100 more of item 111 after UPGRADECOMPLETE, so keep that id in
        // the list.
        uint[] items = { 101, 102, 103, 104, 111, 113, 119, 120, 201 };
        File.WriteAllText(Path.Combine(dataDir, "Item.xml"), "<Items>\n" + string.Concat(items.Select(i =>
            $"  <Row Item_ID=\"{i}\" String_ID=\"1\" String_Sub_ID=\"1\" Item_Type=\"2\" Option_Value=\"0\" Icon_Path=\"Item/{i}\" Item_buy_Price=\"10\" Item_Sell_Price=\"5\" Item_Stack_Limit=\"999\" />\n")) + "</Items>\n");
        // As shipped: neck, bracelet, ear-ring in turn (30001 neck, 30002 bracelet, 30003 ear-ring, 30004 neck...).
        File.WriteAllText(Path.Combine(dataDir, "Equipment_Data.xml"), "<Equipments>\n" + string.Concat(Enumerable.Range(0, 12).Select(i =>
            $"  <Row Item_ID=\"{30001 + i}\" String_ID=\"1\" String_Sub_ID=\"1\" Item_Class=\"1\" Item_Type=\"{i % 3 + 1}\" Icon_Path=\"Equipment/{30001 + i}\" Item_Base_Option_type_1=\"Atk\" Base_Value_1=\"5\" Rank_Up_Value=\"1\" Max_Upgrade=\"10\" Item_buy_Price=\"100\" Item_Sell_Price=\"50\" />\n")) + "</Equipments>\n");
        // Chapters 1 and 2 of four stages; event dungeon 3 of two.
        File.WriteAllText(Path.Combine(dataDir, "Stage_Set.xml"), "<Stages>\n" + string.Concat(
            from c in Enumerable.Range(1, 2) from st in Enumerable.Range(1, 4)
            select $"  <Row Chapter_No=\"{c}\" Stage_No=\"{st}\" Stage_Block=\"1,1,1\" St_Set=\"{(st == 4 ? "Boss" : "Mid")}\" Open=\"{(st == 4 ? -1 : st + 1)}\" Drop=\"0\" Enter_Energy=\"4\" Get_Exp=\"20\" />\n") + "</Stages>\n");
        File.WriteAllText(Path.Combine(dataDir, "Event_Stage_Set.xml"), "<EventStages>\n" + string.Concat(Enumerable.Range(1, 2).Select(st =>
            $"  <Row Chapter=\"3\" Stage_No=\"{st}\" Drop=\"0\" Enter_Energy=\"7\" Get_Exp=\"30\" />\n")) + "</EventStages>\n");
        // Both columns grow with the level: level 1 gets energy 30 and Max_Exp 100, level 5 gets
        // 38 and 500. The tutorial tests count on other figures (level 1 needs 60), so their
        // numbers don't carry over.
        File.WriteAllText(Path.Combine(dataDir, "User_Level_Data.xml"), "<Levels>\n" + string.Concat(Enumerable.Range(1, 5).Select(l =>
            $"  <Row Lv=\"{l}\" Energy=\"{28 + 2 * l}\" Max_Exp=\"{100 * l}\" />\n")) + "</Levels>\n");
    }
}

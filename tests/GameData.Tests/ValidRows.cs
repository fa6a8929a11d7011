/*
 * Supplies valid sample rows to the error tests and reads them back through the right loader
 * method. Forms maps a short form name to a load call and a set of attributes. Row copies those
 * attributes, changes at most one and writes the result as an XML element. The caller wraps one or
 * more such elements with Fixtures.Table and hands the document to Read, which loads it under
 * Fixtures.TablePath. Because the base row is valid, an error after one change can be put down to
 * that change.
 */
using System.Security;

namespace GameData.Tests;

/// <summary>
/// One valid row per table form, as attribute name → value, and the operation that reads it.
/// Error tests change a single attribute of these rows.
/// </summary>
internal static class ValidRows
{
    /// <summary>
    /// Read takes a loader and a table path and returns the loaded rows as object, which lets
    /// loaders with different row types share one dictionary. Attributes is a mutable dictionary
    /// that the record holds by reference, so users must copy it before changing anything.
    /// </summary>
    public sealed record Form(Func<XMLLoader, string, object> Read, Dictionary<string, string> Attributes);

    /// <summary>
    /// The keys are names used by the tests only and often differ from the loader method: Advance
    /// goes to LoadFamiliar_Upgrade_Data and Board to LoadTutorialElenemtData. A key used in
    /// BadValues or AcceptedValues must exist here, or the lookup throws. Attributes that may be
    /// absent are partly left out, such as Skill_ID_2 of Familiar and Value_3 of Upgrade, so
    /// loading the base row also shows that they are optional. Lists hold one complete group, for
    /// example four parts for Drop and three for Potency, so that a test can break the size by
    /// replacing the text.
    /// </summary>
    public static readonly Dictionary<string, Form> Forms = new()
    {
        ["Buff"] = new((l, p) => l.LoadBuff_Data(p), new()
        {
            ["Buff_ID"] = "1", ["String_ID"] = "500",
            ["Element_ID_1"] = "101", ["Element_ID_2"] = "102", ["Element_ID_3"] = "103",
            ["Facter_1"] = "Atk", ["Facter_1_Value"] = "10", ["Facter_2"] = "", ["Facter_3"] = "",
        }),
        ["Drop"] = new((l, p) => l.LoadDrop_Data(p), new() { ["ID"] = "1", ["List"] = "1001,1,3,0.5" }),
        ["Advance"] = new((l, p) => l.LoadFamiliar_Upgrade_Data(p), new()
        {
            ["Familiar_ID"] = "10008", ["Result_ID"] = "10009", ["Need_Item"] = "111,2",
        }),
        ["Element"] = new((l, p) => l.LoadElement_Data(p), new()
        {
            ["Element_ID"] = "101", ["String_ID"] = "1", ["Hp"] = "5", ["Atk"] = "-3", ["Def"] = "0",
        }),
        ["Equipment"] = new((l, p) => l.LoadEquipment_Data(p), new()
        {
            ["Item_ID"] = "30001", ["String_ID"] = "1", ["String_Sub_ID"] = "2", ["Item_Class"] = "1", ["Item_Type"] = "1",
            ["Icon_Path"] = "Equipment/30001", ["Item_Base_Option_type_1"] = "Atk", ["Base_Value_1"] = "5",
            ["Rank_Up_Value"] = "1", ["Max_Upgrade"] = "10", ["Item_buy_Price"] = "100", ["Item_Sell_Price"] = "10",
        }),
        ["Exp"] = new((l, p) => l.LoadEXP_Data(p), new() { ["Lv"] = "1", ["Max_Exp"] = "100" }),
        ["Familiar"] = new((l, p) => l.LoadFamiliar_Data(p), new()
        {
            ["Familiar_ID"] = "10008", ["String_ID"] = "1", ["Code"] = "F8", ["Character_path"] = "Familiar/10008",
            ["Icon_Path"] = "Familiar/Icon/10008", ["Max_Lv"] = "30", ["Class_ID"] = "2", ["Force_ID"] = "1",
            ["Element_ID"] = "101", ["Base_Hp"] = "100", ["Base_Atk"] = "20", ["Base_Def"] = "10", ["Skill_ID_1"] = "1",
        }),
        ["Book"] = new((l, p) => l.LoadFamiliar_Book_Data(p), new()
        {
            ["Book_Index"] = "1", ["Familiar_ID"] = "10008", ["Path"] = "Familiar/10008", ["Active_F"] = "1",
            ["Familiar_ID_1"] = "10008", ["Familiar_ID_2"] = "10009", ["Familiar_ID_3"] = "10010",
        }),
        ["Force"] = new((l, p) => l.LoadForce_Data(p), new()
        {
            ["Force_ID"] = "1", ["Hit_Rate"] = "200", ["Hp_Lv"] = "1", ["Atk_Lv"] = "2", ["Def_Lv"] = "3",
            ["Hp_Class"] = "4", ["Atk_Class"] = "5", ["Def_Class"] = "6", ["Hp_Vari"] = "-7", ["Atk_Vari"] = "-8", ["Def_Vari"] = "-9",
        }),
        ["Item"] = new((l, p) => l.LoadItem_Data(p), new()
        {
            ["Item_ID"] = "111", ["String_ID"] = "1", ["String_Sub_ID"] = "2", ["Item_Type"] = "4", ["Option_Value"] = "50",
            ["Icon_Path"] = "Item/111", ["Item_buy_Price"] = "0", ["Item_Sell_Price"] = "5", ["Item_Stack_Limit"] = "999",
        }),
        ["Monster"] = new((l, p) => l.LoadMonster_Data(p), new()
        {
            ["Monster_ID"] = "10008", ["String_ID"] = "1", ["Code"] = "M8", ["Character_path"] = "Monster/10008",
            ["Icon_Path"] = "Monster/Icon/10008", ["Class_ID"] = "1", ["Force_ID"] = "1", ["Element_ID"] = "102", ["Spd"] = "3",
        }),
        ["Stage"] = new((l, p) => l.LoadStage_Data(p), new()
        {
            ["Chapter_No"] = "1", ["Stage_No"] = "1", ["Round_No"] = "1", ["Monster_Type"] = "Normal", ["Monster"] = "10008,1,0,2",
        }),
        ["StageSet"] = new((l, p) => l.LoadStageSet_Data(p), new()
        {
            ["Chapter_No"] = "1", ["Stage_No"] = "1", ["Stage_Block"] = "1,2,3", ["St_Set"] = "First", ["Open"] = "2",
            ["Drop"] = "1", ["Enter_Energy"] = "5", ["Get_Exp"] = "10",
        }),
        ["String"] = new((l, p) => l.LoadString_Script_Data(p), new() { ["String_ID"] = "1", ["String_key"] = "STR_A", ["Kr"] = "가" }),
        ["Skill"] = new((l, p) => l.LoadSkill_Data(p), new()
        {
            ["Skill_ID"] = "1", ["Name_String_ID"] = "2", ["Option_String_ID"] = "3", ["Potency"] = "1,1.5,2",
        }),
        ["Potency"] = new((l, p) => l.LoadPotency_Data(p), new()
        {
            ["Potency_ID"] = "1", ["Skill_Type"] = "Dmg", ["Skill_Value"] = "Atk", ["Target_Type"] = "Single", ["IFF"] = "Enemy",
        }),
        ["Upgrade"] = new((l, p) => l.LoadUpgrade_Data(p), new() { ["Rank"] = "1", ["Value_1"] = "10" }),
        ["UserLevel"] = new((l, p) => l.LoadUserLevelData(p), new() { ["Lv"] = "1", ["Energy"] = "30", ["Max_Exp"] = "100" }),
        ["Chapter"] = new((l, p) => l.LoadChapter_Data(p), new() { ["Chapter"] = "1", ["Thumbnail"] = "t", ["Back_Ground"] = "b" }),
        ["Tutorial"] = new((l, p) => l.LoadTutorialData(p), new()
        {
            ["disabled"] = "False", ["STR_ID"] = "STR_TUTO_1", ["Button"] = "Lobby/Start", ["Pos_Y"] = "0.25",
            ["Finger_RotZ"] = "90", ["Finger_X"] = "1", ["Finger_Y"] = "2",
        }),
        ["Board"] = new((l, p) => l.LoadTutorialElenemtData(p), new() { ["E_List"] = "101,102,103" }),
        ["Decomposition"] = new((l, p) => l.LoadEquipment_Decomposition(p), new() { ["Rank"] = "1", ["List"] = "111,0,2" }),
        ["Attendance"] = new((l, p) => l.LoadAttendance_Data(p), new()
        {
            ["Attendance_ID"] = "1", ["Item_Use_ID"] = "10000", ["Item_Ea"] = "100", ["Icon_Path"] = "UI/Icon/UI_lobby_icon_money",
        }),
        ["EventStageSet"] = new((l, p) => l.LoadEventStageSet_Data(p), new()
        {
            ["Chapter"] = "1", ["Stage_No"] = "1", ["Drop"] = "2", ["Enter_Energy"] = "5", ["Get_Exp"] = "10",
        }),
        ["EventChapter"] = new((l, p) => l.LoadEventChapter_Data(p), new()
        {
            ["Chapter"] = "1", ["String_ID"] = "2", ["Name_String"] = "3", ["Start_Time"] = "2026-01-01 00:00:00",
            ["End_Time"] = "2026-12-31 23:59:59", ["Back_Character"] = "Event/Char_1", ["Thumbnail"] = "Event/Thumb_1",
            ["Back_Ground"] = "Event/Bg_1",
        }),
        ["CoinTrade"] = new((l, p) => l.LoadCoinTrade_Data(p), new()
        {
            ["Trade_ID"] = "1", ["Reward"] = "111", ["Start_Time"] = "2026-01-01 00:00:00", ["End_Time"] = "2026-02-01 00:00:00",
            ["Need_Coin"] = "10", ["Reward_count"] = "1", ["Limit"] = "5",
        }),
    };

    /// <summary>The valid row of a form with one attribute replaced (null removes it).</summary>
    public static string Row(string form, string? attribute = null, string? value = null)
    {
        // Works on a copy because Forms is static and shared by all tests; removing an attribute
        // from the stored dictionary would spoil the form for the tests that run later. An unknown
        // form name throws KeyNotFoundException here.
        var attributes = new Dictionary<string, string>(Forms[form].Attributes);
        if (attribute != null)
        {
            // Null and empty text are different cases: null leaves the attribute out, while an
            // empty string writes it with no content. The indexer replaces an existing value or
            // adds a new attribute, so Value_3 can be set on Upgrade although the base row lacks
            // it. A misspelt attribute name is therefore added without complaint.
            if (value == null)
                attributes.Remove(attribute);
            else
                attributes[attribute] = value;
        }
        // Escape replaces the characters that have a meaning in XML, such as quotes and
        // ampersands, so a test value cannot end the attribute early and fail as unreadable XML
        // instead of as a bad value. Names are written as they are and must be valid XML names.
        // Row("Exp", "Lv", "x") gives an element with Lv set to x and Max_Exp still 100.
        return "<Row " + string.Join(" ", attributes.Select(a => $"{a.Key}=\"{SecurityElement.Escape(a.Value)}\"")) + " />";
    }

    /// <summary>
    /// Builds a new loader and in-memory source on each call, so reads share nothing but the sample
    /// rows. The xml must be a whole document, not the bare element that Row returns. Leaving out
    /// the language makes the loader use Kr, the attribute that the String row provides. Load
    /// errors are not caught here but reach the caller.
    /// </summary>
    public static object Read(string form, string xml, string? language = null) =>
        Forms[form].Read(Fixtures.Loader(xml, language), Fixtures.TablePath);
}

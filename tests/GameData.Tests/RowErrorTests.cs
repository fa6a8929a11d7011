/*
 * Feeds damaged and unusual rows to the loaders and checks the outcome. The theories take a form
 * name from ValidRows, which builds the row and picks the matching load method, while Fixtures
 * wraps the rows in a document and catches the TableLoadException. BadValues lists values that
 * must stop the read, and AcceptedValues lists odd ones that must not. AllForms shows that the
 * unchanged rows load, without which a failure elsewhere could come from the base row. Problem
 * texts are compared whole, so rewording one in the loader means changing the entries here.
 */
using static GameData.Tests.Fixtures;

namespace GameData.Tests;

/// <summary>Every kind of bad value ends the read with the resource, row, attribute and cause.</summary>
public class RowErrorTests
{
    /// <summary>
    /// Taken from the dictionary keys, so a form added to ValidRows is tested here without further
    /// work.
    /// </summary>
    public static TheoryData<string> AllForms => new(ValidRows.Forms.Keys);

    /// <summary>
    /// The same row is given twice, so the loaders must also accept a repeated ID. There is no
    /// assertion because an exception from the read already fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllForms))]
    public void ValidRowOfEveryFormLoads(string form) =>
        ValidRows.Read(form, Table(ValidRows.Row(form), ValidRows.Row(form)));

    /// <summary>
    /// Each entry holds form, attribute, value and the expected problem; a null value removes the
    /// attribute. A whole number beyond the limits is out of range, while 1.0 or 0x10 is not a
    /// number of that type at all. Blank text counts as empty. Parts of a list count from 1. Group
    /// sizes are checked on the number of parts: 1001,1,3,0.5,1002 has 5, one too many for groups
    /// of 4. Twelve potency parts divide by 3 but exceed the limit of 9, and 256 monsters make 1024
    /// parts, a proper multiple of 4, yet exceed 255.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadValues => new()
    {
        // Numbers: range, sign, empty, not a number.
        { "Element", "Element_ID", "256", "\"256\" is out of range for a byte (0 to 255)" },
        { "Element", "Element_ID", "-1", "\"-1\" is out of range for a byte (0 to 255)" },
        { "Element", "Element_ID", null, "empty, expected a byte (0 to 255)" },
        { "Element", "Element_ID", "  ", "empty, expected a byte (0 to 255)" },
        { "Element", "Element_ID", "1.0", "\"1.0\" is not a byte (0 to 255)" },
        { "Element", "Hp", "-129", "\"-129\" is out of range for a signed byte (-128 to 127)" },
        { "Element", "Def", "128", "\"128\" is out of range for a signed byte (-128 to 127)" },
        { "Element", "String_ID", "4294967296", "\"4294967296\" is out of range for a uint (0 to 4294967295)" },
        { "Element", "String_ID", "-3", "\"-3\" is out of range for a uint (0 to 4294967295)" },
        { "Element", "String_ID", "0x10", "\"0x10\" is not a uint (0 to 4294967295)" },
        { "Element", "String_ID", "1 000", "\"1 000\" is not a uint (0 to 4294967295)" },
        { "Chapter", "Chapter", "2147483648", "\"2147483648\" is out of range for an int (-2147483648 to 2147483647)" },
        { "Force", "Hit_Rate", "300", "\"300\" is out of range for a byte (0 to 255)" },
        { "Tutorial", "Pos_Y", "1,5", "\"1,5\" is not a finite decimal number" },
        { "Tutorial", "Pos_Y", "NaN", "\"NaN\" is not a finite decimal number" },
        { "Tutorial", "Pos_Y", "1e39", "\"1e39\" is not a finite decimal number" },
        { "Tutorial", "Finger_X", null, "empty, expected a finite decimal number" },
        // Optional numbers may be empty but not wrong.
        { "Familiar", "Skill_ID_2", "-1", "\"-1\" is out of range for a uint (0 to 4294967295)" },
        { "Familiar", "Familiar_Info", "x", "\"x\" is not a uint (0 to 4294967295)" },
        { "Monster", "Skill_ID_1", "abc", "\"abc\" is not an int (-2147483648 to 2147483647)" },
        { "Upgrade", "Value_3", "1.5", "\"1.5\" is not a uint (0 to 4294967295)" },
        { "Buff", "Facter_1_Value", "300", "\"300\" is out of range for a byte (0 to 255)" },
        { "Buff", "Element_ID_3", null, "empty, expected a byte (0 to 255)" },
        // Booleans and date-times.
        { "Tutorial", "disabled", "yes", "\"yes\" is not True or False" },
        { "Tutorial", "disabled", null, "empty, expected True or False" },
        { "EventChapter", "Start_Time", "2026-02-30 10:00:00", "\"2026-02-30 10:00:00\" is not a date-time (year-month-day hours:minutes:seconds)" },
        { "EventChapter", "End_Time", "2026-01-01T00:00:00Z", "\"2026-01-01T00:00:00Z\" is not a date-time (year-month-day hours:minutes:seconds)" },
        { "CoinTrade", "Start_Time", null, "empty, expected a date-time (year-month-day hours:minutes:seconds)" },
        // Enumerations written as numbers must name a defined value.
        { "Item", "Item_Type", "9", "9 is not a defined ItemType value" },
        { "Equipment", "Item_Type", "4", "4 is not a defined EquipmentType value" },
        { "Equipment", "Item_Class", "7", "7 is not a defined ItemClass value" },
        // Parts of lists.
        { "Drop", "List", "1001,1,3,x", "part 4 \"x\" is not a finite decimal number" },
        { "Drop", "List", "1001,1,3,0.5,-5,1,1,1", "part 5 \"-5\" is out of range for a uint (0 to 4294967295)" },
        { "Stage", "Monster", "10008,300,0,2", "part 2 \"300\" is out of range for a byte (0 to 255)" },
        { "StageSet", "Open", "", "part 1 empty, expected a signed byte (-128 to 127)" },
        { "StageSet", "Open", "4,,5", "part 2 empty, expected a signed byte (-128 to 127)" },
        { "StageSet", "Open", "null", "part 1 \"null\" is not a signed byte (-128 to 127)" },
        { "StageSet", "Stage_Block", "1,x,3", "part 2 \"x\" is not a byte (0 to 255)" },
        { "Advance", "Need_Item", "111,x", "part 2 \"x\" is not a uint (0 to 4294967295)" },
        { "Skill", "Potency", "1,fast,2", "part 2 \"fast\" is not a finite decimal number" },
        { "Board", "E_List", "101,102,a", "part 3 \"a\" is not an int (-2147483648 to 2147483647)" },
        // Group sizes.
        { "Drop", "List", "1001,1,3,0.5,1002", "5 parts, expected a multiple of 4" },
        { "Drop", "List", "1001,1,3", "3 parts, expected a multiple of 4" },
        { "Drop", "List", "", "empty, expected at least 4 parts" },
        { "Drop", "List", null, "empty, expected at least 4 parts" },
        { "Stage", "Monster", "10008,1,0,2,10009", "5 parts, expected a multiple of 4" },
        { "Stage", "Monster", "", "empty, expected at least 4 parts" },
        { "Skill", "Potency", "1,1.5", "2 parts, expected 3, 6 or 9 (at most three potencies)" },
        { "Skill", "Potency", "1,1.5,2,2", "4 parts, expected 3, 6 or 9 (at most three potencies)" },
        { "Skill", "Potency", "1,1,1,2,1,1,3,1,1,4,1,1", "12 parts, expected 3, 6 or 9 (at most three potencies)" },
        { "Decomposition", "List", "111,0,2,112", "4 parts, expected a multiple of 3" },
        { "Board", "E_List", "101,102,103,104,101", "5 parts, expected a multiple of 3" },
        { "StageSet", "Stage_Block", "1,2", "2 parts, expected at least 3" },
        { "StageSet", "Stage_Block", "", "1 part, expected at least 3" },
        { "Stage", "Monster", string.Join(",", Enumerable.Repeat("10008,1,0,2", 256)), "256 monsters, at most 255 fit in a round" },
    };

    /// <summary>
    /// An empty list fails in different ways. Drop and Stage call it empty, Stage_Block counts it
    /// as 1 part because splitting empty text yields one empty piece, and Open reports that piece
    /// as an empty part 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValueEndsTheRead(string form, string attribute, string? value, string problem)
    {
        // The changed row stands between two valid ones. Row 2 in the error therefore shows that
        // the first row passed and that the count is neither zero-based nor the total.
        var xml = Table(ValidRows.Row(form), ValidRows.Row(form, attribute, value), ValidRows.Row(form));
        var e = Fails(() => ValidRows.Read(form, xml));
        // The message is built from the same pieces that the exception offers as properties, so
        // both are checked and must stay in step.
        Assert.Equal($"{TablePath} row 2, attribute {attribute}: {problem}", e.Message);
        Assert.Equal(TablePath, e.Resource);
        Assert.Equal(2, e.Row);
        Assert.Equal(attribute, e.Attribute);
        Assert.Equal(problem, e.Problem);
    }

    /// <summary>
    /// These mark where the loaders are lenient. Numbers may have padding or a plus sign, TRUE is
    /// read despite its case, and dates may use slashes. Stage_Block needs three numbers and
    /// ignores what follows, so 1,2,3,junk loads although 1,x,3 does not. Decomposition and Potency
    /// accept an empty text or a single part, here 111 and 7, although other wrong sizes are
    /// refused: 4 parts for the first, 2 for the second. Need_Item has no group size, so 3 parts
    /// are as good as 2.
    /// </summary>
    public static TheoryData<string, string, string> AcceptedValues => new()
    {
        { "Element", "Element_ID", " 101 " },
        { "Element", "Hp", "+7" },
        { "Element", "Hp", "-128" },
        { "Element", "String_ID", "4294967295" },
        { "Tutorial", "Pos_Y", "-0.5" },
        { "Tutorial", "Pos_Y", "3" },
        { "Tutorial", "disabled", "TRUE" },
        { "Drop", "List", "1001, 1, 3, 0.5" },
        { "EventChapter", "Start_Time", "2026-03-01 09:05:00" },
        { "CoinTrade", "End_Time", "2026/03/01 09:05:00" },
        { "StageSet", "Stage_Block", "1,2,3,junk" },
        { "Decomposition", "List", "" },
        { "Decomposition", "List", "111" },
        { "Board", "E_List", "" },
        { "Skill", "Potency", "" },
        { "Skill", "Potency", "7" },
        { "Advance", "Need_Item", "" },
        { "Advance", "Need_Item", "111,2,113" },
    };

    /// <summary>
    /// Only the absence of an exception is checked; the values that the loader makes of these texts
    /// are not compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcceptedValues))]
    public void TolerantFormsAreAccepted(string form, string attribute, string value) =>
        ValidRows.Read(form, Table(ValidRows.Row(form, attribute, value)));
}

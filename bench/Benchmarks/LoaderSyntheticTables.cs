/*
 * Generates the large game tables as XML text and returns them in a fresh in-memory source. Build
 * passes a row function for each table to Doc, which wraps the rows in one document.
 * LoadAllSyntheticContent starts from this set, so its smaller tables depend on the id ranges
 * chosen here.
 */
using System.Globalization;
using System.Text;
using GameData;

namespace Benchmarks;

/// <summary>Generated tables shaped like the shipped ones, for loader figures before content is large.</summary>
internal static class LoaderSyntheticTables
{
    public static MemoryResourceSource Build()
    {
        var source = new MemoryResourceSource();
        source.AddTable(TableResources.Familiar, Doc(600, i =>
            $"<Familiar Familiar_ID=\"{10000 + i}\" String_ID=\"{2000 + i}\" Code=\"F{i}\" Character_path=\"Familiar/{10000 + i}\" Icon_Path=\"Familiar/Icon/{10000 + i}\" "
            + $"Max_Lv=\"40\" Class_ID=\"{1 + i % 4}\" Force_ID=\"{1 + i % 5}\" Element_ID=\"{101 + i % 4}\" Base_Hp=\"{300 + i}\" Base_Atk=\"{50 + i % 30}\" Base_Def=\"{20 + i % 15}\" "
            + $"Skill_ID_1=\"{i}\" Skill_ID_2=\"{i + 1}\" Skill_ID_3=\"\" Familiar_Script_ID_1=\"Line {i}\" Familiar_Info=\"{5000 + i}\" />"));
        source.AddTable(TableResources.Monster, Doc(600, i =>
            $"<Monster Monster_ID=\"{10000 + i}\" String_ID=\"{2000 + i}\" Code=\"M{i}\" Character_path=\"Monster/{10000 + i}\" Icon_Path=\"Monster/Icon/{10000 + i}\" "
            + $"Class_ID=\"{1 + i % 4}\" Force_ID=\"{1 + i % 5}\" Element_ID=\"{101 + i % 4}\" Spd=\"{i % 10}\" Skill_ID_1=\"{i}\" Skill_ID_2=\"{i + 1}\" />"));
        // Three rounds make a stage and 50 stages a chapter. The moduli shrink as the id offset
        // grows (600, 599, 598), which keeps the three monster ids within 10000 to 10599; row 599
        // names 10599, 10001 and 10003.
        source.AddTable(TableResources.Stage, Doc(1500, i =>
            $"<Stage Chapter_No=\"{1 + i / 150}\" Stage_No=\"{1 + i / 3 % 50}\" Round_No=\"{1 + i % 3}\" Monster_Type=\"{(i % 3 == 2 ? "Boss" : "Normal")}\" "
            + $"Monster=\"{10000 + i % 600},{1 + i % 40},{i % 3},2,{10001 + i % 599},{1 + i % 40},0,3,{10002 + i % 598},{2 + i % 38},1,2\" />"));
        source.AddTable(TableResources.Drop, Doc(256, i =>
            $"<Drop ID=\"{i}\" List=\"10000,100,200,1,{111 + i % 10},1,3,0.5,{30001 + i % 12},1,1,0.05\" />"));
        // The factor is formatted with the invariant culture because the list is split by commas:
        // 1.25 written as 1,25 would add a field.
        source.AddTable(TableResources.Skill, Doc(600, i =>
            $"<Skill Skill_ID=\"{i}\" Name_String_ID=\"{7000 + i}\" Option_String_ID=\"{8000 + i}\" Potency=\"{1 + i % 9},{(1 + i % 5 * 0.25).ToString(CultureInfo.InvariantCulture)},2,{1 + i % 7},1.5,1\" />"));
        source.AddTable(TableResources.StringScript, Doc(5000, i =>
            $"<String String_ID=\"{i}\" String_key=\"STR_KEY_{i}\" Kr=\"한국어 문장 {i} 입니다\" En=\"English sentence number {i}\" />"));
        return source;
    }

    /// <summary>
    /// Row text goes in unescaped, so a row function must return well-formed XML.
    /// </summary>
    private static string Doc(int rows, Func<int, string> row)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Root>\n");
        for (var i = 0; i < rows; i++)
            text.Append("  ").Append(row(i)).Append('\n');
        return text.Append("</Root>\n").ToString();
    }
}

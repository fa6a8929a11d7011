/*
 * Builds the records for familiars, monsters, their skills, buffs, upgrades and levels. Each
 * loader hands ReadRows a lambda that runs once per row while the document streams and returns a
 * new record; a fault in one row leaves by exception, and the rows collected before it are
 * dropped. Numbered attributes such as Skill_ID_1 go to index 0 upwards of arrays the record must
 * already hold. Numbers are strict unless read with an Or method, whereas words for enumerations
 * fall back to a default value.
 */
namespace GameData;

// Familiars, monsters, their growth and their skills.
public sealed partial class XMLLoader
{
    public List<Familiar_Data> LoadFamiliar_Data(string path) => ReadRows(path, row =>
    {
        var f = new Familiar_Data
        {
            Familiar_ID = row.UInt("Familiar_ID"),
            String_ID = row.UInt("String_ID"),
            Code = row.Text("Code"),
            Character_path = row.Text("Character_path"),
            Icon_Path = row.Text("Icon_Path"),
            Max_Lv = row.Byte("Max_Lv"),
            Class_ID = row.Byte("Class_ID"),
            Force_ID = row.Byte("Force_ID"),
            Element_ID = row.Byte("Element_ID"),
        };
        f.Base_Status.Max_Hp = row.Int("Base_Hp");
        f.Base_Status.Atk = row.Int("Base_Atk");
        f.Base_Status.Def = row.Int("Base_Def");
        // A blank skill becomes 0 and a missing script empty text, and the slot keeps its place:
        // with Skill_ID_1 blank and Skill_ID_2 at 7, the array starts 0, 7.
        for (var n = 1; n <= 3; n++)
        {
            f.Skill_ID[n - 1] = row.UIntOr("Skill_ID_" + n, 0);
            f.Script_ID[n - 1] = row.Text("Familiar_Script_ID_" + n);
        }
        f.Info_ID = row.UIntOr("Familiar_Info", 0);
        return f;
    });

    public List<Monster_Data> LoadMonster_Data(string path) => ReadRows(path, row =>
    {
        var m = new Monster_Data
        {
            Monster_ID = row.UInt("Monster_ID"),
            String_ID = row.UInt("String_ID"),
            Code = row.Text("Code"),
            Character_path = row.Text("Character_path"),
            Icon_Path = row.Text("Icon_Path"),
            Class_ID = row.Byte("Class_ID"),
            Force_ID = row.Byte("Force_ID"),
            Element_ID = row.Byte("Element_ID"),
            Spd = row.Byte("Spd"),
        };
        // A blank monster skill is stored as -1, not 0 as for familiars, so a test for an unused
        // slot differs between the two records.
        for (var n = 1; n <= 6; n++)
            m.Skill_ID[n - 1] = row.IntOr("Skill_ID_" + n, -1);
        return m;
    });

    /// <summary>
    /// The level, class and variation columns are signed bytes, -128 to 127, and each must be
    /// present: one blank cell fails the whole table.
    /// </summary>
    public List<Force_Data> LoadForce_Data(string path) => ReadRows(path, row => new Force_Data
    {
        Force_ID = row.Byte("Force_ID"),
        HitRate = row.Byte("Hit_Rate"),
        Hp_Lv = row.SByte("Hp_Lv"),
        Atk_Lv = row.SByte("Atk_Lv"),
        Def_Lv = row.SByte("Def_Lv"),
        Hp_Class = row.SByte("Hp_Class"),
        Atk_Class = row.SByte("Atk_Class"),
        Def_Class = row.SByte("Def_Class"),
        Hp_Vari = row.SByte("Hp_Vari"),
        Atk_Vari = row.SByte("Atk_Vari"),
        Def_Vari = row.SByte("Def_Vari"),
    });

    /// <summary>
    /// Hp, Atk and Def may be negative, as in the force table, and a blank one is an error, not
    /// zero.
    /// </summary>
    public List<Element_Data> LoadElement_Data(string path) => ReadRows(path, row => new Element_Data
    {
        Element_ID = row.Byte("Element_ID"),
        String_ID = row.UInt("String_ID"),
        Hp = row.SByte("Hp"),
        Atk = row.SByte("Atk"),
        Def = row.SByte("Def"),
    });

    public List<Skill_Data> LoadSkill_Data(string path) => ReadRows(path, row =>
    {
        var s = new Skill_Data
        {
            Skill_ID = row.UInt("Skill_ID"),
            String_ID = row.UInt("Name_String_ID"),
            OptionString_ID = row.UInt("Option_String_ID"),
        };
        const string potency = "Potency";
        // Each potency takes three parts: ID, factor and turn. From "1,0.5,2,4,1.5,0" the pass
        // with k = 1 reads parts 3 to 5, giving ID 4, factor 1.5 and turn 0.
        var parts = row.Parts(potency);
        // A single part, which includes empty text, means no potency; it is not parsed, and the
        // record's arrays keep their initial contents.
        if (parts.Length >= 2)
        {
            // A plain multiple-of-3 test would let 12 parts through, and the loop would then write
            // index 3, a fourth potency.
            if (parts.Length is not (3 or 6 or 9))
                throw row.Fail(potency, $"{PartCount(parts.Length)}, expected 3, 6 or 9 (at most three potencies)");
            for (var k = 0; k < parts.Length / 3; k++)
            {
                s.Potency_ID[k] = row.PartByte(parts, 3 * k, potency);
                s.Potency_Factor[k] = row.PartFloat(parts, 3 * k + 1, potency);
                s.Potency_Turn[k] = row.PartByte(parts, 3 * k + 2, potency);
            }
        }
        return s;
    });

    /// <summary>
    /// The ID is the one column that can fail on its content; unknown words in the others become
    /// Dmg, Non, Single and Self.
    /// </summary>
    public List<Potency_Data> LoadPotency_Data(string path) => ReadRows(path, row => new Potency_Data
    {
        Potency_ID = row.Byte("Potency_ID"),
        Skill_Type = StringToSkillType(row.Text("Skill_Type")),
        Skill_Value = StringToStatus(row.Text("Skill_Value")),
        Target_Type = StringToTargetType(row.Text("Target_Type")),
        IFF = StringToIFFType(row.Text("IFF")),
    });

    /// <summary>
    /// Elements 5, 3, 1 are stored as 5, 1, 3 by the swap at the end. Code that looks up a buff has
    /// to order its elements the same way or it will not match. The factor arrays stay in attribute
    /// order.
    /// </summary>
    public List<Buff_Data> LoadBuff_Data(string path) => ReadRows(path, row =>
    {
        var b = new Buff_Data
        {
            Buff_ID = row.Byte("Buff_ID"),
            String_ID = row.UInt("String_ID"),
        };
        for (var n = 1; n <= 3; n++)
        {
            // Required in all three places; a blank element ID throws.
            b.Element_ID[n - 1] = row.Byte("Element_ID_" + n);
            var factor = StringToStatus(row.Text("Facter_" + n));
            b.Facters_Type[n - 1] = factor;
            var valueName = "Facter_" + n + "_Value";
            // The value is parsed just when its factor word is known and the cell is filled.
            // Otherwise 0 is stored, and text beside an unknown factor is never examined.
            b.Facter_Value[n - 1] = factor != Status.Non && !row.IsEmpty(valueName) ? row.Byte(valueName) : (byte)0;
        }
        // The lookup sorts its query the same way: the first element counts by position, the others do not.
        if (b.Element_ID[1] > b.Element_ID[2])
            (b.Element_ID[1], b.Element_ID[2]) = (b.Element_ID[2], b.Element_ID[1]);
        return b;
    });

    public List<Familiar_Upgrade_Data> LoadFamiliar_Upgrade_Data(string path) => ReadRows(path, row =>
    {
        var u = new Familiar_Upgrade_Data
        {
            originID = row.UInt("Familiar_ID"),
            targetID = row.UInt("Result_ID"),
        };
        const string needItem = "Need_Item";
        var parts = row.Parts(needItem);
        // A trailing single part is not an item; empty text is one part and so gives none.
        var items = new InvenItemData[parts.Length / 2];
        // Items are pairs of ID and amount: "101,5,102,3" gives 101 with amount 5 and 102 with
        // amount 3. With five parts, 5 / 2 = 2 items, and the fifth part is not parsed.
        for (var k = 0; k < items.Length; k++)
        {
            items[k] = new InvenItemData
            {
                ItemID = row.PartUInt(parts, 2 * k, needItem),
                amount = row.PartUInt(parts, 2 * k + 1, needItem),
            };
        }
        u.itemdata = items;
        return u;
    });

    public List<Familiar_Book_Data> LoadFamiliar_Book_Data(string path) => ReadRows(path, row =>
    {
        var b = new Familiar_Book_Data
        {
            Book_Index = row.Byte("Book_Index"),
            Familiar_ID = row.UInt("Familiar_ID"),
            Path = row.Text("Path"),
            Active_F = row.Byte("Active_F") != 0,
        };
        // Unlike the optional skill slots of a familiar, these three IDs must be filled, since
        // UInt throws on blank text.
        for (var n = 1; n <= 3; n++)
            b.Familiar_Level_ID[n - 1] = row.UInt("Familiar_ID_" + n);
        return b;
    });

    /// <summary>The familiars' experience table.</summary>
    public List<User_Level_Data> LoadEXP_Data(string path) => ReadRows(path, row => new User_Level_Data
    {
        Lv = row.Byte("Lv"),
        Max_Exp = row.UInt("Max_Exp"),
    });

    /// <summary>The player's level table.</summary>
    public List<UserLevelData> LoadUserLevelData(string path) => ReadRows(path, row => new UserLevelData
    {
        LV = row.UInt("Lv"),
        MaxEnergy = row.UInt("Energy"),
        MaxExp = row.UInt("Max_Exp"),
    });

    /// <summary>
    /// Rank is required, but a blank Value column loads as 0, so a reader of the record cannot tell
    /// blank from a written 0.
    /// </summary>
    public List<UpgradeData> LoadUpgrade_Data(string path) => ReadRows(path, row =>
    {
        var u = new UpgradeData { Rank = row.UInt("Rank") };
        for (var n = 1; n <= 4; n++)
            u.Value[n - 1] = row.UIntOr("Value_" + n, 0);
        return u;
    });
}

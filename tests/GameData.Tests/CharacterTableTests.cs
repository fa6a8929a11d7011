/*
 * Pins how table rows written as XML attributes become typed fields, including what absent, empty
 * or unknown values turn into. Tests that need exact attributes write the element themselves and
 * call one loader method. The others take a complete row from ValidRows and change at most one
 * attribute, so the result can be traced to that change. Several rows give their columns different
 * values, so that two swapped columns would show.
 */
using static GameData.Tests.Fixtures;

namespace GameData.Tests;

/// <summary>Familiar, monster, growth and skill tables read into the right fields.</summary>
public class CharacterTableTests
{
    /// <summary>
    /// The second skill and the second script are left out on purpose: the gap stays as 0 or an
    /// empty string and the third keeps its own slot instead of moving up. The negative Base_Hp
    /// shows that base values are signed.
    /// </summary>
    [Fact]
    public void FamiliarRowFillsEveryField()
    {
        var f = Assert.Single(LoaderWithRows(
            "<Familiar Familiar_ID=\"10008\" String_ID=\"2001\" Code=\"F008\" Character_path=\"Familiar/10008\" Icon_Path=\"Familiar/Icon/10008\""
            + " Max_Lv=\"40\" Class_ID=\"3\" Force_ID=\"2\" Element_ID=\"102\" Base_Hp=\"-5\" Base_Atk=\"120\" Base_Def=\"80\""
            + " Skill_ID_1=\"11\" Skill_ID_3=\"13\" Familiar_Script_ID_1=\"Hello\" Familiar_Script_ID_3=\"Bye\" Familiar_Info=\"3001\" />")
            .LoadFamiliar_Data(TablePath));
        Assert.Equal((10008u, 2001u, "F008", "Familiar/10008", "Familiar/Icon/10008"),
            (f.Familiar_ID, f.String_ID, f.Code, f.Character_path, f.Icon_Path));
        Assert.Equal(((byte)40, (byte)3, (byte)2, (byte)102), (f.Max_Lv, f.Class_ID, f.Force_ID, f.Element_ID));
        Assert.Equal((-5, 120, 80), (f.Base_Status.Max_Hp, f.Base_Status.Atk, f.Base_Status.Def));
        Assert.Equal([11u, 0u, 13u], f.Skill_ID);
        Assert.Equal(["Hello", "", "Bye"], f.Script_ID);
        Assert.Equal(3001u, f.Info_ID);
    }

    /// <summary>
    /// An empty attribute reads as 0, just like one that is absent, and does not make the row fail.
    /// </summary>
    [Fact]
    public void FamiliarWithoutOptionalValuesHasZeros()
    {
        var f = Assert.Single((List<Familiar_Data>)ValidRows.Read("Familiar", Table(ValidRows.Row("Familiar", "Skill_ID_1", ""))));
        Assert.Equal([0u, 0u, 0u], f.Skill_ID);
        Assert.Equal(0u, f.Info_ID);
    }

    /// <summary>
    /// Unlike familiars, monsters mark a missing skill with -1, so 0 and -2 from the table survive
    /// as written. Skill 4 is absent and skill 5 is empty; both become -1, and skill 6 keeps the
    /// last slot.
    /// </summary>
    [Fact]
    public void MonsterMissingSkillsAreMinusOne()
    {
        var m = Assert.Single(LoaderWithRows(
            "<M Monster_ID=\"10068\" String_ID=\"1\" Code=\"M68\" Character_path=\"Monster/10068\" Icon_Path=\"Monster/Icon/10068\""
            + " Class_ID=\"2\" Force_ID=\"3\" Element_ID=\"103\" Spd=\"7\" Skill_ID_1=\"5\" Skill_ID_2=\"0\" Skill_ID_3=\"-2\" Skill_ID_5=\"\" Skill_ID_6=\"9\" />")
            .LoadMonster_Data(TablePath));
        Assert.Equal((10068u, "M68", "Monster/10068", (byte)2, (byte)3, (byte)103, (byte)7),
            (m.Monster_ID, m.Code, m.Character_path, m.Class_ID, m.Force_ID, m.Element_ID, m.Spd));
        Assert.Equal([5, 0, -2, -1, -1, 9], m.Skill_ID);
    }

    /// <summary>
    /// Force is given a Spd of 9 and still loads 0, so that column does not reach the field.
    /// </summary>
    [Fact]
    public void ForceAndElementRowsKeepSignsAndLeaveSpeedZero()
    {
        var force = Assert.Single((List<Force_Data>)ValidRows.Read("Force", Table(ValidRows.Row("Force", "Spd", "9"))));
        Assert.Equal((1, 200), (force.Force_ID, force.HitRate));
        // The values 1 to 9 differ by column, which exposes any mix-up among the nine, and the
        // last three are negative to show that the sign is kept.
        Assert.Equal(new sbyte[] { 1, 2, 3, 4, 5, 6, -7, -8, -9 },
            new[] { force.Hp_Lv, force.Atk_Lv, force.Def_Lv, force.Hp_Class, force.Atk_Class, force.Def_Class, force.Hp_Vari, force.Atk_Vari, force.Def_Vari });
        Assert.Equal(0, force.Spd);

        var element = Assert.Single((List<Element_Data>)ValidRows.Read("Element", Table(ValidRows.Row("Element"))));
        Assert.Equal(((byte)101, 1u, (sbyte)5, (sbyte)-3, (sbyte)0, (sbyte)0),
            (element.Element_ID, element.String_ID, element.Hp, element.Atk, element.Def, element.Spd));
    }

    /// <summary>
    /// The text is a flat list of id, factor and turn, repeated. "3, 0.25 ,1,4,2,0" splits into (3,
    /// 0.25, 1) and (4, 2, 0), giving ids 3, 4, 0: spaces around a number are ignored and an unused
    /// slot stays 0.
    /// </summary>
    public static TheoryData<string, byte[], float[], byte[]> Potencies => new()
    {
        { "", [0, 0, 0], [0, 0, 0], [0, 0, 0] },
        { "1,1.5,2", [1, 0, 0], [1.5f, 0, 0], [2, 0, 0] },
        { "3, 0.25 ,1,4,2,0", [3, 4, 0], [0.25f, 2f, 0], [1, 0, 0] },
        { "1,1,1,2,2,2,3,3,3", [1, 2, 3], [1, 2, 3], [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Potencies))]
    public void SkillPotencyTriplesFillTheArraysInOrder(string potency, byte[] ids, float[] factors, byte[] turns)
    {
        var s = Assert.Single((List<Skill_Data>)ValidRows.Read("Skill", Table(ValidRows.Row("Skill", "Potency", potency))));
        Assert.Equal((1u, 2u, 3u), (s.Skill_ID, s.String_ID, s.OptionString_ID));
        Assert.Equal(ids, s.Potency_ID);
        Assert.Equal(factors, s.Potency_Factor);
        Assert.Equal(turns, s.Potency_Turn);
    }

    /// <summary>
    /// Words match only in their exact spelling: "Heal" is read, while "heal" falls back to Dmg. In
    /// the second row all four words are unrecognised, and each field takes its own default instead
    /// of raising an error.
    /// </summary>
    [Fact]
    public void PotencyWordsUseTheirFallbacks()
    {
        var rows = LoaderWithRows(
                "<P Potency_ID=\"1\" Skill_Type=\"Heal\" Skill_Value=\"Hp\" Target_Type=\"Every\" IFF=\"Party\" />",
                "<P Potency_ID=\"2\" Skill_Type=\"heal\" Skill_Value=\"HP\" Target_Type=\"All\" IFF=\"enemy\" />")
            .LoadPotency_Data(TablePath);
        Assert.Equal((SkillType.Heal, Status.Hp, TargetType.Every, IFFType.Party),
            (rows[0].Skill_Type, rows[0].Skill_Value, rows[0].Target_Type, rows[0].IFF));
        Assert.Equal((SkillType.Dmg, Status.Non, TargetType.Single, IFFType.Self),
            (rows[1].Skill_Type, rows[1].Skill_Value, rows[1].Target_Type, rows[1].IFF));
    }

    /// <summary>
    /// The first element keeps its place and the other two are put in ascending order: 104, 103,
    /// 101 is stored as 104, 101, 103, where a full sort would put 101 first. Equal elements are
    /// both kept.
    /// </summary>
    [Theory]
    [InlineData(104, 103, 101, new byte[] { 104, 101, 103 })]
    [InlineData(103, 102, 101, new byte[] { 103, 101, 102 })]
    [InlineData(101, 102, 103, new byte[] { 101, 102, 103 })]
    [InlineData(102, 104, 104, new byte[] { 102, 104, 104 })]
    public void BuffElementsSortAllButTheFirst(byte e1, byte e2, byte e3, byte[] stored)
    {
        var row = $"<Buff Buff_ID=\"4\" String_ID=\"9\" Element_ID_1=\"{e1}\" Element_ID_2=\"{e2}\" Element_ID_3=\"{e3}\" />";
        Assert.Equal(stored, Assert.Single(LoaderWithRows(row).LoadBuff_Data(TablePath)).Element_ID);
    }

    /// <summary>
    /// "Speed" is not a factor name the loader knows, so the type becomes Non and its value is
    /// skipped; the text there is no number, which shows that it is not parsed. Def is known but
    /// has an empty value, which reads as 0.
    /// </summary>
    [Fact]
    public void BuffFactorValuesOnlyForNamedFactors()
    {
        var b = Assert.Single(LoaderWithRows(
            "<Buff Buff_ID=\"4\" String_ID=\"9\" Element_ID_1=\"101\" Element_ID_2=\"101\" Element_ID_3=\"101\""
            + " Facter_1=\"Atk\" Facter_1_Value=\"15\" Facter_2=\"Speed\" Facter_2_Value=\"not read\" Facter_3=\"Def\" Facter_3_Value=\"\" />")
            .LoadBuff_Data(TablePath));
        Assert.Equal(((byte)4, 9u), (b.Buff_ID, b.String_ID));
        Assert.Equal([Status.Atk, Status.Non, Status.Def], b.Facters_Type);
        Assert.Equal([15, 0, 0], b.Facter_Value);
    }

    /// <summary>
    /// Need_Item alternates item id and amount. In the second row the final 113 has no amount and
    /// is dropped, leaving only (111, 2). An absent attribute gives an empty list, not null.
    /// </summary>
    [Fact]
    public void AdvancementItemsArePairs()
    {
        var rows = LoaderWithRows(
                "<A Familiar_ID=\"10008\" Result_ID=\"10009\" Need_Item=\"111,3,113,1\" />",
                "<A Familiar_ID=\"10009\" Result_ID=\"10010\" Need_Item=\"111,2,113\" />",
                "<A Familiar_ID=\"10010\" Result_ID=\"10011\" />")
            .LoadFamiliar_Upgrade_Data(TablePath);
        Assert.Equal((10008u, 10009u), (rows[0].originID, rows[0].targetID));
        Assert.Equal([(111u, 3u), (113u, 1u)], rows[0].itemdata.Select(i => (i.ItemID, i.amount)));
        Assert.Equal([(111u, 2u)], rows[1].itemdata.Select(i => (i.ItemID, i.amount)));
        Assert.Empty(rows[2].itemdata);
    }

    /// <summary>
    /// The value 2 shows that any non-zero number counts as active, not just 1.
    /// </summary>
    [Fact]
    public void FamiliarBookActiveFlagIsNonZeroByte()
    {
        var rows = LoaderWithRows(
                "<B Book_Index=\"1\" Familiar_ID=\"10008\" Path=\"p\" Active_F=\"2\" Familiar_ID_1=\"1\" Familiar_ID_2=\"2\" Familiar_ID_3=\"3\" />",
                "<B Book_Index=\"2\" Familiar_ID=\"10068\" Path=\"q\" Active_F=\"0\" Familiar_ID_1=\"4\" Familiar_ID_2=\"5\" Familiar_ID_3=\"6\" />")
            .LoadFamiliar_Book_Data(TablePath);
        Assert.Equal(((byte)1, 10008u, "p", true), (rows[0].Book_Index, rows[0].Familiar_ID, rows[0].Path, rows[0].Active_F));
        Assert.Equal([1u, 2u, 3u], rows[0].Familiar_Level_ID);
        Assert.False(rows[1].Active_F);
        Assert.Equal([4u, 5u, 6u], rows[1].Familiar_Level_ID);
    }

    [Fact]
    public void LevelAndUpgradeTables()
    {
        // The second row has no Energy, which loads as 0.
        var exp = LoaderWithRows("<L Lv=\"1\" Max_Exp=\"100\" Energy=\"50\" />", "<L Lv=\"2\" Max_Exp=\"250\" />").LoadEXP_Data(TablePath);
        Assert.Equal([(1, 100u, 0u), (2, 250u, 0u)], exp.Select(r => ((int)r.Lv, r.Max_Exp, r.Energy)));

        // Level 300 does not fit a byte and 4000000000 is above the int maximum of 2147483647, so
        // these fields need their wider unsigned type. Energy stands before Max_Exp here, which
        // shows that columns are found by name and not by position.
        var levels = LoaderWithRows("<L Lv=\"1\" Energy=\"30\" Max_Exp=\"10\" />", "<L Lv=\"300\" Energy=\"99\" Max_Exp=\"4000000000\" />")
            .LoadUserLevelData(TablePath);
        Assert.Equal([(1u, 30u, 10u), (300u, 99u, 4000000000u)], levels.Select(r => (r.LV, r.MaxEnergy, r.MaxExp)));

        // Value_2 is empty and Value_3 is absent; both give 0, and Value_4 still lands in the
        // fourth slot.
        var upgrades = LoaderWithRows("<U Rank=\"0\" Value_1=\"5\" Value_2=\"\" Value_4=\"8\" />").LoadUpgrade_Data(TablePath);
        var u = Assert.Single(upgrades);
        Assert.Equal(0u, u.Rank);
        Assert.Equal([5u, 0u, 0u, 8u], u.Value);
    }
}

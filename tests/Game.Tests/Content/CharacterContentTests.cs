/*
 * Checks the character tables of the shipped data against each other: familiars, monsters, skills,
 * potencies, advancement, team bonuses and experience. xUnit gives the class one ShippedContent,
 * loaded once and shared by its tests. Most tests fill a Problems object of their own, one line
 * for each broken rule, and end with AssertNone; without that last call the collected lines would
 * fail nothing. The potency theory and the tutorial party test use plain assertions instead.
 * Lookups go by identifier and may give null, so a check that reads a found row has to allow for a
 * missing one.
 */
using GameData;

namespace Game.Tests.Content;

/// <summary>Familiars, monsters, their growth, skills, advancement lines and team bonuses.</summary>
public class CharacterContentTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    /// <summary>
    /// The element checks, the advancement minimum and the bonus combinations all run over this
    /// fixed list. It is not read from the Element table, so a row deleted there is noticed, and a
    /// new element has to be added here as well.
    /// </summary>
    private static readonly byte[] ElementIds = [101, 102, 103, 104];

    [Fact]
    public void ElementsAndForcesAreComplete()
    {
        var p = new Problems();
        foreach (var e in ElementIds)
        {
            var row = c.Elements.FirstOrDefault(x => x.Element_ID == e);
            p.Check(row != null, "Data/Element", e, "element is missing");
            // The name can be read only from a row that exists, so a missing element gives one
            // message and no exception.
            if (row != null)
                p.Check(c.HasString(row.String_ID), "Data/Element", e, $"name string {row.String_ID} is missing");
        }
        // Distinct drops repeated identifiers, so unequal counts mean that at least two rows share
        // one. The "*" stands for the table as a whole where no single row is to blame.
        p.Check(c.Forces.Select(f => f.Force_ID).Distinct().Count() == c.Forces.Count, "Data/Force", "*", "duplicate Force_ID");
        p.AssertNone();
    }

    [Fact]
    public void EveryFamiliarIsWhole()
    {
        var p = new Problems();
        const string t = "Data/Familiar";
        // This agrees with the minimum in the advancement test: 4 elements with 3 lines of 4 forms
        // each make 4 x 3 x 4 = 48.
        p.Check(c.Familiars.Count >= 48, t, "*", $"only {c.Familiars.Count} familiars, at least 48 expected");
        p.Check(c.Familiars.Select(f => f.Familiar_ID).Distinct().Count() == c.Familiars.Count, t, "*", "duplicate Familiar_ID");
        foreach (var f in c.Familiars)
        {
            var id = f.Familiar_ID;
            p.Check(c.Forces.Any(x => x.Force_ID == f.Force_ID), t, id, $"force {f.Force_ID} is missing");
            p.Check(ElementIds.Contains(f.Element_ID), t, id, $"element {f.Element_ID} is not 101..104");
            p.Check(f.Class_ID is >= 1 and <= 4, t, id, $"class {f.Class_ID} is not 1..4");
            p.Check(c.HasString(f.String_ID), t, id, $"name string {f.String_ID} is missing");
            // Zero is refused even if the string table had a row 0, because it counts as no
            // description.
            p.Check(f.Info_ID != 0 && c.HasString(f.Info_ID), t, id, $"description string {f.Info_ID} is missing");
            // Both paths follow from the identifier: familiar 10008 needs Familiar/10008 and
            // Familiar/Icon/10008. Renumbering a familiar therefore means changing its paths too.
            p.Check(f.Character_path == $"Familiar/{id}", t, id, $"picture path {f.Character_path}");
            p.Check(f.Icon_Path == $"Familiar/Icon/{id}", t, id, $"icon path {f.Icon_Path}");
            // Defence may be 0, while hit points and attack must be above it.
            p.Check(f.Base_Status.Max_Hp > 0 && f.Base_Status.Atk > 0 && f.Base_Status.Def >= 0, t, id, "base stats must be positive");
            // All three slots must be filled, so 0 fails here. The array counts from 0 and the
            // messages from 1.
            for (var s = 0; s < 3; s++)
                p.Check(f.Skill_ID[s] != 0 && c.Skills.Any(x => x.Skill_ID == f.Skill_ID[s]), t, id, $"skill {s + 1} ({f.Skill_ID[s]}) is missing");
            // Indexes 1 and 2 are slots 2 and 3 of the messages. Their first potency entry must be
            // set, so a skill that holds its potency only in a later entry fails. Slot 1 has no
            // such rule, and a skill with no row is reported here as well as in the loop above.
            var line1 = c.Skills.FirstOrDefault(x => x.Skill_ID == f.Skill_ID[1]);
            var active = c.Skills.FirstOrDefault(x => x.Skill_ID == f.Skill_ID[2]);
            p.Check(line1 != null && line1.Potency_ID[0] != 0, t, id, "the line skill (slot 2) has no potency");
            p.Check(active != null && active.Potency_ID[0] != 0, t, id, "the active skill (slot 3) has no potency");
        }
        p.AssertNone();
    }

    /// <summary>
    /// A monster's identifier is also looked up among the familiars, so adding a monster needs a
    /// familiar row with the same number. Force, element, class, name, pictures and skills are then
    /// checked on the monster's own row.
    /// </summary>
    [Fact]
    public void EveryMonsterIsAFamiliarWithItsOwnProfile()
    {
        var p = new Problems();
        const string t = "Data/Monster";
        foreach (var m in c.Monsters)
        {
            var id = m.Monster_ID;
            p.Check(c.Familiar(id) != null, t, id, "no familiar with this identifier (its base stats come from there)");
            p.Check(c.Forces.Any(x => x.Force_ID == m.Force_ID), t, id, $"force {m.Force_ID} is missing");
            p.Check(ElementIds.Contains(m.Element_ID), t, id, $"element {m.Element_ID} is not 101..104");
            p.Check(m.Class_ID is >= 1 and <= 4, t, id, $"class {m.Class_ID}");
            p.Check(c.HasString(m.String_ID), t, id, $"name string {m.String_ID} is missing");
            p.Check(m.Character_path == $"Monster/{id}" && m.Icon_Path == $"Monster/Icon/{id}", t, id, "picture paths");
            // Here -1 marks an empty slot, unlike the 0 of the potency lists. It is filtered out
            // before the cast, which would otherwise turn it into 4294967295 and report a skill
            // that nobody named.
            foreach (var s in m.Skill_ID.Where(s => s != -1))
                p.Check(c.Skills.Any(x => x.Skill_ID == (uint)s), t, id, $"skill {s} is missing");
        }
        p.AssertNone();
    }

    [Fact]
    public void SkillsPointAtPotenciesAndStrings()
    {
        var p = new Problems();
        foreach (var s in c.Skills)
        {
            p.Check(c.HasString(s.String_ID), "Data/Skill", s.Skill_ID, $"name string {s.String_ID} is missing");
            p.Check(c.HasString(s.OptionString_ID), "Data/Skill", s.Skill_ID, $"description string {s.OptionString_ID} is missing");
            // Zero entries are unused places in the potency list, so a skill without any potency
            // passes this test; the familiar test decides which slots need one.
            foreach (var pid in s.Potency_ID.Where(x => x != 0))
                p.Check(c.Potencies.Any(x => x.Potency_ID == pid), "Data/Skill", s.Skill_ID, $"potency {pid} is missing");
        }
        p.AssertNone();
    }

    /// <summary>
    /// Each row is one run of the theory below: a label for the failure message, then four potency
    /// fields that must match together. The skill type decides what a stat means: Status.Hp is a
    /// heal under Heal, healing over time under Buf and damage over time under D_Buf.
    /// </summary>
    public static TheoryData<string, SkillType, Status, TargetType, IFFType> PotencyKinds => new()
    {
        { "damage to one enemy", SkillType.Dmg, Status.Non, TargetType.Single, IFFType.Enemy },
        { "damage to every enemy", SkillType.Dmg, Status.Non, TargetType.Every, IFFType.Enemy },
        { "heal of the caster", SkillType.Heal, Status.Hp, TargetType.Single, IFFType.Self },
        { "heal of one familiar", SkillType.Heal, Status.Hp, TargetType.Single, IFFType.Party },
        { "heal of every familiar", SkillType.Heal, Status.Hp, TargetType.Every, IFFType.Party },
        { "attack raised", SkillType.Buf, Status.Atk, TargetType.Every, IFFType.Party },
        { "defence raised", SkillType.Buf, Status.Def, TargetType.Every, IFFType.Party },
        { "healing over time", SkillType.Buf, Status.Hp, TargetType.Every, IFFType.Party },
        { "hit rate raised", SkillType.Buf, Status.Hit_Rate, TargetType.Single, IFFType.Self },
        { "hit rate lowered", SkillType.D_Buf, Status.Hit_Rate, TargetType.Single, IFFType.Self },
        { "attack lowered", SkillType.D_Buf, Status.Atk, TargetType.Every, IFFType.Enemy },
        { "defence lowered", SkillType.D_Buf, Status.Def, TargetType.Single, IFFType.Enemy },
        { "damage over time", SkillType.D_Buf, Status.Hp, TargetType.Every, IFFType.Enemy },
        { "aggro on the caster", SkillType.Buf, Status.Aggro, TargetType.Single, IFFType.Self },
        { "enemies' turn counters moved", SkillType.D_Buf, Status.Turn, TargetType.Every, IFFType.Enemy },
    };

    [Theory]
    [MemberData(nameof(PotencyKinds))]
    public void FamiliarSkillsUseEveryPotencyKind(string kind, SkillType type, Status stat, TargetType target, IFFType side)
    {
        // The chain runs from familiar to skill to potency and leaves out the first skill slot. It
        // is lazy, so Any stops at the first match. First throws when a row is missing; the
        // familiar and skill tests are the ones that name such a row.
        var used = c.Familiars
            .SelectMany(f => f.Skill_ID.Skip(1))
            .Select(id => c.Skills.First(s => s.Skill_ID == id))
            .SelectMany(s => s.Potency_ID.Where(x => x != 0))
            .Select(pid => c.Potencies.First(x => x.Potency_ID == pid));
        // One potency has to match in all four fields; two that match in half of them each do not
        // count.
        Assert.True(used.Any(x => x.Skill_Type == type && x.Skill_Value == stat && x.Target_Type == target && x.IFF == side),
            $"Data/Skill: no familiar skill uses a potency for {kind}");
    }

    /// <summary>
    /// The lines are checked from three sides: every form below class 4 has exactly one advancement
    /// row, each row leads one class up, and the store's walk from any form gives the whole line.
    /// </summary>
    [Fact]
    public void EveryAdvancementLineHasFourFormsOfRisingClass()
    {
        var p = new Problems();
        const string t = "Data/Advance_character";
        // Class 4 ends a line and needs no row. A row that did start there would need a class 5
        // result, which the familiar test refuses.
        foreach (var f in c.Familiars.Where(f => f.Class_ID < 4))
        {
            var rows = c.Advancements.Where(a => a.originID == f.Familiar_ID).ToList();
            p.Check(rows.Count == 1, t, f.Familiar_ID, $"class {f.Class_ID} form has {rows.Count} advancement rows, 1 expected");
        }
        foreach (var a in c.Advancements)
        {
            var from = c.Familiar(a.originID);
            var to = c.Familiar(a.targetID);
            p.Check(from != null, t, a.originID, "origin is not a familiar");
            p.Check(to != null, t, a.originID, $"result {a.targetID} is not a familiar");
            // A missing origin or result has just been reported, and the comparisons need both
            // rows.
            if (from != null && to != null)
            {
                p.Check(to.Class_ID == from.Class_ID + 1, t, a.originID, $"result class {to.Class_ID} after class {from.Class_ID}");
                p.Check(to.Element_ID == from.Element_ID, t, a.originID, "result changes element");
                p.Check(to.Max_Lv > from.Max_Lv, t, a.originID, "Max_Lv does not rise with class");
            }
            p.Check(a.itemdata.Length > 0, t, a.originID, "no materials");
            foreach (var m in a.itemdata)
            {
                var item = c.Item(m.ItemID);
                p.Check(item != null, t, a.originID, $"material {m.ItemID} is not an item");
                // A null item passes here because the check before it has reported it, so an
                // unknown material is not also blamed for its type.
                p.Check(item == null || item.Item_Type is ItemType.AdvanceMaterial or ItemType.Element, t, a.originID,
                    $"material {m.ItemID} is neither an advancement material nor an element item");
                p.Check(m.amount > 0, t, a.originID, $"material {m.ItemID} amount 0");
            }
        }
        // The upgrade tree screen shows the line the store walks from any of its forms.
        foreach (var f in c.Familiars)
        {
            // Place k of the line must hold class k + 1, and a familiar that is not found gives
            // null, which equals no class. Starting from a class 3 form must therefore also return
            // the two forms before it.
            var line = c.Store.GetUpgradeTreeByID(f.Familiar_ID);
            var whole = line.Length == 4 && line.Distinct().Count() == 4 && line.Contains(f.Familiar_ID)
                && line.Select((id, k) => c.Familiar(id)?.Class_ID == k + 1).All(x => x);
            p.Check(whole, t, f.Familiar_ID, $"its line is {string.Join(", ", line)}, four forms of classes 1 to 4 expected");
        }
        // Each class 1 form counts as one line. An element without any has no key here, and
        // GetValueOrDefault turns that into 0, which is reported instead of throwing.
        var lines = c.Familiars.Where(f => f.Class_ID == 1).GroupBy(f => f.Element_ID).ToDictionary(g => g.Key, g => g.Count());
        foreach (var e in ElementIds)
            p.Check(lines.GetValueOrDefault(e) >= 3, t, e, $"element has {lines.GetValueOrDefault(e)} advancement lines, at least 3 expected");
        p.AssertNone();
    }

    [Fact]
    public void FamiliarBookAndCutScenePivotsNameFamiliars()
    {
        var p = new Problems();
        // Prepend puts the book's own familiar before its level list, so both go through the same
        // lookup.
        foreach (var b in c.Books)
            foreach (var id in b.Familiar_Level_ID.Prepend(b.Familiar_ID))
                p.Check(c.Familiar(id) != null, "Data/Familiar_Book", b.Book_Index, $"familiar {id} is missing");
        p.Check(c.Pivots.Count == c.Familiars.Count, "Data/CutScenePivot", "*", $"{c.Pivots.Count} pivots for {c.Familiars.Count} familiars");
        foreach (var pv in c.Pivots)
        {
            p.Check(c.Familiar(pv.ID) != null, "Data/CutScenePivot", pv.ID, "not a familiar");
            // Both ends are allowed, so a pivot exactly at 0 or 1 passes.
            p.Check(pv.X is >= 0 and <= 1 && pv.Y is >= 0 and <= 1, "Data/CutScenePivot", pv.ID, "pivot outside 0..1");
        }
        p.AssertNone();
    }

    [Fact]
    public void TheTutorialPartyExistsWithThreeElements()
    {
        // An unknown identifier becomes null here, so the null assertion must come before the
        // elements are read. Three different elements make this a team that the bonus test below
        // covers.
        var party = ShippedContent.TutorialParty.Select(c.Familiar).ToList();
        Assert.All(party, f => Assert.NotNull(f));
        Assert.Equal(3, party.Select(f => f!.Element_ID).Distinct().Count());
    }

    /// <summary>
    /// The leader stands first and the other two follow in ascending order. With 4 leaders and 3
    /// pairs for each, that makes 12 combinations, such as leader 103 with 101 and 102.
    /// </summary>
    [Fact]
    public void EveryLeaderAndPairOfOtherElementsHasOneBonus()
    {
        var p = new Problems();
        foreach (var lead in ElementIds)
            foreach (var a in ElementIds.Where(x => x != lead))
                foreach (var b in ElementIds.Where(x => x > a && x != lead))
                {
                    // The order of the columns matters: a row that holds its pair in descending
                    // order is not counted, and its combination shows up as 0 rows.
                    var rows = c.Buffs.Where(x => x.Element_ID[0] == lead && x.Element_ID[1] == a && x.Element_ID[2] == b).ToList();
                    p.Check(rows.Count == 1, "Data/Buff", $"{lead},{a},{b}", $"{rows.Count} bonus rows, 1 expected");
                }
        // The stage entry looks the bonus up with the three elements sorted; every such query finds one.
        foreach (var a in ElementIds)
            foreach (var b in ElementIds.Where(x => x > a))
                foreach (var d in ElementIds.Where(x => x > b))
                    p.Check(c.Store.GetBuffDataByElementsList([a, b, d]) != null, "Data/Buff", $"{a},{b},{d}", "the stage entry finds no bonus");
        foreach (var bf in c.Buffs)
        {
            var factors = bf.Facters_Type.Count(s => s != Status.Non);
            p.Check(factors is >= 1 and <= 3, "Data/Buff", bf.Buff_ID, $"{factors} factors");
            // Only a factor in use needs a value above 0; a place marked Status.Non may hold
            // anything.
            for (var k = 0; k < 3; k++)
                p.Check(bf.Facters_Type[k] == Status.Non || bf.Facter_Value[k] > 0, "Data/Buff", bf.Buff_ID, $"factor {k + 1} has no value");
            p.Check(c.HasString(bf.String_ID), "Data/Buff", bf.Buff_ID, $"name string {bf.String_ID} is missing");
        }
        p.AssertNone();
    }

    [Fact]
    public void ExperienceTablesCoverEveryLevel()
    {
        var p = new Problems();
        // The highest Max_Lv of any familiar sets how far the table must reach, that level
        // included. Raising a Max_Lv can therefore require new experience rows.
        var top = c.Familiars.Max(f => f.Max_Lv);
        for (var lv = 1; lv <= top; lv++)
        {
            var row = c.FamiliarExp.FirstOrDefault(x => x.Lv == lv);
            p.Check(row != null && row.Max_Exp > 0, "Data/EXP", lv, "level missing or needs no experience");
        }
        p.Check(c.PlayerLevels.Count >= 60, "Data/User_Level_Data", "*", $"{c.PlayerLevels.Count} player levels, at least 60 expected");
        for (var i = 0; i < c.PlayerLevels.Count; i++)
        {
            var row = c.PlayerLevels[i];
            // Rows must stand in level order without gaps: index 0 holds level 1 and index 59
            // holds level 60.
            p.Check(row.LV == i + 1, "Data/User_Level_Data", row.LV, $"row {i + 1} holds level {row.LV}");
            p.Check(row.MaxExp > 0 && row.MaxEnergy > 0, "Data/User_Level_Data", row.LV, "needs experience and an energy cap");
            // The first row has no row before it, and testing i == 0 first keeps index -1 from
            // being read. Equal caps on neighbouring levels are allowed.
            p.Check(i == 0 || row.MaxEnergy >= c.PlayerLevels[i - 1].MaxEnergy, "Data/User_Level_Data", row.LV, "energy cap falls");
        }
        p.AssertNone();
    }
}

/*
 * Checks the game's real content for the cross-references and values that other code relies on, so
 * that a data edit which breaks a link fails here. `Load` finds the content folder above the test
 * binaries and loads a complete store; the Korean one is built on first use and shared by the
 * tests, which must therefore only read it. Most checks walk a table and ask whether the row it
 * points to exists, with a message naming the offending id.
 */
using Engine.Platform;
using Game.Data;
using GameData;

namespace Game.Tests.Data;

/// <summary>The real tables in content/Data, loaded the way the game loads them.</summary>
public class ShippedTablesTests
{
    /// <summary>
    /// Loaded once on first access. `Lazy` also keeps an exception thrown by the factory, so a
    /// failed load fails every test that uses the shared store with the same error.
    /// </summary>
    private static readonly Lazy<DataManager> Shipped = new(() => Load("Kr"));

    private static DataManager Load(string language)
    {
        string folder = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
            ?? throw new InvalidOperationException("content/Data not found above " + AppContext.BaseDirectory);
        // The language is passed explicitly, so no stored nation preference can influence which
        // texts are read.
        return DataManager.CreateLoaded(new FolderResourceSource(folder), new MemoryPreferences(), language);
    }

    private static DataManager Store => Shipped.Value;

    [Fact]
    public void EveryTableLoadsAndTheTutorialStageIsChosen()
    {
        Assert.NotEmpty(Store.familiars);
        Assert.NotEmpty(Store.monsters);
        Assert.NotEmpty(Store.stages);
        Assert.NotEmpty(Store.scripts);
        Assert.NotEmpty(Store.userlevels);
        Assert.NotEmpty(Store.cutscenepivot);
        var stage = Store.choice_stage;
        Assert.NotNull(stage);
        Assert.Equal((1, 3), (stage!.Chapter_No, stage.Stage_No));
        Assert.NotEmpty(Store.GetRoundsByStageSet(stage));
    }

    [Fact]
    public void TutorialPartyHasThreeDifferentElements()
    {
        // A missing familiar fails this test too, through the null dereference.
        var elements = new uint[] { 10008, 10068, 10148 }.Select(id => Store.GetFamiliarByID(id)!.Element_ID).ToList();
        Assert.Equal(3, elements.Distinct().Count());
    }

    [Theory]
    [InlineData(111u)]
    [InlineData(113u)]
    [InlineData(119u)]
    [InlineData(120u)]
    [InlineData(201u)]
    public void StarterItemsExist(uint id) => Assert.NotNull(Store.GetItemDataByID(id));

    [Fact]
    public void StarterEquipmentExists()
    {
        for (uint id = 30001; id <= 30012; id++)
            Assert.True(Store.GetEquipmentDataByID(id) is not null, $"equipment {id}");
    }

    [Fact]
    public void EveryFamiliarAndMonsterHasTheRowsItsStatsNeed()
    {
        // A monster takes its base stats from the familiar with the same id, hence the extra check
        // below; without any of these rows its stats could not be computed as in `FormulaTests`.
        foreach (var f in Store.familiars)
        {
            Assert.True(Store.forces.Exists(r => r.Force_ID == f.Force_ID), $"force of familiar {f.Familiar_ID}");
            Assert.True(Store.elements.Exists(e => e.Element_ID == f.Element_ID), $"element of familiar {f.Familiar_ID}");
        }
        foreach (var m in Store.monsters)
        {
            Assert.True(Store.familiars.Exists(f => f.Familiar_ID == m.Monster_ID), $"base familiar of monster {m.Monster_ID}");
            Assert.True(Store.forces.Exists(r => r.Force_ID == m.Force_ID), $"force of monster {m.Monster_ID}");
            Assert.True(Store.elements.Exists(e => e.Element_ID == m.Element_ID), $"element of monster {m.Monster_ID}");
        }
        foreach (var round in Store.stages.Concat(Store.event_stage_data))
            foreach (uint id in round.Monster_ID)
                Assert.True(Store.monsters.Exists(m => m.Monster_ID == id), $"monster {id} of chapter {round.Chapter_No} stage {round.Stage_No}");
    }

    [Fact]
    public void EveryAdvancementLineHasFourMembers()
    {
        foreach (var step in Store.familiar_upgrade_data)
            Assert.DoesNotContain(0u, Store.GetUpgradeTreeByID(step.originID));
    }

    [Fact]
    public void EveryStageOnTheMapHasRoundsAndAKnownDrop()
    {
        foreach (var s in Store.stageset)
        {
            Assert.True(Store.GetRoundsByStageSet(s).Count > 0, $"rounds of {s.Chapter_No}-{s.Stage_No}");
            Assert.True(Store.GetDropDataByID(s.Drop_ID) is not null, $"drop {s.Drop_ID} of {s.Chapter_No}-{s.Stage_No}");
        }
        // Event stages are checked for rounds only, not for a drop.
        foreach (var s in Store.event_stage_set_data)
            Assert.True(Store.GetRoundsByStageSet(s).Count > 0, $"rounds of event {s.Chapter_ID}-{s.Stage_No}");
    }

    [Fact]
    public void StringsExistInBothLanguages()
    {
        // A row without the requested language loads as empty text and raises no error, so a
        // missing translation shows up only in the emptiness checks below.
        var english = Load("En");
        Assert.Equal(Store.scripts.Count, english.scripts.Count);
        Assert.All(Store.scripts, s => Assert.False(string.IsNullOrEmpty(s.value), $"Kr text of {s.String_key}"));
        Assert.All(english.scripts, s => Assert.False(string.IsNullOrEmpty(s.value), $"En text of {s.String_key}"));
    }

    /// <summary>
    /// Force growth may be negative and lower a stat with each level, so positive base values alone
    /// do not guarantee this; only level 1 is covered.
    /// </summary>
    [Fact]
    public void TutorialFamiliarStatsArePositiveAtLevelOne()
    {
        foreach (uint id in new uint[] { 10008, 10068, 10148 })
        {
            var s = Store.GetCalcFamiliarStatus(id, 1);
            Assert.True(s.Max_Hp > 0 && s.Atk > 0 && s.Def > 0, $"familiar {id}: {s.Max_Hp}/{s.Atk}/{s.Def}");
        }
    }
}

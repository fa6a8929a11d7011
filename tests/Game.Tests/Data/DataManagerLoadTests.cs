/*
 * Checks how the game tables are loaded into a DataManager and how a running game reaches its one
 * store. The loading tests feed it the in-memory tables of TestTables, changed where a case needs
 * it, and then read the filled lists. Tests of a load that stops halfway build the store with
 * DataManager.Create and call LoadAll themselves, so they still hold the store after the exception
 * and can see how far it got. The instance tests put a DataManagerSetup into an AppScope and must
 * enter that scope before they call GetInstance.
 */
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Player;
using Game.Tests.Support;
using GameData;

namespace Game.Tests.Data;

public class DataManagerLoadTests
{
    [Fact]
    public void LoadAllFillsEveryTableInRowOrder()
    {
        // The counts below are those of the rows in TestTables, so a row added to a test table has
        // to be counted here as well.
        var store = TestTables.Store();
        Assert.Equal(3, store.buffs.Count);
        Assert.Equal(2, store.drops.Count);
        Assert.Equal(3, store.familiar_upgrade_data.Count);
        Assert.Equal(4, store.elements.Count);
        Assert.Equal(3, store.equipments.Count);
        Assert.Equal(2, store.exps.Count);
        // The IDs are not in ascending order: 10068 and 10148 come before 10009. A loader that
        // sorted the rows or rebuilt them from a keyed table would fail here.
        Assert.Equal([10008u, 10068, 10148, 10009, 10010, 10011], store.familiars.Select(f => f.Familiar_ID));
        Assert.Single(store.familiar_books);
        Assert.Equal(2, store.forces.Count);
        Assert.Equal(6, store.items.Count);
        Assert.Equal(2, store.monsters.Count);
        Assert.Equal(4, store.stages.Count);
        Assert.Equal(5, store.stageset.Count);
        Assert.Equal(4, store.scripts.Count);
        Assert.Equal(2, store.skills.Count);
        Assert.Single(store.potencies);
        Assert.Equal(3, store.upgradedatas.Count);
        Assert.Single(store.cutscenepivot);
        Assert.Equal(3, store.userlevels.Count);
        Assert.Equal(2, store.chapterdata.Count);
        Assert.Single(store.tutorial_texts);
        Assert.Equal([101, 104], store.tutorial_element_data.top_line);
        Assert.Equal(2, store.equipment_decompositions.Count);
        Assert.Single(store.attandance_data);
        Assert.Single(store.event_chapter_data);
        Assert.Single(store.event_stage_set_data);
        Assert.Equal(2, store.event_stage_data.Count);
        Assert.Single(store.coin_trade_data);
        Assert.Empty(store.shops);
    }

    [Fact]
    public void TablesAreReadInTheFixedOrderWithThePivotsAfterTheUpgradeTable()
    {
        // The recorder wraps the normal source and keeps the paths in the order they are opened,
        // so a changed order, a skipped table or a second read all show up.
        var source = new RecordingResourceSource(TestTables.Source());
        DataManager.CreateLoaded(source, new MemoryPreferences());
        var expected = TableResources.All.Select(t => t.Path).ToList();
        // The pivot path is put in by hand, one place after the upgrade table, because it is
        // expected there in addition to the paths of TableResources.All.
        expected.Insert(expected.IndexOf(TableResources.Upgrade) + 1, TableResources.CutScenePivot);
        Assert.Equal(expected.Select(ResourcePath.TableFile), source.Opened);
    }

    [Fact]
    public void ChoiceStageIsTheFirstChapterOneStageThreeRow()
    {
        var store = TestTables.Store();
        Assert.NotNull(store.choice_stage);
        // Same, not Equal: choice_stage has to be the very object in the list, here the fourth
        // row, and not a copy of it.
        Assert.Same(store.stageset[3], store.choice_stage);
        Assert.Equal(6u, store.choice_stage!.Enter_Energy);
        Assert.Null(store.choice_event_stage);
    }

    [Theory]
    [InlineData(null, null, "안녕")]
    [InlineData("En", null, "Hello")]
    [InlineData(null, "En", "Hello")]
    [InlineData("Kr", "En", "Hello")]   // an explicit language wins over the preference
    public void StringLanguageComesFromNationPreferenceUnlessGiven(string? nation, string? language, string expected)
    {
        // A null nation leaves the key unset instead of storing an empty value, so the first case
        // tests the default, which is Korean.
        var prefs = new MemoryPreferences();
        if (nation is not null) prefs.SetString("Nation", nation);
        var store = TestTables.Store(language, prefs);
        Assert.Equal(expected, store.GetString(1));
    }

    [Fact]
    public void FailingTableStopsTheLoadAndLeavesLaterTablesUnread()
    {
        var source = TestTables.Source();
        source.AddTable("Data/Stage", TestTables.Document("""<Row Chapter_No="1" Stage_No="1" Round_No="1" Monster_Type="Normal" Monster="1,2,3,4,5" />"""));
        // Create does not read the tables yet. With CreateLoaded the exception would leave the
        // test without a store to inspect.
        var store = DataManager.Create(source, new MemoryPreferences());
        var e = Assert.Throws<TableLoadException>(store.LoadAll);
        Assert.Equal("Data/Stage", e.Resource);
        Assert.NotEmpty(store.monsters);        // before the failing table
        // The failing table leaves its own list empty too, so no part of it can be mistaken for a
        // full table.
        Assert.Empty(store.stages);
        Assert.Empty(store.stageset);           // after it
        Assert.Empty(store.coin_trade_data);
        Assert.Null(store.choice_stage);
    }

    [Fact]
    public void MissingTableNamesTheResource()
    {
        var source = TestTables.Source();
        // The source is keyed by the file path that TableFile makes, while the exception carries
        // the plain resource name given to it.
        source.Remove(ResourcePath.TableFile("Data/Coin_Trade"));
        var e = Assert.Throws<TableLoadException>(() => TestTables.Store(source: source));
        Assert.Equal("Data/Coin_Trade", e.Resource);
    }

    [Fact]
    public void PivotsComeFromTheShippedFile()
    {
        var store = TestTables.Store();
        Assert.Equal(0.3f, store.GetCutScenePivotX(10008));
        Assert.Equal(0.7f, store.GetCutScenePivotY(10008));
        // The shipped file has a single row, the one for 10008, so 10068 shows the value used for
        // a familiar without a row.
        Assert.Equal(0.5f, store.GetCutScenePivotX(10068));
    }

    [Fact]
    public void NoPivotFileAnywhereGivesOneHalfForEveryFamiliar()
    {
        var store = TestTables.Store(source: TestTables.Source(withPivot: false));
        Assert.Empty(store.cutscenepivot);
        // 10008 has 0.3 and 0.7 in the shipped file; one half on both axes therefore proves that
        // the fallback was used.
        Assert.Equal(0.5f, store.GetCutScenePivotX(10008));
        Assert.Equal(0.5f, store.GetCutScenePivotY(10008));
    }

    [Fact]
    public void LocalPivotFileReplacesTheShippedOne()
    {
        // A new GUID in the name keeps runs from sharing a folder, and the finally block deletes
        // it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "store-pivot-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            // Y is left out on purpose: the row must still load, with 0.5 standing in for the
            // missing value.
            string local = "<ArrayOfCutScenePivot><CutScenePivot><ID>5</ID><X>0.3</X></CutScenePivot></ArrayOfCutScenePivot>";
            // Enciphered, as a downloaded file would be.
            File.WriteAllText(Path.Combine(folder, "Data", "CutScenePivot.xml"), new StringCipher(SaveFileSettings.DefaultCipherKey).EncryptString(local));
            var store = TestTables.Store(saveFiles: new SaveFileSettings { PersistentDataFolder = folder });
            Assert.Equal(0.3f, store.GetCutScenePivotX(5));
            Assert.Equal(0.5f, store.GetCutScenePivotY(5));
            Assert.Equal(0.5f, store.GetCutScenePivotX(10008)); // the shipped row is gone
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void BrokenPivotFileStopsTheLoad()
    {
        var source = TestTables.Source();
        // The ID is not a number and the root element is never closed. This surfaces as a
        // SavedRecordException, where a bad table gives a TableLoadException.
        source.AddTable(DataManager.CutScenePivotPath, "<ArrayOfCutScenePivot><CutScenePivot><ID>x</ID>");
        var store = DataManager.Create(source, new MemoryPreferences());
        Assert.Throws<SavedRecordException>(store.LoadAll);
        // These two lists mark where the load stopped: the upgrade table comes just before the
        // pivots, the user levels come after them.
        Assert.NotEmpty(store.upgradedatas);
        Assert.Empty(store.userlevels);
    }
}

/// <summary>The one store of a running game, as each game's application scope holds it.</summary>
public sealed class DataManagerInstanceTests
{
    /// <summary>
    /// Builds the scope without entering it. The caller enters it and disposes what Enter returns,
    /// which makes the previous scope current again.
    /// </summary>
    private static AppScope Scope(DataManagerSetup setup)
    {
        var scope = new AppScope();
        scope.Set(setup);
        return scope;
    }

    [Fact]
    public void GetInstanceBuildsOnceFromTheGameSetupAndLoads()
    {
        using var _ = Scope(new DataManagerSetup(TestTables.Source(), new MemoryPreferences())).Enter();
        var first = DataManager.GetInstance();
        var second = DataManager.GetInstance();
        Assert.Same(first, second);
        Assert.NotEmpty(first.familiars);
        Assert.NotNull(first.choice_stage);
    }

    [Fact]
    public void GetInstanceKeepsThePartlyLoadedStoreAfterAFailure()
    {
        var source = TestTables.Source();
        source.Remove(ResourcePath.TableFile("Data/Chapter"));
        using var _ = Scope(new DataManagerSetup(source, new MemoryPreferences())).Enter();
        Assert.Throws<TableLoadException>(DataManager.GetInstance);
        // The second call neither throws nor loads again: it hands back the store kept from the
        // failed first call, with the user levels read and the chapters still empty.
        var store = DataManager.GetInstance();
        Assert.NotEmpty(store.userlevels);
        Assert.Empty(store.chapterdata);
    }

    [Fact]
    public async Task Each_game_has_its_own_store_and_leaving_a_scope_brings_back_the_one_before()
    {
        var outer = Scope(new DataManagerSetup(TestTables.Source(), new MemoryPreferences()));
        using var entered = outer.Enter();
        var mine = DataManager.GetInstance();
        DataManager other;
        // This scope is entered inside the outer one, and the end of the using block leaves it, so
        // the next GetInstance must find the outer store again.
        using (Scope(new DataManagerSetup(TestTables.Source(), new MemoryPreferences())).Enter())
        {
            other = DataManager.GetInstance();
            Assert.NotSame(mine, other);
        }
        Assert.Same(mine, DataManager.GetInstance());
        // A game running on other threads at the same time keeps its own.
        var elsewhere = await Task.Run(() =>
        {
            using var _ = Scope(new DataManagerSetup(TestTables.Source(), new MemoryPreferences())).Enter();
            return DataManager.GetInstance();
        });
        Assert.NotSame(mine, elsewhere);
        Assert.Same(mine, DataManager.GetInstance());
    }

    /// <summary>
    /// No scope is entered here, so GetInstance has no setup to build from and must throw instead
    /// of making a store of its own.
    /// </summary>
    [Fact]
    public void Outside_any_game_there_is_no_store_to_reach() =>
        Assert.Throws<InvalidOperationException>(DataManager.GetInstance);
}

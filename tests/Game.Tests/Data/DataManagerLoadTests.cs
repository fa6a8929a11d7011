/*
 * Exercises how a `DataManager` fills its tables from a resource source, chooses its language and
 * opening stage, reads the pivot records and behaves when a load fails. The load tests build their
 * own stores from the `TestTables` fixture: `Store` hands back one already loaded, while
 * `DataManager.Create` followed by `LoadAll` leaves a reference that can still be inspected after
 * a throw. The instance tests work on static state instead, the one store and `GameSetup`, so they
 * sit in a collection that does not run in parallel and clear that state around each test.
 */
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
        var store = TestTables.Store();
        Assert.Equal(3, store.buffs.Count);
        Assert.Equal(2, store.drops.Count);
        Assert.Equal(3, store.familiar_upgrade_data.Count);
        Assert.Equal(4, store.elements.Count);
        Assert.Equal(3, store.equipments.Count);
        Assert.Equal(2, store.exps.Count);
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
        // This table is a single object rather than a list of rows, so its content is compared
        // instead of a count.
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
        // The wrapper notes each file as it is opened. `TableResources.All` gives the order
        // without the pivot file, so that path is inserted one place after the upgrade table
        // before comparing; a reordered, skipped or repeated read breaks the equality.
        var source = new RecordingResourceSource(TestTables.Source());
        DataManager.CreateLoaded(source, new MemoryPreferences());
        var expected = TableResources.All.Select(t => t.Path).ToList();
        expected.Insert(expected.IndexOf(TableResources.Upgrade) + 1, TableResources.CutScenePivot);
        Assert.Equal(expected.Select(ResourcePath.TableFile), source.Opened);
    }

    [Fact]
    public void ChoiceStageIsTheFirstChapterOneStageThreeRow()
    {
        var store = TestTables.Store();
        Assert.NotNull(store.choice_stage);
        // Compared by reference because the fixture holds two rows for chapter 1, stage 3, and
        // equal chapter and stage numbers could not tell which of them was picked.
        Assert.Same(store.stageset[3], store.choice_stage);
        Assert.Equal(6u, store.choice_stage!.Enter_Energy);
        Assert.Null(store.choice_event_stage);
    }

    /// <summary>
    /// With neither a preference nor an argument the text is Korean. In the last case the
    /// preference says "Kr" but the argument "En" decides, giving "Hello".
    /// </summary>
    [Theory]
    [InlineData(null, null, "안녕")]
    [InlineData("En", null, "Hello")]
    [InlineData(null, "En", "Hello")]
    [InlineData("Kr", "En", "Hello")]   // an explicit language wins over the preference
    public void StringLanguageComesFromNationPreferenceUnlessGiven(string? nation, string? language, string expected)
    {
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
        // `Create` only builds the store, so the reference survives the exception from `LoadAll`
        // and the half-filled tables can be examined below.
        var store = DataManager.Create(source, new MemoryPreferences());
        var e = Assert.Throws<TableLoadException>(store.LoadAll);
        Assert.Equal("Data/Stage", e.Resource);
        // Together these pin down the load order around the failure: monsters come before the
        // stage table, stage sets and coin trades after it. The opening stage also stays null, as
        // nothing rolls the load back or carries it on.
        Assert.NotEmpty(store.monsters);        // before the failing table
        Assert.Empty(store.stages);
        Assert.Empty(store.stageset);           // after it
        Assert.Empty(store.coin_trade_data);
        Assert.Null(store.choice_stage);
    }

    [Fact]
    public void MissingTableNamesTheResource()
    {
        var source = TestTables.Source();
        // The source is keyed by file path, so the table path goes through
        // `ResourcePath.TableFile` here, while the exception reports the plain table path.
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
        Assert.Equal(0.5f, store.GetCutScenePivotX(10068));
    }

    /// <summary>
    /// A missing pivot file is tolerated, unlike a missing table: the list stays empty and both
    /// coordinates fall back to 0.5.
    /// </summary>
    [Fact]
    public void NoPivotFileAnywhereGivesOneHalfForEveryFamiliar()
    {
        var store = TestTables.Store(source: TestTables.Source(withPivot: false));
        Assert.Empty(store.cutscenepivot);
        Assert.Equal(0.5f, store.GetCutScenePivotX(10008));
        Assert.Equal(0.5f, store.GetCutScenePivotY(10008));
    }

    [Fact]
    public void LocalPivotFileReplacesTheShippedOne()
    {
        // A fresh GUID in the name keeps runs from sharing a folder, and the `finally` block
        // removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "store-pivot-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            // The row leaves out Y on purpose of the check below: a record present without a
            // coordinate gets 0.5 for it, just as an absent record does.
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
        // An unreadable pivot file is not treated like a missing one. It throws
        // `SavedRecordException` rather than `TableLoadException`, after the upgrade table is
        // filled and before the user levels are read.
        var source = TestTables.Source();
        source.AddTable(DataManager.CutScenePivotPath, "<ArrayOfCutScenePivot><CutScenePivot><ID>x</ID>");
        var store = DataManager.Create(source, new MemoryPreferences());
        Assert.Throws<SavedRecordException>(store.LoadAll);
        Assert.NotEmpty(store.upgradedatas);
        Assert.Empty(store.userlevels);
    }
}

/// <summary>
/// Any test class that touches the static store or `GameSetup` belongs in this collection, since
/// two such classes running at once would replace each other's store.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoreInstanceCollection
{
    public const string Name = "The one store";
}

[Collection(StoreInstanceCollection.Name)]
public sealed class DataManagerInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before every one and
    /// drops a store left behind by earlier code.
    /// </summary>
    public DataManagerInstanceTests()
    {
        DataManager.SetInstance(null);
    }

    public void Dispose()
    {
        DataManager.SetInstance(null);
        DataManager.GameSetup = null;
    }

    [Fact]
    public void GetInstanceBuildsOnceFromTheGameSetupAndLoads()
    {
        int built = 0;
        DataManager.GameSetup = () => { built++; return new DataManagerSetup(TestTables.Source(), new MemoryPreferences()); };
        var first = DataManager.GetInstance();
        var second = DataManager.GetInstance();
        Assert.Same(first, second);
        Assert.Equal(1, built);
        Assert.NotEmpty(first.familiars);
        Assert.NotNull(first.choice_stage);
    }

    [Fact]
    public void GetInstanceKeepsThePartlyLoadedStoreAfterAFailure()
    {
        var source = TestTables.Source();
        source.Remove(ResourcePath.TableFile("Data/Chapter"));
        DataManager.GameSetup = () => new DataManagerSetup(source, new MemoryPreferences());
        Assert.Throws<TableLoadException>(DataManager.GetInstance);
        // The second call succeeds although the source still lacks the chapter table, which shows
        // that the store is kept before loading and that `LoadAll` is not tried again. User
        // levels, read before the failure, are there; chapters are not.
        var store = DataManager.GetInstance();
        Assert.NotEmpty(store.userlevels);
        Assert.Empty(store.chapterdata);
    }

    [Fact]
    public void SetInstanceReplacesTheOneStore()
    {
        var mine = TestTables.Store();
        DataManager.SetInstance(mine);
        Assert.Same(mine, DataManager.GetInstance());
    }
}

/*
 * Tests the store's lists of owned familiars, equipment and prisoners, and how the last used team
 * is agreed between server and device. The constructor loads four familiars whose list order,
 * index order and level order all differ, so a test can tell which order a method follows. The
 * store and the tests share one in-memory preferences object, through which tests seed and read
 * the device's LASTTEAM value. Tests that need other data call an Init method again, which
 * replaces the list.
 */
using Engine.Platform;
using Game.Data;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Player;

public class FamiliarAndTeamTests
{
    /// <summary>
    /// Handed to the store in the constructor, so a value set here is what the store finds on the
    /// device.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();
    private readonly DataManager _store;

    public FamiliarAndTeamTests()
    {
        _store = TestTables.Store(preferences: _prefs);
        // Species 10008 appears twice, at indexes 1 and 3, so lookups by species have to choose.
        // The last entry has index 3, which is neither the list's length nor its largest index.
        _store.InitOwnFamiliarData(
        [
            new() { idx = 1, familiar_id = 10008, lv = 5 },
            new() { idx = 4, familiar_id = 10068, lv = 9 },
            new() { idx = 2, familiar_id = 10148, lv = 1 },
            new() { idx = 3, familiar_id = 10008, lv = 2 },
        ]);
    }

    [Fact]
    public void ReplyFieldsMapOneToOne()
    {
        // Each field has its own value, so two swapped fields would show up in the comparison.
        _store.InitOwnFamiliarData([new() { idx = 9, familiar_id = 10011, lv = 12, exp = 345, neckindex = 1, braceletindex = 2, earringindex = 3 }]);
        var f = Assert.Single(_store.own_familiar);
        Assert.Equal((9u, 10011u, (byte)12, 345u, 1u, 2u, 3u), (f.index, f.Familiar_ID, f.Lv, f.Exp, f.neckindex, f.braceletindex, f.earringindex));

        _store.InitInvenEquipmentData([new() { idx = 5, id = 30003, level = 2, exp = 17, isequipped = true }]);
        var p = Assert.Single(_store.invenequipments);
        Assert.Equal((5u, 30003u, 2u, 17u, true), (p.index, p.ItemID, p.level, p.exp, p.isEquipped));
    }

    [Fact]
    public void LookupsTakeTheFirstMatchAndLogMisses()
    {
        Assert.Equal(10068u, _store.GetOwnFamiliarByIndex(4)!.Familiar_ID);
        // Indexes 1 and 3 both hold this species; the earlier entry in the list wins.
        Assert.Equal(1u, _store.GetOwnFamiliarByID(10008)!.index);
        // A miss returns null and logs one error, and the two lookups use different messages, so
        // the order of the lines matters below.
        using var log = new LogCapture();
        Assert.Null(_store.GetOwnFamiliarByIndex(9));
        Assert.Null(_store.GetOwnFamiliarByID(10011));
        Assert.Equal(["Error: There is no own Familiar that index", "Error: There is no own Familiar that ID"], log.Lines);
    }

    [Fact]
    public void NewFamiliarTakesTheLastIndexPlusOne()
    {
        // The value is read from the last entry in list order, here index 3, and the new familiar
        // gets 3 + 1 = 4.
        Assert.Equal(3u, _store.GetOwnLastIndex());
        var added = _store.AddOwnFamiliarData(10011, 3, 40);
        Assert.NotNull(added);
        Assert.Equal((4u, 10011u, (byte)3, 40u), (added!.index, added.Familiar_ID, added.Lv, added.Exp));
        // The returned object is the stored one, appended at the end, so a caller that edits it
        // edits the store's list.
        Assert.Same(added, _store.own_familiar[^1]);
    }

    [Fact]
    public void FirstFamiliarOfAnEmptyListGetsIndexOne()
    {
        _store.InitOwnFamiliarData([]);
        // An empty list counts as last index 0, which makes the first familiar's index 1.
        Assert.Equal(0u, _store.GetOwnLastIndex());
        Assert.Equal(1u, _store.AddOwnFamiliarData(10008, 1, 0)!.index);
    }

    [Fact]
    public void UnknownSpeciesIsNotAdded()
    {
        using var log = new LogCapture();
        // The species is looked up in the tables before anything is added: an unknown one gives
        // null, leaves the four entries alone and logs a single entry that contains a line break.
        Assert.Null(_store.AddOwnFamiliarData(77, 1, 0));
        Assert.Equal(4, _store.own_familiar.Count);
        Assert.Equal(["Error: No Item Found.\nID = 77"], log.Lines);
    }

    [Fact]
    public void ChangeOwnFamiliarData()
    {
        _store.ChangeOwnFamiliarData(2, 7, 33);
        Assert.Equal(((byte)7, 33u), (_store.GetOwnFamiliarByIndex(2)!.Lv, _store.GetOwnFamiliarByIndex(2)!.Exp));
        // An index that nobody owns is ignored: nothing is thrown and no entry is created.
        _store.ChangeOwnFamiliarData(99, 7, 33);
        Assert.Equal(4, _store.own_familiar.Count);
    }

    /// <summary>
    /// None keeps list order. Level sorts downwards: levels 9, 5, 2, 1 belong to indexes 4, 1, 3,
    /// 2. The element choices filter instead of sorting and keep list order, so water gives 1 and
    /// 3, and an element without familiars gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(FamiliarSortType.None, new uint[] { 1, 4, 2, 3 })]
    [InlineData(FamiliarSortType.Level, new uint[] { 4, 1, 3, 2 })]
    [InlineData(FamiliarSortType.WaterElement, new uint[] { 1, 3 })]
    [InlineData(FamiliarSortType.FireElement, new uint[] { 4 })]
    [InlineData(FamiliarSortType.GroundElement, new uint[] { 2 })]
    [InlineData(FamiliarSortType.WindElement, new uint[0])]
    public void FamiliarOrderForTheInventoryScreen(FamiliarSortType sort, uint[] indexes) =>
        Assert.Equal(indexes, _store.GetOwnFamiliarsWithSort(sort).Select(f => f.index));

    [Theory]
    [InlineData(FamiliarSortType.ATK)]
    [InlineData(FamiliarSortType.DEF)]
    [InlineData(FamiliarSortType.HP)]
    public void StatSortsAreHighestFirstWithEquipment(FamiliarSortType sort)
    {
        // A bracelet on index 2 lifts its hit points above everyone else's.
        _store.InitInvenEquipmentData([new() { idx = 1, id = 30002, level = 50, isequipped = true }]);
        // Position 2 in the list holds the familiar with index 2. The 1 is the index of the
        // equipment piece loaded above, which links the two.
        _store.own_familiar[2].braceletindex = 1;
        var list = _store.GetOwnFamiliarsWithSort(sort);
        // Recomputes the stat from the store's own calculation, so the test needs no fixed numbers
        // from the tables.
        int Key(Own_Familiar_Data f)
        {
            var s = _store.GetOwnFamiliarCalcLevelStatus(f.index, f.Lv);
            return sort switch { FamiliarSortType.ATK => s.Atk, FamiliarSortType.DEF => s.Def, _ => s.Max_Hp };
        }
        var keys = list.Select(Key).ToList();
        // Comparing stat values instead of indexes lets familiars with equal stats stand in either
        // order.
        Assert.Equal(keys.OrderDescending(), keys);
        Assert.Equal(4, list.Count);
        if (sort == FamiliarSortType.HP) Assert.Equal(2u, list[0].index);
    }

    [Fact]
    public void PrisonersAreReplacedByCopies()
    {
        var reply = new List<Prisoner_Response> { new() { familiar_id = 10068, isget = true, now_like = 3, max_like = 10 } };
        _store.InitPrisonerData(reply);
        // Changing the reply after loading must not show in the store, which still has to report
        // 3.
        reply[0].now_like = 9;
        var p = Assert.Single(_store.PrisonerData);
        Assert.Equal((10068u, true, 3u, 10u), (p.familiarID, p.isGet, p.now_like, p.max_like));
    }

    [Theory]
    [InlineData(2, 0, 2, 2)]   // the device's team wins
    [InlineData(2, 3, 2, 2)]
    [InlineData(0, 3, 3, 3)]   // team 0 on the device never overrides: the server's is remembered
    [InlineData(null, 1, 1, 1)]
    public void InitFamiliarSetDataReconcilesTheLastTeam(int? onDevice, int fromServer, int stored, int preference)
    {
        // A null row leaves the key absent, which must act like team 0: the server's team is used
        // and written to the device.
        if (onDevice is not null) _prefs.SetInt("LASTTEAM", onDevice.Value);
        var teams = new FamiliarSetData { LastUseTeam = fromServer };
        _store.InitFamiliarSetData(teams);
        Assert.Same(teams, _store.GetFamiliarSetData());
        // The store corrects the object it was given. With 2 on the device and 3 from the server,
        // LastUseTeam becomes 2 and the preference stays 2.
        Assert.Equal(stored, teams.LastUseTeam);
        Assert.Equal(preference, _prefs.GetInt("LASTTEAM"));
    }

    [Fact]
    public void ChangeFamiliarSetStoresTheChoiceOnTheDevice()
    {
        // Unlike at login, an existing device value does not win here: the 1 is overwritten by the
        // chosen team 4.
        _prefs.SetInt("LASTTEAM", 1);
        var teams = new FamiliarSetData { LastUseTeam = 4 };
        _store.ChangeFamiliarSet(teams);
        Assert.Same(teams, _store.GetFamiliarSetData());
        Assert.Equal(4, _prefs.GetInt("LASTTEAM"));
    }
}

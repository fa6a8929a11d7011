/*
 * Pins the arithmetic behind stats, experience and levelling with numbers worked out by hand from
 * the fixture tables. Stats start from one linear step, `CalcStat`, which the species, monster and
 * owned-familiar methods build on by adding element, equipment and team bonuses; hit points are
 * scaled by ten at the end. xUnit creates a new instance per test, so each case gets its own store
 * holding one owned familiar and may change its slots, buff or level table freely. The levelling
 * tests swap in a longer level table before setting up the account.
 */
using Game.Data;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Data;

public class FormulaTests
{
    // Fixture familiar 10008: base 20/10/5, class 2, force 1 (Hp 3/lv, Atk -1/lv, Def 1/lv; class 5/2/1),
    // water (+2 Hp, +1 Atk, +0 Def).
    private readonly DataManager _store = TestTables.Store();

    public FormulaTests()
    {
        // Index 7 identifies the owned piece and 10008 its species; the owned-familiar methods
        // take the former, the species methods the latter.
        _store.InitOwnFamiliarData([new() { idx = 7, familiar_id = 10008, lv = 10 }]);
    }

    private Own_Familiar_Data Familiar => _store.own_familiar[0];

    /// <summary>
    /// Turns a status into a value tuple, so that all three stats are compared at once and a
    /// failure prints them together.
    /// </summary>
    private static (int, int, int) Tuple(Basic_Status s) => (s.Max_Hp, s.Atk, s.Def);

    /// <summary>
    /// The result is base + level × growth + class × class growth + the last pair multiplied. The
    /// third case gives 5 + 3 × 1 + 2 × 1 + 4 × 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(22, 10, 3, 2, 5, 0, 0, 62)]
    [InlineData(10, 10, -1, 0, 0, 0, 0, 0)]     // a negative growth lowers the stat per level
    [InlineData(5, 3, 1, 2, 1, 4, 2, 18)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0)]
    public void CalcStatIsOneLinearStep(int @base, int lv, int lvS, int @class, int classS, int vari, int variS, int expected)
    {
        Assert.Equal(expected, StatFormulas.CalcStat(@base, lv, lvS, @class, classS, vari, variS));
        Assert.Equal(expected, _store.CalcStat(@base, lv, lvS, @class, classS, vari, variS));
    }

    [Theory]
    [InlineData(10, 620, 5, 17)]     // 10 × (20 + 2 + 30 + 10); 10 + 1 − 10 + 4; 5 + 0 + 10 + 2
    [InlineData(1, 350, 14, 8)]
    [InlineData(0, 320, 15, 7)]
    public void SpeciesStatusAtALevel(int lv, int hp, int atk, int def)
    {
        Assert.Equal((hp, atk, def), Tuple(_store.GetCalcFamiliarStatus(10008, lv)));
        // The owned familiar is stored at level 10, yet the result follows the level passed in:
        // level 1 gives 350 hit points, not 620.
        Assert.Equal((hp, atk, def), Tuple(_store.GetOwnFamiliarCalcLevelStatusWithoutEquipment(7, lv)));
    }

    [Fact]
    public void MonsterUsesItsOwnClassForceElementAndTheFamiliarsBaseStats()
    {
        // Monster 10008: class 3, force 1, fire (+0 Hp, +3 Atk, −1 Def); base 20/10/5 from familiar 10008.
        Assert.Equal((540, 17, 14), Tuple(_store.GetCalcMonsterStatus(10008, 5, 1)));
        // With a last argument of 0, hit points are 10 × (20 + 0 + 5 × 3 + 3 × 5) = 500, attack is
        // 10 + 3 − 5 + 6 = 14 and defence 5 − 1 + 5 + 3 = 12. Passing 1 instead adds 40, 3 and 2.
        Assert.Equal((500, 14, 12), Tuple(_store.GetCalcMonsterStatus(10008, 5, 0)));
    }

    /// <summary>
    /// Piece 30002 at level 3 is worth 10. A bracelet turns that into 100 hit points because of the
    /// scaling by ten, a neck piece into 10 defence and an earring into 10 attack.
    /// </summary>
    [Theory]
    [InlineData("bracelet", 30002u, 720, 5, 17)]   // the bracelet's table option is Atk; the slot decides
    [InlineData("neck", 30002u, 620, 5, 27)]
    [InlineData("earring", 30002u, 620, 15, 17)]
    [InlineData("bracelet", 30003u, 660, 5, 17)]   // 1 + 3 × 1 = 4 → 40 hit points
    public void EquipmentAddsItsOptionValueToTheSlotsStat(string slot, uint kind, int hp, int atk, int def)
    {
        // The slot fields hold the owned index, 3, and not the table id, so the piece must be in
        // the inventory for the slot to resolve.
        _store.InitInvenEquipmentData([new() { idx = 3, id = kind, level = 3, isequipped = true }]);
        switch (slot)
        {
            case "bracelet": Familiar.braceletindex = 3; break;
            case "neck": Familiar.neckindex = 3; break;
            default: Familiar.earringindex = 3; break;
        }
        Assert.Equal((hp, atk, def), Tuple(_store.GetOwnFamiliarCalcLevelStatusForInfo(7, 10)));
        Assert.Equal((620, 5, 17), Tuple(_store.GetOwnFamiliarCalcLevelStatusWithoutEquipment(7, 10)));
    }

    [Fact]
    public void SlotWithoutAnOwnedPieceAddsNothing()
    {
        // No inventory piece has index 42. The dangling slot is passed over without an exception
        // and the plain stats come back.
        Familiar.braceletindex = 42;
        Assert.Equal((620, 5, 17), Tuple(_store.GetOwnFamiliarCalcLevelStatusForInfo(7, 10)));
    }

    [Fact]
    public void TeamBonusCountsOnlyInBattle()
    {
        // The buff adds 3 × 10 = 30 hit points and 2 attack, but only through
        // `GetOwnFamiliarCalcLevelStatus`; the `ForInfo` variant ignores `choice_buff`.
        _store.choice_buff = _store.buffs[0];   // Hp 3, Atk 2, Turn 1
        Assert.Equal((650, 7, 17), Tuple(_store.GetOwnFamiliarCalcLevelStatus(7, 10)));
        Assert.Equal((620, 5, 17), Tuple(_store.GetOwnFamiliarCalcLevelStatusForInfo(7, 10)));
        _store.choice_buff = null;
        Assert.Equal((620, 5, 17), Tuple(_store.GetOwnFamiliarCalcLevelStatus(7, 10)));
    }

    [Fact]
    public void UnknownFamiliarGivesZeroStats()
    {
        // Unknown ids yield a zeroed status rather than null or an exception, so callers cannot
        // tell a missing row from real zeros.
        Assert.Equal((0, 0, 0), Tuple(_store.GetCalcFamiliarStatus(1, 10)));
        Assert.Equal((0, 0, 0), Tuple(_store.GetCalcMonsterStatus(1, 10, 0)));
        Assert.Equal((0, 0, 0), Tuple(_store.GetOwnFamiliarCalcLevelStatus(99, 10)));
    }

    [Theory]
    [InlineData(1u, 100u, null)]
    [InlineData(2u, 200u, null)]
    [InlineData(9u, 0u, "Error: No Item Found.\nLv = 9")]
    public void FamiliarExperienceByLevel(uint lv, uint expected, string? logged)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, _store.GetMaxEXPByLevel(lv));
        Assert.Equal(logged is null ? [] : new[] { logged }, log.Lines);
    }

    [Theory]
    [InlineData(2u, 150u)]
    [InlineData(9u, 0u)]
    public void PlayerExperienceByLevelLogsNothing(uint lv, uint expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, _store.GetMaxUserExpByLevel(lv));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// An empty cell and a missing row or column all return 0; only the log line separates them.
    /// </summary>
    [Theory]
    [InlineData(2u, 2u, 5u, false)]
    [InlineData(3u, 1u, 50u, false)]
    [InlineData(1u, 3u, 0u, false)]     // an empty value is 0
    [InlineData(9u, 0u, 0u, true)]
    [InlineData(1u, 4u, 0u, true)]      // no such column
    public void UpgradeValueByRankAndColumn(uint rank, uint column, uint expected, bool logged)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, _store.GetUpgradeValue(rank, column));
        Assert.Equal(logged, log.Lines.Count > 0);
    }

    /// <summary>
    /// Reads one column down the rows until the first 0. A column that starts with 0 and a column
    /// number outside the table both give null, not an empty list.
    /// </summary>
    [Theory]
    [InlineData(1u, new uint[] { 10, 30, 40 })]
    [InlineData(2u, new uint[] { 20 })]        // stops before the first 0
    [InlineData(3u, null)]                     // first row is 0
    [InlineData(4u, null)]
    [InlineData(0u, null)]
    [InlineData(5u, null)]
    public void UpgradeExperienceColumn(uint @class, uint[]? expected) =>
        Assert.Equal(expected, _store.GetUpgradeExpList(@class)?.ToArray());

    /// <summary>
    /// Replaces the fixture's three rows so that several level-ups and the end of the table can be
    /// reached.
    /// </summary>
    private void LongLevelTable() => _store.userlevels =
    [
        new() { LV = 1, MaxEnergy = 30, MaxExp = 100 },
        new() { LV = 2, MaxEnergy = 32, MaxExp = 150 },
        new() { LV = 3, MaxEnergy = 35, MaxExp = 200 },
        new() { LV = 4, MaxEnergy = 38, MaxExp = 250 },
        new() { LV = 5, MaxEnergy = 40, MaxExp = 300 },
    ];

    /// <summary>
    /// In the first case 260 pays 100 for level 2 and 150 for level 3, leaving 10, and energy rises
    /// from 10 to that level's 35. In the last two cases no level is gained, so energy stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, 10u, 260u, 3u, 10u, 35u)]    // two levels, remainder kept, energy refilled to the new cap
    [InlineData(1u, 0u, 50u, 260u, 3u, 10u, 50u)]    // a level-up never lowers energy
    [InlineData(1u, 20u, 10u, 50u, 1u, 70u, 10u)]    // not enough for a level
    [InlineData(3u, 0u, 5u, 100000u, 5u, 0u, 40u)]   // stops at the last level, experience 0
    [InlineData(5u, 40u, 5u, 10u, 5u, 0u, 5u)]       // at the last level experience is 0
    [InlineData(7u, 40u, 5u, 10u, 5u, 0u, 5u)]       // a level past the table is brought back to it
    public void UpdateUserLvExpAfterABattle(uint level, uint exp, uint energy, uint gained, uint newLevel, uint newExp, uint newEnergy)
    {
        LongLevelTable();
        _store.InitUserData(new UserData { Level = level, Exp = exp, Energy = energy }, 0, default, false, 0);
        _store.UpdateUserLvExp(gained);
        var account = _store.GetUserData();
        Assert.Equal((newLevel, newExp, newEnergy), (account.Level, account.Exp, account.Energy));
    }

    /// <summary>
    /// Unlike `UpdateUserLvExp`, this path neither stops at the last row nor touches energy, which
    /// remains 3. Thirty steps is the limit for one call, which keeps a missing level that costs 0
    /// from looping forever.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, 260u, 3u, 10u)]
    [InlineData(5u, 0u, 1000u, 35u, 700u)]    // no cap: 5 → 6 takes 300, then level 6 is missing and needs 0: 30 steps in all
    [InlineData(10u, 4u, 0u, 40u, 4u)]        // a level beyond the table rises by 30
    public void AddUserExpFromTheTestPanel(uint level, uint exp, uint gained, uint newLevel, uint newExp)
    {
        LongLevelTable();
        var bar = new RecordingTopBar();
        _store.TopBar = bar;
        _store.InitUserData(new UserData { Level = level, Exp = exp, Energy = 3 }, 0, default, false, 0);
        _store.AddUserExp(gained);
        var account = _store.GetUserData();
        Assert.Equal((newLevel, newExp, 3u), (account.Level, account.Exp, account.Energy));
        // The top bar is told once per call, however many levels were gained.
        Assert.Equal(["exp"], bar.Calls);
    }
}

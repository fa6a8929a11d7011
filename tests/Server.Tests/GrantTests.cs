/*
 * Runs Grants.Apply against a database and compares balances, piece and familiar counts and ledger
 * rows before and after. The constructor gives each case the same start: 100 gold, 5 of item 119,
 * one worn piece of 30001 and one familiar. State reads these back, so a refused bundle is caught
 * if a part of it was kept.
 */
using Protocol;
using Server.Storage;

namespace Server.Tests;

/// <summary>The one grant path on a real database file: whole bundles or nothing, never below zero, all in the ledger.</summary>
public sealed class GrantTests : DatabaseTest
{
    private const string User = "grantee";

    public GrantTests() => AddAccount(User, d =>
    {
        Grants.Apply(d, User, new Bundle().Gold(100).Item(119, 5).Equipment(30001).Familiar(10008), LedgerReason.Starter, At);
        // Piece 1 is worn so that the case of giving up a worn piece has one to name.
        InventoryStore.SetWorn(d, User, 1, true);
    });

    /// <summary>Gold, item 119, pieces of 30001 and 30002, familiars of 10008 and ledger rows.</summary>
    private (long Gold, long Bread, long Pieces1, long Pieces2, long Familiars, long Ledger) State() => Db.Read(d => (
        Ledger.Balance(d, User, Asset.Gold), Ledger.Balance(d, User, Asset.Item(119)),
        InventoryStore.CountPieces(d, User, 30001), InventoryStore.CountPieces(d, User, 30002),
        FamiliarStore.Count(d, User, 10008), d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", ("$u", User)) ?? 0));

    /// <summary>
    /// A refused case expects the starting numbers again. In the undo case 3 of item 119 are added
    /// first, then 101 gold cannot be taken from 100, and item 119 must be back at 5. The last case
    /// would bring gold to 100 + 4,294,967,295, more than 32 bits hold.
    /// </summary>
    public static TheoryData<string, Func<Bundle>, bool, (long, long, long, long, long)> Cases => new()
    {
        // name, bundle, applies, (gold, bread, 30001 pieces, 30002 pieces, familiars) after
        { "grant of everything", () => new Bundle().Gold(50).Item(119, 2).Equipment(30002).Familiar(10008), true, (150, 7, 1, 1, 2) },
        { "spend to exactly zero", () => new Bundle().Gold(-100).Item(119, -5), true, (0, 0, 1, 0, 1) },
        { "spend below zero undoes the grant before it", () => new Bundle().Item(119, 3).Gold(-101), false, (100, 5, 1, 0, 1) },
        { "spend of a stack never held", () => new Bundle().Item(120, -1), false, (100, 5, 1, 0, 1) },
        { "giving up a worn piece", () => new Bundle().Gold(10).TakeEquipment(1), false, (100, 5, 1, 0, 1) },
        { "giving up a piece not owned", () => new Bundle().TakeEquipment(9), false, (100, 5, 1, 0, 1) },
        { "a familiar number already taken", () => new Bundle().Gold(10).Familiar(10008, 1, 1), false, (100, 5, 1, 0, 1) },
        { "past the 32-bit range", () => new Bundle().Gold(uint.MaxValue), false, (100, 5, 1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bundle_applies_whole_or_not_at_all(string name, Func<Bundle> bundle, bool applies, (long, long, long, long, long) after)
    {
        var before = State();
        var task = Db.WriteAsync(d => Grants.Apply(d, User, bundle(), LedgerReason.StageReward, At));
        if (applies) await task;
        else await Assert.ThrowsAnyAsync<Exception>(() => task);
        var s = State();
        Assert.True(after == (s.Gold, s.Bread, s.Pieces1, s.Pieces2, s.Familiars), $"{name}: {s}");
        // A refused bundle must leave no ledger row either, not even for the parts that came
        // before the failure.
        Assert.Equal(applies, s.Ledger > before.Ledger);
    }

    [Fact]
    public async Task Every_change_is_in_the_ledger_with_its_reason_and_balance()
    {
        var done = await Db.WriteAsync(d => Grants.Apply(d, User,
            new Bundle().Gold(-30).Equipment(30002).Equipment(30002), LedgerReason.StageReward, At));
        // Piece 1 exists already, so the new ones get the next numbers.
        Assert.Equal([2u, 3u], done.EquipmentIndexes);
        Assert.Equal(70u, done.Balance(Asset.Gold));
        // The filter on the reason leaves out the rows the constructor wrote.
        var rows = Db.Read(d => d.List("SELECT asset,delta,balance FROM ledger WHERE user_id=$u AND reason=$r ORDER BY id",
            x => $"{x.GetString(0)} {x.GetInt64(1):+0;-0} ={x.GetInt64(2)}", ("$u", User), ("$r", LedgerReason.StageReward.Text)));
        // Two pieces of one kind get a row each, and the balance of an equipment asset is the
        // number of pieces of that kind.
        Assert.Equal(["gold -30 =70", "equipment:30002 +1 =1", "equipment:30002 +1 =2"], rows);

        await Db.WriteAsync(d => Grants.Apply(d, User, new Bundle().TakeEquipment(2), LedgerReason.StageReward, At));
        Assert.Equal(1, State().Pieces2);
        Assert.Equal("equipment:30002 -1 =1", Db.Read(d => d.List("SELECT asset,delta,balance FROM ledger ORDER BY id DESC LIMIT 1",
            x => $"{x.GetString(0)} {x.GetInt64(1):+0;-0} ={x.GetInt64(2)}")).Single());
    }
}

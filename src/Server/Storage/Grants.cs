using Protocol;

namespace Server.Storage;

/// <summary>
/// What one grant or spend changes on an account: signed amounts of currencies, energy and items,
/// new pieces of equipment and new familiars, and pieces given up. A spend is a bundle of negative
/// amounts (and pieces taken).
/// </summary>
public sealed class Bundle
{
    internal readonly List<(Asset Asset, long Delta)> Amounts = new();
    internal readonly List<(uint Kind, uint Level)> NewEquipments = new();
    internal readonly List<uint> TakenEquipments = new();
    internal readonly List<(uint FamiliarId, byte Lv, uint Index)> NewFamiliars = new();

    public Bundle Gold(long delta) => Add(Asset.Gold, delta);
    public Bundle Cash(long delta) => Add(Asset.Cash, delta);
    public Bundle FreeCash(long delta) => Add(Asset.FreeCash, delta);
    public Bundle Energy(long delta) => Add(Asset.Energy, delta);
    public Bundle Item(uint itemId, long delta) => Add(Asset.Item(itemId), delta);

    /// <summary>A new piece of this kind (at level 0 unless given), numbered after the account's last one.</summary>
    public Bundle Equipment(uint equipId, uint level = 0)
    {
        NewEquipments.Add((equipId, level));
        return this;
    }

    /// <summary>Gives up an owned piece that no familiar wears.</summary>
    public Bundle TakeEquipment(uint index)
    {
        TakenEquipments.Add(index);
        return this;
    }

    /// <summary>A new familiar; index 0 numbers it after the account's last one.</summary>
    public Bundle Familiar(uint familiarId, byte lv = 1, uint index = 0)
    {
        NewFamiliars.Add((familiarId, Math.Max((byte)1, lv), index));
        return this;
    }

    /// <summary>A change of 0 still writes the stack (an item row of 0 is how the starter kit shows an empty slot).</summary>
    public Bundle Add(Asset asset, long delta)
    {
        Amounts.Add((asset, delta));
        return this;
    }
}

/// <summary>What a grant left: the balances it touched and the numbers given to new pieces and familiars.</summary>
public sealed class Granted
{
    public Dictionary<Asset, uint> Balances { get; } = new();
    public List<uint> EquipmentIndexes { get; } = new();
    public List<uint> FamiliarIndexes { get; } = new();

    public uint Balance(Asset asset) => Balances[asset];
}

/// <summary>
/// The one grant path: applies a bundle to an account inside the caller's write transaction, every
/// change checked and recorded in the ledger with its reason. Anything that would go below zero, a
/// piece not owned or worn, or a number already taken refuses the whole request.
/// </summary>
public static class Grants
{
    public static Granted Apply(Db d, string userId, Bundle bundle, LedgerReason reason, DateTime utc)
    {
        var done = new Granted();
        foreach (var (asset, delta) in bundle.Amounts)
            done.Balances[asset] = Ledger.Change(d, userId, asset, delta, reason, utc);

        foreach (var index in bundle.TakenEquipments)
        {
            var kind = InventoryStore.UnwornPieceKind(d, userId, index)
                ?? throw new RefusedException(ReturnCodes.Refused, $"piece {index} not owned or worn");
            InventoryStore.DeletePiece(d, userId, index);
            Ledger.Record(d, userId, EquipmentKey(kind), -1, InventoryStore.CountPieces(d, userId, kind), reason, utc);
        }
        foreach (var (kind, level) in bundle.NewEquipments)
        {
            done.EquipmentIndexes.Add(InventoryStore.AddPiece(d, userId, kind, level));
            Ledger.Record(d, userId, EquipmentKey(kind), 1, InventoryStore.CountPieces(d, userId, kind), reason, utc);
        }
        foreach (var (id, lv, index) in bundle.NewFamiliars)
        {
            done.FamiliarIndexes.Add(FamiliarStore.Add(d, userId, id, lv, index));
            Ledger.Record(d, userId, FamiliarKey(id), 1, FamiliarStore.Count(d, userId, id), reason, utc);
        }
        return done;
    }

    public static string EquipmentKey(uint equipId) => "equipment:" + equipId;
    public static string FamiliarKey(uint familiarId) => "familiar:" + familiarId;
}

using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Server.Rules;

/// <summary>A piece as the server stores it; worn when its flag says so or a familiar's slot names it.</summary>
public readonly record struct OwnedPiece(uint Index, uint Kind, uint Level, uint Exp, bool Worn, bool Locked);

public enum InventoryVerdict : byte
{
    Ok = 0,
    /// <summary>An empty list, a zero amount, or more lines than a request may carry.</summary>
    BadShape,
    /// <summary>The same piece or material named twice.</summary>
    Duplicate,
    /// <summary>A piece the account does not hold, or one of another kind than posted.</summary>
    NotOwned,
    /// <summary>More units than the account holds.</summary>
    NotEnough,
    /// <summary>A kind the tables do not know, or one that cannot take part (an item above 200, not a material).</summary>
    NotAllowed,
    Worn,
    Locked,
    /// <summary>The posted level, experience or cost is not what the tables give.</summary>
    WrongResult,
    /// <summary>The piece is already at its highest level.</summary>
    AtMax,
    /// <summary>A posted decomposition reward outside what the pieces can yield.</summary>
    WrongReward,
}

/// <summary>
/// Selling, reinforcing and decomposing as plain rules: what the tables allow, what the account
/// holds, and what a request claims. The server believes only what it can recompute.
/// </summary>
public static class InventoryRules
{
    public const uint SellableItemLimit = 200;
    public const int MaxPiecesPerRequest = 200;

    /// <summary>A stack sale: the item sellable, held in that amount; the price is the table's.</summary>
    public static (InventoryVerdict Verdict, ulong Price) SellItem(InvenItemData claim, long held, InventoryTables tables)
    {
        if (claim.amount == 0) return (InventoryVerdict.BadShape, 0);
        if (claim.ItemID > SellableItemLimit || tables.Item(claim.ItemID) is not { } kind) return (InventoryVerdict.NotAllowed, 0);
        if (held < claim.amount) return (InventoryVerdict.NotEnough, 0);
        return (InventoryVerdict.Ok, (ulong)kind.SellPrice * claim.amount);
    }

    /// <summary>
    /// Pieces for sale or decomposition: each named once, held, of the posted kind, known to the
    /// tables, neither worn nor locked.
    /// </summary>
    public static InventoryVerdict CheckPieces(IReadOnlyList<(uint Index, uint Kind)> claims, Func<uint, OwnedPiece?> owned, InventoryTables tables)
    {
        if (claims.Count == 0 || claims.Count > MaxPiecesPerRequest) return InventoryVerdict.BadShape;
        if (claims.Select(c => c.Index).Distinct().Count() != claims.Count) return InventoryVerdict.Duplicate;
        foreach (var (index, kind) in claims)
        {
            if (owned(index) is not { } piece || piece.Kind != kind) return InventoryVerdict.NotOwned;
            if (tables.Piece(kind) is null) return InventoryVerdict.NotAllowed;
            if (piece.Worn) return InventoryVerdict.Worn;
            if (piece.Locked) return InventoryVerdict.Locked;
        }
        return InventoryVerdict.Ok;
    }

    /// <summary>The table price of the pieces.</summary>
    public static ulong SalePrice(IEnumerable<uint> kinds, InventoryTables tables) =>
        kinds.Aggregate(0UL, (sum, k) => sum + (tables.Piece(k)?.SellPrice ?? 0));

    /// <summary>What a reinforcement does: the materials spent, the gold it costs and where the piece lands.</summary>
    public readonly record struct Reinforcement(InventoryVerdict Verdict, ulong Cost, ReinforceResult Result);

    /// <summary>
    /// Recomputes a reinforcement from the stored piece, the materials and the tables, and compares
    /// it with what was posted: the level, the experience and the cost must all agree.
    /// </summary>
    public static Reinforcement Reinforce(OwnedPiece stored, InvenEquipmentData posted, IReadOnlyList<InvenItemData> materials,
        long postedCost, Func<uint, long> held, InventoryTables tables)
    {
        Reinforcement Refuse(InventoryVerdict v) => new(v, 0, default);
        if (materials.Count == 0 || materials.Count > EquipmentFormulas.MaxMaterialKinds || materials.Any(m => m.amount == 0))
            return Refuse(InventoryVerdict.BadShape);
        if (materials.Select(m => m.ItemID).Distinct().Count() != materials.Count) return Refuse(InventoryVerdict.Duplicate);
        if (posted.index != stored.Index || posted.ItemID != stored.Kind) return Refuse(InventoryVerdict.NotOwned);
        if (tables.Piece(stored.Kind) is not { } kind) return Refuse(InventoryVerdict.NotAllowed);
        var needs = tables.Needs(kind.Class);
        if (stored.Level >= EquipmentFormulas.Cap(kind.MaxUpgrade, needs)) return Refuse(InventoryVerdict.AtMax);

        ulong gained = 0, cost = 0;
        foreach (var m in materials)
        {
            if (tables.Item(m.ItemID) is not { Type: ItemType.UpgradeMaterial } item) return Refuse(InventoryVerdict.NotAllowed);
            if (held(m.ItemID) < m.amount) return Refuse(InventoryVerdict.NotEnough);
            gained += (ulong)item.OptionValue * m.amount;
            cost += (ulong)EquipmentFormulas.UnitPrice(item.OptionValue) * m.amount;
        }
        if (cost == 0) return Refuse(InventoryVerdict.NotAllowed);
        var result = EquipmentFormulas.Feed(stored.Level, stored.Exp, gained, kind.MaxUpgrade, needs);
        if (posted.level != result.Level || posted.exp != result.Exp || postedCost != (long)cost)
            return Refuse(InventoryVerdict.WrongResult);
        return new Reinforcement(InventoryVerdict.Ok, cost, result);
    }

    /// <summary>
    /// The least and greatest amount of each item that decomposing the pieces can yield; null when a
    /// piece's class has no decomposition row.
    /// </summary>
    public static Dictionary<uint, (ulong Min, ulong Max)>? YieldRanges(IEnumerable<uint> kinds, InventoryTables tables)
    {
        var ranges = new Dictionary<uint, (ulong Min, ulong Max)>();
        foreach (var k in kinds)
        {
            if (tables.Piece(k) is not { } kind || tables.Yields(kind.Class) is not { } lines) return null;
            foreach (var line in lines)
            {
                var (min, max) = ranges.GetValueOrDefault(line.ItemId);
                ranges[line.ItemId] = (min + line.Min, max + line.Max);
            }
        }
        return ranges;
    }

    /// <summary>
    /// A reward the client posted alongside a decomposition: each item once, each amount inside what
    /// the pieces can yield. An empty list claims nothing and always fits.
    /// </summary>
    public static bool RewardFits(IReadOnlyList<InvenItemData> claim, Dictionary<uint, (ulong Min, ulong Max)> ranges)
    {
        if (claim.Select(c => c.ItemID).Distinct().Count() != claim.Count) return false;
        foreach (var c in claim)
            if (!ranges.TryGetValue(c.ItemID, out var r) || c.amount < r.Min || c.amount > r.Max) return false;
        return true;
    }

    /// <summary>The server's own roll, summed per item in first-seen order; lines that rolled 0 are left out.</summary>
    public static List<InvenItemData> RollYield(IEnumerable<uint> kinds, InventoryTables tables, Random random)
    {
        var sums = new List<InvenItemData>();
        foreach (var k in kinds)
        {
            var kind = tables.Piece(k) ?? throw new ArgumentException("unknown equipment " + k);
            foreach (var line in tables.Yields(kind.Class) ?? throw new ArgumentException("no decomposition row for class " + kind.Class))
            {
                var amount = EquipmentFormulas.Roll(line, random);
                if (amount == 0) continue;
                var at = sums.Find(s => s.ItemID == line.ItemId);
                if (at is null) sums.Add(new InvenItemData { ItemID = line.ItemId, amount = amount });
                else at.amount += amount;
            }
        }
        return sums;
    }
}

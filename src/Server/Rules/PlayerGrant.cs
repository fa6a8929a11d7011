using Server.Storage;

namespace Server.Rules;

/// <summary>What a grant gives: a currency or energy, an item stack, a piece of equipment or a familiar.</summary>
public enum GrantKind : byte { Gold, Cash, FreeCash, Energy, Item, Equipment, Familiar }

/// <summary>
/// One thing the server gives a player. <see cref="Id"/> is the item, equipment or familiar id;
/// <see cref="Amount"/> the amount (for equipment and familiars, how many); <see cref="Level"/> the
/// level of the equipment or familiars given.
/// </summary>
public readonly record struct PlayerGrant(GrantKind Kind, uint Id, uint Amount, uint Level = 0)
{
    public static PlayerGrant Gold(uint amount) => new(GrantKind.Gold, 0, amount);
    public static PlayerGrant Cash(uint amount) => new(GrantKind.Cash, 0, amount);
    public static PlayerGrant FreeCash(uint amount) => new(GrantKind.FreeCash, 0, amount);
    public static PlayerGrant Energy(uint amount) => new(GrantKind.Energy, 0, amount);
    public static PlayerGrant Item(uint id, uint amount) => new(GrantKind.Item, id, amount);
    public static PlayerGrant Equipment(uint id, uint count, uint level = 0) => new(GrantKind.Equipment, id, count, level);
    public static PlayerGrant Familiar(uint id, uint count, uint level = 1) => new(GrantKind.Familiar, id, count, level);

    /// <summary>The table ids that stand for currencies in rewards (attendance, coupons, trades).</summary>
    public const uint GoldId = 10000;
    public const uint JewelId = 20000;

    /// <summary>
    /// A reward named by a table id: 10000 gold, 20000 jewels (free ones: only store purchases give
    /// bought jewels), then items, equipment and familiars by the tables. Null for an id no table knows.
    /// </summary>
    public static PlayerGrant? ById(uint id, uint amount, GameTables tables)
    {
        if (id == GoldId) return Gold(amount);
        if (id == JewelId) return FreeCash(amount);
        if (tables.IsItem(id)) return Item(id, amount);
        if (tables.Equipments.ContainsKey(id)) return Equipment(id, amount);
        if (tables.Familiars.ContainsKey(id)) return Familiar(id, amount);
        return null;
    }

    /// <summary>The grants as one bundle for the grant path.</summary>
    public static Bundle ToBundle(IEnumerable<PlayerGrant> grants)
    {
        var b = new Bundle();
        foreach (var g in grants)
            switch (g.Kind)
            {
                case GrantKind.Gold: b.Gold(g.Amount); break;
                case GrantKind.Cash: b.Cash(g.Amount); break;
                case GrantKind.FreeCash: b.FreeCash(g.Amount); break;
                case GrantKind.Energy: b.Energy(g.Amount); break;
                case GrantKind.Item: b.Item(g.Id, g.Amount); break;
                case GrantKind.Equipment:
                    for (var i = 0; i < g.Amount; i++) b.Equipment(g.Id, g.Level);
                    break;
                case GrantKind.Familiar:
                    for (var i = 0; i < g.Amount; i++) b.Familiar(g.Id, (byte)Math.Clamp(g.Level, 1, 255));
                    break;
            }
        return b;
    }
}

using GameData;

namespace Server.Rules;

public readonly record struct ItemFacts(uint Id, ItemType Type, uint SellPrice, uint OptionValue);
public readonly record struct PieceFacts(uint Id, byte Class, byte Slot, uint MaxUpgrade, uint SellPrice);

/// <summary>
/// The tables that selling, reinforcing and decomposing are checked against: items, equipment,
/// the upgrade experience columns and the decomposition yields. A missing table leaves its part
/// empty, so every claim on it is refused.
/// </summary>
public sealed class InventoryTables
{
    private readonly Dictionary<uint, ItemFacts> _items = new();
    private readonly Dictionary<uint, PieceFacts> _pieces = new();
    private readonly List<uint>[] _needs = [[], [], [], [], []];
    private readonly Dictionary<int, List<EquipmentFormulas.YieldRange>> _yields = new();

    public ItemFacts? Item(uint id) => _items.TryGetValue(id, out var f) ? f : null;
    public PieceFacts? Piece(uint id) => _pieces.TryGetValue(id, out var f) ? f : null;

    /// <summary>The experience column of a class (1 to 4); empty for any other class.</summary>
    public IReadOnlyList<uint> Needs(byte @class) => @class is >= 1 and <= 4 ? _needs[@class] : [];

    /// <summary>The decomposition yield of a class, or null when the table has no row for it.</summary>
    public IReadOnlyList<EquipmentFormulas.YieldRange>? Yields(byte @class) => _yields.GetValueOrDefault(@class);

    public static InventoryTables Load(XMLLoader loader, Func<string, bool> has)
    {
        var t = new InventoryTables();
        // Lookups take the first row, as the game's own do.
        if (has(TableResources.Item))
            foreach (var i in loader.LoadItem_Data(TableResources.Item))
                t._items.TryAdd(i.Item_ID, new ItemFacts(i.Item_ID, i.Item_Type, i.Item_Sell_Price, i.Option_value));
        if (has(TableResources.Equipment))
            foreach (var e in loader.LoadEquipment_Data(TableResources.Equipment))
                t._pieces.TryAdd(e.Equip_ID, new PieceFacts(e.Equip_ID, e.Item_Class, (byte)e.type, e.MaxUpgrade, e.Sell_Price));
        if (has(TableResources.Upgrade))
        {
            var rows = loader.LoadUpgrade_Data(TableResources.Upgrade);
            for (uint c = 1; c <= 4; c++) t._needs[c] = EquipmentFormulas.NeedColumn(rows, c);
        }
        if (has(TableResources.EquipmentDecomposition))
            foreach (var d in loader.LoadEquipment_Decomposition(TableResources.EquipmentDecomposition))
                t._yields.TryAdd(d.Rank, EquipmentFormulas.Yields(d));
        return t;
    }
}

using System.Globalization;
using Game.Data;
using GameData;
using Protocol;

namespace Game.Inventory;

/// <summary>The rule panel's choice: a part (0 every part, 1 neck, 2 bracelet, 3 earring), a star choice and a highest level.</summary>
public readonly record struct BulkRule(int Part, int StarChoice, uint MaxLevel)
{
    public const uint LevelLimit = 999;

    /// <summary>The highest class kept: star choice v keeps at most v + 1 stars.</summary>
    public int MaxClass => StarChoice + 1;

    /// <summary>
    /// The level field as a whole number from 0 to <see cref="LevelLimit"/> (spaces around it allowed);
    /// anything else is refused rather than read as some number.
    /// </summary>
    public static bool TryParseLevel(string? text, out uint level)
    {
        level = 0;
        var t = (text ?? "").Trim();
        if (t.Length == 0 || t.Length > 3 || !t.All(char.IsAsciiDigit)) return false;
        level = uint.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture);
        return level <= LevelLimit;
    }

    public static ItemSortType FilterOfPart(int part) => part switch
    {
        1 => ItemSortType.Neck,
        2 => ItemSortType.Bracelet,
        3 => ItemSortType.EarRing,
        _ => ItemSortType.Equip,
    };

    /// <summary>
    /// The pieces the rule takes, in stored order: never a worn or locked piece, nor one of a higher
    /// class or level than the rule allows.
    /// </summary>
    public List<InvenEquipmentData> Match(DataManager store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var rule = this;
        return store.GetInvenEquipmentWithSort(FilterOfPart(Part)).FindAll(p =>
            !p.isEquipped && !p.isLocked && !InventoryLists.WornByAnyFamiliar(store, p.index)
            && store.GetEquipmentDataByID(p.ItemID) is { } kind
            && kind.Item_Class <= rule.MaxClass && p.level <= rule.MaxLevel);
    }
}

using Game.Data;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Inventory;

/// <summary>The item tab for one filter: which of its three sections show, and what each holds, in stored order.</summary>
public sealed record ItemTabPlan(
    bool ShowElements, IReadOnlyList<InvenItemData> Elements,
    bool ShowEquipment, IReadOnlyList<InvenEquipmentData> Equipment,
    bool ShowOthers, IReadOnlyList<InvenItemData> Others);

/// <summary>What the inventory screen lists, worked out from the working copy.</summary>
public static class InventoryLists
{
    /// <summary>
    /// The item tab. Worn equipment is never listed, and neither is an empty stack: the working copy
    /// keeps element stacks at 0, but a bag that shows "0" of something reads as a fault.
    /// </summary>
    public static ItemTabPlan ItemTab(DataManager store, ItemSortType sort)
    {
        ArgumentNullException.ThrowIfNull(store);
        var items = store.GetInvenItemWithSort(sort).FindAll(s => s.amount != 0);
        var pieces = store.GetInvenEquipmentWithSort(sort).FindAll(p => !p.isEquipped);
        var none = Array.Empty<InvenItemData>();
        var noPieces = Array.Empty<InvenEquipmentData>();
        ItemType TypeOf(InvenItemData s) => store.GetItemDataByID(s.ItemID)?.Item_Type ?? ItemType.Non;
        return sort switch
        {
            ItemSortType.None => new ItemTabPlan(
                true, items.FindAll(s => TypeOf(s) == ItemType.Element),
                true, pieces,
                true, items.FindAll(s => TypeOf(s) != ItemType.Element)),
            ItemSortType.Element => new ItemTabPlan(true, items, false, noPieces, false, none),
            ItemSortType.Neck or ItemSortType.Bracelet or ItemSortType.EarRing or ItemSortType.Equip =>
                new ItemTabPlan(false, none, true, pieces, false, none),
            _ => new ItemTabPlan(false, none, false, noPieces, true, items),
        };
    }

    /// <summary>
    /// The familiar after <paramref name="current"/> in <paramref name="order"/> (compared by identity):
    /// the last wraps to the first, and one not in the list yields the first. Null for an empty list.
    /// </summary>
    public static Own_Familiar_Data? Next(IReadOnlyList<Own_Familiar_Data> order, Own_Familiar_Data? current)
    {
        if (order.Count == 0) return null;
        var i = IndexOf(order, current);
        return i >= 0 && i < order.Count - 1 ? order[i + 1] : order[0];
    }

    /// <summary>The familiar before: the first wraps to the last, one not in the list yields the last.</summary>
    public static Own_Familiar_Data? Previous(IReadOnlyList<Own_Familiar_Data> order, Own_Familiar_Data? current)
    {
        if (order.Count == 0) return null;
        var i = IndexOf(order, current);
        return i > 0 ? order[i - 1] : order[^1];
    }

    private static int IndexOf(IReadOnlyList<Own_Familiar_Data> order, Own_Familiar_Data? f)
    {
        for (var i = 0; i < order.Count; i++) if (ReferenceEquals(order[i], f)) return i;
        return -1;
    }

    /// <summary>The chooser's pieces for a part (None: every part): unworn ones in stored order.</summary>
    public static List<InvenEquipmentData> Equipable(DataManager store, ItemSortType part) =>
        store.GetInvenEquipmentWithSort(part is ItemSortType.Neck or ItemSortType.Bracelet or ItemSortType.EarRing ? part : ItemSortType.None)
            .FindAll(p => !p.isEquipped && !WornByAnyFamiliar(store, p.index));

    /// <summary>A slot of some familiar names the piece, whatever its worn flag says.</summary>
    public static bool WornByAnyFamiliar(DataManager store, uint index) =>
        index != 0 && store.own_familiar.Exists(f => f.neckindex == index || f.braceletindex == index || f.earringindex == index);
}

using Engine.Platform;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Data;

// Item stacks and equipment pieces.
public sealed partial class DataManager
{
    // ---- items ----

    /// <summary>Replaces the item stacks with the server's list.</summary>
    public void InitInvenItemData(IEnumerable<Item_Response> reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        invenitems = reply.Select(s => new InvenItemData { ItemID = s.id, amount = s.amount }).ToList();
    }

    /// <summary>The stack of an item; an empty stack is created and kept when there is none, so this never returns null.</summary>
    public InvenItemData GetInvenItemDataByID(uint itemId)
    {
        var stack = invenitems.Find(s => s.ItemID == itemId);
        if (stack is not null) return stack;
        stack = new InvenItemData { ItemID = itemId, amount = 0 };
        invenitems.Add(stack);
        return stack;
    }

    /// <summary>Grows the item's stack; nothing when the item table has no such item.</summary>
    public void AddItem(uint itemId, uint amount)
    {
        if (GetItemDataByID(itemId) is null) return;
        GetInvenItemDataByID(itemId).amount += amount;
    }

    /// <summary>Sets a stack's amount; a stack at 0 goes away unless it is an element.</summary>
    public void SetInvenItem(uint itemId, uint amount)
    {
        var stack = GetInvenItemDataByID(itemId);
        stack.amount = amount;
        RemoveIfEmpty(stack);
    }

    /// <summary>Takes <paramref name="amount"/> from a stack; nothing changes when it holds less.</summary>
    public void RemoveInvenItem(uint itemId, uint amount)
    {
        var stack = invenitems.Find(s => s.ItemID == itemId);
        if (stack is null || stack.amount < amount) return;
        stack.amount -= amount;
        RemoveIfEmpty(stack);
    }

    // Element stacks stay at 0 so every element ever held keeps its place on the inventory screen.
    private void RemoveIfEmpty(InvenItemData stack)
    {
        if (stack.amount == 0 && ItemTypeOf(stack.ItemID) != ItemType.Element) invenitems.Remove(stack);
    }

    public List<InvenItemData> GetInvenElements() => GetInvenItemsByType(ItemType.Element);

    public List<InvenItemData> GetInvenItemsWithoutElement() =>
        invenitems.FindAll(s => ItemTypeOf(s.ItemID) != ItemType.Element);

    public List<InvenItemData> GetInvenItemsByType(ItemType type) =>
        invenitems.FindAll(s => GetItemDataByID(s.ItemID) is { } item && item.Item_Type == type);

    /// <summary>The inventory screen's item filter: a new list in stored order.</summary>
    public List<InvenItemData> GetInvenItemWithSort(ItemSortType type) => type switch
    {
        ItemSortType.Element => GetInvenItemsByType(ItemType.Element),
        ItemSortType.Usable => GetInvenItemsByType(ItemType.Usable),
        ItemSortType.NormalMaterial => GetInvenItemsByType(ItemType.ETC),
        ItemSortType.UpgradeMaterial => GetInvenItemsByType(ItemType.UpgradeMaterial),
        ItemSortType.Equip => new List<InvenItemData>(),
        _ => new List<InvenItemData>(invenitems),
    };

    private ItemType ItemTypeOf(uint itemId) => GetItemDataByID(itemId)?.Item_Type ?? ItemType.Non;

    // ---- equipment ----

    /// <summary>Replaces the equipment pieces with the server's list.</summary>
    public void InitInvenEquipmentData(IEnumerable<Equipment_Response> reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        invenequipments = reply.Select(p => new InvenEquipmentData
        {
            index = p.idx,
            ItemID = p.id,
            level = p.level,
            exp = p.exp,
            isEquipped = p.isequipped,
            isLocked = p.islocked,
        }).ToList();
    }

    /// <summary>The store's own list.</summary>
    public List<InvenEquipmentData> GetInvenEquipmentDatas() => invenequipments;

    public InvenEquipmentData? GetInvenEquipmentByIndex(uint index)
    {
        var piece = invenequipments.Find(p => p.index == index);
        if (piece is null) GameLog.Error("There is no inven equipment that index");
        return piece;
    }

    /// <summary>The first piece of a kind.</summary>
    public InvenEquipmentData? GetInvenEquipmentByID(uint itemId)
    {
        var piece = invenequipments.Find(p => p.ItemID == itemId);
        if (piece is null) GameLog.Error("There is no inven equipment that id");
        return piece;
    }

    /// <summary>
    /// Appends a new piece: index 1 in an empty list, else the last piece's index + 1; when that
    /// index is already held by another piece, the largest index + 1 instead, so no two pieces
    /// share an index. Null when the equipment table has no such kind.
    /// </summary>
    public InvenEquipmentData? AddEquipment(uint itemId, byte level, uint exp)
    {
        if (GetEquipmentDataByID(itemId) is null) return null;
        var piece = new InvenEquipmentData { index = NextEquipmentIndex(), ItemID = itemId, level = level, exp = exp, isEquipped = false };
        invenequipments.Add(piece);
        return piece;
    }

    private uint NextEquipmentIndex()
    {
        if (invenequipments.Count == 0) return 1;
        uint next = invenequipments[^1].index + 1;
        if (invenequipments.Exists(p => p.index == next))
            next = invenequipments.Max(p => p.index) + 1;
        return next;
    }

    /// <summary>Removes the owned piece with the same index, if there is one.</summary>
    public void SellInvenEquipment(InvenEquipmentData piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        int at = invenequipments.FindIndex(p => p.index == piece.index);
        if (at >= 0) invenequipments.RemoveAt(at);
    }

    /// <summary>Raises the reinforcement level of the owned piece with the same index, if there is one.</summary>
    public void UpgradeEquipment(InvenEquipmentData piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var owned = invenequipments.Find(p => p.index == piece.index);
        if (owned is not null) owned.level += 1;
    }

    /// <summary>The inventory screen's equipment filter: a new list in stored order.</summary>
    public List<InvenEquipmentData> GetInvenEquipmentWithSort(ItemSortType type) => type switch
    {
        ItemSortType.Neck => OfSlot(EquipmentType.Neck),
        ItemSortType.Bracelet => OfSlot(EquipmentType.Bracelet),
        ItemSortType.EarRing => OfSlot(EquipmentType.EarRing),
        _ => new List<InvenEquipmentData>(invenequipments),
    };

    private List<InvenEquipmentData> OfSlot(EquipmentType slot) =>
        invenequipments.FindAll(p => GetEquipmentDataByID(p.ItemID)?.type == slot);
}

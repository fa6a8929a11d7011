using Engine.Platform;
using Game.Data;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Tests.Inventory;

/// <summary>A store on the shipped tables with a working copy the test lays out itself.</summary>
public sealed class InventoryFixture
{
    // As shipped: 30001 neck, 30002 bracelet, 30003 earring (class 1, cap 5); 30004..30006 class 2;
    // 30007 neck, 30008 bracelet (class 3, cap 15, need 100, 150, 210...). 111..115 feed 10/30/50/70/100.
    public const uint Neck1 = 30001, Bracelet1 = 30002, Earring1 = 30003, Neck2 = 30004, Neck3 = 30007, Bracelet3 = 30008;

    public DataManager Store { get; }

    public InventoryFixture(string language = "En")
    {
        Store = DataManager.CreateLoaded(new FolderResourceSource(Title.LiveServer.ShippedContent), new MemoryPreferences(), language);
        Store.SetUserID("tester");
        Store.invenitems.Clear();
        Store.invenequipments.Clear();
        Store.own_familiar.Clear();
    }

    public InvenItemData Stack(uint id, uint amount)
    {
        var s = new InvenItemData { ItemID = id, amount = amount };
        Store.invenitems.Add(s);
        return s;
    }

    public InvenEquipmentData Piece(uint kind, uint level = 0, bool worn = false, bool locked = false, uint exp = 0)
    {
        var p = new InvenEquipmentData
        {
            index = Store.invenequipments.Count == 0 ? 1 : Store.invenequipments.Max(e => e.index) + 1,
            ItemID = kind, level = level, exp = exp, isEquipped = worn, isLocked = locked,
        };
        Store.invenequipments.Add(p);
        return p;
    }

    public Own_Familiar_Data Familiar(uint species, byte lv = 1)
    {
        var f = new Own_Familiar_Data { index = (uint)Store.own_familiar.Count + 1, Familiar_ID = species, Lv = lv };
        Store.own_familiar.Add(f);
        return f;
    }

    /// <summary>An extra upgrade material kind, for selections wider than the shipped five.</summary>
    public Item_Data Material(uint id, uint feeds, uint amount)
    {
        var kind = new Item_Data { Item_ID = id, Item_Type = ItemType.UpgradeMaterial, Option_value = feeds, Icon_Path = "Item/111" };
        Store.items.Add(kind);
        Stack(id, amount);
        return kind;
    }
}

using Engine.Platform;
using Game.Net;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Data;

/// <summary>What a bulk sale or decomposition came to: the gold the server paid, or the items it granted.</summary>
public sealed record InventoryOutcome(bool Ok, long GoldPaid, IReadOnlyList<InvenItemData> Granted);

// The inventory's posts. The working copy follows the server's answer: on a refusal the items and
// equipment are reloaded, so nothing taken ahead of the reply stays taken.
public sealed partial class DataManager
{
    public const string EquipLockPath = "equiplock";

    /// <summary>The bag's familiar order and item filter as the player left them, for the rest of the session.</summary>
    public InventoryViewChoice InventoryView { get; } = new();

    /// <summary>Sells <paramref name="count"/> of a stack; the stack and gold become the server's.</summary>
    public void SellInvenItem(uint itemId, uint count, Action<bool>? done = null) =>
        Send<Item_Sell_Response_Data>(ServerName.InvenItemSell,
            UserForm().AddJson("Data", new InvenItemData { ItemID = itemId, amount = count }), r =>
            {
                if (r.returncode != 0) { Refused(ServerName.InvenItemSell, r.returncode); done?.Invoke(false); return; }
                SetUserGold(r.json.gold);
                SetUserCash(r.json.cash);
                SetInvenItem(r.json.id, r.json.amount);
                done?.Invoke(true);
            });

    /// <summary>Sells pieces (one or many); the outcome carries the gold the server paid, never a wrapped difference.</summary>
    public void SellInvenEquipments(IReadOnlyList<InvenEquipmentData> pieces, Action<InventoryOutcome>? done = null)
    {
        var sold = pieces.ToList();
        var body = new List_IsEquipSend { list = sold.Select(IsEquipSend.From).ToList() };
        long goldAtSend = Account.Gold;
        Send<Purchase_Response_Data>(ServerName.InvenEquipSell, UserForm().AddJson("Data", body), r =>
        {
            if (r.returncode != 0) { Refused(ServerName.InvenEquipSell, r.returncode); done?.Invoke(new(false, 0, [])); return; }
            SetUserGold(r.json.gold);
            SetUserCash(r.json.cash);
            SetUserFreeCash(r.json.freecash);
            foreach (var p in sold) SellInvenEquipment(p);
            done?.Invoke(new(true, Math.Max(0, r.json.gold - goldAtSend), []));
        });
    }

    /// <summary>
    /// Reinforces a piece: the materials leave the working copy at once, the piece takes the level and
    /// experience the server confirmed. A refusal reloads the inventory, which puts the materials back.
    /// </summary>
    public void ReinforceEquipment(InvenEquipmentData piece, InvenEquipmentData result, ListInvenItemSend materials, uint cost,
        Action<bool>? done = null)
    {
        foreach (var m in materials.list) RemoveInvenItem(m.ItemID, m.amount);
        var form = UserForm().AddJson("Equip", result).AddJson("List", materials).AddField("Cost", cost);
        Send<Purchase_Response_Data>(ServerName.EquipReinforce, form, r =>
        {
            if (r.returncode != 0) { Refused(ServerName.EquipReinforce, r.returncode); done?.Invoke(false); return; }
            piece.level = result.level;
            piece.exp = result.exp;
            SetUserGold(r.json.gold);
            SetUserCash(r.json.cash);
            SetUserFreeCash(r.json.freecash);
            SetUserEnergy(r.json.energy);
            done?.Invoke(true);
        });
    }

    /// <summary>
    /// Decomposes pieces. The server rolls the yield; the outcome lists what the item list gained
    /// between before and after, so the result shows what the server granted.
    /// </summary>
    public void DecomposeEquipments(IReadOnlyList<InvenEquipmentData> pieces, Action<InventoryOutcome>? done = null)
    {
        var before = invenitems.ToDictionary(s => s.ItemID, s => s.amount);
        var body = new Equipment_List
        {
            list = pieces.Select(p => new InvenEquipmentData { index = p.index, ItemID = p.ItemID, level = p.level, exp = p.exp, isEquipped = p.isEquipped }).ToList(),
        };
        var form = UserForm().AddJson("Data", body).AddJson("Reward", new ListInvenItemSend());
        Send<Equipment_Response_List_Data>(ServerName.EquipDecomposition, form, r =>
        {
            if (r.returncode != 0) { Refused(ServerName.EquipDecomposition, r.returncode); done?.Invoke(new(false, 0, [])); return; }
            InitInvenEquipmentData(r.json);
            Send<Item_Response_List_Data>(ServerName.GetAllItems, UserForm(), items =>
            {
                if (items.returncode != 0) { done?.Invoke(new(false, 0, [])); return; }
                var granted = items.json
                    .Where(s => s.amount > before.GetValueOrDefault(s.id))
                    .Select(s => new InvenItemData { ItemID = s.id, amount = s.amount - before.GetValueOrDefault(s.id) })
                    .ToList();
                InitInvenItemData(items.json);
                done?.Invoke(new(true, 0, granted));
            });
        });
    }

    /// <summary>Locks or unlocks a piece on the server; the equipment list becomes the server's.</summary>
    public void SetEquipmentLock(InvenEquipmentData piece, bool locked, Action<bool>? done = null)
    {
        var transport = Transport;
        if (transport is null) { GameLog.Error("No server transport: " + EquipLockPath + " not sent."); return; }
        var form = UserForm().AddField("Index", piece.index).AddField("Lock", locked ? 1 : 0);
        transport.SendToPathWithResponseData<Equipment_Response_List_Data>(EquipLockPath, form, r =>
        {
            if (r.returncode != 0) { Refused(ServerName.GetAllEquipments, r.returncode); done?.Invoke(false); return; }
            InitInvenEquipmentData(r.json);
            done?.Invoke(true);
        });
    }

    /// <summary>Reloads items and equipment from the server.</summary>
    public void ReloadInventory(Action? done = null)
    {
        Send<Item_Response_List_Data>(ServerName.GetAllItems, UserForm(), r =>
        {
            if (r.returncode == 0) InitInvenItemData(r.json);
            Send<Equipment_Response_List_Data>(ServerName.GetAllEquipments, UserForm(), e =>
            {
                if (e.returncode == 0) InitInvenEquipmentData(e.json);
                done?.Invoke();
            });
        });
    }

    /// <summary>Raised after a refusal's reload has brought the working copy back to the server's.</summary>
    public event Action? InventoryReloaded;

    private void Refused(ServerName name, int code)
    {
        GameLog.Log($"{name} refused ({code}); reloading the inventory");
        ReloadInventory(() => InventoryReloaded?.Invoke());
    }
}

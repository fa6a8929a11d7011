/*
 * Serves the item and equipment endpoints, each change following one path. A handler parses the
 * form and refuses malformed lists before any transaction opens, then reads the stored pieces or
 * balances inside WriteForAsync and judges the posted claim against them. InventoryRules gives the
 * verdict, Refuse turns a bad one into an exception, and only then are a bundle or direct store
 * writes applied. Replies to changes that carry lists or balances are read after the writes, in
 * the same transaction. The random source for decomposition is shared by all requests.
 */
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;
using InvenItemData = Protocol.InvenItemData;

namespace Server.Features;

/// <summary>
/// Items and equipment: the lists, wearing pieces, selling, reinforcing, decomposing and the
/// player's lock. The checks are the inventory rules; every change goes through the grant path in
/// the request's one transaction.
/// </summary>
public sealed class InventoryFeature(ServerServices s) : IFeature
{
    /// <summary>
    /// Bounds the entries of one SetIsEquipped request. At most three of them can put a piece on,
    /// one per slot, so the rest of the room is for taking pieces off.
    /// </summary>
    private const int MaxEquipChanges = 64;
    /// <summary>The lock's path, beside the game's endpoints; it replies as the equipment list does.</summary>
    public const string LockPath = "equiplock";

    /// <summary>
    /// One instance serves concurrent requests and Random is not thread-safe, so a roll must hold
    /// the lock on this object, as EquipDecomposition does.
    /// </summary>
    private static readonly Random DecompositionRandom = new();

    private InventoryTables Tables => s.Tables.Inventory;

    public void Register(FeatureRoutes routes)
    {
        routes.ReadWithSession(ServerName.GetAllItems, (r, keyHash) =>
        {
            // A null hash means the session was checked before this handler ran, so the items
            // alone are read.
            if (keyHash is null) return new Item_Response_List_Data { json = s.Db.ReadOne(d => InventoryStore.Items(d, r.UserId)) };
            var (session, items) = s.Db.ReadOne(d => InventoryStore.ItemsWithSession(d, r.UserId, keyHash));
            // The items arrive in the same read as the session row, before the session is judged,
            // so they may go into a reply only when the verdict is Ok.
            var code = Sessions.Judge(session);
            return code == ReturnCodes.Ok ? new Item_Response_List_Data { json = items } : throw new RefusedException(code, "session");
        });
        routes.Read(ServerName.GetAllEquipments, r => new Equipment_Response_List_Data { json = s.Db.Read(d => InventoryStore.Equipments(d, r.UserId)) });
        routes.Write(ServerName.SetIsEquipped, SetIsEquipped);
        routes.Write(ServerName.InvenItemSell, InvenItemSell);
        routes.Write(ServerName.InvenEquipSell, InvenEquipSell);
        routes.Write(ServerName.EquipReinforce, EquipReinforce);
        routes.Write(ServerName.EquipDecomposition, EquipDecomposition);
    }

    private async Task<ServerResponseData> SetIsEquipped(RequestContext r)
    {
        var body = r.Json<List_IsEquipSend>("Data");
        RequestContext.Check(body.list is not null && body.list.Count <= MaxEquipChanges && body.list.TrueForAll(e => e is not null), "bad list");
        // Each entry is judged against one snapshot of the owned pieces. A second entry for the
        // same piece would be checked against the Worn flag from before the first one changed it.
        RequestContext.Check(body.list!.Select(e => e!.Index).Distinct().Count() == body.list!.Count, "piece twice");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Slots filled by this request only; pieces worn earlier are not counted. With two
            // entries that both put on a slot 2 piece, the first Add(2) returns true and the
            // second false, so the request is refused. Entries before it have already been written
            // by then, so the transaction has to undo them.
            var wornSlots = new HashSet<byte>();
            var owned = InventoryStore.OwnedPieces(d, r.UserId);
            foreach (var e in body.list!)
            {
                // The posted ItemID must equal the stored kind, which lets the slot lookup below
                // use the posted value.
                if (!owned.TryGetValue(e.Index, out var piece) || piece.Kind != e.ItemID)
                    throw new RefusedException(ReturnCodes.Refused, "piece not owned");
                if (e.isEquipped)
                {
                    // Worn means flagged or named by any familiar's slot: a piece is on one familiar at most.
                    if (piece.Worn) throw new RefusedException(ReturnCodes.Refused, "piece already worn");
                    // Add comes last in the condition, so a slot is recorded only for a known kind
                    // whose slot is 1 to 3.
                    if (!s.Tables.Equipments.TryGetValue(e.ItemID, out var kind) || kind.Slot is < 1 or > 3 || !wornSlots.Add(kind.Slot))
                        throw new RefusedException(ReturnCodes.Refused, "one piece per slot");
                    // This sets the flag without naming a familiar. FamiliarUpdate accepts a piece
                    // in a slot only if it is already worn, so this call has to come before that
                    // one.
                    InventoryStore.SetWorn(d, r.UserId, e.Index, true);
                }
                else
                {
                    // Taking a piece off also empties the slot that held it.
                    InventoryStore.SetWorn(d, r.UserId, e.Index, false);
                    // A slot still naming the piece would make a later FamiliarUpdate with that
                    // slot fail, since its slot check demands the worn flag.
                    FamiliarStore.ClearSlotsOf(d, r.UserId, e.Index);
                }
            }
            return new JustReturnCode();
        });
    }

    /// <summary>
    /// Returns only on Ok, so the lines after a call may rely on the verdict. The refusal text
    /// joins both parts, for example "decomposition: WrongReward".
    /// </summary>
    private static void Refuse(InventoryVerdict v, string what)
    {
        if (v != InventoryVerdict.Ok) throw new RefusedException(ReturnCodes.Refused, $"{what}: {v}");
    }

    /// <summary>
    /// Call it after Grants.Apply, or the reply shows the balances from before the change. The
    /// casts rely on each balance lying between 0 and uint.MaxValue.
    /// </summary>
    private Purchase_Response Balances(Db d, string userId, DateTime utc) => new()
    {
        gold = (uint)Ledger.Balance(d, userId, Asset.Gold),
        cash = (uint)Ledger.Balance(d, userId, Asset.Cash),
        freecash = (uint)Ledger.Balance(d, userId, Asset.FreeCash),
        energy = EnergyStore.Current(d, userId, s.Energy, utc).Energy,
    };

    private async Task<ServerResponseData> InvenItemSell(RequestContext r)
    {
        var claim = r.Json<InvenItemData>("Data");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // The balance is read inside the write transaction, so the sale is judged on the same
            // amount it then reduces.
            var held = Ledger.Balance(d, r.UserId, Asset.Item(claim.ItemID));
            var (verdict, price) = InventoryRules.SellItem(claim, held, Tables);
            Refuse(verdict, "item sale");
            // Items and gold move in one bundle: selling 3 items at a total price of 30 books -3
            // of the item and +30 gold together.
            var done = Grants.Apply(d, r.UserId, new Bundle().Item(claim.ItemID, -(long)claim.amount).Gold((long)price), LedgerReason.ItemSale, r.Utc);
            return new Item_Sell_Response_Data
            {
                json =
                {
                    id = claim.ItemID, amount = done.Balance(Asset.Item(claim.ItemID)), gold = done.Balance(Asset.Gold),
                    cash = (uint)Ledger.Balance(d, r.UserId, Asset.Cash),
                },
            };
        });
    }

    private async Task<ServerResponseData> InvenEquipSell(RequestContext r)
    {
        var body = r.Json<List_IsEquipSend>("Data");
        RequestContext.Check(body.list is not null && body.list.TrueForAll(e => e is not null), "bad list");
        // Only the index and kind of each entry are used; a posted isEquipped has no effect on a
        // sale.
        var claims = body.list!.Select(e => (e.Index, e.ItemID)).ToList();
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var owned = InventoryStore.OwnedPieces(d, r.UserId);
            Refuse(InventoryRules.CheckPieces(claims, i => owned.TryGetValue(i, out var p) ? p : null, Tables), "equipment sale");
            // The price is summed from the posted kinds, so it must stay after CheckPieces has
            // accepted them.
            var bundle = new Bundle().Gold((long)InventoryRules.SalePrice(claims.Select(c => c.ItemID), Tables));
            foreach (var (index, _) in claims) bundle.TakeEquipment(index);
            Grants.Apply(d, r.UserId, bundle, LedgerReason.EquipmentSale, r.Utc);
            return new Purchase_Response_Data { json = Balances(d, r.UserId, r.Utc) };
        });
    }

    private async Task<ServerResponseData> EquipReinforce(RequestContext r)
    {
        var posted = r.Json<InvenEquipmentData>("Equip");
        var materials = r.Json<ListInvenItemSend>("List");
        RequestContext.Check(materials.list is not null && materials.list.TrueForAll(m => m is not null), "bad List");
        var cost = r.Int("Cost", 0, int.MaxValue);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var owned = InventoryStore.OwnedPieces(d, r.UserId);
            if (!owned.TryGetValue(posted.index, out var stored)) throw new RefusedException(ReturnCodes.Refused, "piece not owned");
            // The rules receive the stored piece beside the posted one, and look up material
            // balances through the callback within this transaction.
            var check = InventoryRules.Reinforce(stored, posted, materials.list!, cost, id => Ledger.Balance(d, r.UserId, Asset.Item(id)), Tables);
            Refuse(check.Verdict, "reinforcement");
            // The gold taken is the cost the rules return, not the posted figure, which is only an
            // input to the check.
            var bundle = new Bundle().Gold(-(long)check.Cost);
            foreach (var m in materials.list!) bundle.Item(m.ItemID, -(long)m.amount);
            Grants.Apply(d, r.UserId, bundle, LedgerReason.Reinforcement, r.Utc);
            // The new level and experience also come from the rules' result, never from the posted
            // piece.
            InventoryStore.SetLevel(d, r.UserId, stored.Index, check.Result.Level, check.Result.Exp);
            return new Purchase_Response_Data { json = Balances(d, r.UserId, r.Utc) };
        });
    }

    private async Task<ServerResponseData> EquipDecomposition(RequestContext r)
    {
        var pieces = r.Json<Equipment_List>("Data");
        RequestContext.Check(pieces.list is not null && pieces.list.TrueForAll(p => p is not null), "bad Data");
        // The client's roll is only a claim: refused outside the yields, never what is paid.
        var claimed = r.Raw("Reward") is null ? new ListInvenItemSend() : r.Json<ListInvenItemSend>("Reward");
        RequestContext.Check(claimed.list is not null && claimed.list.TrueForAll(c => c is not null), "bad Reward");
        var claims = pieces.list!.Select(p => (p.index, p.ItemID)).ToList();
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var owned = InventoryStore.OwnedPieces(d, r.UserId);
            Refuse(InventoryRules.CheckPieces(claims, i => owned.TryGetValue(i, out var p) ? p : null, Tables), "decomposition");
            // Duplicates are kept on purpose: two pieces of one kind and one of another give three
            // entries, so the ranges and the roll see every piece.
            var kinds = claims.Select(c => c.ItemID).ToList();
            var ranges = InventoryRules.YieldRanges(kinds, Tables) ?? throw new RefusedException(ReturnCodes.Refused, "no yield for a class");
            if (!InventoryRules.RewardFits(claimed.list!, ranges)) Refuse(InventoryVerdict.WrongReward, "decomposition");
            List<InvenItemData> rolled;
            // The roll happens only after the pieces and the claimed reward have passed, and the
            // lock covers nothing but the use of the shared generator.
            lock (DecompositionRandom) rolled = InventoryRules.RollYield(kinds, Tables, DecompositionRandom);
            var bundle = new Bundle();
            foreach (var (index, _) in claims) bundle.TakeEquipment(index);
            foreach (var y in rolled) bundle.Item(y.ItemID, y.amount);
            Grants.Apply(d, r.UserId, bundle, LedgerReason.Decomposition, r.Utc);
            // The reply lists the equipment that remains; the materials gained are not part of it.
            return new Equipment_Response_List_Data { json = InventoryStore.Equipments(d, r.UserId) };
        });
    }

    /// <summary>The player's lock on a piece ("Index", "Lock" 1 or 0); the reply is the account's equipment.</summary>
    public async Task<ServerResponseData> EquipLock(RequestContext r)
    {
        // The range starts at 1 and stays within int, so the later cast to uint cannot change the
        // value.
        var index = r.Int("Index", 1, int.MaxValue);
        var locked = r.Int("Lock", 0, 1) == 1;
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // No separate ownership read is needed: a false result from SetLocked is what refuses
            // the request.
            if (!InventoryStore.SetLocked(d, r.UserId, (uint)index, locked)) throw new RefusedException(ReturnCodes.Refused, "piece not owned");
            return new Equipment_Response_List_Data { json = InventoryStore.Equipments(d, r.UserId) };
        });
    }
}

/*
 * Turns a player's items and equipment into gold or materials, strengthens pieces and sets their
 * lock. Most handlers follow one path: check the shape of the post, open a write, load the stored
 * state through OwnedPieces or the ledger, let InventoryRules judge the claim, hand the verdict to
 * Refuse, and only then change rows. Replies are built last in the same callback, so they show the
 * state after the change. EquipLock needs no rule check and relies on the row count of its update.
 */
using Protocol;
using Server.Rules;
using Server.Storage;
using InvenItemData = Protocol.InvenItemData;

namespace Server.Endpoints;

// Selling, reinforcing, decomposing and locking: the checks are the inventory rules; every gold and
// item change goes through the ledger in the request's one transaction.
public sealed partial class GameService
{
    public const string LockPath = "equiplock";

    private static readonly Random DecompositionRandom = Random.Shared;

    /// <summary>
    /// Loads the user's pieces keyed by idx, for the rules to compare with what the client claims.
    /// A piece counts as worn if its equipped column is set or a familiar's slot names it, so one
    /// with equipped=0 that still sits in a neck slot is worn too. ToDictionary throws on a
    /// repeated key, so idx has to be unique within a user.
    /// </summary>
    private Dictionary<uint, OwnedPiece> OwnedPieces(Db d, string userId) =>
        d.List("""
            SELECT e.idx, e.equip_id, e.level, e.exp, e.equipped, e.locked,
                   EXISTS(SELECT 1 FROM familiars f WHERE f.user_id=e.user_id AND (f.neck=e.idx OR f.bracelet=e.idx OR f.earring=e.idx))
            FROM equipments e WHERE e.user_id=$u
            """,
            x => new OwnedPiece((uint)x.GetInt64(0), (uint)x.GetInt64(1), (uint)x.GetInt64(2), (uint)x.GetInt64(3),
                x.GetInt64(4) != 0 || x.GetInt64(6) != 0, x.GetInt64(5) != 0), ("$u", userId))
        .ToDictionary(p => p.Index);

    /// <summary>
    /// Ends the callback with an exception on any verdict but Ok, so code after a call may rely on
    /// Ok. The verdict's name goes into the message.
    /// </summary>
    private static void Refuse(InventoryVerdict v, string what)
    {
        if (v != InventoryVerdict.Ok) throw new RefusedException(ReturnCodes.Refused, $"{what}: {v}");
    }

    /// <summary>
    /// Call it after the ledger changes, since it reads the balances as they stand at that moment.
    /// It also needs a write callback: CurrentLevelState may store refilled energy before returning
    /// it.
    /// </summary>
    private Purchase_Response Balances(Db d, string userId, DateTime utc) => new()
    {
        gold = (uint)Ledger.Balance(d, userId, Asset.Gold),
        cash = (uint)Ledger.Balance(d, userId, Asset.Cash),
        freecash = (uint)Ledger.Balance(d, userId, Asset.FreeCash),
        energy = CurrentLevelState(d, userId, utc).Energy,
    };

    private async Task<ServerResponseData> InvenItemSell(RequestContext r)
    {
        var claim = r.Json<InvenItemData>("Data");
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // The rule gets the ledger's own balance; from the client come only the item and the
            // amount to sell.
            var held = Ledger.Balance(d, r.UserId, Asset.Item(claim.ItemID));
            var (verdict, price) = InventoryRules.SellItem(claim, held, _inventory);
            Refuse(verdict, "item sale");
            // Ledger.Change returns the new balance, which goes straight into the reply for the
            // item and the gold. Cash is not touched by a sale and is read separately.
            var left = Ledger.Change(d, r.UserId, Asset.Item(claim.ItemID), -(long)claim.amount, "item sale", r.Utc);
            var gold = Ledger.Change(d, r.UserId, Asset.Gold, (long)price, "item sale", r.Utc);
            return new Item_Sell_Response_Data
            {
                json = { id = claim.ItemID, amount = left, gold = gold, cash = (uint)Ledger.Balance(d, r.UserId, Asset.Cash) },
            };
        });
    }

    private async Task<ServerResponseData> InvenEquipSell(RequestContext r)
    {
        var body = r.Json<List_IsEquipSend>("Data");
        RequestContext.Check(body.list is not null && body.list.TrueForAll(e => e is not null), "bad list");
        // Only the index and ItemID of each entry are used; the posted isEquipped flag plays no
        // part, as the worn state comes from OwnedPieces.
        var claims = body.list!.Select(e => (e.Index, e.ItemID)).ToList();
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var owned = OwnedPieces(d, r.UserId);
            // An index the user does not own reaches the rule as null, leaving the verdict on it
            // to CheckPieces.
            Refuse(InventoryRules.CheckPieces(claims, i => owned.TryGetValue(i, out var p) ? p : null, _inventory), "equipment sale");
            // The price is summed from the claimed ItemIDs, so it must come after CheckPieces has
            // accepted them.
            var price = InventoryRules.SalePrice(claims.Select(c => c.ItemID), _inventory);
            foreach (var (index, _) in claims) DeletePiece(d, r.UserId, index);
            Ledger.Change(d, r.UserId, Asset.Gold, (long)price, "equipment sale", r.Utc);
            return new Purchase_Response_Data { json = Balances(d, r.UserId, r.Utc) };
        });
    }

    /// <summary>
    /// Tests neither lock nor worn state, clears no familiar's slot, and does nothing when the row
    /// is absent. Callers must therefore have passed CheckPieces first.
    /// </summary>
    private static void DeletePiece(Db d, string userId, uint index) =>
        d.Exec("DELETE FROM equipments WHERE user_id=$u AND idx=$i", ("$u", userId), ("$i", (long)index));

    private async Task<ServerResponseData> EquipReinforce(RequestContext r)
    {
        var posted = r.Json<InvenEquipmentData>("Equip");
        var materials = r.Json<ListInvenItemSend>("List");
        RequestContext.Check(materials.list is not null && materials.list.TrueForAll(m => m is not null), "bad List");
        // The client's own figure is handed to the rule for judgement; the gold taken below is the
        // rule's check.Cost.
        var cost = r.Int("Cost", 0, int.MaxValue);
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var owned = OwnedPieces(d, r.UserId);
            if (!owned.TryGetValue(posted.index, out var stored)) throw new RefusedException(ReturnCodes.Refused, "piece not owned");
            // The rule sees the stored piece beside the posted one and asks for material stocks
            // through the callback, so it needs no database access of its own.
            var check = InventoryRules.Reinforce(stored, posted, materials.list!, cost,
                id => Ledger.Balance(d, r.UserId, Asset.Item(id)), _inventory);
            Refuse(check.Verdict, "reinforcement");
            foreach (var m in materials.list!) Ledger.Change(d, r.UserId, Asset.Item(m.ItemID), -(long)m.amount, "reinforcement", r.Utc);
            Ledger.Change(d, r.UserId, Asset.Gold, -(long)check.Cost, "reinforcement", r.Utc);
            // Level and experience come from the rule's Result, not from the posted piece.
            d.Exec("UPDATE equipments SET level=$l, exp=$e WHERE user_id=$u AND idx=$i",
                ("$l", (long)check.Result.Level), ("$e", (long)check.Result.Exp), ("$u", r.UserId), ("$i", (long)stored.Index));
            return new Purchase_Response_Data { json = Balances(d, r.UserId, r.Utc) };
        });
    }

    private async Task<ServerResponseData> EquipDecomposition(RequestContext r)
    {
        var pieces = r.Json<Equipment_List>("Data");
        RequestContext.Check(pieces.list is not null && pieces.list.TrueForAll(p => p is not null), "bad Data");
        // The client's roll is only a claim: refused outside the yields, never paid.
        var claimed = r.Raw("Reward") is null ? new ListInvenItemSend() : r.Json<ListInvenItemSend>("Reward");
        RequestContext.Check(claimed.list is not null && claimed.list.TrueForAll(c => c is not null), "bad Reward");
        var claims = pieces.list!.Select(p => (p.index, p.ItemID)).ToList();
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var owned = OwnedPieces(d, r.UserId);
            Refuse(InventoryRules.CheckPieces(claims, i => owned.TryGetValue(i, out var p) ? p : null, _inventory), "decomposition");
            var kinds = claims.Select(c => c.ItemID).ToList();
            // Null means that at least one kind has no yield to offer, and then the whole request
            // is refused before any piece is deleted.
            var ranges = InventoryRules.YieldRanges(kinds, _inventory) ?? throw new RefusedException(ReturnCodes.Refused, "no yield for a class");
            if (!InventoryRules.RewardFits(claimed.list!, ranges)) Refuse(InventoryVerdict.WrongReward, "decomposition");
            List<InvenItemData> rolled;
            // Rolled only after every refusal is past, so a refused request cannot be used to draw
            // from the generator.
            lock (DecompositionRandom) rolled = InventoryRules.RollYield(kinds, _inventory, DecompositionRandom);
            foreach (var (index, _) in claims) DeletePiece(d, r.UserId, index);
            // Credits the server's roll even if it differs from an accepted claim: claimed 3 and
            // rolled 5, both within range, pays 5.
            foreach (var y in rolled) Ledger.Change(d, r.UserId, Asset.Item(y.ItemID), y.amount, "decomposition", r.Utc);
            // The reply lists the remaining pieces and not the rolled materials.
            return new Equipment_Response_List_Data { json = ReadEquipments(d, r.UserId) };
        });
    }

    /// <summary>The player's lock on a piece ("Index", "Lock" 1 or 0); the reply is the account's equipment.</summary>
    public async Task<ServerResponseData> EquipLock(RequestContext r)
    {
        var index = r.Int("Index", 1, int.MaxValue);
        var locked = r.Int("Lock", 0, 1);
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // The row count doubles as the ownership test. SQLite counts matched rows even if the
            // value stays the same, so locking a locked piece again succeeds.
            if (d.Exec("UPDATE equipments SET locked=$l WHERE user_id=$u AND idx=$i", ("$l", locked), ("$u", r.UserId), ("$i", (long)index)) == 0)
                throw new RefusedException(ReturnCodes.Refused, "piece not owned");
            return new Equipment_Response_List_Data { json = ReadEquipments(d, r.UserId) };
        });
    }
}

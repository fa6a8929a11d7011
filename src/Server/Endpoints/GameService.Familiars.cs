/*
 * Runs the taming of prisoners, the growth of familiars and the wearing of equipment, each handler
 * doing its stored checks and changes inside one _db.WriteAsync callback. Taming crosses two
 * requests: Prisoner spends bread until a row gets isget=1, then FamiliarUpdate claims that row
 * and creates the familiar. Wearing crosses two as well: SetIsEquipped marks a piece as worn, and
 * only after that does CheckSlot let FamiliarUpdate put it into a slot. Refusals leave the
 * callback as RefusedException, so a JustReturnCode reply means that every step went through.
 */
using Protocol;
using Server.Storage;

namespace Server.Endpoints;

public sealed partial class GameService
{
    public const uint PlainTamingItem = 119;
    public const uint JewelTamingItem = 120;

    private async Task<ServerResponseData> Prisoner(RequestContext r)
    {
        var prisoner = r.Json<Prison_Familiar_Data>("Data");
        var bread = r.Json<InvenItemData>("Bread");
        RequestContext.Check(bread.ItemID is PlainTamingItem or JewelTamingItem, "bad Bread item");
        RequestContext.Check(bread.amount is >= 1 and <= 10_000, "bad Bread amount");
        // Item 120 is worth five hearts apiece and item 119 one, so 3 of item 120 give 15. The
        // amount check above keeps the product at 50,000 or less, far from overflow.
        var hearts = bread.amount * (bread.ItemID == JewelTamingItem ? 5u : 1u);
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // Several prisoners of one species can wait at once; bread goes to the untamed one
            // with the lowest pos until its gauge is full.
            var row = d.List("SELECT pos,now_like,max_like FROM prisoners WHERE user_id=$u AND familiar_id=$f AND isget=0 ORDER BY pos LIMIT 1",
                x => (Pos: x.GetInt64(0), Now: x.GetInt64(1), Max: x.GetInt64(2)),
                ("$u", r.UserId), ("$f", (long)prisoner.familiarID));
            if (row.Count == 0) throw new RefusedException(ReturnCodes.Refused, "no such untamed prisoner");
            var p = row[0];
            // The whole posted amount is charged, even when fewer hearts fit. With now_like 8 of
            // 10, one item 120 offers 5 hearts, the gauge stops at 10 and isget becomes 1.
            Ledger.Change(d, r.UserId, Asset.Item(bread.ItemID), -(long)bread.amount, "taming", r.Utc);
            // Surplus hearts are dropped; a full gauge tames the prisoner.
            var now = Math.Min(p.Max, p.Now + hearts);
            // Once isget is 1 the select above no longer finds this row, so later bread feeds the
            // next prisoner of the species or is refused when there is none.
            d.Exec("UPDATE prisoners SET now_like=$n, isget=$g WHERE user_id=$u AND pos=$p",
                ("$n", now), ("$g", now >= p.Max ? 1 : 0), ("$u", r.UserId), ("$p", p.Pos));
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> FamiliarUpdate(RequestContext r)
    {
        var f = r.Json<Own_Familiar_Data>("Data");
        // Checks only what needs no table; the upper level limit depends on the species and
        // follows in the callback.
        RequestContext.Check(f.index is >= 1 and <= 1_000_000 && f.Lv >= 1, "bad familiar");
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            if (!_tables.Familiars.TryGetValue(f.Familiar_ID, out var kind))
                throw new RefusedException(ReturnCodes.Refused, "unknown species");
            if (f.Lv > kind.MaxLv) throw new RefusedException(ReturnCodes.Refused, "level above the species' cap");
            // The client chooses the index. Whether a row exists under it decides between claiming
            // a new familiar and updating a stored one.
            var existing = d.List("SELECT familiar_id FROM familiars WHERE user_id=$u AND idx=$i", x => (uint)x.GetInt64(0),
                ("$u", r.UserId), ("$i", (long)f.index));
            if (existing.Count == 0)
            {
                // A new familiar only for a species just tamed in the prison, and only once per taming.
                if (f.Lv != 1 || f.Exp != 0 || f.neckindex != 0 || f.braceletindex != 0 || f.earringindex != 0)
                    throw new RefusedException(ReturnCodes.Refused, "a tamed familiar starts at level 1");
                // Only rows tamed but not yet claimed count, lowest pos first. Two tamed prisoners
                // of one species therefore allow two familiars, each under its own index.
                var pos = d.Long("SELECT pos FROM prisoners WHERE user_id=$u AND familiar_id=$f AND isget=1 AND claimed=0 ORDER BY pos LIMIT 1",
                    ("$u", r.UserId), ("$f", (long)f.Familiar_ID));
                if (pos is null) throw new RefusedException(ReturnCodes.Refused, "species not tamed");
                // Marking the row and inserting the familiar belong together in this callback;
                // without the mark the same taming would yield another familiar under another
                // index.
                d.Exec("UPDATE prisoners SET claimed=1 WHERE user_id=$u AND pos=$p", ("$u", r.UserId), ("$p", pos));
                // Level 1 and experience 0 are written as constants, and the three slots are left
                // to their column defaults, in line with the starting state demanded above.
                d.Exec("INSERT INTO familiars(user_id,idx,familiar_id,lv,exp) VALUES($u,$i,$f,1,0)",
                    ("$u", r.UserId), ("$i", (long)f.index), ("$f", (long)f.Familiar_ID));
                return new JustReturnCode();
            }
            if (existing[0] != f.Familiar_ID) throw new RefusedException(ReturnCodes.Refused, "species of a familiar never changes here");
            // The last argument is the slot number a piece's kind must have in the equipment
            // table: 1 for neck, 2 for bracelet, 3 for earring. All three slots must pass before
            // the row is updated.
            CheckSlot(d, r.UserId, f.index, f.neckindex, 1);
            CheckSlot(d, r.UserId, f.index, f.braceletindex, 2);
            CheckSlot(d, r.UserId, f.index, f.earringindex, 3);
            d.Exec("UPDATE familiars SET lv=$l,exp=$e,neck=$n,bracelet=$b,earring=$r WHERE user_id=$u AND idx=$i",
                ("$l", (long)f.Lv), ("$e", (long)f.Exp), ("$n", (long)f.neckindex), ("$b", (long)f.braceletindex),
                ("$r", (long)f.earringindex), ("$u", r.UserId), ("$i", (long)f.index));
            return new JustReturnCode();
        });
    }

    /// <summary>A slot holds nothing, or an owned piece of that slot's kind, marked worn and in no other familiar's slot.</summary>
    private void CheckSlot(Db d, string userId, uint familiar, uint piece, byte slot)
    {
        if (piece == 0) return;
        var row = d.List("SELECT equip_id,equipped FROM equipments WHERE user_id=$u AND idx=$i",
            x => (Kind: (uint)x.GetInt64(0), Worn: x.GetInt64(1) != 0), ("$u", userId), ("$i", (long)piece));
        if (row.Count == 0 || !row[0].Worn) throw new RefusedException(ReturnCodes.Refused, "slot names a piece not owned or not worn");
        // The kind comes from the stored row, so the client cannot name another. A kind missing
        // from the table is refused just like one for a different slot.
        if (!_tables.Equipments.TryGetValue(row[0].Kind, out var kind) || kind.Slot != slot)
            throw new RefusedException(ReturnCodes.Refused, "piece does not fit this slot");
        // Leaving out the familiar itself lets it post again a piece it already wears. One piece
        // in two slots of the same familiar cannot pass either, since its kind has a single slot
        // number.
        var elsewhere = d.Long("SELECT 1 FROM familiars WHERE user_id=$u AND idx<>$f AND (neck=$p OR bracelet=$p OR earring=$p)",
            ("$u", userId), ("$f", (long)familiar), ("$p", (long)piece));
        if (elsewhere is not null) throw new RefusedException(ReturnCodes.Refused, "piece worn by another familiar");
    }

    private async Task<ServerResponseData> SetIsEquipped(RequestContext r)
    {
        var body = r.Json<List_IsEquipSend>("Data");
        RequestContext.Check(body.list is not null && body.list.Count <= 64 && body.list.TrueForAll(e => e is not null), "bad list");
        // A piece may appear once per request, so the outcome cannot depend on the order of an on
        // and an off entry for the same index.
        RequestContext.Check(body.list!.Select(e => e!.Index).Distinct().Count() == body.list!.Count, "piece twice");
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // Collects the slots of pieces put on by this request alone; pieces worn since earlier
            // requests are not in it. Two pieces for slot 1 in one list are refused at the second.
            var wornSlots = new HashSet<byte>();
            foreach (var e in body.list!)
            {
                var row = d.List("SELECT equip_id,equipped FROM equipments WHERE user_id=$u AND idx=$i",
                    x => (Kind: (uint)x.GetInt64(0), Worn: x.GetInt64(1) != 0), ("$u", r.UserId), ("$i", (long)e.Index));
                // The posted ItemID must equal the stored kind, which is why the table lookup
                // below may use e.ItemID.
                if (row.Count == 0 || row[0].Kind != e.ItemID) throw new RefusedException(ReturnCodes.Refused, "piece not owned");
                if (e.isEquipped)
                {
                    if (row[0].Worn) throw new RefusedException(ReturnCodes.Refused, "piece already worn");
                    if (!_tables.Equipments.TryGetValue(e.ItemID, out var kind) || !wornSlots.Add(kind.Slot))
                        throw new RefusedException(ReturnCodes.Refused, "one piece per slot");
                    // Sets only the worn flag; the familiar's slot is filled by a later
                    // FamiliarUpdate, whose CheckSlot requires this flag.
                    d.Exec("UPDATE equipments SET equipped=1 WHERE user_id=$u AND idx=$i", ("$u", r.UserId), ("$i", (long)e.Index));
                }
                else
                {
                    // Taking a piece off also empties the slot that held it.
                    d.Exec("UPDATE equipments SET equipped=0 WHERE user_id=$u AND idx=$i", ("$u", r.UserId), ("$i", (long)e.Index));
                    // The update covers the user's familiars without naming one, because the
                    // request does not say who wears the piece. Each CASE clears a slot only if it
                    // holds this index and keeps other pieces in place.
                    d.Exec("UPDATE familiars SET neck=CASE WHEN neck=$p THEN 0 ELSE neck END, bracelet=CASE WHEN bracelet=$p THEN 0 ELSE bracelet END, earring=CASE WHEN earring=$p THEN 0 ELSE earring END WHERE user_id=$u",
                        ("$u", r.UserId), ("$p", (long)e.Index));
                }
            }
            return new JustReturnCode();
        });
    }
}

using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>Owned familiars, the prison and taming.</summary>
public sealed partial class FamiliarFeature(ServerServices s) : IFeature
{
    public const uint PlainTamingItem = 119;
    public const uint JewelTamingItem = 120;
    /// <summary>Our path beside the game's endpoints for the player's lock; it replies as the familiar list does.</summary>
    public const string LockPath = "familiarlock";

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetAllFamiliars, r => new Familiar_Response_List_Data { json = s.Db.Read(d => FamiliarStore.All(d, r.UserId)) });
        routes.Read(ServerName.GetAllPrisoners, r => new Prisoner_Response_List_Data { json = s.Db.Read(d => FamiliarStore.Prisoners(d, r.UserId)) });
        routes.Write(ServerName.Prisoner, Prisoner);
        routes.Write(ServerName.FamiliarUpdate, FamiliarUpdate);
        routes.Write(ServerName.PrisonerShuffle, PrisonerShuffle);
        routes.Write(ServerName.FamiliarUpgrade, FamiliarUpgrade);
    }

    private async Task<ServerResponseData> Prisoner(RequestContext r)
    {
        var prisoner = r.Json<Prison_Familiar_Data>("Data");
        var bread = r.Json<InvenItemData>("Bread");
        RequestContext.Check(bread.ItemID is PlainTamingItem or JewelTamingItem, "bad Bread item");
        RequestContext.Check(bread.amount is >= 1 and <= 10_000, "bad Bread amount");
        var hearts = bread.amount * (bread.ItemID == JewelTamingItem ? 5u : 1u);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var p = FamiliarStore.UntamedPrisoner(d, r.UserId, prisoner.familiarID)
                ?? throw new RefusedException(ReturnCodes.Refused, "no such untamed prisoner");
            // Only what the taming slider allows: no item is spent on hearts the prisoner cannot take.
            if (FamiliarRules.CheckFeeding(bread.ItemID, bread.amount, (uint)p.NowLike, (uint)p.MaxLike) is { } unfair)
                throw new RefusedException(ReturnCodes.Refused, unfair);
            Grants.Apply(d, r.UserId, new Bundle().Item(bread.ItemID, -(long)bread.amount), LedgerReason.Taming, r.Utc);
            // Surplus hearts are dropped; a full gauge tames the prisoner.
            var now = Math.Min(p.MaxLike, p.NowLike + hearts);
            FamiliarStore.SetLike(d, r.UserId, p.Pos, now, now >= p.MaxLike);
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> FamiliarUpdate(RequestContext r)
    {
        var f = r.Json<Own_Familiar_Data>("Data");
        RequestContext.Check(f.index is >= 1 and <= 1_000_000 && f.Lv >= 1, "bad familiar");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            if (!s.Tables.Familiars.TryGetValue(f.Familiar_ID, out var kind))
                throw new RefusedException(ReturnCodes.Refused, "unknown species");
            if (f.Lv > kind.MaxLv) throw new RefusedException(ReturnCodes.Refused, "level above the species' cap");
            var species = FamiliarStore.Species(d, r.UserId, f.index);
            if (species is null)
            {
                // A new familiar only for a species just tamed in the prison, and only once per taming.
                if (f.Lv != 1 || f.Exp != 0 || f.neckindex != 0 || f.braceletindex != 0 || f.earringindex != 0)
                    throw new RefusedException(ReturnCodes.Refused, "a tamed familiar starts at level 1");
                if (!FamiliarStore.ClaimTamed(d, r.UserId, f.Familiar_ID)) throw new RefusedException(ReturnCodes.Refused, "species not tamed");
                Grants.Apply(d, r.UserId, new Bundle().Familiar(f.Familiar_ID, 1, f.index), LedgerReason.Tamed, r.Utc);
                return new JustReturnCode();
            }
            // Levels and experience come from the server's own grants (battles), never from this call.
            if (FamiliarRules.CheckUpdate(FamiliarStore.Owned(d, r.UserId, f.index)!.Value, f) is { } why)
                throw new RefusedException(ReturnCodes.Refused, why);
            CheckSlot(d, r.UserId, f.index, f.neckindex, 1);
            CheckSlot(d, r.UserId, f.index, f.braceletindex, 2);
            CheckSlot(d, r.UserId, f.index, f.earringindex, 3);
            FamiliarStore.Update(d, r.UserId, f);
            return new JustReturnCode();
        });
    }

    /// <summary>A slot holds nothing, or an owned piece of that slot's kind, marked worn and in no other familiar's slot.</summary>
    private void CheckSlot(Db d, string userId, uint familiar, uint piece, byte slot)
    {
        if (piece == 0) return;
        if (InventoryStore.FindPiece(d, userId, piece) is not { Worn: true } p)
            throw new RefusedException(ReturnCodes.Refused, "slot names a piece not owned or not worn");
        if (!s.Tables.Equipments.TryGetValue(p.Kind, out var kind) || kind.Slot != slot)
            throw new RefusedException(ReturnCodes.Refused, "piece does not fit this slot");
        if (FamiliarStore.WornElsewhere(d, userId, familiar, piece)) throw new RefusedException(ReturnCodes.Refused, "piece worn by another familiar");
    }
}

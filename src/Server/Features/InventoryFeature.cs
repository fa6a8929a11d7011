using Protocol;
using Server.Endpoints;
using Server.Storage;

namespace Server.Features;

/// <summary>Items and equipment: the lists and wearing pieces.</summary>
public sealed class InventoryFeature(ServerServices s) : IFeature
{
    private const int MaxEquipChanges = 64;

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetAllItems, r => new Item_Response_List_Data { json = s.Db.Read(d => InventoryStore.Items(d, r.UserId)) });
        routes.Read(ServerName.GetAllEquipments, r => new Equipment_Response_List_Data { json = s.Db.Read(d => InventoryStore.Equipments(d, r.UserId)) });
        routes.Write(ServerName.SetIsEquipped, SetIsEquipped);
    }

    private async Task<ServerResponseData> SetIsEquipped(RequestContext r)
    {
        var body = r.Json<List_IsEquipSend>("Data");
        RequestContext.Check(body.list is not null && body.list.Count <= MaxEquipChanges && body.list.TrueForAll(e => e is not null), "bad list");
        RequestContext.Check(body.list!.Select(e => e!.Index).Distinct().Count() == body.list!.Count, "piece twice");
        return await s.Db.WriteAsync<ServerResponseData>(d =>
        {
            var wornSlots = new HashSet<byte>();
            foreach (var e in body.list!)
            {
                if (InventoryStore.FindPiece(d, r.UserId, e.Index) is not { } piece || piece.Kind != e.ItemID)
                    throw new RefusedException(ReturnCodes.Refused, "piece not owned");
                if (e.isEquipped)
                {
                    if (piece.Worn) throw new RefusedException(ReturnCodes.Refused, "piece already worn");
                    if (!s.Tables.Equipments.TryGetValue(e.ItemID, out var kind) || !wornSlots.Add(kind.Slot))
                        throw new RefusedException(ReturnCodes.Refused, "one piece per slot");
                    InventoryStore.SetWorn(d, r.UserId, e.Index, true);
                }
                else
                {
                    // Taking a piece off also empties the slot that held it.
                    InventoryStore.SetWorn(d, r.UserId, e.Index, false);
                    FamiliarStore.ClearSlotsOf(d, r.UserId, e.Index);
                }
            }
            return new JustReturnCode();
        });
    }
}

using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

// The prison's deals, advancement and the lock.
public sealed partial class FamiliarFeature
{
    /// <summary>
    /// A new set of prisoners: the day's deal once per server day, or with "Daily" = 1 the reset by
    /// advertisement when its noon-or-48-hours rule holds on the server's clock.
    /// </summary>
    private async Task<ServerResponseData> PrisonerShuffle(RequestContext r)
    {
        // Without "Daily" the day's deal; "Daily" must be 0 or 1.
        bool byAdvertisement = r.Raw("Daily") is not null && r.Int("Daily", 0, 1) == 1;
        // A reset by advertisement is paid with the proof of a watched prisoner clip.
        var proof = byAdvertisement ? s.Proofs.Rewards.Check(r, Protocol.Proofs.RewardKind.Prisoner) : null;
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var why = byAdvertisement
                ? FamiliarRules.CheckAdReset(FamiliarStore.AdResetAt(d, r.UserId), r.Kst)
                : FamiliarRules.CheckDailyShuffle(FamiliarStore.DealtAt(d, r.UserId), r.Kst);
            if (why is not null) throw new RefusedException(ReturnCodes.Refused, why);
            if (proof is not null) Proofs.RewardProofs.Spend(d, proof, r.Utc);
            var set = FamiliarRules.Deal(s.Content.Prisoners.Pool, s.Content.Prisoners.Count, Random.Shared);
            FamiliarStore.ReplacePrisoners(d, r.UserId, StarterKitRules.Prisoners(set, s.Tables));
            if (byAdvertisement) FamiliarStore.SetAdResetAt(d, r.UserId, r.Kst);
            else FamiliarStore.SetDealtAt(d, r.UserId, r.Kst);
            return new Prisoner_Response_List_Data { json = FamiliarStore.Prisoners(d, r.UserId) };
        });
    }

    /// <summary>The next form of the familiar's line for the table's materials, taken through the grant path.</summary>
    private async Task<ServerResponseData> FamiliarUpgrade(RequestContext r)
    {
        var body = r.Json<FamiliarUgradeSend>("Data");
        RequestContext.Check(body.originfamiliar is not null && body.list is not null && body.list.Count <= 16, "bad upgrade");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var owned = FamiliarStore.Owned(d, r.UserId, body.originfamiliar!.index)
                ?? throw new RefusedException(ReturnCodes.Refused, "familiar not owned");
            if (FamiliarRules.CheckUpgrade(s.Tables, owned, body.originfamiliar, body.upgradefamiliar, body.list, out var upgrade) is { } why)
                throw new RefusedException(ReturnCodes.Refused, why);
            var bundle = new Bundle();
            foreach (var (item, amount) in upgrade!.Materials) bundle.Item(item, -(long)amount);
            Grants.Apply(d, r.UserId, bundle, LedgerReason.FamiliarUpgrade, r.Utc);
            FamiliarStore.SetSpecies(d, r.UserId, owned.Index, upgrade.TargetId);
            return new JustReturnCode();
        });
    }

    /// <summary>The player's lock on one of their familiars ("Index", "Lock" 1 or 0); the reply is the account's familiars.</summary>
    public async Task<ServerResponseData> FamiliarLock(RequestContext r)
    {
        var index = (uint)r.Int("Index", 1, 1_000_000);
        var locked = r.Int("Lock", 0, 1) == 1;
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            if (FamiliarStore.Owned(d, r.UserId, index) is null) throw new RefusedException(ReturnCodes.Refused, "familiar not owned");
            FamiliarStore.SetLocked(d, r.UserId, index, locked);
            return new Familiar_Response_List_Data { json = FamiliarStore.All(d, r.UserId) };
        });
    }
}

using Engine.Platform;
using Game.Net;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Data;

/// <summary>Which parts of the working copy a refused familiar post reloads from the server.</summary>
[Flags]
public enum FamiliarRecords { None = 0, Prisoners = 1, Familiars = 2, Items = 4, Equipments = 8, Teams = 16 }

// The prison's, the team screen's and the familiar screens' posts. Each completes with whether the
// server agreed; on a refusal the records it touched are reloaded, so the working copy follows the server.
public sealed partial class DataManager
{
    /// <summary>Reloads the named records; <paramref name="done"/> runs once the last reply is applied.</summary>
    public void ReloadFamiliarRecords(FamiliarRecords what, Action? done = null)
    {
        int pending = 0;
        void One() { if (--pending == 0) done?.Invoke(); }
        void Load<T>(FamiliarRecords flag, ServerName name, Action<T> apply) where T : ServerResponseData
        {
            if (!what.HasFlag(flag)) return;
            pending++;
            Send<T>(name, null, r => { if (r.returncode == 0) apply(r); One(); });
        }
        Load<Prisoner_Response_List_Data>(FamiliarRecords.Prisoners, ServerName.GetAllPrisoners, r => InitPrisonerData(r.json));
        Load<Familiar_Response_List_Data>(FamiliarRecords.Familiars, ServerName.GetAllFamiliars, r => InitOwnFamiliarData(r.json));
        Load<Item_Response_List_Data>(FamiliarRecords.Items, ServerName.GetAllItems, r => { InitInvenItemData(r.json); UpdateTopUI(); });
        Load<Equipment_Response_List_Data>(FamiliarRecords.Equipments, ServerName.GetAllEquipments, r => InitInvenEquipmentData(r.json));
        Load<FamiliarTeam_Response_Data>(FamiliarRecords.Teams, ServerName.GetFamiliarTeam, r => ChangeFamiliarSet(r.json));
        if (pending == 0) done?.Invoke();
    }

    private Action<JustReturnCode> Settle(FamiliarRecords onRefusal, Action<bool> done, Action? onRefused = null) => r =>
    {
        if (r.returncode == 0) { done(true); return; }
        onRefused?.Invoke();
        ReloadFamiliarRecords(onRefusal, () => done(false));
    };

    /// <summary>Reports a feeding; the items already left the working copy, so a refusal reloads them with the prisoners.</summary>
    public void FeedPrisoner(Prison_Familiar_Data prisoner, InvenItemData bread, Action<bool> done) =>
        Send(ServerName.Prisoner, UserForm().AddJson("Data", prisoner).AddJson("Bread", bread),
            Settle(FamiliarRecords.Prisoners | FamiliarRecords.Items, done));

    /// <summary>
    /// Claims the familiar of a prisoner the server has just recorded as tamed: level 1, experience 0,
    /// index one above the last. It joins the working copy only when the server has it.
    /// </summary>
    public void ClaimTamedFamiliar(uint familiarId, Action<Own_Familiar_Data?> done)
    {
        if (GetFamiliarByID(familiarId) is null) { done(null); return; }
        var familiar = new Own_Familiar_Data { index = GetOwnLastIndex() + 1, Familiar_ID = familiarId, Lv = 1, Exp = 0 };
        Send(ServerName.FamiliarUpdate, UserForm().AddJson("Data", familiar), Settle(FamiliarRecords.Familiars | FamiliarRecords.Prisoners, ok =>
        {
            if (ok && own_familiar.TrueForAll(f => f.index != familiar.index)) own_familiar.Add(familiar);
            done(ok ? familiar : null);
        }));
    }

    /// <summary>Deals new prisoners: the day's deal, or (<paramref name="byAdvertisement"/>) the reset after an advertisement.</summary>
    public void ShufflePrisoners(bool byAdvertisement, Action<bool> done)
    {
        var form = UserForm();
        if (byAdvertisement) form.AddField("Daily", 1);
        Send<Prisoner_Response_List_Data>(ServerName.PrisonerShuffle, form, r =>
        {
            if (r.returncode != 0) { done(false); return; }
            InitPrisonerData(r.json);
            done(true);
        });
    }

    /// <summary>Advances a familiar; the working copy changes only on the server's agreement.</summary>
    public void UpgradeFamiliar(Own_Familiar_Data familiar, Familiar_Upgrade_Data upgrade, Action<bool> done)
    {
        var body = new FamiliarUgradeSend
        {
            originfamiliar = familiar,
            upgradefamiliar = upgrade.targetID,
            list = upgrade.itemdata.Select(m => new InvenItemData { ItemID = m.ItemID, amount = m.amount }).ToList(),
        };
        Send(ServerName.FamiliarUpgrade, UserForm().AddJson("Data", body),
            Settle(FamiliarRecords.Familiars | FamiliarRecords.Items, done));
    }

    /// <summary>
    /// Sends pieces taken off (already marked in the working copy) and then the familiar's emptied
    /// slots; a refusal of either puts the working copy back as the server has it.
    /// </summary>
    public void SendEquipmentChange(List_IsEquipSend pieces, Own_Familiar_Data familiar, Action<bool> done)
    {
        const FamiliarRecords both = FamiliarRecords.Familiars | FamiliarRecords.Equipments;
        Send(ServerName.SetIsEquipped, UserForm().AddJson("Data", pieces), Settle(both, ok =>
        {
            if (!ok) { done(false); return; }
            Send(ServerName.FamiliarUpdate, UserForm().AddJson("Data", familiar), Settle(both, done));
        }));
    }

    /// <summary>Stores the teams in the working copy at once (the screen shows them) and on the server.</summary>
    public void SaveTeams(FamiliarSetData teams, Action<bool>? done = null)
    {
        ChangeFamiliarSet(teams);
        Send(ServerName.FamiliarTeam, UserForm().AddJson("json", teams), Settle(FamiliarRecords.Teams, done ?? (_ => { })));
    }

    public const string FamiliarLockPath = "familiarlock";

    /// <summary>Locks or unlocks a familiar on the server; every familiar's lock follows the reply.</summary>
    public void SetFamiliarLock(Own_Familiar_Data familiar, bool locked, Action<bool> done)
    {
        var transport = Transport;
        if (transport is null) { GameLog.Error("No server transport: " + FamiliarLockPath + " not sent."); done(false); return; }
        var form = UserForm().AddField("Index", (int)familiar.index).AddField("Lock", locked ? 1 : 0);
        transport.SendToPathWithResponseData<Familiar_Response_List_Data>(FamiliarLockPath, form, r =>
        {
            if (r.returncode != 0) { ReloadFamiliarRecords(FamiliarRecords.Familiars, () => done(false)); return; }
            // Only the locks change; the familiar records the screens hold stay the same objects.
            foreach (var f in r.json)
                if (own_familiar.Find(o => o.index == f.idx) is { } own) own.isLocked = f.islocked;
            done(true);
        });
    }
}

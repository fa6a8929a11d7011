using Engine.Platform;
using GameData;
using Protocol;

namespace Game.Data;

/// <summary>Where the battle entry stands: none asked (tutorial, offline), waiting for the server, dealt, or refused.</summary>
public enum BattleEntryState : byte { None, Waiting, Dealt, Refused }

// The battle's and the result screen's own posts.
public partial class DataManager
{
    /// <summary>The battle just fought: the result screen claims its reward with its record and draws the drops from its seeded source.</summary>
    public Game.Battle.TrailBattleManager? last_battle;

    /// <summary>At a restart the auto speed-up goes on only while its 30 minutes on server time last.</summary>
    public void RestartAutoSpeedUp()
    {
        if (IsAutoSpeedUp() && ServerNow - GetAutoSpeedUpTime() <= TimeSpan.FromMinutes(30)) StartAutoSpeedUp(true);
        else SetAutoSpeedUp(false);
    }

    /// <summary>The chosen stage's entry as the server answered it; the battle starts with the seed it dealt.</summary>
    public BattleEntryState battle_entry = BattleEntryState.None;
    public int battle_seed;

    /// <summary>The account's level, experience, gold and energy before a reward was applied, to go back to if the server refuses it.</summary>
    private (uint Level, uint Exp, uint Gold, uint Energy)? _beforeReward;

    /// <summary>Adds the chosen stage's fields: "Chapter_No" and "Stage_No", or "Event_ID" and "Stage_No".</summary>
    private ServerForm AddChosenStage(ServerForm form)
    {
        if (choice_stage is { } c) form.AddField("Chapter_No", c.Chapter_No).AddField("Stage_No", c.Stage_No);
        else if (choice_event_stage is { } e) form.AddField("Event_ID", (int)e.Chapter_ID).AddField("Stage_No", e.Stage_No);
        return form;
    }

    /// <summary>
    /// Enters the chosen stage: the server spends its energy (and counts an event's daily entry with
    /// it, so both happen or neither) and deals the battle's seed. The battle waits for the answer.
    /// </summary>
    public void EnterChosenStage(uint cost)
    {
        battle_entry = BattleEntryState.Waiting;
        bool isEvent = choice_stage is null && choice_event_stage is not null;
        bool sent = Send<Energy_Response_Data>(ServerName.ChangeEnergy,
            AddChosenStage(UserForm().AddField("Energy", -(int)Math.Min(cost, int.MaxValue))), r =>
            {
                if (r.returncode != 0)
                {
                    GameLog.Log("Stage entry refused " + r.returncode);
                    battle_entry = BattleEntryState.Refused;
                    return;
                }
                SetEnergyTime(r.json.energy_remaintime);
                SetUserEnergy(r.json.energy);
                battle_seed = r.json.battle_seed;
                battle_entry = BattleEntryState.Dealt;
                if (isEvent) LoadEnterEvent();
            });
        // Without a server (debug runs) the battle draws its own seed.
        if (!sent) battle_entry = BattleEntryState.None;
    }

    /// <summary>The dealt seed, once: a restart enters again and gets a new one.</summary>
    public int? TakeDealtSeed()
    {
        if (battle_entry != BattleEntryState.Dealt) return null;
        battle_entry = BattleEntryState.None;
        return battle_seed;
    }

    /// <summary>Kept before the result screen applies its reward, so a refusal can undo it.</summary>
    public void RememberBeforeReward() => _beforeReward = (Account.Level, Account.Exp, Account.Gold, Account.Energy);

    /// <summary>
    /// The result screen's reward claim. It names the stage fought and carries the battle's record, which
    /// the server replays to find the reward it grants. On a refusal nothing was granted: the working copy
    /// goes back to what it was and reloads the familiars, items, pieces, energy and progress from the server.
    /// </summary>
    public void SendStageReward(Stage_Reward_Send reward, string? record, Action? granted = null)
    {
        var form = AddChosenStage(UserForm().AddJson("Data", reward));
        if (record is not null) form.AddField(Game.Battle.BattleRecord.FormField, record);
        Send<StageReward_Response_Data>(ServerName.StageReward, form, r =>
        {
            GameLog.Log("StageReward " + r.returncode);
            if (r.returncode != 0) ReloadAfterRefusedReward();
            else granted?.Invoke();
        });
    }

    private void ReloadAfterRefusedReward()
    {
        if (_beforeReward is { } b) (Account.Level, Account.Exp, Account.Gold, Account.Energy) = b;
        _beforeReward = null;
        ReloadRewarded();
    }

    /// <summary>The form field that makes a stage reward post the tutorial battle's claim.</summary>
    public const string TutorialRewardField = "Tutorial";

    /// <summary>
    /// The tutorial battle's claim, which also moves the checkpoint to 1. The server pays it by its own
    /// rules, once; granted or refused, its reply carries the player's level and experience as the server
    /// holds them, and the familiars, pieces, items, energy and progress are read again.
    /// </summary>
    public void ClaimTutorialReward(Action? answered = null) =>
        Send<StageReward_Response_Data>(ServerName.StageReward, UserForm().AddField(TutorialRewardField, 1), r =>
        {
            GameLog.Log("Tutorial reward " + r.returncode);
            if (r.returncode == 0 && Account.Tutorial == 0) Account.Tutorial = 1;
            if ((r.returncode == 0 || r.returncode == ReturnCodes.Refused) && r.json.player_level > 0)
                (Account.Level, Account.Exp) = (r.json.player_level, r.json.player_exp);
            ReloadRewarded();
            answered?.Invoke();
        });

    /// <summary>Raised when the owned familiars were read again after a reward.</summary>
    public event Action? FamiliarsReloaded;

    /// <summary>Everything a reward touches, read again from the server.</summary>
    private void ReloadRewarded()
    {
        Send<Familiar_Response_List_Data>(ServerName.GetAllFamiliars, null, r =>
        {
            if (r.returncode != 0) return;
            InitOwnFamiliarData(r.json);
            // What shows a familiar's level follows the server's reply at once (the lobby's team).
            FamiliarsReloaded?.Invoke();
        });
        Send<Equipment_Response_List_Data>(ServerName.GetAllEquipments, null, r => { if (r.returncode == 0) InitInvenEquipmentData(r.json); });
        LoadInvenItemFromServer();
        Send<ClearStage_Response_Data>(ServerName.GetClearStage, null, r => { if (r.returncode == 0) InitClearStageData(r.json); });
        Send<ClearEvent_Response_Data>(ServerName.GetClearEvent, null, r =>
        {
            if (r.returncode == 0) InitClearStageData(r.json.Stage_State ?? new List<StageState>());
        });
        // A spend of nothing answers the energy as the server has it.
        Send<Energy_Response_Data>(ServerName.ChangeEnergy, UserForm().AddField("Energy", 0), r =>
        {
            if (r.returncode != 0) return;
            SetEnergyTime(r.json.energy_remaintime);
            SetUserEnergy(r.json.energy);
        });
        UpdateTopUI();
    }

    /// <summary>One familiar of the battle after its experience was granted.</summary>
    public void SendFamiliarUpdate(Own_Familiar_Data familiar) =>
        Send<JustReturnCode>(ServerName.FamiliarUpdate,
            UserForm().AddJson("Data", familiar), r => GameLog.Log("FamiliarUpdate " + r.returncode));
}

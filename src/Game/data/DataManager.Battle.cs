using Engine.Platform;
using GameData;
using Protocol;

namespace Game.Data;

// The battle's and the result screen's own posts.
public partial class DataManager
{
    /// <summary>
    /// The result screen's reward claim. It also names the stage fought and carries the battle's record,
    /// because the server replays the battle to find the reward it grants.
    /// </summary>
    public void SendStageReward(Stage_Reward_Send reward, string? record)
    {
        var form = UserForm().AddJson("Data", reward);
        if (record is not null) form.AddField(Game.Battle.BattleRecord.FormField, record);
        if (choice_stage is { } c)
            form.AddField("Chapter_No", c.Chapter_No).AddField("Stage_No", c.Stage_No);
        else if (choice_event_stage is { } e)
            form.AddField("Event_ID", e.Chapter_ID).AddField("Stage_No", e.Stage_No);
        Send<JustReturnCode>(ServerName.StageReward, form, r => GameLog.Log("StageReward " + r.returncode));
    }

    /// <summary>One familiar of the battle after its experience was granted.</summary>
    public void SendFamiliarUpdate(Own_Familiar_Data familiar) =>
        Send<JustReturnCode>(ServerName.FamiliarUpdate,
            UserForm().AddJson("Data", familiar), _ => { });

    /// <summary>Counts an entry into an event dungeon; on success the day's entries are reloaded.</summary>
    public void SendEventEnter(Event_Stage_Set_Data stage) =>
        Send<JustReturnCode>(ServerName.EventEnter,
            UserForm().AddField("Event_ID", stage.Chapter_ID), r =>
            {
                if (r.returncode == 0) LoadEnterEvent();
            });
}

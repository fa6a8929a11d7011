using Engine.Platform;
using GameData;
using Protocol;

namespace Game.Data;

// The battle's and the result screen's own posts.
public partial class DataManager
{
    /// <summary>The result screen's reward claim; the server checks it against the stage's tables.</summary>
    public void SendStageReward(Stage_Reward_Send reward) =>
        Send<JustReturnCode>(ServerName.StageReward,
            UserForm().AddJson("Data", reward), r => GameLog.Log("StageReward " + r.returncode));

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

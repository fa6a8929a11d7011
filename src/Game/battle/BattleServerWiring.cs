/*
 * Fills the static BattleServices hooks from the store: the two send hooks stay bound to the store
 * given here, while the others act on whichever store the caller passes.
 */
using Game.Data;

namespace Game.Battle;

/// <summary>Points the battle's server calls at the store's posts once a server connection exists.</summary>
public static class BattleServerWiring
{
    public static void Install(DataManager store)
    {
        BattleServices.SendStageReward = store.SendStageReward;
        BattleServices.SendFamiliarUpdate = store.SendFamiliarUpdate;
        BattleServices.SaveStageClear = d => d.SaveStageClear();
        BattleServices.EnterStage = (d, cost) => d.EnterChosenStage(cost);
        BattleServices.IsAutoSpeedUp = d => d.IsAutoSpeedUp();
        BattleServices.RestartAutoSpeedUp = d =>
        {
            // A speed-up carries on up to and including 30 minutes after its stored time: 29
            // restarts it, 31 switches it off.
            if (d.IsAutoSpeedUp() && d.ServerNow - d.GetAutoSpeedUpTime() <= TimeSpan.FromMinutes(30)) d.StartAutoSpeedUp(true);
            else d.SetAutoSpeedUp(false);
        };
    }
}

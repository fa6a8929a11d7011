using Engine.Platform;
using Game.Data;
using GameData;
using Protocol;

namespace Game.Battle;

/// <summary>
/// What the battle and result screens ask of the server side. The host wires these to the store's
/// posts and the transport; until then they change only the working copy and write a log line, so a
/// battle can be played offline (debug runs, scripts).
/// </summary>
public static class BattleServices
{
    /// <summary>Posts "stagereward" with the reward record and the battle's record (its text), which the server replays.</summary>
    public static Action<Stage_Reward_Send, string?> SendStageReward { get; set; } =
        (r, _) => GameLog.Log($"StageReward (offline) level={r.player_level} exp={r.player_exp} gold={r.gold} items={r.items.Count} equips={r.equips.Count}");

    /// <summary>Posts "familiar" with one owned record.</summary>
    public static Action<Own_Familiar_Data> SendFamiliarUpdate { get; set; } =
        f => GameLog.Log($"FamiliarUpdate (offline) index={f.index} lv={f.Lv} exp={f.Exp}");

    /// <summary>Records the clear of the chosen stage (the store's SaveStageClear).</summary>
    public static Action<DataManager> SaveStageClear { get; set; } = _ => GameLog.Log("SaveStageClear (offline)");

    /// <summary>
    /// Enters the chosen stage again for a restart: the store's EnterChosenStage spends its energy through
    /// the server, counts an event's entry with it and has the new battle's seed dealt.
    /// </summary>
    public static Action<DataManager, uint> EnterStage { get; set; } = (data, cost) =>
    {
        long energy = Math.Max(0, (long)data.Account.Energy - cost);
        data.SetUserEnergy((uint)energy);
    };

    /// <summary>The auto speed-up is active (the store's timers).</summary>
    public static Func<DataManager, bool> IsAutoSpeedUp { get; set; } = _ => false;

    /// <summary>Keeps (true) or ends the speed-up at a restart, by its 30 minutes on server time.</summary>
    public static Action<DataManager> RestartAutoSpeedUp { get; set; } = _ => { };

    /// <summary>The tutorial script for a tutorial battle (its step count, input ready, advance); null outside it.</summary>
    public static Func<IBattleTutorial?> Tutorial { get; set; } = () => null;

    /// <summary>The tutorial's result screen began: the tutorial moves to the lobby part and its index becomes 1.</summary>
    public static Action<DataManager> TutorialResult { get; set; } = _ => GameLog.Log("Tutorial result (offline)");

    /// <summary>Raised when a battle scene has set up its battle (the tutorial sets tutorial_drawing and tutorialcount on it).</summary>
    public static Action<TrailBattleManager>? BattleStarted { get; set; }

    /// <summary>The lobby scene's name, loaded by the exit and quit buttons.</summary>
    public static string LobbyScene { get; set; } = "MainScene";
}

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
    static BattleServices() => UseOffline();

    /// <summary>
    /// Posts "stagereward" with the reward record and the battle's record (its text), which the server
    /// replays; the last argument runs once the server has granted it.
    /// </summary>
    public static Action<Stage_Reward_Send, string?, Action> SendStageReward { get; set; } = null!;

    /// <summary>Posts "familiar" with one owned record.</summary>
    public static Action<Own_Familiar_Data> SendFamiliarUpdate { get; set; } = null!;

    /// <summary>Records the clear of the chosen stage (the store's SaveStageClear).</summary>
    public static Action<DataManager> SaveStageClear { get; set; } = null!;

    /// <summary>
    /// Enters the chosen stage again for a restart: the store's EnterChosenStage spends its energy through
    /// the server, counts an event's entry with it and has the new battle's seed dealt.
    /// </summary>
    public static Action<DataManager, uint> EnterStage { get; set; } = null!;

    /// <summary>The auto speed-up is active (the store's timers).</summary>
    public static Func<DataManager, bool> IsAutoSpeedUp { get; set; } = null!;

    /// <summary>Keeps (true) or ends the speed-up at a restart, by its 30 minutes on server time.</summary>
    public static Action<DataManager> RestartAutoSpeedUp { get; set; } = null!;

    /// <summary>The calls the host wires to the server, as they are offline: the working copy only and a log line.</summary>
    public static void UseOffline()
    {
        SendStageReward = (r, _, granted) =>
        {
            GameLog.Log($"StageReward (offline) level={r.player_level} exp={r.player_exp} gold={r.gold} items={r.items.Count} equips={r.equips.Count}");
            granted();
        };
        SendFamiliarUpdate = f => GameLog.Log($"FamiliarUpdate (offline) index={f.index} lv={f.Lv} exp={f.Exp}");
        SaveStageClear = _ => GameLog.Log("SaveStageClear (offline)");
        EnterStage = (data, cost) => data.SetUserEnergy((uint)Math.Max(0, (long)data.Account.Energy - cost));
        IsAutoSpeedUp = _ => false;
        RestartAutoSpeedUp = _ => { };
    }

    /// <summary>The tutorial script for a tutorial battle (its step count, input ready, advance); null outside it.</summary>
    public static Func<IBattleTutorial?> Tutorial { get; set; } = () => null;

    /// <summary>The tutorial's result screen began: the tutorial moves to the lobby part and its index becomes 1.</summary>
    public static Action<DataManager> TutorialResult { get; set; } = _ => GameLog.Log("Tutorial result (offline)");

    /// <summary>Raised when a battle scene has set up its battle (the tutorial sets tutorial_drawing and tutorialcount on it).</summary>
    public static Action<TrailBattleManager>? BattleStarted { get; set; }

    /// <summary>The lobby scene's name, loaded by the exit and quit buttons.</summary>
    public static string LobbyScene { get; set; } = "MainScene";
}

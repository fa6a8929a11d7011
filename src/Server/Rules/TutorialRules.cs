using Game.Battle;
using GameData;
using Protocol;

namespace Server.Rules;

/// <summary>A familiar of the tutorial battle's team as the account owns it.</summary>
public readonly record struct TeamMember(uint Index, byte Lv, byte MaxLv, uint Exp);

/// <summary>What the tutorial battle leaves: the player's level and experience, the team's familiars, the map.</summary>
public sealed record FirstBattleReward(PlayerLevelFormulas.LevelState After, IReadOnlyList<FamiliarAfter> Familiars, ClearStageData Stages);

/// <summary>
/// The tutorial's checkpoints in the order a player passes them: 0 (new), 1, 2, 3, 4, then -1
/// (finished). Only these are stored, and only forward; the same checkpoint again changes nothing.
/// The first battle's reward comes with the first move past 0, whichever post makes it (the
/// battle's claim, a checkpoint or the skip), so it is paid once.
/// </summary>
public static class TutorialRules
{
    public static readonly int[] Checkpoints = [0, 1, 2, 3, 4, -1];

    /// <summary>The checkpoint the tutorial battle's win sets.</summary>
    public const int FirstBattleWon = 1;

    /// <summary>The tutorial's battle is fought on this stage before the player has reached it.</summary>
    public static readonly StageKey FirstBattleStage = StageKey.ForChapter(1, 3);

    /// <summary>Where a stored value stands; one from before the checkpoint rule counts as new.</summary>
    public static int Rank(int stored) => Math.Max(0, Array.IndexOf(Checkpoints, stored));

    /// <summary>Null when the account may move from <paramref name="stored"/> to <paramref name="next"/>, else why not.</summary>
    public static string? Check(int stored, int next)
    {
        int to = Array.IndexOf(Checkpoints, next);
        if (to <= 0) return $"tutorial index {next} is not a checkpoint";
        if (to < Rank(stored)) return $"tutorial index {next} is behind the stored {stored}";
        return null;
    }

    /// <summary>Whether a checked move from <paramref name="stored"/> to <paramref name="next"/> passes the first battle.</summary>
    public static bool PassesFirstBattle(int stored, int next) =>
        Rank(stored) < Rank(FirstBattleWon) && Array.IndexOf(Checkpoints, next) >= Rank(FirstBattleWon);

    /// <summary>
    /// The tutorial battle's reward, as its result screen shows it: the stage's experience for the
    /// player, the rounds' experience for each familiar of the team, and the stage cleared with what
    /// its clear opens. Its drops are only shown.
    /// </summary>
    public static FirstBattleReward FirstBattle(PlayerLevelFormulas.LevelState at, uint stageExp, IReadOnlyList<UserLevelData> levels,
        IEnumerable<Stage_Data> rounds, IEnumerable<TeamMember> team, Func<byte, uint> familiarExpToLeave,
        ClearStageData stored, Stage_Set_Data? mapRow, Func<int, int, bool> stageExists)
    {
        var after = PlayerLevelFormulas.AddBattleExp(at, stageExp, levels);
        uint gain = RewardRules.ExperienceFor(rounds);
        var familiars = team.Select(m =>
        {
            var (lv, exp) = RewardRules.FamiliarAfter(m.Lv, m.MaxLv, m.Exp, gain, familiarExpToLeave);
            return new FamiliarAfter(m.Index, lv, exp);
        }).ToList();
        return new FirstBattleReward(after, familiars, Cleared(stored, FirstBattleStage, mapRow, stageExists));
    }

    /// <summary>The stored map with one stage cleared and the stages its clear opens, as the client records a clear.</summary>
    public static ClearStageData Cleared(ClearStageData stored, StageKey key, Stage_Set_Data? row, Func<int, int, bool> stageExists)
    {
        var incoming = new List<StageState> { new() { Chapter_No = key.Chapter, Stage_No = key.Stage, Stage_State = ProgressRules.StageCleared } };
        uint ongoing = Math.Max(stored.OngoingChapter, (uint)key.Chapter);
        if (row?.SetType == StageSetType.Boss)
        {
            incoming.Add(new StageState { Chapter_No = key.Chapter + 1, Stage_No = 1 });
            ongoing = Math.Max(ongoing, (uint)key.Chapter + 1);
        }
        if (row is { Open.Count: > 0 } && row.Open[0] > 0)
            incoming.AddRange(row.Open.Select(open => new StageState { Chapter_No = key.Chapter, Stage_No = open }));
        // What the server already holds comes first, so an open stage keeps its entry; the clear wins.
        var states = stored.Stage_State.Select(st => new StageState
        {
            Chapter_No = st.Chapter_No, Stage_No = st.Stage_No, Stage_Name = st.Stage_Name ?? "",
            Stage_State = st.Chapter_No == key.Chapter && st.Stage_No == key.Stage ? ProgressRules.StageCleared : st.Stage_State,
        }).Concat(incoming).ToList();
        return new ClearStageData
        {
            LastClearChapter = (uint)key.Chapter,
            LastClearStage = row?.SetType == StageSetType.Boss ? 0u : (uint)key.Stage,
            OngoingChapter = ongoing,
            Stage_State = ProgressRules.MergeStages(states, stored.Stage_State, stageExists) ?? stored.Stage_State,
        };
    }
}

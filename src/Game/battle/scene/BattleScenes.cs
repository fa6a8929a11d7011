using Engine.Platform;
using Engine.Resources;
using Game.Data;
using GameData;

namespace Game.Battle;

/// <summary>What "--battle CHAPTER-STAGE" and "--battle-seed N" asked for: a stage set up at the battle's start, a forced seed.</summary>
public sealed record BattleDebug((byte Chapter, byte Stage)? Stage, int? Seed)
{
    public static readonly BattleDebug None = new(null, null);
}

/// <summary>The battle and result scenes' names, and the debug entry "--battle CHAPTER-STAGE" for scripts.</summary>
public static class BattleScenes
{
    public const string BattleSceneName = "BattleScene_2";
    public const string RewardSceneName = "RewardScene";

    /// <summary>Takes "--battle C-S" and "--battle-seed N" out of the arguments.</summary>
    public static (string[] Others, BattleDebug Debug) ParseArguments(string[] args)
    {
        (byte, byte)? stage = null;
        int? seedValue = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--battle" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('-');
                if (parts.Length == 2 && byte.TryParse(parts[0], out var c) && byte.TryParse(parts[1], out var s)) stage = (c, s);
                else Console.Error.WriteLine("--battle needs CHAPTER-STAGE, such as 1-3");
                continue;
            }
            if (args[i] == "--battle-seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var seed))
            {
                seedValue = seed;
                i++;
                continue;
            }
            rest.Add(args[i]);
        }
        if (stage is not null && !rest.Contains("--scene")) rest.AddRange(["--scene", BattleSceneName]);
        return (rest.ToArray(), new BattleDebug(stage, seedValue));
    }

    /// <summary>
    /// The debug entry: chooses the stage and, when the account owns none of them, gives it the
    /// tutorial party at level 10 so the battle can start without a server.
    /// </summary>
    public static void PrepareDebugBattle(DataManager data, BattleDebug debug)
    {
        if (debug.Stage is not { } wanted) return;
        var stage = data.stageset.Find(s => s.Chapter_No == wanted.Chapter && s.Stage_No == wanted.Stage);
        if (stage is null) { GameLog.Error($"--battle: no stage {wanted.Chapter}-{wanted.Stage}"); return; }
        data.SetChoiceStage(stage);
        if (data.choice_familiar.Count == 0)
        {
            foreach (var id in BattleEntry.TutorialParty)
            {
                var own = data.own_familiar.Find(f => f.Familiar_ID == id) ?? data.AddOwnFamiliarData(id, 10, 0);
                if (own is not null) data.choice_familiar.Add(own);
            }
            var elements = data.choice_familiar.Select(f => data.GetFamiliarByID(f.Familiar_ID)?.Element_ID ?? 0).ToArray();
            if (elements.Length == 3) data.choice_buff = data.GetBuffDataByElementsList(elements);
        }
        if (data.Account.Energy == 0) data.SetUserEnergy(30);
        if (data.Account.Level == 0) data.Account.Level = 1;
    }
}

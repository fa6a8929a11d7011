using Engine.Platform;
using Engine.Resources;
using Game.Data;
using Game.Host;
using GameData;

namespace Game.Battle;

/// <summary>Registers the battle and result scenes, and the debug entry "--battle CHAPTER-STAGE" for scripts.</summary>
public static class BattleScenes
{
    public const string BattleSceneName = "BattleScene_2";
    public const string RewardSceneName = "RewardScene";

    /// <summary>The battle that just ended, read by the result scene (its drops draw from the same seeded source).</summary>
    public static TrailBattleManager? LastBattle { get; set; }

    /// <summary>The stage "--battle" asked for, set up when the battle scene starts.</summary>
    public static (byte Chapter, byte Stage)? DebugStage { get; private set; }

    /// <summary>Seed forced by "--battle-seed N" (replaying a logged battle).</summary>
    public static int? DebugSeed { get; set; }

    /// <summary>Registers the scenes; takes "--battle C-S" and "--battle-seed N" out of the arguments.</summary>
    public static string[] Install(string[] args)
    {
        SceneRegistry.Add(BattleSceneName, () => new BattleSceneController());
        SceneRegistry.Add(RewardSceneName, () => new RewardManager());
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--battle" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('-');
                if (parts.Length == 2 && byte.TryParse(parts[0], out var c) && byte.TryParse(parts[1], out var s)) DebugStage = (c, s);
                else Console.Error.WriteLine("--battle needs CHAPTER-STAGE, such as 1-3");
                continue;
            }
            if (args[i] == "--battle-seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var seed))
            {
                DebugSeed = seed;
                i++;
                continue;
            }
            rest.Add(args[i]);
        }
        if (DebugStage is not null && !rest.Contains("--scene")) rest.AddRange(["--scene", BattleSceneName]);
        if (GameHost.PictureGenerators.Count == 0) GameHost.PictureGenerators.AddRange(Art.ArtPictures.Families(Art.EmptyArtCatalog.Instance));
        return rest.ToArray();
    }

    /// <summary>
    /// The debug entry: chooses the stage and, when the account owns none of them, gives it the
    /// tutorial party at level 10 so the battle can start without a server.
    /// </summary>
    public static void PrepareDebugBattle(DataManager data)
    {
        if (DebugStage is not { } wanted) return;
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

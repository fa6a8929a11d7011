using Engine.Platform;
using Game.Battle;
using Game.Data;
using GameData;

namespace Game.Tests.Battle;

/// <summary>Battles on the tables that ship in content/: every stage runs to an end in auto mode.</summary>
public class ShippedTablesBattleTests
{
    private static readonly string? ContentFolder = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data");

    internal static DataManager? LoadStore()
    {
        if (ContentFolder is null) return null;
        return DataManager.CreateLoaded(new FolderResourceSource(ContentFolder), new MemoryPreferences(), "En");
    }

    internal static void ChooseParty(DataManager data, byte level)
    {
        data.choice_familiar.Clear();
        foreach (var id in BattleEntry.TutorialParty)
            data.choice_familiar.Add(data.GetOwnFamiliarByID(id) ?? data.AddOwnFamiliarData(id, level, 0)!);
    }

    [Fact]
    public void Every_first_chapter_stage_runs_to_an_end_and_a_strong_party_wins()
    {
        var data = LoadStore();
        if (data is null) return;
        ChooseParty(data, 30);
        var stages = data.GetStageSet_DatasByChapter(1);
        Assert.NotEmpty(stages);
        foreach (var stage in stages)
        {
            data.SetChoiceStage(stage);
            data.setauto(true);
            var battle = BattleEntry.Create(data, seed: 11);
            Assert.Equal(3, battle.setup.Party.Count);
            Assert.NotEmpty(battle.setup.Rounds);
            battle.Start();
            int frames = 0;
            while (!battle.finished && frames < 60 * 60 * 20) { battle.Tick(1f / 60f); frames++; }
            Assert.True(battle.finished, $"stage {stage.Stage_No} did not end: {battle.battle_state}, round {battle.playing_round}");
            Assert.True(battle.win_game, $"stage {stage.Stage_No} lost at level 30");
            Assert.True(battle.turn_number >= battle.RoundsCount);
        }
    }
}

/// <summary>A battle played in the real window (the smoke run: seed 42, stage 1-3) replays to the same victory headless.</summary>
public class ShippedTablesReplayTests
{
    private const string SmokeLog =
        "L:3,2;4,2;5,2 L:3,1;4,1 A:3,1;4,1;5,1;5,0;4,0 A:3,0;4,0;4,1;4,2;5,2 A:3,1;4,1;5,1;5,0 A:2,1;3,1;4,1;4,0 " +
        "A:4,0;3,0;2,0;2,1;2,2;3,2;4,2;4,1;5,1 S0 A:2,0;3,0;3,1;4,1;5,1;5,0 A:1,0;2,0;3,0;3,1;2,1;2,2 A:2,0;3,0;3,1;3,2;4,2 " +
        "A:0,1;1,1;1,2;2,2;3,2;4,2 A:3,2;4,2;4,1;4,0 A:0,1;1,1";

    [Fact]
    public void The_smoke_battle_replays_from_its_seed_and_log()
    {
        var data = ShippedTablesBattleTests.LoadStore();
        if (data is null) return;
        ShippedTablesBattleTests.ChooseParty(data, 10);
        var elements = data.choice_familiar.Select(f => data.GetFamiliarByID(f.Familiar_ID)!.Element_ID).ToArray();
        data.choice_buff = data.GetBuffDataByElementsList(elements);
        data.SetChoiceStage(data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
        var actions = SmokeLog.Split(' ');
        var result = BattleReplay.Run(BattleEntry.FromStore(data, seed: 42), new StoreBattleTables(data), actions);
        Assert.Equal(actions.Length, result.ActionsApplied);
        Assert.True(result.Won);
        Assert.Equal(actions.Length, result.Turns);
    }
}

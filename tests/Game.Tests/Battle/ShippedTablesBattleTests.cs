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

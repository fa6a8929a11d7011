/*
 * Plays whole battles on the shipped tables, once in auto mode over the stages of chapter 1 and
 * once from a recorded list of actions. Both paths load a store, choose the party and then the
 * stage, and only then build the battle, since BattleEntry reads these choices from the store.
 * LoadStore and ChooseParty are shared by both classes, and LoadStore also serves the reward text
 * tests.
 */
using Engine.Platform;
using Game.Battle;
using Game.Data;
using GameData;

namespace Game.Tests.Battle;

/// <summary>Battles on the tables that ship in content/: every stage runs to an end in auto mode.</summary>
public class ShippedTablesBattleTests
{
    /// <summary>The shipped content folder; a test that needs it fails without it rather than passing unrun.</summary>
    internal static string ContentFolder =>
        FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
        ?? throw new Xunit.Sdk.XunitException("content/Data was not found beside the test assembly: the shipped tables are missing");

    internal static DataManager LoadStore(string language = "En") =>
        DataManager.CreateLoaded(new FolderResourceSource(ContentFolder), new MemoryPreferences(), language);

    internal static void ChooseParty(DataManager data, byte level)
    {
        data.choice_familiar.Clear();
        // The level applies only to a familiar the store does not own yet; one already owned joins
        // with the level it has.
        foreach (var id in BattleEntry.TutorialParty)
            data.choice_familiar.Add(data.GetOwnFamiliarByID(id) ?? data.AddOwnFamiliarData(id, level, 0)!);
    }

    [Fact]
    public void Every_first_chapter_stage_runs_to_an_end_and_a_strong_party_wins()
    {
        var data = LoadStore();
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
            // The frame limit equals twenty minutes of battle time, so a battle that hangs ends
            // the loop and fails the next assertion with its stage and state.
            while (!battle.finished && frames < BattleClock.StepsPerSecond * 60 * 20) { battle.Tick(); frames++; }
            Assert.True(battle.finished, $"stage {stage.Stage_No} did not end: {battle.battle_state}, round {battle.playing_round}");
            Assert.True(battle.win_game, $"stage {stage.Stage_No} lost at level 30");
            // Clearing a round takes at least one turn.
            Assert.True(battle.turn_number >= battle.RoundsCount);
        }
    }
}

/// <summary>A battle played in the real window (the smoke run: seed 42, stage 1-3) replays to the same victory headless.</summary>
public class ShippedTablesReplayTests
{
    /// <summary>
    /// One action per word, valid only together with the seed, party level and stage set below;
    /// changing any of them can make the replay diverge.
    /// </summary>
    private const string SmokeLog =
        "Lpqr Ljk Ajklfe Adekqr Ajklf Aijke Aedciopqkl S0 Acdjklf Abcdjio Acdjpq Aghnopq Apqke Agh";

    [Fact]
    public void The_smoke_battle_replays_from_its_seed_and_log()
    {
        var data = ShippedTablesBattleTests.LoadStore();
        ShippedTablesBattleTests.ChooseParty(data, 10);
        // The buff depends on the elements of the chosen party, so this must follow ChooseParty.
        var elements = data.choice_familiar.Select(f => data.GetFamiliarByID(f.Familiar_ID)!.Element_ID).ToArray();
        data.choice_buff = data.GetBuffDataByElementsList(elements);
        data.SetChoiceStage(data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
        // A word that does not parse becomes null and fails here, instead of silently shortening
        // the log.
        var actions = SmokeLog.Split(' ').Select(a => Assert.IsType<BattleAction>(BattleAction.TryParse(a, out var x) ? x : null)).ToArray();
        var result = BattleReplay.Run(BattleEntry.FromStore(data, seed: 42), new StoreBattleTables(data), actions);
        // Equal counts show that no action was left over or refused; each one also took exactly
        // one turn.
        Assert.Equal(actions.Length, result.ActionsApplied);
        Assert.True(result.Won);
        Assert.Equal(actions.Length, result.Turns);
    }
}

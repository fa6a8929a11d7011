/*
 * Loads the stage scene on the fixture's headless host with a prepared team, energy and stage
 * choice, then presses Battle or the team screen's exit. Load does the preparation and returns the
 * fixture with the scene. The results are read from the scenes the context loaded, the
 * ChangeEnergy posts, the notices and the familiars chosen in the store. Build is not called, so
 * the fixture's panel properties stay null and the screens come from CreateStageScene.
 */
using Game.App;
using Game.Familiars;
using Game.Stages;
using Protocol;

namespace Game.Tests.Familiars;

/// <summary>The stage scene: the team setup inside it starts a battle only through the chosen stage.</summary>
public class StageSceneTests
{
    /// <summary>
    /// The team holds indexes from Own, at most three; a longer one would make the padding array's
    /// size negative and throw.
    /// </summary>
    private static (FamiliarScreensFixture F, StageScene Scene) Load(bool stageChosen, uint energy, params uint[] team)
    {
        var f = new FamiliarScreensFixture().Own((10008, 5), (10068, 7), (10148, 7));
        // Free places are filled with 0, which no owned familiar has as its index: a team of 1, 2
        // becomes 1, 2, 0 and is marked not usable.
        f.Store.familiarsetdata = new FamiliarSetData { TeamInfo = [new TeamData { TeamName = "A", leader_Element = 101, usable = team.Length == 3, list = [.. team, .. new uint[3 - team.Length]] }] };
        f.Store.userdata!.Energy = energy;
        if (stageChosen) f.Store.SetChoiceStage(f.Store.stageset.First(s => s.Chapter_No == 1 && s.Stage_No == 1));
        else (f.Store.choice_stage, f.Store.choice_event_stage) = (null, null);
        // Set by the factory when the host creates the scene, so it has a value only after Load.
        StageScene? scene = null;
        f.Headless.Register(SceneNames.Stage, () => scene = FamiliarScenes.CreateStageScene(f.Context.Context));
        f.Headless.Load(SceneNames.Stage);
        f.Run(0.5f);
        return (f, scene!);
    }

    [Fact]
    public void A_full_team_goes_into_the_chosen_stage_with_its_energy_spent()
    {
        var (f, _) = Load(stageChosen: true, energy: 30, 1, 2, 3);
        Assert.Equal(GameState.FamiliarSetting, f.Context.Current);
        f.Click("Battle");
        Assert.Equal(SceneNames.Battle, f.Context.Scenes.Loaded[^1]);
        Assert.Equal(new uint[] { 1, 2, 3 }, f.Store.choice_familiar.Select(x => x.index));
        Assert.Equal(GameState.Battle, f.Context.Current);
        var cost = f.Store.choice_stage!.Enter_Energy;
        // Spending is posted as a negative change, once for each battle started.
        Assert.Equal((-(int)cost).ToString(), f.Context.Server.FormsOf(ServerName.ChangeEnergy).Single()!.Get("Energy"));
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other two, so the notice can be traced to it.
    /// </summary>
    [Theory]
    [InlineData(true, 30u, 2, "STR_UNSTABLE_TEAM_CONFIG")]   // a gap in the team
    [InlineData(false, 30u, 3, "STR_UI_UNKNOWN_ERROR")]       // no stage chosen
    [InlineData(true, 0u, 3, "STR_UI_NEED_ENERGY_TITLE")]      // not enough energy
    public void Without_a_team_a_stage_or_the_energy_nothing_starts(bool stageChosen, uint energy, int members, string notice)
    {
        var (f, _) = Load(stageChosen, energy, new uint[] { 1, 2, 3 }.Take(members).ToArray());
        f.Click("Battle");
        Assert.Equal(f.Text(notice), f.Notices[^1]);
        Assert.DoesNotContain(SceneNames.Battle, f.Context.Scenes.Loaded);
        // A refusal must come before anything is spent or stored: no energy post and no chosen
        // familiars.
        Assert.Empty(f.Context.Server.FormsOf(ServerName.ChangeEnergy));
        Assert.Empty(f.Store.choice_familiar);
    }

    [Fact]
    public void The_team_screens_exit_leaves_the_scene_for_the_lobby()
    {
        var (f, _) = Load(stageChosen: true, energy: 30, 1, 2, 3);
        f.Click("TeamArea/FamiliarSettingPopup/Panel/Exit");
        Assert.Equal(SceneNames.Lobby, f.Context.Scenes.Loaded[^1]);
    }
}

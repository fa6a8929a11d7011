using Engine.Automation;
using Engine.Hosting;
using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Host;
using Game.Stages;
using Game.Tests.Support;
using GameData;

namespace Game.Tests.Stages;

/// <summary>The window script of the stage screens, run headless over the shipped tables.</summary>
public sealed class PreviewScriptTests
{
    /// <summary>
    /// Climbs from the test's output folder until a parent holds the script. Above the root the
    /// folder becomes null, which ends the search with a FileNotFoundException.
    /// </summary>
    private static string Script()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "scripts", "smoke", "stages.txt"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new FileNotFoundException("scripts/smoke/stages.txt"), "scripts", "smoke", "stages.txt");
    }

    [Fact]
    public void Fresh_account_clears_stage_one_and_an_event_stage_and_comes_back_to_the_opened_stages()
    {
        var content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")!;
        var store = DataManager.CreateLoaded(new FolderResourceSource(content), new MemoryPreferences(), "En");
        var host = new HeadlessHost();
        var stack = new GameStateController();
        var game = new GameContext
        {
            Store = store,
            Server = new ScriptedServer(),
            States = stack,
            Messages = new RecordingMessages(stack),
            Sound = new RecordingSound(),
            Scenes = new EngineScenes(host.Engine),
            Preferences = host.Engine.Preferences,
        };
        host.Register(StagePreviewScene.SceneName, () => new StagePreviewScene(game));
        host.Load(StagePreviewScene.SceneName);

        // The parser's type is written with its full namespace because the method Script in this
        // class hides the short name.
        var runner = new ScriptRunner(host.Engine, Engine.Automation.Script.Parse(File.ReadAllText(Script())), null)
        {
            StateName = () => stack.GetState().ToString(),
        };
        // The runner acts before the step so that its input counts in that same frame. The loop
        // ends when the engine is asked to quit, and 20000 frames cap a script that never gets
        // there.
        for (int i = 0; i < 20000 && !host.Engine.QuitRequested; i++) { runner.BeforeFrame(); host.Step(); }

        // The script's own failure is checked first, since its message says more than the wrong
        // progress that would follow from it.
        Assert.Null(runner.Failure);
        var states = store.clearstagedata.Stage_State;
        Assert.Equal(2, states.Single(s => s.Chapter_No == 1 && s.Stage_No == 1).Stage_State);
        Assert.Equal(1, states.Single(s => s.Chapter_No == 1 && s.Stage_No == 2).Stage_State);
        Assert.Contains(store.Event_stage_State, s => s.Chapter_No == 1 && s.Stage_No == 1);
        Assert.Equal(1, store.event_enter_data.Single(e => e.event_id == 1).amount);
        var chapter1 = store.GetStageSet_DatasByChapter(1);
        var firstCost = chapter1.Single(s => s.Stage_No == 1).Enter_Energy;
        var eventCost = store.event_stage_set_data.Single(s => s.Chapter_ID == 1 && s.Stage_No == 1).Enter_Energy;
        // The account starts with 30 energy and pays once for each of the two stages; costs of 5
        // and 3, for example, would leave 22.
        Assert.Equal(30u - firstCost - eventCost, store.Account.Energy);
        // Each won battle loads the preview again, as the lobby is loaded again after a battle.
        var scene = (StagePreviewScene)host.Scenes.Current!;
        Assert.True(scene.Events.Panel.stage_buttons[1].Interactable);
        Assert.Equal(GameState.Stage, stack.GetState());
    }
}

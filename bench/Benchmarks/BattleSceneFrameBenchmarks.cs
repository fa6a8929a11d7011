using Game.App;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using GameData;

namespace Benchmarks;

/// <summary>
/// Whole frames of the battle scene in the headless engine (rules, drawing sync, tweens; no GPU):
/// a steady frame, and a frame with a nine-tile line merging and ten numbers flying.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BattleSceneFrameBenchmarks
{
    private const int Frames = 40;
    private HeadlessHost _host = null!;
    private BattleSceneController _scene = null!;
    private DataManager _data = null!;

    [GlobalSetup]
    public void Load()
    {
        var content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
            ?? throw new InvalidOperationException("content/Data not found");
        _data = DataManager.CreateLoaded(new FolderResourceSource(content), new MemoryPreferences(), "En");
        // The benchmark is one game: its store and frame parts in a scope entered for the whole run.
        var game = new AppScope();
        game.Set(_data);
        game.Enter();
        foreach (var id in BattleEntry.TutorialParty) _data.choice_familiar.Add(_data.AddOwnFamiliarData(id, 30, 0)!);
        _data.SetChoiceStage(_data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
    }

    [IterationSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady()
    {
        Start();
        for (int i = 0; i < 180; i++) _host.Step();
    }

    [IterationSetup(Target = nameof(MergingFrame))]
    public void SetupMerging()
    {
        Start();
        var b = _scene.battle_manager;
        // The layout goes in before the touches, so the path below crosses nine tiles of one
        // element.
        b.trail_manager.PlaceLayout(BenchTables.WaterBoard);
        var path = new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (5, 1), (4, 1), (3, 1) };
        b.TouchDown(BattleHit.Tile(0, 0));
        foreach (var (c, r) in path.Skip(1)) b.TouchHeld(BattleHit.Tile(c, r));
        b.TouchUp(BattleHit.Tile(3, 1));
        for (int i = 0; i < 10; i++)
        {
            // The number of enemies comes from the loaded stage, so the index wraps on the actual
            // count.
            var e = b.Enemies[i % b.Enemies.Count];
            e.DamageTextReset();
            e.SufferDamage(1200, false);
        }
    }

    /// <summary>
    /// Shared by both battle setups: creates the host, loads the battle and steps until the player
    /// can draw, for at most 600 steps. The factories read the _host field when they are called, so
    /// it must be assigned before Load.
    /// </summary>
    private void Start()
    {
        _host = new HeadlessHost();
        _host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(GameContext.Offline(_host.Engine, DataManager.GetInstance()), new BattleDebug(null, 9)));
        _host.Register(BattleScenes.RewardSceneName, () => new RewardManager(GameContext.Offline(_host.Engine, DataManager.GetInstance())));
        // Auto is turned off before the scene loads, so that the lines come from the setup's own
        // touches.
        _data.setauto(false);
        _scene = (BattleSceneController)_host.Load(BattleScenes.BattleSceneName);
        for (int i = 0; i < 600 && _scene.battle_manager.battle_state != TrailBattleManager.BattleState.Drawing; i++) _host.Step();
    }

    [IterationSetup(Target = nameof(EmptySceneFrame))]
    public void SetupEmpty()
    {
        _host = new HeadlessHost();
        _host.Register("Empty", () => new Engine.Scenes.ActionScene("Empty"));
        _host.Load("Empty");
        // A few steps first, so that loading the scene is not part of the measured frames.
        for (int i = 0; i < 10; i++) _host.Step();
    }

    /// <summary>The engine's own frame with nothing in it, to tell its share from the battle's.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void EmptySceneFrame()
    {
        for (int i = 0; i < Frames; i++) _host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFrame()
    {
        for (int i = 0; i < Frames; i++) _host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void MergingFrame()
    {
        for (int i = 0; i < Frames; i++) _host.Step();
    }
}

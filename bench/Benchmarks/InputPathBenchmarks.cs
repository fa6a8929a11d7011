using Game.App;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using GameData;

namespace Benchmarks;

/// <summary>
/// A steady battle frame (the player's turn, nothing moving) with and without a busy pointer: eight window
/// events a frame (hover moves over the board, a press on a tile, moves inside it, the release) through the
/// window's queue and mapping, the engine's dispatch and the battle's pointer samples. Setup prints the
/// managed bytes the pointer adds per frame.
/// </summary>
[MemoryDiagnoser]
public class InputPathBenchmarks
{
    private const int Frames = 60;
    private HeadlessHost _host = null!;
    private readonly WindowEventQueue _queue = new();
    private readonly WindowMapping _map = WindowMapping.For(540, 960, 540, 960);
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
            ?? throw new InvalidOperationException("content/Data not found");
        var data = DataManager.CreateLoaded(new FolderResourceSource(content), new MemoryPreferences(), "En");
        // The benchmark is one game: its store and frame parts in a scope entered for the whole run.
        var game = new AppScope();
        game.Set(data);
        game.Enter();
        foreach (var id in BattleEntry.TutorialParty) data.choice_familiar.Add(data.AddOwnFamiliarData(id, 30, 0)!);
        data.SetChoiceStage(data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
        data.setauto(false);
        _host = new HeadlessHost();
        _host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(GameContext.Offline(_host.Engine, DataManager.GetInstance()), new BattleDebug(null, 9)));
        _host.Register(BattleScenes.RewardSceneName, () => new RewardManager(GameContext.Offline(_host.Engine, DataManager.GetInstance())));
        var scene = (BattleSceneController)_host.Load(BattleScenes.BattleSceneName);
        for (int i = 0; i < 600 && scene.battle_manager.battle_state != TrailBattleManager.BattleState.Drawing; i++) _host.Step();
        // The press must land on the board for the figure to mean anything: held, it starts a line of one tile.
        _queue.Add(new WindowEvent(WindowEventKind.ButtonDown, 57, 667));
        _queue.DrainInto(_host.Engine.Input, _map);
        _host.Step();
        if (scene.battle_manager.lasttarget.Count != 1) throw new InvalidOperationException("the press missed tile (0,0)");
        _queue.Add(new WindowEvent(WindowEventKind.ButtonUp, 57, 667));
        for (int i = 0; i < 300; i++) PointerFrame();
        long quiet = Allocated(SteadyFrames), busy = Allocated(PointerFrames);
        if (_host.Scenes.Current != scene || scene.battle_manager.battle_state != TrailBattleManager.BattleState.Drawing)
            throw new InvalidOperationException("the battle did not stay on the player's turn");
        Console.WriteLine($"// steady battle: {quiet / (double)Frames:0.#} B/frame without input, {busy / (double)Frames:0.#} B/frame with 8 pointer events; the input path adds {(busy - quiet) / (double)Frames:0.#} B/frame");
    }

    private static long Allocated(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Tile (0,0) sits at window (57,667) in a 540 x 960 window; the board spans to about (540,840).
    private void PointerFrame()
    {
        int f = _frame++;
        float hover = 60 + (f * 37) % 420;
        _queue.Add(new WindowEvent(WindowEventKind.Motion, hover, 700));
        _queue.Add(new WindowEvent(WindowEventKind.Motion, hover + 20, 760));
        _queue.Add(new WindowEvent(WindowEventKind.Motion, 57, 667));
        _queue.Add(new WindowEvent(WindowEventKind.ButtonDown, 57, 667));
        _queue.Add(new WindowEvent(WindowEventKind.Motion, 62, 670));
        _queue.Add(new WindowEvent(WindowEventKind.Motion, 52, 664));
        _queue.Add(new WindowEvent(WindowEventKind.Motion, 57, 667));
        _queue.Add(new WindowEvent(WindowEventKind.ButtonUp, 57, 667));
        _queue.DrainInto(_host.Engine.Input, _map);
        _host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFrames()
    {
        for (int i = 0; i < Frames; i++) _host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PointerFrames()
    {
        for (int i = 0; i < Frames; i++) PointerFrame();
    }
}

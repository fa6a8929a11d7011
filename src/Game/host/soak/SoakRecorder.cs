using System.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.App;
using Microsoft.Xna.Framework;

namespace Game.Host.Soak;

/// <summary>What --soak-stats asked for: the figures' file, the run's length, the warm-up and the compared windows.</summary>
public sealed record SoakOptions(string StatsFile, double Minutes, double WarmupMinutes = 3, double WindowMinutes = 3);

/// <summary>
/// Records a long run in the real window: every frame's update and draw time (drawn frames and frames the
/// window only updated, apart), the collections and allocations during battles, and the managed heap and the
/// resident memory at the first lobby visit after the warm-up and at the first one after the run's length.
/// A frame's time runs from the engine's main-thread drain early in its tick (from the old scene's end on a
/// frame that changes scenes) to the end of the update, plus the draw when there is one.
/// Then it writes the figures with their verdicts (<see cref="SoakReport"/>) and ends the game.
/// Recording allocates nothing per frame: the times go into arrays sized for the whole run.
/// </summary>
public sealed class SoakRecorder
{
    public const string BattleScene = "BattleScene_2";
    public const string LobbyScene = "MainScene";
    /// <summary>A run that finds no lobby this long after its length stops anyway, as failed.</summary>
    private const double OverrunMinutes = 10;

    private readonly EngineCore _core;
    private readonly SoakOptions _options;
    private readonly GameStateController _states;
    private readonly Action _markStart;
    private readonly long _origin = Stopwatch.GetTimestamp();

    private readonly FrameLog _drawn, _updateOnly;
    private long _frameStart, _updateEnd, _unloadedAt;
    private bool _started, _updatePending, _skipFrame;
    private double _pendingUpdateMs;

    private Scene? _scene;
    private bool _inLobby;
    private readonly SoakReport _report = new();
    private int _battleGen0, _battleGen1, _battleGen2;
    private long _battleAllocated;
    private bool _written;

    private SoakRecorder(WindowHost window, EngineCore core, SoakOptions options)
    {
        _core = core;
        _options = options;
        _states = GameStateController.getInstance();
        // A frame with a scene change starts when the old scene is gone, so building the new one counts too.
        _markStart = () => { _frameStart = _unloadedAt != 0 ? _unloadedAt : Stopwatch.GetTimestamp(); _unloadedAt = 0; _started = true; };
        core.Scenes.SceneUnloaded += _ => _unloadedAt = Stopwatch.GetTimestamp();
        // Room for the whole run at a little over 60 frames a second, and the overrun.
        int capacity = (int)((options.Minutes + OverrunMinutes + 2) * 60 * 64);
        _drawn = new FrameLog(capacity);
        _updateOnly = new FrameLog(capacity);
        _report.Options = options;
        window.Components.Add(new Probe(window, this));
        core.Quitting += OnQuitting;
        GameLog.Log($"Soak: {options.Minutes:0.#} min, warm-up {options.WarmupMinutes:0.#} min, figures to {options.StatsFile}");
    }

    public static SoakRecorder Attach(WindowHost window, EngineCore core, SoakOptions options) => new(window, core, options);

    private double Seconds(long stamp) => (stamp - _origin) / (double)Stopwatch.Frequency;
    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
    private double Minutes => Seconds(Stopwatch.GetTimestamp()) / 60;

    /// <summary>At the end of the window's update (the engine's tick is done).</summary>
    private void AfterUpdate()
    {
        long now = Stopwatch.GetTimestamp();
        // The last update was never drawn: an update-only frame.
        if (_updatePending)
        {
            if (_pendingUpdateMs >= SoakFigures.FrameBudgetMs && !_skipFrame) LogSlow(_pendingUpdateMs, 0);
            Record(_updateOnly, _pendingUpdateMs, _updateEnd);
        }
        _updatePending = _started;
        if (_started) _pendingUpdateMs = Ms(_frameStart, now);
        _started = false;

        Watch();
        // The next frame starts where the engine drains its main-thread work, early in its tick.
        _core.MainThread.Post(_markStart);
        _updateEnd = Stopwatch.GetTimestamp(); // what the watch itself took is nobody's frame
    }

    /// <summary>At the end of the window's draw, before the frame is presented.</summary>
    private void AfterDraw()
    {
        long now = Stopwatch.GetTimestamp();
        if (!_updatePending) return;
        _updatePending = false;
        double draw = Ms(_updateEnd, now);
        if (_pendingUpdateMs + draw >= SoakFigures.FrameBudgetMs && !_skipFrame) LogSlow(_pendingUpdateMs, draw);
        Record(_drawn, _pendingUpdateMs + draw, now);
    }

    /// <summary>A frame over the budget is logged with its split, so the log shows what it came with.</summary>
    private void LogSlow(double update, double draw) =>
        GameLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Soak slow frame: {update + draw:0.0} ms (update {update:0.0}, draw {draw:0.0}) in {_scene?.Name}, gen0 {GC.CollectionCount(0)}"));

    private void Record(FrameLog log, double ms, long at)
    {
        if (_skipFrame) { _skipFrame = false; return; }
        log.Add((float)ms, (float)Seconds(at), _scene != null && _scene.Name == BattleScene);
    }

    /// <summary>Follows the scenes: battles for their collections, lobby visits for the memory samples.</summary>
    private void Watch()
    {
        var scene = _core.Scenes.Current;
        if (!ReferenceEquals(scene, _scene))
        {
            if (_scene?.Name == BattleScene) EndBattle();
            _scene = scene;
            _inLobby = false;
            if (scene?.Name == BattleScene) StartBattle();
        }
        // A visit is a lobby scene's first plain lobby state (back from a result, the map closed), never a panel closing.
        if (!_inLobby && scene?.Name == LobbyScene && _states.GetState() == GameState.Main)
        {
            _inLobby = true;
            LobbyVisit();
        }
        if (!_written && Minutes > _options.Minutes + OverrunMinutes)
        {
            _report.Note("no lobby visit came in time; the end figures were taken where the run stood");
            Finish(1);
        }
    }

    private void StartBattle()
    {
        _battleGen0 = GC.CollectionCount(0);
        _battleGen1 = GC.CollectionCount(1);
        _battleGen2 = GC.CollectionCount(2);
        _battleAllocated = GC.GetAllocatedBytesForCurrentThread();
        _battleFramesAtStart = _drawn.Count + _updateOnly.Count;
    }

    private int _battleFramesAtStart;

    private void EndBattle()
    {
        _report.AddBattle(new BattleFigures(
            AfterWarmup: _report.Start != null,
            Gen0: GC.CollectionCount(0) - _battleGen0,
            Gen1: GC.CollectionCount(1) - _battleGen1,
            Gen2: GC.CollectionCount(2) - _battleGen2,
            Allocated: GC.GetAllocatedBytesForCurrentThread() - _battleAllocated,
            Frames: _drawn.Count + _updateOnly.Count - _battleFramesAtStart));
    }

    private void LobbyVisit()
    {
        _report.LobbyVisits++;
        double minutes = Minutes;
        var sample = MemorySample.Take(minutes, collect: false);
        _report.Series.Add(sample);
        GameLog.Log("Soak lobby visit: " + sample.Line());
        if (_report.Start == null && minutes >= _options.WarmupMinutes)
        {
            _report.Start = MemorySample.Take(minutes, collect: true);
            _skipFrame = true;
            GameLog.Log($"Soak start figures: {_report.Start.Line()}");
        }
        else if (_report.Start != null && minutes >= _options.Minutes) Finish(0);
    }

    private void OnQuitting()
    {
        if (_written) return;
        _report.Note("the run ended before its length");
        Finish(null);
    }

    private void Finish(int? exitCode)
    {
        if (_written) return;
        _written = true;
        _report.End = MemorySample.Take(Minutes, collect: true);
        _report.Frames(_drawn, _updateOnly);
        var text = _report.Text();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_options.StatsFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(_options.StatsFile, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Soak figures cannot be written to {_options.StatsFile}: {e.Message}");
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries)) GameLog.Log("Soak: " + line);
        if (exitCode is { } code) _core.Quit(code == 0 && !_report.AllMet ? SoakReport.GoalsMissedExitCode : code);
    }

    /// <summary>Called by MonoGame after the host's own update and draw: the only way in without touching the host.</summary>
    private sealed class Probe : DrawableGameComponent
    {
        private readonly SoakRecorder _owner;

        public Probe(Microsoft.Xna.Framework.Game game, SoakRecorder owner) : base(game)
        {
            _owner = owner;
            UpdateOrder = int.MaxValue;
            DrawOrder = int.MaxValue;
        }

        public override void Update(GameTime gameTime) => _owner.AfterUpdate();
        public override void Draw(GameTime gameTime) => _owner.AfterDraw();
    }
}

/// <summary>Frame times in arrays made once; frames past the room are counted but not kept.</summary>
public sealed class FrameLog
{
    private readonly float[] _ms, _at;
    private readonly bool[] _battle;

    public FrameLog(int capacity)
    {
        _ms = new float[capacity];
        _at = new float[capacity];
        _battle = new bool[capacity];
    }

    public int Count { get; private set; }
    public int Dropped { get; private set; }

    public void Add(float ms, float atSeconds, bool battle)
    {
        if (Count == _ms.Length) { Dropped++; return; }
        _ms[Count] = ms;
        _at[Count] = atSeconds;
        _battle[Count] = battle;
        Count++;
    }

    /// <summary>The times of the frames that ended between two instants (seconds from the start), battle frames only if asked.</summary>
    public float[] Between(double from, double to, bool battleOnly = false)
    {
        var picked = new List<float>();
        for (int i = 0; i < Count; i++)
            if (_at[i] >= from && _at[i] <= to && (!battleOnly || _battle[i])) picked.Add(_ms[i]);
        return picked.ToArray();
    }
}

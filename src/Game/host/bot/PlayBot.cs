using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Tutorial;

namespace Game.Host.Bot;

/// <summary>How much of the game a run plays.</summary>
public enum BotScope { Short, Full }

/// <summary>
/// Plays the whole game through its screens: touches on named controls and drawn lines, posted as
/// input events that the real hit testing routes, never a call that changes the store. After every
/// step it loads the account from the server into a second store and compares the two field by field;
/// a difference ends the run (exit 1) naming the step and the field. It quits with
/// <see cref="RestartCode"/> at seeded points so that its supervisor starts the game again on the same
/// data folder, and SIGKILLs itself once in the middle of a store purchase. Its record (the step count,
/// what it has done once, the progress rows) is kept in the data folder.
/// </summary>
public sealed partial class PlayBot : Node
{
    /// <summary>Exit code asking the supervisor to start the game again.</summary>
    public const int RestartCode = 75;

    private readonly EngineCore _engine;
    private readonly GameContext _context;
    private readonly BotScope _scope;
    private readonly string _folder;
    private readonly BotRecord _record;
    private readonly Random _rng;
    private readonly Stopwatch _played = Stopwatch.StartNew();
    private readonly Stopwatch _waited = new();
    private readonly HttpClient _http = new();
    private readonly int _restartAfter;
    private readonly int _maxRestarts;
    private IEnumerator<BotAct>? _routine;
    private BotAct? _current;
    private float _settle;
    private int _acts;
    private string _step = "start";
    private TutorialBot? _tutorialBot;
    private bool _realTime;

    public PlayBot(EngineCore engine, GameContext context, BotScope scope, int seed) : base("PlayBot")
    {
        _engine = engine;
        _context = context;
        _scope = scope;
        _folder = engine.DataFolder;
        _record = BotRecord.Load(_folder, seed);
        _record.Starts++;
        _rng = new Random(_record.Seed * 7919 + _record.Starts);
        _maxRestarts = scope == BotScope.Full ? 8 : 3;
        // A restart at a random touch of this run (mid-battle, mid-popup, wherever it falls).
        _restartAfter = _record.Restarts < _maxRestarts ? _rng.Next(60, scope == BotScope.Full ? 1500 : 500) : int.MaxValue;
        GameLog.Log($"Bot: start {_record.Starts} (seed {_record.Seed}, {scope}), restart after {(_restartAfter == int.MaxValue ? "never" : _restartAfter + " touches")}");
    }

    private DataManager Store => _context.Store;
    private GameState State => _context.States.GetState();
    private string? SceneName => _engine.Scenes.Current?.Name;

    protected override void Update(float deltaTime)
    {
        if (_engine.QuitRequested) return;
        if (_realTime) Thread.Sleep(16);
        try
        {
            _routine ??= Play().GetEnumerator();
            for (int guard = 0; guard < 8; guard++)
            {
                if (_current is not null && !Finished(_current, deltaTime)) return;
                _current = null;
                _waited.Restart();
                if (!_routine.MoveNext())
                {
                    Quit(0);
                    return;
                }
                _current = _routine.Current;
                if (_current is Settle s) _settle = s.Seconds;
            }
        }
        catch (BotFailure e)
        {
            GameLog.Error($"Bot: FAILED at step {_record.Steps} ({_step}): {e.Message} [scene {SceneName}, state {State}]");
            Quit(1);
        }
    }

    private bool Finished(BotAct act, float dt)
    {
        switch (act)
        {
            case NextFrame: return true;
            case Settle: _settle -= dt; return _settle <= 0;
            case RealWait w: return _waited.Elapsed.TotalSeconds >= w.Seconds;
            case Until u:
                if (u.Done()) return true;
                if (_waited.Elapsed.TotalSeconds < u.Timeout) return false;
                if (u.Optional) return true;
                throw new BotFailure($"waited {u.Timeout:0} s for {u.What}");
            default: return true;
        }
    }

    private void Quit(int code)
    {
        _record.PlayedSeconds += _played.Elapsed.TotalSeconds;
        _played.Restart();
        _record.Save(_folder);
        _engine.Quit(code);
    }

    // ---- touches ----

    /// <summary>The node at a path when a touch at its centre reaches it: shown, enabled, and nothing in front.</summary>
    private Node? Live(string path)
    {
        var node = _engine.Scenes.Find(path);
        if (node is null || !node.VisibleInTree || node is Widget { Interactable: false }) return null;
        var hit = _engine.Scenes.HitTest(node.WorldCenter);
        for (var n = hit; n is not null; n = n.Parent) if (n == node) return node;
        return null;
    }

    private bool Shown(string path) => _engine.Scenes.Find(path) is { VisibleInTree: true };

    private IEnumerable<BotAct> Tap(Vector2 canvas)
    {
        CountTouch();
        _engine.Input.PointerDown(canvas);
        yield return NextFrame.One;
        _engine.Input.PointerUp(canvas);
        yield return NextFrame.One;
    }

    /// <summary>Waits until the control can be touched, lets it settle, and touches its centre.</summary>
    private IEnumerable<BotAct> Click(string path, double timeout = 30)
    {
        yield return new Until(() => Live(path) is not null, "the control " + path, timeout);
        yield return new Settle(0.35f);
        var node = Live(path) ?? throw new BotFailure("the control " + path + " went away");
        foreach (var a in Tap(InputSystem.WorldToCanvas(node.WorldCenter))) yield return a;
    }

    private IEnumerable<BotAct> Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        CountTouch();
        _engine.Input.PointerDown(from);
        yield return NextFrame.One;
        for (int i = 1; i <= steps; i++)
        {
            _engine.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            yield return NextFrame.One;
        }
        _engine.Input.PointerUp(to);
        yield return NextFrame.One;
    }

    private IEnumerable<BotAct> Back()
    {
        CountTouch();
        _engine.Input.KeyDown(Microsoft.Xna.Framework.Input.Keys.Escape);
        yield return NextFrame.One;
        _engine.Input.KeyUp(Microsoft.Xna.Framework.Input.Keys.Escape);
        yield return new Settle(0.4f);
    }

    private IEnumerable<BotAct> UntilState(GameState state, double timeout = 30)
    {
        yield return new Until(() => State == state, "the state " + state, timeout);
    }

    /// <summary>Every touch may be the one the seeded restart falls on.</summary>
    private void CountTouch()
    {
        if (_engine.QuitRequested) return;
        if (++_acts < _restartAfter || _record.Killed == false && _step.StartsWith("purchase", StringComparison.Ordinal)) return;
        _record.Restarts++;
        GameLog.Log($"Bot: restarting the game at touch {_acts} of this start (step {_record.Steps}, {_step})");
        Quit(RestartCode);
    }

    /// <summary>No post unanswered and no waiting mark: the working copy holds every answer.</summary>
    private bool Quiet => _context.Server.Unanswered == 0
        && _engine.Scenes.Persistent.Child(LoadingCanvas.LayerName) is not LoadingCanvas { IsWaiting: true };
}

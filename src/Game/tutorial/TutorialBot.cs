using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Battle;

namespace Game.Tutorial;

/// <summary>
/// Plays the tutorial the way a player who follows it would, knowing nothing of the script: it touches
/// inside the mask's hole when there is one, draws a line of the length the battle accepts, marks an
/// enemy when the battle asks for it, and otherwise touches the bubble. Around the tutorial it knows
/// the game's own screens: the title and the nickname, the taming popup's use, the team screen's
/// picks, and the free end of the first battle. It quits with 0 once the checkpoint is -1 (or the
/// checkpoint it was told to stop at is stored), with 1 when the step budget runs out.
/// </summary>
public sealed class TutorialBot : Node
{
    public const float ActEvery = 0.3f;
    private readonly EngineCore _engine;
    private readonly TutorialManager _tutorial;
    private readonly GameContext _context;
    private readonly int? _stopAt;
    private readonly int _budget;
    private readonly string _nickname;
    private float _wait = 1f;
    private bool _named;
    // Played inside the whole-game bot, the game goes on after the tutorial.
    private readonly bool _quitWhenDone;

    public TutorialBot(EngineCore engine, TutorialManager tutorial, GameContext context, int? stopAt, int budget = 1500, bool quitWhenDone = true) : base("TutorialBot")
    {
        _quitWhenDone = quitWhenDone;
        _engine = engine;
        _tutorial = tutorial;
        _context = context;
        _stopAt = stopAt;
        _budget = budget;
        _nickname = "Bot" + Environment.ProcessId % 10000;
    }

    public int Steps { get; private set; }

    protected override void Update(float deltaTime)
    {
        _wait -= deltaTime;
        if (_wait > 0 || _engine.QuitRequested) return;
        _wait = ActEvery;
        if (Done()) return;
        if (Steps >= _budget)
        {
            GameLog.Error($"Tutorial bot: no end after {Steps} steps, at row {_tutorial.StringCount}");
            _engine.Quit(1);
            return;
        }
        if (Act()) { Steps++; _idle.Restart(); return; }
        // Nothing to touch for a minute (real time: replies come in real time, headless frames do not): stuck.
        if (_idle.Elapsed.TotalSeconds > 60)
        {
            GameLog.Error($"Tutorial bot: nothing to touch for a minute at row {_tutorial.StringCount} (state {State}, scene {_engine.Scenes.Current?.Name}, "
                + $"waiting {Waiting}, awaiting control {_tutorial.AwaitingControl}, mask {_tutorial.Mask.Visible}, bubble {_tutorial.Bubble.Visible}/{(_tutorial.Bubble.Disabled ? "disabled" : "touchable")})");
            _engine.Quit(1);
        }
    }

    private readonly System.Diagnostics.Stopwatch _idle = System.Diagnostics.Stopwatch.StartNew();

    private bool Done()
    {
        var store = _context.Store;
        if (!store.loadComplete || store.userdata is null) return false;
        int c = store.Account.Tutorial;
        if (_stopAt is { } stop && c == stop)
        {
            GameLog.Log($"Tutorial bot: checkpoint {c} stored after {Steps} steps, stopping");
            _engine.Quit(0);
            return true;
        }
        if (c == -1 && !store.IsTutorial() && _engine.Scenes.Current?.Name == SceneNames.Lobby)
        {
            if (!_quitWhenDone) return true;
            GameLog.Log($"Tutorial bot: the tutorial is complete after {Steps} steps; missing controls: {_tutorial.Missing.Count}");
            _engine.Quit(_tutorial.Missing.Count == 0 ? 0 : 1);
            return true;
        }
        return false;
    }

    /// <summary>A request is on its way (the transport's waiting mark is shown).</summary>
    private bool Waiting => _engine.Scenes.Persistent.Child(LoadingCanvas.LayerName) is LoadingCanvas { IsWaiting: true };

    private Node? SceneRoot => _engine.Scenes.Current?.Root;
    private GameState State => _context.States.GetState();

    /// <summary>One touch or line; false when there was nothing to do yet.</summary>
    private bool Act()
    {
        var scene = _engine.Scenes.Current?.Name;
        if (scene == SceneNames.Title) return Title();
        if (!_tutorial.IsRunning || !_tutorial.Visible) return Free();
        if (_tutorial.Intro.Visible) return Tap(new Vector2(0, -200));
        if (_tutorial.Mask.DelayMask.Visible || _tutorial.AwaitingControl || Waiting) return false;
        // A row is followed once it takes input and has been read for a moment, as a player does.
        if (_tutorial.Bubble.Visible && !ReadRow()) return false;
        if (_engine.Scenes.Current is BattleSceneController battleScene) return Battle(battleScene.battle_manager);
        // The team step leaves the whole team screen open: its picks are the bot's own.
        if (State == GameState.FamiliarSetting && _tutorial.Bubble.Disabled && Screens()) return true;
        // Where the finger points, as a player follows it; else the control in the hole.
        if (_tutorial.Mask.Visible && _tutorial.Finger.Visible) return Tap(_tutorial.FingerTip.WorldCenter);
        if (_tutorial.Mask.Visible) return Tap(_tutorial.Target is { IsDestroyed: false } t ? t.WorldCenter : _tutorial.Mask.Hole.Center);
        if (_tutorial.Bubble.Visible && !_tutorial.Bubble.Disabled) return Tap(_tutorial.Bubble.WorldPosition);
        return Screens();
    }

    private bool Title()
    {
        if (State == GameState.NicknamePopup && SceneRoot?.Find("nicknamepopup/Panel/Face/inputfield") is { VisibleInTree: true } field)
        {
            if (!_named)
            {
                Tap(field.WorldCenter);
                foreach (var ch in _nickname) _engine.Input.TextInput(ch);
                _named = true;
                return true;
            }
            return SceneRoot!.Find("nicknamepopup/Panel/Face/Confirm") is { VisibleInTree: true } ok && Tap(ok.WorldCenter);
        }
        if (State == GameState.Title) return Tap(InputSystem.CanvasToWorld(new Vector2(360, 1000)));
        return false;
    }

    private bool Battle(TrailBattleManager b)
    {
        if (b.finished || b.battle_state != TrailBattleManager.BattleState.Drawing || b.auto_drawing) return false;
        if (b.tutorial_playing)
        {
            if (_tutorial.Bubble.Visible && !ReadRow()) return false;
            if (_tutorial.StringCount == TrailBattleManager.TutorialMarkStep)
                return b.Enemies.FirstOrDefault(e => e.isAlive()) is { } enemy && SceneRoot?.Find("Field/Enemy_" + enemy.slot) is { } n && Tap(n.WorldCenter);
            bool lineRow = _tutorial.StringCount > 0 && TutorialManager.BattleLines.ContainsKey(_tutorial.tutorials[_tutorial.StringCount - 1].STR_ID);
            if (b.tutorial_drawing && _tutorial.Bubble.Disabled && lineRow) return Line(b, b.tutorialcount);
            // The charged portrait in the hole: pressed and released.
            if (_tutorial.Mask.Visible && _tutorial.Target is { IsDestroyed: false } portrait) return Tap(portrait.WorldCenter);
            if (_tutorial.AwaitingControl) return false;
            return _tutorial.Bubble.Visible && !_tutorial.Bubble.Disabled && Tap(_tutorial.Bubble.WorldPosition);
        }
        if (_tutorial.Bubble.Visible && !_tutorial.Bubble.Disabled) return Tap(_tutorial.Bubble.WorldPosition);
        for (int length = 9; length >= 2; length--) if (Line(b, length)) return true;
        return false;
    }

    /// <summary>Outside the rows: the end of the first battle (the tutorial's battle part is over) and the screens that end a step.</summary>
    private bool Free()
    {
        if (_engine.Scenes.Current is BattleSceneController s) return Battle(s.battle_manager);
        return false;
    }

    /// <summary>Steps that a screen ends: the retry of a lost first battle, the taming popup's use, the team screen's three picks and save.</summary>
    private bool Screens()
    {
        // A lost first battle is fought again from the result screen.
        if (_engine.Scenes.Current is RewardManager { TutorialRetry: true, ready: true } result
            && result.Root.Find("StageButtons/RestartButton") is { VisibleInTree: true } retry)
            return Tap(retry.WorldCenter);
        if (State == GameState.UseTamingItem && SceneRoot?.Find("PrisonPopup/UseTamingItemPopup/Box/Use") is { VisibleInTree: true } use)
            return Tap(use.WorldCenter);
        if (State == GameState.FamiliarSetting && SceneRoot is { } root
            && ScenePath.Resolve(root, "FamiliarSettingPopup") is Familiars.FamiliarSelectManager team)
        {
            if (team.own_familiars.Count == 0) return false;
            // Any team but the first ends the step; the second is the one the bubble asks for.
            if (team.Model.setting_index == 0) return team.Find("Panel/TeamButton1") is { } t && Tap(t.WorldCenter);
            if (!team.IsReadyToStart())
            {
                var icons = team.own_familiars;
                if (_pick < icons.Count) return Tap(icons[_pick++].WorldCenter);
                return false;
            }
            return team.Find("Panel/Save") is { } save && Tap(save.WorldCenter);
        }
        return false;
    }

    private int _pick;
    private string? _read;

    /// <summary>The shown row has taken input since the bot's last look at it.</summary>
    private bool ReadRow()
    {
        var name = _tutorial.ReadyName;
        if (name is null) { _read = null; return false; }
        if (_read == name) return true;
        _read = name;
        return false;
    }

    private bool Tap(Vector2 world)
    {
        var canvas = InputSystem.WorldToCanvas(world);
        _engine.Input.PointerDown(canvas);
        _engine.Input.PointerUp(canvas);
        return true;
    }

    /// <summary>Searches the board for a line of exactly that many resting tiles of one element and draws it.</summary>
    private bool Line(TrailBattleManager b, int length)
    {
        if (length < 2 || FindLine(b, length) is not { } line || SceneRoot is not { } root) return false;
        var points = new List<Vector2>();
        foreach (var (c, r) in line)
        {
            if (root.Find($"Board/Tile_{c}_{r}") is not { } tile) return false;
            points.Add(InputSystem.WorldToCanvas(tile.WorldCenter));
        }
        _engine.Input.PointerDown(points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            _engine.Input.PointerMove(Vector2.Lerp(points[i - 1], points[i], 0.5f));
            _engine.Input.PointerMove(points[i]);
        }
        _engine.Input.PointerUp(points[^1]);
        return true;
    }

    public static List<(int C, int R)>? FindLine(TrailBattleManager battle, int length)
    {
        var path = new List<(int C, int R)>();
        bool Walk()
        {
            if (path.Count == length) return true;
            var (c0, r0) = path[^1];
            var here = battle.trail_manager.TileAt(c0, r0)!;
            foreach (var (dc, dr) in new[] { (-1, 0), (0, 1), (1, 0), (0, -1) })
            {
                var next = (C: c0 + dc, R: r0 + dr);
                var tile = battle.trail_manager.TileAt(next.C, next.R);
                if (tile == null || path.Contains(next) || tile.element != here.element || tile.state != TrailElement.ElementState.Default) continue;
                path.Add(next);
                if (Walk()) return true;
                path.RemoveAt(path.Count - 1);
            }
            return false;
        }
        for (int col = 0; col < EulerianTrailManager.Columns; col++)
            for (int row = 0; row < EulerianTrailManager.Rows; row++)
            {
                var tile = battle.trail_manager.TileAt(col, row);
                if (tile == null || tile.state != TrailElement.ElementState.Default) continue;
                path.Clear();
                path.Add((col, row));
                if (Walk()) return path;
            }
        return null;
    }
}

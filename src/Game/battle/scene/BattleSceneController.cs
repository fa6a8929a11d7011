using Game.App.Ui;
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>
/// "BattleScene_2": draws the battle rules and feeds them touches. The auto and pause buttons, the
/// pause panel with its exit confirmation, and the event entry live here; everything the battle
/// decides lives in <see cref="TrailBattleManager"/>.
/// </summary>
public sealed partial class BattleSceneController : Scene
{
    /// <summary>
    /// Stays null until Begin has run, which is later than Start while the entry is still waiting
    /// for its answer.
    /// </summary>
    public TrailBattleManager battle_manager = null!;
    public bool pausing;
    public bool Auto;

    private DataManager _data = null!;
    private BattleView _view = null!;
    private StateControlledButton _autoButton = null!;
    private SkinFace _autoFace = null!;
    private Image _autoMark = null!;
    private Image _autoSpeed = null!;
    private Node _pausePanel = null!;
    private Node _pauseBox = null!;
    private Node _exitPopup = null!;

    /// <summary>
    /// Set by a press that lands on no control while unpaused, and cleared by its release. Moves
    /// and releases without it are ignored, so a press begun on a button draws no line.
    /// </summary>
    private bool _pointerOwned;
    private Vector2 _lastPointer;
    private readonly List<BattleHit> _heldHits = new(8);
    /// <summary>
    /// How many entries of the battle log are already written out; HandlePointer carries on from
    /// here, so no action is logged twice.
    /// </summary>
    private int _loggedActions;

    private readonly GameContext _context;
    private readonly BattleDebug _debug;

    public BattleSceneController(GameContext context, BattleDebug? debug = null) : base(BattleScenes.BattleSceneName)
    {
        _context = context;
        _debug = debug ?? BattleDebug.None;
        context.Attach(this);
    }

    public BattleView View => _view;
    public GameContext Context => _context;

    /// <summary>The stage entry's answer has not come yet: the battle starts once the server has dealt its seed.</summary>
    private bool _waitingForEntry;

    public override void Start()
    {
        _context.States.ChangeState(GameState.Battle);
        _data = _context.Store;
        _waitingForEntry = _data.battle_entry == BattleEntryState.Waiting;
        if (!_waitingForEntry) Begin();
    }

    private void Begin()
    {
        BattleScenes.PrepareDebugBattle(_data, _debug);
        bool speedUp = _data.IsAutoSpeedUp();
        // The server's seed for an entered stage; the tutorial and debug battles draw their own.
        int? seed = _debug.Seed ?? _data.TakeDealtSeed();
        battle_manager = BattleEntry.Create(_data, seed, speedUp, _data.IsTutorial() ? _context.Tutorial.BattleScript : null);
        battle_manager.AutoChanged = on => _data.setauto(on);
        battle_manager.ChangeRewardScene = ChangeRewardScene;

        _view = new BattleView(this, battle_manager, _data);
        _view.Build(Root);
        BuildControls();
        HookAccess();

        battle_manager.Start();
        GameLog.Log($"Battle start {battle_manager.setup.StageName} seed={battle_manager.setup.Seed}");
        _view.AfterStart();
        Auto = _data.getauto();
        battle_manager.SetAuto(Auto);
        ShowAuto();
        _context.Tutorial.BattleStarted(battle_manager);
        _context.Sound.PlayBGM(_view.MusicName);
    }

    public override void Update(float deltaTime)
    {
        if (_waitingForEntry)
        {
            if (_data.battle_entry == BattleEntryState.Waiting) return;
            _waitingForEntry = false;
            if (_data.battle_entry == BattleEntryState.Refused)
            {
                // Nothing was spent: the server refused the entry as a whole.
                _data.battle_entry = BattleEntryState.None;
                GameLog.Log("Battle not entered: the server refused the entry");
                _context.Scenes.Load(SceneNames.Lobby);
                return;
            }
            Begin();
        }
        if (Engine.Input.BackPressed) EscapeKey();
        BoardKeys();
        HandlePointer();
        StepLongPress();
        // The rules move in fixed steps only; a frame runs the steps its time covers.
        battle_manager.Advance(deltaTime);
        _view.Sync(deltaTime);
    }

    public override void Exit()
    {
        if (Engine is not null) Engine.Clock.TimeScale = 1f;
        UnhookAccess();
        // The store keeps the battle for the result screen; its callbacks must not keep this scene's tree too.
        if (battle_manager != null) { battle_manager.AutoChanged = null; battle_manager.ChangeRewardScene = null; }
    }

    // ---- controls ----

    private void BuildControls()
    {
        var ui = Root.Add(new Node("UI") { Size = Root.Size });
        string auto = _data.GetString("STR_UI_AUTO");
        _autoButton = ui.Add(UiKit.PressSkinButton("AutoButton", "Green", auto, new Vector2(-268, 585), new Vector2(164, 80), 30, out _autoFace, GameState.Battle));
        _autoButton.Clicked += SetAuto;
        // The caption moves right to make room for the mark that turns while auto plays.
        foreach (var part in new[] { "Shade", "Text" })
            if (_autoButton.Child(part) is { } caption) caption.Position += new Vector2(18, 0);
        _autoMark = _autoButton.Add(Image.Rect("Spinner", new Vector2(-44, 4), new Vector2(40, 40), Color.White, "UI/Skin/Spinner"));
        // Decorations on a button are taken out of hit testing so that a touch on them reaches the
        // button beneath.
        _autoMark.HitTestable = false;
        // The speed-up chip hangs off the button's lower right corner.
        _autoSpeed = _autoButton.Add(Image.Rect("SpeedUp", new Vector2(70, -30), new Vector2(66, 40), Color.White, UiKit.Skin("Button_Red", new Vector2(66, 40))));
        _autoSpeed.HitTestable = false;
        _autoSpeed.Add(UiKit.Text("Shade", "×2", new Vector2(1, 0), new Vector2(62, 36), 24, Palette.ShadeInk, bold: true));
        _autoSpeed.Add(UiKit.Text("Text", "×2", new Vector2(0, 3), new Vector2(62, 36), 24, Color.White, bold: true));

        var pause = ui.Add(UiKit.PressSkinButton("PauseButton", "Blue", "", new Vector2(292, 585), new Vector2(92, 80), 30, GameState.Battle));
        pause.Clicked += SetPause;
        // Two bars 12 wide, centred at -11 and 11, leave a gap of 10 and form the pause sign, as
        // the button has no caption. Each shade lies 2 to the right and 3 lower.
        foreach (float x in new[] { -11f, 11f })
        {
            pause.Add(Image.Rect("BarShade", new Vector2(x + 2, 1), new Vector2(12, 34), Palette.ShadeInk)).HitTestable = false;
            pause.Add(Image.Rect("Bar", new Vector2(x, 4), new Vector2(12, 34), Color.White)).HitTestable = false;
        }

        // The panels are full-screen dimmers (they swallow touches); their buttons sit straight on them.
        _pausePanel = ui.Add(new Image("PausePanel") { Size = new Vector2(720, 1280), Tint = Palette.Dim, Visible = false });
        _pauseBox = _pausePanel.Add(Image.Rect("Box", new Vector2(0, 20), new Vector2(520, 470), Color.White, UiKit.Skin("Popup", new Vector2(520, 470))));
        _pauseBox.HitTestable = false;
        var header = _pauseBox.Add(Image.Rect("Header", new Vector2(0, 205), new Vector2(400, 84), Color.White, UiKit.Skin("Popup_Header", new Vector2(400, 84))));
        header.HitTestable = false;
        UiKit.ShadedText(header, "Title", _data.GetString("STR_UI_PAUSE"), new Vector2(0, 4), new Vector2(380, 70), 40, Color.White);
        var resume = _pausePanel.Add(UiKit.PressSkinButton("ResumeButton", "Green", _data.GetString("STR_UI_RESUME"), new Vector2(0, 70), new Vector2(380, 110), 40, GameState.Battle));
        resume.Clicked += SetPause;
        var exit = _pausePanel.Add(UiKit.PressSkinButton("ExitButton", "Red", _data.GetString("STR_UI_LEAVE_BATTLE"), new Vector2(0, -80), new Vector2(380, 110), 40, GameState.Battle));
        // Leaving takes two steps: this button only opens the question, and its yes button calls
        // ChangeSceneToMain.
        exit.Clicked += () => ActiveCheckPopup(true);

        _exitPopup = ui.Add(new Image("ExitPopup") { Size = new Vector2(720, 1280), Tint = Palette.Dim, Visible = false });
        var panel = _exitPopup.Add(UiKit.Panel("Panel", new Vector2(0, 40), new Vector2(600, 400)));
        // The spent energy is lost: the question shows it by its one picture.
        panel.Add(UiKit.Picture("EnergyIcon", SkinPictures.Energy, new Vector2(0, 150), new Vector2(56, 56)));
        panel.Add(UiKit.Text("Text", _data.GetString("STR_UI_LEAVE_BATTLE_QUESTION"), new Vector2(0, 45), new Vector2(540, 160), 34, Palette.Ink, bold: true));
        var yes = _exitPopup.Add(UiKit.PressSkinButton("YesButton", "Red", _data.GetString("STR_UI_LEAVE_BATTLE"), new Vector2(140, -70), new Vector2(240, 100), 36, GameState.Battle));
        yes.Clicked += ChangeSceneToMain;
        var no = _exitPopup.Add(UiKit.PressSkinButton("NoButton", "Grey", _data.GetString("STR_UI_CANCEL"), new Vector2(-140, -70), new Vector2(240, 100), 36, GameState.Battle));
        no.Clicked += () => ActiveCheckPopup(false);
    }

    /// <summary>
    /// Flips the field first because ShowAuto reads it. The store's copy is not written here but in
    /// the AutoChanged handler attached in Begin.
    /// </summary>
    public void SetAuto()
    {
        Auto = !Auto;
        ShowAuto();
        battle_manager.SetAuto(Auto);
    }

    /// <summary>On: a green face with the turning mark; off: a grey face, dark ink, the mark faded. The ×2 chip while sped up.</summary>
    private void ShowAuto()
    {
        _autoFace.Skin = Auto ? "Green" : "Grey";
        if (_autoButton.Child("Text") is Label text) text.Tint = Auto ? Color.White : Palette.Ink;
        if (_autoButton.Child("Shade") is { } shade) shade.Visible = Auto;
        _autoMark.KillTweens();
        _autoMark.Rotation = 0;
        _autoMark.Opacity = Auto ? 1f : 0.35f;
        _autoMark.Tint = Auto ? Color.White : Palette.Ink;
        if (Auto) _autoMark.RotateBy(-360f, 1.4f).Loop();
        _autoSpeed.Visible = Auto && _data.IsAutoSpeedUp();
    }

    public void SetPause()
    {
        pausing = !pausing;
        _pausePanel.Visible = pausing;
        if (pausing && !_view.ReducedMotion) UiKit.Grow(_pauseBox).Unscaled();
        if (!pausing) _exitPopup.Visible = false;
        battle_manager.SetPause(pausing);
        Engine.Clock.TimeScale = pausing ? 0f : battle_manager.time_scale;
    }

    /// <summary>
    /// Escape on a desktop: pauses and resumes the battle (the exit question closes first). The back key
    /// of the device does nothing in a battle, and nothing while the tutorial runs; a popup or the
    /// store's screen in front takes the key before the battle does.
    /// </summary>
    public void EscapeKey()
    {
        // An enemy's card, then a line in progress, go before the pause (in the tutorial too).
        if (EscapeTakenByBoard()) return;
        if (_context.Tutorial.IsRunning || _data.IsTutorial()) return;
        if (battle_manager.finished || battle_manager.battle_state == TrailBattleManager.BattleState.SceneChange) return;
        if (_context.Targets.Overlay?.Invoke() == true) return;
        if (_context.States.GetState() != GameState.Battle) { _context.Messages.CloseByBackKey(); return; }
        if (_exitPopup.Visible) { ActiveCheckPopup(false); return; }
        SetPause();
    }

    public void ActiveCheckPopup(bool show)
    {
        if (_data.IsTutorial())
        {
            if (show) _context.Messages.Notice(_data.GetString("STR_DON_EXIT_TUTORIAL"));
            return;
        }
        _exitPopup.Visible = show;
        _exitPopup.BringToFront();
        if (show && !_view.ReducedMotion && _exitPopup.Child("Panel") is { } panel) UiKit.Grow(panel).Unscaled();
    }

    public void ChangeSceneToMain()
    {
        if (_data.IsTutorial()) return;
        Engine.Clock.TimeScale = 1f;
        GameLog.Log("Battle abandoned");
        _context.Scenes.Load(SceneNames.Lobby);
    }

    private void ChangeRewardScene(TrailBattleManager battle)
    {
        GameLog.Log(battle.win_game ? "Win" : "Defeat");
        _data.WinGame(battle.win_game);
        _data.SaveFamiliar(battle.Familiars);
        _data.last_battle = battle;
        GameLog.Log("Battle log " + battle.log);
        _context.Scenes.Load(BattleScenes.RewardSceneName);
    }

    // ---- touches ----

    // Every pointer sample of the frame in order, so a line turns its corners even when a fast sweep
    // arrives between two frames; between two samples the way is walked so no crossed tile is skipped.
    private void HandlePointer()
    {
        foreach (ref readonly var s in Engine.Input.PointerSamples)
        {
            var p = s.Position;
            switch (s.Phase)
            {
                case PointerPhase.Down:
                    // The next click closes an open card.
                    _view.HideInspect();
                    _pointerOwned = !pausing && !OverControl(p);
                    _lastPointer = p;
                    if (!_pointerOwned) break;
                    var down = _view.HitAt(p);
                    if (down.Kind == BattleHitKind.Tile) _view.CursorShown = false;
                    if (!DeferEnemyPress(down)) battle_manager.TouchDown(down);
                    break;
                case PointerPhase.Move when _pointerOwned:
                    if (_pressedEnemy is not null) { PressedEnemyMoved(_view.HitAt(p)); break; }
                    SweepTo(p);
                    break;
                case PointerPhase.Up when _pointerOwned:
                    _pointerOwned = false;
                    if (ReleasePressedEnemy(_view.HitAt(p))) break;
                    SweepTo(p);
                    battle_manager.TouchUp(_view.HitAt(p));
                    break;
            }
        }
        var actions = battle_manager.log.Actions;
        for (; _loggedActions < actions.Count; _loggedActions++) GameLog.Log("Battle action " + BattleActionText.Of(actions[_loggedActions]));
    }

    private void SweepTo(Vector2 p)
    {
        _heldHits.Clear();
        float distance = Vector2.Distance(_lastPointer, p);
        // Steps are roughly 25 units long: a distance of 110 gives 4 steps of 27.5, and anything
        // under 50, even 0, gives one step that tests p itself.
        int steps = Math.Max(1, (int)(distance / 25f));
        // Starts at 1 because the previous sample has already tested _lastPointer.
        for (int i = 1; i <= steps; i++)
        {
            var hit = _view.HitAt(Vector2.Lerp(_lastPointer, p, i / (float)steps));
            // Only repeats in a row are dropped: samples over A, A, B, A give A, B, A, so a finger
            // moving back onto a tile is still reported.
            if (hit.Kind == BattleHitKind.Tile && (_heldHits.Count == 0 || _heldHits[^1] != hit)) _heldHits.Add(hit);
        }
        foreach (var h in _heldHits) battle_manager.TouchHeld(h);
        _lastPointer = p;
    }

    /// <summary>
    /// Climbs from the node hit to the root, so a label inside a button counts as the button. The
    /// two panels are known by name only, and renaming them in BuildControls would let touches on
    /// them start lines.
    /// </summary>
    private bool OverControl(Vector2 world)
    {
        for (var n = Engine.Scenes.HitTest(world); n != null; n = n.Parent)
            if (n is Button || n.Name is "PausePanel" or "ExitPopup") return true;
        return false;
    }
}

using System.Numerics;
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
    public TrailBattleManager battle_manager = null!;
    public bool pausing;
    public bool Auto;

    private DataManager _data = null!;
    private BattleView _view = null!;
    private StateControlledButton _autoButton = null!;
    private Label _autoSpeed = null!;
    private Node _pausePanel = null!;
    private Node _exitPopup = null!;

    private bool _pointerOwned;
    private Vector2 _lastPointer;
    private readonly List<BattleHit> _heldHits = new(8);

    public BattleSceneController() : base(BattleScenes.BattleSceneName) { }

    public BattleView View => _view;

    public override void Start()
    {
        GameStateController.getInstance().ChangeState(GameState.Battle);
        _data = DataManager.GetInstance();
        BattleScenes.PrepareDebugBattle(_data);
        bool speedUp = BattleServices.IsAutoSpeedUp(_data);
        battle_manager = BattleEntry.Create(_data, BattleScenes.DebugSeed, speedUp, _data.IsTutorial() ? BattleServices.Tutorial() : null);
        battle_manager.AutoChanged = on => _data.setauto(on);
        battle_manager.ChangeRewardScene = ChangeRewardScene;

        _view = new BattleView(this, battle_manager, _data);
        _view.Build(Root);
        BuildControls();

        battle_manager.Start();
        _view.AfterStart();
        Auto = _data.getauto();
        battle_manager.SetAuto(Auto);
        ShowAuto();
        if (_data.choice_event_stage is { } ev) BattleServices.EventEnter(_data, ev);
        BattleServices.BattleStarted?.Invoke(battle_manager);
        SoundManager.GetInstance().PlayBGM(_view.MusicName);
    }

    public override void Update(float deltaTime)
    {
        HandlePointer();
        battle_manager.Tick(deltaTime);
        _view.Sync(deltaTime);
    }

    public override void Exit()
    {
        if (Engine is not null) Engine.Clock.TimeScale = 1f;
    }

    // ---- controls ----

    private void BuildControls()
    {
        var ui = Root.Add(new Node("UI") { Size = Root.Size });
        _autoButton = ui.Add(StateControlledButton.Create("AutoButton", "AUTO", new Vector2(-285, 585), new Vector2(130, 64), new Color(60, 66, 92), GameState.Battle));
        _autoButton.Clicked += SetAuto;
        _autoSpeed = _autoButton.Add(new Label("SpeedUp", "x2") { Position = new Vector2(48, 26), Size = new Vector2(50, 28), FontSize = 20, Tint = new Color(255, 220, 90), HitTestable = false, Visible = false });
        var pause = ui.Add(StateControlledButton.Create("PauseButton", "II", new Vector2(300, 585), new Vector2(84, 64), new Color(60, 66, 92), GameState.Battle));
        pause.Clicked += SetPause;

        _pausePanel = ui.Add(new Image("PausePanel") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 170), Visible = false });
        _pausePanel.Add(new Label("Title", "PAUSE") { Position = new Vector2(0, 180), Size = new Vector2(600, 80), FontSize = 56, Bold = true, HitTestable = false });
        var resume = _pausePanel.Add(StateControlledButton.Create("ResumeButton", "Resume", new Vector2(0, 40), new Vector2(320, 80), new Color(70, 130, 90), GameState.Battle));
        resume.Clicked += SetPause;
        var exit = _pausePanel.Add(StateControlledButton.Create("ExitButton", "Exit", new Vector2(0, -70), new Vector2(320, 80), new Color(150, 60, 60), GameState.Battle));
        exit.Clicked += () => ActiveCheckPopup(true);

        _exitPopup = ui.Add(new Image("ExitPopup") { Size = new Vector2(560, 300), Tint = new Color(34, 38, 54), Visible = false });
        _exitPopup.Add(new Label("Text", "전투를 포기하고 나갈까요?\nLeave the battle?") { Position = new Vector2(0, 60), Size = new Vector2(520, 110), FontSize = 28, HitTestable = false });
        var yes = _exitPopup.Add(StateControlledButton.Create("YesButton", "OK", new Vector2(-120, -80), new Vector2(200, 70), new Color(150, 60, 60), GameState.Battle));
        yes.Clicked += ChangeSceneToMain;
        var no = _exitPopup.Add(StateControlledButton.Create("NoButton", "Cancel", new Vector2(120, -80), new Vector2(200, 70), new Color(70, 76, 100), GameState.Battle));
        no.Clicked += () => ActiveCheckPopup(false);
    }

    public void SetAuto()
    {
        Auto = !Auto;
        ShowAuto();
        battle_manager.SetAuto(Auto);
    }

    private void ShowAuto()
    {
        _autoButton.Tint = Auto ? new Color(70, 150, 220) : new Color(60, 66, 92);
        if (_autoButton.Caption is { } c) c.Text = Auto ? "AUTO ON" : "AUTO";
        _autoSpeed.Visible = Auto && BattleServices.IsAutoSpeedUp(_data);
    }

    public void SetPause()
    {
        pausing = !pausing;
        _pausePanel.Visible = pausing;
        if (!pausing) _exitPopup.Visible = false;
        battle_manager.SetPause(pausing);
        Engine.Clock.TimeScale = pausing ? 0f : battle_manager.time_scale;
    }

    public void ActiveCheckPopup(bool show)
    {
        if (_data.IsTutorial())
        {
            if (show) SystemTextManager.GetInstance().SystemTextCall(_data.GetString("STR_DON_EXIT_TUTORIAL"), Vector2.Zero);
            return;
        }
        _exitPopup.Visible = show;
        _exitPopup.BringToFront();
    }

    public void ChangeSceneToMain()
    {
        if (_data.IsTutorial()) return;
        Engine.Clock.TimeScale = 1f;
        GameLog.Log("Battle abandoned");
        if (Engine.Scenes.IsRegistered(BattleServices.LobbyScene)) Engine.Scenes.Load(BattleServices.LobbyScene);
        else GameLog.Error("no lobby scene to return to");
    }

    private void ChangeRewardScene(TrailBattleManager battle)
    {
        _data.WinGame(battle.win_game);
        _data.SaveFamiliar(battle.Familiars);
        BattleScenes.LastBattle = battle;
        GameLog.Log("Battle log " + battle.log);
        Engine.Scenes.Load(BattleScenes.RewardSceneName);
    }

    // ---- touches ----

    private void HandlePointer()
    {
        var input = Engine.Input;
        var p = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            _pointerOwned = !pausing && !OverControl(p);
            _lastPointer = p;
            if (_pointerOwned) battle_manager.TouchDown(_view.HitAt(p));
        }
        if (_pointerOwned && (input.IsPointerDown || input.PointerReleasedThisFrame))
        {
            // Sample the way from the last point so a quick drag still passes every tile in order.
            _heldHits.Clear();
            float distance = Vector2.Distance(_lastPointer, p);
            int steps = Math.Max(1, (int)(distance / 25f));
            for (int i = 1; i <= steps; i++)
            {
                var hit = _view.HitAt(Vector2.Lerp(_lastPointer, p, i / (float)steps));
                if (hit.Kind == BattleHitKind.Tile && (_heldHits.Count == 0 || _heldHits[^1] != hit)) _heldHits.Add(hit);
            }
            foreach (var h in _heldHits) battle_manager.TouchHeld(h);
            _lastPointer = p;
        }
        if (_pointerOwned && input.PointerReleasedThisFrame)
        {
            battle_manager.TouchUp(_view.HitAt(p));
            _pointerOwned = false;
        }
    }

    private bool OverControl(Vector2 world)
    {
        for (var n = Engine.Scenes.HitTest(world); n != null; n = n.Parent)
            if (n is Button || n.Name is "PausePanel" or "ExitPopup") return true;
        return false;
    }
}

using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Game.Data;
using Game.Shop;
using Game.Stages;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Lobby;

/// <summary>
/// The lobby ("MainScene"): waits for the player state, restores the right panel, opens panels on
/// the buttons (one at a time, through its panel host), asks before quitting, re-logs in when the
/// server's day changes (once no clip or post is under way), checks the version and offers the hidden
/// test-mode panel.
/// </summary>
public sealed class MainSceneController : Scene, ICheatHost
{
    public const string SceneName = SceneNames.Lobby;
    /// <summary>
    /// Seconds the level badge must stay held before the test panel opens; TrackBadgePress adds up
    /// frame times against it.
    /// </summary>
    public const float LongPressSeconds = 1.2f;

    public static IReadOnlyList<GameState> LobbyButtonStates => LobbyButtons.LobbyStates;

    private readonly GameContext _context;
    private readonly FrameTexts _texts;
    private CheatRunner _cheats = null!;
    private Sequence? _seq;
    private float _badgeHeld = -1;
    private bool _newDay;

    public MainSceneController(GameContext context) : base(SceneName)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _texts = new FrameTexts(context.Nation);
        Panels = new PanelHost(context) { OnBackKeyWithoutPanel = OnBack };
        // The handler uses TopBar, so no lobby panel may be shown before Build has created the
        // bar.
        Panels.Shown += KeepTopBarOver;
        context.Attach(this);
    }

    public bool testmode { get; set; } = true;
    public bool loaded { get; private set; }
    public GameContext Context => _context;
    public DataManager Store => _context.Store;
    public FrameTexts Texts => _texts;
    public PanelHost Panels { get; }
    public UserInfoUI TopBar { get; private set; } = null!;
    public TeamDisplay Team { get; private set; } = null!;
    public QuestionPopup ExitPopup { get; private set; } = null!;
    public QuestionPopup versionmiss { get; private set; } = null!;
    public Node CheatPannel { get; private set; } = null!;
    public TextField CheatField { get; private set; } = null!;

    /// <summary>The lobby's set of panels, of which at most one is shown.</summary>
    public IReadOnlyList<Panel> Popups => LobbyPanels.Slots.Select(s => Panels.Get(s.Name)!).ToList();
    public Panel PrisonPopup => Panels.Get("PrisonPopup")!;
    public Panel ShopPopup => Panels.Get("ShopPopup")!;
    public Panel InvenPopup => Panels.Get("InvenPopup")!;
    public Panel FamiliarSettingPopup => Panels.Get("FamiliarSettingPopup")!;
    public Panel MailPopup => Panels.Get("MailPopup")!;
    public Panel dayCheckPopup => Panels.Get("dayCheckPopup")!;
    public ChapterSelectManager ChapterSelectPannel => Panels.Get<ChapterSelectManager>()!;
    public EventSelectManager EventSelectPannel => Panels.Get<EventSelectManager>()!;
    public DungeonChoicePanel DungeonChoice => Panels.Get<DungeonChoicePanel>()!;
    /// <summary>
    /// Option is not among LobbyPanels.Slots, so no empty panel stands in for it as for the panels
    /// above, and this is null when none is registered.
    /// </summary>
    public Panel? OptionPopup => Panels.Find(GameState.Option);

    private GameStateController States => _context.States;

    public override void Start()
    {
        testmode = _context.TestMode;
        loaded = false;
        LoadingCanvas.Ensure(Engine);
        _cheats = new CheatRunner(Store, this);

        Build();
        _context.Server.SendToServerWithResponseData<Version_Response_Data>(ServerName.CheckVersion, null, r =>
        {
            if (Root.IsDestroyed || r.returncode != 0 || !VersionCheck.IsServerNewer(r.json.version, _context.AppVersion)) return;
            Panels.Open(versionmiss);
        });

        Store.TopBar = TopBar;
        Store.FamiliarsReloaded += Team.Refresh;
        Store.LoadEnterEvent();
        _context.DayWatch.Check(_context.Clock.ServerNow);
    }

    public override void Exit()
    {
        if (ReferenceEquals(Store.TopBar, TopBar)) Store.TopBar = null;
        Store.FamiliarsReloaded -= Team.Refresh;
    }

    public override void Update(float deltaTime)
    {
        if (!loaded && Store.IsComplete())
        {
            loaded = true;
            InitMainScene();
            TopBar.initTopUI();
            Team.Refresh();
        }

        Panels.Update(Engine);
        TellLevelUp();

        if (_context.DayWatch.Check(_context.Clock.ServerNow)) _newDay = true;
        if (_newDay && !MidFlow)
        {
            _newDay = false;
            ToMain();
        }

        TrackBadgePress(deltaTime);
    }

    public override void FixedUpdate(float fixedDeltaTime)
    {
        // Below the energy cap there is a refill to count down; at the cap, or before loading
        // ends, the bar's fixed step is skipped.
        if (loaded && !Store.IsFullEnergy()) TopBar.FixedStep();
    }

    /// <summary>
    /// Once the lobby is set up and every post answered (the level is then the server's), a level-up is
    /// told in a message popup: its three lines are more than a floating notice holds, and it is not to be missed.
    /// </summary>
    private void TellLevelUp()
    {
        if (!loaded || _context.Tutorial.IsRunning || _context.Server.Unanswered > 0) return;
        if (LevelUpNotice.Check(_context.Preferences, Store) is { } text) _context.Messages.Popup(text);
    }

    // ---- setting up ----

    /// <summary>After loading: back to the chapter or event of the battle just fought, or the plain lobby.</summary>
    public void InitMainScene()
    {
        // The tutorial's lobby rows point at the lobby itself, so it does not reopen the map of its battle.
        if (States.GetState() == GameState.Battle && !_context.Tutorial.IsRunning)
        {
            // Panels push their state on top of the current one, so Main has to replace Battle
            // before a panel opens.
            States.ChangeState(GameState.Main);
            if (Store.choice_stage is { } stage)
            {
                ShowChapterSelectPannel();
                // The lower limit of 1 covers an empty chapter list. With 5 chapters, a battle in
                // chapter 7 shows chapter 5; with none, chapter 1 is asked for.
                var count = Math.Max(1, Store.GetChapterDatas().Count);
                ChapterSelectPannel.ShowChapter(Math.Min(stage.Chapter_No, count));
            }
            else
            {
                ShowEventSelectPannel();
                // The ID is capped before the cast so that one too large for an int cannot wrap to
                // a wrong number. Without a chosen event stage the event panel stays as it opened.
                if (Store.choice_event_stage is { } ev)
                    EventSelectPannel.OnTouchedEvent((int)Math.Min(ev.Chapter_ID, int.MaxValue));
            }
        }
        else
        {
            // The version reply usually comes before the load chain ends; the update popup keeps its state.
            Panels.ResetToMain();
            // Attendance opens by itself on this path only; a return from battle goes straight to
            // its map.
            if (Store.Account.first_login) ShowDayCheckPannel();
        }
        // A running tutorial has taken the else branch above even after a battle, so the panels
        // have been reset by this point. The inventory, if wanted, is opened before the tutorial
        // sets itself up.
        if (_context.Tutorial.IsRunning)
        {
            if (_context.Tutorial.WantsInventory) onBtnInven();
            _context.Tutorial.InitMainScene();
        }
        _context.Sound.PlayBGM("Main_BGM");
    }

    // ---- the buttons: each opens its panel through the host, which replaces the open one ----

    public void onBtnOpenPrison() => Panels.Open(GameState.Prison);

    public void onBtnOpenShop() => Panels.Open(GameState.Shop);

    /// <summary>The inventory pushes its own tab state (the item tab first).</summary>
    public void onBtnInven() => Panels.Open(GameState.ItemInven);

    /// <summary>Team setup; its opening calls its SetStage().</summary>
    public void onBtnFamiliar() => Panels.Open(GameState.FamiliarSetting);

    /// <summary>The mail box; its opening calls its Init().</summary>
    public void onBtnMail() => Panels.Open(GameState.MailPopup);

    /// <summary>
    /// Shares its panel with ShowDayCheckPannel, and the parts decide the content: the button asks
    /// for the board alone, the automatic opening for the login part alone.
    /// </summary>
    public void onBtnAttendence() => Panels.Open(GameState.Daycheck, new AttendanceParts(Login: false, Board: true));

    public void ShowDayCheckPannel()
    {
        if (_context.Tutorial.IsRunning) return;
        Panels.Open(GameState.Daycheck, new AttendanceParts(Login: true, Board: false));
    }

    public void onBtnOption() => Panels.Open(GameState.Option);

    /// <summary>
    /// Opened by panel, not by state: the chapter and event panels share GameState.Chapter, so the
    /// state alone could not tell them apart.
    /// </summary>
    public void ShowChapterSelectPannel() => Panels.Open(ChapterSelectPannel);

    public void ShowEventSelectPannel() => Panels.Open(EventSelectPannel);

    public void ShowDungeonChoicePannel() => Panels.Open(DungeonChoice);

    public void CancelDungeonChoice() => DungeonChoice.Close();

    public void onBtnEntryToDungeon()
    {
        // Checked before anything is changed, so when the scene is missing the open panel and the
        // state stay as they are.
        if (!_context.Scenes.IsRegistered(SceneNames.Stage))
        {
            global::Engine.Platform.GameLog.Warning("StageScene is not part of this build yet.");
            return;
        }
        _context.Scenes.Load(SceneNames.Stage);
        Panels.CloseAll();
        // Set after CloseAll, because closing the panels leads back to the plain lobby's state and
        // would undo an earlier change to Stage.
        States.ChangeState(GameState.Stage);
    }

    /// <summary>Leaves whatever panel is open, back to the plain lobby.</summary>
    public void GameStateBackStack() => Panels.CloseAll();

    /// <summary>The familiar information popup, once it is built, opened with the familiar.</summary>
    public void ShowOwnFamiliarInfoWithData(Own_Familiar_Data d)
    {
        if (Panels.Find(GameState.FamiliarInfo) is { } info) Panels.Open(info, d);
    }

    public void ExitPopupClose() => ExitPopup.Close();

    public void OnTouchedExit() => Engine.Quit();

    /// <summary>
    /// The update popup's one answer: it is built without a cancel button and ignores the back key,
    /// so it is closed here.
    /// </summary>
    public void updateapp()
    {
        Engine.Browser.OpenUrl(AppInfo.StorePage);
        versionmiss.Close();
    }

    /// <summary>
    /// What the day change's re-login waits for: it rebuilds the lobby, which would destroy a clip on
    /// screen before its reward, and ends the session, so the server would refuse a post still on its way.
    /// </summary>
    private bool MidFlow => _context.Ads.IsPlaying || _context.Server.Unanswered > 0;

    /// <summary>Re-login at a day change: the working copy is loaded again and the lobby rebuilt.</summary>
    public void ToMain()
    {
        // Entering again loads the lobby anew, which would take away the screen a running tutorial
        // works on.
        if (_context.Tutorial.IsRunning) return;
        _context.Server.SendToServerWithResponseData<User_Response_Data>(ServerName.Login, new ServerForm().AddField("User_ID", Store.Account.User_ID), r =>
        {
            if (r.returncode == 0) new GameEntry(Engine, Store, States).Enter(r.json, r.json.first_login, r.json.attendance, newAccount: false, fromLobby: true);
        });
    }

    public void CallTest() => _context.Server.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, _ => { });

    // ---- back key with no panel open ----

    private bool OnBack()
    {
        // The quit question belongs to the plain lobby. In any other state false reports the key
        // as not handled here.
        if (States.GetState() != GameState.Main) return false;
        Panels.Open(ExitPopup);
        return true;
    }

    // ---- test mode ----

    public void ShowCheatPannel()
    {
        if (!testmode) return;
        // A second call during the animation would throw the panel back to zero size.
        if (_seq is { IsPlaying: true }) return;
        CheatPannel.Visible = true;
        CheatPannel.BringToFront();
        // The last opening left scale and rotation at their end values, so both are put back
        // before the tweens start.
        CheatPannel.Scale = Vector2.Zero;
        CheatPannel.Rotation = 0;
        // Insert at 0 runs the turn and the shake beside the scaling, not after it, so the whole
        // takes one second. The field gets the focus only at the end, since a command entered
        // earlier would be ignored.
        _seq = Tweens.Sequence(CheatPannel)
            .Then(new PropertyTween(CheatPannel, NodeProperty.Scale, new System.Numerics.Vector4(1, 1, 0, 0), 1f, Ease.OutBack))
            .Insert(0f, new PropertyTween(CheatPannel, NodeProperty.Rotation, new System.Numerics.Vector4(720, 0, 0, 0), 1f, Ease.OutBack))
            .Insert(0f, new ShakeTween(Root, 1f, new Vector2(1f), 10))
            .WhenDone(() => Engine.Input.SetFocus(CheatField));
    }

    public void CheatingInDebug()
    {
        if (!testmode) return;
        if (_seq is { IsPlaying: true }) return;
        var text = CheatField.Text;
        CheatField.Text = "";
        // Hidden before the focus is dropped: ending the edit can call the EditEnded handler,
        // which would run this method again if the panel were still visible. The text was read
        // before the field was cleared for the same command.
        CheatPannel.Visible = false;
        Engine.Input.SetFocus(null);
        _cheats.Run(text);
    }

    /// <summary>
    /// Adds up frame time while the badge is held. With frames of 0.25 s the fifth reaches 1.25 and
    /// opens the panel. An early release sets the timer to -1, so short presses do not add up.
    /// </summary>
    private void TrackBadgePress(float dt)
    {
        if (TopBar.LevelBadge.IsHeld)
        {
            if (_badgeHeld < 0) _badgeHeld = 0;
            _badgeHeld += dt;
            if (_badgeHeld >= LongPressSeconds)
            {
                _badgeHeld = float.NegativeInfinity;
                ShowCheatPannel();
            }
        }
        else _badgeHeld = -1;
    }

    void ICheatHost.SetFrameRate(int fps) => Engine.TargetFrameRate = fps;

    /// <summary>The server runs the command (when it was started with its test option); the lobby then reloads the account.</summary>
    void ICheatHost.RunOnServer(string command) => _context.ServerTestCommand(command, code =>
    {
        // The answer may come after the lobby has been left; there is then nothing to notify or
        // reload.
        if (Root.IsDestroyed) return;
        if (code != 0) { _context.Messages.Notice(_texts.CheatRefused); return; }
        _context.Messages.Notice(_texts.CheatDone);
        // The command ran on the server, so the local account is out of date until it is fetched
        // again. A refused command skips this.
        ReloadAccount();
    });

    /// <summary>Logs in again and re-enters the lobby with the server's copy of the account.</summary>
    private void ReloadAccount() =>
        _context.Server.SendToServerWithResponseData<User_Response_Data>(ServerName.Login, new ServerForm().AddField("User_ID", Store.Account.User_ID), r =>
        {
            // Unlike ToMain, this also goes ahead during a tutorial. Any code but 0 leaves the
            // lobby and the account as they are.
            if (r.returncode == 0) new GameEntry(Engine, Store, States).Enter(r.json, r.json.first_login, r.json.attendance, newAccount: false, fromLobby: true);
        });
    void ICheatHost.DownloadAndOpen(string fileName) => _context.DownloadAndOpen(fileName);
    void ICheatHost.Quit() => Engine.Quit();

    // ---- building the screen ----

    private void Build()
    {
        // The order of adding sets what covers what: background, team, buttons, panels, top bar,
        // then the popups and the test panel.
        Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, FramePictures.LobbySky)).HitTestable = true;

        // Only the title plate exists at this point; Update calls Refresh for the familiars once
        // the store has loaded.
        Team = Root.Add(new TeamDisplay(this));
        Team.Position = new Vector2(0, 120);

        BuildButtons();

        // These go in first so that the next loop fills only the slot names still missing. Popups
        // and the named panel properties rely on each slot having a panel.
        foreach (var panel in LobbyPanels.Create(_context, this)) Panels.Add(panel, Root);
        // Every slot of the lobby's panel set has a panel: the unbuilt ones are empty.
        foreach (var (name, state) in LobbyPanels.Slots)
            if (Panels.Get(name) == null) Panels.Add(new EmptyPanel(_context, name, state), Root);
        Root.Add(new SoundPopup());

        TopBar = Root.Add(new UserInfoUI(new StoreTopBarSource(_context), _context.Sound.PlayFx, _texts));
        // The position is the bar's centre, so taking off half the height puts the upper edge at
        // 640; a height of 100 would give a centre of 590.
        TopBar.Position = new Vector2(0, 640 - UserInfoUI.Height / 2);

        ExitPopup = Panels.Add(new QuestionPopup(_context, "ExitPopup", _texts.QuitQuestion, _texts.Quit, OnTouchedExit, _texts.Cancel, ExitPopupClose), Root);
        versionmiss = Panels.Add(new QuestionPopup(_context, "versionmiss", _texts.UpdateQuestion, _texts.UpdateButton, updateapp), Root);
        CheatPannel = Root.Add(BuildCheatPanel());
    }

    /// <summary>A lobby panel is shown under the top bar, everything else over it.</summary>
    private void KeepTopBarOver(Panel shown)
    {
        if (shown.Kind == PanelKind.LobbyPanel) TopBar.BringToFront();
    }

    private void BuildButtons()
    {
        var bar = Root.Add(new Node("Buttons") { Position = new Vector2(0, -420), Size = new Vector2(720, 440) });
        var adventure = bar.Add(LobbyButtons.Lobby("BtnAdventure", _texts.Adventure, new Vector2(0, 150), new Vector2(640, 130), "Orange", 54));
        adventure.Clicked += ShowDungeonChoicePannel;

        var row = new (string Name, string Caption, string Skin, string Icon, Action Open)[]
        {
            ("BtnFamiliar", _texts.Team, "Blue", "UI/Icon/UI_lobby_button_team_on", onBtnFamiliar),
            ("BtnPrison", _texts.Prison, "Red", "UI/Skin/Heart", onBtnOpenPrison),
            ("BtnInven", _texts.Inventory, "Green", "Item/119", onBtnInven),
            ("BtnShop", _texts.Shop, "Orange", "UI/Icon/UI_lobby_icon_gem", onBtnOpenShop),
        };
        for (int i = 0; i < row.Length; i++)
        {
            // Four buttons 170 apart stand at x -255, -85, 85 and 255, centred with gaps of 6.
            // Another entry in the row needs a new start value and spacing.
            var b = bar.Add(LobbyButtons.Lobby(row[i].Name, row[i].Caption, new Vector2(-255 + i * 170, 0), new Vector2(164, 150), row[i].Skin, 32, row[i].Icon));
            b.Clicked += row[i].Open;
        }

        var small = new (string Name, string Caption, Action Open)[]
        {
            ("BtnMail", _texts.Mail, onBtnMail),
            ("BtnAttendance", _texts.Attendance, onBtnAttendence),
            ("BtnOption", _texts.Settings, onBtnOption),
        };
        for (int i = 0; i < small.Length; i++)
        {
            // Three buttons 228 apart stand at x -228, 0 and 228, which leaves gaps of 12.
            var b = bar.Add(LobbyButtons.Lobby(small[i].Name, small[i].Caption, new Vector2(-228 + i * 228, -145), new Vector2(216, 96), "Grey", 30));
            b.Clicked += small[i].Open;
        }
    }

    private Node BuildCheatPanel()
    {
        var panel = UiKit.Plate("CheatPannel", new Vector2(0, 200), new Vector2(600, 300), new Color(30, 30, 40), Palette.Gold, 6);
        panel.Visible = false;
        panel.HitTestable = true;
        var face = panel.Child("Face")!;
        face.Add(UiKit.Text("Title", _texts.CheatTitle, new Vector2(0, 100), new Vector2(560, 60), 36, Palette.Gold, bold: true));
        CheatField = face.Add(TextField.Create("CheatField", new Vector2(0, 10), new Vector2(540, 84), new Color(70, 70, 90), "SHOWMETHEMONEY", 32));
        var run = face.Add(UiKit.SkinButton(new Button("CheatRun"), "Green", _texts.CheatRun, new Vector2(0, -95), new Vector2(260, 84), 32));
        run.Clicked += CheatingInDebug;
        // Enter runs the command; losing the focus by a touch elsewhere does not.
        CheatField.EditEnded += _ =>
        {
            // EditEnded also comes when the focus is lost, so Enter is checked. The visibility
            // check stops a second run when CheatingInDebug itself drops the focus in the frame of
            // the key press.
            if (CheatPannel.Visible && Engine.Input.WasKeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter)) CheatingInDebug();
        };
        return panel;
    }
}

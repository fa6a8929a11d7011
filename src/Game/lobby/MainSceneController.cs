using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Title;
using Microsoft.Xna.Framework;
using Game.Player;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Lobby;

/// <summary>
/// The lobby ("MainScene"): waits for the player state, restores the right panel, opens panels on
/// the buttons (one at a time), asks before quitting, re-logs in when the server's day changes,
/// checks the version and offers the hidden test-mode panel.
/// </summary>
public sealed class MainSceneController : Scene, ICheatHost
{
    public const string SceneName = "MainScene";
    public const float LongPressSeconds = 1.2f;

    /// <summary>The states in which the lobby's own buttons react: the plain lobby and every panel of it,
    /// so that a button can replace the open panel.</summary>
    public static readonly GameState[] LobbyButtonStates =
    {
        GameState.Main, GameState.Prison, GameState.Shop, GameState.FamiliarInven, GameState.ItemInven,
        GameState.FamiliarSetting, GameState.Chapter, GameState.Stage, GameState.MailPopup, GameState.Daycheck,
        GameState.Option,
    };

    private static readonly string[] PopupNames =
    {
        "PrisonPopup", "ShopPopup", "InvenPopup", "DungeonChoice", "FamiliarSettingPopup",
        "ChapterSelectPannel", "MailPopup", "dayCheckPopup", "EventSelectPannel",
    };

    private readonly LobbySetup _setup;
    private readonly LobbyTexts _texts;
    private readonly HashSet<Node> _emptyPanels = new();
    private DayChangeWatch _day = null!;
    private CheatRunner _cheats = null!;
    private Sequence? _seq;
    private float _badgeHeld = -1;

    public MainSceneController(LobbySetup setup) : base(SceneName)
    {
        _setup = setup;
        _texts = new LobbyTexts(setup.Store.Preferences.GetString("Nation", "Kr"));
    }

    public bool testmode { get; set; } = true;
    public bool loaded { get; private set; }
    public DataManager Store => _setup.Store;
    public LobbyTexts Texts => _texts;
    public Node[] Popups { get; private set; } = Array.Empty<Node>();
    public UserInfoUI TopBar { get; private set; } = null!;
    public TeamDisplay Team { get; private set; } = null!;
    public Node ExitPopup { get; private set; } = null!;
    public Node versionmiss { get; private set; } = null!;
    public Node CheatPannel { get; private set; } = null!;
    public TextField CheatField { get; private set; } = null!;
    public Node? OwnFamiliarInfoPop { get; private set; }
    public Node? OptionPopup { get; private set; }

    public Node PrisonPopup => Popups[0];
    public Node ShopPopup => Popups[1];
    public Node InvenPopup => Popups[2];
    public Node DungeonChoice => Popups[3];
    public Node FamiliarSettingPopup => Popups[4];
    public Node ChapterSelectPannel => Popups[5];
    public Node MailPopup => Popups[6];
    public Node dayCheckPopup => Popups[7];
    public Node EventSelectPannel => Popups[8];

    private static GameStateController States => GameStateController.getInstance();

    public override void Start()
    {
        testmode = _setup.TestMode;
        loaded = false;
        LoadingCanvas.Ensure(Engine);
        _cheats = new CheatRunner(Store, this);

        Build();
        _setup.Server.PostCheckVersion((code, version) =>
        {
            if (code != 0 || !VersionCheck.IsServerNewer(version, _setup.AppVersion)) return;
            States.ChangeState(GameState.NormalPopup);
            ShowVersionMiss();
        });

        Store.TopBar = TopBar;
        _setup.LoadEnterEvent();
        _day = _setup.DayWatch ?? new DayChangeWatch();
        _day.Check(_setup.ServerNow());
    }

    public override void Exit()
    {
        if (ReferenceEquals(Store.TopBar, TopBar)) Store.TopBar = null;
    }

    public override void Update(float deltaTime)
    {
        if (!loaded && _setup.IsLoadComplete())
        {
            loaded = true;
            InitMainScene();
            TopBar.initTopUI();
            Team.Refresh();
        }

        if (Engine.Input.BackPressed && !Store.IsTutorial()) OnBack();

        if (_day.Check(_setup.ServerNow())) ToMain();

        TrackBadgePress(deltaTime);
    }

    public override void FixedUpdate(float fixedDeltaTime)
    {
        if (loaded && !_setup.TopBarSource.IsFullEnergy) TopBar.FixedStep();
    }

    // ---- setting up ----

    /// <summary>After loading: back to the chapter or event of the battle just fought, or the plain lobby.</summary>
    public void InitMainScene()
    {
        if (States.GetState() == GameState.Battle)
        {
            States.ChangeState(GameState.Main);
            if (Store.choice_stage is { } stage)
            {
                ShowChapterSelectPannel();
                var count = Math.Max(1, Store.GetChapterDatas().Count);
                (ChapterSelectPannel as IChapterSelectPanel)?.ShowChapter(Math.Min(stage.Chapter_No, count));
            }
            else
            {
                ShowEventSelectPannel();
                if (Store.choice_event_stage is { } ev)
                    (EventSelectPannel as IEventSelectPanel)?.OnTouchedEvent(ev.Chapter_ID);
            }
        }
        else
        {
            States.ResetToMainState();
            if (Store.Account.first_login) ShowDayCheckPannel();
        }
        // The version reply usually comes before the load chain ends; the update popup keeps its state.
        if (versionmiss.Visible) States.ChangeState(GameState.NormalPopup);
        // The tutorial controller joins here once the tutorial exists.
        _setup.PlayMusic("Main_BGM");
    }

    // ---- the buttons ----

    /// <summary>Panels replace one another: leave the open one first.</summary>
    private static void PopIfNotMain()
    {
        if (States.GetState() != GameState.Main) States.BackStack();
    }

    public void ChangePopup(Node shown)
    {
        foreach (var p in Popups) p.Visible = p == shown;
        shown.BringToFront();
        TopBar.BringToFront();
    }

    private void HideAllPopups()
    {
        foreach (var p in Popups) p.Visible = false;
    }

    public void onBtnOpenPrison() { PopIfNotMain(); States.ChangeState(GameState.Prison); ChangePopup(PrisonPopup); }

    public void onBtnOpenShop() { PopIfNotMain(); States.ChangeState(GameState.Shop); ChangePopup(ShopPopup); }

    /// <summary>The inventory pushes its own tab state; until it exists the lobby stands in with the item tab.</summary>
    public void onBtnInven()
    {
        PopIfNotMain();
        if (_emptyPanels.Contains(InvenPopup)) States.ChangeState(GameState.ItemInven);
        ChangePopup(InvenPopup);
    }

    public void onBtnFamiliar()
    {
        PopIfNotMain();
        States.ChangeState(GameState.FamiliarSetting);
        ChangePopup(FamiliarSettingPopup);
        (FamiliarSettingPopup as ITeamSetupPanel)?.SetStage();
    }

    /// <summary>The mail box pushes its own state; until it exists the lobby stands in.</summary>
    public void onBtnMail()
    {
        PopIfNotMain();
        if (_emptyPanels.Contains(MailPopup)) States.ChangeState(GameState.MailPopup);
        ChangePopup(MailPopup);
        (MailPopup as IMailPanel)?.Init();
    }

    public void onBtnAttendence()
    {
        PopIfNotMain();
        States.ChangeState(GameState.Daycheck);
        ChangePopup(dayCheckPopup);
        (dayCheckPopup as IDayCheckPanel)?.ShowParts(login: false, board: true);
    }

    public void ShowDayCheckPannel()
    {
        if (Store.IsTutorial()) return;
        PopIfNotMain();
        States.ChangeState(GameState.Daycheck);
        ChangePopup(dayCheckPopup);
        (dayCheckPopup as IDayCheckPanel)?.ShowParts(login: true, board: false);
    }

    public void onBtnOption()
    {
        PopIfNotMain();
        HideAllPopups();
        switch (OptionPopup)
        {
            case SettingPannel frame: frame.Init(); break;
            case ISettingPanel settings: settings.Init(); break;
            default: States.ChangeState(GameState.Option); break;
        }
    }

    public void ShowChapterSelectPannel() { PopIfNotMain(); States.ChangeState(GameState.Chapter); ChangePopup(ChapterSelectPannel); }

    public void ShowEventSelectPannel() { PopIfNotMain(); States.ChangeState(GameState.Chapter); ChangePopup(EventSelectPannel); }

    public void ShowDungeonChoicePannel()
    {
        PopIfNotMain();
        ChangePopup(DungeonChoice);
        UiKit.Grow(DungeonChoice.Child("Panel")!);
        States.ChangeState(GameState.NormalPopup);
    }

    public void CancelDungeonChoice()
    {
        PopIfNotMain();
        States.ChangeState(GameState.Main);
        DungeonChoice.Visible = false;
    }

    public void onBtnEntryToDungeon()
    {
        if (!Engine.Scenes.IsRegistered("StageScene"))
        {
            global::Engine.Platform.GameLog.Warning("StageScene is not part of this build yet.");
            return;
        }
        Engine.Scenes.Load("StageScene");
        PopIfNotMain();
        States.ChangeState(GameState.Stage);
    }

    public void GameStateBackStack() => PopIfNotMain();

    public void ShowOwnFamiliarInfoWithData(Own_Familiar_Data d)
    {
        if (OwnFamiliarInfoPop is not IFamiliarInfoPopup info) return;
        OwnFamiliarInfoPop.Visible = true;
        OwnFamiliarInfoPop.BringToFront();
        info.InitPopup(d);
        States.ChangeState(GameState.FamiliarInfo);
    }

    public void ExitPopupClose()
    {
        ExitPopup.Visible = false;
        States.BackStack();
    }

    public void OnTouchedExit() => Engine.Quit();

    public void updateapp()
    {
        Engine.Browser.OpenUrl(AppInfo.StorePage);
        States.BackStack();
    }

    /// <summary>Re-login at a day change: the working copy is loaded again and the lobby rebuilt.</summary>
    public void ToMain()
    {
        if (Store.IsTutorial()) return;
        _setup.Server.PostRelogin(_ => { });
    }

    public void CallTest() => _setup.Server.PostTest();

    // ---- back key ----

    private void OnBack()
    {
        var state = States.GetState();
        if (state == GameState.Main)
        {
            ExitPopup.Visible = true;
            ExitPopup.BringToFront();
            UiKit.Grow(ExitPopup.Child("Panel")!);
            States.ChangeState(GameState.NormalPopup);
            return;
        }
        // A panel of another part that is not built yet has nobody to close it: the lobby does.
        var open = Popups.FirstOrDefault(p => p.Visible);
        if (open != null && _emptyPanels.Contains(open) && state != GameState.NormalPopup)
        {
            open.Visible = false;
            States.BackStack();
        }
    }

    // ---- test mode ----

    public void ShowCheatPannel()
    {
        if (!testmode) return;
        if (_seq is { IsPlaying: true }) return;
        CheatPannel.Visible = true;
        CheatPannel.BringToFront();
        CheatPannel.Scale = Vector2.Zero;
        CheatPannel.Rotation = 0;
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
        CheatPannel.Visible = false;
        Engine.Input.SetFocus(null);
        _cheats.Run(text);
    }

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

    void ICheatHost.SetFrameRate(int fps) => _setup.SetFrameRate(fps);
    void ICheatHost.DownloadAndOpen(string fileName) => _setup.DownloadAndOpen(fileName);
    void ICheatHost.Quit() => Engine.Quit();

    // ---- building the screen ----

    private void Build()
    {
        Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, FramePictures.LobbySky)).HitTestable = true;

        Team = Root.Add(new TeamDisplay(this));
        Team.Position = new Vector2(0, 120);

        BuildButtons();

        Popups = PopupNames.Select(BuildPanel).ToArray();
        foreach (var p in Popups) { p.Visible = false; Root.Add(p); }
        OwnFamiliarInfoPop = LobbyPanels.Create("OwnFamiliarInfoPop", this);
        if (OwnFamiliarInfoPop != null) { OwnFamiliarInfoPop.Visible = false; Root.Add(OwnFamiliarInfoPop); }
        // The frame's settings panel (sound, coupons, fan forum) unless another part brings its own.
        OptionPopup = LobbyPanels.Create("OptionPopup", this);
        if (OptionPopup == null)
        {
            var sound = new SoundPopup();
            OptionPopup = new SettingPannel(sound, "OptionPopup");
            Root.Add(OptionPopup);
            Root.Add(sound);
        }
        else Root.Add(OptionPopup);
        OptionPopup.Visible = false;

        TopBar = Root.Add(new UserInfoUI(_setup.TopBarSource, _setup.PlayFx, _texts));
        TopBar.Position = new Vector2(0, 640 - UserInfoUI.Height / 2);

        ExitPopup = Root.Add(BuildQuestion("ExitPopup", _texts.QuitQuestion, _texts.Quit, OnTouchedExit, _texts.Cancel, ExitPopupClose));
        versionmiss = Root.Add(BuildQuestion("versionmiss", _texts.UpdateQuestion, _texts.UpdateButton, updateapp, null, null));
        CheatPannel = Root.Add(BuildCheatPanel());
    }

    private Node BuildPanel(string name)
    {
        if (name == "DungeonChoice") return BuildDungeonChoice();
        var panel = LobbyPanels.Create(name, this);
        if (panel != null) return panel;
        var empty = new Node(name) { Size = Root.Size };
        _emptyPanels.Add(empty);
        return empty;
    }

    private void BuildButtons()
    {
        var bar = Root.Add(new Node("Buttons") { Position = new Vector2(0, -420), Size = new Vector2(720, 440) });
        var adventure = bar.Add(LobbyButton("BtnAdventure", _texts.Adventure, new Vector2(0, 150), new Vector2(640, 130), "Orange", 54));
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
            var b = bar.Add(LobbyButton(row[i].Name, row[i].Caption, new Vector2(-255 + i * 170, 0), new Vector2(164, 150), row[i].Skin, 32, row[i].Icon));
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
            var b = bar.Add(LobbyButton(small[i].Name, small[i].Caption, new Vector2(-228 + i * 228, -145), new Vector2(216, 96), "Grey", 30));
            b.Clicked += small[i].Open;
        }
    }

    private static StateControlledButton LobbyButton(string name, string caption, Vector2 pos, Vector2 size, string skin, float font, string? icon = null) =>
        UiKit.SkinButton(new StateControlledButton(name, LobbyButtonStates), skin, caption, pos, size, font, icon);

    private Node BuildDungeonChoice()
    {
        var node = new Node("DungeonChoice") { Size = Root.Size };
        node.Add(UiKit.Blocker());
        var panel = node.Add(UiKit.Panel("Panel", new Vector2(0, 0), new Vector2(600, 560)));
        var face = panel.Child("Face")!;
        face.Add(UiKit.Text("Title", _texts.Adventure, new Vector2(0, 220), new Vector2(560, 70), 46, UiKit.Ink, bold: true));
        var chapters = face.Add(PopupButton("BtnChapters", _texts.Chapters, new Vector2(0, 90), new Vector2(500, 120), "Orange"));
        chapters.Clicked += ShowChapterSelectPannel;
        var events = face.Add(PopupButton("BtnEvents", _texts.Events, new Vector2(0, -50), new Vector2(500, 120), "Blue"));
        events.Clicked += ShowEventSelectPannel;
        var cancel = face.Add(PopupButton("BtnCancel", _texts.Cancel, new Vector2(0, -195), new Vector2(300, 90), "Grey"));
        cancel.Clicked += CancelDungeonChoice;
        return node;
    }

    private static StateControlledButton PopupButton(string name, string caption, Vector2 pos, Vector2 size, string skin) =>
        UiKit.SkinButton(new StateControlledButton(name, GameState.NormalPopup), skin, caption, pos, size, 38);

    private Node BuildQuestion(string name, string question, string yes, Action onYes, string? no, Action? onNo)
    {
        var node = new Node(name) { Size = Root.Size, Visible = false };
        node.Add(UiKit.Blocker());
        var panel = node.Add(UiKit.Panel("Panel", new Vector2(0, 40), new Vector2(600, 380)));
        var face = panel.Child("Face")!;
        face.Add(UiKit.Text("Text", question, new Vector2(0, 70), new Vector2(540, 180), 38, UiKit.Ink, bold: true));
        var yesButton = face.Add(PopupButton("Confirm", yes, new Vector2(no == null ? 0 : 140, -110), new Vector2(240, 100), no == null ? "Green" : "Red"));
        yesButton.Clicked += onYes;
        if (no != null && onNo != null)
        {
            var noButton = face.Add(PopupButton("Cancel", no, new Vector2(-140, -110), new Vector2(240, 100), "Grey"));
            noButton.Clicked += onNo;
        }
        return node;
    }

    private void ShowVersionMiss()
    {
        versionmiss.Visible = true;
        versionmiss.BringToFront();
        UiKit.Grow(versionmiss.Child("Panel")!);
    }

    private Node BuildCheatPanel()
    {
        var panel = UiKit.Plate("CheatPannel", new Vector2(0, 200), new Vector2(600, 300), new Color(30, 30, 40), UiKit.Gold, 6);
        panel.Visible = false;
        panel.HitTestable = true;
        var face = panel.Child("Face")!;
        face.Add(UiKit.Text("Title", _texts.CheatTitle, new Vector2(0, 100), new Vector2(560, 60), 36, UiKit.Gold, bold: true));
        CheatField = face.Add(TextField.Create("CheatField", new Vector2(0, 10), new Vector2(540, 84), new Color(70, 70, 90), "SHOWMETHEMONEY", 32));
        var run = face.Add(UiKit.SkinButton(new Button("CheatRun"), "Green", _texts.CheatRun, new Vector2(0, -95), new Vector2(260, 84), 32));
        run.Clicked += CheatingInDebug;
        // Enter runs the command; losing the focus by a touch elsewhere does not.
        CheatField.EditEnded += _ =>
        {
            if (CheatPannel.Visible && Engine.Input.WasKeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter)) CheatingInDebug();
        };
        return panel;
    }
}

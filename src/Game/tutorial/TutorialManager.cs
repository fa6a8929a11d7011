using System.Numerics;
using Engine.Hosting;
using Engine.Core;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Battle;
using Game.Data;
using GameData;

namespace Game.Tutorial;

public enum Tutorialstate { Intro = 0, EnterStage = 1, Battle = 2, Reward = 3, MainScene = 4 }

/// <summary>
/// The tutorial layer ("TutorialCanvas"): it lives in the engine's persistent layer, above every
/// screen and popup, and walks the script one row at a time. A row shows the bubble, maybe the finger,
/// and maybe the gray mask with a hole round the control named by its path; the row waits for a touch
/// on that control, on the bubble, or for the screen that ends the step.
/// </summary>
public sealed partial class TutorialManager : Node, ITutorialService, IBattleTutorial
{
    public const string LayerName = GameEntry.TutorialLayer;
    public const int PageCount = 6;
    public const float CharSeconds = 0.05f;
    public const float NextRowDelay = 0.15f;
    /// <summary>The battle part's rows end here.</summary>
    public const int LastBattleRow = 26;
    public const int EnterBattleRow = 13;
    public const int MapRow = 7;

    public const string FamiliarText0 = "STR_TUTORIAL_FAMILIAR_TEXT0";
    public const string UpgradeText6 = "STR_TUTORIAL_ITEM_UPGRADE_TEXT6";
    public const string FamiliarText4 = "STR_TUTORIAL_FAMILIAR_TEXT4";
    public const string TeamText0 = "STR_TUTORIAL_TEAM_TEXT0";
    public const string TeamText3 = "STR_TUTORIAL_TEAM_TEXT3";
    public const string TeamText4 = "STR_TUTORIAL_TEAM_TEXT4";
    public const string PrisonerText1 = "STR_TUTORIAL_PRISONER_TEXT1";
    public const string PrisonerText4 = "STR_TUTORIAL_PRISONER_TEXT4";
    public const string RewardText1 = "STR_TUTORIAL_REWARD_TEXT1";
    public const string EnterText11 = "STR_TUTORIAL_BATTLE_ENTER_TEXT11";

    /// <summary>Checkpoints by the row's key, and the row each checkpoint resumes at.</summary>
    public static readonly IReadOnlyDictionary<string, int> CheckpointKeys = new Dictionary<string, int>
    {
        [FamiliarText0] = 1, [UpgradeText6] = 2, [FamiliarText4] = 3, [TeamText0] = 4,
    };
    public static readonly IReadOnlyDictionary<int, int> ResumeRows = new Dictionary<int, int> { [1] = 31, [2] = 47, [3] = 62, [4] = 73 };

    /// <summary>Battle rows that let the player draw, with the line length the battle then accepts (0: unchanged).</summary>
    public static readonly IReadOnlyDictionary<string, int> BattleLines = new Dictionary<string, int>
    {
        ["STR_TUTORIAL_BATTLE_TEXT4"] = 2, ["STR_TUTORIAL_BATTLE_TEXT5"] = 5, ["STR_TUTORIAL_BATTLE_TEXT7"] = 0,
        ["STR_TUTORIAL_BATTLE_TEXT8"] = 7, ["STR_TUTORIAL_BATTLE_TEXT10"] = 9,
    };

    private readonly EngineCore _engine;
    private readonly Func<GameContext> _context;
    private Sequence? _introseq;
    private readonly List<(Button Button, Action Handler)> _waits = new();
    private DelayedCall? _pending;
    private int _page;

    public TutorialManager(EngineCore engine, Func<GameContext> context) : base(LayerName)
    {
        _engine = engine;
        _context = context;
        Size = new Vector2(720, 1280);
        Mask = Add(new GrayMaskControl { Visible = false });
        Finger = Add(UiKit.Picture("Finger", "Tutorial/Finger", Vector2.Zero, new Vector2(110, 130)));
        Finger.HitTestable = false;
        Finger.Visible = false;
        Bubble = Add(new TutorialBubble { Visible = false });
        Bubble.Clicked += TouchExplain;
        Intro = Add(new TutorialIntro { Visible = false });
        Intro.Clicked += OnBtnIntroNext;
        Intro.Skip.Clicked += AskSkip;
        Touches = Add(new TouchEffect(new EngineInput(engine.Input)));
        BuildLayout();
    }

    // ---- state ----
    public Tutorialstate state { get; private set; } = Tutorialstate.Intro;
    public int StringCount { get; private set; }
    public bool InputReadyFlag { get; private set; }
    public GrayMaskControl Mask { get; }
    public Image Finger { get; }
    public TutorialBubble Bubble { get; }
    public TutorialIntro Intro { get; }
    public TouchEffect Touches { get; }
    /// <summary>The battle of the tutorial, while it is fought.</summary>
    public TrailBattleManager? Battle { get; set; }
    /// <summary>The control the current row points at (null: none, or not found).</summary>
    public Node? Target { get; private set; }
    /// <summary>Rows whose control was not found, with the path (the row goes on by a bubble touch).</summary>
    public List<(int Row, string Path)> Missing { get; } = new();
    /// <summary>Raised when the last row has run and the tutorial ended.</summary>
    public event Action? Finished;

    private GameContext Context => _context();
    private DataManager Store => Context.Store;
    public IReadOnlyList<TutorialData> tutorials => Store.tutorial_texts;
    public string IntroPage(int n) => Store.GetString(string.Format(System.Globalization.CultureInfo.InvariantCulture, "STR_INTRO_{0}", n));
    public int GetStringCount() => StringCount;
    public bool IsReady() => InputReadyFlag;
    public void SetReadyInput() => InputReadyFlag = true;
    public int Page => _page;

    /// <summary>Puts the walk at a row and state (a resumed walk; tests start the battle part this way).</summary>
    internal void ResumeAt(int row, Tutorialstate at)
    {
        StringCount = row;
        state = at;
    }

    // ---- ITutorialService ----
    public bool IsRunning => !IsDestroyed && Store.IsTutorial();
    public bool RefusesBackKey(GameState current) => IsRunning;

    // ---- the lobby ----

    /// <summary>The lobby is set up: resume at the account's checkpoint (the introduction for a new one).</summary>
    public void InitMainScene()
    {
        if (!IsRunning) return;
        int c = Store.Account.Tutorial;
        Visible = true;
        if (c == 0 && state == Tutorialstate.Intro) { InitIntro(); return; }
        if (c == 0) { InitEnterStage(); return; }
        if (state == Tutorialstate.Intro && ResumeRows.TryGetValue(c, out var row)) StringCount = row;
        state = Tutorialstate.MainScene;
        // At checkpoint 2 the lobby opens the bag; its opening runs the row.
        if (c != 2) InitEnterStage();
    }

    /// <summary>The bag the lobby opened at checkpoint 2 has finished opening.</summary>
    public void InventoryOpened()
    {
        if (IsRunning && Store.Account.Tutorial == 2 && state == Tutorialstate.MainScene && !Bubble.Visible) InitEnterStage();
    }

    /// <summary>Whether the lobby should open the bag for the tutorial (checkpoint 2).</summary>
    public bool WantsInventory => IsRunning && Store.Account.Tutorial == 2;

    public void InitEnterStage()
    {
        Bubble.Visible = true;
        InputMainScene();
    }

    // ---- the introduction ----

    public void InitIntro()
    {
        state = Tutorialstate.Intro;
        StringCount = 0;
        _page = 0;
        Intro.Visible = true;
        Intro.Skip.Visible = true;
        Intro.Skip.Caption!.Text = Store.GetString("STR_UI_TUTORIAL_SKIP");
        Mask.Visible = false;
        Bubble.Visible = false;
        Finger.Visible = false;
        WritePage(0);
    }

    private void WritePage(int n)
    {
        InputReadyFlag = false;
        Intro.Next.Visible = false;
        Intro.Skip.Visible = true;
        var text = IntroPage(n);
        _introseq?.Kill();
        Intro.Text.Text = "";
        _introseq = Intro.Text.TypeText(text, text.Length * CharSeconds).WhenDone(() =>
        {
            Intro.Next.Visible = true;
            InputReadyFlag = true;
        });
    }

    /// <summary>A touch on the page: completes the page being typed, otherwise turns it.</summary>
    public void OnBtnIntroNext()
    {
        if (state != Tutorialstate.Intro || !Intro.Visible) return;
        if (!InputReadyFlag)
        {
            _introseq?.Kill();
            Intro.Text.Text = IntroPage(_page);
            Intro.Next.Visible = true;
            InputReadyFlag = true;
            return;
        }
        _page++;
        if (_page < PageCount) { WritePage(_page); return; }
        state = Tutorialstate.EnterStage;
        StringCount = 0;
        Intro.Visible = false;
        InitEnterStage();
    }

    // ---- a touch on the bubble ----

    public void TouchExplain()
    {
        if (Bubble.Disabled) return;
        switch (state)
        {
            case Tutorialstate.EnterStage or Tutorialstate.MainScene: InputMainScene(); break;
            // In battle the bubble waits until the battle first takes input.
            case Tutorialstate.Battle when _battleReady: InputBattleScene(); break;
        }
    }

    // ---- IBattleTutorial ----
    void IBattleTutorial.InputReady() { InputReadyFlag = true; _battleReady = true; }
    private bool _battleReady;
    int IBattleTutorial.StringCount => StringCount;

    protected override void Update(float deltaTime)
    {
        // A bubble that lets touches through is not hit; the rest of the layer follows the rows.
        Bubble.HitTestable = !Bubble.Disabled;
        AwaitControl();
        FollowRow(deltaTime);
    }

    private void Log(string text) => GameLog.Log("Tutorial " + text);
}

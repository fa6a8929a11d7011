using System.Numerics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Tests.Support;
using Game.Tutorial;
using GameData;
using Protocol;

namespace Game.Tests.Tutorial;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessTutorial
{
    // The engine keeps its running instance (and its tweens) in statics; two engines at once would share them.
    public const string Name = "Headless tutorial";
}

/// <summary>
/// The tutorial layer over a headless engine and a plain screen with two buttons ("Panel/Go" and
/// "Panel/Other"), on a store whose script is the rows given (or the shipped one) and whose account
/// stands at a checkpoint. The server answers every checkpoint post.
/// </summary>
public sealed class TutorialFixture
{
    public TutorialFixture(IReadOnlyList<TutorialData>? rows = null, int checkpoint = 0, DataManager? store = null)
    {
        Host = new HeadlessHost();
        Store = store ?? TestTables.Store();
        if (rows != null) Store.tutorial_texts = rows.ToList();
        Store.userdata = new UserData { User_ID = "pc-1", NickName = "Tester", Level = 1, Tutorial = checkpoint };
        Store.StartTutorial();
        Frame = new ContextFixture(Store, engine: Host.Engine);
        Frame.Server.Answer(ServerName.TutorialIndex, _ => new JustReturnCode());
        Tutorial = new TutorialManager(Host.Engine, () => Context ?? throw new InvalidOperationException("no context yet"));
        Context = new GameContext
        {
            Store = Store, Server = Frame.Server, States = Frame.States, Messages = Frame.Messages, Sound = Frame.Sound,
            Scenes = Frame.Scenes, Preferences = new MemoryPreferences(), Tutorial = Tutorial,
        };
        Host.Engine.Scenes.Persistent.Add(Tutorial);
        Host.Register("Screen", () => new ActionScene("Screen", s =>
        {
            var panel = s.Root.Add(new Node("Panel") { Size = new Vector2(720, 1280) });
            Go = panel.Add(Button.Create("Go", "Go", new Vector2(0, 300), new Vector2(220, 100), Microsoft.Xna.Framework.Color.Gray));
            Other = panel.Add(Button.Create("Other", "Other", new Vector2(0, -300), new Vector2(220, 100), Microsoft.Xna.Framework.Color.Gray));
            Go.Clicked += () => GoClicks++;
            Other.Clicked += () => OtherClicks++;
            Panels = new Game.App.Screens.PanelHost(Context);
            Cover = Panels.Add(new CoverPanel(Context), s.Root);
        }));
        Host.Load("Screen");
        Frame.States.ChangeState(GameState.Main);
        Host.StepFrames(2);
    }

    public HeadlessHost Host { get; }
    public DataManager Store { get; }
    public ContextFixture Frame { get; }
    public GameContext Context { get; }
    public TutorialManager Tutorial { get; }
    public Button Go { get; private set; } = null!;
    public Button Other { get; private set; } = null!;
    public int GoClicks { get; private set; }
    public int OtherClicks { get; private set; }
    public Game.App.Screens.PanelHost Panels { get; private set; } = null!;
    /// <summary>A popup over the whole screen that no row expects (a notice that opened by itself).</summary>
    public CoverPanel Cover { get; private set; } = null!;

    public sealed class CoverPanel : Game.App.Screens.Panel
    {
        public CoverPanel(GameContext context) : base("CoverPopup", context)
        {
            Visible = false;
            HitTestable = true;
            Tint = Microsoft.Xna.Framework.Color.Transparent;
        }

        public override GameState State => GameState.NormalPopup;
    }

    /// <summary>The checkpoints the tutorial posted, in order.</summary>
    public IEnumerable<string?> Checkpoints => Frame.Server.FormsOf(ServerName.TutorialIndex).Select(f => f!.Get("Index"));

    public static TutorialData Row(string key, string path = "", bool disabled = false, int finger = 0) =>
        new() { STR_ID = key, ButtonPath = path, Disabled = disabled, ExplainPos = 100, Finger_rot = finger, Finger_pos = finger == 0 ? Vector2.Zero : new Vector2(10, 20) };

    /// <summary>The lobby part from row 0, as after the introduction.</summary>
    public void Start()
    {
        Tutorial.ResumeAt(0, Tutorialstate.EnterStage);
        Tutorial.InitEnterStage();
    }

    public void Click(Button b) => Host.Click(b.PathFromRoot);

    public void TouchBubble()
    {
        var c = HeadlessHost.CanvasCenterOf(Tutorial.Bubble);
        Host.Tap(c.X, c.Y);
    }

    /// <summary>Long enough for the bubble, the mask and a next row's 0.15 s.</summary>
    public void Settle() => Host.Run(0.5f);
}

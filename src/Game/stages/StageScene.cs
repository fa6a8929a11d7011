using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Engine.Scenes;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// The small entry scene that starts a battle from the team setup: the team screen in the middle, a
/// close button back to the lobby and a battle button that asks the team screen to start.
/// </summary>
public sealed class StageScene : Scene
{
    public const string SceneName = SceneNames.Stage;

    private readonly DataManager store;
    private readonly GameContext context;
    private readonly Func<GameContext, Panel> createTeam;
    private readonly Func<bool> tryStart;

    /// <param name="createTeam">makes the team setup screen shown in the middle</param>
    /// <param name="tryStart">the team setup's start: its team through the chosen stage with the energy spent; true when it started</param>
    public StageScene(GameContext context, Func<GameContext, Panel> createTeam, Func<bool> tryStart) : base(SceneName)
    {
        context.Attach(this);
        this.store = context.Store;
        this.context = context;
        this.createTeam = createTeam ?? throw new ArgumentNullException(nameof(createTeam));
        this.tryStart = tryStart ?? throw new ArgumentNullException(nameof(tryStart));
        Panels = new PanelHost(context);
    }

    /// <summary>Where the team setup screen is placed.</summary>
    public Node TeamArea { get; private set; } = null!;
    public PanelHost Panels { get; }
    public Panel Team { get; private set; } = null!;

    public override void Start()
    {
        Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, "UI/Skin/Lobby_Bg")).HitTestable = false;
        // The team screen is laid out for the whole canvas; here it shares it with the two buttons.
        TeamArea = Root.Add(new Node("TeamArea") { Size = new Vector2(720, 1280), Position = new Vector2(0, 60), Scale = new Vector2(0.85f) });
        Team = Panels.Add(createTeam(context), TeamArea);
        Root.Add(UiKit.PictureButton("Close", "", SkinPictures.Back, new Vector2(-300, 580), new Vector2(80, 80))).Clicked += onBtnClose;
        Root.Add(UiKit.PictureButton("Battle", StageTexts.Start(store), SkinPictures.GreenButton, new Vector2(0, -540), new Vector2(320, 110), 36)).Clicked += onBtnBattle;
        Team.Open();
    }

    public override void Update(float deltaTime) => Panels.Update(Engine);

    public void onBtnClose()
    {
        Panels.CloseAll();
        context.Scenes.Load(SceneNames.Lobby);
        context.States.BackStack();
    }

    public void onBtnBattle() => tryStart();
}

using Game.App;
using Game.App.Ui;
using Engine.Scenes;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// The small entry scene that starts a battle from the team setup: a close button back to the lobby
/// and a battle button that goes only when the team setup reports a usable team.
/// </summary>
public sealed class StageScene : Scene
{
    public const string SceneName = SceneNames.Stage;

    private readonly DataManager store;
    private readonly GameContext context;
    private readonly Func<bool> isReadyToStart;

    /// <param name="isReadyToStart">the team setup's answer whether its team can fight</param>
    public StageScene(GameContext context, Func<bool> isReadyToStart) : base(SceneName)
    {
        context.Attach(this);
        this.store = context.Store;
        this.context = context;
        this.isReadyToStart = isReadyToStart ?? throw new ArgumentNullException(nameof(isReadyToStart));
    }

    /// <summary>Where the team setup screen is placed by its owner.</summary>
    public Node TeamArea { get; private set; } = null!;

    public override void Start()
    {
        Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, "UI/Skin/Lobby_Bg")).HitTestable = false;
        TeamArea = Root.Add(new Node("TeamArea") { Size = new Vector2(720, 1000), Position = new Vector2(0, 40) });
        Root.Add(UiKit.PictureButton("Close", "", SkinPictures.Back, new Vector2(-300, 580), new Vector2(80, 80))).Clicked += onBtnClose;
        Root.Add(UiKit.PictureButton("Battle", StageTexts.Start(store), SkinPictures.GreenButton, new Vector2(0, -540), new Vector2(320, 110), 36)).Clicked += onBtnBattle;
    }

    public void onBtnClose()
    {
        context.Scenes.Load(SceneNames.Lobby);
        context.States.BackStack();
    }

    public void onBtnBattle()
    {
        if (!isReadyToStart()) return;
        context.States.ChangeState(GameState.Battle);
        context.Scenes.Load(SceneNames.Battle);
    }
}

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
    public const string SceneName = "StageScene";

    private readonly DataManager store;
    private readonly IStageHost host;
    private readonly Func<bool> isReadyToStart;

    /// <param name="isReadyToStart">the team setup's answer whether its team can fight</param>
    public StageScene(DataManager store, IStageHost host, Func<bool> isReadyToStart) : base(SceneName)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.isReadyToStart = isReadyToStart ?? throw new ArgumentNullException(nameof(isReadyToStart));
    }

    /// <summary>Where the team setup screen is placed by its owner.</summary>
    public Node TeamArea { get; private set; } = null!;

    public override void Start()
    {
        Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, "UI/Skin/Lobby_Bg")).HitTestable = false;
        TeamArea = Root.Add(new Node("TeamArea") { Size = new Vector2(720, 1000), Position = new Vector2(0, 40) });
        Root.Add(StageUi.Button("Close", "", StageUi.Back, new Vector2(-300, 580), new Vector2(80, 80))).Clicked += onBtnClose;
        Root.Add(StageUi.Button("Battle", StageTexts.Start(store), StageUi.GreenButton, new Vector2(0, -540), new Vector2(320, 110), 36)).Clicked += onBtnBattle;
    }

    public void onBtnClose()
    {
        host.LoadLobby();
        host.BackStack();
    }

    public void onBtnBattle()
    {
        if (!isReadyToStart()) return;
        host.ChangeState(StageUiState.Battle);
        host.LoadBattle();
    }
}

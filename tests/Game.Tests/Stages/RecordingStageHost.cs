using Game.App;
using Game.App.Screens;
using Game.Tests.Support;
using Protocol;

namespace Game.Tests.Stages;

/// <summary>
/// What the stage screens asked of the game, read off their context's stand-ins: the stack, the
/// messages, the shop and trade panels opened, the scenes loaded, the energy posts, the ads played.
/// </summary>
public sealed class RecordingStageHost(ContextFixture c)
{
    public ContextFixture Fixture => c;
    public IReadOnlyList<GameState> Stack => c.Stack;
    public GameState? Current => c.Current;
    public List<string> Notices => c.Messages.Notices;
    public List<string> Popups => c.Messages.Popups;
    /// <summary>Panels opened ("shop", "trade"), then scene loads as "battle" and "lobby".</summary>
    public List<string> PanelCalls { get; } = new();
    public List<string> Calls => PanelCalls.Concat(c.Scenes.Loaded.Select(s => s == SceneNames.Battle ? "battle" : s == SceneNames.Lobby ? "lobby" : s)).ToList();
    public bool Tutorial { get => c.Tutorial.Running; set => c.Tutorial.Running = value; }
    public DateTime Now { get => c.Now; set => c.Now = value; }
    public DateTime SpeedUpStart { get => c.Store.autospeed_time; set => c.Store.autospeed_time = value; }
    public bool SpeedUpFlag => c.Store.IsAutoSpeedUp();
    public RecordingAds RecordedAds => c.Ads;

    /// <summary>Energy spent through the server, from the ChangeEnergy posts.</summary>
    public List<uint> EnergySpent => c.Server.FormsOf(ServerName.ChangeEnergy).Select(f => (uint)-int.Parse(f!.Get("Energy")!)).ToList();

    public void StartAutoSpeedUp(bool keepStart) => c.Store.StartAutoSpeedUp(keepStart);
}

/// <summary>A panel the screens open by state or name, recording that it was opened.</summary>
public sealed class RecordingPanel(GameContext context, string name, GameState state, List<string> calls, string call) : Panel(name, context)
{
    public override GameState State => state;
    public override PanelKind Kind => state == GameState.Shop ? PanelKind.LobbyPanel : PanelKind.Popup;
    protected internal override void OnOpened(object? args) => calls.Add(call);
}

using Engine.Hosting;
using Engine.Platform;
using Game.App;
using Game.Data;

namespace Game.Stages;

/// <summary>The parts of the game the stage screens reach that live elsewhere: server clock, energy, shop, trade, timers.</summary>
public sealed class StageHostSetup
{
    public required DataManager Store { get; init; }
    /// <summary>Server now (device UTC + 9 h − the learned offset).</summary>
    public required Func<DateTime> ServerNow { get; init; }
    /// <summary>Spends energy through the server: the store's ChangeUserEnergy with minus the cost.</summary>
    public required Action<uint> SpendEnergy { get; init; }
    /// <summary>Opens the shop on its first page (state Shop).</summary>
    public Action OpenShop { get; init; } = () => GameLog.Error("Stage screens: no shop to open");
    /// <summary>Opens the coin trade popup (state NormalPopup).</summary>
    public Action OpenTrade { get; init; } = () => GameLog.Error("Stage screens: no coin trade to open");
    /// <summary>The auto speed-up's start time on the server clock.</summary>
    public Func<DateTime> AutoSpeedUpStart { get; init; } = () => DateTime.MinValue;
    public Action<bool> SetAutoSpeedUp { get; init; } = _ => { };
    public Action<bool> StartAutoSpeedUp { get; init; } = _ => { };
    /// <summary>Starts the battle; null loads the battle scene.</summary>
    public Action? LoadBattle { get; init; }
    /// <summary>The advertisements; null uses the stand-in that answers that none can be reached.</summary>
    public IStageAds? Ads { get; init; }
}

/// <summary>The stage screens' host in the running game: the real state stack, messages, input and scenes.</summary>
public sealed class GameStageHost : IStageHost
{
    public const string BattleScene = "BattleScene_2";
    public const string LobbyScene = "MainScene";

    private readonly StageHostSetup setup;
    private long backTakenFrame = -1;

    public GameStageHost(StageHostSetup setup)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        Ads = setup.Ads ?? DisconnectedAds.For(setup.Store, Notice);
    }

    private static GameStateController States => GameStateController.getInstance();

    public bool IsTutorial => AppServices.IsTutorial();
    public DateTime ServerNow => setup.ServerNow();
    public DateTime AutoSpeedUpStart => setup.AutoSpeedUpStart();
    public IStageAds Ads { get; }

    public bool TakeBackKey()
    {
        var core = EngineCore.Current;
        if (core is null || !core.Input.BackPressed || backTakenFrame == core.Clock.FrameCount) return false;
        backTakenFrame = core.Clock.FrameCount;
        return true;
    }

    public static GameState ToGameState(StageUiState state) => state switch
    {
        StageUiState.Chapter => GameState.Chapter,
        StageUiState.Stage => GameState.Stage,
        StageUiState.FamiliarSetting => GameState.FamiliarSetting,
        StageUiState.Battle => GameState.Battle,
        StageUiState.Shop => GameState.Shop,
        StageUiState.NormalPopup => GameState.NormalPopup,
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    public bool IsCurrent(StageUiState state) => States.GetState() == ToGameState(state);
    public void ChangeState(StageUiState state) => States.ChangeState(ToGameState(state));
    public void BackStack() => States.BackStack();

    public void Notice(string text) => SystemTextManager.GetInstance().SystemTextCall(text, System.Numerics.Vector2.Zero);
    public void Popup(string text) => SystemTextManager.GetInstance().SystemPopupCall(text);

    public void OpenShop() => setup.OpenShop();
    public void OpenTrade() => setup.OpenTrade();
    public void SpendEnergy(uint cost) => setup.SpendEnergy(cost);

    public void LoadBattle()
    {
        if (setup.LoadBattle is { } load) load();
        else Load(BattleScene);
    }
    public void LoadLobby() => Load(LobbyScene);

    private static void Load(string scene)
    {
        var scenes = EngineCore.Current?.Scenes;
        if (scenes is null || !scenes.IsRegistered(scene)) { GameLog.Error("Stage screens: no scene " + scene); return; }
        scenes.Load(scene);
    }

    public void SetAutoSpeedUp(bool on) => setup.SetAutoSpeedUp(on);
    public void StartAutoSpeedUp(bool keepStart) => setup.StartAutoSpeedUp(keepStart);
}

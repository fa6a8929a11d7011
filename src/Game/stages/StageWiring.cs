using Game.App;
using Game.Lobby;

namespace Game.Stages;

/// <summary>Puts the chapter and event panels into the lobby and offers the stage scene.</summary>
public static class StageWiring
{
    public const string ChapterPanel = "ChapterSelectPannel";
    public const string EventPanel = "EventSelectPannel";

    /// <summary>
    /// Registers both lobby panels. <paramref name="setup"/> is asked once per panel; the energy notice's
    /// shop button returns to the plain lobby and opens the lobby's own shop panel.
    /// </summary>
    public static void RegisterLobbyPanels(Func<MainSceneController, StageHostSetup> setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        LobbyPanels.Register(ChapterPanel, lobby => new ChapterSelectManager(lobby.Store, HostFor(lobby, setup)));
        LobbyPanels.Register(EventPanel, lobby => new EventSelectManager(lobby.Store, HostFor(lobby, setup)));
    }

    private static GameStageHost HostFor(MainSceneController lobby, Func<MainSceneController, StageHostSetup> setup)
    {
        var s = setup(lobby);
        return new GameStageHost(new StageHostSetup
        {
            Store = s.Store,
            ServerNow = s.ServerNow,
            SpendEnergy = s.SpendEnergy,
            // The shop is a lobby panel: the dungeon panels close and the lobby opens it from its plain state.
            OpenShop = () =>
            {
                GameStateController.getInstance().ResetToMainState();
                lobby.onBtnOpenShop();
            },
            OpenTrade = s.OpenTrade,
            AutoSpeedUpStart = s.AutoSpeedUpStart,
            SetAutoSpeedUp = s.SetAutoSpeedUp,
            StartAutoSpeedUp = s.StartAutoSpeedUp,
            Ads = s.Ads,
        });
    }

    /// <summary>
    /// The game's own wiring: both lobby panels over the one store (server clock, energy through the
    /// server, the auto speed-up timer), and the preview scene.
    /// </summary>
    public static void Register()
    {
        RegisterLobbyPanels(lobby => ForStore(lobby.Store));
        StagePreviewScene.Register();
    }

    /// <summary>The stage screens' needs answered by the store's server clock, energy post and timers.</summary>
    public static StageHostSetup ForStore(Data.DataManager store) => new()
    {
        Store = store,
        ServerNow = () => store.ServerNow,
        // The entry names its stage: the server spends the stage's energy and deals the battle's seed.
        SpendEnergy = store.EnterChosenStage,
        AutoSpeedUpStart = store.GetAutoSpeedUpTime,
        SetAutoSpeedUp = store.SetAutoSpeedUp,
        StartAutoSpeedUp = store.StartAutoSpeedUp,
    };

    /// <summary>The stage scene; <paramref name="isReadyToStart"/> is the team setup's answer.</summary>
    public static StageScene CreateStageScene(StageHostSetup setup, Func<bool> isReadyToStart) =>
        new(setup.Store, new GameStageHost(setup), isReadyToStart);
}

namespace Game.Stages;

/// <summary>The UI states these screens push, by the names of the game's state stack.</summary>
public enum StageUiState { Chapter, Stage, FamiliarSetting, Battle, Shop, NormalPopup }

/// <summary>
/// What the chapter, map, entry and event screens need from the rest of the game: the state stack,
/// messages, the server clock, energy, the shop, scene loads and the advertisements. The lobby passes
/// the game's own; tests pass a recording one.
/// </summary>
public interface IStageHost
{
    bool IsTutorial { get; }
    /// <summary>The server clock's now.</summary>
    DateTime ServerNow { get; }
    /// <summary>
    /// True once in a frame in which the device's back key was released: the first screen that takes it
    /// closes, so one press never closes two screens.
    /// </summary>
    bool TakeBackKey();

    bool IsCurrent(StageUiState state);
    void ChangeState(StageUiState state);
    void BackStack();

    /// <summary>A floating notice (already localised).</summary>
    void Notice(string text);
    /// <summary>A message popup with one confirm button (already localised).</summary>
    void Popup(string text);

    /// <summary>Opens the shop on its first page (state Shop).</summary>
    void OpenShop();
    /// <summary>Opens the coin trade popup (state NormalPopup).</summary>
    void OpenTrade();

    /// <summary>Spends energy through the server; the local energy changes with the reply.</summary>
    void SpendEnergy(uint cost);
    /// <summary>Loads the battle scene at the end of the frame.</summary>
    void LoadBattle();
    void LoadLobby();

    /// <summary>When the running (or last) auto speed-up started, on the server clock.</summary>
    DateTime AutoSpeedUpStart { get; }
    void SetAutoSpeedUp(bool on);
    /// <summary>True keeps the start time (a running speed-up is confirmed); false starts it now.</summary>
    void StartAutoSpeedUp(bool keepStart);

    IStageAds Ads { get; }
}

/// <summary>The two rewarded advertisements these screens offer.</summary>
public interface IStageAds
{
    /// <summary>Plays the auto speed-up advertisement; its reward starts the speed-up.</summary>
    void PlayAutoSpeedUpAd();
    /// <summary>Plays the event advertisement for an event; its reward adds today's extra entries.</summary>
    void PlayEventAd(int eventId);
}

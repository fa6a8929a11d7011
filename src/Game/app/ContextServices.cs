using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Resources;
using Engine.Scenes;
using Game.Data;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>Messages to the player (already localised): the floating notice, the message popup, the fatal popup.</summary>
public interface IMessages
{
    void Notice(string text);
    void Popup(string text);
    void Fatal(string text);
    /// <summary>The back key on a shown message popup: closes it as its confirm control does (true). The fatal popup never closes.</summary>
    bool CloseByBackKey() => false;
}

public interface ISoundPlayer
{
    void PlayBGM(string name);
    void PlayFx(string name);
    /// <summary>The stored volumes, 0 to 1 (the sound popup's sliders).</summary>
    float MasterVolume { get; }
    float MusicVolume { get; }
    float EffectsVolume { get; }
    void ChangeMasterVolume(float vol);
    void ChangeBGMVolume(float vol);
    void ChangeFXVolume(float vol);
}

/// <summary>What screens ask of the shipped and generated pictures.</summary>
public interface IPictureCatalog
{
    bool Exists(string path);
    /// <summary>The picture's own size in pixels; null when it is not known.</summary>
    Vector2? NaturalSize(string path);
}

/// <summary>The pointer (its world position) and the keys as this frame sees them.</summary>
public interface IScreenInput
{
    Vector2 PointerPosition { get; }
    bool PointerPressedThisFrame { get; }
    bool IsPointerDown { get; }
    bool WasKeyPressed(Keys key);
}

/// <summary>The frame rate the window aims at; a change applies from the next frame.</summary>
public interface IFrameRate
{
    int Target { get; set; }
}

/// <summary>What the message layer needs of the engine it shows on.</summary>
public interface IMessageLayerHost
{
    /// <summary>The root of the current scene, where the layer is built; null while no scene is loaded.</summary>
    Node? SceneRoot { get; }
    /// <summary>The stored language of the confirm captions, "Kr" or "En".</summary>
    string Nation { get; }
    /// <summary>The fatal popup's button: ends the application.</summary>
    void Quit();
}

public interface ISceneLoader
{
    bool IsRegistered(string scene);
    /// <summary>Loads the scene at the end of the frame.</summary>
    void Load(string scene);
}

public interface IGameClock
{
    /// <summary>Device UTC + 9 h − the offset learned from the server.</summary>
    DateTime ServerNow { get; }
}

/// <summary>The tutorial as the screens see it.</summary>
public interface ITutorialService
{
    bool IsRunning { get; }
    /// <summary>Asked before any screen sees the back key; true swallows it.</summary>
    bool RefusesBackKey(GameState current);
    /// <summary>The script of a tutorial battle (step count, input ready, advance); null outside it.</summary>
    Game.Battle.IBattleTutorial? BattleScript { get; }
    /// <summary>A battle scene has set its battle up (the tutorial sets its drawing on it).</summary>
    void BattleStarted(Game.Battle.TrailBattleManager battle);
    /// <summary>The result screen of a tutorial battle began: the tutorial moves on to the lobby part.</summary>
    void ResultShown();
    /// <summary>The result screen of a lost tutorial battle began.</summary>
    void BattleLost() { }
    /// <summary>A lost tutorial battle is fought again: the tutorial rewinds to the battle's first row.</summary>
    void RetryBattle() { }
    /// <summary>The lobby is set up: the tutorial resumes at its checkpoint.</summary>
    void InitMainScene() { }
    /// <summary>A screen ended the current step (a tamed prisoner, a saved team, the result screen).</summary>
    void InputMainScene() { }
    /// <summary>The lobby opens the bag for the tutorial (its checkpoint 2).</summary>
    bool WantsInventory => false;
    /// <summary>The bag has finished opening.</summary>
    void InventoryOpened() { }
}

/// <summary>The kinds of rewarded advertisement.</summary>
public enum RewardAdKind { Prisoner, AutoSpeedUp, ShopKey, ShopCake, AttendanceDouble, Event }

/// <summary>The rewarded advertisements; each play ends in the kind's reward or a message.</summary>
public interface IRewardAdsManager
{
    bool IsReady(RewardAdKind kind);
    /// <summary>
    /// A clip was asked for and has not ended yet: it is starting, on screen, or closed and waiting for its
    /// reward. It stops counting once a watched clip's reward has been handed to the game.
    /// </summary>
    bool IsPlaying { get; }
    void PlayPrisonerAD();
    void PlayAutoSpeedUpAD();
    void PlayShopKeyAD();
    void PlayShopCakeAD();
    void PlayAttendanceDoubleAd();
    /// <param name="eventId">the event whose entries the reward adds to</param>
    void PlayEventAD(int eventId);
}

/// <summary>
/// The open screens that rewarded ads and store purchases hand their results to: each screen sets its
/// hook while it is open and clears it when it closes (a reward that finds no screen is logged).
/// </summary>
public sealed class ServiceTargets
{
    /// <summary>The shop buys the touched advertisement offer with the proof (ShopManager.TakeReward).</summary>
    public Action<string, Action>? Shop { get; set; }
    /// <summary>The attendance panel takes today's reward doubled with the proof (DayCheckManager.getdaycheckReward).</summary>
    public Action<string, Action>? Attendance { get; set; }
    /// <summary>The prison rebuilds its prisoners (PrisonerManager.InitPrisoners).</summary>
    public Action? Prison { get; set; }
    /// <summary>The stage entry refreshes its advertisement button (StageInfoManager.CheckADSTime).</summary>
    public Action? StageInfo { get; set; }
    /// <summary>The shop's item-result popup ("ItemGet"), when the shop has one open.</summary>
    public Action<string>? ItemGet { get; set; }
    /// <summary>A platform screen in front (a sponsor clip, the store dialog) takes the back key: true when it did.</summary>
    public Func<bool>? Overlay { get; set; }
    /// <summary>Enter while a platform screen is in front: true when it took it (or keeps it from the screens beneath).</summary>
    public Func<bool>? OverlayConfirm { get; set; }
}

/// <summary>The platform store's purchases of the shop's IAP offers.</summary>
public interface IIAPManager
{
    /// <summary>The store controller exists: purchases can start.</summary>
    bool IsInitialised { get; }
    /// <summary>Registers the shop's store offers (Buy_Type IAP) as products.</summary>
    void InitStore(IEnumerable<GameData.Shop_Data> articles);
    void OnBtnPurchaseClicked(string key);
}

/// <summary>The store's server clock.</summary>
public sealed class StoreClock(DataManager store) : IGameClock
{
    public DateTime ServerNow => store.ServerNow;
}

/// <summary>The tutorial until its screens exist: the store's tutorial flag, which refuses the back key while set.</summary>
public sealed class StoreTutorialFlag(DataManager store) : ITutorialService
{
    public bool IsRunning => store.IsTutorial();
    public bool RefusesBackKey(GameState current) => IsRunning;
    public Game.Battle.IBattleTutorial? BattleScript => null;
    public void BattleStarted(Game.Battle.TrailBattleManager battle) { }
    public void ResultShown() => GameLog.Log("Tutorial result: no tutorial steps to move on");
}

/// <summary>No advertising network: nothing is ever ready, and every play says so.</summary>
public sealed class UnreachableRewardAds(IMessages messages, Func<string, string> localise) : IRewardAdsManager
{
    public const string DisconnectKey = "STR_DISCONNECT_ADS";

    public bool IsReady(RewardAdKind kind) => false;
    public bool IsPlaying => false;
    public void PlayPrisonerAD() => Refuse();
    public void PlayAutoSpeedUpAD() => Refuse();
    public void PlayShopKeyAD() => Refuse();
    public void PlayShopCakeAD() => Refuse();
    public void PlayAttendanceDoubleAd() => Refuse();
    public void PlayEventAD(int eventId) => Refuse();
    private void Refuse() => messages.Notice(localise(DisconnectKey));
}

/// <summary>No platform store: the store is never initialised, so a purchase request does nothing.</summary>
public sealed class UninitialisedStore : IIAPManager
{
    public bool IsInitialised => false;
    public void InitStore(IEnumerable<GameData.Shop_Data> articles) => GameLog.Log("Store: no purchasing service, the store offers are not registered");
    public void OnBtnPurchaseClicked(string key) => GameLog.Log("Store: no purchasing service, " + key + " not bought");
}

/// <summary>The process's message layer.</summary>
public sealed class SystemMessages : IMessages
{
    /// <summary>The running game's messages, their layer installed on <paramref name="engine"/> unless the game has one.</summary>
    public static SystemMessages On(EngineCore engine)
    {
        if (SystemTextManager.Peek() is null) SystemTextManager.Install(new EngineMessageLayer(engine));
        return new SystemMessages();
    }

    public void Notice(string text) => SystemTextManager.GetInstance().SystemTextCall(text, System.Numerics.Vector2.Zero);
    public void Popup(string text) => SystemTextManager.GetInstance().SystemPopupCall(text);
    public void Fatal(string text) => SystemTextManager.GetInstance().SystemQuitCall(text);
    public bool CloseByBackKey() => SystemTextManager.Peek()?.CloseMessageByBackKey() ?? false;
}

/// <summary>The process's sound manager.</summary>
public sealed class SystemSound : ISoundPlayer
{
    private static SoundManager M => SoundManager.GetInstance();
    public void PlayBGM(string name) => M.PlayBGM(name);
    public void PlayFx(string name) => M.PlayFx(name);
    public float MasterVolume => M.Master_vol;
    public float MusicVolume => M.BGM_vol;
    public float EffectsVolume => M.FX_vol;
    public void ChangeMasterVolume(float vol) => M.ChangeMasterVolume(vol);
    public void ChangeBGMVolume(float vol) => M.ChangeBGMVolume(vol);
    public void ChangeFXVolume(float vol) => M.ChangeFXVolume(vol);
}

/// <summary>The engine's scenes; an unknown scene is logged and not loaded.</summary>
public sealed class EngineScenes(EngineCore engine) : ISceneLoader
{
    public bool IsRegistered(string scene) => engine.Scenes.IsRegistered(scene);

    public void Load(string scene)
    {
        if (!engine.Scenes.IsRegistered(scene)) { GameLog.Error("No scene " + scene); return; }
        engine.Scenes.Load(scene);
    }
}

/// <summary>The engine's pictures (content files first, then the generators).</summary>
public sealed class EnginePictures(ResourceStore resources) : IPictureCatalog
{
    public bool Exists(string path) => resources.PictureExists(path);
    public Vector2? NaturalSize(string path) => resources.GetPicture(path) is { } p ? new Vector2(p.Width, p.Height) : null;
}

/// <summary>The engine's input of the current frame.</summary>
public sealed class EngineInput(InputSystem input) : IScreenInput
{
    public Vector2 PointerPosition => input.PointerPosition;
    public bool PointerPressedThisFrame => input.PointerPressedThisFrame;
    public bool IsPointerDown => input.IsPointerDown;
    public bool WasKeyPressed(Keys key) => input.WasKeyPressed(key);
}

public sealed class EngineFrameRate(EngineCore engine) : IFrameRate
{
    public int Target { get => engine.TargetFrameRate; set => engine.TargetFrameRate = value; }
}

/// <summary>The message layer on an engine: its current scene, its stored language and its quit.</summary>
public sealed class EngineMessageLayer(EngineCore engine) : IMessageLayerHost
{
    public Node? SceneRoot => engine.Scenes.Current?.Root;
    public string Nation => engine.Preferences.GetString("Nation", "Kr");
    public void Quit() => engine.Quit();
}

/// <summary>No picture source: a path is taken as there and its size as unknown, so screens keep their own sizes.</summary>
public sealed class UnknownPictures : IPictureCatalog
{
    public bool Exists(string path) => true;
    public Vector2? NaturalSize(string path) => null;
}

/// <summary>No pointer and no keys: nothing is ever pressed.</summary>
public sealed class NoInput : IScreenInput
{
    public Vector2 PointerPosition => Vector2.Zero;
    public bool PointerPressedThisFrame => false;
    public bool IsPointerDown => false;
    public bool WasKeyPressed(Keys key) => false;
}

/// <summary>No window: the frame rate is remembered and applied to nothing.</summary>
public sealed class UnappliedFrameRate : IFrameRate
{
    public int Target { get; set; } = 60;
}

/// <summary>No browser: nothing opens, so screens show the address instead.</summary>
public sealed class NoBrowser : IBrowser
{
    public bool OpenUrl(string url)
    {
        GameLog.Warning("No browser: " + url + " not opened");
        return false;
    }
}

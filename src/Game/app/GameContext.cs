using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Platform;
using Engine.Scenes;
using Game.Data;
using Game.Net;

namespace Game.App;

/// <summary>
/// Everything a screen reaches outside itself, built once by the frame wiring and handed to every
/// scene and panel: the store, the server, the state stack, messages, sound, the clock, scene loads,
/// the tutorial, the rewarded ads, the store purchases and the few engine services screens use
/// (browser, pictures, input, frame rate). Tests build one with stand-ins.
/// </summary>
public sealed class GameContext
{
    private ITutorialService? _tutorial;
    private IRewardAdsManager? _ads;
    private IGameClock? _clock;
    private AccessSettings? _access;

    private DataManager? _store;
    private Func<DataManager>? _storeSource;

    /// <summary>Built with stand-ins for every port but those it is given (tests).</summary>
    public GameContext() { }

    /// <summary>
    /// A context on a running engine: its messages, sound, scene loads, preferences, browser, pictures,
    /// input and frame rate, beside the given server and state stack; the rest as the initialiser says.
    /// </summary>
    [SetsRequiredMembers]
    public GameContext(Engine.Hosting.EngineCore engine, IGameServer server, GameStateController states)
    {
        Server = server;
        States = states;
        Messages = SystemMessages.On(engine);
        Sound = new SystemSound();
        Scenes = new EngineScenes(engine);
        Preferences = engine.Preferences;
        Browser = engine.Browser;
        Pictures = new EnginePictures(engine.Resources);
        Input = new EngineInput(engine.Input);
        FrameRate = new EngineFrameRate(engine);
        Ui.AccessFrame.Install(engine, this);
    }

    /// <summary>The data store; given, or made on first use from <see cref="StoreSource"/>.</summary>
    public DataManager Store
    {
        get => _store ??= _storeSource?.Invoke() ?? throw new InvalidOperationException("the context has no data store");
        init => _store = value;
    }
    /// <summary>Makes the store when it is first asked for (it loads every table).</summary>
    public Func<DataManager> StoreSource { init => _storeSource = value; }
    public required IGameServer Server { get; init; }
    public required GameStateController States { get; init; }
    public required IMessages Messages { get; init; }
    public required ISoundPlayer Sound { get; init; }
    public required ISceneLoader Scenes { get; init; }
    public required IPreferences Preferences { get; init; }
    /// <summary>The player's access choices, kept in the preferences.</summary>
    public AccessSettings Access { get => _access ??= new AccessSettings(Preferences); init => _access = value; }
    /// <summary>The account flow's calls (the server's account endpoints, the platform and cloud sign-in, the game entry).</summary>
    public IAccountServices Account { get; init; } = new NoAccountServices();
    /// <summary>The account's devices as this signed-in device sees them (the settings' devices popup).</summary>
    public IDeviceServices Devices { get; init; } = new NoDeviceServices();
    /// <summary>Opens the game's server connection when it has none yet, then runs the action on the main thread.</summary>
    public Action<Action> ConnectServer { get; init; } = ready => ready();

    /// <summary>The server clock; the store's own unless a test sets its hands.</summary>
    public IGameClock Clock { get => _clock ??= new StoreClock(Store); init => _clock = value; }
    /// <summary>The tutorial; until it is built, the store's tutorial flag.</summary>
    public ITutorialService Tutorial { get => _tutorial ??= new StoreTutorialFlag(Store); init => _tutorial = value; }
    /// <summary>The rewarded ads (RewardAdsManager); until a network is wired in, none is ever ready.</summary>
    public IRewardAdsManager Ads { get => _ads ??= new UnreachableRewardAds(Messages, Store.GetString); init => _ads = value; }
    /// <summary>The open screens the rewarded ads and the store purchases hand their results to.</summary>
    public ServiceTargets Targets { get; init; } = new();
    /// <summary>The store purchases (IAPManager); until a store is wired in, it is never initialised.</summary>
    public IIAPManager Purchases { get; init; } = new UninitialisedStore();
    /// <summary>Link files of the cloud file store opened in the browser (test commands).</summary>
    public Action<string> DownloadAndOpen { get; init; } = file => GameLog.Error("No cloud file store: " + file + " not opened.");

    public string AppVersion { get; init; } = AppInfo.Version;
    /// <summary>Runs a test command on the server; the answer (its return code, -1 for none) comes on the main thread.</summary>
    public Action<string, Action<int>> ServerTestCommand { get; init; } = (_, done) => done(Protocol.ReturnCodes.Refused);

    /// <summary>The lobby's test panel is on (the game was started with its test option).</summary>
    public bool TestMode { get; init; }
    /// <summary>Kept across the lobby's reloads, so a re-login does not count the same midnight twice.</summary>
    public DayChangeWatch DayWatch { get; init; } = new();

    /// <summary>Opens addresses (the forum, the promotion form); until the engine's is given, none opens.</summary>
    public IBrowser Browser { get; init; } = new NoBrowser();
    /// <summary>The engine's pictures; until given, every path is taken as there with no size of its own.</summary>
    public IPictureCatalog Pictures { get; init; } = new UnknownPictures();
    /// <summary>The pointer and keys of the frame; until given, nothing is pressed.</summary>
    public IScreenInput Input { get; init; } = new NoInput();
    /// <summary>The window's frame rate; until given, it is applied to nothing.</summary>
    public IFrameRate FrameRate { get; init; } = new UnappliedFrameRate();

    /// <summary>A panel to open again when the next scene's panels first update (the settings after a language change reloads the lobby).</summary>
    public GameState? ReopenAfterLoad { get; set; }

    /// <summary>The stored language, "Kr" or "En".</summary>
    public string Nation => Preferences.GetString("Nation", "Kr");

    /// <summary>A context with no server behind it (benches, offline runs): a stack of its own, the process's messages and sound.</summary>
    public static GameContext Offline(Engine.Hosting.EngineCore engine, DataManager store) =>
        new(engine, new OfflineServer(() => store.Account.Energy), new GameStateController()) { Store = store };

    // Every node of a scene finds the context through its tree's root; the scene's own nodes die with it.
    private static readonly ConditionalWeakTable<Node, GameContext> Trees = new();

    /// <summary>Makes this the context of every node under the scene's root.</summary>
    public void Attach(Scene scene)
    {
        Trees.AddOrUpdate(scene.Root, this);
        Ui.AccessFrame.Attach(this, scene);
    }

    /// <summary>The context of the scene the node is in, or null outside any screen's scene.</summary>
    public static GameContext? Of(Node node) => Trees.TryGetValue(node.Root, out var c) ? c : null;
}

/// <summary>Configuration values of the application itself.</summary>
public static class AppInfo
{
    /// <summary>Compared with the server's newest version as a decimal number.</summary>
    public const string Version = "1.0";
    /// <summary>Where "update" sends the player.</summary>
    public const string StorePage = "https://familiartrail.example/download";
    /// <summary>Addresses of the fan forum and the promotion form (set them for a release).</summary>
    /// <summary>No forum address is built in: the setting "CAFE_URL" gives one, else the settings offer no forum.</summary>
    public const string CafeUrl = "";
    public const string PromotionUrl = "https://example.com/promotion";
}

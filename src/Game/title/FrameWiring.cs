/*
 * Registers the title and lobby scenes and builds the services they run on. The title is created
 * before any connection exists, so it gets a DeferredAccountServices; its prepare step calls
 * Connect, which opens the server on a background task and returns to the main thread to build the
 * FrameServices. Only then is the deferred object filled and the title told it is ready. The lobby
 * reads the same static services, so it can be created only after that step has finished.
 */
using Engine.Hosting;
using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Host;
using Game.Lobby;
using Game.Net;
using Game.Platform;
using GameData;
using Game.Player;

namespace Game.Title;

/// <summary>
/// Puts the title and the lobby into the game's scene registry (the title first) and connects them to
/// the server, the sign-in stand-ins, the data store, the sound and the message layer.
/// </summary>
public static class FrameWiring
{
    /// <summary>
    /// These fields are shared by both scenes and outlive them. The connection and services are
    /// assigned in the callback posted to the main thread, not on the background task.
    /// </summary>
    private static ServerConnection? _connection;
    private static FrameServices? _services;
    /// <summary>
    /// Set before the task starts and not reset afterwards, so the process opens at most one
    /// connection.
    /// </summary>
    private static bool _opening;

    /// <summary>The open connection's services, once the title has connected.</summary>
    public static FrameServices? Services => _services;
    public static ServerConnection? Connection => _connection;

    public static void Register()
    {
        SceneRegistry.Add(TitleScene.SceneName, CreateTitle);
        SceneRegistry.Add(MainSceneController.SceneName, CreateLobby);
        SceneRegistry.DefaultScene = TitleScene.SceneName;
    }

    private static EngineCore Engine => EngineCore.Current ?? throw new InvalidOperationException("the engine is not running");

    private static TitleScene CreateTitle()
    {
        var engine = Engine;
        var store = DataManager.GetInstance();
        var services = new DeferredAccountServices();
        return new TitleScene(FrameServices.TitleSetup(engine, store, services, (fps, ready) => Connect(store, () =>
        {
            // Inner has to be set before ready runs, because the deferred services throw on any
            // call until then. The null-forgiving mark holds since Connect runs this callback only
            // when _services is assigned.
            services.Inner = _services!.AccountServices();
            ready();
        })));
    }

    private static MainSceneController CreateLobby()
    {
        // Fails here with a clear message when the lobby is created before the title has
        // connected.
        var services = _services ?? throw new InvalidOperationException("the lobby needs the server connection");
        return new MainSceneController(services.LobbySetup());
    }

    /// <summary>Opens the server connection once (the address given, or the server inside this process).</summary>
    private static void Connect(DataManager store, Action ready)
    {
        var engine = Engine;
        // A title created again after connecting gets its ready call at once, within this call,
        // and shares the existing services.
        if (_services != null) { ready(); return; }
        if (_opening) return;
        _opening = true;
        // A given address becomes two arguments, the switch and the url; without one the array is
        // empty.
        var args = GameOptions.ServerUrl is { } url ? new[] { ServerConnection.ServerArgument, url } : Array.Empty<string>();
        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await ServerConnection.OpenAsync(engine.DataFolder, args, engine.Preferences).ConfigureAwait(false);
                // After the await the code may be on a pool thread, so the shared fields, the
                // services and the ready callback are handled on the main thread. _services must
                // be assigned before ready, which reads it.
                engine.MainThread.Post(() =>
                {
                    _connection = connection;
                    engine.Quitting += () => _ = connection.DisposeAsync().AsTask();
                    _services = FrameServices.Connect(engine, store, connection.MainURL);
                    ready();
                });
            }
            catch (Exception e)
            {
                GameLog.Error("Server connection failed: " + e.Message);
                // The text lookup sits inside the posted callback too, so both the store and the
                // message layer are used on the main thread.
                engine.MainThread.Post(() => SystemTextManager.GetInstance().SystemQuitCall(store.GetString(TransportMessages.DisconnectNetwork)));
            }
        });
    }
}

/// <summary>
/// The title's and the lobby's live services over one server address: the transport, the sign-in
/// stand-ins, the cloud files, sound and messages.
/// </summary>
public sealed class FrameServices
{
    /// <summary>
    /// Private, so instances come from Connect, which wires the parts together first. The one
    /// GameEntry made here is shared by the account services and the lobby server.
    /// </summary>
    private FrameServices(EngineCore engine, DataManager store, ServerHelper server, ServerCloudServices platform, CloudServiceManager cloud)
    {
        Engine = engine;
        Store = store;
        Server = server;
        Platform = platform;
        Cloud = cloud;
        Entry = new GameEntry(engine, store);
    }

    public EngineCore Engine { get; }
    public DataManager Store { get; }
    public ServerHelper Server { get; }
    public ServerCloudServices Platform { get; }
    public CloudServiceManager Cloud { get; }
    public GameEntry Entry { get; }

    /// <summary>Builds the transport (recorded as the game's one) and the stand-ins for the server at <paramref name="mainUrl"/>.</summary>
    public static FrameServices Connect(EngineCore engine, DataManager store, Uri mainUrl, INetworkReachability? reachability = null,
        HttpClient? http = null)
    {
        http ??= new HttpClient();
        var loading = new LoadingMark(LoadingCanvas.Ensure(engine));
        // The account is passed as a function, so the transport can ask for the store's current
        // one rather than keep the one present now.
        var helper = new ServerHelper(mainUrl, engine.MainThread, () => store.Account, new FatalPopup(store), loading, reachability, http);
        ServerHelper.SetInstance(helper);
        store.Transport = helper;
        Battle.BattleServerWiring.Install(store);
        var platform = new ServerCloudServices(helper.MainURL, http, LocalIdentity.Load(engine.DataFolder, store.SavedRecords.Cipher));
        // Set after construction because the two depend on each other: the platform needs the
        // helper's address, and the helper needs the platform's proof. The lambda reads Proof each
        // time it is called.
        helper.Proof = () => platform.Proof;
        var cloud = new CloudServiceManager(platform, platform, engine.MainThread, new BrowserOpener(engine), engine.DataFolder);
        return new FrameServices(engine, store, helper, platform, cloud);
    }

    public IAccountServices AccountServices() =>
        new LiveAccountServices(Server, Store, Platform, Cloud, Engine.MainThread, Entry);

    /// <summary>
    /// Static because the title needs its setup before a connection, and so before any
    /// FrameServices, exists. The second argument of prepare is the callback to run when the
    /// services can be used.
    /// </summary>
    public static TitleSetup TitleSetup(EngineCore engine, DataManager store, IAccountServices services, Action<int, Action> prepare,
        string appVersion = AppInfo.Version) => new()
    {
        AppVersion = appVersion,
        Services = services,
        States = new GameStateTitleStates(),
        Preferences = engine.Preferences,
        PlayMusic = name => SoundManager.GetInstance().PlayBGM(name),
        Notice = text => SystemTextManager.GetInstance().SystemTextCall(text, System.Numerics.Vector2.Zero),
        Prepare = prepare,
    };

    /// <summary>One watch for the process, so a lobby reloaded by the re-login keeps the day it saw.</summary>
    public DayChangeWatch DayWatch { get; } = new();

    /// <summary>
    /// Each call returns a new setup, but Store, Server, Entry and DayWatch stay the same objects,
    /// so a reloaded lobby continues on the same data. ServerNow is a lambda and reads the clock on
    /// each call.
    /// </summary>
    public LobbySetup LobbySetup() => new()
    {
        DayWatch = DayWatch,
        Store = Store,
        Server = new LiveLobbyServer(Server, Store, Entry),
        TopBarSource = new StoreTopBarSource(Store),
        ServerNow = () => Store.ServerNow,
        IsLoadComplete = Store.IsComplete,
        LoadEnterEvent = Store.LoadEnterEvent,
        PlayMusic = name => SoundManager.GetInstance().PlayBGM(name),
        PlayFx = name => SoundManager.GetInstance().PlayFx(name),
        Notice = text => SystemTextManager.GetInstance().SystemTextCall(text, System.Numerics.Vector2.Zero),
        DownloadAndOpen = file => _ = Cloud.DownloadFile(file, DownloadedAction.OpenAsURL),
    };
}

/// <summary>The account services once the connection is open; nothing is asked before.</summary>
internal sealed class DeferredAccountServices : IAccountServices
{
    public IAccountServices? Inner { get; set; }
    /// <summary>
    /// A call made too early throws instead of being queued, so the title has to wait for ready.
    /// </summary>
    private IAccountServices S => Inner ?? throw new InvalidOperationException("the server connection is not open yet");
    public void PostMaintenance(Action done) => S.PostMaintenance(done);
    public void PostCheckVersion(Action<int, string> done) => S.PostCheckVersion(done);
    public void PlatformSignIn(Action<SignInAnswer> done) => S.PlatformSignIn(done);
    public void CloudSignIn(string authCode, Action then) => S.CloudSignIn(authCode, then);
    public void PostLogin(Action<int> done) => S.PostLogin(done);
    public void PostNicknameCheck(string nickname, Action<int> done) => S.PostNicknameCheck(nickname, done);
    public void PostRegist(string nickname, Action<int> done) => S.PostRegist(nickname, done);
    public void SetUserId(string userId) => S.SetUserId(userId);
    public void AcceptNickname(string nickname) => S.AcceptNickname(nickname);
    public void EnterGame(bool afterRegistration) => S.EnterGame(afterRegistration);
}

/// <summary>The transport's fatal messages on the message layer's fatal popup.</summary>
public sealed class FatalPopup(DataManager store) : IFatalMessages
{
    /// <summary>
    /// The transport passes a string key, not a text; it is looked up in the store when the message
    /// is shown.
    /// </summary>
    public void ShowFatal(string stringKey) => SystemTextManager.GetInstance().SystemQuitCall(store.GetString(stringKey));
}

/// <summary>The loading layer's waiting mark as the transport sees it.</summary>
public sealed class LoadingMark(LoadingCanvas layer) : ILoadingMark
{
    /// <summary>
    /// The destroyed check comes first, so Visible is not read on a layer that is gone.
    /// </summary>
    public bool IsOnScreen => !layer.IsDestroyed && layer.Visible;
    public void ShowTurning() => layer.ShowWaiting();
    public void Hide() => layer.HideWaiting();
}

/// <summary>
/// Connect hands this to CloudServiceManager, whose addresses then open through the engine's
/// Browser.
/// </summary>
internal sealed class BrowserOpener(EngineCore engine) : IUrlOpener
{
    public void Open(string url) => engine.Browser.OpenUrl(url);
}

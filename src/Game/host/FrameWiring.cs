using Engine.Hosting;
using Engine.Platform;
using Game.Ads;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Host;
using Game.Lobby;
using Game.Stages;
using Game.Title;
using Protocol;
using Protocol.Proofs;
using Game.Net;
using Game.Platform;
using GameData;
using Game.Player;

namespace Game.Host;

/// <summary>
/// Puts the title and the lobby into the game's scene registry (the title first), builds the one
/// context every screen gets, and connects it to the server (embedded or external), the sign-in
/// stand-ins, sound and messages.
/// </summary>
public static class FrameWiring
{
    // What the wiring made for the running game, kept in its scope (one per run of the host).
    private sealed class Frame
    {
        public ServerConnection? Connection;
        public FrameServices? Services;
        public GameContext? Context;
        public GameContext? Bench;
        public readonly ConnectingServer Server = new();
        public bool Opening;
        /// <summary>Who waits for the connection being opened (a title shown anew in another language waits too).</summary>
        public readonly List<Action> Waiting = new();
    }

    private static Frame State => AppScope.Require().GetOrAdd(() => new Frame());

    /// <summary>The open connection's services, once the title has connected.</summary>
    public static FrameServices? Services => State.Services;
    public static ServerConnection? Connection => State.Connection;

    public static void Register(BattleDebug? battle = null)
    {
        SceneRegistry.Add(TitleScene.SceneName, CreateTitle);
        SceneRegistry.Add(MainSceneController.SceneName, CreateLobby);
        SceneRegistry.Add(BattleScenes.BattleSceneName, engine => new BattleSceneController(Context(engine), battle));
        SceneRegistry.Add(BattleScenes.RewardSceneName, engine => new RewardManager(Context(engine)));
        SceneRegistry.Add(StagePreviewScene.SceneName, engine => new StagePreviewScene(BenchContext(engine)));
        SceneRegistry.Add(SceneNames.Stage, engine => Game.Familiars.FamiliarScenes.CreateStageScene(Context(engine)));
        SceneRegistry.DefaultScene = TitleScene.SceneName;
    }

    /// <summary>The benches (dungeon screens, art gallery): the game's store, stack, messages and sound, with no server, ads or tutorial.</summary>
    public static GameContext BenchContext(EngineCore engine) => State.Bench ??= new GameContext(engine, new OfflineServer(), GameStateController.getInstance())
    {
        StoreSource = DataManager.GetInstance,
    };

    /// <summary>The one context of the running game, built with the first screen.</summary>
    public static GameContext Context(EngineCore engine)
    {
        var frame = State;
        if (frame.Context is { } built) return built;
        var services = ServiceWiring.Build(engine, () => frame.Context!, () => frame.Services?.Server.MainURL);
        var tutorial = new Game.Tutorial.TutorialManager(engine, () => frame.Context!);
        var account = new DeferredAccountServices();
        var context = frame.Context = new GameContext(engine, frame.Server, GameStateController.getInstance())
        {
            Tutorial = tutorial,
            StoreSource = DataManager.GetInstance,
            Account = account,
            Devices = new LiveDeviceServices(() => frame.Services),
            TestMode = GameOptions.TestCommands,
            ServerTestCommand = (command, done) => _ = Task.Run(async () =>
            {
                int code;
                try { code = (await services.Poster.PostAsync<JustReturnCode>(BackendPaths.TestCommand, ("Command", command)).ConfigureAwait(false))?.returncode ?? -1; }
                catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException) { code = -1; }
                engine.MainThread.Post(() => done(code));
            }),
            Ads = services.Ads,
            Purchases = services.Purchases,
            DownloadAndOpen = file =>
            {
                if (frame.Services is { } s) _ = s.Cloud.DownloadFile(file, DownloadedAction.OpenAsURL);
                else GameLog.Error("No cloud file store yet: " + file + " not opened.");
            },
            // The title's account flow waits for the server connection, which its first touch opens.
            ConnectServer = ready => Connect(engine, frame, () =>
            {
                account.Inner = frame.Services!.AccountServices();
                ready();
            }),
        };
        if (GameOptions.Tutorial) tutorial.Install();
        if (GameOptions.Tutorial && GameOptions.TutorialBot) engine.Scenes.Persistent.Add(new Game.Tutorial.TutorialBot(engine, tutorial, context, GameOptions.BotStopAt));
        if (GameOptions.PlayBot is { } play) engine.Scenes.Persistent.Add(new Bot.PlayBot(engine, context, play, GameOptions.BotSeed));
        context.Targets.Overlay = () => services.Clips.BackKey() || services.Dialog.BackKey();
        context.Targets.OverlayConfirm = () => services.Clips.Current is { IsDestroyed: false } || services.Dialog.Open != null;
        services.Ads.Start();
        // The store's offers arrive with the shop list; the store starts with them.
        context.Store.StoreArticlesLoaded += articles => services.Purchases.InitStore(articles);
        return context;
    }

    private static TitleScene CreateTitle(EngineCore engine) => new(Context(engine));

    private static MainSceneController CreateLobby(EngineCore engine)
    {
        if (State.Services == null) throw new InvalidOperationException("the lobby needs the server connection");
        return new MainSceneController(Context(engine));
    }

    /// <summary>Opens the server connection once (the address given, or the server inside this process).</summary>
    private static void Connect(EngineCore engine, Frame frame, Action ready)
    {
        if (frame.Services != null) { ready(); return; }
        frame.Waiting.Add(ready);
        if (frame.Opening) return;
        frame.Opening = true;
        var store = frame.Context!.Store;
        var args = GameOptions.ServerUrl is { } url ? new[] { ServerConnection.ServerArgument, url } : Array.Empty<string>();
        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await ServerConnection.OpenAsync(engine.DataFolder, args, engine.Preferences, testCommands: GameOptions.TestCommands).ConfigureAwait(false);
                engine.MainThread.Post(() =>
                {
                    frame.Connection = connection;
                    engine.Quitting += () => _ = connection.DisposeAsync().AsTask();
                    frame.Services = FrameServices.Connect(engine, store, connection.MainURL, ownerKey: connection.OwnerKey);
                    frame.Server.Open = frame.Services.Server;
                    var waiting = frame.Waiting.ToArray();
                    frame.Waiting.Clear();
                    foreach (var w in waiting) w();
                });
            }
            catch (Exception e)
            {
                GameLog.Error("Server connection failed: " + e.Message);
                engine.MainThread.Post(() => frame.Context!.Messages.Fatal(store.GetString(TransportMessages.DisconnectNetwork)));
            }
        });
    }
}

/// <summary>The server of the context: the transport once the connection is open; before it nothing is sent.</summary>
internal sealed class ConnectingServer : IGameServer
{
    /// <summary>
    /// Null until the connection is open. Both send methods look at it on each call, so screens
    /// that got this object early start sending without being told.
    /// </summary>
    public IGameServer? Open { get; set; }

    /// <summary>
    /// Without a connection the request is logged and dropped, and completion is not called.
    /// </summary>
    public void SendToServerWithResponseData<T>(ServerName serverName, ServerForm? SendData, Action<T> completion, bool first = false)
        where T : ServerResponseData
    {
        if (Open is { } server) server.SendToServerWithResponseData(serverName, SendData, completion, first);
        else GameLog.Error("No server connection yet: " + serverName + " not sent.");
    }

    public void SendToPathWithResponseData<T>(string path, ServerForm? SendData, Action<T> completion) where T : ServerResponseData
    {
        if (Open is { } server) server.SendToPathWithResponseData(path, SendData, completion);
        else GameLog.Error("No server connection yet: " + path + " not sent.");
    }

    public int Unanswered => Open?.Unanswered ?? 0;
}

/// <summary>
/// The title's and the lobby's live services over one server address: the transport, the sign-in
/// stand-ins, the cloud files, sound and messages.
/// </summary>
public sealed class FrameServices
{
    /// <summary>
    /// Private so that an instance comes only from Connect, which builds the parts in the order
    /// they depend on each other.
    /// </summary>
    private FrameServices(EngineCore engine, DataManager store, ServerHelper server, ServerCloudServices platform, CloudServiceManager cloud)
    {
        Engine = engine;
        Store = store;
        Server = server;
        Platform = platform;
        Cloud = cloud;
        Entry = new GameEntry(engine, store, GameStateController.getInstance());
    }

    public EngineCore Engine { get; }
    public DataManager Store { get; }
    public ServerHelper Server { get; }
    public ServerCloudServices Platform { get; }
    public CloudServiceManager Cloud { get; }
    public GameEntry Entry { get; }

    /// <summary>Builds the transport (recorded as the game's one) and the stand-ins for the server at <paramref name="mainUrl"/>.</summary>
    /// <param name="ownerKey">the game's own server's key for an account of this folder from before device credentials</param>
    public static FrameServices Connect(EngineCore engine, DataManager store, Uri mainUrl, INetworkReachability? reachability = null,
        HttpClient? http = null, Func<string, Task<string?>>? ownerKey = null)
    {
        http ??= new HttpClient();
        var loading = new LoadingMark(LoadingCanvas.Ensure(engine));
        var helper = new ServerHelper(mainUrl, engine.MainThread, () => store.Account, new FatalPopup(store), loading, reachability, http);
        store.Transport = helper;
        var platform = new ServerCloudServices(helper.MainURL, http, LocalIdentity.Load(engine.DataFolder, store.SavedRecords.Cipher), ownerKey);
        helper.Proof = () => platform.Proof;
        var cloud = new CloudServiceManager(platform, platform, engine.MainThread, new BrowserOpener(engine), engine.DataFolder);
        return new FrameServices(engine, store, helper, platform, cloud);
    }

    /// <summary>
    /// Builds a new object on each call over the same transport, store and entry.
    /// </summary>
    public IAccountServices AccountServices() =>
        new LiveAccountServices(Server, Store, Platform, Cloud, Engine.MainThread, Entry);


}

/// <summary>The account services once the connection is open; nothing is asked before.</summary>
internal sealed class DeferredAccountServices : IAccountServices
{
    public IAccountServices? Inner { get; set; }
    /// <summary>
    /// Every forwarded call passes through here, so using the services before Inner is set fails at
    /// once with a clear message instead of a null reference.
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
    /// The key is turned into text only when the message is shown, so it uses the strings loaded by
    /// then.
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

internal sealed class BrowserOpener(EngineCore engine) : IUrlOpener
{
    public void Open(string url) => engine.Browser.OpenUrl(url);
}

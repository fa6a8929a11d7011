using System.Net.Http;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Host;
using Game.Lobby;
using Game.Net;
using Game.Title;
using GameData;
using Protocol;
using Server;

namespace Game.Tests.Title;

/// <summary>A settable clock for the server and the game alike.</summary>
public sealed class SharedClock(DateTime utcNow) : ISystemClock, Server.IServerClock
{
    /// <summary>
    /// Server and game can hold the same instance, so one assignment moves the time for both.
    /// </summary>
    public DateTime UtcNow { get; set; } = utcNow;
}

public sealed class NoNetwork : INetworkReachability
{
    public bool IsReachable => false;
}

/// <summary>The real server in a temporary folder, with the shipped tables, or changed server settings.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    /// <summary>
    /// The GUID gives each server a folder of its own, so runs can't see each other's accounts.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "gametitle-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until StartAsync has assigned it, so instances should come from there.
    /// </summary>
    public EmbeddedServer Server { get; private set; } = null!;
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public static async Task<LiveServer> StartAsync(Server.IServerClock? clock = null, string? newestVersion = null)
    {
        var live = new LiveServer();
        var content = ShippedContent;
        // The setting is changed in a copy, because the shipped tables are shared by the other
        // tests and read by the game itself.
        if (newestVersion != null)
        {
            content = Path.Combine(live.Dir, "content");
            CopyTree(ShippedContent, content);
            var settings = Path.Combine(content, "Server", "server.json");
            // The replacement needs the exact text, spaces included. If server.json is reformatted
            // or its version changes, nothing is replaced and the server keeps its own value.
            File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"NewestVersion\": \"1.0\"", $"\"NewestVersion\": \"{newestVersion}\""));
        }
        live.Server = await EmbeddedServer.StartAsync(new GameServerOptions
        {
            DataDir = Path.Combine(live.Dir, "server"),
            ContentDir = content,
            Clock = clock ?? SystemServerClock.Instance,
        });
        return live;
    }

    /// <summary>
    /// Folders are created before files because File.Copy does not create them. The target root is
    /// made separately, since GetDirectories lists only what lies below the source.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), true);
    }

    /// <summary>A device credential from the sign-in stand-in, as another device would get one.</summary>
    public async Task<Device_Credential> NewCredentialAsync()
    {
        using var http = new HttpClient();
        using var resp = await http.PostAsync(new Uri(Server.BaseAddress, "auth/device"), new StringContent(""));
        return ProtocolJson.Deserialize<Device_Credential_Data>(await resp.Content.ReadAsStringAsync()).json;
    }

    /// <summary>Reads the server's database file for one account ("$u" in the statement).</summary>
    public T Query<T>(string sql, Func<Microsoft.Data.Sqlite.SqliteDataReader, T> read, string userId)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Server.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$u", userId);
        using var x = cmd.ExecuteReader();
        Assert.True(x.Read(), "no row for " + sql);
        return read(x);
    }

    /// <summary>Writes straight into the server's database file, to set up a state no request gives quickly.</summary>
    public void Exec(string sql, string userId, params (string Name, object Value)[] args)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Server.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$u", userId);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        Assert.True(cmd.ExecuteNonQuery() > 0, "no row for " + sql);
    }

    /// <summary>Posts straight to the server, as another device would.</summary>
    public async Task<int> PostAsync(string path, params (string Key, string Value)[] fields)
    {
        // Adds the Platform field to the caller's fields and returns the reply's returncode. A
        // reply that isn't JSON or lacks that property throws, which fails the test.
        using var http = new HttpClient();
        var form = new ServerForm();
        foreach (var (k, v) in fields) form.AddField(k, v);
        form.AddField("Platform", "GooglePlay");
        using var content = new StringContent(form.Encode(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var resp = await http.PostAsync(new Uri(Server.BaseAddress, path), content);
        var body = await resp.Content.ReadAsStringAsync();
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("returncode").GetInt32();
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before its folder is deleted, as files it still holds open could block
        // that. A failed deletion is ignored so that cleanup can't fail a test.
        await Server.DisposeAsync();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// One start of the game in a headless engine: the shipped tables, the title and the lobby on the
/// real transport to <paramref name="server"/>, with the player's data folder and preferences, and the
/// game's own frame parts (message layer, sound, state stack) in an application scope of its own. With
/// <paramref name="tutorial"/> the tutorial layer is installed and every scene it passes through is there; with
/// <paramref name="services"/> the desktop store and ad networks are wired in as the game wires them; with
/// <paramref name="ownerKey"/> the server is the game's own, as the game's built-in server is.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly AppScope.Entered _scope;

    public LiveGame(Uri server, string playerDir, IPreferences prefs, SharedClock? clock = null,
        INetworkReachability? reachability = null, string appVersion = AppInfo.Version, bool tutorial = false, bool services = false,
        Func<string, Task<string?>>? ownerKey = null)
    {
        _scope = Scope.Enter();
        Preferences = prefs;
        Host = new HeadlessHost(new EngineServices { Preferences = prefs, DataFolder = playerDir, Audio = Audio, Browser = Browser });
        Store = DataManager.CreateLoaded(new FolderResourceSource(LiveServer.ShippedContent), prefs);
        if (clock != null) Store.Clock = clock;
        Scope.Set(Store);
        Services = FrameServices.Connect(Host.Engine, Store, server, reachability, ownerKey: ownerKey);
        if (tutorial) Tutorial = new Game.Tutorial.TutorialManager(Host.Engine, () => Context!);
        var platform = services ? ServiceWiring.Build(Host.Engine, () => Context!, () => server) : null;
        Context = new GameContext(Host.Engine, Services.Server, GameStateController.getInstance())
        {
            Store = Store,
            Preferences = prefs,
            Browser = Browser,
            AppVersion = appVersion,
            Account = Services.AccountServices(),
            Devices = new LiveDeviceServices(() => Services),
            Tutorial = this.Tutorial ?? (ITutorialService)new StoreTutorialFlag(Store),
            Ads = platform?.Ads ?? (IRewardAdsManager)new UnreachableRewardAds(SystemMessages.On(Host.Engine), Store.GetString),
            Purchases = platform?.Purchases ?? (IIAPManager)new UninitialisedStore(),
        };
        if (platform is not null)
        {
            Context.Targets.Overlay = () => platform.Clips.BackKey() || platform.Dialog.BackKey();
            platform.Ads.Start();
        }
        Platform = platform;
        Host.Register(TitleScene.SceneName, () => new TitleScene(Context));
        Host.Register(MainSceneController.SceneName, () => new MainSceneController(Context));
        if (Tutorial is not null)
        {
            Tutorial.Install();
            Host.Register(Game.Battle.BattleScenes.BattleSceneName, () => new Game.Battle.BattleSceneController(Context));
            Host.Register(Game.Battle.BattleScenes.RewardSceneName, () => new Game.Battle.RewardManager(Context));
            Host.Register(SceneNames.Stage, () => Game.Familiars.FamiliarScenes.CreateStageScene(Context));
        }
        Title = (TitleScene)Host.Load(TitleScene.SceneName);
    }

    public AppScope Scope { get; } = new();

    /// <summary>The store and ad stand-ins, when the game was started with them.</summary>
    public ServiceWiring.Services? Platform { get; }

    /// <summary>The tutorial layer, when the game was started with it.</summary>
    public Game.Tutorial.TutorialManager? Tutorial { get; }

    public HeadlessHost Host { get; }
    public IPreferences Preferences { get; }
    public DataManager Store { get; }
    public FrameServices Services { get; }
    public GameContext Context { get; }

    /// <summary>The same context with another tutorial slot (to watch the battles a scene sets up).</summary>
    public GameContext ContextWith(ITutorialService tutorial) => new()
    {
        Store = Context.Store,
        Server = Context.Server,
        States = Context.States,
        Messages = Context.Messages,
        Sound = Context.Sound,
        Scenes = Context.Scenes,
        Preferences = Context.Preferences,
        AppVersion = Context.AppVersion,
        Account = Context.Account,
        DayWatch = Context.DayWatch,
        Ads = Context.Ads,
        Purchases = Context.Purchases,
        Targets = Context.Targets,
        Tutorial = tutorial,
    };
    public TitleScene Title { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public GameStateController States => Context.States;
    public MainSceneController? Lobby => Host.Scenes.Current as MainSceneController;

    /// <summary>Steps frames until the condition holds; replies come from the real server in real time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 15)
    {
        // The limit is real time, not game time, since the replies are real. The sleep after each
        // frame yields the processor to the server, and a timeout reports the state the game was
        // stuck in.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the game did not get there in time; state " + States.GetState());
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Touch() => Host.Tap(360, 1000);

    public void InLobby() => RunUntil(() => Lobby is { loaded: true });

    /// <summary>From the title to the loaded lobby: a new player takes the nickname, one who has an account just signs in.</summary>
    public void ToLobby(string? nickname)
    {
        RunUntil(() => States.GetState() == GameState.Title);
        Touch();
        if (nickname is not null)
        {
            RunUntil(() => States.GetState() == GameState.NicknamePopup);
            Title.nicknamepopup.inputfield.Text = nickname;
            Title.nicknamepopup.OnBtnConfirm();
        }
        InLobby();
    }

    /// <summary>
    /// Null when there is no notice or it is hidden, so text left over from an earlier notice
    /// doesn't count.
    /// </summary>
    public string? Notice => SystemTextManager.GetInstance().NoticeText is { Visible: true } t ? t.Text : null;

    public void Dispose() => _scope.Dispose();
}

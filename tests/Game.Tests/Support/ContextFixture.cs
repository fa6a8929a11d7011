using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Net;
using Protocol;

namespace Game.Tests.Support;

/// <summary>Messages recorded; the message popup holds NormalPopup on the context's stack as the real one does.</summary>
public sealed class RecordingMessages(GameStateController states) : IMessages
{
    public List<string> Notices { get; } = new();
    public List<string> Popups { get; } = new();
    public List<string> Fatals { get; } = new();
    public void Notice(string text) => Notices.Add(text);
    public void Popup(string text) { Popups.Add(text); states.ChangeState(GameState.NormalPopup); _messageShown = true; }
    public void Fatal(string text) { Fatals.Add(text); states.ChangeState(GameState.NormalPopup); _fatalShown = true; }

    private bool _messageShown, _fatalShown;

    public bool CloseByBackKey()
    {
        if (!_messageShown || _fatalShown || states.GetState() != GameState.NormalPopup) return false;
        _messageShown = false;
        states.BackStack();
        return true;
    }
}

public sealed class RecordingSound : ISoundPlayer
{
    public List<string> Music { get; } = new();
    public List<string> Effects { get; } = new();
    public void PlayBGM(string name) => Music.Add(name);
    public void PlayFx(string name) => Effects.Add(name);
    public float MasterVolume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;
    public void ChangeMasterVolume(float vol) => MasterVolume = vol;
    public void ChangeBGMVolume(float vol) => MusicVolume = vol;
    public void ChangeFXVolume(float vol) => EffectsVolume = vol;
}

/// <summary>Scene loads recorded; with an engine given they also happen.</summary>
public sealed class RecordingScenes(Engine.Hosting.EngineCore? engine = null) : ISceneLoader
{
    public List<string> Loaded { get; } = new();
    public bool IsRegistered(string scene) => engine?.Scenes.IsRegistered(scene) ?? true;
    public void Load(string scene)
    {
        Loaded.Add(scene);
        if (engine != null && engine.Scenes.IsRegistered(scene)) engine.Scenes.Load(scene);
    }
}

public sealed class SwitchTutorial : ITutorialService
{
    public bool Running { get; set; }
    public Game.Battle.IBattleTutorial? Script { get; set; }
    public List<Game.Battle.TrailBattleManager> Battles { get; } = new();
    public int Results { get; private set; }
    public bool IsRunning => Running;
    public bool RefusesBackKey(GameState current) => Running;
    public Game.Battle.IBattleTutorial? BattleScript => Script;
    public void BattleStarted(Game.Battle.TrailBattleManager battle) => Battles.Add(battle);
    public void ResultShown() => Results++;
}

public sealed class RecordingAds : IRewardAdsManager
{
    public List<string> Played { get; } = new();
    public bool IsPlaying { get; set; }
    public bool IsReady(RewardAdKind kind) => true;
    public void PlayPrisonerAD() => Played.Add("prisoner");
    public void PlayAutoSpeedUpAD() => Played.Add("auto");
    public void PlayShopKeyAD() => Played.Add("shop key");
    public void PlayShopCakeAD() => Played.Add("shop cake");
    public void PlayAttendanceDoubleAd() => Played.Add("attendance");
    public void PlayEventAD(int eventId) => Played.Add("event " + eventId);
}

/// <summary>
/// The game server by script: every post is recorded; a post with a scripted answer gets it at once,
/// any other is left unanswered (as a server that never replies).
/// </summary>
public sealed class ScriptedServer : IGameServer
{
    private readonly Dictionary<ServerName, Func<ServerForm?, ServerResponseData>> _answers = new();

    public List<(ServerName Name, ServerForm? Form)> Posts { get; } = new();

    public ScriptedServer Answer<T>(ServerName name, Func<ServerForm?, T> reply) where T : ServerResponseData
    {
        _answers[name] = f => reply(f);
        return this;
    }

    public IEnumerable<ServerForm?> FormsOf(ServerName name) => Posts.Where(p => p.Name == name).Select(p => p.Form);

    public void SendToServerWithResponseData<T>(ServerName serverName, ServerForm? SendData, Action<T> completion, bool first = false)
        where T : ServerResponseData
    {
        Posts.Add((serverName, SendData));
        if (_answers.TryGetValue(serverName, out var answer)) completion((T)answer(SendData));
    }

    /// <summary>Posts to our own extra paths, recorded and left unanswered.</summary>
    public List<(string Path, ServerForm? Form)> PathPosts { get; } = new();

    public void SendToPathWithResponseData<T>(string path, ServerForm? SendData, Action<T> completion) where T : ServerResponseData =>
        PathPosts.Add((path, SendData));

    /// <summary>The posts it leaves unanswered never come back, so only what a test sets is on its way.</summary>
    public int Unanswered { get; set; }
}

/// <summary>
/// A context over a fixture store with a stack of its own and recording stand-ins (with an engine given,
/// its scene loads, browser, pictures, input and frame rate are the engine's); the store's clock
/// is a hand clock set in server time (<see cref="Now"/>), and its posts go to <see cref="Server"/>.
/// </summary>
public sealed class ContextFixture
{
    private readonly ManualClock _clock = new(new DateTime(2026, 1, 1));

    /// <param name="testMode">the game was started with its test option (the lobby's test panel is on)</param>
    /// <param name="account">the account flow's calls (the title's tests script them)</param>
    public ContextFixture(DataManager store, IPreferences? preferences = null, Engine.Hosting.EngineCore? engine = null, bool testMode = false,
        IAccountServices? account = null)
    {
        Store = store;
        Store.Clock = _clock;
        Store.Transport = Server;
        Messages = new RecordingMessages(States);
        Scenes = new RecordingScenes(engine);
        Context = new GameContext
        {
            Store = store,
            Server = Server,
            States = States,
            Messages = Messages,
            Sound = Sound,
            Scenes = Scenes,
            Preferences = preferences ?? new MemoryPreferences(),
            Browser = engine?.Browser ?? new NoBrowser(),
            Pictures = engine is null ? new UnknownPictures() : new EnginePictures(engine.Resources),
            Input = engine is null ? new NoInput() : new EngineInput(engine.Input),
            FrameRate = engine is null ? new UnappliedFrameRate() : new EngineFrameRate(engine),
            Tutorial = Tutorial,
            Ads = Ads,
            Account = account ?? new NoAccountServices(),
            TestMode = testMode,
            ServerTestCommand = (command, done) =>
            {
                TestCommands.Add(command);
                done(TestCommandCode);
            },
        };
        Now = new DateTime(2026, 12, 22, 12, 0, 0);
    }

    public GameContext Context { get; }
    /// <summary>Test commands asked of the server, and the code it answers them with.</summary>
    public List<string> TestCommands { get; } = new();
    public int TestCommandCode { get; set; }
    public DataManager Store { get; }
    public GameStateController States { get; } = new();
    public RecordingMessages Messages { get; }
    public RecordingSound Sound { get; } = new();
    public RecordingScenes Scenes { get; }
    public SwitchTutorial Tutorial { get; } = new();
    public RecordingAds Ads { get; } = new();
    public ScriptedServer Server { get; } = new();

    /// <summary>The server clock's now (the store learned no offset).</summary>
    public DateTime Now
    {
        get => Store.ServerNow;
        set => _clock.UtcNow = value - (Store.ServerNow - _clock.UtcNow);
    }

    public IReadOnlyList<GameState> Stack => States.statestack;
    public GameState? Current => Stack.Count == 0 ? null : Stack[^1];
}

/// <summary>Pictures by script: the sizes given are there, nothing else is.</summary>
public sealed class ScriptedPictures(params (string Path, int Width, int Height)[] pictures) : IPictureCatalog
{
    public bool Exists(string path) => pictures.Any(p => p.Path == path);
    public System.Numerics.Vector2? NaturalSize(string path) =>
        pictures.FirstOrDefault(p => p.Path == path) is { Path: not null } p ? new System.Numerics.Vector2(p.Width, p.Height) : null;
}

/// <summary>The pointer and keys set by hand; a press and key presses last for one frame (<see cref="NextFrame"/>).</summary>
public sealed class ScriptedInput : IScreenInput
{
    private readonly HashSet<Microsoft.Xna.Framework.Input.Keys> _pressed = new();
    public System.Numerics.Vector2 PointerPosition { get; set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool WasKeyPressed(Microsoft.Xna.Framework.Input.Keys key) => _pressed.Contains(key);

    public void Press(System.Numerics.Vector2 at) => (PointerPosition, PointerPressedThisFrame, IsPointerDown) = (at, true, true);
    public void Release() => IsPointerDown = false;
    public void Key(Microsoft.Xna.Framework.Input.Keys key) => _pressed.Add(key);
    public void NextFrame() { PointerPressedThisFrame = false; _pressed.Clear(); }
}

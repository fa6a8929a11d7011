using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Lobby;
using Engine.Audio;
using Engine.Hosting;
using Engine.Resources;
using Game.Tests.Support;
using Game.Tests.Stages;
using Protocol;

namespace Game.Tests.Lobby;

/// <summary>Any sound name gives a tiny clip of its own, so tests can see what was played.</summary>
public sealed class NamedSounds : ISoundGenerator
{
    public bool TryGenerate(string name, out PcmClip? clip)
    {
        clip = new PcmClip(22050, 1, new short[8], false);
        return true;
    }
}

/// <summary>A headless engine and a context of stand-ins over a fixture store (a stack of its own, a scripted server).</summary>
public sealed class FrameFixture : IDisposable
{
    public FrameFixture(IPreferences preferences, DataManager? store = null, IAccountServices? account = null)
    {
        Preferences = preferences;
        Host = new HeadlessHost(new EngineServices { Preferences = preferences, Audio = Audio, Browser = Browser });
        Host.Engine.Sounds.AddGenerator(new NamedSounds());
        Store = store ?? TestTables.Store(preferences: preferences);
        Frame = new ContextFixture(Store, preferences, Host.Engine, account: account);
    }

    public HeadlessHost Host { get; }
    public IPreferences Preferences { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public DataManager Store { get; }
    public ContextFixture Frame { get; }
    public GameContext Context => Frame.Context;
    public GameStateController States => Frame.States;

    public void Dispose() { }
}

/// <summary>
/// A headless engine with the lobby loaded over a fixture store whose player state is complete, on a
/// context of stand-ins: a stack of its own, a scripted server, recorded messages and sounds.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    public LobbyFixture(Action<GameStateController>? before = null, string version = "1.0", Action<DataManager>? setUp = null,
        Action<ContextFixture>? context = null, bool testMode = false)
    {
        Host = new HeadlessHost(new EngineServices { Preferences = Preferences, Audio = Audio, Browser = Browser });
        Store = TestTables.Store(preferences: Preferences);
        Store.userdata = new Protocol.UserData { User_ID = "pc-1", NickName = "용사", Level = 1, Gold = 1234567, Cash = 20, freeCash = 5, Energy = 12 };
        Store.own_familiar.AddRange(new[]
        {
            new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 3 },
            new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 2 },
            new Own_Familiar_Data { index = 3, Familiar_ID = 10148, Lv = 1 },
        });
        Store.loadComplete = true;
        Frame = new ContextFixture(Store, Preferences, Host.Engine, testMode);
        Frame.Now = new DateTime(2026, 4, 30, 12, 0, 0);
        Version = version;
        Frame.Server.Answer(ServerName.CheckVersion, _ =>
        {
            var r = new Version_Response_Data { returncode = VersionCode };
            r.json.version = Version;
            return r;
        });
        setUp?.Invoke(Store);
        context?.Invoke(Frame);
        before?.Invoke(Frame.States);
        Host.Register(MainSceneController.SceneName, () => new MainSceneController(Frame.Context));
        Lobby = (MainSceneController)Host.Load(MainSceneController.SceneName);
        Host.StepFrames(3);
    }

    public MemoryPreferences Preferences { get; } = new();
    public HeadlessHost Host { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public ContextFixture Frame { get; }
    public DataManager Store { get; }
    public MainSceneController Lobby { get; private set; }
    public int VersionCode { get; set; }
    public string Version { get; set; }
    public DateTime Now { get => Frame.Now; set => Frame.Now = value; }
    public bool Complete { get => Store.loadComplete; set => Store.loadComplete = value; }
    public GameStateController States => Frame.States;
    public IReadOnlyList<GameState> Stack => Frame.States.statestack;
    /// <summary>Logins posted by the lobby (the day-change re-login).</summary>
    public int Relogins => Frame.Server.FormsOf(ServerName.Login).Count();

    public void Click(string path) => Host.Click(path);

    /// <summary>From the lobby through chapter 1's first stage to a press of the entry's start.</summary>
    public void ClickToStageStart()
    {
        Click("Buttons/BtnAdventure");
        Click("DungeonChoice/Panel/Face/BtnChapters");
        Host.Run(0.5f);
        Click("ChapterSelectPannel/List/Scroll/Content/Chapter_1");
        Host.Run(0.3f);
        Click("ChapterSelectPannel/StageMap/Grid/Stage_1");
        Host.Run(0.3f);
        Click("ChapterSelectPannel/StageInfo/Start");
        Host.Run(0.3f);
    }

    public void Dispose() { }
}

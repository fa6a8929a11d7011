using Engine.Platform;
using Game.App;
using Game.Data;
using Game.Lobby;
using Engine.Audio;
using Engine.Hosting;
using Engine.Resources;
using Game.Tests.Support;
using Protocol;

namespace Game.Tests.Lobby;

/// <summary>The account part of the top bar read from a store, with a hand-set server clock.</summary>
public sealed class StoreAccountBar(DataManager store, Func<DateTime> now) : ITopBarSource
{
    public uint Level => store.Account.Level;
    public uint Exp => store.Account.Exp;
    public uint ExpNeeded => store.GetMaxUserExpByLevel(store.Account.Level);
    public string NickName => store.Account.NickName;
    public uint Gold => store.Account.Gold;
    public uint Jewels => store.Account.Cash + store.Account.freeCash;
    public uint Energy => store.Account.Energy;
    public uint MaxEnergy => 30;
    public bool IsFullEnergy => Energy >= MaxEnergy;
    public DateTime ServerNow => now();
    public DateTime EnergyInstant;
    public DateTime GetEnergyTime() => EnergyInstant;
    public void SetEnergyTime(float seconds) => EnergyInstant = now().AddSeconds(seconds);
}

public sealed class ScriptedLobbyServer : ILobbyServer
{
    public int VersionCode;
    public string Version = "1.0";
    public int Relogins;
    public int Tests;
    public void PostCheckVersion(Action<int, string> done) => done(VersionCode, Version);
    public void PostRelogin(Action<int> done) { Relogins++; done(0); }
    public void PostTest() => Tests++;
}

/// <summary>Any sound name gives a tiny clip of its own, so tests can see what was played.</summary>
public sealed class NamedSounds : ISoundGenerator
{
    public bool TryGenerate(string name, out PcmClip? clip)
    {
        clip = new PcmClip(22050, 1, new short[8], false);
        return true;
    }
}

/// <summary>A headless engine with fresh frame singletons; the frame's parts are process-wide, so these
/// tests share the one-store collection and never run in parallel.</summary>
public sealed class FrameFixture : IDisposable
{
    public FrameFixture(IPreferences preferences)
    {
        GameStateController.ResetInstance();
        SystemTextManager.ResetInstance();
        SoundManager.ResetInstance();
        Preferences = preferences;
        Host = new HeadlessHost(new EngineServices { Preferences = preferences, Audio = Audio, Browser = Browser });
        Host.Engine.Sounds.AddGenerator(new NamedSounds());
        AppServices.IsTutorial = () => DataManager.GetInstance().IsTutorial();
    }

    public HeadlessHost Host { get; }
    public IPreferences Preferences { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public GameStateController States => GameStateController.getInstance();

    public void Dispose()
    {
        GameStateController.ResetInstance();
        SystemTextManager.ResetInstance();
        SoundManager.ResetInstance();
        DataManager.SetInstance(null);
    }
}

/// <summary>A headless engine with the lobby loaded over a fixture store whose player state is complete.</summary>
public sealed class LobbyFixture : IDisposable
{
    public LobbyFixture(Action<GameStateController>? before = null, string version = "1.0", Action<DataManager>? setUp = null)
    {
        App = new FrameFixture(Preferences);
        Store = TestTables.Store(preferences: Preferences);
        DataManager.SetInstance(Store);
        Store.userdata = new Protocol.UserData { User_ID = "pc-1", NickName = "용사", Level = 1, Gold = 1234567, Cash = 20, freeCash = 5, Energy = 12 };
        Store.own_familiar.AddRange(new[]
        {
            new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 3 },
            new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 2 },
            new Own_Familiar_Data { index = 3, Familiar_ID = 10148, Lv = 1 },
        });
        Server.Version = version;
        Bar = new StoreAccountBar(Store, () => Now) { EnergyInstant = Now.AddMinutes(5) };
        setUp?.Invoke(Store);
        before?.Invoke(App.States);
        App.Host.Register(MainSceneController.SceneName, () => new MainSceneController(new LobbySetup
        {
            Store = Store,
            Server = Server,
            TopBarSource = Bar,
            ServerNow = () => Now,
            IsLoadComplete = () => Complete,
            PlayFx = n => SoundManager.GetInstance().PlayFx(n),
            PlayMusic = n => SoundManager.GetInstance().PlayBGM(n),
        }));
        Lobby = (MainSceneController)App.Host.Load(MainSceneController.SceneName);
        App.Host.StepFrames(3);
    }

    public MemoryPreferences Preferences { get; } = new();
    public FrameFixture App { get; }
    public DataManager Store { get; }
    public ScriptedLobbyServer Server { get; } = new();
    public StoreAccountBar Bar { get; }
    public MainSceneController Lobby { get; private set; }
    public DateTime Now { get; set; } = new(2026, 4, 30, 12, 0, 0);
    public bool Complete { get; set; } = true;
    public IReadOnlyList<GameState> Stack => App.States.statestack;

    public void Click(string path) => App.Host.Click(path);

    public void Dispose() => App.Dispose();
}

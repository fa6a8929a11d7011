using Game.App.Screens;
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;
using Engine.Scenes;
using Game.App;
using Game.Data;
using Game.Tests.Support;

namespace Game.Tests.App;

/// <summary>Any sound name gives a tiny clip, so tests can see what was played.</summary>
public sealed class AnySound : ISoundGenerator
{
    /// <summary>
    /// Names starting with "Missing" give no clip and return false, so a test can also reach the
    /// path where a sound isn't found.
    /// </summary>
    public bool TryGenerate(string name, out PcmClip? clip)
    {
        clip = name.StartsWith("Missing", StringComparison.Ordinal) ? null : new PcmClip(22050, 1, new short[8], false);
        return clip != null;
    }
}

/// <summary>
/// A headless engine with one empty scene and the game's own frame parts (message layer, sound, state
/// stack, the store of the shipped tables or the one given) in an application scope of this test's own.
/// </summary>
public sealed class AppFixture : IDisposable
{
    private readonly AppScope.Entered _scope;

    public AppFixture(IPreferences? preferences = null, bool tutorial = false, DataManager? store = null, IAccountServices? account = null)
    {
        _scope = Scope.Enter();
        if (store != null) Scope.Set(store);
        Preferences = preferences ?? new MemoryPreferences();
        Host = new HeadlessHost(new EngineServices { Preferences = Preferences, Audio = Audio, Browser = Browser });
        Host.Engine.Sounds.AddGenerator(new AnySound());
        Context = new GameContext(Host.Engine, new ScriptedServer(), States)
        {
            StoreSource = DataManager.GetInstance,
            Preferences = Preferences,
            Browser = Browser,
            Tutorial = TutorialSwitch,
            Account = account ?? new NoAccountServices(),
        };
        Host.Register("Test", () => Screen("Test"));
        Host.Register("Other", () => Screen("Other"));
        Scene = Host.Load("Test");
        Tutorial = tutorial;
    }

    /// <summary>The frame parts of this fixture's game.</summary>
    public AppScope Scope { get; } = new();
    public HeadlessHost Host { get; }
    public Scene Scene { get; private set; }
    public IPreferences Preferences { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public SwitchTutorial TutorialSwitch { get; } = new();
    public bool Tutorial { get => TutorialSwitch.Running; set => TutorialSwitch.Running = value; }
    public GameStateController States => GameStateController.getInstance();
    public GameContext Context { get; }
    /// <summary>The panels of the current scene.</summary>
    public PanelHost Panels { get; private set; } = null!;

    private ActionScene Screen(string name)
    {
        // The update reads the Panels property on each frame rather than capturing a host, which
        // is why the scene can be built before its PanelHost is assigned.
        var scene = new ActionScene(name) { OnUpdate = _ => Panels.Update(Host.Engine) };
        Panels = new PanelHost(Context);
        Context.Attach(scene);
        return scene;
    }



    /// <summary>
    /// Swaps between the two registered names, so the scene always changes and Panels is replaced
    /// along with it.
    /// </summary>
    public Scene LoadOther()
    {
        Scene = Host.Load(Scene.Name == "Test" ? "Other" : "Test");
        return Scene;
    }

    public void Dispose() => _scope.Dispose();

    public static Vector2 Canvas(Node n) => HeadlessHost.CanvasCenterOf(n);
}

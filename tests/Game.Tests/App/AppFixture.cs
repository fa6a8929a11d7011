/*
 * Builds the headless app that the frame tests run in, with in-memory preferences, silent audio
 * and a scripted server. The constructor resets the singletons, starts the host, wires the
 * GameContext and loads the first scene. Each scene load goes through Screen, which makes a new
 * scene and a new PanelHost over the same context. Dispose clears the process-wide instances
 * again, so a test must dispose its fixture before another one starts.
 */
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
/// A headless engine with one empty scene and fresh frame singletons. The frame's parts are
/// process-wide, so these tests share the one-store collection and never run in parallel.
/// </summary>
public sealed class AppFixture : IDisposable
{
    public AppFixture(IPreferences? preferences = null, bool tutorial = false)
    {
        GameStateController.ResetInstance();
        SystemTextManager.ResetInstance();
        SoundManager.ResetInstance();
        Preferences = preferences ?? new MemoryPreferences();
        // Audio and Browser are ready here because property initialisers run before the
        // constructor body.
        Host = new HeadlessHost(new EngineServices { Preferences = Preferences, Audio = Audio, Browser = Browser });
        Host.Engine.Sounds.AddGenerator(new AnySound());
        Context = new GameContext
        {
            StoreSource = DataManager.GetInstance,
            Server = new ScriptedServer(),
            States = States,
            Messages = new SystemMessages(),
            Sound = new SystemSound(),
            Scenes = new EngineScenes(Host.Engine),
            Preferences = Preferences,
            Tutorial = new FixtureTutorial(this),
        };
        // The factories use Context, so it has to be assigned before the first load.
        Host.Register("Test", () => Screen("Test"));
        Host.Register("Other", () => Screen("Other"));
        Scene = Host.Load("Test");
        Tutorial = tutorial;
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; private set; }
    public IPreferences Preferences { get; }
    public SilentAudio Audio { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public bool Tutorial { get; set; }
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
    /// Reads the fixture's flag on each call, so a test can switch the tutorial on or off midway.
    /// </summary>
    private sealed class FixtureTutorial(AppFixture app) : ITutorialService
    {
        public bool IsRunning => app.Tutorial;
        public bool RefusesBackKey(GameState current) => app.Tutorial;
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

    public void Dispose()
    {
        GameStateController.ResetInstance();
        SystemTextManager.ResetInstance();
        SoundManager.ResetInstance();
        // The constructor leaves the DataManager instance alone, so a test may install its own
        // store first, but disposing the fixture clears it.
        DataManager.SetInstance(null);
    }

    public static Vector2 Canvas(Node n) => HeadlessHost.CanvasCenterOf(n);
}

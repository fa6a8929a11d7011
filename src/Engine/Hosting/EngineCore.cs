using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Resources;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Hosting;

/// <summary>What a host plugs into the engine; every part has a harmless default for tests.</summary>
public sealed class EngineServices
{
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "engine-data");
    public IPreferences Preferences { get; init; } = new MemoryPreferences();
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public IBrowser Browser { get; init; } = new RecordingBrowser();
    public IRandomSource Random { get; init; } = new SystemRandom();
    public ISystemClock SystemClock { get; init; } = Platform.SystemClock.Instance;
}

/// <summary>
/// The engine without a window: scenes, the frame loop with a fixed step, input, tweens, delayed calls,
/// the main-thread queue and the services. The window host and the headless host both drive <see cref="Tick"/>.
/// </summary>
public sealed class EngineCore
{
    public const int CanvasWidth = 720;
    public const int CanvasHeight = 1280;

    public EngineCore(EngineServices? services = null)
    {
        services ??= new EngineServices();
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenManager();
        Scenes = new SceneManager(this);
        Input = new InputSystem(Scenes);
        MainThread = new MainThreadQueue();
        Resources = new ResourceStore(services.ContentRoot);
        Sounds = new SoundLibrary(Resources, MainThread);
        Preferences = services.Preferences;
        Audio = services.Audio;
        Browser = services.Browser;
        Random = services.Random;
        SystemClock = services.SystemClock;
        DataFolder = services.DataFolder;
        Scenes.SceneLoaded += _ => Input.CancelPointer();
        Scope = AppScope.Current;
        MakeCurrent();
    }

    // Per async flow: the window's main thread has its engine, and tests running side by side each their own.
    private static readonly AsyncLocal<EngineCore?> current = new();

    /// <summary>The engine of this flow (the last one made or made current on it); the message layer and sound reach it here.</summary>
    public static EngineCore? Current => current.Value;

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }
    public MainThreadQueue MainThread { get; }
    public ResourceStore Resources { get; }
    public SoundLibrary Sounds { get; }
    public IPreferences Preferences { get; }
    public IAudioOutput Audio { get; }
    public IBrowser Browser { get; }
    public IRandomSource Random { get; }
    public ISystemClock SystemClock { get; }
    public string DataFolder { get; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    private int _frameRate = 60;

    /// <summary>The frame rate the window aims at; a change applies from the next frame.</summary>
    public int TargetFrameRate
    {
        get => _frameRate;
        set
        {
            var fps = Math.Clamp(value, 15, 240);
            if (fps == _frameRate) return;
            _frameRate = fps;
            FrameRateChanged?.Invoke(fps);
        }
    }

    public event Action<int>? FrameRateChanged;

    /// <summary>Raised by the window host after it saved a screenshot, with the file's path.</summary>
    public event Action<string>? ScreenshotSaved;

    public void ReportScreenshot(string file) => ScreenshotSaved?.Invoke(file);

    /// <summary>Runs once per fixed step after the scene's own fixed update.</summary>
    public event Action<float>? FixedStep;
    /// <summary>Runs every frame after the scene and node updates, before delayed calls and tweens.</summary>
    public event Action<float>? FrameUpdate;
    public event Action? Quitting;

    /// <summary>The application scope the engine was made in; its frames run in it.</summary>
    public AppScope? Scope { get; }

    /// <summary>Makes this the engine (and its scope the application scope) of the calling flow and of everything it starts.</summary>
    public void MakeCurrent()
    {
        current.Value = this;
        if (Scope != null) AppScope.Use(Scope);
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        GameLog.Log("Quit");
        Quitting?.Invoke();
        Preferences.Save();
    }

    // Preferences are written at most this often while they keep changing (a slider being dragged).
    private const double PreferencesSaveInterval = 0.5;
    private double _lastPreferencesSave = double.NegativeInfinity;

    /// <summary>
    /// One frame of <paramref name="realSeconds"/>. A failure in one stage is logged and the frame goes on,
    /// as players expect of a game: one broken handler must not end the session.
    /// </summary>
    public void Tick(float realSeconds)
    {
        // Whatever flow drives the frame, everything in it (handlers, completions, tweens) runs as this engine's.
        if (current.Value != this || (Scope != null && AppScope.Current != Scope)) MakeCurrent();
        try { Scenes.ApplyPending(); }
        catch (Exception e) { Report("Scene load", e); }
        int steps = Clock.Advance(realSeconds);
        MainThread.Drain();
        try { Input.Dispatch(); }
        catch (Exception e) { Report("Input handler", e); }
        var scene = Scenes.Current;
        for (int i = 0; i < steps; i++)
        {
            try
            {
                scene?.FixedUpdate(Clock.FixedDeltaTime);
                FixedStep?.Invoke(Clock.FixedDeltaTime);
            }
            catch (Exception e) { Report("Fixed update", e); }
        }
        float dt = Clock.DeltaTime;
        try
        {
            scene?.Update(dt);
            scene?.Root.UpdateTree(dt);
            Scenes.Persistent.UpdateTree(dt);
            FrameUpdate?.Invoke(dt);
        }
        catch (Exception e) { Report("Update", e); }
        Scheduler.Run();
        try { Tweens.Update(dt, Clock.UnscaledDeltaTime); }
        catch (Exception e) { Report("Tween", e); }
        if (Preferences is FilePreferences { IsDirty: true } fp && Clock.UnscaledTime - _lastPreferencesSave >= PreferencesSaveInterval)
        {
            fp.Save();
            _lastPreferencesSave = Clock.UnscaledTime;
        }
    }

    /// <summary>Raised with every failure caught in a frame (tests use it to fail loudly).</summary>
    public event Action<Exception>? FrameError;

    private void Report(string stage, Exception e)
    {
        GameLog.Error($"{stage} failed: {e}");
        FrameError?.Invoke(e);
    }
}

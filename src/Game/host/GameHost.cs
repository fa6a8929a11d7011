/*
 * Turns the command line into one run of the game and its process exit code. Run handles the two
 * picture checks first, which need neither data folder nor engine, then goes on in a fixed order:
 * folders, log, options, script, scope, preferences, engine, scenes. The options and the scope
 * must be in place before the first scene loads, because building the game's context reads both.
 * Control then passes to RunHeadless or RunWindow, which share the engine core and the parsed
 * script steps and hold it until the run ends.
 */
using Engine.Audio;
using Engine.Automation;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Game.App;
using Game.Data;
using Game.Player;
using GameData;

namespace Game.Host;

/// <summary>Starts the game: folders, log, preferences, engine, scenes; then the window or the headless loop.</summary>
public static class GameHost
{
    /// <summary>Picture generators asked after content/ (the art part registers its own here).</summary>
    public static List<IPictureGenerator> PictureGenerators { get; } = new();
    public static List<ISoundGenerator> SoundGenerators { get; } = new();

    /// <summary>
    /// Returns 2 when the run cannot start (bad arguments, data folder, script or scene name), 0 or
    /// 1 for a picture check, and otherwise the code the engine or the walk reports.
    /// </summary>
    public static int Run(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // When both checks are asked for, only this one runs, since it returns before the other is
        // looked at.
        if (cl.CheckImage != null)
        {
            var (ok, why) = ImageCheck.Check(cl.CheckImage);
            Console.Error.WriteLine($"{cl.CheckImage}: {(ok ? "drawn" : "blank")} ({why})");
            return ok ? 0 : 1;
        }

        if (cl.CheckNotice != null)
        {
            var (ok, why) = NoticeCheck.Check(cl.CheckNotice);
            Console.Error.WriteLine($"{cl.CheckNotice}: notice {(ok ? "readable" : "unreadable")} ({why})");
            return ok ? 0 : 1;
        }

        var folders = cl.Data != null ? DataFolders.Under(cl.Data) : DataFolders.ForUser();
        try { folders.Create(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Data folder cannot be created: " + e.Message);
            return 2;
        }
        // Opened only once the folders exist, so earlier failures go straight to the console.
        // Being declared before the scope, it is disposed after it and can still take messages
        // while the scope closes.
        using var log = new LogFileSink(folders.LogFile, toStderr: true);
        GameOptions.ServerUrl = cl.Server;
        GameOptions.DataFolder = folders.DataFolder;
        GameOptions.Headless = cl.Headless;
        GameOptions.AdFill = cl.AdFill;
        GameOptions.StoreOffline = cl.StoreOffline;
        GameOptions.TestAds = cl.TestAds;
        GameOptions.TestCommands = cl.TestCommands;
        GameOptions.TutorialBot = cl.TutorialBot;
        GameOptions.BotStopAt = cl.BotStopAt;
        GameOptions.PlayBot = cl.PlayBot;
        GameOptions.BotSeed = cl.BotSeed;
        // An explicit choice wins. Without one the tutorial is on unless a script runs with no
        // bot: a script alone gives false, a script with the play bot gives true.
        GameOptions.Tutorial = cl.Tutorial ?? (cl.TutorialBot || cl.PlayBot != null || cl.Script == null);

        IReadOnlyList<ScriptStep>? steps = null;
        if (cl.Script != null)
        {
            // Parsed before the engine is built, so a bad script ends the run with 2 and no scene
            // is loaded.
            try { steps = Script.Parse(File.ReadAllText(cl.Script)); }
            catch (ScriptException e) { GameLog.Error(e.Message); return 2; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.Error($"script {cl.Script} cannot be read: {e.Message}");
                return 2;
            }
        }

        // The game's one-per-run parts (store, state stack, messages, sound, the frame's wiring) live in this
        // scope; the main thread and every task it starts see it.
        using var scope = new AppScope().Enter();
        var prefs = new FilePreferences(folders.PreferencesFile);
        // A first start speaks the system's language; the player may change it on the title or in the settings.
        Game.App.LanguageChoice.EnsureStored(prefs);
        if (cl.TextSize is { } textSize) new Game.App.AccessSettings(prefs).TextSize = textSize;
        var core = new EngineCore(new EngineServices
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataFolder = folders.DataFolder,
            Preferences = prefs,
            Audio = cl.Headless ? new SilentAudio() : MonoGameAudio.CreateOrSilent(),
            Browser = cl.Headless ? new RecordingBrowser() : new SystemBrowser(),
        });
        // The one store reads the tables from content/ and keeps its preferences and local files where this run keeps them.
        AppScope.Require().Set(new DataManagerSetup(
            new FolderResourceSource(FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data") ?? Path.Combine(AppContext.BaseDirectory, "content")),
            prefs,
            new SaveFileSettings { PersistentDataFolder = folders.DataFolder }));
        // Both lists are read once here, so a generator has to be registered before Run gets this
        // far, and both are handed over before any scene loads.
        foreach (var g in PictureGenerators) core.Resources.AddGenerator(g);
        foreach (var g in SoundGenerators) core.Sounds.AddGenerator(g);
        SceneRegistry.RegisterAll(core);

        var scene = cl.Scene ?? SceneRegistry.DefaultScene;
        if (!core.Scenes.IsRegistered(scene))
        {
            GameLog.Error($"no scene named '{scene}'; known: {string.Join(", ", core.Scenes.Names)}");
            return 2;
        }
        GameLog.Log($"Start: {BuildVersion.Label(AppInfo.Version)}, scene {scene}{(cl.Headless ? ", headless" : "")}, data {folders.DataFolder}");
        core.Scenes.LoadNow(scene);

        try
        {
            // The headless loop returns nothing and falls through to the engine's exit code below,
            // while the window returns its own. Either way, and also on an exception, the finally
            // block saves the preferences.
            if (cl.Headless) RunHeadless(core, steps);
            else return RunWindow(core, steps, cl.Walk, cl.Soak);
        }
        finally
        {
            prefs.Save();
        }
        return core.ExitCode;
    }

    private static void RunHeadless(EngineCore core, IReadOnlyList<ScriptStep>? steps)
    {
        var runner = steps != null ? new ScriptRunner(core, steps, null) { StateName = StateName } : null;
        while (!core.QuitRequested)
        {
            runner?.BeforeFrame();
            // The script step just run may have asked to quit; checking again keeps one more frame
            // from being played after it.
            if (core.QuitRequested) break;
            // Each tick advances the game by a fixed 1/60 second whatever the real time taken, so
            // 600 ticks are ten game seconds.
            core.Tick(1f / 60f);
        }
    }

    /// <summary>The current UI state's name, for scripts that wait on it.</summary>
    public static string StateName() => GameStateController.getInstance().GetState().ToString();

    /// <summary>The window's caption: the game's own name, the same in both languages, as on the title screen's logo.</summary>
    public const string GameTitle = "Familiar Trail";

    private static int RunWindow(EngineCore core, IReadOnlyList<ScriptStep>? steps, string? walkOut, Soak.SoakOptions? soak)
    {
        var fonts = FontLibrary.Find(AppContext.BaseDirectory);
        using var window = new WindowHost(core, fonts, GameTitle);
        // With no current scene the name is null, which differs from the battle's, so the answer
        // is true then as well.
        window.MaySettle = () => core.Scenes.Current?.Name != Game.App.SceneNames.Battle;
        // Only here does a script get a way to request screenshots; the headless runner is given
        // null.
        if (steps != null) window.Script = new ScriptRunner(core, steps, window.RequestShot) { StateName = StateName };
        core.ScreenshotSaved += NoticeCheck.RecordBand;
        using var walk = walkOut != null ? Walk.WalkMode.Attach(window, core, walkOut) : null;
        if (soak != null) Soak.SoakRecorder.Attach(window, core, soak);
        window.Run();
        // A walk turns the engine's exit code into its own; without one the engine's code is
        // returned unchanged.
        return walk?.ExitCode(core.ExitCode) ?? core.ExitCode;
    }
}

/*
 * Runs the gallery scene and the whole program without a window, and checks how the command line
 * is read. The scene tests step a HeadlessHost inside this test's own scope. The others call
 * CommandLine.Parse, or GameHost.Run with a data folder in the temporary directory, and judge by
 * messages, exit codes and the files left behind. A test that needs the folder creates it before
 * writing its script there, and Dispose removes it afterwards.
 */
using Engine.Automation;
using Engine.Hosting;
using Engine.UI;
using Game.App;
using Game.Gallery;
using Game.Host;

namespace Game.Tests.App;

public sealed class GalleryAndHostTests : IDisposable
{
    /// <summary>
    /// Only a path: the GUID gives each test case a folder of its own, since xUnit builds a new
    /// instance per case.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gallery-tests-" + Guid.NewGuid().ToString("N"));

    // The gallery is a scene of the game: the game's frame parts and wiring live in this test's own scope.
    private readonly AppScope _game = new();

    public void Dispose()
    {
        // Tests that never made the folder end in the first catch, as DirectoryNotFoundException
        // is an IOException; a file still held open leaves the folder behind instead of failing
        // the test.
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Climbs from the test output folder until a parent holds the script. GetDirectoryName gives
    /// null above the root, which ends the loop and turns into the FileNotFoundException.
    /// </summary>
    private static string SmokeScript()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "scripts", "smoke", "gallery.txt"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new FileNotFoundException("scripts/smoke/gallery.txt"), "scripts", "smoke", "gallery.txt");
    }

    [Fact]
    public void The_smoke_script_drives_the_gallery_headless_too()
    {
        using var _ = _game.Enter();
        var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine);
        var gallery = (GalleryScene)host.Load(GalleryScene.SceneName);
        var runner = new ScriptRunner(host.Engine, Script.Parse(File.ReadAllText(SmokeScript())), null) { StateName = GameHost.StateName };
        // The runner takes its turn before each step, and the cap of 5000 frames ends the loop for
        // a script that never quits.
        for (int i = 0; i < 5000 && !host.Engine.QuitRequested; i++) { runner.BeforeFrame(); host.Step(); }
        Assert.Null(runner.Failure);
        Assert.Equal(0, host.Engine.ExitCode);
        Assert.Equal("English", gallery.Find<DropDown>("MainCanvas/Controls/Dropdown")!.CaptionLabel!.Text);
        Assert.Equal("곰돌이 bear", gallery.Find<TextField>("MainCanvas/Controls/InputField")!.Text);
        Assert.Equal(10f, gallery.Find<Slider>("MainCanvas/Controls/Slider")!.Value);
        Assert.Equal("10", gallery.SliderValue.Text);
        Assert.False(gallery.DropAssist.isOpen);
        Assert.Equal(new[] { GameState.Main }, GameStateController.getInstance().statestack);
    }

    [Fact]
    public void The_gallery_keeps_its_tweens_running_and_shop_only_button_dead()
    {
        using var _ = _game.Enter();
        var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine);
        var gallery = host.Load(GalleryScene.SceneName);
        host.Run(1f);
        // Tweens still active after a full second must repeat or last longer than that; the
        // position check below shows that they also move.
        Assert.True(host.Engine.Tweens.ActiveCount >= 15);
        var dot = gallery.Find("MainCanvas/Tweens/Ease0")!;
        var x = dot.X;
        host.Run(0.3f);
        Assert.NotEqual(x, dot.X);
        host.Click("MainCanvas/Controls/ShopOnlyButton");
        Assert.NotEqual("never in Main", SystemTextManager.GetInstance().NoticeText!.Text);
    }

    /// <summary>
    /// Each row pairs arguments with the exact message. An option followed by another option counts
    /// as having no value, and the text size is taken by name only, so a number such as 2 is
    /// refused.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { new[] { "--bogus" }, "unknown argument '--bogus'" },
        { new[] { "--script" }, "--script needs a value" },
        { new[] { "--server", "ftp://x" }, "--server needs an http or https address, not 'ftp://x'" },
        { new[] { "--data", "--headless" }, "--data needs a value" },
        { new[] { "--text-size", "huge" }, "--text-size takes normal, large or largest, not 'huge'" },
        { new[] { "--text-size", "2" }, "--text-size takes normal, large or largest, not '2'" },
    };

    /// <summary>
    /// The capital in "Largest" shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("normal", TextSize.Normal)]
    [InlineData("large", TextSize.Large)]
    [InlineData("Largest", TextSize.Largest)]
    public void The_text_size_is_read(string given, TextSize expected) =>
        Assert.Equal(expected, CommandLine.Parse(new[] { "--text-size", given }).TextSize);

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => CommandLine.Parse(args)).Message);

    [Fact]
    public void Arguments_are_read()
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--script", "s.txt", "--data", "d", "--server", "http://127.0.0.1:5000", "--scene", "Gallery" });
        // Compares the whole result by value, so a field filled from the wrong option fails too;
        // the null is for an option not given.
        Assert.Equal(new CommandLine("s.txt", true, "d", "http://127.0.0.1:5000", "Gallery", null), cl);
    }

    /// <summary>
    /// Code 0 is a script that reached its quit, 1 a step that failed while running (no such node),
    /// 2 a script with an unknown command.
    /// </summary>
    [Theory]
    [InlineData("until-node MainCanvas/Controls/Dropdown 2\nclick MainCanvas/Messages/NoticeButton\nquit", 0)]
    [InlineData("wait 0.1\nclick MainCanvas/Nope", 1)]
    [InlineData("frobnicate", 2)]
    public void Headless_runs_end_with_the_scripts_exit_code(string script, int code)
    {
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "s.txt");
        File.WriteAllText(file, script);
        Assert.Equal(code, GameHost.Run(new[] { "--headless", "--data", _data, "--script", file }));
        // The log must exist after the failing runs as well.
        Assert.True(File.Exists(Path.Combine(_data, "game.log")));
    }

    [Fact]
    public void Preferences_written_by_a_run_land_in_the_data_folder()
    {
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "s.txt");
        // Opens the settings and then the sound popup, waiting 0.3 s for each, and taps at x =
        // 360, the middle of the canvas width, which sets the volume to one half.
        File.WriteAllText(file, "until-node MainCanvas/Controls/SettingsButton 2\nclick MainCanvas/Controls/SettingsButton\nwait 0.3\nclick MainCanvas/SettingPannel/Box/SoundButton\nwait 0.3\ntap 360 554\nquit");
        Assert.Equal(0, GameHost.Run(new[] { "--headless", "--data", _data, "--script", file }));
        // A fresh reader on the file proves the value was written to disk, not just held in memory
        // by the run.
        var prefs = new Engine.Platform.FilePreferences(Path.Combine(_data, "preferences.json"));
        Assert.Equal(0.5f, prefs.GetFloat("Master_Volume"), 2);
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        Directory.CreateDirectory(_data);
        Assert.Equal(2, GameHost.Run(new[] { "--headless", "--data", _data, "--scene", "Nowhere" }));
    }
}

using Engine.Platform;
using Game.Tests.Data;
using Game.Tests.Support;
using Game.Tests.Title;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>
/// The shipped script on the real screens: a new account plays the tutorial headless in this process,
/// on the shipped tables and the real server, touched through by the tutorial bot, and every row that
/// names a control finds it shown, touchable and inside the canvas.
/// </summary>
public sealed class ShippedScriptControlsTests
{
    [Theory]
    [InlineData("En")]
    [InlineData("Kr")]
    public async Task Every_rows_path_is_a_visible_enabled_control_inside_the_canvas(string language)
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = TestPreferences.Agreed(language);
        using var log = new LogCapture();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), prefs, tutorial: true);
        var tutorial = game.Tutorial!;
        tutorial.ControlPatienceSeconds = 3;
        var bot = new TutorialBot(game.Host.Engine, tutorial, game.Context, stopAt: null);
        game.Host.Engine.Scenes.Persistent.Add(bot);
        var check = new RowControlCheck(tutorial);

        try { game.RunUntil(() => { check.Look(); return game.Host.Engine.QuitRequested; }, 300); }
        catch (TimeoutException) { Assert.Fail($"the walk did not end; at row {tutorial.StringCount}; faults so far: {string.Join("; ", check.Faults())}"); }

        var faults = check.Faults();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(game.Host.Engine.ExitCode == 0, string.Join("\n", log.Lines.Where(l => l.Contains("Tutorial", StringComparison.Ordinal)).TakeLast(10)));
        Assert.Equal(-1, game.Store.Account.Tutorial);
    }
}

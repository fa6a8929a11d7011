using Game.Tests.Data;
using Game.Tests.Support;
using Game.Tests.Title;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>
/// The shipped script as a player sees it: a new account plays the whole tutorial headless on the real
/// lobby, the shipped tables and the real server, following the finger (the tutorial bot), and every
/// row is looked at once it takes input (<see cref="RowLookCheck"/>). The canvas is a fixed 720 x 1280
/// letterboxed into any window, so one shape of window covers them all.
/// </summary>
public sealed class ShippedScriptLookTests
{
    [Theory]
    [InlineData("Kr")]
    [InlineData("En")]
    public async Task Every_row_points_into_its_hole_keeps_the_bubble_off_it_and_ignores_touches_beside_them(string language)
    {
        await using var server = await LiveServer.StartAsync();
        using var log = new LogCapture();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), TestPreferences.Agreed(language), tutorial: true);
        var tutorial = game.Tutorial!;
        tutorial.ControlPatienceSeconds = 5;
        var bot = new TutorialBot(game.Host.Engine, tutorial, game.Context, stopAt: null);
        game.Host.Engine.Scenes.Persistent.Add(bot);
        var look = new RowLookCheck(game.Host, tutorial, game.States, bot);

        try { game.RunUntil(() => { look.Look(); return game.Host.Engine.QuitRequested; }, 400); }
        catch (TimeoutException) { Assert.Fail($"the walk did not end; at row {tutorial.StringCount}; faults so far:\n{string.Join("\n", look.Faults)}"); }

        Assert.True(look.Faults.Count == 0, string.Join("\n", look.Faults));
        Assert.True(game.Host.Engine.ExitCode == 0, string.Join("\n", log.Lines.Where(l => l.Contains("Tutorial", StringComparison.Ordinal)).TakeLast(12)));
        Assert.Equal(-1, game.Store.Account.Tutorial);
        // Every row was looked at (the team row in its five steps).
        var rows = look.Seen.Select(s => int.Parse(s.Split('_')[1], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        var unseen = Enumerable.Range(0, tutorial.tutorials.Count).Where(r => !rows.Contains(r)).ToList();
        Assert.True(unseen.Count == 0, "rows never seen taking input: " + string.Join(", ", unseen));
        Assert.True(look.GridTouches > 500, $"only {look.GridTouches} touches beside the rows");
    }
}

using Engine.Automation;
using Engine.Platform;
using Game.App;
using Game.Battle;
using Game.App.Ui;
using Game.Host.Walk;
using Game.Tests.Title;

namespace Game.Tests.PlayersEye;

/// <summary>
/// The walk's scripts (scripts/smoke/walk.txt, every screen and popup of a new player's game, then
/// walk_return.txt, the same account back one level up) on the real lobby against the real server,
/// headless, in both languages: at every screenshot the layout checks
/// look at the screen with the game's own font. Contrast needs the drawn frame; the window walk
/// (scripts/smoke_walk.sh) measures it.
/// </summary>
public sealed class HeadlessWalkTests
{
    private const double SpeedUp = 4;

    [Theory]
    [InlineData("Kr", TextSize.Normal)]
    [InlineData("En", TextSize.Normal)]
    [InlineData("Kr", TextSize.Large)]
    [InlineData("En", TextSize.Large)]
    [InlineData("Kr", TextSize.Largest)]
    [InlineData("En", TextSize.Largest)]
    public async Task Every_screen_fits_reads_and_takes_the_pointer(string nation, TextSize size)
    {
        var ink = EyeFixture.Ink();
        await using var server = await LiveServer.StartAsync();
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", nation);
        prefs.SetInt(AccessSettings.TextSizeKey, (int)size);
        var dir = Path.Combine(server.Dir, "player");
        var findings = new List<EyeFinding>();
        string user;
        using (var game = new LiveGame(server.Server.BaseAddress, dir, prefs))
        {
            Walk(game, "scripts/smoke/walk.txt", ink, findings, size);
            user = game.Store.Account.User_ID;
        }
        // The same account back one level up, as a battle's reward leaves it: the lobby's level-up notice.
        server.Exec("UPDATE accounts SET level = level + 1, exp = 0 WHERE user_id=$u", user);
        using (var again = new LiveGame(server.Server.BaseAddress, dir, prefs))
            Walk(again, "scripts/smoke/walk_return.txt", ink, findings, size);
        var left = findings.Select(f => f.ToString()).ToList();
        Assert.True(left.Count == 0, $"{left.Count} findings in {nation} at {size} text:\n" + string.Join("\n", left));
    }

    /// <summary>Runs one script on the game, with the layout checks at every screenshot.</summary>
    private static void Walk(LiveGame game, string script, Engine.Rendering.TextInk ink, List<EyeFinding> findings, TextSize size)
    {
        int grown = 0;
        var steps = Script.Parse(File.ReadAllText(EyeFixture.RepoFile(script)).Replace("OUT", "walk", StringComparison.Ordinal));
        int shots = steps.Count(s => s.Kind == StepKind.Shot);
        game.Host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(game.Context));
        game.Host.Register(BattleScenes.RewardSceneName, () => new RewardManager(game.Context));
        var screens = new List<string>();
        var runner = new ScriptRunner(game.Host.Engine, steps, file =>
        {
            var screen = Path.GetFileNameWithoutExtension(file);
            screens.Add(screen);
            var look = EyeChecks.Look(screen, game.Host.Scenes, ink);
            findings.AddRange(look.Findings);
            // The screen really is drawn at the player's size: its labels carry the scale, and where there is room the text grew.
            foreach (var l in look.Labels)
            {
                Assert.True(l.Label.TextScale == AccessFrame.ScaleOf(size), $"{screen}/{l.Label.PathFromRoot} at scale {l.Label.TextScale}");
                if (l.Text.FontSize > l.Label.FontSize + 0.5f) grown++;
            }
            return () => "";
        }) { StateName = () => game.States.GetState().ToString() };
        // The script's waits run on the game's clock while the server answers in real time: the clock may run
        // ahead of the wall's, but only so far that a wait for an answer still gives it real seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var game0 = game.Host.Engine.Clock.UnscaledTime;
        while (!runner.Finished && clock.Elapsed < TimeSpan.FromMinutes(5))
        {
            if (game.Host.Engine.Clock.UnscaledTime - game0 > SpeedUp * clock.Elapsed.TotalSeconds) { Thread.Sleep(1); continue; }
            runner.BeforeFrame();
            game.Host.Step();
        }
        Assert.True(runner.Finished, $"{script} did not finish in time, at step {runner.StepIndex} of {steps.Count}");
        Assert.True(runner.Failure is null, runner.Failure);
        Assert.Equal(shots, screens.Count);
        Assert.True(size == TextSize.Normal ? grown == 0 : grown > 0, $"{grown} labels drawn larger than their own size at {size}");
    }
}

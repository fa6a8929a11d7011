using Engine.Platform;
using Game.Battle;
using Game.Tests.Title;
using Game.Tutorial;
using Game.Tests.Support;

namespace Game.Tests.Tutorial;

/// <summary>
/// The tutorial battle lost on purpose, in the real game on the real server: every row followed, then
/// only two-tile lines until the party falls. The result screen fights it again and the tutorial ends
/// as after a win, paid once.
/// </summary>
public sealed class LostTutorialBattleTests
{
    /// <summary>A fixed seed, so the same lines go the same way every run.</summary>
    private const int LosingSeed = 28;

    private static BattleSceneController? BattleOf(LiveGame g) => g.Host.Scenes.Current as BattleSceneController;

    /// <summary>
    /// One two-tile line whenever the battle takes one, of the weakest element: a fallen familiar's
    /// (no attack at all), else the familiar with the lowest attack's, at the healthiest enemy; so the
    /// enemies outlast the party.
    /// </summary>
    private static bool DrawWeakLine(TrailBattleManager b)
    {
        if (b.finished || b.battle_state != TrailBattleManager.BattleState.Drawing || b.auto_drawing) return false;
        // The healthiest enemy takes the blow, so every enemy lives and strikes as long as it can.
        if (b.Enemies.Where(e => e.isAlive()).OrderByDescending(e => e.cur_status.Hp).FirstOrDefault() is { } fullest && b.EnemyTarget != fullest)
            b.TouchDown(BattleHit.Enemy(fullest.slot));
        foreach (var f in b.Familiars.OrderBy(f => f.isAlive()).ThenBy(f => f.Attack()))
            if (PairOf(b, f.Element) is var (from, to))
            {
                b.TouchDown(BattleHit.Tile(from.C, from.R));
                b.TouchHeld(BattleHit.Tile(to.C, to.R));
                b.TouchUp(BattleHit.Tile(to.C, to.R));
                return true;
            }
        return false;
    }

    private static ((int C, int R), (int C, int R))? PairOf(TrailBattleManager b, byte element)
    {
        bool Rest(int c, int r) => b.trail_manager.TileAt(c, r) is { state: TrailElement.ElementState.Default } t && t.element == element;
        for (int c = 0; c < EulerianTrailManager.Columns; c++)
            for (int r = 0; r < EulerianTrailManager.Rows; r++)
            {
                if (!Rest(c, r)) continue;
                if (Rest(c + 1, r)) return ((c, r), (c + 1, r));
                if (Rest(c, r + 1)) return ((c, r), (c, r + 1));
            }
        return null;
    }

    private static string Sides(TrailBattleManager? b) => b is null ? "no battle" :
        $"round {b.playing_round}; familiars {string.Join(",", b.Familiars.Select(f => $"{f.Element}:{f.cur_status.Hp}/{f.Attack()}"))}; enemies {string.Join(",", b.Enemies.Select(e => $"{e.cur_status.Hp}/{e.Attack()}"))}";

    [Fact]
    public async Task A_lost_tutorial_battle_is_fought_again_from_the_result_screen_and_the_tutorial_ends_paid_once()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), TestPreferences.Agreed(), tutorial: true);
        game.ToLobby("Loser");
        var tutorial = game.Tutorial!;
        // The tutorial battle draws its own seed; one is fixed here so the same lines lose the same way.
        game.Host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(game.Context, new BattleDebug(null, LosingSeed)));
        var user = game.Store.Account.User_ID;
        const string account = "SELECT tutorial,level,exp,energy FROM accounts WHERE user_id=$u";
        var before = server.Query(account, x => (x.GetInt64(0), x.GetInt64(1), x.GetInt64(2), x.GetInt64(3)), user);
        Assert.Equal(0L, before.Item1);

        // The bot follows every row of the battle; once its rows are over the battle is ours to lose.
        var bot = new TutorialBot(game.Host.Engine, tutorial, game.Context, stopAt: null);
        game.Host.Engine.Scenes.Persistent.Add(bot);
        game.RunUntil(() => BattleOf(game) is { } s && s.battle_manager is { tutorial_playing: false } && tutorial.state == Tutorialstate.MainScene, 120);
        bot.Destroy();
        // The rows end with the special skill fired, which would win the battle on its own: the party is
        // left one point of health each, so the weak lines lose it.
        foreach (var f in BattleOf(game)!.battle_manager.Familiars) f.cur_status.Hp = Math.Min(f.cur_status.Hp, 1);
        string atFree = Sides(BattleOf(game)!.battle_manager);
        int lines = 0;
        game.RunUntil(() =>
        {
            if (BattleOf(game) is { } s && DrawWeakLine(s.battle_manager)) lines++;
            return game.Host.Scenes.Current is RewardManager;
        }, 240);

        var result = (RewardManager)game.Host.Scenes.Current!;
        Assert.False(game.Store.Battlewin, atFree + " / lines " + lines + " / " + Sides(game.Store.last_battle));
        Assert.True(result.ready && result.TutorialRetry);
        game.Host.Step();
        Assert.False(tutorial.Bubble.Visible || tutorial.Mask.Visible);
        Assert.False(result.Root.Find("StageButtons/QuitButton")!.Visible);
        game.Host.Click(result.Root.Find("StageButtons/RestartButton")!.PathFromRoot);

        // The battle again from its first row, for nothing: no energy, no claim, the checkpoint still 0.
        game.RunUntil(() => BattleOf(game) is { battle_manager: not null }, 10);
        Assert.True(BattleOf(game)!.battle_manager.tutorial_playing);
        Assert.Equal((Tutorialstate.Battle, TutorialManager.EnterBattleRow + 1), (tutorial.state, tutorial.StringCount));
        Assert.Equal(game.Store.GetString(tutorial.tutorials[TutorialManager.EnterBattleRow].STR_ID), tutorial.Bubble.Text.Text);
        Assert.Equal(before, server.Query(account, x => (x.GetInt64(0), x.GetInt64(1), x.GetInt64(2), x.GetInt64(3)), user));
        Assert.Equal(0, game.Store.Account.Tutorial);

        var again = new TutorialBot(game.Host.Engine, tutorial, game.Context, stopAt: null);
        game.Host.Engine.Scenes.Persistent.Add(again);
        game.RunUntil(() => game.Host.Engine.QuitRequested, 300);
        Assert.Equal(0, game.Host.Engine.ExitCode);

        TutorialReward.AssertPaidOnce(server, user);
        Assert.Equal(-1, game.Store.Account.Tutorial);
    }
}

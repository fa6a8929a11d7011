using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Battle;
using Game.Tests.Support;
using Game.Tests.Title;
using Game.Tutorial;

namespace Game.Tests.Battle;

/// <summary>
/// The tutorial battle played the way its words and markers lead, in the real game on the real server:
/// on every row that asks for a line the markers "Board/Hint_i" sit on the tiles of a line that the
/// battle takes, a line short of it is refused with the words that say why, and the markers go once the
/// line is taken. A touch on the tiles while an enemy is to be marked says to touch an enemy.
/// </summary>
public sealed class TutorialBattleHintTests
{
    private static BattleSceneController? BattleOf(LiveGame g) => g.Host.Scenes.Current as BattleSceneController;

    private static Vector2 Canvas(Node n) => Engine.Input.InputSystem.WorldToCanvas(n.WorldCenter);

    private static void DrawThrough(LiveGame g, IReadOnlyList<Node> nodes)
    {
        g.Host.Press(Canvas(nodes[0]));
        for (int i = 1; i < nodes.Count; i++)
        {
            g.Host.MoveTo(Vector2.Lerp(Canvas(nodes[i - 1]), Canvas(nodes[i]), 0.5f));
            g.Host.MoveTo(Canvas(nodes[i]));
        }
        g.Host.Release(Canvas(nodes[^1]));
    }

    private static string? NoticeText(LiveGame g) =>
        g.Host.Find("RefusalNotice") is { VisibleInTree: true } n ? (n.Child("Text") as Label)?.Text : null;

    [Theory]
    [InlineData("En")]
    [InlineData("Kr")]
    public async Task Every_line_row_marks_a_line_the_battle_takes_and_a_wrong_line_says_why(string nation)
    {
        await using var server = await LiveServer.StartAsync();
        using var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player"), TestPreferences.Agreed(nation), tutorial: true);
        game.ToLobby("Hinted");
        var tutorial = game.Tutorial!;
        // The bot walks the lobby rows into the battle; from there the markers lead.
        var bot = new TutorialBot(game.Host.Engine, tutorial, game.Context, stopAt: null);
        game.Host.Engine.Scenes.Persistent.Add(bot);
        game.RunUntil(() => BattleOf(game) is { battle_manager: not null }, 120);
        bot.Destroy();
        var b = BattleOf(game)!.battle_manager;
        var store = game.Store;

        var lengths = new List<int>();
        bool marked = false;
        game.RunUntil(() =>
        {
            if (tutorial.state != Tutorialstate.Battle) return true;
            if (b.battle_state != TrailBattleManager.BattleState.Drawing || tutorial.Mask.DelayMask.Visible) return false;
            if (b.tutorial_drawing && tutorial.StringCount == TrailBattleManager.TutorialMarkStep)
            {
                // Tiles are locked while an enemy is to be marked; the tutorial's mask lights only the
                // enemy, so a touch on them reaches nothing at all.
                var tile = game.Host.Find("Board/Tile_0_0")!;
                game.Host.Tap(Canvas(tile).X, Canvas(tile).Y);
                Assert.NotEqual(store.GetString("STR_UI_REFUSE_MARK_ENEMY"), NoticeText(game));
                Assert.Equal(0, b.trailcount);
                var enemy = game.Host.Find("Field/Enemy_" + b.Enemies.First(e => e.isAlive()).slot)!;
                game.Host.Tap(Canvas(enemy).X, Canvas(enemy).Y);
                Assert.NotNull(b.EnemyTarget);
                marked = true;
                return false;
            }
            string shownKey = tutorial.tutorials[tutorial.StringCount - 1].STR_ID;
            if (shownKey == TutorialManager.SkillText)
            {
                // The special skill's row lights the charged portrait: pressed and released, it fires.
                if (tutorial.Target is { } portrait && !tutorial.AwaitingControl) game.Host.Tap(Canvas(portrait).X, Canvas(portrait).Y);
                return false;
            }
            if (b.tutorial_drawing && tutorial.Bubble.Disabled && TutorialManager.BattleLines.ContainsKey(shownKey))
            {
                game.Host.Step();
                int n = b.tutorialcount;
                var hints = Enumerable.Range(0, n).Select(i => game.Host.Find("Board/Hint_" + i)).ToList();
                Assert.All(hints, h => Assert.NotNull(h));
                Assert.Null(game.Host.Find("Board/Hint_" + n));
                // Each marker is centred on its tile, the tiles in the line's order.
                var tiles = b.tutorial_hint.Select(c => game.Host.Find($"Board/Tile_{c.Column}_{c.Row}")!).ToList();
                for (int i = 0; i < n; i++) Assert.True(Vector2.Distance(hints[i]!.WorldCenter, tiles[i].WorldCenter) < 1f, $"marker {i} is off its tile");
                string key = tutorial.tutorials[tutorial.StringCount - 1].STR_ID;
                // The rows that name fire are marked on fire.
                if (key is "STR_TUTORIAL_BATTLE_TEXT8" or "STR_TUTORIAL_BATTLE_TEXT10")
                    Assert.All(b.tutorial_hint, c => Assert.Equal(GameData.ElementIds.Fire, b.trail_manager.TileAt(c.Column, c.Row)!.element));

                // One tile short: refused, said in the player's language, the markers stay.
                if (n > 2) DrawThrough(game, tiles.Take(n - 1).ToList());
                else game.Host.Tap(Canvas(tiles[0]).X, Canvas(tiles[0]).Y);
                Assert.Equal(TrailBattleManager.BattleState.Drawing, b.battle_state);
                Assert.Equal(string.Format(store.GetString("STR_UI_REFUSE_LENGTH"), n), NoticeText(game));
                Assert.NotNull(game.Host.Find("Board/Hint_0"));

                DrawThrough(game, hints!);
                Assert.NotEqual(TrailBattleManager.BattleState.Drawing, b.battle_state);
                Assert.Null(game.Host.Find("Board/Hint_0"));
                lengths.Add(n);
                return false;
            }
            // Rows that only talk have no markers.
            Assert.Null(game.Host.Find("Board/Hint_0"));
            if (tutorial.Bubble.Visible && !tutorial.Bubble.Disabled)
            {
                var at = Engine.Input.InputSystem.WorldToCanvas(tutorial.Bubble.WorldPosition);
                game.Host.Tap(at.X, at.Y);
            }
            return false;
        }, 180);

        Assert.Equal([2, 5, 7, 9], lengths);
        Assert.True(marked);
    }
}

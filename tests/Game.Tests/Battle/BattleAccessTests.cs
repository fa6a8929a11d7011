/*
 * Plays the real battle scene through simulated mouse and keyboard input and checks tap and key
 * linking, the enemy card and reduced motion. AccessBattle loads the scene with the chosen
 * settings, waits until the player may draw and the enemies have appeared, and then offers helpers
 * that step frames, place a known board and click. Each test owns one AccessBattle and disposes
 * it, because it holds the host and may leave the clock paused. Tests that link orbs place a
 * layout first, send input at positions looked up in the live scene, then read the outcome from
 * the action log, the record or the scene nodes.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.Tests.App;
using Game.Tests.Support;
using Microsoft.Xna.Framework.Input;
using static Game.Battle.TrailBattleManager;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.Battle;

/// <summary>One seeded battle scene (1-3, seed 5) on the shipped tables with chosen access settings, driven through the real input.</summary>
internal sealed class AccessBattle : IDisposable
{
    public readonly AppFixture App = new();
    public readonly DataManager Data;
    public readonly ContextFixture C;
    public readonly BattleSceneController Scene;

    /// <summary>
    /// The access settings, party, stage and auto flag are all set before the scene is loaded, so
    /// the battle runs with them from its first frame.
    /// </summary>
    public AccessBattle(bool tapToLink = true, bool inspect = true, bool reducedMotion = false, string language = "En")
    {
        // A null store stops the test here with a plain message instead of a null reference
        // somewhere in the battle.
        Data = ShippedTablesBattleTests.LoadStore(language) ?? throw new Xunit.Sdk.XunitException("content/Data is missing: the shipped tables are needed");
        C = new ContextFixture(Data, App.Preferences, App.Host.Engine);
        C.Context.Access.TapToLink = tapToLink;
        C.Context.Access.EnemyInspect = inspect;
        C.Context.Access.ReducedMotion = reducedMotion;
        ShippedTablesBattleTests.ChooseParty(Data, 30);
        Data.SetChoiceStage(Data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
        Data.setauto(false);
        // The scenes are registered as factories, so the controller is built at Load. The fixed
        // seed 5 lets two battles with the same input be compared word for word.
        App.Host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(C.Context, new BattleDebug(null, 5)));
        App.Host.Register(BattleScenes.RewardSceneName, () => new RewardManager(C.Context));
        Scene = (BattleSceneController)App.Host.Load(BattleScenes.BattleSceneName);
        // Two waits are needed: the player's turn can be open while an enemy has not appeared yet,
        // and tests aim the pointer at enemies.
        WaitForDrawing();
        Assert.True(RunUntil(() => B.Enemies.TrueForAll(e => e.appear)), "the enemies never came");
    }

    public TrailBattleManager B => Scene.battle_manager;

    /// <summary>
    /// A test may end on the pause panel, which leaves the time scale at 0, so it is set back to 1
    /// before the host is disposed.
    /// </summary>
    public void Dispose()
    {
        App.Host.Engine.Clock.TimeScale = 1f;
        App.Dispose();
    }

    /// <summary>
    /// Steps the host in frames of a sixtieth of a second, about 1200 for the default 20 seconds.
    /// The condition is tested before each step, so if it already holds no frame is run and
    /// eachFrame is not called.
    /// </summary>
    public bool RunUntil(Func<bool> done, float seconds = 20f, Action? eachFrame = null)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            if (done()) return true;
            App.Host.Step();
            eachFrame?.Invoke();
        }
        // Looks once more, so a condition met by the very last step still counts.
        return done();
    }

    /// <summary>
    /// The state alone is not enough, because an automatic line may still be under way while it
    /// reads Drawing.
    /// </summary>
    public void WaitForDrawing() =>
        Assert.True(RunUntil(() => B.battle_state == BattleState.Drawing && !B.auto_manager.drawing_line), "never the player's turn: " + B.battle_state);

    /// <summary>
    /// Rows are given top to bottom with a slash between them, one letter per orb. A frame is run
    /// afterwards, before any tile position is read.
    /// </summary>
    public void Layout(string layout)
    {
        B.trail_manager.PlaceLayout(BattleRun.ParseLayout(layout.Split('/')));
        App.Host.Step();
    }

    /// <summary>
    /// The node is looked up at each call, so the position is the one the tile has now. A missing
    /// tile or enemy is named in the failure.
    /// </summary>
    public Vector2 Tile(int c, int r) => AppFixture.Canvas(App.Host.Find($"Board/Tile_{c}_{r}") ?? throw new Xunit.Sdk.XunitException($"no tile {c},{r}"));
    public Vector2 Enemy(int slot) => AppFixture.Canvas(App.Host.Find("Field/Enemy_" + slot) ?? throw new Xunit.Sdk.XunitException("no enemy " + slot));

    /// <summary>
    /// Press and release at one point with no move between them, which the board must tell apart
    /// from a drag.
    /// </summary>
    public void Click(Vector2 at)
    {
        App.Host.Press(at);
        App.Host.Release(at);
    }

    public string Record => B.log.Record.ToText();
}

/// <summary>
/// Tap-to-link, the keyboard's board, enemy inspect and reduced motion in the real battle scene: the
/// record does not depend on the input, a refused tap is said, a card targets nothing, and calm
/// means no shake and no flash.
/// </summary>
public sealed class BattleAccessTests
{
    /// <summary>
    /// Reads cells as column,row: "2,1" gives column 2 from its first character and row 1 from the
    /// text after the comma. The column must therefore be a single digit.
    /// </summary>
    private static (int C, int R)[] Cells(string path) =>
        path.Split(' ').Select(p => (int.Parse(p[..1]), int.Parse(p[2..]))).ToArray();

    /// <summary>
    /// The logged actions in order, with spaces between them; an empty string means that nothing
    /// was logged.
    /// </summary>
    private static string Actions(AccessBattle a) => string.Join(" ", a.B.log.Actions.Select(x => BattleActionText.Of(x)));

    /// <summary>
    /// Moves from cell to cell in path order, so the pointer follows the corners instead of cutting
    /// across them.
    /// </summary>
    private static void Drag(AccessBattle a, (int C, int R)[] cells)
    {
        a.App.Host.Press(a.Tile(cells[0].C, cells[0].R));
        foreach (var (c, r) in cells.Skip(1)) a.App.Host.MoveTo(a.Tile(c, r));
        a.App.Host.Release(a.Tile(cells[^1].C, cells[^1].R));
    }

    /// <summary>
    /// Taps each cell once and the last cell a second time, which closes the line: the path 0,0 1,0
    /// becomes taps on 0,0, on 1,0 and on 1,0 again.
    /// </summary>
    private static void Clicks(AccessBattle a, (int C, int R)[] cells)
    {
        foreach (var (c, r) in cells) a.Click(a.Tile(c, r));
        a.Click(a.Tile(cells[^1].C, cells[^1].R));
    }

    /// <summary>
    /// Walks the cursor to each cell, columns first and then rows, and takes the tile with Space;
    /// Enter closes the line. The loops count on each arrow key bringing the cursor nearer to the
    /// cell.
    /// </summary>
    private static void Keys_(AccessBattle a, (int C, int R)[] cells)
    {
        foreach (var (c, r) in cells)
        {
            while (a.B.cursor_column < c) a.App.Host.Key(Keys.Right);
            while (a.B.cursor_column > c) a.App.Host.Key(Keys.Left);
            while (a.B.cursor_row < r) a.App.Host.Key(Keys.Down);
            while (a.B.cursor_row > r) a.App.Host.Key(Keys.Up);
            a.App.Host.Key(Keys.Space);
        }
        a.App.Host.Key(Keys.Enter);
    }

    /// <summary>Plays one line by the given input and the turn after it; the record and the board it left.</summary>
    private static (string Record, string Actions, string Board) PlayOne(string layout, string path, Action<AccessBattle, (int, int)[]> input)
    {
        // A new battle for each input, with the same seed and layout, so the way the line is
        // entered is the only difference between the results.
        using var a = new AccessBattle();
        a.Layout(layout);
        input(a, Cells(path));
        // Proves that the line was accepted. If it had been refused the state would still be
        // Drawing and the wait below would end at once, without a turn played.
        Assert.Equal(BattleState.FamiliarAttack, a.B.battle_state);
        a.WaitForDrawing();
        return (a.Record, Actions(a), a.Scene.View.BoardText());
    }

    /// <summary>
    /// Layout, path and a label for the failure message. In the first layout the path follows the W
    /// orbs: two in the top row, then columns 1 and 2 of the middle row, then column 2 of the
    /// bottom row.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 1,0 1,1 2,1 2,2", "five round two corners" },
        { "WWWFNG/FWFGNF/NGFNGF", "0,0 1,0 2,0", "three in a row" },
        { "FNGWFN/NGWWGF/GFNWFN", "3,2 3,1 2,1", "up, then left" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Clicks_and_keys_give_the_same_battle_as_the_same_line_dragged(string layout, string path, string why)
    {
        // The dragged line is the yardstick. The tuples compare by value, so the record, the
        // actions and the refilled board must all match it.
        var dragged = PlayOne(layout, path, Drag);
        Assert.Equal("L:" + path.Replace(' ', ';'), dragged.Actions);
        Assert.Equal(dragged, PlayOne(layout, path, Clicks));
        Assert.True(dragged == PlayOne(layout, path, Keys_), why);
    }

    /// <summary>
    /// After the W at 0,0 is taken, 3,0 is an F three columns away: both too far and of another
    /// element, and the words expected are those about distance. The F at 0,1 lies right below, so
    /// only its element is wrong.
    /// </summary>
    [Theory]
    [InlineData("En", "3,0", "Pick an orb right next to the last one.")]
    [InlineData("Kr", "0,1", "같은 색 구슬끼리만 이을 수 있어요.")]
    public void A_refused_click_says_why_and_keeps_the_line(string language, string refused, string words)
    {
        using var a = new AccessBattle(language: language);
        a.Layout("WWFFNN/FWWFNG/NFWGFN");
        a.Click(a.Tile(0, 0));
        var (c, r) = Cells(refused)[0];
        a.Click(a.Tile(c, r));
        var notice = a.App.Host.Find("RefusalNotice")!;
        Assert.True(notice.VisibleInTree);
        Assert.Equal(words, ((Label)a.App.Host.Find("RefusalNotice/Text")!).Text);
        // The refused tile was not added, the first one was not dropped, and a refusal is not
        // logged as an action.
        Assert.Single(a.B.lasttarget);
        Assert.Empty(a.B.log.Actions);
        // The line goes on from where it was.
        a.Click(a.Tile(1, 0));
        // The second click on the last tile closes the line, which is only now logged.
        a.Click(a.Tile(1, 0));
        Assert.Equal("L:0,0;1,0", Actions(a));
    }

    /// <summary>
    /// Space, Right, Space leaves a line of two tiles open, as Enter is not pressed. The first
    /// Escape is used up by that line, and only the second reaches the pause.
    /// </summary>
    [Fact]
    public void Escape_drops_a_line_held_by_keys_and_pauses_only_when_no_line_is_open()
    {
        using var a = new AccessBattle();
        a.Layout("WWFFNN/FWWFNG/NFWGFN");
        a.App.Host.Key(Keys.Space);
        a.App.Host.Key(Keys.Right);
        a.App.Host.Key(Keys.Space);
        Assert.Equal(2, a.B.lasttarget.Count);
        Assert.True(a.App.Host.Find("Cursor")!.VisibleInTree);
        a.App.Host.Key(Keys.Escape);
        Assert.Empty(a.B.lasttarget);
        Assert.False(a.Scene.pausing);
        a.App.Host.Key(Keys.Escape);
        Assert.True(a.Scene.pausing);
    }

    /// <summary>
    /// With the setting off a click is a drag that never left its tile: a line of one orb, refused
    /// as too short.
    /// </summary>
    [Fact]
    public void Without_taps_the_board_keys_do_nothing_and_a_click_is_too_short()
    {
        using var a = new AccessBattle(tapToLink: false);
        a.Layout("WWFFNN/FWWFNG/NFWGFN");
        a.App.Host.Key(Keys.Space);
        a.App.Host.Key(Keys.Right);
        Assert.Empty(a.B.lasttarget);
        Assert.False(a.App.Host.Find("Cursor")!.VisibleInTree);
        a.Click(a.Tile(0, 0));
        Assert.Empty(a.B.lasttarget);
        Assert.Equal("Link 2 or more orbs.", ((Label)a.App.Host.Find("RefusalNotice/Text")!).Text);
    }

    public enum Inspect { RightClick, LongPress, ShortPress, InspectOff }

    /// <summary>
    /// The columns after the input say whether a card must show and whether the enemy must be
    /// marked. InspectOff sends the same right click as RightClick and differs only in the setting.
    /// The short press of 0.2 s acts as a tap and marks; 0.55 s is long enough for the card.
    /// </summary>
    [Theory]
    [InlineData(Inspect.RightClick, true, false)]
    [InlineData(Inspect.LongPress, true, false)]
    [InlineData(Inspect.ShortPress, false, true)]
    [InlineData(Inspect.InspectOff, false, false)]
    public void An_enemy_card_shows_the_rules_figures_and_never_marks(Inspect how, bool card, bool marked)
    {
        using var a = new AccessBattle(inspect: how != Inspect.InspectOff);
        var enemy = a.B.EnemyAtSlot(0)!;
        // Taken before the input, so that the cases without a mark can show that the target has
        // not changed.
        var target = a.B.EnemyTarget;
        bool shownWhileHeld = false;
        switch (how)
        {
            case Inspect.RightClick:
            case Inspect.InspectOff:
                a.App.Host.RightClick(a.Enemy(0));
                shownWhileHeld = a.App.Host.Find("InspectCard")!.VisibleInTree;
                break;
            case Inspect.LongPress:
            case Inspect.ShortPress:
                a.App.Host.Press(a.Enemy(0));
                a.App.Host.Run(how == Inspect.LongPress ? 0.55f : 0.2f);
                shownWhileHeld = a.App.Host.Find("InspectCard")!.VisibleInTree;
                // The figures must be read while the button is down, because the release takes the
                // card away.
                if (shownWhileHeld) CheckFigures(a, enemy);
                a.App.Host.Release(a.Enemy(0));
                // A long press's card goes with the release.
                Assert.False(a.App.Host.Find("InspectCard")!.VisibleInTree);
                break;
        }
        Assert.Equal(card, shownWhileHeld);
        // This card outlasts the click, so it can be read afterwards.
        if (how == Inspect.RightClick) CheckFigures(a, enemy);
        Assert.Equal(marked ? enemy : target, a.B.EnemyTarget);
        Assert.Equal(marked ? "M0" : "", Actions(a));
    }

    /// <summary>
    /// Compares the card's text with the enemy's current status. The words are English, so this
    /// serves battles in that language only. A Turn of 3 reads "Strikes in 3 turns"; 1 or less
    /// reads "Strikes next turn".
    /// </summary>
    private static void CheckFigures(AccessBattle a, TrailEnemy_Battle e)
    {
        string Text(string part) => ((Label)a.App.Host.Find("InspectCard/" + part)!).Text;
        var s = e.cur_status;
        Assert.Equal($"HP {s.Hp}/{s.Max_Hp}", Text("Hp"));
        Assert.Equal($"Attack {s.Atk} · Defence {s.Def}", Text("AtkDef"));
        Assert.Equal(s.Turn <= 1 ? "Strikes next turn" : $"Strikes in {s.Turn} turns", Text("Turns"));
        Assert.Equal("Element: " + a.Data.GetString(e.Element switch { 101 => "STR_ELEMENT_WATER", 102 => "STR_ELEMENT_FIRE", 103 => "STR_ELEMENT_GROUND", _ => "STR_ELEMENT_WIND" }), Text("ElementText"));
        // Without this, a card and a status that were both all zeros would agree and pass.
        Assert.True(s.Max_Hp > 0 && s.Atk > 0);
        // Beside its enemy and inside the screen.
        var card = a.App.Host.Find("InspectCard")!;
        // The canvas runs from -360 to 360 across and the card's position is its centre, so half
        // its width is kept free on both sides: a card 200 wide must have its centre between -260
        // and 260.
        Assert.InRange(card.WorldPosition.X, -360 + card.Size.X / 2, 360 - card.Size.X / 2);
    }

    /// <summary>
    /// Covers three ways to close a card: Escape, a click elsewhere, and a second press of I.
    /// Escape must be used up by the card and not reach the pause.
    /// </summary>
    [Fact]
    public void A_right_click_card_goes_with_Escape_or_the_next_click_and_Escape_then_does_not_pause()
    {
        using var a = new AccessBattle();
        a.App.Host.RightClick(a.Enemy(0));
        Assert.True(a.App.Host.Find("InspectCard")!.VisibleInTree);
        a.App.Host.Key(Keys.Escape);
        Assert.False(a.App.Host.Find("InspectCard")!.VisibleInTree);
        Assert.False(a.Scene.pausing);
        a.App.Host.RightClick(a.Enemy(0));
        a.Click(a.Tile(5, 2));
        Assert.False(a.App.Host.Find("InspectCard")!.VisibleInTree);
        // I opens the marked enemy's card and closes it again; nothing is marked by it.
        var second = a.B.Enemies.Last(e => e.isAlive());
        a.B.MarkEnemy(second);
        int actions = a.B.log.Actions.Count;
        a.App.Host.Key(Keys.I);
        Assert.True(a.App.Host.Find("InspectCard")!.VisibleInTree);
        Assert.Same(second, a.Scene.View.Inspected);
        a.App.Host.Key(Keys.I);
        Assert.False(a.App.Host.Find("InspectCard")!.VisibleInTree);
        Assert.Equal(actions, a.B.log.Actions.Count);
        Assert.Same(second, a.B.EnemyTarget);
    }

    [Fact]
    public void The_card_speaks_the_players_language()
    {
        using var a = new AccessBattle(language: "Kr");
        var e = a.B.EnemyAtSlot(0)!;
        a.App.Host.RightClick(a.Enemy(0));
        string Text(string part) => ((Label)a.App.Host.Find("InspectCard/" + part)!).Text;
        var s = e.cur_status;
        Assert.Equal($"체력 {s.Hp}/{s.Max_Hp}", Text("Hp"));
        Assert.Equal($"공격력 {s.Atk} · 방어력 {s.Def}", Text("AtkDef"));
        Assert.Equal(s.Turn <= 1 ? "다음 턴에 공격해요" : $"{s.Turn}턴 뒤에 공격해요", Text("Turns"));
        Assert.StartsWith("속성: ", Text("ElementText"));
        // A text key without a translation would show up here as its raw name.
        Assert.DoesNotContain("STR_", Text("ElementText"));
    }

    /// <summary>
    /// The false case is the control: it proves that this line does shake and flash, without which
    /// the zeros of the true case would mean nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reduced_motion_keeps_the_field_still_and_shows_no_flash(bool reduced)
    {
        using var a = new AccessBattle(reducedMotion: reduced);
        a.Layout("WWFFNN/FWWFNG/NFWGFN");
        var field = a.App.Host.Find("Field")!;
        var board = a.App.Host.Find("Board")!;
        var origin = board.Position;
        // The largest offset seen in a single frame. The field and the enemy bodies rest at zero,
        // but the board does not, so its starting position is subtracted.
        float moved = 0f;
        int flashes = 0;
        void Look()
        {
            moved = MathF.Max(moved, field.Position.Length() + (board.Position - origin).Length());
            foreach (var e in a.B.Enemies)
                if (a.App.Host.Find($"Field/Enemy_{e.slot}/Body") is { } body) moved = MathF.Max(moved, body.Position.Length());
            // Counted anew in each frame, so one star that stays for ten frames adds ten. Only
            // zero or more than zero matters.
            flashes += a.App.Host.Find("Effects")!.Children.Count(n => n.Name is "HitStar" or "Flash");
        }
        // Five tiles: the first skill, whose cast shakes the field, and its hits.
        Drag(a, Cells("0,0 1,0 1,1 2,1 2,2"));
        Assert.True(a.RunUntil(() => a.B.battle_state == BattleState.Drawing, 20f, Look));
        if (reduced)
        {
            // Exactly zero, with no tolerance: reduced motion must leave these nodes where they
            // are, not just move them less.
            Assert.Equal(0f, moved);
            Assert.Equal(0, flashes);
        }
        else Assert.True(moved > 1f && flashes > 0, $"this line should shake and flash without the setting: moved {moved}, flashes {flashes}");
    }
}

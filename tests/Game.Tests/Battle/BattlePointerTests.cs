/*
 * Checks that the battle scene handles every pointer event when several arrive within one frame,
 * and that logged actions have the text form these checks compare with. The constructor loads a
 * seeded battle and steps it to the player's turn; xUnit builds a new instance for each case, so
 * no line or auto setting carries over. A sweep test places a known board, sends the press and all
 * the moves at once, releases afterwards and reads the line from the action log. The auto test
 * sends whole clicks in one frame and looks at the button and the scene's flag.
 */
using Engine.Input;
using Engine.Scenes;
using Game.Battle;
using Game.Data;
using Game.Tests.App;
using Game.Tests.Data;
using static Game.Battle.TrailBattleManager;
using Vector2 = System.Numerics.Vector2;

using Game.Tests.Support;

namespace Game.Tests.Battle;

/// <summary>
/// The battle scene fed whole frames of pointer events at once, as a quick hand gives them to the window:
/// every sample reaches the line input in order, by the board's own rules.
/// </summary>
public sealed class BattlePointerTests : IDisposable
{
    private readonly AppFixture _app = new();
    private readonly DataManager _data;
    private readonly ContextFixture _c;
    private readonly BattleSceneController _scene;

    public BattlePointerTests()
    {
        _data = ShippedTablesBattleTests.LoadStore() ?? throw new Xunit.Sdk.XunitException("content/Data is missing: the shipped tables are needed");
        _c = new ContextFixture(_data, _app.Preferences, _app.Host.Engine);
        ShippedTablesBattleTests.ChooseParty(_data, 30);
        _data.SetChoiceStage(_data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
        _data.setauto(false);
        _app.Host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(_c.Context, new BattleDebug(null, 5)));
        _app.Host.Register(BattleScenes.RewardSceneName, () => new RewardManager(_c.Context));
        _scene = (BattleSceneController)_app.Host.Load(BattleScenes.BattleSceneName);
        // Waits at most 600 frames for the player's turn. The check after the loop turns running
        // out of frames into a failure.
        for (int i = 0; i < 600 && _scene.battle_manager.battle_state != BattleState.Drawing; i++) _app.Host.Step();
        Assert.Equal(BattleState.Drawing, _scene.battle_manager.battle_state);
    }

    /// <summary>
    /// The time scale goes back to 1 before the host is disposed, in case a test has changed it.
    /// </summary>
    public void Dispose()
    {
        _app.Host.Engine.Clock.TimeScale = 1f;
        _app.Dispose();
    }

    private Vector2 At(int c, int r) => AppFixture.Canvas(_app.Host.Find($"Board/Tile_{c}_{r}") ?? throw new Xunit.Sdk.XunitException($"no tile {c},{r}"));

    /// <summary>Press on the first cell, a move to each further cell, all inside one frame; the release in the next.</summary>
    private void SweepInOneFrame((int C, int R)[] cells)
    {
        var events = new List<InputEvent> { InputEvent.Pointer(InputEventKind.PointerDown, At(cells[0].C, cells[0].R)) };
        foreach (var (c, r) in cells.Skip(1)) events.Add(InputEvent.Pointer(InputEventKind.PointerMove, At(c, r)));
        // The samples are handed over together, so a scene that looked only at the latest pointer
        // position would miss the cells between the first and the last.
        _app.Host.InOneFrame(events.ToArray());
        _app.Host.Release(At(cells[^1].C, cells[^1].R));
    }

    /// <summary>
    /// Column first, then row: "2,1" gives (2, 1). The column is read from one character only.
    /// </summary>
    private static (int, int)[] Cells(string path) =>
        path.Split(' ').Select(p => (int.Parse(p[..1]), int.Parse(p[2..]))).ToArray();

    /// <summary>
    /// In the second case 0,0 1,0 2,0 are linked, going back to 1,0 drops 2,0, and the W at 1,1 is
    /// then added. In the third the F at 2,0 is refused, and the W at 3,0 is two columns from the
    /// line's end at 1,0. In the last the swept tiles are all W but touch only at corners, so the
    /// line never grows past one tile.
    /// </summary>
    public static TheoryData<string, string, string, string?> Sweeps => new()
    {
        // layout rows top to bottom, the cells swept over, the line taken (null: none)
        { "WWFFNN/FWWFNG/NFWGFN", "0,0 1,0 1,1 2,1 2,2", "five tiles round two corners", "L:0,0;1,0;1,1;2,1;2,2" },
        { "WWWFNG/FWFGNF/NGFNGF", "0,0 1,0 2,0 1,0 1,1", "back onto the second-to-last tile takes the last back", "L:0,0;1,0;1,1" },
        { "WWFWNG/FNGFNF/NGFNGF", "0,0 1,0 2,0 3,0", "another element stops the line; beyond it is out of reach", "L:0,0;1,0" },
        { "WFWFWF/FWFWFW/WFWFWF", "0,0 1,1 2,2", "a diagonal sweep over a checkerboard links nothing", null },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sweep_whose_moves_arrive_in_one_frame_links_by_the_board_rules(string layout, string path, string why, string? line)
    {
        _scene.battle_manager.trail_manager.PlaceLayout(BattleRun.ParseLayout(layout.Split('/')));
        _app.Host.Step();
        SweepInOneFrame(Cells(path));
        var actions = _scene.battle_manager.log.Actions.Select(a => BattleActionText.Of(a)).ToList();
        if (line is null)
        {
            // A sweep that links nothing must neither be logged nor use up the turn.
            Assert.Empty(actions);
            Assert.Equal(BattleState.Drawing, _scene.battle_manager.battle_state);
        }
        else Assert.True(actions.Count == 1 && actions[0] == line, $"{why}: {string.Join(" ", actions)}");
        // Whatever was swept, no step of a taken line is diagonal.
        foreach (var a in _scene.battle_manager.log.Actions)
            for (int i = 1; i < a.Cells.Length; i++)
                Assert.Equal(1, Math.Abs(a.Cell(i).Column - a.Cell(i - 1).Column) + Math.Abs(a.Cell(i).Row - a.Cell(i - 1).Row));
    }

    /// <summary>
    /// Auto starts off, so an odd number of clicks leaves it on and an even number off. Five clicks
    /// are ten events in one frame; losing or merging one click would give the wrong end state.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void Quick_clicks_on_auto_inside_one_frame_each_toggle_it(int clicks, bool on)
    {
        var at = AppFixture.Canvas(_app.Host.Find("UI/AutoButton")!);
        var events = Enumerable.Range(0, clicks).SelectMany(_ => new[]
        {
            InputEvent.Pointer(InputEventKind.PointerDown, at), InputEvent.Pointer(InputEventKind.PointerUp, at),
        }).ToArray();
        _app.Host.InOneFrame(events);
        // Both the flag and the button's shade are checked, so the picture cannot drift from the
        // state.
        Assert.Equal(on, _scene.Auto);
        Assert.Equal(on, _app.Host.Find("UI/AutoButton/Shade") is { VisibleInTree: true });
        // The presses were on a control: none of them touched the board.
        Assert.Empty(_scene.battle_manager.lasttarget);
    }
}

/// <summary>
/// Pins the text that other tests compare with: L for a line by hand, A for an automatic one, then
/// column,row pairs with semicolons between them.
/// </summary>
public sealed class BattleActionTextTests
{
    [Theory]
    [InlineData("L", "L:0,0;1,0;1,1", false)]
    [InlineData("A", "A:5,2;4,2", true)]
    public void The_log_writes_a_line_as_its_cells_in_drawing_order(string kind, string text, bool auto)
    {
        // The kind only picks the cells; the letter in the text comes from the auto flag, so the
        // two must agree in each data row. The cells 5,2 and 4,2 show that the drawing order is
        // kept and not sorted.
        var line = BattleAction.Line(kind == "L" ? new[] { (0, 0), (1, 0), (1, 1) } : new[] { (5, 2), (4, 2) }, auto);
        Assert.Equal(text, BattleActionText.Of(line));
        Assert.Equal("S1", BattleActionText.Of(BattleAction.Skill(1)));
    }
}

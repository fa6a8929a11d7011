/*
 * Pins down the rules of the game's state stack: what a push adds, what a pop leaves, and what a
 * reset keeps. Each test enters an application scope of its own, so pushes from one test do not
 * reach another. Tests change the stack through C and compare both its contents and the current
 * state, which is the last one pushed, or none when the stack is empty.
 */
using Game.App;
using Game.Tests.Support;

namespace Game.Tests.App;

public sealed class GameStateControllerTests : IDisposable
{
    // Each test is a game of its own, with its own one stack.
    private readonly Engine.Hosting.AppScope.Entered _game = new Engine.Hosting.AppScope().Enter();
    public void Dispose() => _game.Dispose();

    private static GameStateController C => GameStateController.getInstance();

    /// <summary>
    /// Only a repeat of the top state is dropped: Shop, ItemInfo, Shop keeps all three, while Main,
    /// Shop, Shop keeps one Shop. Pushing none adds nothing.
    /// </summary>
    public static TheoryData<GameState[], GameState[]> Pushes => new()
    {
        { new[] { GameState.Main, GameState.Main }, new[] { GameState.Main } },
        { new[] { GameState.Shop, GameState.ItemInfo, GameState.Shop }, new[] { GameState.Shop, GameState.ItemInfo, GameState.Shop } },
        { new[] { GameState.none }, Array.Empty<GameState>() },
        { new[] { GameState.Main, GameState.Shop, GameState.Shop, GameState.NormalPopup }, new[] { GameState.Main, GameState.Shop, GameState.NormalPopup } },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Change_state_never_pushes_the_current_state_twice(GameState[] pushes, GameState[] expected)
    {
        foreach (var s in pushes) C.ChangeState(s);
        Assert.Equal(expected, C.statestack);
        Assert.Equal(expected.Length == 0 ? GameState.none : expected[^1], C.GetState());
    }

    [Fact]
    public void Back_stack_pops_to_empty_then_logs_and_changes_nothing()
    {
        using var log = new LogCapture();
        C.ChangeState(GameState.Main);
        C.ChangeState(GameState.Shop);
        C.BackStack();
        Assert.Equal(GameState.Main, C.GetState());
        C.BackStack();
        Assert.Empty(C.statestack);
        Assert.Equal(GameState.none, C.GetState());
        // Popping the last state is an ordinary pop and logs nothing; only the next call, on the
        // empty stack, writes the line.
        Assert.DoesNotContain(log.Lines, l => l.Contains("statestack is have nothing!!!"));
        C.BackStack();
        Assert.Empty(C.statestack);
        Assert.Equal(GameState.none, C.GetState());
        Assert.Contains(log.Lines, l => l.Contains("statestack is have nothing!!!"));
    }

    [Fact]
    public void Reset_to_main_leaves_exactly_main()
    {
        C.ChangeState(GameState.Battle);
        C.ChangeState(GameState.Main);
        C.ChangeState(GameState.Shop);
        C.ResetToMainState();
        Assert.Equal(new[] { GameState.Main }, C.statestack);
        Assert.Equal(GameState.Main, C.GetState());
    }

    [Fact]
    public void The_stack_outlives_scene_changes_and_is_one_per_process()
    {
        // The fixture enters its own scope inside the class's one, so C reads the fixture's stack
        // from here on; it is disposed first, which leaves the scopes in reverse order.
        using var app = new AppFixture();
        C.ChangeState(GameState.Battle);
        app.LoadOther();
        Assert.Same(C, GameStateController.getInstance());
        Assert.Equal(GameState.Battle, C.GetState());
    }
}

using Engine.Platform;

namespace Game.App;

/// <summary>
/// The one stack of UI states. The top is the current state; buttons are live only in their states
/// and the back key goes to whoever owns the top. It outlives scene changes and is never saved.
/// </summary>
public sealed class GameStateController
{
    public readonly List<GameState> statestack = new();
    public GameState state = GameState.none;

    /// <summary>A stack of its own (tests and benches); the game uses the one of <see cref="getInstance"/>.</summary>
    public GameStateController() { }

    /// <summary>The running game's stack (its scope's), empty when first asked for.</summary>
    public static GameStateController getInstance() => Engine.Hosting.AppScope.Require().GetOrAdd(() => new GameStateController());

    /// <summary>Pushes the state unless it is already the current one.</summary>
    public void ChangeState(GameState St)
    {
        if (St == state) return;
        statestack.Add(St);
        state = St;
    }

    public void BackStack()
    {
        if (statestack.Count == 1)
        {
            statestack.Clear();
            state = GameState.none;
        }
        else if (statestack.Count == 0)
        {
            GameLog.Error("statestack is have nothing!!!");
        }
        else
        {
            statestack.RemoveAt(statestack.Count - 1);
            state = statestack[^1];
        }
    }

    public GameState GetState() => state;

    /// <summary>Leaves exactly [Main].</summary>
    public void ResetToMainState()
    {
        statestack.Clear();
        state = GameState.none;
        ChangeState(GameState.Main);
    }
}

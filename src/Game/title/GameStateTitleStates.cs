/*
 * Passes the title's state queries and changes on to the shared GameStateController, which is
 * fetched again at each use rather than kept.
 */
using Game.App;

namespace Game.Title;

/// <summary>The title's states on the game's one UI state stack.</summary>
public sealed class GameStateTitleStates : ITitleStates
{
    private static GameStateController Stack => GameStateController.getInstance();

    public bool IsTitle => Stack.GetState() == GameState.Title;
    public void PushTitle() => Stack.ChangeState(GameState.Title);
    public void PushNormalPopup() => Stack.ChangeState(GameState.NormalPopup);
    public void PushNicknamePopup() => Stack.ChangeState(GameState.NicknamePopup);

    public void PushAgreements()
    {
        // The policy goes in first, so the terms end on top and Back removes them first.
        Stack.ChangeState(GameState.PP);
        Stack.ChangeState(GameState.TOU);
    }

    public void Back() => Stack.BackStack();
}

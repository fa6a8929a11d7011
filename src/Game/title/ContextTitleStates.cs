/*
 * Translates the title's state requests into calls on one GameStateController, so the account flow
 * can work through ITitleStates without knowing the stack.
 */
using Game.App;

namespace Game.Title;

/// <summary>The title's states on the context's UI state stack.</summary>
public sealed class ContextTitleStates(GameStateController Stack) : ITitleStates
{
    public bool IsTitle => Stack.GetState() == GameState.Title;
    public void PushTitle() => Stack.ChangeState(GameState.Title);
    public void PushNormalPopup() => Stack.ChangeState(GameState.NormalPopup);
    public void PushNicknamePopup() => Stack.ChangeState(GameState.NicknamePopup);

    public void PushAgreements()
    {
        // The order matters: TOU goes last and so becomes the current state.
        Stack.ChangeState(GameState.PP);
        Stack.ChangeState(GameState.TOU);
    }

    public void Back() => Stack.BackStack();
}

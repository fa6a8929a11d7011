namespace Game.Title;

/// <summary>The states the title puts on the shared UI state stack.</summary>
public interface ITitleStates
{
    bool IsTitle { get; }
    void PushTitle();
    void PushNormalPopup();
    void PushNicknamePopup();
    /// <summary>Privacy policy, then terms of use on top.</summary>
    void PushAgreements();
    void Back();
}

/// <summary>What the title shows for the flow.</summary>
public interface ITitleView
{
    void ShowAgreements();
    void ShowUpdatePopup();
    void ShowNicknamePopup();
    void SetNicknameWaiting(bool waiting);
    void Notice(string text);
}

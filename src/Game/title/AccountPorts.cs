namespace Game.Title;

/// <summary>What the platform sign-in answered.</summary>
public sealed record SignInAnswer(bool Success, bool Authenticated, string UserId, string AuthCode);

/// <summary>
/// The outside services of the account flow: the game server's account calls, the platform and
/// cloud sign-in, and the data store. Every answer arrives later, on the main thread.
/// </summary>
public interface IAccountServices
{
    void PostMaintenance(Action done);
    void PostCheckVersion(Action<int, string> done);
    void PlatformSignIn(Action<SignInAnswer> done);
    /// <summary>Calls <paramref name="then"/> only when the cloud sign-in succeeds.</summary>
    void CloudSignIn(string authCode, Action then);
    /// <summary>Posts Login; on code 0 the reply is kept for <see cref="EnterGame"/>.</summary>
    void PostLogin(Action<int> done);
    void PostNicknameCheck(string nickname, Action<int> done);
    void PostRegist(string nickname, Action<int> done);

    void SetUserId(string userId);
    /// <summary>Stores the accepted nickname in the preferences and on the working copy.</summary>
    void AcceptNickname(string nickname);
    /// <summary>
    /// Fills the working copy from the kept Login reply, starts the load chain and loads the lobby.
    /// After a registration the first-login flag is false, attendance 0 and the tutorial always starts.
    /// </summary>
    void EnterGame(bool afterRegistration);
}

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

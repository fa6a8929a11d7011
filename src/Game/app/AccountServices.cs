using Engine.Platform;

namespace Game.App;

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

/// <summary>No account services (a context without a server): every call is logged and never answered.</summary>
public sealed class NoAccountServices : IAccountServices
{
    private static void Refuse(string call) => GameLog.Error("No account services: " + call + " not sent.");
    public void PostMaintenance(Action done) => Refuse("Maintenance");
    public void PostCheckVersion(Action<int, string> done) => Refuse("CheckVersion");
    public void PlatformSignIn(Action<SignInAnswer> done) => Refuse("platform sign-in");
    public void CloudSignIn(string authCode, Action then) => Refuse("cloud sign-in");
    public void PostLogin(Action<int> done) => Refuse("Login");
    public void PostNicknameCheck(string nickname, Action<int> done) => Refuse("NickNameCheck");
    public void PostRegist(string nickname, Action<int> done) => Refuse("Regist");
    public void SetUserId(string userId) => Refuse("user id");
    public void AcceptNickname(string nickname) => Refuse("nickname");
    public void EnterGame(bool afterRegistration) => Refuse("game entry");
}

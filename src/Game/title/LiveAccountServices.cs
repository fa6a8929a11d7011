/*
 * Turns the account flow's requests into server posts, sign-in calls and store writes, and hands
 * back through callbacks only the plain values the flow needs. The one thing kept between calls is
 * the login reply: PostLogin stores it and EnterGame uses it, so a login has to succeed before the
 * game can be entered.
 */
using Game.App;
using Engine.Platform;
using Game.Data;
using Game.Net;
using Game.Platform;
using Protocol;

namespace Game.Title;

/// <summary>The account flow's calls on the real transport, the platform stand-in and the cloud sign-in.</summary>
public sealed class LiveAccountServices(ServerHelper server, DataManager store, IPlatformSignIn platform,
    CloudServiceManager cloud, IMainThread mainThread, GameEntry entry) : IAccountServices
{
    private User_Response? _login;

    public void PostMaintenance(Action done) =>
        server.SendToServerWithResponseData<Maintenance_Response_Data>(ServerName.Maintenance, null, _ => done(), first: true);

    public void PostCheckVersion(Action<int, string> done) =>
        server.SendToServerWithResponseData<Version_Response_Data>(ServerName.CheckVersion, null, r => done(r.returncode, r.json.version));

    public void PlatformSignIn(Action<SignInAnswer> done) => _ = SignInAsync(done);

    private async Task SignInAsync(Action<SignInAnswer> done)
    {
        PlatformSignInResult r;
        // PlatformSignIn drops this task, so an exception escaping here would go unseen and done
        // would never run. It becomes a Failed result instead, and the caller still gets an
        // answer.
        try { r = await platform.AuthenticateAsync().ConfigureAwait(false); }
        catch (Exception e) { r = new PlatformSignInResult(SignInStatus.Failed, "", "", e.Message); }
        var ok = r.Status == SignInStatus.Succeeded;
        // After ConfigureAwait(false) this may run on a pool thread, hence the post to the main
        // thread. The second flag also needs a user id: Succeeded with an empty id gives true,
        // false.
        mainThread.Post(() => done(new SignInAnswer(ok, ok && r.UserId.Length > 0, r.UserId, r.AuthCode)));
    }

    public void CloudSignIn(string authCode, Action then) => _ = cloud.LoginWithPlatformAuthCode(authCode, then);

    public void PostLogin(Action<int> done) =>
        server.SendToServerWithResponseData<User_Response_Data>(ServerName.Login, new ServerForm().AddField("User_ID", store.Account.User_ID), r =>
        {
            // Stored before done runs, so the callback may call EnterGame at once. A refused login
            // leaves an earlier reply in place.
            if (r.returncode == 0) _login = r.json;
            done(r.returncode);
        }, first: true);

    public void PostNicknameCheck(string nickname, Action<int> done) =>
        server.SendToServerWithResponseData<JustReturnCode>(ServerName.NickNameCheck, new ServerForm().AddField("Nickname", nickname), r => done(r.returncode), first: true);

    public void PostRegist(string nickname, Action<int> done) =>
        server.SendToServerWithResponseData<JustReturnCode>(ServerName.Regist,
            new ServerForm().AddField("User_ID", store.Account.User_ID).AddField("NickName", nickname), r => done(r.returncode), first: true);

    public void SetUserId(string userId) => store.SetUserID(userId);

    public void AcceptNickname(string nickname)
    {
        store.Preferences.SetString("NICKNAME", nickname);
        store.Preferences.Save();
        store.ChangeUserNickname(nickname);
    }

    public void EnterGame(bool afterRegistration)
    {
        if (_login is not { } reply) return;
        // A fresh registration ignores the reply's first_login and attendance and enters with
        // false and 0.
        if (afterRegistration) entry.Enter(reply, firstLogin: false, attendance: 0, newAccount: true, fromLobby: false);
        else entry.Enter(reply, reply.first_login, reply.attendance, newAccount: false, fromLobby: false);
    }
}

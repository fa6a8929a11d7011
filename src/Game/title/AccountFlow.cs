using Game.App;
using Engine.Platform;

namespace Game.Title;

public enum AccountStep
{
    Starting,
    Agreements,
    Ready,
    CheckingVersion,
    UpdateRequired,
    PlatformSignIn,
    PlatformRetry,
    CloudSignIn,
    LoggingIn,
    Nickname,
    CheckingNickname,
    Registering,
    LoggingInAfterRegist,
    Entered,
}

/// <summary>
/// The title's account flow: version check, platform and cloud sign-in, login, and for a new
/// player the nickname check and registration. Runs on the main thread; answers come back as
/// callbacks. The NormalPopup state on the stack keeps a second touch from starting a second flow.
/// </summary>
public sealed class AccountFlow
{
    public const string LoginFailed = "로그인에 실패했습니다.";
    public const string UnknownError = "알수 없는 오류가 발생했습니다.";
    public const string NicknameTaken = "중복되는 닉네임 입니다.";
    public const string RegistFailed = "알수없는 문제로 가입에 실패했습니다.";
    public const string LoginAfterRegistFailed = "알수없는 문제로 로그인에 실패했습니다.";
    public const string NoAccountLog = "계정 존재하지않음";

    private readonly IAccountServices _services;
    private readonly ITitleStates _states;
    private readonly ITitleView _view;
    private readonly string _appVersion;
    private readonly AccountTexts _texts;

    /// <param name="texts">The messages the player reads; the Korean game's fixed texts when not given.</param>
    public AccountFlow(IAccountServices services, ITitleStates states, ITitleView view, string appVersion, AccountTexts? texts = null)
    {
        _services = services;
        _states = states;
        _view = view;
        _appVersion = appVersion;
        _texts = texts ?? AccountTexts.Korean;
    }

    public AccountStep Step { get; private set; } = AccountStep.Starting;
    public string PendingNickname { get; private set; } = "";

    /// <summary>Title start: ask the server once, then the agreements or the title.</summary>
    public void Start(Func<bool> agreed)
    {
        _services.PostMaintenance(() =>
        {
            if (Step != AccountStep.Starting) return;
            if (agreed())
            {
                _states.PushTitle();
                Step = AccountStep.Ready;
            }
            else
            {
                _states.PushAgreements();
                Step = AccountStep.Agreements;
                _view.ShowAgreements();
            }
        });
    }

    /// <summary>Both agreements closed; the state stack is the title's again.</summary>
    public void AgreementsDone()
    {
        if (Step == AccountStep.Agreements) Step = AccountStep.Ready;
    }

    /// <summary>A touch released in this physics step.</summary>
    public void Touch()
    {
        if (!_states.IsTitle) return;
        _states.PushNormalPopup();
        Step = AccountStep.CheckingVersion;
        _services.PostCheckVersion(OnVersion);
    }

    private void OnVersion(int code, string version)
    {
        if (code != 0)
        {
            // Nothing is shown; let the player touch again.
            BackToTitle();
            return;
        }
        if (VersionCheck.IsServerNewer(version, _appVersion))
        {
            Step = AccountStep.UpdateRequired;
            _view.ShowUpdatePopup();
            return;
        }
        Step = AccountStep.PlatformSignIn;
        _services.PlatformSignIn(OnPlatformSignIn);
    }

    private void OnPlatformSignIn(SignInAnswer r)
    {
        if (!r.Success)
        {
            _view.Notice(_texts.LoginFailed);
            BackToTitle();
            return;
        }
        if (!r.Authenticated)
        {
            Step = AccountStep.PlatformRetry;
            _services.PlatformSignIn(_ => BackToTitle());
            return;
        }
        _services.SetUserId(r.UserId);
        Step = AccountStep.CloudSignIn;
        // A failed cloud sign-in leaves the flow waiting, without a message.
        _services.CloudSignIn(r.AuthCode, () =>
        {
            Step = AccountStep.LoggingIn;
            _services.PostLogin(OnLogin);
        });
    }

    private void OnLogin(int code)
    {
        if (code == 1)
        {
            GameLog.Log(NoAccountLog);
            _states.Back();
            _states.PushNicknamePopup();
            Step = AccountStep.Nickname;
            _view.ShowNicknamePopup();
            return;
        }
        if (code != 0)
        {
            _view.Notice(_texts.UnknownError);
            BackToTitle();
            return;
        }
        Step = AccountStep.Entered;
        _services.EnterGame(afterRegistration: false);
    }

    /// <summary>The nickname popup's confirm control.</summary>
    public void ConfirmNickname(string text)
    {
        if (Step != AccountStep.Nickname || string.IsNullOrEmpty(text)) return;
        // A name the server's rule refuses is not sent: the player is told what to change instead of "taken".
        if (GameData.NicknameRules.Check(text) != GameData.NicknameVerdict.Ok)
        {
            _view.Notice(_texts.NicknameRuleBroken(text));
            return;
        }
        _states.PushNormalPopup();
        _view.SetNicknameWaiting(true);
        PendingNickname = text;
        Step = AccountStep.CheckingNickname;
        _services.PostNicknameCheck(text, OnNicknameCheck);
    }

    private void OnNicknameCheck(int code)
    {
        if (code != 0) { BackToNickname(_texts.NicknameTaken); return; }
        _services.AcceptNickname(PendingNickname);
        Step = AccountStep.Registering;
        _services.PostRegist(PendingNickname, OnRegist);
    }

    private void OnRegist(int code)
    {
        if (code != 0) { BackToNickname(_texts.RegistFailed); return; }
        Step = AccountStep.LoggingInAfterRegist;
        _services.PostLogin(OnLoginAfterRegist);
    }

    private void OnLoginAfterRegist(int code)
    {
        if (code != 0) { BackToNickname(_texts.LoginAfterRegistFailed); return; }
        Step = AccountStep.Entered;
        _services.EnterGame(afterRegistration: true);
    }

    private void BackToNickname(string notice)
    {
        _states.Back();
        _view.SetNicknameWaiting(false);
        _view.Notice(notice);
        Step = AccountStep.Nickname;
    }

    private void BackToTitle()
    {
        _states.Back();
        Step = AccountStep.Ready;
    }
}

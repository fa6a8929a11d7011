using Protocol;

namespace Game.Ads;

/// <summary>
/// What the advertisement manager's rewards need from the game: the server, messages, the working copy
/// and the screens of the current scene that offered the advertisement.
/// </summary>
public interface IAdRewardHost
{
    string UserId { get; }
    string Localise(string key);
    /// <summary>A floating notice, already localised.</summary>
    void SystemText(string text);
    /// <summary>The message popup with one confirm button, already localised.</summary>
    void SystemPopup(string text);
    /// <summary>Posts a form; the completion runs on the main thread, never on a transport failure.</summary>
    void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData;

    void InitPrisonerData(List<Prisoner_Response> prisoners);
    void SetRewardADSTime(Reward_ADS_Response times);
    /// <param name="check">false: the speed-up starts now</param>
    void StartAutoSpeedUp(bool check);

    /// <summary>The prison panel of the current scene rebuilds its prisoners.</summary>
    void InitPrisoners();
    /// <summary>The stage entry popup refreshes its advertisement button.</summary>
    void CheckADSTime();
    /// <summary>The shop of the current scene buys the touched advertisement offer; false without a shop.</summary>
    bool ShopTakeReward(string rewardToken, Action refused);
    /// <summary>The attendance panel takes today's reward doubled; false without the panel.</summary>
    bool AttendanceDoubleReward(string rewardToken, Action refused);
    /// <summary>Posts the extra entries of the event the advertisement was played for, then its panel redraws.</summary>
    void EventADS(int eventId, string rewardToken, Action refused);
}

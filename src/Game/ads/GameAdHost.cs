/*
 * Forwards what the advertisement rewards need to the current GameContext: its store, server,
 * messages and the callbacks in Targets. RewardAdsManager calls it through IAdRewardHost and so
 * needs no knowledge of scenes or panels.
 */
using Engine.Platform;
using Game.App;
using Protocol;

namespace Game.Ads;

/// <summary>The advertisement rewards' way into the game: the context's server, messages and store, and the open screens.</summary>
public sealed class GameAdHost(Func<GameContext> game) : IAdRewardHost
{
    /// <summary>
    /// Asked for anew on each use, so a long-lived manager follows whichever context the delegate
    /// returns now.
    /// </summary>
    private GameContext context => game();

    public string UserId => context.Store.Account.User_ID;
    public string Localise(string key) => context.Store.GetString(key);
    public void SystemText(string text) => context.Messages.Notice(text);
    public void SystemPopup(string text) => context.Messages.Popup(text);

    public void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData =>
        context.Server.SendToServerWithResponseData(name, form, completion);

    public void InitPrisonerData(List<Prisoner_Response> prisoners) => context.Store.InitPrisonerData(prisoners);
    public void SetRewardADSTime(Reward_ADS_Response times) => context.Store.SetRewardADSTime(times);
    public void StartAutoSpeedUp(bool check) => context.Store.StartAutoSpeedUp(check);

    /// <summary>
    /// With no prison panel registered this does nothing.
    /// </summary>
    public void InitPrisoners() => context.Targets.Prison?.Invoke();
    public void CheckADSTime() => context.Targets.StageInfo?.Invoke();

    public bool ShopTakeReward(string rewardToken, Action refused)
    {
        // True means the shop was handed the token, not that the reward was granted; a later
        // refusal comes through the callback.
        if (context.Targets.Shop is not { } shop) return false;
        shop(rewardToken, refused);
        return true;
    }

    public bool AttendanceDoubleReward(string rewardToken, Action refused)
    {
        // Same contract as the shop: false only says that no panel was there to take the token.
        if (context.Targets.Attendance is not { } attendance) return false;
        attendance(rewardToken, refused);
        return true;
    }

    public void EventADS(int eventId, string rewardToken, Action refused) => context.Store.EventADS(rewardToken, refused, eventId);
}

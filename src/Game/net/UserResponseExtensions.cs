using Game.Player;
using Protocol;

namespace Game.Net;

public static class UserResponseExtensions
{
    /// <summary>The account from the login reply; the clock, day and attendance members go to InitUserData.</summary>
    public static UserData ReturnUserData(this User_Response r) => new()
    {
        User_ID = r.user_id,
        NickName = r.nickname,
        Gold = r.gold,
        Cash = r.cash,
        freeCash = r.freecash,
        Exp = r.exp,
        Level = r.level,
        Energy = r.energy,
        Key = r.session_key,
        Tutorial = r.tutorial_step,
    };
}

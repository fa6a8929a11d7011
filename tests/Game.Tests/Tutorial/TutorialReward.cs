using Game.Tests.Title;

namespace Game.Tests.Tutorial;

public static class TutorialReward
{
    /// <summary>
    /// The tutorial ended with stage 1-3's reward stored once: the player at level 1 with its 22
    /// experience, and each of the first team at level 2 with 110 left over (a tamed prisoner aside).
    /// </summary>
    public static void AssertPaidOnce(LiveServer server, string user)
    {
        Assert.Equal((-1L, 1L, 22L), server.Query("SELECT tutorial,level,exp FROM accounts WHERE user_id=$u",
            x => (x.GetInt64(0), x.GetInt64(1), x.GetInt64(2)), user));
        Assert.Equal("1:2/110,2:2/110,3:2/110", server.Query(
            "SELECT group_concat(idx || ':' || lv || '/' || exp, ',') FROM (SELECT * FROM familiars WHERE user_id=$u AND idx <= 3 ORDER BY idx)",
            x => x.GetString(0), user));
    }
}

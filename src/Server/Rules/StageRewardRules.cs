using Protocol;

namespace Server.Rules;

/// <summary>What a verified stage reward grants (see <see cref="BattleVerification"/>, which finds it by replaying the battle).</summary>
public static class StageRewardRules
{
    /// <summary>Its gold, its item stacks and its pieces of equipment.</summary>
    public static Server.Storage.Bundle Bundle(Stage_Reward_Send reward)
    {
        var b = new Server.Storage.Bundle();
        if (reward.gold > 0) b.Gold(reward.gold);
        foreach (var item in reward.items) b.Item(item.ItemID, item.amount);
        foreach (var equip in reward.equips) b.Equipment(equip);
        return b;
    }
}

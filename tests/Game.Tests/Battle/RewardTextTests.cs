/*
 * Checks the reward lines of the result screen and the captions of the battle screens against the
 * string table. RewardText.AddString appends one line, ended by a newline, to the reward_text
 * entry of its reward type: index 0 for ExpGold, index 1 for Item. The table supplies both the
 * names and the line format, so a store must be loaded for the language before the text is built.
 */
using Engine.Platform;
using Game.Battle;
using Game.Data;
using GameData;

namespace Game.Tests.Battle;

/// <summary>The result screen's reward lines in each language, on the shipped string table.</summary>
public class RewardTextTests
{
    [Theory]
    [InlineData("Kr", "경험치 1100 획득\n골드 250 획득\n")]
    [InlineData("En", "EXP +1100\nGold +250\n")]
    public void Lines_follow_the_players_language(string language, string expected)
    {
        var data = ShippedTablesBattleTests.LoadStore(language);
        // The format carries the word order and the plus sign, which is why the same two calls
        // yield differently built lines in Kr and En.
        var text = new RewardText { LineFormat = data.GetString("STR_UI_REWARD_LINE") };
        text.AddString(RewardText.RewardType.ExpGold, data.GetString("STR_EXP"), 1100);
        text.AddString(RewardText.RewardType.ExpGold, data.GetString("STR_GOLD"), 250);
        Assert.Equal(expected, text.reward_text[0]);
        Assert.Equal("", text.reward_text[1]);
    }

    [Fact]
    public void Without_a_format_a_line_is_name_amount_and_the_korean_word()
    {
        // LineFormat is left unset here to reach the built-in fallback.
        var text = new RewardText();
        text.AddString(RewardText.RewardType.Item, "말랑한 젤리", 2);
        text.AddString(RewardText.RewardType.Item, "불의 결정", 1);
        Assert.Equal("말랑한 젤리 2 획득\n불의 결정 1 획득\n", text.reward_text[1]);
    }

    [Theory]
    [InlineData("Kr")]
    [InlineData("En")]
    public void Every_caption_of_the_battle_screens_is_in_the_table(string language)
    {
        var data = ShippedTablesBattleTests.LoadStore(language);
        string[] keys =
        [
            "STR_UI_AUTO", "STR_UI_PAUSE", "STR_UI_RESUME", "STR_UI_LEAVE_BATTLE", "STR_UI_LEAVE_BATTLE_QUESTION", "STR_UI_CANCEL",
            "STR_UI_ROUND_COUNT", "STR_UI_BOSS_APPEARS", "STR_UI_SKILL_READY", "STR_UI_VICTORY", "STR_UI_DEFEAT", "STR_UI_DEFEAT_HINT",
            "STR_UI_LEVEL_UP", "STR_UI_RESULT_REWARDS", "STR_UI_REWARD_LINE", "STR_UI_TO_LOBBY", "STR_UI_RETRY",
        ];
        // A missing key comes back as the key itself.
        Assert.All(keys, key => Assert.NotEqual(key, data.GetString(key)));
        // Formatting with real numbers also proves the caption's placeholders: round first, total
        // second.
        Assert.Equal(language == "Kr" ? "라운드 2/3" : "Round 2/3",
            string.Format(System.Globalization.CultureInfo.InvariantCulture, data.GetString("STR_UI_ROUND_COUNT"), 2, 3));
    }
}

/*
 * Pins the rules the shop, mail, attendance and trade screens rest on, by calling the rule code
 * directly and comparing plain results, so no screen is opened. Small builders make one offer,
 * mail or trade row with sensible defaults, and each test changes only the fields its rule looks
 * at. The rules are handed the present moment and the player's amounts as arguments, which lets a
 * test stand exactly on a boundary. Names, icons and attendance rows come from the shipped tables
 * through the shared class fixture, so a change to those tables can fail these tests without any
 * change to the code.
 */
using Game.Shop;
using Game.Tests.Content;
using GameData;
using Protocol;

namespace Game.Tests.Shop;

/// <summary>The shop, mail, attendance and trade rules of the screens, on the shipped tables.</summary>
public class ShopServiceRulesTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    /// <summary>
    /// A fixed moment used both as "now" and as the time of the last purchase, so the expected
    /// countdown texts are exact to the second and do not depend on the machine's clock.
    /// </summary>
    private static readonly DateTime TenOClock = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// Each offer carries the same Shop_ID, so tests tell offers apart by reference, price or
    /// category. The default category 2 matters only to the tab test, which overrides it.
    /// </summary>
    private static Shop_Data Offer(MoneyType pay, uint price, ShopRewardType type = ShopRewardType.Gold, uint item = 0, int category = 2) =>
        new() { Shop_ID = "X", Buy_Type = pay, Price = price, Itemtype = type, Item_ID = item, category = category };

    [Fact]
    public void Offers_go_to_the_tab_of_their_category_in_the_server_s_order()
    {
        var a = Offer(MoneyType.Gold, 1, category: 4);
        var b = Offer(MoneyType.Gold, 2, category: 1);
        var d = Offer(MoneyType.Gold, 3, category: 4);
        // Category n lands in tab n - 1 of six: 1 goes to the first tab and 4 to the fourth, where
        // a stays ahead of d as in the input. Category 9 has no tab, so its offer is dropped
        // rather than raising an error.
        var tabs = ShopRules.Tabs([a, b, d, Offer(MoneyType.Gold, 4, category: 9)]);
        Assert.Equal([[b], [], [], [a, d], [], []], tabs.Select(t => t.ToArray()).ToArray());
    }

    [Theory]
    [InlineData(1500u, "1,500")]
    [InlineData(1234567u, "1,234,567")]
    [InlineData(999u, "999")]
    [InlineData(0u, "")]
    public void Prices_group_by_thousands_and_zero_shows_nothing(uint price, string text) => Assert.Equal(text, ShopRules.Price(price));

    /// <summary>
    /// The wait ends on the exact second: 3599 seconds after the purchase one second is left, and
    /// at 3600 the offer is ready. In the ready row the empty text is unused, because the test
    /// expects the label instead.
    /// </summary>
    [Theory]
    [InlineData(1, "0:59:59", false)]
    [InlineData(3599, "0:00:01", false)]
    [InlineData(3600, "", true)] // 11:00 after buying at 10:00
    public void The_key_offer_counts_down_an_hour(int secondsLater, string text, bool ready)
    {
        // The third argument is the last key time and the fourth the last cake time. Text returns
        // the label it is given once the offer is ready, and the remaining time before that.
        var t = ShopRules.Timer(Offer(MoneyType.ADS, 0, ShopRewardType.Key), TenOClock.AddSeconds(secondsLater), TenOClock, DateTime.MinValue);
        Assert.Equal((ready, ready ? "WATCH" : text), (t.Ready, t.Text("WATCH")));
    }

    [Theory]
    [InlineData(1, "7:59:59", false)]
    [InlineData(8 * 3600, "WATCH", true)]
    public void The_cake_offer_counts_down_eight_hours(int secondsLater, string text, bool ready)
    {
        // Item 119 makes this the cake offer, which counts from the last argument. The key time is
        // DateTime.MinValue, so a rule reading the wrong one would report ready after one second
        // and fail the first row.
        var t = ShopRules.Timer(Offer(MoneyType.ADS, 0, ShopRewardType.OtherItem, 119), TenOClock.AddSeconds(secondsLater), DateTime.MinValue, TenOClock);
        Assert.Equal((ready, text), (t.Ready, t.Text("WATCH")));
    }

    [Fact]
    public void Another_advertisement_offer_is_always_ready_and_touching_it_does_nothing()
    {
        // Both last times equal now, so a key or cake countdown would stand at its full length
        // here; an offer of any other item ignores them and is ready.
        var o = Offer(MoneyType.ADS, 0, ShopRewardType.OtherItem, 101);
        Assert.True(ShopRules.Timer(o, TenOClock, TenOClock, TenOClock).Ready);
        Assert.Equal(BuyStep.Nothing, ShopRules.Step(o, 0, 0, 0));
    }

    /// <summary>
    /// Free jewels go first and bought ones pay the remainder. In the second row the 20 free ones
    /// leave 20 of the price of 40 to pay, so 30 bought fall to 10, and 30 + 20 - 40 = 10 is left
    /// in all.
    /// </summary>
    [Theory]
    [InlineData(10u, 50u, 10u, 20u)]  // free alone covers 40: bought stay 10; 20 jewels left in all
    [InlineData(30u, 20u, 10u, 10u)]
    public void The_free_first_rule_and_the_question_s_third_amount(uint cash, uint free, uint resultCash, uint left)
    {
        Assert.Equal(resultCash, ShopRules.ResultCash(cash, free, 40));
        Assert.Equal(new CashQuestion(cash, free, left), ShopRules.Question(cash, free, 40));
    }

    /// <summary>
    /// The three numbers are gold, bought jewels and free jewels. A jewel price is held against the
    /// sum of the last two: 10 + 50 and 30 + 20 cover 40, while 10 + 20 does not, however much gold
    /// there is. The Non row is rich in everything, so its Nothing comes from the pay type and not
    /// from a lack of money.
    /// </summary>
    public static TheoryData<Shop_Data, uint, uint, uint, BuyStep> Steps => new()
    {
        { Offer(MoneyType.Gold, 500), 500, 0, 0, BuyStep.AskGold },  // gold equal to the price is enough
        { Offer(MoneyType.Gold, 500), 499, 0, 0, BuyStep.NeedMoreGold },
        { Offer(MoneyType.Cash, 40), 0, 10, 50, BuyStep.AskCash },
        { Offer(MoneyType.Cash, 40), 0, 30, 20, BuyStep.AskCash },
        { Offer(MoneyType.Cash, 40), 99999, 10, 20, BuyStep.NeedMoreCash },
        { Offer(MoneyType.IAP, 1200), 0, 0, 0, BuyStep.AskStore },
        { Offer(MoneyType.ADS, 0, ShopRewardType.Key), 0, 0, 0, BuyStep.PlayKeyAd },
        { Offer(MoneyType.ADS, 0, ShopRewardType.OtherItem, 119), 0, 0, 0, BuyStep.PlayCakeAd },
        { Offer(MoneyType.Non, 1), 99999, 99999, 99999, BuyStep.Nothing },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_touch_leads_to_its_step(Shop_Data o, uint gold, uint cash, uint free, BuyStep step) =>
        Assert.Equal(step, ShopRules.Step(o, gold, cash, free));

    /// <summary>
    /// The limit is text, as the mail rules parse it themselves; tests pass unreadable text here to
    /// reach the fallback.
    /// </summary>
    private static Post_Data Mail(uint type, uint id, uint count, string limit = "2026-03-12 14:05:00", uint idx = 1) =>
        new() { idx = idx, type = type, itemid = id, itemcount = count, limittime = limit, infostring = "hi" };

    /// <summary>
    /// The count is joined to the name by kind: " x" for amounts, " +" for equipment and " Lv" for
    /// familiars. Types 2 and 7 share one icon and name. The currency rows have item id 0, so their
    /// face comes from the type alone.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, 500u, "UI/Icon/UI_lobby_icon_money", "골드 x500")]
    [InlineData(2u, 0u, 30u, "UI/Icon/UI_lobby_icon_gem", "보석 x30")]
    [InlineData(3u, 0u, 10u, "UI/Icon/UI_lobby_icon_Key", "열쇠 x10")]
    [InlineData(5u, 30001u, 3u, "Equipment/30001", "구리 목걸이 +3")]
    [InlineData(6u, 10060u, 7u, "Familiar/Icon/10060", "불씨 도마뱀 Lv7")]
    [InlineData(7u, 0u, 40u, "UI/Icon/UI_lobby_icon_gem", "보석 x40")]
    public void Each_mail_type_has_its_icon_name_and_joint(uint type, uint id, uint count, string icon, string line)
    {
        var f = MailRules.Face(Mail(type, id, count), c.Store);
        Assert.Equal((icon, line), (f.IconPath, f.NameLine));
    }

    /// <summary>
    /// Two ways to have no name: type 8 is no known kind, while type 4 is known (the summary test
    /// names item 119 with it) but 99999 matches no row. Both give a null NameLine instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(8u, 0u)]
    [InlineData(4u, 99999u)]
    public void A_mail_of_an_unknown_kind_keeps_the_template(uint type, uint id) =>
        Assert.Null(MailRules.Face(Mail(type, id, 1), c.Store).NameLine);

    /// <summary>
    /// Midnight's hour reads 12 AM and noon 12 PM. The Korean mark stands before the time, the
    /// English one after it. Text that is not a time comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("2026-03-12 14:05:00", "Kr", "2026/03/12 오후 02:05")]
    [InlineData("2026-03-12 14:05:00", "En", "2026/03/12 02:05 PM")]
    [InlineData("2026-03-12 00:30:00", "En", "2026/03/12 12:30 AM")]
    [InlineData("2026-03-12 12:00:00", "Kr", "2026/03/12 오후 12:00")]
    [InlineData("not a time", "En", "not a time")]
    public void The_expiry_is_on_the_12_hour_clock_with_its_mark(string limit, string language, string text) =>
        Assert.Equal(text, MailRules.ExpiryText(Mail(1, 0, 1, limit), language));

    [Theory]
    [InlineData(0, 30, "En", "30m left")]
    [InlineData(0, 0, "En", "1m left")]
    [InlineData(5, 0, "Kr", "5시간 남음")]
    [InlineData(49, 0, "En", "2d left")]
    public void The_time_left_is_in_the_largest_whole_unit(int hours, int minutes, string language, string text)
    {
        // Units are cut down, not rounded: 49 hours show as 2 days. The smallest text is one
        // minute, even when nothing is left. The limit is written with ServerTime.ToText so that
        // it has the form the mail rules read.
        var limit = ServerTime.ToText(TenOClock.AddHours(hours).AddMinutes(minutes));
        Assert.Equal(text, MailRules.TimeLeft(Mail(1, 0, 1, limit), TenOClock, language));
    }

    [Fact]
    public void The_box_shows_the_soonest_expiring_first()
    {
        // Mails 2 and 3 expire together and keep their input order; mail 4 has an unreadable limit
        // and goes last. The input is shuffled, so returning it unsorted would fail.
        var late = Mail(1, 0, 1, "2026-04-01 00:00:00", 1);
        var soon = Mail(1, 0, 1, "2026-03-11 00:00:00", 2);
        var tie = Mail(1, 0, 1, "2026-03-11 00:00:00", 3);
        var odd = Mail(1, 0, 1, "??", 4);
        Assert.Equal([2u, 3u, 1u, 4u], MailRules.Sorted([late, odd, soon, tie]).Select(m => m.idx));
    }

    [Fact]
    public void The_summary_sums_each_reward_once()
    {
        // Gold adds up its counts, 500 + 1000. For equipment the count is the enhancement level,
        // so the two mails of 30001 total 2 pieces although their counts are 3 and 0. Type 9 is
        // unknown and yields no line.
        var lines = MailRules.Summary([Mail(1, 0, 500), Mail(4, 119, 5), Mail(1, 0, 1000), Mail(5, 30001, 3), Mail(5, 30001, 0), Mail(9, 0, 1)], c.Store);
        Assert.Equal(["골드 x1500", "달콤한 케이크 x5", "구리 목걸이 x2"], lines.Select(l => $"{l.Name}{l.Joint}{l.Total}"));
    }

    /// <summary>
    /// The day index counts from 0: index 0 has no earlier days, and index 6 has six. Today's own
    /// slot stays unfaded until it is marked as taken.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[] { false, false, false, false, false, false, false })]
    [InlineData(6, new bool[] { true, true, true, true, true, true, false })]
    public void The_board_fades_and_checks_the_days_before_today(int today, bool[] faded)
    {
        var board = new AttendanceBoard(c.Store.GetSattandancedata(), today);
        Assert.Equal(faded, board.Slots.Select(s => s.Faded).ToArray());
        Assert.Equal(faded, board.Slots.Select(s => s.Checked).ToArray());
        Assert.Same(c.Store.GetSattandancedata()[today], board.TodayRow);
    }

    [Fact]
    public void A_doubled_take_of_a_50_unit_day_shows_100_and_marks_today_taken()
    {
        var board = new AttendanceBoard(c.Store.GetSattandancedata(), 6); // day 7 gives 50 jewels
        // TakenAmount only computes the text for a plain or doubled take; the slot changes in
        // MarkTaken, which the next call makes.
        Assert.Equal(("50", "100"), (board.TakenAmount(false), board.TakenAmount(true)));
        board.MarkTaken();
        // Faded and checked like the days before: the board says today is taken.
        Assert.Equal((true, true), (board.Slots[6].Faded, board.Slots[6].Checked));
    }

    /// <summary>
    /// The window is one day long, 86400 seconds. ID 7 must match the trade_id in the limit test's
    /// history, or the trades done would not be counted.
    /// </summary>
    private static Coin_Trade_Data Trade(int reward, int limit = 3) => new()
    {
        ID = 7, Reward = reward, Start_Time = TenOClock, End_Time = TenOClock.AddDays(1), Price = 10, Count = 5, Limit = limit,
    };

    /// <summary>
    /// Both ends belong to the window: the trade is listed at second 0 and still at 86400, and is
    /// gone one second later.
    /// </summary>
    [Theory]
    [InlineData(0, true)]       // starts exactly now
    [InlineData(-1, false)]
    [InlineData(86400, true)]
    [InlineData(86401, false)]  // ended a second ago
    public void Trades_are_listed_inside_their_window(int secondsFromStart, bool listed) =>
        Assert.Equal(listed, TradeRules.Open([Trade(10000)], TenOClock.AddSeconds(secondsFromStart)).Count == 1);

    [Theory]
    [InlineData(2u, 1, " 1/3", false)]
    [InlineData(3u, 0, " 0/3", true)]
    [InlineData(0u, 3, " 3/3", false)]
    public void The_limit_counts_down_and_masks_a_used_up_trade(uint done, int left, string suffix, bool masked)
    {
        // No trades done is given as an empty history, not as an entry of amount 0. Otherwise the
        // entry's amount is taken from the limit of 3, so 2 done leave 1, and at 0 left the trade
        // is masked.
        var history = done == 0 ? new List<Trade_History>() : [new Trade_History { trade_id = 7, amount = done }];
        var f = TradeRules.Face(Trade(10000), c.Store, history);
        Assert.Equal((left, c.Store.GetString("STR_LIMIT_TRADE") + suffix, masked), (f.LimitLeft, f.LimitText, f.Masked));
    }

    [Theory]
    [InlineData(10000, false, "UI/Icon/UI_lobby_icon_money", null)]
    [InlineData(20000, false, "UI/Icon/UI_lobby_icon_gem", null)]
    [InlineData(10060, true, "Familiar/Icon/10060", "UI/battle/UI_battle_familiar_frame_02")] // a fire familiar
    public void Trade_rewards_show_their_picture_and_a_familiar_its_element_frame(int reward, bool familiar, string icon, string? frame)
    {
        // The reward number alone decides the kind here, since the three trades differ in nothing
        // else. The frame is null unless the reward is a familiar.
        var f = TradeRules.Face(Trade(reward), c.Store, []);
        Assert.Equal((familiar, icon, frame, "x 10", "x 5"), (f.IsFamiliar, f.IconPath, f.FramePath, f.PriceText, f.AmountText));
    }
}

/*
 * Checks the rule classes of the server without starting it: plain values go in, and the verdict
 * or grant that comes out is compared. Time is passed in as an argument counted from the fixed
 * Now, and random draws are passed in as functions, so results do not depend on the clock or on
 * chance. Tables, Offer, Decide and Trade build small inputs with sensible defaults, so a test row
 * names just what matters to it. Many rows sit on both sides of a limit, one second or one coin
 * apart, to pin down whether the limit itself is included.
 */
using GameData;
using Server.Rules;

namespace Server.Tests;

/// <summary>The shop, mail, coupon, attendance and trade rules as plain functions, on a small table set.</summary>
public class ServiceRulesTests
{
    /// <summary>
    /// Ten in the morning exactly. The until text of WELCOME2026 is this same second, so changing
    /// one means changing the other.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// Item 119 is a known item but not in the element pool, so a random element draw must not
    /// yield it. Ids such as 999 and 12345 are left out on purpose for the tests of unknown
    /// rewards.
    /// </summary>
    private static GameTables Tables()
    {
        var t = new GameTables();
        foreach (var i in new uint[] { 101, 102, 103, 104, 119, 201 }) t.Items.Add(i);
        t.ElementItems.AddRange([101, 102, 103, 104]);
        t.Equipments[30001] = new EquipmentFacts(30001, 1, 10);
        t.Equipments[30002] = new EquipmentFacts(30002, 2, 10);
        t.Familiars[10016] = new FamiliarFacts(10016, 20, 101);
        return t;
    }

    /// <summary>
    /// The defaults describe a valid offer of 100 gold, so a row that expects a refusal has to
    /// break just the one thing it is about.
    /// </summary>
    private static ShopArticle Offer(string pay, uint price, ShopRewardType type = ShopRewardType.Gold, uint item = 0, uint ea = 100) =>
        new() { Shop_ID = "X", Buy_Type = pay, Price = price, type = (int)type, Item_ID = item, Item_Ea = ea };

    /// <summary>
    /// Without lastAd the last clip lies at DateTime.MinValue, so no cool-down is running. Jewel
    /// prices above 50 need confirmation, and the draw picks index 0.
    /// </summary>
    private static ShopDecision Decide(ShopArticle? a, Purse purse, DateTime? lastAd = null, bool confirmed = false) =>
        ShopRules.Decide(a, purse, Now, lastAd ?? DateTime.MinValue, confirmed, 50, Tables(), n => 0);

    /// <summary>
    /// The expected pair is what is spent from free and from bought jewels, not what remains. With
    /// 30 bought, 20 free and a price of 40, the split is 20 and 20.
    /// </summary>
    [Theory]
    [InlineData(10u, 50u, 40u, 40u, 0u)]   // free jewels alone cover it: bought ones stay at 10
    [InlineData(30u, 20u, 40u, 20u, 20u)]  // all 20 free, then 20 of the 30 bought: 10 left
    [InlineData(0u, 0u, 0u, 0u, 0u)]
    public void Jewels_are_spent_free_first(uint cash, uint free, uint price, uint fromFree, uint fromBought) =>
        Assert.Equal(new JewelSpend(fromFree, fromBought), ShopRules.SplitJewels(cash, free, price));

    /// <summary>
    /// 10 and 20 make 30, which is short of 40, and the answer is null rather than a partial split.
    /// </summary>
    [Fact]
    public void Too_few_jewels_together_is_no_split() => Assert.Null(ShopRules.SplitJewels(10, 20, 40));

    /// <summary>
    /// Purse here holds gold, bought jewels and free jewels, without the energy that the record
    /// nested in ServiceFixture has. Rows that test something other than the balance use a full
    /// purse, so lack of money cannot be the reason for the verdict. The price of 40 stays under
    /// the threshold of 50 and needs no confirmation, while 100 does.
    /// </summary>
    public static TheoryData<string, ShopArticle?, Purse, ShopVerdict> Purchases => new()
    {
        { "gold equal to the price", Offer("Gold", 500), new Purse(500, 0, 0), ShopVerdict.Ok },
        { "gold one short", Offer("Gold", 500), new Purse(499, 0, 0), ShopVerdict.NotEnoughGold },
        { "price 0 for gold", Offer("Gold", 0), new Purse(0, 0, 0), ShopVerdict.Ok },
        { "jewels together enough", Offer("Cash", 40), new Purse(0, 30, 20), ShopVerdict.Ok },
        { "jewels together short", Offer("Cash", 40), new Purse(9999, 10, 20), ShopVerdict.NotEnoughJewels },
        { "jewels above the threshold unconfirmed", Offer("Cash", 100), new Purse(0, 500, 0), ShopVerdict.NeedsConfirmation },
        { "store offers are not sold here", Offer("IAP", 1200), new Purse(99999, 99999, 99999), ShopVerdict.NotSoldHere },
        { "no way to pay", Offer("Barter", 1), new Purse(99999, 99999, 99999), ShopVerdict.NotSoldHere },
        { "an advertisement offer that is neither key nor cake", Offer("ADS", 0, ShopRewardType.OtherItem, 101, 1), new Purse(), ShopVerdict.NotSoldHere },
        { "no such offer", null, new Purse(99999, 99999, 99999), ShopVerdict.UnknownOffer },
        { "an item the tables lack", Offer("Gold", 1, ShopRewardType.OtherItem, 999, 1), new Purse(99999, 0, 0), ShopVerdict.UnknownOffer },
        { "nothing to give", Offer("Gold", 1, ShopRewardType.Gold, 0, 0), new Purse(99999, 0, 0), ShopVerdict.UnknownOffer },
    };

    /// <summary>
    /// The first value of a row serves as the failure message, so a broken case is named in the
    /// test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchases_are_checked_against_the_catalog_and_the_purse(string why, ShopArticle? a, Purse purse, ShopVerdict expected) =>
        Assert.True(expected == Decide(a, purse).Verdict, why);

    [Fact]
    public void A_confirmed_jewel_purchase_above_the_threshold_goes_through_with_its_split()
    {
        // The 50 free jewels go first and the remaining 50 of the price come from the 70 bought
        // ones.
        var d = Decide(Offer("Cash", 100), new Purse(0, 70, 50), confirmed: true);
        Assert.Equal((ShopVerdict.Ok, new JewelSpend(50, 50)), (d.Verdict, d.Jewels));
    }

    /// <summary>
    /// The wait is one hour for keys and eight hours for item 119. One second less is still cooling
    /// down, and the exact second is already allowed.
    /// </summary>
    [Theory]
    [InlineData(ShopRewardType.Key, 0u, 59 * 60 + 59, ShopVerdict.CoolingDown)]
    [InlineData(ShopRewardType.Key, 0u, 60 * 60, ShopVerdict.Ok)]
    [InlineData(ShopRewardType.OtherItem, 119u, 8 * 3600 - 1, ShopVerdict.CoolingDown)]
    [InlineData(ShopRewardType.OtherItem, 119u, 8 * 3600, ShopVerdict.Ok)]
    public void Advertisement_offers_wait_for_their_cool_down(ShopRewardType type, uint item, int secondsSince, ShopVerdict expected)
    {
        // The purse is empty, so an Ok also shows that an advertisement offer costs nothing.
        var d = Decide(Offer("ADS", 0, type, item, 3), new Purse(), lastAd: Now.AddSeconds(-secondsSince));
        Assert.Equal(expected, d.Verdict);
        // The kind of advertisement is compared on the accepted rows, since it tells which
        // cool-down the purchase belongs to.
        if (d.Ok) Assert.Equal(type == ShopRewardType.Key ? AdReward.ShopKey : AdReward.ShopCake, d.Ad);
    }

    [Fact]
    public void Each_reward_type_gives_what_it_names()
    {
        var t = Tables();
        // Unless a test passes its own draw, the last entry of a pool is taken (n - 1), which
        // makes random rewards predictable.
        List<PlayerGrant>? G(ShopRewardType type, uint item, uint ea, Func<int, int>? draw = null) =>
            ShopRules.Grants(Offer("Gold", 1, type, item, ea), t, draw ?? (n => n - 1));
        // The offer carries item id 10000, yet the grant is plain gold: for this type the id plays
        // no part.
        Assert.Equal([PlayerGrant.Gold(1000)], G(ShopRewardType.Gold, 10000, 1000));
        Assert.Equal([PlayerGrant.FreeCash(60)], G(ShopRewardType.Cash, 0, 60));
        Assert.Equal([PlayerGrant.Energy(5)], G(ShopRewardType.Key, 0, 5));
        Assert.Equal([PlayerGrant.Item(102, 5)], G(ShopRewardType.ElementStatic, 102, 5));
        Assert.Equal([PlayerGrant.Equipment(30002, 1)], G(ShopRewardType.Equipment, 30002, 1));
        // Random draws come from the pool only, merged per id.
        var turn = 0;
        // Five draws alternate between the first and the last of the four pool items: 101, 104,
        // 101, 104, 101. Merged per id that makes three of 101 and two of 104. The order of the
        // expected list matters to Assert.Equal.
        Assert.Equal([PlayerGrant.Item(101, 3), PlayerGrant.Item(104, 2)], G(ShopRewardType.ElementRandom, 0, 5, n => turn++ % 2 == 0 ? 0 : n - 1));
        // Both draws take the last piece, 30002, so a single grant with amount 2 is expected
        // instead of two grants.
        Assert.Equal([PlayerGrant.Equipment(30002, 2)], G(ShopRewardType.RandomEquipment, 0, 2));
    }

    /// <summary>
    /// Each key repeats the mail's own number. Mail 3 ran out one second before Now and mail 4 has
    /// been received already; the others can be taken.
    /// </summary>
    private static readonly Dictionary<uint, StoredMail> Box = new()
    {
        [1] = new StoredMail(1, 1, 0, 500, Now.AddDays(1), false),
        [2] = new StoredMail(2, 4, 119, 5, Now.AddDays(1), false),
        [3] = new StoredMail(3, 1, 0, 500, Now.AddSeconds(-1), false),
        [4] = new StoredMail(4, 1, 0, 500, Now.AddDays(1), true),
        [5] = new StoredMail(5, 1, 0, 700, Now, false), // expires this very second: still good
    };

    /// <summary>
    /// An expired mail and a received one are treated differently. The expired one is left out
    /// while the rest is granted, and Expired is the verdict when nothing else was asked for. A
    /// received, unknown or repeated number refuses the whole request.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 1 }, MailVerdict.Ok, new uint[] { 1 })]
    [InlineData(new uint[] { 1, 2, 5 }, MailVerdict.Ok, new uint[] { 1, 2, 5 })]
    [InlineData(new uint[] { 3 }, MailVerdict.Expired, new uint[0])]
    [InlineData(new uint[] { 1, 3, 2 }, MailVerdict.Ok, new uint[] { 1, 2 })]   // expired meanwhile: passed over
    [InlineData(new uint[] { 1, 4 }, MailVerdict.AlreadyReceived, new uint[0])] // one received: none
    [InlineData(new uint[] { 1, 9 }, MailVerdict.Unknown, new uint[0])]
    [InlineData(new uint[] { 1, 1 }, MailVerdict.Unknown, new uint[0])]          // a number twice
    [InlineData(new uint[0], MailVerdict.Unknown, new uint[0])]
    public void Receiving_is_all_or_nothing(uint[] asked, MailVerdict verdict, uint[] granted)
    {
        // The granted list keeps the order asked for and is empty on each refusal: {1, 3, 2} gives
        // 1 and 2.
        var (v, list) = MailRules.Receive(asked, Box, Now);
        Assert.Equal(verdict, v);
        Assert.Equal(granted, list.Select(m => m.Idx).ToArray());
    }

    /// <summary>
    /// The last three values are the id, amount and level of the expected grant. For equipment and
    /// familiars the mail's count is read as a level and the amount is 1. Level 99 is held to 10,
    /// the top of piece 30001, and a familiar's level 0 is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, 500u, GrantKind.Gold, 0u, 500u, 0u)]
    [InlineData(2u, 0u, 30u, GrantKind.Cash, 0u, 30u, 0u)]
    [InlineData(3u, 0u, 10u, GrantKind.Energy, 0u, 10u, 0u)]
    [InlineData(4u, 119u, 5u, GrantKind.Item, 119u, 5u, 0u)]
    [InlineData(5u, 30001u, 3u, GrantKind.Equipment, 30001u, 1u, 3u)]   // one piece at level 3
    [InlineData(5u, 30001u, 99u, GrantKind.Equipment, 30001u, 1u, 10u)] // no higher than the piece goes
    [InlineData(6u, 10016u, 7u, GrantKind.Familiar, 10016u, 1u, 7u)]
    [InlineData(6u, 10016u, 0u, GrantKind.Familiar, 10016u, 1u, 1u)]
    [InlineData(7u, 0u, 40u, GrantKind.FreeCash, 0u, 40u, 0u)]
    public void A_mail_gives_its_type_s_reward(uint type, uint id, uint count, GrantKind kind, uint gid, uint amount, uint level) =>
        Assert.Equal(new PlayerGrant(kind, gid, amount, level), MailRules.GrantOf(new StoredMail(1, type, id, count, Now, false), Tables()));

    /// <summary>
    /// Types 4, 5 and 6 look their id up in the tables, where 999 is missing; type 8 has no reward
    /// at all. Null lets the caller tell this from a real grant.
    /// </summary>
    [Theory]
    [InlineData(4u, 999u)]
    [InlineData(5u, 999u)]
    [InlineData(6u, 999u)]
    [InlineData(8u, 0u)]
    public void A_mail_naming_nothing_known_gives_nothing(uint type, uint id) =>
        Assert.Null(MailRules.GrantOf(new StoredMail(1, type, id, 1, Now, false), Tables()));

    /// <summary>
    /// The two SPRING codes share a group, so redeeming one must block the other for the same
    /// account. WELCOME2026 has no group of its own.
    /// </summary>
    private static readonly CouponBook Coupons = new()
    {
        Coupons =
        {
            new CouponEntry { Code = "WELCOME2026", ItemID = 10000, Amount = 2000, Until = "2026-03-10 10:00:00" },
            new CouponEntry { Code = "SPRINGA1", ItemID = 20000, Amount = 50, Until = "2027-01-01 00:00:00", Group = "SPRING" },
            new CouponEntry { Code = "SPRINGB2", ItemID = 20000, Amount = 50, Until = "2027-01-01 00:00:00", Group = "SPRING" },
        },
    };

    /// <summary>
    /// The second and third values are what the account redeemed before. The same code again is
    /// Duplicated, while another code of the same campaign is DuplicatedAccount.
    /// </summary>
    [Theory]
    [InlineData("WELCOME2026", "", "", CouponVerdict.Ok)]
    [InlineData("welcome2026", "", "", CouponVerdict.Ok)]           // case does not matter
    [InlineData("WELCOME2026", "WELCOME2026", "WELCOME2026", CouponVerdict.Duplicated)]
    [InlineData("SPRINGB2", "SPRINGA1", "SPRING", CouponVerdict.DuplicatedAccount)]
    [InlineData("NOSUCHCODE", "", "", CouponVerdict.Invalid)]
    [InlineData("WELCOME 2026", "", "", CouponVerdict.Invalid)]     // charset
    [InlineData("'; DROP TABLE x", "", "", CouponVerdict.Invalid)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAA", "", "", CouponVerdict.Invalid)] // 25 long
    [InlineData("", "", "", CouponVerdict.Invalid)]
    public void Coupons_once_per_account_and_campaign(string code, string redeemedCode, string redeemedCampaign, CouponVerdict expected)
    {
        var codes = redeemedCode == "" ? new HashSet<string>() : new HashSet<string> { redeemedCode };
        var campaigns = redeemedCampaign == "" ? new HashSet<string>() : new HashSet<string> { redeemedCampaign };
        // The result of Find goes straight into Check, so a code that is malformed or not in the
        // book has to come out of this pair as Invalid rather than as an exception.
        Assert.Equal(expected, CouponRules.Check(CouponRules.Find(Coupons, code), Now, codes, campaigns));
    }

    [Fact]
    public void A_coupon_is_valid_up_to_its_last_second()
    {
        // The entry's end equals Now, so Now itself must pass and one second later must fail.
        var e = CouponRules.Find(Coupons, "WELCOME2026");
        Assert.Equal(CouponVerdict.Ok, CouponRules.Check(e, Now, new HashSet<string>(), new HashSet<string>()));
        Assert.Equal(CouponVerdict.Invalid, CouponRules.Check(e, Now.AddSeconds(1), new HashSet<string>(), new HashSet<string>()));
    }

    /// <summary>
    /// Despite its name, takenDaysAgo is added to today: -1 means yesterday, and null means nothing
    /// was taken yet. Positions count from 0, so the seventh day is 6 and the next one is 0 again.
    /// </summary>
    [Theory]
    [InlineData(0, null, 0, false)]
    [InlineData(3, 0, 3, true)]     // taken today
    [InlineData(3, -1, 4, false)]   // taken yesterday: the board moves on
    [InlineData(6, -1, 0, false)]   // and wraps after the seventh day
    [InlineData(2, -5, 3, false)]   // days missed do not skip ahead
    public void Attendance_follows_the_server_day(int stored, int? takenDaysAgo, int position, bool taken)
    {
        // The reward is stamped at 23:00 of its day. Yesterday's is then just eleven hours before
        // Now and must still count as the day before, which shows that dates are compared and not
        // elapsed hours.
        DateTime? day = takenDaysAgo is { } d ? Now.Date.AddDays(d).AddHours(23) : null;
        Assert.Equal((position, taken), AttendanceRules.Today(stored, day, Now));
    }

    [Fact]
    public void Attendance_rewards_come_from_the_table_and_double()
    {
        var rows = new List<Attendance_Data>
        {
            new() { Item_Use_ID = 10000, Item_Ea = 2000 }, new() { Item_Use_ID = 119, Item_Ea = 5 }, new() { Item_Use_ID = 20000, Item_Ea = 50 },
        };
        var t = Tables();
        // The position is an index from 0 into the rows, and the flag doubles the amount: 5
        // becomes 10 and 50 becomes 100. Ids 10000 and 20000 turn into gold and free jewels
        // instead of items.
        Assert.Equal(PlayerGrant.Gold(2000), AttendanceRules.Reward(rows, 0, false, t));
        Assert.Equal(PlayerGrant.Item(119, 10), AttendanceRules.Reward(rows, 1, true, t));
        Assert.Equal(PlayerGrant.FreeCash(100), AttendanceRules.Reward(rows, 2, true, t));
        // Index 3 lies past the three rows and gives null.
        Assert.Null(AttendanceRules.Reward(rows, 3, false, t));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(23 * 60 + 59, false)] // later the same server day
    [InlineData(24 * 60, true)]       // the next day
    public void The_doubled_attendance_is_once_per_server_day(int minutesLater, bool ready)
    {
        // Counting from midnight, 1439 minutes is the last minute of the same day and 1440 the
        // first of the next.
        var last = Now.Date; // watched at midnight
        Assert.Equal(ready, AdRewardRules.IsReady(AdReward.AttendanceDouble, last, last.AddMinutes(minutesLater)));
    }

    /// <summary>
    /// The window runs from Now for exactly one day, or 86400 seconds, which is where the boundary
    /// rows of the window test come from.
    /// </summary>
    private static Coin_Trade_Data Trade(int reward = 10000, int limit = 3, int price = 10) => new()
    {
        ID = 1, Reward = reward, Start_Time = Now, End_Time = Now.AddDays(1), Price = price, Count = 5000, Limit = limit,
    };

    /// <summary>
    /// Both ends of the window are included: second 0 and second 86400 pass, -1 and 86401 do not.
    /// The limit counts finished trades, so 2 of 3 leaves room for one more. Exactly 10 coins pay
    /// the price of 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0u, 10u, TradeVerdict.Ok)]             // starts exactly now
    [InlineData(-1, 0u, 10u, TradeVerdict.OutsideWindow)] // a second before it opens
    [InlineData(86400, 0u, 10u, TradeVerdict.Ok)]         // its last second
    [InlineData(86401, 0u, 10u, TradeVerdict.OutsideWindow)]
    [InlineData(60, 2u, 10u, TradeVerdict.Ok)]            // 2 of 3 done
    [InlineData(60, 3u, 10u, TradeVerdict.LimitReached)]  // 3 of 3
    [InlineData(60, 0u, 9u, TradeVerdict.NotEnoughCoins)]
    public void Trades_keep_their_window_limit_and_price(int secondsFromStart, uint done, uint coins, TradeVerdict expected) =>
        Assert.Equal(expected, CoinTradeRules.Check(Trade(), Now.AddSeconds(secondsFromStart), done, coins));

    [Fact]
    public void Trade_rewards_are_gold_jewels_or_a_familiar()
    {
        var t = Tables();
        // The reward id picks the kind of grant: 10000 is gold, 20000 is free jewels, and 10016 is
        // found among the familiars.
        Assert.Equal(PlayerGrant.Gold(5000), CoinTradeRules.Reward(Trade(10000), t));
        Assert.Equal(PlayerGrant.FreeCash(5000), CoinTradeRules.Reward(Trade(20000), t));
        Assert.Equal(PlayerGrant.Familiar(10016, 5000), CoinTradeRules.Reward(Trade(10016), t));
        // 12345 is neither a currency id nor a familiar in the tables, so there is no reward.
        Assert.Null(CoinTradeRules.Reward(Trade(12345), t));
        // A trade that was not found is passed as null and gets a verdict of its own instead of
        // throwing.
        Assert.Equal(TradeVerdict.Unknown, CoinTradeRules.Check(null, Now, 0, 99));
    }
}

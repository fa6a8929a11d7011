/*
 * Calls the flow classes directly, with no screen, and plays the server by hand. A test acts on a
 * flow, checks the question, notice or post that results, answers the post through ScriptedHost,
 * and then checks the account and what is fetched next. Replies often carry balances the client
 * could not have worked out, which shows that the numbers are copied from the server. Expected
 * texts are Korean because Create defaults to that language.
 */
using Game.Shop;
using GameData;
using Protocol;
using static Game.Tests.Shop.ServiceStores;

namespace Game.Tests.Shop;

/// <summary>
/// The flows behind the shop, mail, coupon, attendance and trade screens against a scripted server:
/// what is sent, which message shows, and that the working copy takes the server's numbers.
/// </summary>
public class ServiceFlowTests
{
    /// <summary>
    /// Gives a loaded shop in which nothing is bought yet. The one host fills all three roles of
    /// the flow, so its lists record everything the flow does.
    /// </summary>
    private static (ShopFlow Flow, ScriptedHost Host) Shop(uint gold = 3000, uint cash = 0, uint free = 50)
    {
        var store = Create(gold: gold, cash: cash, free: free);
        LoadShop(store);
        var host = new ScriptedHost(store);
        var flow = new ShopFlow(host, host, host);
        // Load sends the CheckDisposable posts answered below, so the offers must be in the store
        // by now. AnswerAll then empties Sent, which lets a test claim that nothing was sent
        // since.
        flow.Load();
        // The shop asks which one-time store offers are bought; none yet, the starter is the one-time one.
        host.AnswerAll(ServerName.CheckDisposable, p => new ReturnNumber { json = p["Shop_ID"] == "PACKAGE_STARTER" ? 0 : 1 });
        return (flow, host);
    }

    private static Shop_Good Good(string kind, uint id, uint amount) => new() { kind = kind, id = id, amount = amount };

    /// <summary>
    /// Starts with 800 gold for a price of 800, so an exact match must be enough; the next test
    /// covers 799.
    /// </summary>
    [Fact]
    public void A_gold_purchase_asks_then_takes_the_server_s_balances_and_reloads_the_items()
    {
        var (flow, host) = Shop(gold: 800);
        flow.OnTouchedContents(Offer(host.Store, "ELEMENT_STATIC"));
        Assert.Equal(ShopQuestion.General, flow.Question);
        // The question names what the offer gives, its price and what the player holds.
        Assert.Equal("속성 결정 꾸러미를 구매할까요?\n불의 결정 5개", flow.QuestionText);
        Assert.Equal("가격: 골드 800\n보유: 골드 800", flow.QuestionPrice);
        // Touching an offer only asks; the post goes out on TakeReward.
        Assert.Empty(host.Sent);

        flow.TakeReward();
        Assert.Equal(ShopQuestion.None, flow.Question);
        // Cash 7, free 3 and energy 31 do not follow from the starting 0, 50 and 30, so a client
        // doing its own sums would fail here.
        var post = host.Answer(ServerName.ShopBuy, new Purchase_Response_Data { json = { gold = 0, cash = 7, freecash = 3, energy = 31, granted = { Good("Item", 102, 5) } } });
        // The null shows that the client sends no price with the purchase.
        Assert.Equal(("tester", "ELEMENT_STATIC", null), (post["User_ID"], post["Shop_ID"], post["Price"]));
        var a = host.Store.Account;
        Assert.Equal((0u, 7u, 3u, 31u), (a.Gold, a.Cash, a.freeCash, a.Energy));
        Assert.Equal("구매 완료! 받은 상품:\n불의 결정 5개", flow.ResultText);
        // The goods are fetched again from the server. The ad times are not, as no ad was
        // involved.
        Assert.Contains(ServerName.GetAllItems, host.PendingNames);
        Assert.DoesNotContain(ServerName.GetRewardAds, host.PendingNames);
    }

    /// <summary>
    /// Each row falls short in the offer's own currency: 799 gold against 800, and 10 + 20 jewels
    /// for the keys even with plenty of gold.
    /// </summary>
    [Theory]
    [InlineData("ELEMENT_STATIC", 799u, 0u, 0u, "STR_NEED_MORE_GOLD")]
    [InlineData("KEY_CASH", 99999u, 10u, 20u, "STR_NEED_MORE_CASH")]
    public void Too_little_to_pay_shows_its_message_and_sends_nothing(string shopId, uint gold, uint cash, uint free, string key)
    {
        var (flow, host) = Shop(gold, cash, free);
        flow.OnTouchedContents(Offer(host.Store, shopId));
        Assert.Equal([host.Store.GetString(key)], host.Notices);
        Assert.Equal(ShopQuestion.None, flow.Question);
        Assert.Empty(host.Sent);
    }

    /// <summary>
    /// Free jewels are spent first. At a price of 40, 50 free ones cover it all, so 10 paid stay
    /// and 20 are left in total. With 20 free ones, the other 20 come from the 30 paid, which
    /// leaves 10.
    /// </summary>
    [Theory]
    [InlineData(10u, 50u, 10u, 20u)]
    [InlineData(30u, 20u, 10u, 10u)]
    public void The_cash_question_shows_both_purses_and_what_is_left(uint cash, uint free, uint resultCash, uint left)
    {
        var (flow, host) = Shop(cash: cash, free: free);
        var offer = Offer(host.Store, "JEWEL_CAKE");
        // Sets a price that falls on different sides of the two rows' free jewels.
        offer.Price = 40;
        flow.OnTouchedContents(offer);
        Assert.Equal(ShopQuestion.Cash, flow.Question);
        Assert.Equal(new CashQuestion(cash, free, left), flow.Amounts);
        Assert.Equal(resultCash, host.Store.Account.ResultCash);
    }

    /// <summary>
    /// The need for a second question comes from the server's return code. Until that question is
    /// answered too, the account must stay as it was.
    /// </summary>
    [Fact]
    public void A_large_jewel_price_is_confirmed_a_second_time_before_it_is_sent_again()
    {
        var (flow, host) = Shop(cash: 500);
        flow.OnTouchedContents(Offer(host.Store, "GOLD_LARGE"));
        flow.TakeReward();
        // The first post carries no Confirm field; the server's code then reopens the question
        // with Confirming set.
        Assert.Null(host.Answer(ServerName.ShopBuy, new Purchase_Response_Data { returncode = ReturnCodes.NeedsConfirmation })["Confirm"]);
        Assert.Equal((ShopQuestion.General, true), (flow.Question, flow.Confirming));
        Assert.Equal("보석 100개를 사용해요. 정말 구매할까요?", flow.QuestionText);
        Assert.Equal(3000u, host.Store.Account.Gold);

        flow.TakeReward();
        // The same purchase goes out again, now with Confirm "1", and this time the balances are
        // taken over.
        Assert.Equal("1", host.Answer(ServerName.ShopBuy, new Purchase_Response_Data { json = { gold = 15000, cash = 400 } })["Confirm"]);
        Assert.Equal(15000u, host.Store.Account.Gold);
    }

    [Fact]
    public void A_refused_purchase_changes_nothing_and_reloads_what_the_server_holds()
    {
        var (flow, host) = Shop();
        flow.OnTouchedContents(Offer(host.Store, "ELEMENT_STATIC"));
        flow.TakeReward();
        // The refusal carries a gold balance of 1 on purpose: balances in a refused reply must be
        // ignored.
        host.Answer(ServerName.ShopBuy, new Purchase_Response_Data { returncode = ReturnCodes.Refused, json = { gold = 1 } });
        Assert.Equal(3000u, host.Store.Account.Gold);
        Assert.Null(flow.ResultText);
        Assert.Equal([host.Store.GetString("STR_UI_SHOP_REFUSED")], host.Notices);
        // A refusal can mean the client's copy is out of date, so the items are fetched all the
        // same.
        Assert.Contains(ServerName.GetAllItems, host.PendingNames);
    }

    /// <summary>
    /// An ad offer skips the question and plays at once. The test then acts as the finished ad and
    /// passes its token to TakeReward.
    /// </summary>
    [Theory]
    [InlineData("KEY_AD", "ad:key")]
    [InlineData("CAKE_AD", "ad:cake")]
    public void Advertisement_offers_play_their_ad_and_buy_with_its_proof(string shopId, string ad)
    {
        var (flow, host) = Shop();
        flow.OnTouchedContents(Offer(host.Store, shopId));
        Assert.Equal([ad], host.Played);
        Assert.Equal(ShopQuestion.None, flow.Question);

        var refused = false;
        flow.TakeReward("token-1", () => refused = true);
        // The token travels in the purchase post, under the field name the server rules define.
        Assert.Equal("token-1", host.Answer(ServerName.ShopBuy, new Purchase_Response_Data { json = { energy = 35 } })[ServerBalances.RewardTokenField]);
        Assert.Contains(ServerName.GetRewardAds, host.PendingNames); // the countdown restarts from the server's time
        Assert.False(refused);
    }

    /// <summary>
    /// The answers 0 and 1 both let the purchase go on to the store. 2 means already bought, and -1
    /// is a failure; both end in a notice.
    /// </summary>
    [Theory]
    [InlineData(0, true, "")]
    [InlineData(1, true, "")]
    [InlineData(2, false, "STR_ALREADY_BUY_ITEM")]
    [InlineData(-1, false, "STR_FAILED_BUY_ITEM")]
    public void A_store_offer_asks_the_server_first(int number, bool purchase, string message)
    {
        var (flow, host) = Shop();
        flow.OnTouchedContents(Offer(host.Store, "PACKAGE_STARTER"));
        Assert.Equal("새내기 마법사 패키지를 구매할까요?\n결제 화면으로 이동해요.\n보석 100개, 달콤한 케이크 5개, 하급 강화석 10개", flow.QuestionText);
        Assert.Equal("₩3,300", flow.QuestionPrice);
        // For a store offer this sends the check rather than ShopBuy; the store is opened from the
        // check's answer.
        flow.TakeReward();
        host.Answer(ServerName.CheckDisposable, new ReturnNumber { json = number });
        Assert.Equal(purchase ? ["PACKAGE_STARTER"] : [], host.Purchases);
        Assert.Equal(message == "" ? [] : [host.Store.GetString(message)], host.Notices);
        // Bought once: from now on it shows as bought and says so at once.
        Assert.Equal(number == 2, flow.BoughtOnce.Contains("PACKAGE_STARTER"));
    }

    [Fact]
    public void A_store_offer_with_the_store_offline_says_the_store_is_unavailable_and_asks_nothing()
    {
        var (flow, host) = Shop();
        // Switched off after the shop has loaded, so the flow must look at the store when the
        // offer is touched.
        host.StoreAvailable = false;
        flow.OnTouchedContents(Offer(host.Store, "JEWEL_SMALL"));
        Assert.Equal(ShopQuestion.None, flow.Question);
        Assert.Equal([host.Store.GetString("STR_UI_STORE_UNAVAILABLE")], host.Notices);
        Assert.Empty(host.Sent);
    }

    [Fact]
    public void A_bought_one_time_offer_is_known_from_the_server_and_refused_with_its_reason()
    {
        // Built by hand instead of through Shop(), because the test needs to see the unanswered
        // checks and to answer 2 for the starter package.
        var store = Create();
        LoadShop(store);
        var host = new ScriptedHost(store);
        var flow = new ShopFlow(host, host, host);
        flow.Load();
        // Only store offers are asked about.
        Assert.Equal(["JEWEL_LARGE", "JEWEL_SMALL", "PACKAGE_ADVENTURER", "PACKAGE_STARTER"],
            host.Pending.Where(p => p.Name == ServerName.CheckDisposable).Select(p => p["Shop_ID"]!).Order(StringComparer.Ordinal));
        host.AnswerAll(ServerName.CheckDisposable, p => new ReturnNumber { json = p["Shop_ID"] == "PACKAGE_STARTER" ? 2 : 1 });
        // The answer to Load's check alone puts the offer in BoughtOnce, with no purchase in this
        // session.
        Assert.Equal(["PACKAGE_STARTER"], flow.BoughtOnce);
        flow.OnTouchedContents(Offer(store, "PACKAGE_STARTER"));
        Assert.Equal(ShopQuestion.None, flow.Question);
        Assert.Equal([store.GetString("STR_ALREADY_BUY_ITEM")], host.Notices);
        // Sent was emptied by AnswerAll, so this shows that the touch did not ask the server
        // again.
        Assert.Empty(host.Sent);
    }

    [Fact]
    public void The_key_clip_during_its_cool_down_says_how_long_is_left_and_plays_nothing()
    {
        var (flow, host) = Shop();
        // Seen 15 minutes ago with 45 left in the notice, which makes the wait one hour. The text
        // is exact because the clock stands still.
        host.Store.shop_key_time = host.Store.ServerNow.AddMinutes(-15);
        flow.OnTouchedContents(Offer(host.Store, "KEY_AD"));
        Assert.Empty(host.Played);
        Assert.Equal(["아직 볼 수 없어요. 0:45:00 후에 다시 볼 수 있어요."], host.Notices);
    }

    [Fact]
    public void A_refused_store_check_says_the_purchase_failed()
    {
        var (flow, host) = Shop();
        flow.OnTouchedContents(Offer(host.Store, "PACKAGE_ADVENTURER"));
        flow.TakeReward();
        // An error code without a number. It must count as a failure and not open the store,
        // although the number 0 without an error code would.
        host.Answer(ServerName.CheckDisposable, new ReturnNumber { returncode = 3 });
        Assert.Equal([host.Store.GetString("STR_FAILED_BUY_ITEM")], host.Notices);
        Assert.Empty(host.Purchases);
    }

    [Fact]
    public void An_empty_category_shows_one_empty_package_and_touching_it_only_logs()
    {
        var (flow, host) = Shop();
        // Categories count from 1 and tabs from 0, so category 6 is read as Entries(5). The second
        // Load rebuilds the entries and repeats the store checks.
        host.Store.shops.RemoveAll(o => o.category == 6);
        flow.Load();
        host.AnswerAll(ServerName.CheckDisposable, _ => new ReturnNumber { json = 1 });
        // The one null entry stands for the empty package, and OnTouchedContents must accept that
        // null.
        Assert.Equal([null], flow.Entries(5));
        flow.OnTouchedContents(null);
        Assert.Empty(host.Sent);
    }

    /// <summary>
    /// The rows here use type 1 for gold, which has no item id, and type 5 for equipment. The
    /// shared default limit lets a test move a mail in the order by changing its date alone.
    /// </summary>
    private static Post_Data Mail(uint idx, uint type, uint id, uint count, string limit = "2026-03-20 14:05:00") =>
        new() { idx = idx, type = type, itemid = id, itemcount = count, infostring = "gift", limittime = limit };

    /// <summary>
    /// Follows a whole receive: order of the list, post, balances, what is fetched again, and the
    /// summary.
    /// </summary>
    [Fact]
    public void Receiving_all_takes_the_server_s_balances_reloads_the_numbered_things_and_sums_the_rewards()
    {
        var host = new ScriptedHost(Create());
        var mail = new MailFlow(host);
        mail.Open();
        host.Answer(ServerName.GetAllPosts, new Post_Response_List_Data { json = { Mail(1, 1, 0, 500, "2026-04-01 00:00:00"), Mail(2, 5, 30001, 3), Mail(3, 1, 0, 250) } });
        // Sorted by limit time, earliest first: 2 and 3 share the default in March and keep the
        // order they came in, and 1 runs out in April.
        Assert.Equal([2u, 3u, 1u], mail.Entries.Select(m => m.idx));

        mail.ReceiveAllItem();
        var sent = host.Answer(ServerName.ReceivePost, new Granted_Response_Data { balances = { gold = 3750, cash = 0, freecash = 50, energy = 30 } });
        // The post names the mails by idx, in the order shown.
        Assert.Equal("{\"list\":[2,3,1]}", sent["Data"]);
        Assert.Equal(3750u, host.Store.Account.Gold);
        // Equipment is not added here with a number of the client's own: it comes back from the server.
        Assert.DoesNotContain(host.Store.GetInvenEquipmentDatas(), e => e.ItemID == 30001 && e.level == 3);
        Assert.Contains(ServerName.GetAllEquipments, host.PendingNames);
        Assert.Contains(ServerName.GetAllFamiliars, host.PendingNames);
        Assert.Contains(ServerName.GetAllItems, host.PendingNames);
        Assert.Contains(ServerName.GetAllPosts, host.PendingNames); // the box is fetched again
        // Gold from two mails is added into one line, 500 + 250 = 750. The necklace counts as one
        // piece although its mail has a count of 3.
        Assert.Equal(["구리 목걸이 x1", "골드 x750"], mail.Summary!.Select(l => $"{l.Name}{l.Joint}{l.Total}"));
    }

    /// <summary>
    /// The default reply holds no mails, so there would be nothing to name in a post.
    /// </summary>
    [Fact]
    public void Receiving_all_from_an_empty_box_sends_nothing()
    {
        var host = new ScriptedHost(Create());
        var mail = new MailFlow(host);
        mail.Open();
        host.Answer(ServerName.GetAllPosts, new Post_Response_List_Data());
        mail.ReceiveAllItem();
        Assert.DoesNotContain(host.Sent, p => p.Name == ServerName.ReceivePost);
    }

    [Fact]
    public void A_refused_receive_says_so_changes_nothing_and_shows_the_box_as_the_server_holds_it()
    {
        var host = new ScriptedHost(Create());
        var mail = new MailFlow(host);
        mail.Open();
        host.Answer(ServerName.GetAllPosts, new Post_Response_List_Data { json = { Mail(1, 1, 0, 500) } });
        mail.ReceiveItem(mail.Entries[0]);
        // The balance of 9 in the refused reply must not reach the account.
        host.Answer(ServerName.ReceivePost, new Granted_Response_Data { returncode = 3, balances = { gold = 9 } });
        Assert.Equal(3000u, host.Store.Account.Gold);
        Assert.Null(mail.Summary);
        Assert.Equal([host.Store.GetString("STR_UI_MAIL_REFUSED")], host.Notices);
        // Compares the whole queue: the mailbox alone is fetched again, as nothing was granted.
        Assert.Equal([ServerName.GetAllPosts], host.PendingNames);
    }

    /// <summary>
    /// The codes 60 to 62 have messages of their own; another error, here 3, falls back to the
    /// general one.
    /// </summary>
    [Theory]
    [InlineData(0, "STR_COUPON_MAIL")]
    [InlineData(60, "STR_COUPON_ERROR")]
    [InlineData(61, "STR_COUPON_DUPLICATED")]
    [InlineData(62, "STR_COUPON_DUPLICATED_ACCOUNT")]
    [InlineData(3, "STR_UI_COUPON_FAILED")]
    public void Each_coupon_answer_has_its_message(int code, string? key)
    {
        var host = new ScriptedHost(Create());
        new CouponFlow(host).OnTouchEnterCoupon(" Welcome2026 ");
        Assert.Equal(" Welcome2026 ", host.Answer(ServerName.Coupon, new JustReturnCode { returncode = code })["Code"]); // as typed
        Assert.Equal(key is null ? [] : [host.Store.GetString(key)], host.Notices);
    }

    [Fact]
    public void A_doubled_take_sends_reward_2_and_confirms_twice_the_day_s_amount()
    {
        // With attendance at 6, the post says day "6" and the slot at index 6 fades, so both count
        // from 0.
        var host = new ScriptedHost(Create(attendance: 6));
        var flow = new AttendanceFlow(host, host);
        flow.InitializeItemData();
        flow.ShowADS();
        Assert.Equal(["ad:attendance"], host.Played);
        // Plays the finished ad: true asks for the doubled reward, and the token is its proof.
        flow.getdaycheckReward(true, "tok");
        var sent = host.Answer(ServerName.confirmAttendance, new Granted_Response_Data { balances = { gold = 3000, freecash = 150, energy = 30 } });
        Assert.Equal(("6", "2", "tok"), (sent["Day"], sent["Reward"], sent[ServerBalances.RewardTokenField]));
        // Twice the day's 50. The account's 150 is the server's number, which matches the 50 held
        // at the start plus 100.
        Assert.Equal("100", flow.ConfirmAmount);
        Assert.Equal(150u, host.Store.Account.freeCash);
        Assert.True(host.Store.Account.attendance_taken); // a later lobby scene does not offer it again
        Assert.False(flow.CanTake);
        Assert.True(flow.Board!.Slots[6].Faded);
    }

    /// <summary>
    /// Kr expects the flow's own constant, En the English text.
    /// </summary>
    [Theory]
    [InlineData("Kr", AttendanceFlow.FixedError)]
    [InlineData("En", "An unknown error occurred.")]
    public void A_refused_take_shows_the_error_and_the_board_stays(string language, string text)
    {
        var host = new ScriptedHost(Create(language: language));
        var flow = new AttendanceFlow(host, host);
        flow.getdaycheckReward(false);
        // A plain take sends Reward "1", where the doubled one sends "2".
        Assert.Equal("1", host.Answer(ServerName.confirmAttendance, new Granted_Response_Data { returncode = 3 })["Reward"]);
        Assert.Equal([text], host.Notices);
        Assert.Null(flow.ConfirmAmount);
        Assert.False(flow.Board!.Slots[0].Faded);
        Assert.False(flow.CanTake); // refused as taken: not offered again
    }

    /// <summary>
    /// The dates span the year of the fixed server time, so the trade is open whenever the tests
    /// run.
    /// </summary>
    private static Coin_Trade_Data TradeRow(int id, int reward, int price, int limit) => new()
    {
        ID = id, Reward = reward, Price = price, Count = 1, Limit = limit,
        Start_Time = new DateTime(2026, 1, 1), End_Time = new DateTime(2026, 12, 31),
    };

    /// <summary>
    /// Covers the two steps of a trade, the question and the confirmation, and then the two replies
    /// that update the coins and the used-up mark.
    /// </summary>
    [Fact]
    public void A_trade_applies_the_coins_balances_and_familiars_the_server_answers()
    {
        var store = Create();
        store.coin_trade_data = [TradeRow(3, 10016, 80, 1)];
        // Item 201 is the coin that trades are paid with: InitPopup reads the 100 held here into
        // Coins.
        store.SetInvenItem(201, 100);
        var host = new ScriptedHost(store);
        var flow = new TradeFlow(host);
        flow.InitPopup();
        Assert.Equal(100u, flow.Coins);
        flow.OnBtnTrade(flow.Entries.Single());
        // Nothing is spent on the click: the question names the price and the reward first.
        Assert.Empty(host.Sent);
        Assert.Equal(flow.Entries.Single(), flow.Asking);
        var familiar = store.GetString(store.GetFamiliarByID(10016)!.String_ID);
        Assert.Equal($"던전 코인 80개로 교환할까요?\n받는 것: {familiar} 1개", flow.AskText);
        flow.ConfirmTrade();
        Assert.Null(flow.Asking);
        // The number in the reply is the coins left, 100 - 80 = 20. It must reach both the popup's
        // count and the inventory.
        var sent = host.Answer(ServerName.CoinTrade, new Granted_Number_Data { json = 20, balances = { gold = 3000, freecash = 50, energy = 30 } });
        Assert.Equal("3", sent["Trade_ID"]);
        Assert.Equal((20u, 20u), (flow.Coins, store.GetInvenItemDataByID(201).amount));
        Assert.Equal([$"교환 완료! 받은 보상: {familiar} 1개"], host.Notices);
        Assert.Contains(ServerName.GetAllFamiliars, host.PendingNames);
        host.Answer(ServerName.GetTradeHistory, new Trade_History_Response_Data { json = { new Trade_History { trade_id = 3, amount = 1 } } });
        // The history now holds one trade against a limit of 1, so the entry is masked.
        Assert.True(flow.Entries.Single().Masked);
    }

    /// <summary>
    /// The first trade costs 80 with 79 coins held and gives the notice. The second is affordable
    /// at 1 but has reached its limit of 1, and is turned down silently, so one notice remains.
    /// </summary>
    [Fact]
    public void Too_few_coins_or_a_used_up_trade_sends_nothing()
    {
        var store = Create();
        store.coin_trade_data = [TradeRow(1, 10000, 80, 3), TradeRow(2, 20000, 1, 1)];
        store.trade_history_data = [new Trade_History { trade_id = 2, amount = 1 }];
        store.SetInvenItem(201, 79);
        var host = new ScriptedHost(store);
        var flow = new TradeFlow(host);
        flow.InitPopup();
        flow.OnBtnTrade(flow.Entries[0]);
        flow.OnBtnTrade(flow.Entries[1]);
        Assert.Equal([store.GetString("STR_NEED_MORE_DUNGEON_COIN")], host.Notices);
        Assert.Null(flow.Asking);
        Assert.Empty(host.Sent);
    }
}

/*
 * Drives the shop, mail, coupon, attendance and trade panels through clicks, keys and elapsed time
 * on a headless engine, with the server answering by script. ServiceScreens builds the store, the
 * fixed clock, the engine and the panels, and wraps the clicking, waiting and scrolling that the
 * tests share. A test edits the store and registers server answers first, then opens a panel, lets
 * it finish opening, acts on nodes by path, and checks the game state, the posted forms, the
 * notices and the account. An answer has to be registered before the action that posts to it,
 * because many checks follow the click with no time run in between.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.Data;
using Game.Shop;
using Game.Tests.Support;
using GameData;
using Protocol;
using static Game.Tests.Shop.ServiceStores;

namespace Game.Tests.Shop;

/// <summary>
/// xUnit ties a test class to this definition through the Name constant, and DisableParallelization
/// keeps its tests from running beside other collections. Another test class that builds a
/// ServiceScreens needs the same Collection attribute.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessServiceScreens
{
    // The engine keeps its running instance in a static; two engines at once would share it.
    public const string Name = "Headless shop and service screens";
}

/// <summary>The shop, mail, coupon, attendance and trade panels on a headless engine over the shipped tables.</summary>
public sealed class ServiceScreens
{
    /// <summary>
    /// The defaults are the balances many expectations count from: 3000 gold, no paid cash, 50 free
    /// jewels and attendance day 0. Changing one shifts results elsewhere, such as the 3001 gold
    /// expected after a trade.
    /// </summary>
    public ServiceScreens(string language = "Kr", uint gold = 3000, uint cash = 0, uint free = 50, int attendance = 0)
    {
        Store = Create(language, gold, cash, free, attendance);
        LoadShop(Store);
        Fixture = new ContextFixture(Store);
        // Expiry and cooldown texts are worked out against this fixed moment, so the mail dates in
        // the tests only make sense relative to 10 March 2026, 10:00.
        Fixture.Now = new DateTime(2026, 3, 10, 10, 0, 0);
        Headless = new HeadlessHost();
        Panels = new PanelHost(Fixture.Context);
        // The scene's update is what drives the panels, so they move only when the engine steps.
        // The lambda reads Panels and Headless at call time, so both must be assigned before the
        // first step.
        Headless.Register("MainScene", () => new ActionScene("MainScene") { OnUpdate = _ => Panels.Update(Headless.Engine) });
        var scene = Headless.Load("MainScene");
        // The context gets its scene and its main state before any panel is constructed on it, and
        // every panel is hung under that same scene's root, which is where the node paths start.
        Fixture.Context.Attach(scene);
        Fixture.States.ResetToMainState();
        Shop = Panels.Add(new ShopManager(Fixture.Context), scene.Root);
        Mail = Panels.Add(new MailPopup(Fixture.Context), scene.Root);
        DayCheck = Panels.Add(new DayCheckManager(Fixture.Context), scene.Root);
        Confirm = Panels.Add(new DayCheckConfirm(Fixture.Context), scene.Root);
        Trade = Panels.Add(new TradePopup(Fixture.Context), scene.Root);
        Coupon = Panels.Add(new CouponPannel(Fixture.Context), scene.Root);
        // One frame runs with all panels in place, so a test starts from a tree that has been
        // updated once.
        Headless.Step();
    }

    public DataManager Store { get; }
    public ContextFixture Fixture { get; }
    public ScriptedServer Server => Fixture.Server;
    public HeadlessHost Headless { get; }
    public PanelHost Panels { get; }
    public ShopManager Shop { get; }
    public MailPopup Mail { get; }
    public DayCheckManager DayCheck { get; }
    public DayCheckConfirm Confirm { get; }
    public TradePopup Trade { get; }
    public CouponPannel Coupon { get; }
    public GameState? Current => Fixture.Current;

    public void Click(string path) => Headless.Click(path);
    public void Run(float seconds) => Headless.Run(seconds);
    /// <summary>
    /// A missing path throws with the path in the message, while a node of another type fails on
    /// the cast, so a renamed node shows up as a clear test failure.
    /// </summary>
    public Label Label(string path) => (Label)(Headless.Find(path) ?? throw new InvalidOperationException("no " + path));
    public T Node<T>(string path) where T : Node => (T)(Headless.Find(path) ?? throw new InvalidOperationException("no " + path));

    /// <summary>Opens the shop on a tab and lets its opening finish.</summary>
    public void OpenShop(int tab = 0)
    {
        // Opening takes time, and the back key is ignored until it is over, hence the 0.4 seconds
        // before anything else is done.
        Panels.Open(GameState.Shop);
        Run(0.4f);
        // Tab 0 is never clicked; it stands for whichever tab the shop shows on opening.
        if (tab != 0) Click($"ShopPopup/Box/Tab{tab}");
    }

    public string Offer(string shopId) => $"ShopPopup/Box/Scroll/Content/{shopId}";

    /// <summary>Turns the mouse wheel over the list until the node lies wholly inside it, as a player scrolls.</summary>
    public void Reveal(string path)
    {
        var node = Headless.Find(path) ?? throw new InvalidOperationException("no " + path);
        // Climbs to the nearest enclosing ScrollView. A node outside any scroll list needs no
        // scrolling, so the method simply returns.
        var scroll = node.Parent;
        while (scroll is not null and not ScrollView) scroll = scroll.Parent;
        if (scroll is null) return;
        // Climbs again to the list entry, the node whose grandparent is the ScrollView, so that
        // the whole entry is brought into view and not just its button. The path must therefore
        // name something at least two levels below the ScrollView.
        var entry = node;
        while (entry.Parent?.Parent != scroll) entry = entry.Parent!;
        // The turns are bounded so that an entry the wheel can't bring into view ends in an
        // exception instead of an endless loop.
        for (var i = 0; i < 40; i++)
        {
            var gap = entry.WorldCenter.Y - scroll.WorldCenter.Y;
            // An entry lies wholly inside when its centre is off by no more than half the
            // difference in height. With a view 600 high and an entry 200 high, the centres may
            // differ by up to 200. An entry taller than the view makes the bound negative and can
            // never pass.
            if (Math.Abs(gap) <= (scroll.Size.Y - entry.Size.Y) / 2) return;
            Headless.Wheel(HeadlessHost.CanvasCenterOf(scroll), gap < 0 ? -1 : 1);
        }
        throw new InvalidOperationException(path + " cannot be scrolled into view");
    }

    /// <summary>
    /// Scrolls first because clicks are hit-tested: the button has to be inside the visible list
    /// for the click to land on it.
    /// </summary>
    public void ClickOffer(string shopId)
    {
        Reveal(Offer(shopId) + "/Buy");
        Click(Offer(shopId) + "/Buy");
    }
}

/// <summary>The screens through the real input routing: clicks hit-tested on the node tree, the back key, the server by script.</summary>
[Collection(HeadlessServiceScreens.Name)]
public class ServiceScreenTests
{
    /// <summary>
    /// Path prefix of the shop's list entries. Inside this class the short name Keys means this
    /// string, so keyboard keys are written with their full namespace.
    /// </summary>
    private const string Keys = "ShopPopup/Box/Scroll/Content/";

    [Fact]
    public void A_gold_purchase_goes_through_the_question_to_the_server_s_answer_and_the_result_popup()
    {
        var s = new ServiceScreens(gold: 800); // gold equal to the price is enough
        // The answer carries final balances, not differences: gold 0 is what remains of 800 after
        // a price of 800. The granted item 102 with amount 5 becomes the line in the result popup.
        s.Server.Answer(ServerName.ShopBuy, _ => new Purchase_Response_Data
        {
            json = { gold = 0, cash = 0, freecash = 50, energy = 30, granted = { new Shop_Good { kind = "Item", id = 102, amount = 5 } } },
        });
        s.OpenShop(3);
        Assert.Equal(GameState.Shop, s.Current);
        Assert.Equal("800", s.Shop.contentscripts.Single(c => c.Data?.Shop_ID == "ELEMENT_STATIC").PriceText);
        s.ClickOffer("ELEMENT_STATIC");
        s.Run(0.3f);
        Assert.Equal(GameState.NormalPopup, s.Current);
        // What it gives, what it costs and what the player holds.
        Assert.Equal("속성 결정 꾸러미를 구매할까요?\n불의 결정 5개\n\n가격: 골드 800\n보유: 골드 800", s.Shop.Question.Text);
        s.Click("ShopPopup/BuyCheckPopup2/Panel/Face/Yes");
        // Exactly one purchase was posted, and only after the yes; Single fails on none as well as
        // on two.
        Assert.Equal("ELEMENT_STATIC", s.Server.FormsOf(ServerName.ShopBuy).Single()!.Get("Shop_ID"));
        Assert.Equal(0u, s.Store.Account.Gold);
        Assert.True(s.Shop.ItemGet.IsOpen);
        Assert.Equal("구매 완료! 받은 상품:\n불의 결정 5개", s.Shop.ItemGet.Text);
        s.Run(0.3f);
        s.Click("ShopPopup/ItemGet/Panel/Face/Yes");
        Assert.Equal(GameState.Shop, s.Current);
        // A purchase also makes the client ask the server for the item list again.
        Assert.Contains(ServerName.GetAllItems, s.Server.Posts.Select(p => p.Name));
    }

    /// <summary>
    /// With the price set to 40, the remainder is both purses together less the price: 10 + 50 - 40
    /// = 20, and 30 + 20 - 40 = 10. In both rows neither purse decides alone; the sum does.
    /// </summary>
    [Theory]
    [InlineData(10u, 50u, "10", "50", "20")]
    [InlineData(30u, 20u, "30", "20", "10")]
    public void The_jewel_question_shows_the_purses_and_what_is_left(uint cash, uint free, string a, string b, string left)
    {
        var s = new ServiceScreens(cash: cash, free: free);
        // This Offer is the static helper imported from ServiceStores and returns the shop row,
        // which is edited in place before the shop opens. The Offer on ServiceScreens only builds
        // a node path.
        Offer(s.Store, "JEWEL_CAKE").Price = 40;
        s.OpenShop(3);
        s.ClickOffer("JEWEL_CAKE");
        s.Run(0.3f);
        Assert.True(s.Shop.CashQuestion.IsOpen);
        Assert.Equal([a, b, left], Enumerable.Range(0, 3).Select(i => s.Label($"ShopPopup/BuyCheckPopup/Panel/Face/Amount{i}").Text));
        s.Click("ShopPopup/BuyCheckPopup/Panel/Face/No");
        Assert.Equal(GameState.Shop, s.Current);
        // Answering no returns to the shop without posting a purchase.
        Assert.Empty(s.Server.FormsOf(ServerName.ShopBuy));
    }

    [Fact]
    public void Too_few_jewels_together_is_refused_before_anything_is_sent()
    {
        // 10 paid and 20 free make 30, short of the price of 40, so the click yields one notice
        // and the state stays on the shop.
        var s = new ServiceScreens(cash: 10, free: 20);
        Offer(s.Store, "JEWEL_CAKE").Price = 40;
        s.OpenShop(3);
        s.ClickOffer("JEWEL_CAKE");
        Assert.Equal([s.Store.GetString("STR_NEED_MORE_CASH")], s.Fixture.Messages.Notices);
        Assert.Equal(GameState.Shop, s.Current);
    }

    /// <summary>
    /// The key offer cools down for one hour and the cake offer for eight. One second after the
    /// last view they show 0:59:59 and 7:59:59, and at exactly 3600 or 28800 seconds they are ready
    /// again, so the boundary counts as ready.
    /// </summary>
    [Theory]
    [InlineData("KEY_AD", 4, 1, "0:59:59", false)]
    [InlineData("KEY_AD", 4, 3600, "광고 보기", true)]
    [InlineData("CAKE_AD", 3, 1, "7:59:59", false)]
    [InlineData("CAKE_AD", 3, 8 * 3600, "광고 보기", true)]
    public void Advertisement_offers_count_down_on_the_server_clock(string shopId, int tab, int secondsSince, string text, bool ready)
    {
        var s = new ServiceScreens();
        // Both last-view times are set to the current clock and then the clock is moved on, so the
        // elapsed time is exactly secondsSince.
        var bought = s.Fixture.Now;
        s.Store.shop_key_time = s.Store.shop_cake_time = bought;
        s.Fixture.Now = bought.AddSeconds(secondsSince);
        s.OpenShop(tab);
        s.Headless.Step();
        var entry = s.Shop.contentscripts.Single(c => c.Data?.Shop_ID == shopId);
        Assert.Equal((text, ready), (entry.PriceText, entry.ads_ready));
        // Cooling down it looks unavailable (grey) yet answers a click with the time left.
        Assert.Equal(ready ? "Green" : "Grey", entry.Button.PicturePath!.Contains("Button_Green", StringComparison.Ordinal) ? "Green" : "Grey");
        if (!ready)
        {
            s.ClickOffer(shopId);
            Assert.Empty(s.Fixture.Ads.Played);
            Assert.Equal([$"아직 볼 수 없어요. {text} 후에 다시 볼 수 있어요."], s.Fixture.Messages.Notices);
            return;
        }
        s.ClickOffer(shopId);
        Assert.Equal([shopId == "KEY_AD" ? "shop key" : "shop cake"], s.Fixture.Ads.Played);
        // The advertisement's reward comes back through the open shop's hook, with its proof.
        s.Fixture.Context.Targets.Shop!("proof-1", () => { });
        // The purchase is posted when the reward hook is called, not when the advertisement
        // starts, and the form carries the proof handed to the hook.
        var form = s.Server.FormsOf(ServerName.ShopBuy).Single()!;
        Assert.Equal((shopId, "proof-1"), (form.Get("Shop_ID"), form.Get(ServerBalances.RewardTokenField)));
        s.Click("ShopPopup/Box/Exit");
        // Closing the shop takes its hook off the context, so the hook is only there to call while
        // the shop is open.
        Assert.Null(s.Fixture.Context.Targets.Shop);
    }

    [Fact]
    public void An_empty_category_shows_the_package_being_prepared_and_a_price_of_0_shows_nothing()
    {
        var s = new ServiceScreens();
        // Category 6 is the one shown under tab 5, so removing its rows leaves that tab empty.
        s.Store.shops.RemoveAll(o => o.category == 6);
        Offer(s.Store, "FORGE_STONE").Price = 0;
        s.OpenShop(5);
        var only = Assert.Single(s.Shop.contentscripts);
        // The placeholder entry has no Data, which is why lookups in contentscripts use
        // Data?.Shop_ID.
        Assert.Null(only.Data);
        Assert.Equal(ShopRules.PreparingPackage, s.Node<Image>(Keys + "Preparing/Picture").PicturePath);
        // Either a hidden or a disabled button satisfies this; what matters is that the
        // placeholder can't be bought.
        Assert.False(only.Button.Interactable && only.Button.VisibleInTree);
        s.Click("ShopPopup/Box/Tab3");
        Assert.Equal("", s.Shop.contentscripts.Single(c => c.Data?.Shop_ID == "FORGE_STONE").PriceText);
    }

    [Fact]
    public void The_back_key_closes_the_shop_once_it_has_opened()
    {
        var s = new ServiceScreens();
        s.Panels.Open(GameState.Shop);
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape); // still opening: it stays
        Assert.Equal(GameState.Shop, s.Current);
        s.Run(0.4f);
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(GameState.Main, s.Current);
        Assert.False(s.Shop.Visible);
    }

    [Fact]
    public void The_back_key_answers_the_shop_question_as_no_and_the_mail_summary_as_ok_once_grown()
    {
        var s = new ServiceScreens(gold: 800);
        s.OpenShop(3);
        s.ClickOffer("ELEMENT_STATIC");
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape); // still growing: it stays
        Assert.True(s.Shop.Question.IsOpen);
        s.Run(0.3f);
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.False(s.Shop.Question.IsOpen);
        Assert.Equal(GameState.Shop, s.Current);
        Assert.Empty(s.Server.FormsOf(ServerName.ShopBuy));

        // The list stands in for the server's mail box and is shared by both answers: listing
        // returns a copy of what is left, and receiving clears it, so a later listing comes back
        // empty.
        var box = new List<Post_Data> { Mail(1, 1, 0, 500, "2026-03-20 09:00:00") };
        s.Server.Answer(ServerName.GetAllPosts, _ => new Post_Response_List_Data { json = new List<Post_Data>(box) });
        s.Server.Answer(ServerName.ReceivePost, _ => { box.Clear(); return new Granted_Response_Data { balances = { gold = 3500, freecash = 50, energy = 30 } }; });
        s.Shop.Close();
        s.Panels.Open(GameState.MailPopup);
        s.Run(0.3f);
        s.Click("MailPopup/Box/Scroll/Content/Mail1/Receive");
        Assert.Equal(GameState.NormalPopup, s.Current);
        // The summary must finish growing before the back key counts as its ok, just as with the
        // shop question above.
        s.Run(0.3f);
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(GameState.MailPopup, s.Current);
        Assert.False(s.Mail.Completion.IsOpen);
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        s.Run(0.1f);
        s.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(GameState.Main, s.Current);
    }

    /// <summary>
    /// Builds one mail. In these tests type 1 with id 0 is gold and the count is the amount, while
    /// for type 5 the count appears as the enhancement, so item 30001 with count 3 reads "+3". The
    /// limit is a 24-hour date and time string.
    /// </summary>
    private static Post_Data Mail(uint idx, uint type, uint id, uint count, string limit) =>
        new() { idx = idx, type = type, itemid = id, itemcount = count, infostring = "선물", limittime = limit };

    [Fact]
    public void The_mail_box_lists_the_soonest_expiring_first_with_names_joints_and_a_12_hour_clock()
    {
        var s = new ServiceScreens();
        s.Server.Answer(ServerName.GetAllPosts, _ => new Post_Response_List_Data
        {
            json = { Mail(1, 1, 0, 500, "2026-03-20 09:00:00"), Mail(2, 5, 30001, 3, "2026-03-12 14:05:00") },
        });
        s.Panels.Open(GameState.MailPopup);
        s.Run(0.3f);
        // Mail2 is second in the answer but expires on 12 March, before Mail1 on 20 March, so it
        // comes first.
        Assert.Equal(["Mail2", "Mail1"], s.Mail.lists.Select(m => m.Name));
        Assert.Equal("구리 목걸이 +3", s.Label("MailPopup/Box/Scroll/Content/Mail2/Name").Text);
        Assert.Equal("골드 x500", s.Label("MailPopup/Box/Scroll/Content/Mail1/Name").Text);
        Assert.EndsWith("2026/03/12 오후 02:05", s.Label("MailPopup/Box/Scroll/Content/Mail2/Time").Text);
        // From 10 March 10:00 to 12 March 14:05 is two days and a little over four hours; only the
        // whole days are shown.
        Assert.Equal("2일 남음", s.Label("MailPopup/Box/Scroll/Content/Mail2/Left").Text);
    }

    [Fact]
    public void Receiving_a_mail_takes_the_server_s_balances_and_shows_what_it_gave()
    {
        var s = new ServiceScreens();
        var box = new List<Post_Data> { Mail(1, 1, 0, 500, "2026-03-20 09:00:00") };
        s.Server.Answer(ServerName.GetAllPosts, _ => new Post_Response_List_Data { json = new List<Post_Data>(box) });
        s.Server.Answer(ServerName.ReceivePost, _ => { box.Clear(); return new Granted_Response_Data { balances = { gold = 3500, freecash = 50, energy = 30 } }; });
        s.Panels.Open(GameState.MailPopup);
        s.Run(0.3f);
        s.Click("MailPopup/Box/Scroll/Content/Mail1/Receive");
        // The form's Data field is a JSON object holding a list of mail idx values, even for a
        // single mail.
        Assert.Equal("{\"list\":[1]}", s.Server.FormsOf(ServerName.ReceivePost).Single()!.Get("Data"));
        // 3500 is the total the server sent, which the account takes over; the mail's 500 is not
        // added on top of it.
        Assert.Equal(3500u, s.Store.Account.Gold);
        Assert.Equal(GameState.NormalPopup, s.Current);
        Assert.Equal("골드 x500", s.Label("MailPopup/MailComplete/Panel/Face/Lines/Line0").Text);
        Assert.Empty(s.Mail.lists);
        s.Run(0.3f);
        s.Click("MailPopup/MailComplete/Panel/Face/Yes");
        Assert.Equal(GameState.MailPopup, s.Current);
        Assert.True(s.Node<Label>("MailPopup/Box/Empty").Visible);
    }

    [Fact]
    public void Receive_all_with_an_empty_box_sends_nothing()
    {
        var s = new ServiceScreens();
        s.Server.Answer(ServerName.GetAllPosts, _ => new Post_Response_List_Data());
        s.Panels.Open(GameState.MailPopup);
        s.Run(0.3f);
        // Calls the handler directly, since the button is disabled and a click would not reach it.
        // The handler itself must hold back when the box is empty.
        s.Mail.ReceiveAllItem();
        Assert.False(s.Mail.ReceiveAll.Interactable);
        Assert.Empty(s.Server.FormsOf(ServerName.ReceivePost));
    }

    [Fact]
    public void The_same_coupon_twice_shows_duplicated_the_second_time()
    {
        var s = new ServiceScreens();
        // The captured flag makes the scripted server answer 0 the first time and 61 from then on,
        // which the panel turns into the mail notice and the duplicate notice.
        var used = false;
        s.Server.Answer(ServerName.Coupon, _ => { var code = used ? 61 : 0; used = true; return new JustReturnCode { returncode = code }; });
        s.Fixture.States.ChangeState(GameState.Option); // it opens over the settings
        s.Coupon.Open();
        s.Run(0.3f);
        // The click gives the code field the focus so that the typed text goes into it.
        s.Click("CouponPannel/Panel/Face/Code");
        s.Headless.Type("TAMER");
        s.Click("CouponPannel/Panel/Face/Enter");
        s.Click("CouponPannel/Panel/Face/Enter");
        // The second press sends the same text, so the field keeps its content after a submit;
        // only closing the panel empties it, as the last check shows.
        Assert.Equal(["TAMER", "TAMER"], s.Server.FormsOf(ServerName.Coupon).Select(f => f!.Get("Code")));
        Assert.Equal([s.Store.GetString("STR_COUPON_MAIL"), s.Store.GetString("STR_COUPON_DUPLICATED")], s.Fixture.Messages.Notices);
        s.Click("CouponPannel/Panel/Face/Close");
        Assert.Equal("", s.Coupon.Field.Text);
    }

    /// <summary>
    /// The two ends of the seven-day board: on day 0 nothing is checked, and on day 6 the six days
    /// before it are. Days are counted from 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void The_board_fades_and_checks_the_days_before_today_and_shows_today_large(int today)
    {
        var s = new ServiceScreens(attendance: today);
        s.Panels.Open(GameState.Daycheck, new AttendanceParts(true, false));
        s.Run(0.3f);
        for (var i = 0; i < 7; i++)
        {
            // An alpha below 255 is how fading is recognised. Today itself stays at full strength
            // and unchecked, because the comparison is strict.
            Assert.Equal(i < today, s.Node<Image>($"dayCheckPopup/Box/Day{i}").Tint.A < 255);
            Assert.Equal(i < today, s.Node<Image>($"dayCheckPopup/Box/Day{i}/Check").Visible);
        }
        Assert.Equal(s.Store.GetSattandancedata()[today].Icon_Path, s.DayCheck.Today.PicturePath);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_board_offers_today_s_reward_until_the_server_has_counted_it(bool taken, bool offered)
    {
        var s = new ServiceScreens(attendance: 2);
        // Set before the panel opens; the reward is offered exactly when the server has not yet
        // counted today's.
        s.Store.Account.attendance_taken = taken;
        s.Panels.Open(GameState.Daycheck, new AttendanceParts(false, true));
        s.Run(0.3f);
        Assert.Equal(offered, s.Node<Node>("dayCheckPopup/Box/Take").Visible);
    }

    [Fact]
    public void A_doubled_take_of_the_50_unit_day_sends_reward_2_and_confirms_100()
    {
        var s = new ServiceScreens(attendance: 6);
        // The scripted free jewels are the 50 held at the start plus the doubled reward of 2 x 50,
        // giving the 150 checked below.
        s.Server.Answer(ServerName.confirmAttendance, _ => new Granted_Response_Data { balances = { gold = 3000, freecash = 150, energy = 30 } });
        s.Panels.Open(GameState.Daycheck, new AttendanceParts(true, false));
        s.Run(0.3f);
        s.Click("dayCheckPopup/Box/Take/DoubleReward");
        // The click only plays the advertisement; the attendance form is sent once the reward hook
        // is called.
        Assert.Equal(["attendance"], s.Fixture.Ads.Played);
        s.Fixture.Context.Targets.Attendance!("token", () => { }); // the advertisement's reward, through the open panel's hook
        var form = s.Server.FormsOf(ServerName.confirmAttendance).Single()!;
        // Day is the index counted from 0, so the seventh day goes out as 6, and Reward 2 marks
        // the doubled take.
        Assert.Equal(("6", "2", "token"), (form.Get("Day"), form.Get("Reward"), form.Get(ServerBalances.RewardTokenField)));
        Assert.Null(s.Fixture.Context.Targets.Attendance); // the panel closed with the take
        Assert.False(s.DayCheck.IsOpen);
        Assert.True(s.Confirm.IsOpen);
        Assert.Equal("x100", s.Confirm.AmountText);
        Assert.Equal(150u, s.Store.Account.freeCash);
        s.Run(0.3f);
        s.Click("DayCheckConfirm/Panel/Face/Confirm");
        Assert.Equal(GameState.Main, s.Current);
    }

    /// <summary>
    /// Every row costs 10 coins for a count of 1 and allows three trades unless told otherwise, so
    /// the tests vary only the reward and the window.
    /// </summary>
    private static Coin_Trade_Data TradeRow(int id, int reward, DateTime start, DateTime end, int limit = 3) => new()
    {
        ID = id, Reward = reward, Price = 10, Count = 1, Limit = limit, Start_Time = start, End_Time = end,
    };

    [Fact]
    public void Trades_are_listed_by_their_window_with_limits_masks_and_the_familiar_frame()
    {
        var s = new ServiceScreens();
        var now = s.Fixture.Now;
        s.Store.coin_trade_data =
        [
            TradeRow(1, 10000, now.AddDays(-1), now.AddSeconds(-1)),   // ended a second ago
            TradeRow(2, 10000, now, now.AddDays(1)),                    // starts exactly now
            TradeRow(3, 20000, now.AddDays(-1), now.AddDays(1)),
            TradeRow(4, 10060, now.AddDays(-1), now.AddDays(1)),
        ];
        // Used trades are taken off the limit of 3: trade 2 has 3 - 2 = 1 left, trade 3 has none
        // and is masked, and trade 4 has no history at all.
        s.Store.trade_history_data = [new Trade_History { trade_id = 2, amount = 2 }, new Trade_History { trade_id = 3, amount = 3 }];
        // Item 201 is the coin the trades are paid with; its count is what the Coins label shows.
        s.Store.SetInvenItem(201, 50);
        s.Trade.Open();
        s.Run(0.3f);
        // Trade 1 is left out because its end has passed, while trade 2 is listed although it
        // starts at this very moment, so the start of the window is inclusive.
        Assert.Equal(["Trade2", "Trade3", "Trade4"], s.Trade.content_list.Select(c => c.Name));
        Assert.Equal("교환 가능 횟수 1/3", s.Label("TradePopup/Box/Scroll/Content/Trade2/Limit").Text);
        var used = s.Trade.content_list[1];
        Assert.True(used.Mask.Visible);
        Assert.False(used.Button.Interactable);
        Assert.Equal("UI/battle/UI_battle_familiar_frame_02", s.Node<Image>("TradePopup/Box/Scroll/Content/Trade4/Familiar/Frame").PicturePath);
        Assert.Equal("50", s.Label("TradePopup/Box/Coins").Text);

        // The json number is the coin count after the trade, 50 - 10 = 40, and gold 3001 is the
        // 3000 held plus the 1 received.
        s.Server.Answer(ServerName.CoinTrade, _ => new Granted_Number_Data { json = 40, balances = { gold = 3001, freecash = 50, energy = 30 } });
        s.Click("TradePopup/Box/Scroll/Content/Trade2/TradeButton");
        s.Run(0.3f);
        // Asked first: nothing is spent until the yes.
        Assert.Empty(s.Server.FormsOf(ServerName.CoinTrade));
        Assert.Equal(GameState.NormalPopup, s.Current);
        Assert.Equal("던전 코인 10개로 교환할까요?\n받는 것: 골드 1", s.Trade.Question.Text);
        s.Click("TradePopup/TradeQuestion/Panel/Face/Yes");
        s.Run(0.3f);
        // The state is NormalPopup both while the question is up and after it closes, so it can't
        // tell the two apart; the IsOpen flags do.
        Assert.Equal((true, false, GameState.NormalPopup), (s.Trade.IsOpen, s.Trade.Question.IsOpen, s.Current)); // back to the trades
        Assert.Equal("2", s.Server.FormsOf(ServerName.CoinTrade).Single()!.Get("Trade_ID"));
        Assert.Equal(("40", 3001u), (s.Label("TradePopup/Box/Coins").Text, s.Store.Account.Gold));
        Assert.Equal(["교환 완료! 받은 보상: 골드 1"], s.Fixture.Messages.Notices);
    }
}

/*
 * Drives the shop and mail screens as a player would and checks them against the server's own
 * database. Each test starts a server, lets NewPlayer bring a game as far as the lobby, and then
 * presses buttons by their node path through Click and OpenShop. Replies arrive while the game
 * runs, so a test steps it with RunUntil until the expected state shows, and only then compares.
 * Count and Item read the account's rows past the client, which is what makes a wrong popup or a
 * stale balance visible.
 */
using Engine.Hosting;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Shop;
using Game.Tests.Support;
using Game.Tests.Title;

namespace Game.Tests.Shop;

/// <summary>
/// The shop in the headless game on the real server over loopback, its SQLite file read back: what the
/// popups say arrived is what the server granted, the starter package through the desktop store gives
/// what it promises and then shows as bought, and a store that is not there says so.
/// </summary>
public sealed class LiveShopTests
{
    // Built on the test's own flow (not inside an async helper), so the game's engine and scope are the test's.
    private static LiveGame NewPlayer(LiveServer server, string nick, bool store, string language = "Kr")
    {
        // The folder name is new on each call, so two players on one server do not share a folder.
        var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player-" + Guid.NewGuid().ToString("N")),
            TestPreferences.Agreed(language), services: store);
        // As the game wires it: the store starts when the shop list arrives.
        if (store) game.Store.StoreArticlesLoaded += articles => game.Context.Purchases.InitStore(articles);
        // Comes after the subscription above, so a shop list that arrives on the way to the lobby
        // still starts the store.
        game.ToLobby(nick);
        // The starter kit's items are the last of the loads; the shop's checks need them in.
        game.RunUntil(() => game.Store.invenitems.Any(i => i.ItemID == 111));
        return game;
    }

    /// <summary>
    /// Needs a game that has reached its lobby: both null-forgiving marks rest on that.
    /// </summary>
    private static ShopManager Shop(LiveGame game) => game.Lobby!.Panels.Get<ShopManager>()!;

    /// <summary>
    /// Runs the game for 0.3 after the click so that what it set off can move on. That is no wait
    /// for a server reply; callers add RunUntil where they need one.
    /// </summary>
    private static void Click(LiveGame game, string path)
    {
        game.Host.Click(path);
        game.Host.Run(0.3f);
    }

    /// <summary>
    /// Waits until the entries are there and the opening is over before it touches a tab. Tab 0
    /// gets no click, as the shop is expected to open on it; tab 3 clicks "ShopPopup/Box/Tab3".
    /// </summary>
    private static void OpenShop(LiveGame game, int tab)
    {
        Click(game, "Buttons/BtnShop");
        game.RunUntil(() => Shop(game).contentscripts.Count > 0 && !Shop(game).Flow.Opening);
        if (tab != 0) Click(game, "ShopPopup/Box/Tab" + tab);
    }

    /// <summary>
    /// Reads one whole number from the first column. The query names the player as $u, and the
    /// account's User_ID is passed along for it.
    /// </summary>
    private static long Count(LiveServer server, LiveGame game, string sql) =>
        server.Query(sql, x => x.GetInt64(0), game.Store.Account.User_ID);

    /// <summary>
    /// An item the player never held has no row; COALESCE turns that into 0, so the before and
    /// after counts can be subtracted.
    /// </summary>
    private static long Item(LiveServer server, LiveGame game, uint id) =>
        Count(server, game, $"SELECT COALESCE((SELECT amount FROM items WHERE user_id=$u AND item_id={id}), 0)");

    /// <summary>
    /// The draw is random, so the test cannot know the crystals beforehand. It takes the difference
    /// in the database as the truth and builds the expected popup text from it.
    /// </summary>
    [Fact]
    public async Task A_random_crystal_pack_names_exactly_the_crystals_the_server_drew()
    {
        // Held in a named variable for the calls below and in a discard for disposal. Locals are
        // disposed in reverse order, so the game closes before its server.
        var server = await LiveServer.StartAsync();
        await using var _ = server;
        using var game = NewPlayer(server, "Crystals", store: false);
        // Ids 101 to 108, the eight kinds the offer's text speaks of.
        var crystals = Enumerable.Range(101, 8).Select(i => (uint)i).ToList();
        var before = crystals.ToDictionary(id => id, id => Item(server, game, id));
        var gold = game.Store.Account.Gold;

        OpenShop(game, 3);
        var entry = Shop(game).contentscripts.Single(c => c.Data?.Shop_ID == "ELEMENT_RANDOM");
        // The entry says what it gives, from the catalog the server sent.
        Assert.Equal("무작위 원소 결정 5개 (8종 중)", ((Label)entry.Child("Contents")!).Text);
        Click(game, "ShopPopup/Box/Scroll/Content/ELEMENT_RANDOM/Buy");
        Assert.Equal($"원소 결정 꾸러미를 구매할까요?\n무작위 원소 결정 5개 (8종 중)\n\n가격: 골드 500\n보유: 골드 {gold:#,##0}", Shop(game).Question.Text);
        Click(game, "ShopPopup/BuyCheckPopup2/Panel/Face/Yes");
        game.RunUntil(() => Shop(game).ItemGet.IsOpen);

        // Keeps the kinds that grew, in rising id order, which is also the order the popup must
        // list them in. Three of 102 and two of 107 would give two lines and a sum of 5.
        var drawn = crystals.Select(id => (id, n: Item(server, game, id) - before[id])).Where(d => d.n > 0).ToList();
        Assert.Equal(5, drawn.Sum(d => d.n));
        var lines = drawn.Select(d => $"{game.Store.GetString(game.Store.GetItemDataByID(d.id)!.String_ID)} {d.n}개");
        Assert.Equal("구매 완료! 받은 상품:\n" + string.Join("\n", lines), Shop(game).ItemGet.Text);
        // The price is checked twice: in the server's row, then in the client's copy, which must
        // agree with it.
        Assert.Equal(gold - 500, (uint)Count(server, game, "SELECT gold FROM accounts WHERE user_id=$u"));
        Assert.Equal(gold - 500, game.Store.Account.Gold);
    }

    [Fact]
    public async Task The_starter_package_through_the_store_gives_what_it_promises_and_then_shows_as_bought()
    {
        var server = await LiveServer.StartAsync();
        await using var _ = server;
        using var game = NewPlayer(server, "Starter", store: true);
        // The purchase below goes through the store's dialog, so the store has to be ready before
        // the shop opens.
        game.RunUntil(() => game.Context.Purchases.IsInitialised);
        var (cakes, stones) = (Item(server, game, 119), Item(server, game, 111));

        OpenShop(game, 0);
        var entry = Shop(game).contentscripts.Single(c => c.Data?.Shop_ID == "PACKAGE_STARTER");
        Assert.Equal("₩3,300", entry.PriceText);
        Assert.Equal("보석 100개, 달콤한 케이크 5개, 하급 강화석 10개", ((Label)entry.Child("Contents")!).Text);
        Click(game, "ShopPopup/Box/Scroll/Content/PACKAGE_STARTER/Buy");
        Assert.EndsWith("\n\n₩3,300", Shop(game).Question.Text, StringComparison.Ordinal);
        Click(game, "ShopPopup/BuyCheckPopup2/Panel/Face/Yes");
        // The dialog may be missing or hidden at first; the pattern is false for both, so the wait
        // goes on until its button can be pressed.
        game.RunUntil(() => game.Host.Find("StoreDialog/Sheet/Buy") is { VisibleInTree: true });
        Click(game, "StoreDialog/Sheet/Buy");
        game.RunUntil(() => Shop(game).ItemGet.IsOpen);

        Assert.Equal("구매해 주셔서 감사합니다! 받은 상품:\n보석 100개\n달콤한 케이크 5개\n하급 강화석 10개", Shop(game).ItemGet.Text);
        // The jewels are compared as a plain 100 because a new account starts with no paid ones.
        // Cakes and stones are compared with their earlier counts, since the starter kit already
        // holds item 111.
        Assert.Equal((100L, cakes + 5, stones + 10),
            (Count(server, game, "SELECT cash FROM accounts WHERE user_id=$u"), Item(server, game, 119), Item(server, game, 111)));

        // The player reads it once the store's dialog has gone and the popup has grown.
        game.RunUntil(() => game.Host.Find("StoreDialog") is not { VisibleInTree: true });
        game.Host.Run(1f);
        Click(game, "ShopPopup/ItemGet/Panel/Face/Yes");
        Assert.False(Shop(game).ItemGet.IsOpen);
        // This entry was picked before the purchase, so the wait ends only if the shop marks that
        // same object as bought.
        game.RunUntil(() => entry.Bought);
        Assert.Equal("구매 완료", entry.PriceText);
        // A second press must stop at the notice, without a question.
        Click(game, "ShopPopup/Box/Scroll/Content/PACKAGE_STARTER/Buy");
        Assert.Equal("이미 구매한 상품이에요.", game.Notice);
        Assert.False(Shop(game).Question.IsOpen);
    }

    /// <summary>
    /// With store set to false, NewPlayer never hooks up InitStore. The offer must then be turned
    /// down at the touch, and the player stays in the shop.
    /// </summary>
    [Fact]
    public async Task A_store_offer_without_a_store_says_the_store_is_unavailable()
    {
        var server = await LiveServer.StartAsync();
        await using var _ = server;
        using var game = NewPlayer(server, "NoStore", store: false);
        OpenShop(game, 2);
        Click(game, "ShopPopup/Box/Scroll/Content/JEWEL_SMALL/Buy");
        Assert.Equal("지금은 스토어를 쓸 수 없어요. 잠시 후 다시 시도해 주세요.", game.Notice);
        Assert.False(Shop(game).Question.IsOpen);
        Assert.Equal(GameState.Shop, game.States.GetState());
    }

    [Theory]
    [InlineData("Kr")]
    [InlineData("En")]
    public async Task The_welcome_mail_and_a_coupon_s_mail_read_in_the_player_s_language_only(string language)
    {
        var server = await LiveServer.StartAsync();
        await using var _ = server;
        using var game = NewPlayer(server, "Mailer" + language, store: false, language);
        // The coupon goes straight to the server under the player's session, past the coupon
        // screen; 0 means it was accepted. It has to come before the mailbox opens so that its
        // mail is in the list.
        Assert.Equal(0, await server.PostAsync("coupon", ("User_ID", game.Store.Account.User_ID), ("session_key", game.Store.Account.Key), ("Code", "TAMER")));
        Click(game, "Buttons/BtnMail");
        var box = game.Lobby!.Panels.Get<MailPopup>()!;
        // Waits for exactly six mails, the coupon's included; any other count leaves the wait
        // unfinished.
        game.RunUntil(() => box.lists.Count == 6);
        var messages = box.lists.Select(m => ((Label)m.Child("Message")!).Text).ToList();
        foreach (var text in messages)
        {
            // A text that still starts with STR_ is a key that was never looked up.
            Assert.False(text.StartsWith("STR_", StringComparison.Ordinal), text);
            // The range is the block of Hangul syllables. Digits and punctuation count for neither
            // language, so "보석 100개" passes as Kr and fails as En, while a bare "100" fails in
            // both.
            var hangul = text.Any(c => c is >= '\uAC00' and <= '\uD7A3');
            var latin = text.Any(char.IsAsciiLetter);
            Assert.True(language == "Kr" ? hangul && !latin : latin && !hangul, $"\"{text}\" is not all {language}");
        }
    }
}

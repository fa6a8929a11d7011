/*
 * Buys shop offers through the ShopBuy endpoint and compares each reply with the balances and
 * items then stored. Tests first move a new player's purse to an edge with Give, since prices come
 * from the catalog and cannot be set. Refusals are proved by comparing Everything before and
 * after, purchases by exact amounts and LedgerMatches. Advertisement offers also need a token from
 * WatchAsync and depend on the server's manual clock, which the tests advance themselves. Each
 * test has its own server, so clock changes do not reach other tests.
 */
using Protocol.Proofs;
using Protocol;
using static Server.Tests.ServiceFixture;

namespace Server.Tests;

/// <summary>
/// The shop over loopback on the shipped catalog: ELEMENT_STATIC 800 gold for 5 of item 102,
/// JEWEL_CAKE 30 jewels for item 120, GOLD_LARGE 100 jewels (above the 50 that asks for confirmation),
/// KEY_AD 5 keys every hour, CAKE_AD 3 cakes every 8 hours, store offers PACKAGE_STARTER (once) and
/// PACKAGE_ADVENTURER. A new player has 3000 gold, 0 bought and 50 free jewels.
/// </summary>
public class ShopBuyTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Puts Shop_ID in front of the extra form fields, such as a confirmation, a reward token or
    /// numbers the server must ignore.
    /// </summary>
    private static Task<Purchase_Response_Data> Buy(GameClient c, string shopId, params (string, string)[] more) =>
        c.Post<Purchase_Response_Data>(ServerName.ShopBuy, more.Prepend(("Shop_ID", shopId)).ToArray());

    private static void Same(Purchase_Response reply, Purse stored) =>
        Assert.Equal(stored, new Purse(reply.gold, reply.cash, reply.freecash, reply.energy));

    [SkippableFact]
    public async Task A_gold_offer_takes_the_catalog_s_price_and_gives_its_items()
    {
        var c = await _s.NewPlayerAsync();
        // Gives -2200, which leaves exactly 800 of the starting 3000.
        Give(_s, c, "gold", 800 - 3000); // gold equal to the price is enough
        var reply = await Buy(c, "ELEMENT_STATIC", ("Price", "1"), ("Item_Ea", "500")); // the client's numbers mean nothing
        Assert.Equal(0, reply.returncode);
        // Had the sent price of 1 counted, 799 gold would remain; had the sent quantity counted,
        // the item check below would find 500.
        Assert.Equal(0L, Balances(_s, c).Gold);
        Assert.Equal(5L, Item(_s, c, 102));
        Same(reply.json, Balances(_s, c));
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task A_random_pack_answers_exactly_what_it_drew_and_the_shop_list_says_what_each_offer_gives()
    {
        var c = await _s.NewPlayerAsync();
        // Ids 101 to 108, the crystals the pack can draw from.
        var crystals = Enumerable.Range(101, 8).Select(i => (uint)i).ToList();
        // Holdings before the draw, so that crystals the player already owns are not taken for
        // drawn ones.
        var before = crystals.ToDictionary(id => id, id => Item(_s, c, id));
        var reply = await Buy(c, "ELEMENT_RANDOM");
        Assert.Equal(0, reply.returncode);
        // Rebuilds the draw from what was stored, in ascending id order with one entry per
        // crystal. The reply must list its grants in the same way, or the comparison fails even
        // when the amounts agree.
        var drawn = crystals.Where(id => Item(_s, c, id) > before[id]).Select(id => ("Item", id, (uint)(Item(_s, c, id) - before[id]))).ToList();
        Assert.Equal(drawn, reply.json.granted.Select(g => (g.kind, g.id, g.amount)).ToList());
        Assert.Equal(5u, (uint)reply.json.granted.Sum(g => g.amount));

        var list = await c.Post<Shop_Response_List_Data>(ServerName.GetAllShopData);
        // Writes an offer's contents as one line of text, so a wrong kind, id, amount or order
        // shows up in a single comparison.
        string Goods(string id) => string.Join(", ", list.json.Single(a => a.Shop_ID == id).Contents.Select(g => $"{g.kind} {g.id} x{g.amount}"));
        Assert.Equal("Jewels 0 x100, Item 119 x5, Item 111 x10", Goods("PACKAGE_STARTER"));
        Assert.Equal("Gold 0 x20000, Keys 0 x30", Goods("PACKAGE_ADVENTURER"));
        Assert.Equal("RandomCrystal 0 x5", Goods("ELEMENT_RANDOM"));
        Assert.Equal("Keys 0 x30", Goods("KEY_CASH"));
    }

    [SkippableTheory]
    [InlineData(0, 50, 0, 20)]   // free jewels alone cover 30
    [InlineData(30, 20, 20, 0)]  // all 20 free, then 10 bought
    [InlineData(30, 0, 0, 0)]
    public async Task Jewels_are_spent_free_first(int cash, int free, int cashAfter, int freeAfter)
    {
        var c = await _s.NewPlayerAsync();
        // The player starts with 0 bought jewels, so this sets the amount, while the free ones are
        // moved from 50 to the wanted number. In the second case 30 bought and 20 free pay a price
        // of 30: the free go to 0 and 10 bought are taken, leaving 20.
        Give(_s, c, "cash", cash);
        Give(_s, c, "freecash", free - 50);
        var cakes = Item(_s, c, 120);
        var reply = await Buy(c, "JEWEL_CAKE");
        Assert.Equal(0, reply.returncode);
        Assert.Equal((cashAfter, freeAfter), ((int)Balances(_s, c).Cash, (int)Balances(_s, c).FreeCash));
        Assert.Equal(cakes + 1, Item(_s, c, 120));
        Same(reply.json, Balances(_s, c));
        LedgerMatches(_s, c);
    }

    /// <summary>
    /// Each row holds the reason shown on failure, the offer, and extra form fields.
    /// </summary>
    public static TheoryData<string, string, (string, string)[]> Refusals => new()
    {
        { "too little gold, whatever price is sent", "ELEMENT_STATIC", [("Price", "0")] },
        { "too few jewels together", "KEY_CASH", [] },
        { "no such offer", "FREE_STUFF", [] },
        { "a store offer", "PACKAGE_ADVENTURER", [] },
        { "above the threshold without confirmation", "GOLD_LARGE", [] },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_purchases_change_nothing(string why, string shopId, (string, string)[] fields)
    {
        var c = await _s.NewPlayerAsync();
        // Leaves 799 gold, one less than ELEMENT_STATIC costs, and below it 49 free jewels.
        Give(_s, c, "gold", 799 - 3000);
        Give(_s, c, "freecash", 49 - 50);
        // With 549 jewels in all the price of 100 is covered, so the missing confirmation is what
        // stops the purchase.
        if (shopId == "GOLD_LARGE") Give(_s, c, "cash", 500);
        // Taken after the setup, so that only the refused request could change it.
        var before = Everything(_s, c);
        var reply = await Buy(c, shopId, fields);
        Assert.True(reply.returncode != 0, why);
        if (shopId == "GOLD_LARGE") Assert.Equal(ReturnCodes.NeedsConfirmation, reply.returncode);
        Assert.Equal(before, Everything(_s, c));
    }

    [SkippableFact]
    public async Task A_confirmed_jewel_purchase_above_the_threshold_goes_through()
    {
        var c = await _s.NewPlayerAsync();
        // Makes 100 bought and 50 free jewels. The price of 100 takes the 50 free ones first and
        // then 50 bought, which leaves 50 and 0.
        Give(_s, c, "cash", 100);
        var gold = Balances(_s, c).Gold;
        var reply = await Buy(c, "GOLD_LARGE", ("Confirm", "1"));
        Assert.Equal(0, reply.returncode);
        Assert.Equal((gold + 12000, 50L, 0L), (Balances(_s, c).Gold, Balances(_s, c).Cash, Balances(_s, c).FreeCash));
        LedgerMatches(_s, c);
    }

    [SkippableTheory]
    [InlineData("KEY_AD", 60)]
    [InlineData("CAKE_AD", 480)]
    public async Task An_advertisement_offer_waits_for_its_cool_down_on_the_server_clock(string shopId, int minutes)
    {
        var c = await _s.NewPlayerAsync();
        // The clip's kind must belong to the offer, because a token for another kind is refused.
        var kind = shopId == "KEY_AD" ? "shopkey" : "shopcake";
        Assert.Equal(0, (await Buy(c, shopId, (RewardToken.FormField, await c.WatchAsync(_s, kind)))).returncode);
        var times = (await c.Post<Reward_ADS_Response_Data>(ServerName.GetRewardAds)).json;
        // The clock has not moved since the purchase, so the time stored for the offer equals the
        // server's present time.
        Assert.Equal(times.server_time, shopId == "KEY_AD" ? times.shop_key_time : times.shop_cake_time);

        // Stops six seconds short of the cool-down. Watching the clip takes five of them, so the
        // next attempt comes one second early.
        _s.Clock.Advance(TimeSpan.FromMinutes(minutes) - TimeSpan.FromSeconds(6));
        var next = await c.WatchAsync(_s, kind);    // the clip itself takes five seconds
        var before = Everything(_s, c);
        Assert.NotEqual(0, (await Buy(c, shopId, (RewardToken.FormField, next))).returncode);
        Assert.Equal(before, Everything(_s, c));

        // Now exactly the full cool-down has passed, and that must be enough: the limit itself is
        // allowed.
        _s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await Buy(c, shopId, (RewardToken.FormField, next))).returncode);   // refused earlier, so not spent
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task Parallel_key_purchases_inside_one_hour_grant_once()
    {
        var c = await _s.NewPlayerAsync();
        var energy = Balances(_s, c).Energy;
        var tokens = new List<string>();
        // Eight separate tokens, so a spent token cannot be what refuses the other seven; the
        // cool-down has to. The clips take 40 seconds together, well inside the hour.
        for (var i = 0; i < 8; i++) tokens.Add(await c.WatchAsync(_s, "shopkey"));
        var replies = await Task.WhenAll(tokens.Select(t => Buy(c, "KEY_AD", (RewardToken.FormField, t))));
        Assert.Single(replies, r => r.returncode == 0);
        // Five keys once; a lost race would show ten or more.
        Assert.Equal(energy + 5, Balances(_s, c).Energy);
        LedgerMatches(_s, c);
    }

    [SkippableTheory]
    [InlineData("KEY_AD", null)]
    [InlineData("KEY_AD", "shopcake")]
    [InlineData("CAKE_AD", "attendance")]
    public async Task An_advertisement_offer_without_a_watched_clip_of_its_kind_is_refused(string shopId, string? kind)
    {
        var c = await _s.NewPlayerAsync();
        // A null kind sends no token field at all, while the other rows send a token earned for a
        // different purpose.
        var extra = kind is null ? [] : new[] { (RewardToken.FormField, await c.WatchAsync(_s, kind)) };
        var before = Everything(_s, c);
        Assert.Equal(ReturnCodes.Refused, (await Buy(c, shopId, extra)).returncode);
        Assert.Equal(before, Everything(_s, c));
    }

    [SkippableFact]
    public async Task The_one_time_store_offer_answers_2_once_bought()
    {
        var c = await _s.NewPlayerAsync();
        // Returns the whole reply, because the return code says whether the question was valid and
        // the number holds the answer.
        async Task<ReturnNumber> Check(string id) => await c.Post<ReturnNumber>(ServerName.CheckDisposable, ("Shop_ID", id));
        // For a one-time offer not yet bought the answer is 0; an offer that can be bought again
        // answers 1.
        Assert.Equal((0, 0), ((await Check("PACKAGE_STARTER")).returncode, (await Check("PACKAGE_STARTER")).json));
        Assert.Equal((0, 1), ((await Check("PACKAGE_ADVENTURER")).returncode, (await Check("PACKAGE_ADVENTURER")).json));
        // An offer outside the store and an unknown id are both errors, not one of the numbered
        // answers.
        Assert.NotEqual(0, (await Check("GOLD_SMALL")).returncode);
        Assert.NotEqual(0, (await Check("NO_SUCH")).returncode);

        // Writes the purchase row directly, without an order or receipt, which shows that the
        // answer comes from the purchases table.
        ShippedTables.Exec(_s, "INSERT INTO purchases(transaction_id,user_id,product_id,purchase_date,at_utc) VALUES('T1',$u,'PACKAGE_STARTER','',0)", ("$u", c.UserId));
        Assert.Equal(2, (await Check("PACKAGE_STARTER")).json);
        // The row belongs to another product, so this offer's answer must stay 1.
        Assert.Equal(1, (await Check("PACKAGE_ADVENTURER")).json);
    }
}

/// <summary>
/// Runs the inherited tests again on PostgreSQL, where the parallel purchases meet a different
/// locking model.
/// </summary>
public sealed class ShopBuyTestsOnPostgres : ShopBuyTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

/*
 * Exercises receiving mail and redeeming coupons against a running server, looking at both the
 * replies and the stored state. Tests get a new player, act through Receive or Redeem, and compare
 * snapshots from Everything or Balances taken before and after; where a request is refused, an
 * equal snapshot shows that nothing was granted. A redeemed coupon shows up as a new mail in the
 * box. Each test starts its own server, so clock changes and inserted rows don't leak into the
 * next. The Postgres subclass runs the same tests on the other storage.
 */
using Protocol;
using static Server.Tests.ServiceFixture;

namespace Server.Tests;

/// <summary>
/// Mail and coupons over loopback. A new player's box holds the welcome mail: 1000 gold, 30 bought
/// jewels, 10 keys and 5 of item 119, each kept 30 days, and 20 dungeon coins kept 7 days. Coupons as shipped: WELCOME2026 (2000 gold),
/// TAMER (10 of item 119), SPRINGA1 and SPRINGB2 (one campaign), OLDYEAR (expired).
/// </summary>
public class MailAndCouponTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Sends the given mail numbers in one request, so they succeed or fail together. Called with
    /// no numbers it sends an empty request, which the server must refuse.
    /// </summary>
    private static Task<Granted_Response_Data> Receive(GameClient c, params uint[] idx) =>
        c.Post<Granted_Response_Data>(ServerName.ReceivePost, Mails(idx));

    private static Task<int> Redeem(GameClient c, string code) => c.Code(ServerName.Coupon, ("Code", code));

    [SkippableFact]
    public async Task Each_mail_is_granted_once_with_the_server_s_balances_in_the_reply()
    {
        var c = await _s.NewPlayerAsync();
        var mails = await Posts(c);
        Assert.Equal(5, mails.Count);
        // Type 1 is gold, and the welcome box has just one such mail, as Single requires.
        var gold = mails.Single(m => m.type == 1);
        var before = Balances(_s, c);

        var reply = await Receive(c, gold.idx);
        Assert.Equal(0, reply.returncode);
        Assert.Equal(before.Gold + 1000, Balances(_s, c).Gold);
        // The reply must carry the stored balances after the grant, not the mail's amount alone.
        SameBalances(reply.balances, Balances(_s, c));
        Assert.DoesNotContain(await Posts(c), m => m.idx == gold.idx);

        // Taken after the first grant: asking again must be refused and must not add the 1000 gold
        // a second time.
        var after = Everything(_s, c);
        Assert.NotEqual(0, (await Receive(c, gold.idx)).returncode);
        Assert.Equal(after, Everything(_s, c));
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task Receive_all_is_one_transaction_and_all_or_nothing()
    {
        var c = await _s.NewPlayerAsync();
        var idx = (await Posts(c)).Select(m => m.idx).ToArray();
        // Takes the first mail alone, so the full list below names one that is spent and four
        // still open. The first is the gold mail, which is why the sums further down leave gold
        // out.
        Assert.Equal(0, (await Receive(c, idx[0])).returncode);

        var before = Everything(_s, c);
        Assert.NotEqual(0, (await Receive(c, idx)).returncode); // one of them is already received
        // A number given twice in one request is refused, and so is a request with no numbers.
        Assert.NotEqual(0, (await Receive(c, idx[1], idx[1])).returncode);
        Assert.NotEqual(0, (await Receive(c)).returncode);
        // The refused requests named open mails too, yet none of those may have been granted.
        Assert.Equal(before, Everything(_s, c));

        var b = Balances(_s, c);
        var (cakes, coins) = (Item(_s, c, 119), Item(_s, c, 201));
        var reply = await Receive(c, idx[1..]);
        Assert.Equal(0, reply.returncode);
        Assert.Equal((b.Cash + 30, b.Energy + 10), (Balances(_s, c).Cash, Balances(_s, c).Energy));
        Assert.Equal((cakes + 5, coins + 20), (Item(_s, c, 119), Item(_s, c, 201)));
        Assert.Empty(await Posts(c));
        SameBalances(reply.balances, Balances(_s, c));
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task Parallel_receives_of_one_mail_grant_once()
    {
        var c = await _s.NewPlayerAsync();
        var all = (await Posts(c)).Select(m => m.idx).ToArray();
        var gold = Balances(_s, c).Gold;
        // Even requests ask for the whole box, odd ones for the first mail only. Both kinds name
        // the first mail, so whichever lands first makes the other seven fail, and gold rises by
        // 1000 whichever kind wins.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => i % 2 == 0 ? Receive(c, all) : Receive(c, all[0])));
        Assert.Single(replies, r => r.returncode == 0);
        Assert.Equal(gold + 1000, Balances(_s, c).Gold);
        LedgerMatches(_s, c);
    }

    [SkippableFact]
    public async Task Expired_mail_is_refused_and_no_longer_listed()
    {
        var c = await _s.NewPlayerAsync();
        // The numbers are read while the mail is still listed; once the clock has moved, the list
        // is empty and can't supply them.
        var idx = (await Posts(c)).Select(m => m.idx).ToArray();
        _s.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1)); // the last of them expired a second ago
        var before = Everything(_s, c);
        Assert.NotEqual(0, (await Receive(c, idx[0])).returncode);
        Assert.NotEqual(0, (await Receive(c, idx)).returncode);
        Assert.Equal(before, Everything(_s, c));
        Assert.Empty(await Posts(c));
    }

    [SkippableFact]
    public async Task Mailed_equipment_and_familiars_get_the_server_s_numbers()
    {
        var c = await _s.NewPlayerAsync();
        // The limit is stored as ticks of Korean time, so it is worked out on that clock and not
        // in UTC.
        var limit = ServerTime.KoreaNow(_s.Clock.UtcNow).AddDays(1).Ticks;
        // For equipment (type 5) and familiars (type 6) itemcount is the level, not a quantity: 3
        // gives one piece at level 3, and 7 gives one familiar at lv 7.
        foreach (var (idx, type, id, count) in new[] { (900L, 5L, 30001L, 3L), (901L, 6L, 10016L, 7L) })
            ShippedTables.Exec(_s, "INSERT INTO posts(user_id,idx,itemid,itemcount,type,infostring,limit_kst) VALUES($u,$i,$id,$n,$t,'gift',$l)",
                ("$u", c.UserId), ("$i", idx), ("$id", id), ("$n", count), ("$t", type), ("$l", limit));
        Assert.Equal(0, (await Receive(c, 900, 901)).returncode);

        // The level picks the mailed piece out from any other 30001 the account owns, and Single
        // fails if several were granted.
        var piece = (await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json.Single(e => e.id == 30001 && e.level == 3);
        var familiar = (await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json.Single(f => f.familiar_id == 10016);
        Assert.Equal((byte)7, familiar.lv);
        // The numbers are the server's: a team made with them is accepted.
        var team = (await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json;
        team.TeamInfo[0].list[0] = familiar.idx;
        Assert.Equal(0, await c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(team))));
        Assert.True(piece.idx > 0);
    }

    [SkippableFact]
    public async Task A_coupon_is_redeemed_once_per_account_into_the_mail_box()
    {
        var c = await _s.NewPlayerAsync();
        var mails = (await Posts(c)).Count;
        Assert.Equal(ReturnCodes.Ok, await Redeem(c, "WELCOME2026"));
        var box = await Posts(c);
        Assert.Equal(mails + 1, box.Count);
        // The amount tells the coupon's mail from the welcome gold, which is also type 1 but holds
        // 1000.
        Assert.Contains(box, m => m.type == 1 && m.itemcount == 2000);

        var before = Everything(_s, c);
        Assert.Equal(ReturnCodes.CouponDuplicated, await Redeem(c, "WELCOME2026"));
        // Lower case counts as the same code, so this is a repeat and not an unknown code.
        Assert.Equal(ReturnCodes.CouponDuplicated, await Redeem(c, "welcome2026"));
        Assert.Equal(before, Everything(_s, c));

        // Another account may still use it.
        var other = await _s.NewPlayerAsync();
        Assert.Equal(ReturnCodes.Ok, await Redeem(other, "WELCOME2026"));
    }

    /// <summary>
    /// Apart from case, codes must match exactly: an inner space is not dropped, and quotes and SQL
    /// words are plain text that matches no coupon. An expired code gets the same answer as one
    /// that doesn't exist.
    /// </summary>
    [SkippableTheory]
    [InlineData("NOSUCHCODE", ReturnCodes.CouponInvalid)]
    [InlineData("OLDYEAR", ReturnCodes.CouponInvalid)]
    [InlineData("WELCOME 2026", ReturnCodes.CouponInvalid)]
    [InlineData("' OR 1=1 --", ReturnCodes.CouponInvalid)]
    [InlineData("", ReturnCodes.CouponInvalid)]
    public async Task Unknown_expired_and_malformed_codes_are_refused(string code, int expected)
    {
        var c = await _s.NewPlayerAsync();
        var before = Everything(_s, c);
        Assert.Equal(expected, await Redeem(c, code));
        Assert.Equal(before, Everything(_s, c));
    }

    [SkippableFact]
    public async Task One_code_per_campaign_and_account()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(ReturnCodes.Ok, await Redeem(c, "SPRINGA1"));
        // SPRINGB2 itself was not used before; the campaign it shares with SPRINGA1 blocks it. The
        // return code differs from the one for repeating the same code.
        Assert.Equal(ReturnCodes.CouponDuplicatedAccount, await Redeem(c, "SPRINGB2"));
    }

    [SkippableFact]
    public async Task Parallel_redemptions_of_one_code_grant_once()
    {
        var c = await _s.NewPlayerAsync();
        var mails = (await Posts(c)).Count;
        var codes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Redeem(c, "TAMER")));
        Assert.Single(codes, r => r == ReturnCodes.Ok);
        // The seven losers must report a duplicate, so a clash between requests may not surface as
        // some other error.
        Assert.All(codes.Where(r => r != ReturnCodes.Ok), r => Assert.Equal(ReturnCodes.CouponDuplicated, r));
        Assert.Equal(mails + 1, (await Posts(c)).Count);
    }
}

public sealed class MailAndCouponTestsOnPostgres : MailAndCouponTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

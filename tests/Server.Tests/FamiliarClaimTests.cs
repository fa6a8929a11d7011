/*
 * Sends the familiar endpoints both forged and honest requests and checks the replies and the
 * stored state. Small helpers build one kind of request each and return its code, so a test reads
 * as a list of claims. The Forged table feeds a single theory, which prepares an account, takes a
 * Snapshot, sends the claim and expects a refusal and an identical Snapshot. The remaining tests
 * follow accepted paths: taming, dealing prisoners, upgrading, and saving teams and locks.
 */
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Server.Tests;

/// <summary>
/// The familiar endpoints over loopback on the shipped tables: every forged claim is refused with
/// nothing changed, and the honest paths go through. A new player holds 119 x10 and 120 x6, familiars
/// 1: 10008 (water), 2: 10068 (fire), 3: 10148 (wind), pieces 1: neck 30001, 2: bracelet 30002, and
/// the tutorial's prisoner 10000 needing 30 hearts. The clock starts at noon in Korea.
/// </summary>
public class FamiliarClaimTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    /// <summary>
    /// Starts from the shipped tables, because species, materials and heart counts in the tests are
    /// written as literal numbers from them.
    /// </summary>
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Fills in just the species and the item; max_like stays at its default, and the tests still
    /// expect the server to apply the real limit of 30 hearts.
    /// </summary>
    private static Task<int> Feed(GameClient c, uint species, uint item, uint amount) => c.Code(ServerName.Prisoner,
        ("Data", ProtocolJson.Serialize(new Prison_Familiar_Data { familiarID = species })),
        ("Bread", ProtocolJson.Serialize(new InvenItemData { ItemID = item, amount = amount })));

    /// <summary>
    /// Serves two purposes: it changes a familiar already owned, or claims a tamed prisoner under a
    /// new index. A new player holds indexes 1 to 3, so the tests claim with 4.
    /// </summary>
    private static Task<int> Update(GameClient c, Own_Familiar_Data f) => c.Code(ServerName.FamiliarUpdate, ("Data", ProtocolJson.Serialize(f)));

    /// <summary>The day's deal, or a reset by advertisement after watching a whole clip.</summary>
    private async Task<int> Shuffle(GameClient c, bool byAd) =>
        byAd ? await c.Code(ServerName.PrisonerShuffle, ("Daily", "1"), (Protocol.Proofs.RewardToken.FormField, await c.WatchAsync(_s, "prisoner")))
             : await c.Code(ServerName.PrisonerShuffle);

    /// <summary>
    /// Same request as Shuffle with byAd false, but static, so the static Forged table can name it.
    /// </summary>
    private static Task<int> DayDeal(GameClient c) => c.Code(ServerName.PrisonerShuffle);

    /// <summary>
    /// The origin is sent with level 1 whatever the stored level is, and the materials are the
    /// client's own claim. The tests rely on the server using its stored level and its table's
    /// materials instead.
    /// </summary>
    private static Task<int> Upgrade(GameClient c, uint index, uint species, uint target, params (uint, uint)[] materials) =>
        c.Code(ServerName.FamiliarUpgrade, ("Data", ProtocolJson.Serialize(new FamiliarUgradeSend
        {
            originfamiliar = new Own_Familiar_Data { index = index, Familiar_ID = species, Lv = 1 },
            upgradefamiliar = target,
            list = materials.Select(m => new InvenItemData { ItemID = m.Item1, amount = m.Item2 }).ToList(),
        })));

    /// <summary>
    /// Makes one team per list, led by its first index, and marks a team usable when no slot is 0.
    /// For example [3,0,0] gives leader element 104 and usable false, and [0,0,0] gives element 0.
    /// </summary>
    private static Task<int> Teams(GameClient c, params uint[][] lists) => c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(new FamiliarSetData
    {
        TeamInfo = lists.Select((l, i) => new TeamData { TeamName = "T" + i, leader_Element = Element(l[0]), usable = l.All(x => x != 0), list = l }).ToList(),
    })));

    /// <summary>
    /// Covers the three starting familiars by index: water, fire and wind. Other indexes, such as a
    /// claimed 4, give 0, so a team led by one of them would be sent with no element.
    /// </summary>
    private static byte Element(uint index) => index switch { 1 => 101, 2 => 102, 3 => 104, _ => 0 };

    /// <summary>
    /// Index is the owned piece and ItemID its kind, so piece 1 goes with 30001 and piece 2 with
    /// 30002. The endpoint takes a list; one entry is sent here.
    /// </summary>
    private static Task<int> Equip(GameClient c, uint piece, uint kind, bool on) => c.Code(ServerName.SetIsEquipped,
        ("Data", ProtocolJson.Serialize(new List_IsEquipSend { list = [new IsEquipSend { Index = piece, ItemID = kind, isEquipped = on }] })));

    /// <summary>
    /// Goes through RawPost, so the user, session key and platform fields have to be given by hand.
    /// </summary>
    private static async Task<int> Lock(GameClient c, uint index, int on) =>
        ProtocolJson.Deserialize<Familiar_Response_List_Data>(await c.RawPost("familiarlock",
            [new("User_ID", c.UserId), new("Index", index.ToString()), new("Lock", on.ToString()), new("session_key", c.Key), new("Platform", "GooglePlay")])).returncode;

    /// <summary>
    /// Sets the amount rather than adding to it, and writes straight to the table with no ledger
    /// row. An account given items this way no longer has balances that equal its ledger sums.
    /// </summary>
    private void Give(GameClient c, uint item, uint amount) => ShippedTables.Exec(_s,
        "INSERT INTO items(user_id,item_id,amount) VALUES($u,$i,$a) ON CONFLICT(user_id,item_id) DO UPDATE SET amount=excluded.amount",
        ("$u", c.UserId), ("$i", (long)item), ("$a", (long)amount));

    /// <summary>Everything these endpoints could change, as the server answers it.</summary>
    private async Task<string> Snapshot(GameClient c) => string.Join("\n",
        ProtocolJson.Serialize((await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json),
        ProtocolJson.Serialize((await c.Post<Item_Response_List_Data>(ServerName.GetAllItems)).json),
        ProtocolJson.Serialize((await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json),
        ProtocolJson.Serialize((await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json),
        ProtocolJson.Serialize((await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json),
        ProtocolJson.Serialize((await c.Post<Reward_ADS_Response_Data>(ServerName.GetRewardAds)).json),
        _s.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", ("$u", c.UserId))));

    /// <summary>
    /// Setup runs before the first snapshot and may change the account freely; Forged runs after it
    /// and must change nothing. Setup is handed the test instance because the table is static and
    /// can't otherwise reach Give or the server.
    /// </summary>
    public sealed record Claim(string Name, Func<FamiliarClaimTests, GameClient, Task> Setup, Func<GameClient, Task<int>> Forged)
    {
        /// <summary>
        /// Lets the case show up under its name in the test output.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Task None(FamiliarClaimTests t, GameClient c) => Task.CompletedTask;

    /// <summary>
    /// The cases build on a new player's holdings, and several differ from an accepted request in
    /// one detail, so the refusal points at that detail. Feeding 11 of item 119 fails because 10
    /// are held. Item 119 adds one heart and 120 adds five, so ten of the first and five of the
    /// second would make 10 + 25 = 35, above the 30 needed.
    /// </summary>
    public static TheoryData<Claim> Forged => new()
    {
        new("feeding items not held", None, c => Feed(c, 10000, 119, 11)),
        new("hearts above max_like", async (t, c) => Assert.Equal(0, await Feed(c, 10000, 119, 10)), c => Feed(c, 10000, 120, 5)),
        new("feeding a prisoner not in the prison", None, c => Feed(c, 10016, 119, 1)),
        new("a second deal on one day", None, DayDeal),
        new("a reset by advertisement without a watched clip", None, c => c.Code(ServerName.PrisonerShuffle, ("Daily", "1"))),
        new("a reset by advertisement with another kind's clip", None, c => c.Code(ServerName.PrisonerShuffle, ("Daily", "1"),
            (Protocol.Proofs.RewardToken.FormField, new Protocol.Proofs.RewardToken { UserID = c.UserId, Kind = "shopkey", Nonce = new string('b', 32) }.Sign(Protocol.Proofs.SignedText.NewKey())))),
        new("a deal with a bad Daily", None, c => c.Code(ServerName.PrisonerShuffle, ("Daily", "2"))),
        new("adding a familiar that was never tamed", None, c => Update(c, new Own_Familiar_Data { index = 4, Familiar_ID = 10000, Lv = 1 })),
        new("a level that was never earned", None, c => Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 5 })),
        new("an upgrade without materials", None, c => Upgrade(c, 1, 10008, 10009, (131, 3), (101, 5))),
        new("an upgrade to a form off the line", async (t, c) => { t.Give(c, 131, 3); t.Give(c, 101, 5); },
            c => Upgrade(c, 1, 10008, 10010, (131, 3), (101, 5))),
        new("an upgrade claiming fewer materials", async (t, c) => { t.Give(c, 131, 3); t.Give(c, 101, 5); },
            c => Upgrade(c, 1, 10008, 10009, (131, 3))),
        new("an upgrade of a familiar not owned", async (t, c) => { t.Give(c, 131, 3); t.Give(c, 101, 5); },
            c => Upgrade(c, 9, 10008, 10009, (131, 3), (101, 5))),
        new("a team naming another account's familiar", async (t, c) => await t._s.NewPlayerAsync(),
            c => Teams(c, [1, 2, 4], [0, 0, 0], [0, 0, 0])),
        new("a team of two water familiars", async (t, c) =>
        {
            // Six of item 120 at five hearts each give exactly the 30 needed, so the prisoner is
            // tamed and can be claimed as index 4. The forged team then pairs it with familiar 1.
            Assert.Equal(0, await Feed(c, 10000, 120, 6));
            Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 4, Familiar_ID = 10000, Lv = 1 }));
        }, c => Teams(c, [1, 4, 2], [0, 0, 0], [0, 0, 0])),
        new("fewer teams than saved", None, c => Teams(c, [1, 2, 3])),
        new("a piece worn twice", async (t, c) =>
        {
            // The piece is first marked as equipped and then put in the neck slot of familiar 1,
            // both accepted. That leaves its use by familiar 2 as the one thing wrong with the
            // forged update.
            Assert.Equal(0, await Equip(c, 1, 30001, true));
            Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1, neckindex = 1 }));
        }, c => Update(c, new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 1, neckindex = 1 })),
        new("a piece put on again", async (t, c) => Assert.Equal(0, await Equip(c, 1, 30001, true)), c => Equip(c, 1, 30001, true)),
        new("a piece in the wrong slot", async (t, c) => Assert.Equal(0, await Equip(c, 2, 30002, true)),
            c => Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1, neckindex = 2 })),
        new("locking a familiar not owned", None, c => Lock(c, 9, 1)),
    };

    [Theory, MemberData(nameof(Forged))]
    public async Task A_forged_claim_is_refused_and_changes_nothing(Claim claim)
    {
        var c = await _s.NewPlayerAsync();
        // Has to run before the snapshot, or its own changes would count as damage done by the
        // claim.
        await claim.Setup(this, c);
        var before = await Snapshot(c);
        // Any non-zero code passes, since the cases fail for different reasons.
        Assert.NotEqual(0, await claim.Forged(c));
        // The snapshot includes the number of ledger rows, so a spend that was booked and then
        // paid back would show up even with equal balances.
        Assert.Equal(before, await Snapshot(c));
    }

    [SkippableFact]
    public async Task Taming_then_claiming_the_familiar_once()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, await Feed(c, 10000, 119, 10));
        Assert.Equal(0, await Feed(c, 10000, 120, 4));   // 20 missing: the fourth jewel adds the last five
        // A new player's first prisoner is the tutorial's, which is why index 0 is the one just
        // fed.
        var p = (await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json[0];
        Assert.Equal((true, 30u), (p.isget, p.now_like));
        Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 4, Familiar_ID = 10000, Lv = 1 }));
        // One taming gives one familiar: the same species under the next index is refused.
        Assert.NotEqual(0, await Update(c, new Own_Familiar_Data { index = 5, Familiar_ID = 10000, Lv = 1 }));
        // All ten of item 119 are gone, and 6 - 4 = 2 of item 120 remain.
        Assert.Equal((0u, 2u), (await c.ItemAmount(119), await c.ItemAmount(120)));
    }

    [SkippableFact]
    public async Task Deals_follow_the_server_day_and_the_advertisement_cool_down()
    {
        var c = await _s.NewPlayerAsync();
        var first = await Snapshot(c);
        _s.Clock.Advance(TimeSpan.FromHours(12));       // Korean midnight: a new server day
        var dealt = await c.Post<Prisoner_Response_List_Data>(ServerName.PrisonerShuffle);
        Assert.Equal(0, dealt.returncode);
        Assert.Equal(4, dealt.json.Count);
        Assert.Equal(4, dealt.json.Select(x => x.familiar_id).Distinct().Count());
        // The reply must match what a later read returns, which shows that the deal was stored and
        // not just sent.
        Assert.Equal(ProtocolJson.Serialize(dealt.json), ProtocolJson.Serialize((await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json));
        Assert.NotEqual(0, await Shuffle(c, byAd: false));

        // 00:00: never reset before, so 48 hours have passed.
        Assert.Equal(0, await Shuffle(c, byAd: true));
        _s.Clock.Advance(TimeSpan.FromHours(11));       // 11:00, the last reset was this morning
        Assert.NotEqual(0, await Shuffle(c, byAd: true));
        _s.Clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1)); // 12:00:01
        // This comes 12 hours and a second after the accepted reset, where 11 hours was too early.
        // Each Shuffle by advertisement watches a new clip, so the earlier refusal was about time
        // and not about the clip.
        Assert.Equal(0, await Shuffle(c, byAd: true));
        Assert.NotEqual(0, await Shuffle(c, byAd: true));      // inside the cool-down, even with a watched clip
        Assert.NotEqual(first, await Snapshot(c));
    }

    [SkippableFact]
    public async Task Upgrade_keeps_index_level_and_experience_and_spends_the_tables_materials()
    {
        var c = await _s.NewPlayerAsync();
        Give(c, 131, 4);
        Give(c, 101, 5);
        // Written directly to the table, since a request can't claim an unearned level. The values
        // differ from the level 1 that Upgrade sends, so the check below can tell stored values
        // from sent ones.
        ShippedTables.Exec(_s, "UPDATE familiars SET lv=7, exp=33 WHERE user_id=$u AND idx=1", ("$u", c.UserId));
        Assert.Equal(0, await Upgrade(c, 1, 10008, 10009, (131, 3), (101, 5)));
        var f = (await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json.Single(x => x.idx == 1);
        Assert.Equal((10009u, (byte)7, 33u), (f.familiar_id, f.lv, f.exp));
        // 4 - 3 leaves one of item 131, and 5 - 5 leaves none of item 101.
        Assert.Equal((1u, 0u), (await c.ItemAmount(131), await c.ItemAmount(101)));
        var reasons = _s.Query(d => d.List("SELECT reason FROM ledger WHERE user_id=$u AND reason='familiar upgrade'", x => x.GetString(0), ("$u", c.UserId)));
        // One ledger row per material, so two for this upgrade.
        Assert.Equal(2, reasons.Count);
        Assert.NotEqual(0, await Upgrade(c, 1, 10008, 10009, (131, 3), (101, 5)));   // already advanced
    }

    [SkippableFact]
    public async Task Teams_and_the_lock_are_stored_as_sent()
    {
        var c = await _s.NewPlayerAsync();
        // Sends three teams, because a shorter set than the saved one is refused. Familiar 3
        // appears in the first two teams, which is accepted; the limits tested above apply within
        // one team.
        Assert.Equal(0, await Teams(c, [2, 1, 3], [3, 0, 0], [0, 0, 0]));
        var teams = (await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json;
        Assert.Equal(new uint[] { 2, 1, 3 }, teams.TeamInfo[0].list);
        // Familiar 2 comes first in the list, and Element maps it to 102.
        Assert.Equal((byte)102, teams.TeamInfo[0].leader_Element);
        Assert.Equal(0, await Lock(c, 2, 1));
        var f = (await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json;
        // The comparison expects the familiars in index order, with the lock on the second.
        Assert.Equal(new[] { false, true, false }, f.Select(x => x.islocked));
        // An update from a client that knows nothing of the lock keeps it.
        Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 1 }));
        Assert.True((await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json[1].islocked);
    }
}

/// <summary>
/// Runs the inherited claims and honest paths again with Postgres underneath, including the upsert
/// in Give.
/// </summary>
public sealed class FamiliarClaimTestsOnPostgres : FamiliarClaimTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

/*
 * Checks that the server works out prices, experience and yields itself and refuses claims that do
 * not fit them. The tests take a new player, post claims through the small builders, and compare
 * the replies or a State snapshot with worked numbers or with an earlier snapshot.
 * BalancesMatchLedger then proves that the account's balances still equal the sums of its ledger.
 * Gold changed directly in the database must go through SetGold, which keeps those sums true.
 */
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Server.Tests;

/// <summary>
/// Selling, reinforcing and decomposing over loopback HTTP on the shipped tables. A new player holds
/// 3000 gold, 111 x10 (feeds 10, 500 gold a unit), 113 x5 (feeds 50), 119 x10 (sells for 10), 120 x6
/// and pieces 1..3: 30001 neck, 30002 bracelet, 30003 earring, all class 1 (sell 300, cap 5, needs 30, 50, 80...).
/// </summary>
public class InventoryTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// A record compares by value, so two snapshots are equal only if gold, stacks, pieces and the
    /// number of ledger rows all are. The lists are text because a record would compare List
    /// objects by reference.
    /// </summary>
    private sealed record Snapshot(long Gold, string Items, string Pieces, long LedgerRows);

    private Snapshot State(GameClient c) => _s.Query(d =>
    {
        var u = ("$u", (object?)c.UserId);
        var gold = d.Long("SELECT gold FROM accounts WHERE user_id=$u", u) ?? -1;
        var items = string.Join(",", d.List("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id", x => $"{x.GetInt64(0)}x{x.GetInt64(1)}", u));
        // One piece reads index:kind/level/exp/ followed by the worn and the locked flag, so
        // 1:30001/0/0/00 is piece 1, new, unworn and unlocked. Ordering by index keeps the text
        // comparable between reads.
        var pieces = string.Join(",", d.List("SELECT idx,equip_id,level,exp,equipped,locked FROM equipments WHERE user_id=$u ORDER BY idx",
            x => $"{x.GetInt64(0)}:{x.GetInt64(1)}/{x.GetInt64(2)}/{x.GetInt64(3)}/{x.GetInt64(4)}{x.GetInt64(5)}", u));
        return new Snapshot(gold, items, pieces, d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", u) ?? 0);
    });

    /// <summary>Every balance the ledger counts equals the sum of its changes.</summary>
    private void BalancesMatchLedger(GameClient c)
    {
        // The asset name decides where the balance comes from: a stack's amount, a count of piece
        // or familiar rows, or a column of the account, with energy as the remaining case. The
        // cast is for Postgres, where summing bigint gives numeric, and a.user_id is grouped so
        // that Postgres accepts the bare account columns. A spent stack has to keep its row at 0,
        // or the subquery would yield null for GetInt64.
        var gaps = _s.Query(d => d.List("""
            SELECT l.asset, CAST(SUM(l.delta) AS BIGINT),
                   CASE WHEN l.asset LIKE 'item:%' THEN (SELECT amount FROM items i WHERE i.user_id=l.user_id AND 'item:'||i.item_id=l.asset)
                        WHEN l.asset LIKE 'equipment:%' THEN (SELECT COUNT(*) FROM equipments e WHERE e.user_id=l.user_id AND 'equipment:'||e.equip_id=l.asset)
                        WHEN l.asset LIKE 'familiar:%' THEN (SELECT COUNT(*) FROM familiars f WHERE f.user_id=l.user_id AND 'familiar:'||f.familiar_id=l.asset)
                        WHEN l.asset='gold' THEN a.gold WHEN l.asset='cash' THEN a.cash
                        WHEN l.asset='freecash' THEN a.freecash ELSE a.energy END
            FROM ledger l JOIN accounts a ON a.user_id=l.user_id WHERE l.user_id=$u GROUP BY l.user_id, l.asset, a.user_id
            """, x => (Asset: x.GetString(0), Sum: x.GetInt64(1), Balance: x.GetInt64(2)), ("$u", c.UserId)));
        // Assert.All passes on an empty list, so these two make sure that there was something to
        // compare.
        Assert.Contains(gaps, g => g.Asset == "gold");
        Assert.Contains(gaps, g => g.Asset.StartsWith("equipment:"));
        Assert.All(gaps, g => Assert.True(g.Sum == g.Balance, $"{g.Asset}: ledger {g.Sum}, balance {g.Balance}"));
    }

    /// <summary>Gold written straight into the file, with its ledger line, so the sums still hold.</summary>
    private void SetGold(GameClient c, long gold)
    {
        // The ledger row comes first because its delta is read from the old gold: from 3000 to
        // 2000 it is -1000. After the update $g-gold would be 0 and the sums would no longer
        // match.
        ShippedTables.Exec(_s, "INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) SELECT user_id,'gold',$g-gold,$g,'test',0 FROM accounts WHERE user_id=$u",
            ("$u", c.UserId), ("$g", gold));
        ShippedTables.Exec(_s, "UPDATE accounts SET gold=$g WHERE user_id=$u", ("$u", c.UserId), ("$g", gold));
    }

    private static string Pieces(params (uint Index, uint Kind)[] p) =>
        ProtocolJson.Serialize(new List_IsEquipSend { list = p.Select(x => new IsEquipSend { Index = x.Index, ItemID = x.Kind }).ToList() });

    private static string Stacks(params (uint Id, uint Amount)[] s) =>
        ProtocolJson.Serialize(new ListInvenItemSend { list = s.Select(x => new InvenItemData { ItemID = x.Id, amount = x.Amount }).ToList() });

    private static string Equipment(params (uint Index, uint Kind)[] p) =>
        ProtocolJson.Serialize(new Equipment_List { list = p.Select(x => new InvenEquipmentData { index = x.Index, ItemID = x.Kind }).ToList() });

    /// <summary>
    /// Level and exp are the state the client claims after feeding, not the piece's present state,
    /// and cost is the claimed price; a claim passes only if all three match the server's own
    /// result.
    /// </summary>
    private static (string, string)[] Reinforce(uint index, uint kind, uint level, uint exp, long cost, params (uint, uint)[] materials) =>
    [
        ("Equip", ProtocolJson.Serialize(new InvenEquipmentData { index = index, ItemID = kind, level = level, exp = exp })),
        ("List", Stacks(materials)), ("Cost", cost.ToString()),
    ];

    /// <summary>
    /// Only sets the worn flag; no familiar's slot names the piece.
    /// </summary>
    private async Task Wear(GameClient c, uint index, uint kind) =>
        Assert.Equal(0, await c.Code(ServerName.SetIsEquipped,
            ("Data", ProtocolJson.Serialize(new List_IsEquipSend { list = [new IsEquipSend { Index = index, ItemID = kind, isEquipped = true }] }))));

    private async Task<int> Lock(GameClient c, uint index, int on) =>
        ProtocolJson.Deserialize<ReturnCodeOnly>(await c.RawPost("equiplock",
            [new("User_ID", c.UserId), new("Index", index.ToString()), new("Lock", on.ToString()), new("session_key", c.Key), new("Platform", "GooglePlay")])).returncode;

    [SkippableFact]
    public async Task A_stack_and_a_piece_sell_at_the_tables_price_and_the_reply_carries_the_servers_balances()
    {
        var c = await _s.NewPlayerAsync();
        var item = await c.Post<Item_Sell_Response_Data>(ServerName.InvenItemSell,
            ("Data", ProtocolJson.Serialize(new InvenItemData { ItemID = 119, amount = 5 })));
        // Five of item 119 at 10 gold each bring 3000 to 3050; the two pieces sold next add 2 x
        // 300 and make it 3650.
        Assert.Equal((0, 119u, 5u, 3050u), (item.returncode, item.json.id, item.json.amount, item.json.gold));

        var piece = await c.Post<Purchase_Response_Data>(ServerName.InvenEquipSell, ("Data", Pieces((2, 30002), (3, 30003))));
        Assert.Equal((0, 3650u, 50u), (piece.returncode, piece.json.gold, piece.json.freecash));
        Assert.Equal("1:30001/0/0/00", State(c).Pieces);
        var reasons = _s.Query(d => d.List("SELECT asset,delta FROM ledger WHERE user_id=$u AND reason LIKE '%sale' ORDER BY id",
            x => $"{x.GetString(0)}{x.GetInt64(1):+0;-0}", ("$u", c.UserId)));
        // Both pieces are paid in a single gold row of 600, written before the rows that remove
        // them, while the item sale writes the stack first.
        Assert.Equal(["item:119-5", "gold+50", "gold+600", "equipment:30002-1", "equipment:30003-1"], reasons);
        BalancesMatchLedger(c);
    }

    [SkippableFact]
    public async Task Reinforcement_takes_materials_and_gold_and_lands_where_the_table_says()
    {
        var c = await _s.NewPlayerAsync();
        // 3 x 10 = 30 experience reaches level 1 exactly, for 1500 gold.
        var once = await c.Post<Purchase_Response_Data>(ServerName.EquipReinforce, Reinforce(1, 30001, 1, 0, 1500, (111, 3)));
        Assert.Equal((0, 1500u), (once.returncode, once.json.gold));
        // 5 x 50 + 7 x 10 = 320 from level 1: 50 + 80 + 120 = 250 reaches 4 with 70 left; 320 would be short of the cap.
        SetGold(c, 21500);
        // A unit of 113 costs 1800 gold, so the price is 9000 + 3500 = 12500. The first feeding
        // took 3 of the ten 111, so this one uses up both stacks, whose rows stay with amount 0.
        var twice = await c.Post<Purchase_Response_Data>(ServerName.EquipReinforce, Reinforce(1, 30001, 4, 70, 5 * 1800 + 7 * 500, (113, 5), (111, 7)));
        Assert.Equal(0, twice.returncode);
        var s = State(c);
        Assert.StartsWith("1:30001/4/70/00", s.Pieces);
        Assert.Contains("111x0", s.Items);
        Assert.Contains("113x0", s.Items);
        Assert.Equal(1500 + 20000 - 12500, s.Gold);
        BalancesMatchLedger(c);
    }

    [SkippableFact]
    public async Task The_cap_keeps_no_experience_and_nothing_goes_past_it()
    {
        var c = await _s.NewPlayerAsync();
        // Set directly to start one level below the cap. Level and experience are not ledger
        // assets, so the sums are unaffected.
        ShippedTables.Exec(_s, "UPDATE equipments SET level=4, exp=0 WHERE user_id=$u AND idx=1", ("$u", c.UserId));
        SetGold(c, 7200);                                   // exactly the price
        // need(4) = 170; 4 x 50 = 200 reaches the cap of 5 and the 30 over is dropped.
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.EquipReinforce, Reinforce(1, 30001, 5, 30, 7200, (113, 4))));
        // The same feeding with the surplus claimed as 0. It can only succeed if the refused call
        // spent neither gold nor materials, since the gold is exactly the price.
        Assert.Equal(0, await c.Code(ServerName.EquipReinforce, Reinforce(1, 30001, 5, 0, 7200, (113, 4))));
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.EquipReinforce, Reinforce(1, 30001, 5, 0, 500, (111, 1))));
        var s = State(c);
        Assert.StartsWith("1:30001/5/0/", s.Pieces);
        Assert.Equal(0, s.Gold);
        BalancesMatchLedger(c);
    }

    [SkippableFact]
    public async Task Decomposition_pays_the_servers_own_roll_inside_the_yields()
    {
        var c = await _s.NewPlayerAsync();
        var before = (await c.Items()).ToDictionary(i => i.id, i => i.amount);
        // The empty Reward claims nothing and is accepted; the server pays its roll anyway and
        // replies with the pieces that are left.
        var reply = await c.Post<Equipment_Response_List_Data>(ServerName.EquipDecomposition,
            ("Data", Equipment((2, 30002), (3, 30003))), ("Reward", Stacks()));
        Assert.Equal(0, reply.returncode);
        Assert.Equal([1u], reply.json.Select(p => p.idx));
        var after = (await c.Items()).ToDictionary(i => i.id, i => i.amount);
        // Class 1 yields 111 x1-3 and 112 x0-1 per piece.
        Assert.InRange(after[111] - before[111], 2u, 6u);
        // 112 may have no row at all when both rolls gave 0, so a missing key counts as 0.
        Assert.InRange(after.GetValueOrDefault(112u), 0u, 2u);
        BalancesMatchLedger(c);
        // A claim inside the yields is accepted, but what is paid is still the server's roll.
        Assert.Equal(0, await c.Code(ServerName.EquipDecomposition, ("Data", Equipment((1, 30001))), ("Reward", Stacks((111, 3)))));
        BalancesMatchLedger(c);
    }

    /// <summary>
    /// Wear and Lock prepare piece 1 before the claim. In the reinforcing rows 3 x 10 = 30
    /// experience reaches level 1 with nothing left, so claiming level 2, or 5 left over, is false.
    /// In the last row 5 x 50 = 250 passes 30 + 50 + 80 = 160 and leaves 90 at level 3, a correct
    /// result, but its 9000 gold is more than the player has. The worn piece is listed after a free
    /// one, so selling must refuse the whole list.
    /// </summary>
    public static IEnumerable<object[]> Forged() => new (string Why, ServerName Name, (string, string)[] Fields, bool Wear, bool Lock)[]
    {
        ("sells more than it holds", ServerName.InvenItemSell, [("Data", ProtocolJson.Serialize(new InvenItemData { ItemID = 119, amount = 11 }))], false, false),
        ("sells what it never had", ServerName.InvenItemSell, [("Data", ProtocolJson.Serialize(new InvenItemData { ItemID = 121, amount = 1 }))], false, false),
        ("sells nothing", ServerName.InvenItemSell, [("Data", ProtocolJson.Serialize(new InvenItemData { ItemID = 119, amount = 0 }))], false, false),
        ("sells a coin above 200", ServerName.InvenItemSell, [("Data", ProtocolJson.Serialize(new InvenItemData { ItemID = 201, amount = 0 }))], false, false),
        ("sells a piece it does not hold", ServerName.InvenEquipSell, [("Data", Pieces((9, 30001)))], false, false),
        ("names another kind for its piece", ServerName.InvenEquipSell, [("Data", Pieces((1, 30009)))], false, false),
        ("sells one piece twice", ServerName.InvenEquipSell, [("Data", Pieces((1, 30001), (1, 30001)))], false, false),
        ("sells a worn piece", ServerName.InvenEquipSell, [("Data", Pieces((2, 30002), (1, 30001)))], true, false),
        ("sells a locked piece", ServerName.InvenEquipSell, [("Data", Pieces((1, 30001)))], false, true),
        ("sells an empty list", ServerName.InvenEquipSell, [("Data", Pieces())], false, false),
        ("decomposes a worn piece", ServerName.EquipDecomposition, [("Data", Equipment((1, 30001))), ("Reward", Stacks())], true, false),
        ("decomposes a locked piece", ServerName.EquipDecomposition, [("Data", Equipment((1, 30001))), ("Reward", Stacks())], false, true),
        ("decomposes one piece twice", ServerName.EquipDecomposition, [("Data", Equipment((2, 30002), (2, 30002))), ("Reward", Stacks())], false, false),
        ("claims more than the yields", ServerName.EquipDecomposition, [("Data", Equipment((2, 30002))), ("Reward", Stacks((111, 4)))], false, false),
        ("claims an item no yield has", ServerName.EquipDecomposition, [("Data", Equipment((2, 30002))), ("Reward", Stacks((115, 1)))], false, false),
        ("claims a level the experience misses", ServerName.EquipReinforce, Reinforce(1, 30001, 2, 0, 1500, (111, 3)), false, false),
        ("claims other experience", ServerName.EquipReinforce, Reinforce(1, 30001, 1, 5, 1500, (111, 3)), false, false),
        ("claims a lower price", ServerName.EquipReinforce, Reinforce(1, 30001, 1, 0, 1, (111, 3)), false, false),
        ("feeds more than it holds", ServerName.EquipReinforce, Reinforce(1, 30001, 3, 0, 6000, (111, 12)), false, false),
        ("feeds a cake", ServerName.EquipReinforce, Reinforce(1, 30001, 0, 1, 0, (119, 1)), false, false),
        ("feeds one kind twice", ServerName.EquipReinforce, Reinforce(1, 30001, 1, 0, 1500, (111, 1), (111, 2)), false, false),
        ("reinforces a piece it does not hold", ServerName.EquipReinforce, Reinforce(7, 30001, 1, 0, 1500, (111, 3)), false, false),
        ("reinforces beyond its gold", ServerName.EquipReinforce, Reinforce(1, 30001, 3, 90, 9000, (113, 5)), false, false),
    }.Select(x => new object[] { x.Why, x.Name, x.Fields.Select(f => f.Item1 + "=" + f.Item2).ToArray(), x.Wear, x.Lock });

    [SkippableTheory]
    [MemberData(nameof(Forged))]
    public async Task A_forged_claim_is_refused_and_changes_nothing(string why, ServerName name, string[] fields, bool wear, bool locked)
    {
        var c = await _s.NewPlayerAsync();
        // 2000 gold covers the 1500 of the small reinforcements, so those fail on their claim and
        // not on gold, but it does not cover the 9000 of the last case.
        SetGold(c, 2000);
        if (wear) await Wear(c, 1, 30001);
        if (locked) Assert.Equal(0, await Lock(c, 1, 1));
        // Taken after wearing and locking, so that these do not count as changes.
        var before = State(c);
        // Splits at the first = only, so a value may contain more of them.
        var code = await c.Code(name, fields.Select(f => (f[..f.IndexOf('=')], f[(f.IndexOf('=') + 1)..])).ToArray());
        // A claim may be turned down as a bad request or as refused by a rule; either code will
        // do.
        Assert.True(code is ReturnCodes.Refused or ReturnCodes.BadRequest, $"{why}: code {code}");
        Assert.Equal(before, State(c));
        BalancesMatchLedger(c);
    }

    [SkippableFact]
    public async Task A_lock_is_kept_by_the_server_and_lifting_it_allows_the_sale()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, await Lock(c, 3, 1));
        Assert.Equal(ReturnCodes.Refused, await Lock(c, 9, 1));
        var pieces = (await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json;
        // The pieces come in the order 1, 2, 3, so only the lock on 3 shows and the refused lock
        // on 9 left no mark.
        Assert.Equal([false, false, true], pieces.Select(p => p.islocked));
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.InvenEquipSell, ("Data", Pieces((3, 30003)))));
        Assert.Equal(0, await Lock(c, 3, 0));
        Assert.Equal(0, await c.Code(ServerName.InvenEquipSell, ("Data", Pieces((3, 30003)))));
    }

    /// <summary>
    /// The second string is SQL run before the claim, the third lists pieces as index:kind. The
    /// case with neck=1 leaves the piece's own worn flag at 0, so the server must look at the
    /// familiars' slots as well as at that flag. In the last case both kinds go in one slot, and
    /// neither may be worn.
    /// </summary>
    public static TheoryData<string, string, string> Wearing => new()
    {
        { "a piece of another account's numbering", "", "[9:30001]" },
        { "a kind other than the piece's", "", "[1:30002]" },
        { "a piece already flagged worn", "UPDATE equipments SET equipped=1 WHERE user_id=$u AND idx=1", "[1:30001]" },
        { "a piece a familiar's slot already names", "UPDATE familiars SET neck=1 WHERE user_id=$u AND idx=2", "[1:30001]" },
        { "two pieces for one slot", "INSERT INTO equipments(user_id,idx,equip_id) VALUES($u,4,30010)", "[1:30001,4:30010]" },
    };

    [SkippableTheory]
    [MemberData(nameof(Wearing))]
    public async Task Wearing_a_piece_is_refused_unless_it_is_the_accounts_own_free_piece(string why, string setup, string list)
    {
        var c = await _s.NewPlayerAsync();
        if (setup != "") ShippedTables.Exec(_s, setup, ("$u", c.UserId));
        var before = State(c);
        // Turns [1:30001,4:30010] into two entries, index 1 of kind 30001 and index 4 of kind
        // 30010, both asking to be worn.
        var pieces = list.Trim('[', ']').Split(',').Select(p => p.Split(':'))
            .Select(p => new IsEquipSend { Index = uint.Parse(p[0]), ItemID = uint.Parse(p[1]), isEquipped = true }).ToList();
        var code = await c.Code(ServerName.SetIsEquipped, ("Data", ProtocolJson.Serialize(new List_IsEquipSend { list = pieces })));
        Assert.True(code == ReturnCodes.Refused, $"{why}: code {code}");
        // The snapshot includes the worn flags, so a list applied in part would show here.
        Assert.Equal(before, State(c));
    }
}

/// <summary>
/// Repeats the inherited tests on Postgres, so the SQL written in them has to work in both
/// dialects.
/// </summary>
public sealed class InventoryTestsOnPostgres : InventoryTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

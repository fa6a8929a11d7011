using GameData;
using InvenItemData = Protocol.InvenItemData;
using Protocol;
using Server.Rules;

namespace Server.Tests;

/// <summary>The test server on the tables that ship with the game, for real stages, drops and levels.</summary>
public static class ShippedTables
{
    public static Task<TestServer> StartAsync() => TestServer.StartAsync(content =>
    {
        var data = Path.Combine(content, "Data");
        Directory.Delete(data, true);
        TestServer.CopyDir(Path.Combine(Repo.ContentDir, "Data"), data);
    });

    /// <summary>Writes straight into the database file, to set up a state no request gives quickly.</summary>
    public static void Exec(TestServer s, string sql, params (string, object)[] args)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={s.Server.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }
}

public class StageRewardTests : IAsyncLifetime
{
    // As shipped: stage 1-1 gives 22 experience for 4 energy, drop 11 (gold 150-300, 121/123/111/102/103 1-2, 131 x1);
    // stage 1-10 gives 27 for 5, drop 12 (... 30002 x1); event 1 stage 1 gives 30 for 7, drop 111 (gold 300-500, 201 3-6, ...).
    // Player levels: level 1 needs 60, level 2 needs 80; level 2 caps energy at 31.
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync();
    public async Task DisposeAsync() => await _s.DisposeAsync();

    private sealed record Snapshot(long Level, long Exp, long Gold, long Energy, string Items, string Equips, long Ledger, long Rewards);

    private Snapshot State(GameClient c) => _s.Query(d =>
    {
        var u = ("$u", (object?)c.UserId);
        var a = d.List("SELECT level,exp,gold,energy FROM accounts WHERE user_id=$u",
            x => (x.GetInt64(0), x.GetInt64(1), x.GetInt64(2), x.GetInt64(3)), u).Single();
        var items = string.Join(",", d.List("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id", x => $"{x.GetInt64(0)}x{x.GetInt64(1)}", u));
        var equips = string.Join(",", d.List("SELECT idx,equip_id,level,exp,equipped FROM equipments WHERE user_id=$u ORDER BY idx",
            x => $"{x.GetInt64(0)}:{x.GetInt64(1)}/{x.GetInt64(2)}/{x.GetInt64(3)}/{x.GetInt64(4)}", u));
        var ledger = d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", u) ?? 0;
        var rewards = d.Long("SELECT COUNT(*) FROM sqlite_master WHERE name='stage_rewards'", u) == 1
            ? d.Long("SELECT COUNT(*) FROM stage_rewards WHERE user_id=$u", u) ?? 0 : 0;
        return new Snapshot(a.Item1, a.Item2, a.Item3, a.Item4, items, equips, ledger, rewards);
    });

    private static async Task PayEntry(GameClient c, int energy) =>
        Assert.Equal(0, await c.Code(ServerName.ChangeEnergy, ("Energy", (-energy).ToString())));

    private static Stage_Reward_Send Claim(uint level, uint exp, uint gold, uint[]? equips = null, params (uint Id, uint Amount)[] items) => new()
    {
        player_level = level, player_exp = exp, gold = gold, equips = (equips ?? []).ToList(),
        items = items.Select(i => new InvenItemData { ItemID = i.Id, amount = i.Amount }).ToList(),
    };

    private static Task<int> PostReward(GameClient c, Stage_Reward_Send claim, params (string, string)[] stage) =>
        c.Code(ServerName.StageReward, stage.Prepend(("Data", ProtocolJson.Serialize(claim))).ToArray());

    private static (string, string)[] Stage(int chapter, int stage) => [("Chapter_No", chapter.ToString()), ("Stage_No", stage.ToString())];
    private static (string, string)[] EventStage(int ev, int stage) => [("Event_ID", ev.ToString()), ("Stage_No", stage.ToString())];

    [Fact]
    public async Task A_possible_reward_is_stored_through_the_ledger()
    {
        var c = await _s.NewPlayerAsync();
        var before = State(c);
        var gold0 = before.Gold;
        await PayEntry(c, 4);
        Assert.Equal(0, await PostReward(c, Claim(1, 22, 300, null, (121, 2), (111, 1), (131, 1)), Stage(1, 1)));

        var after = State(c);
        Assert.Equal((1L, 22L, gold0 + 300), (after.Level, after.Exp, after.Gold));
        var items = (await c.Items()).ToDictionary(i => i.id, i => i.amount);
        Assert.Equal((2u, 11u, 1u), (items[121], items[111], items[131]));   // 10 of 111 came with the starter kit
        var reasons = _s.Query(d => d.List("SELECT asset,delta FROM ledger WHERE user_id=$u AND reason='stage reward' ORDER BY id",
            x => $"{x.GetString(0)}{x.GetInt64(1):+0}", ("$u", c.UserId)));
        Assert.Equal(["gold+300", "item:121+2", "item:111+1", "item:131+1"], reasons);

        // Equipment: one new piece at level 0, numbered after the last one.
        var pieces = (await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json;
        var next = pieces.Count == 0 ? 1u : pieces.Max(p => p.idx) + 1;
        await PayEntry(c, 5);
        Assert.Equal(0, await PostReward(c, Claim(1, 49, 0, [30002]), Stage(1, 10)));
        var added = (await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json.Single(p => p.idx == next);
        Assert.Equal((30002u, 0u, 0u, false), (added.id, added.level, added.exp, added.isequipped));
    }

    [Fact]
    public async Task Levels_follow_the_rule_and_a_level_up_refills_energy()
    {
        var c = await _s.NewPlayerAsync();
        ShippedTables.Exec(_s, "UPDATE accounts SET exp=50 WHERE user_id=$u", ("$u", c.UserId));
        await PayEntry(c, 4);                                       // 26 of 30 left
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 72, 0), Stage(1, 1)));   // no level-up: refused
        Assert.Equal(0, await PostReward(c, Claim(2, 12, 0), Stage(1, 1)));                    // 50 + 22 - 60
        var s = State(c);
        Assert.Equal((2L, 12L, 31L), (s.Level, s.Exp, s.Energy));   // refilled to level 2's cap

        // At the last level experience stays 0.
        ShippedTables.Exec(_s, "UPDATE accounts SET level=70, exp=0 WHERE user_id=$u", ("$u", c.UserId));
        await PayEntry(c, 4);
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(70, 22, 0), Stage(1, 1)));
        Assert.Equal(0, await PostReward(c, Claim(70, 0, 0), Stage(1, 1)));
    }

    public static IEnumerable<object[]> Impossible() => new (string Why, int Chapter, int Stage, Stage_Reward_Send Claim)[]
    {
        ("experience not gained", 1, 1, Claim(1, 0, 0)),
        ("too much experience", 1, 1, Claim(1, 23, 0)),
        ("level without the experience", 1, 1, Claim(2, 0, 0)),
        ("gold above the range", 1, 1, Claim(1, 22, 301)),
        ("gold below the range", 1, 1, Claim(1, 22, 149)),
        ("item not in the table", 1, 1, Claim(1, 22, 200, null, (201, 1))),
        ("amount above the range", 1, 1, Claim(1, 22, 200, null, (121, 3))),
        ("amount of zero", 1, 1, Claim(1, 22, 200, null, (121, 0))),
        ("one entry claimed twice", 1, 1, Claim(1, 22, 200, null, (121, 1), (121, 1))),
        ("gold as an item", 1, 1, Claim(1, 22, 0, null, (10000, 200))),
        ("equipment as an item", 1, 10, Claim(1, 27, 0, null, (30002, 1))),
        ("two pieces for one entry", 1, 10, Claim(1, 27, 0, [30002, 30002])),
        ("equipment not in the table", 1, 10, Claim(1, 27, 0, [30003])),
        ("an item as equipment", 1, 10, Claim(1, 27, 0, [121])),
        ("another stage's experience", 1, 10, Claim(1, 22, 0)),
        ("unknown stage", 1, 11, Claim(1, 22, 0)),
        ("unknown chapter", 99, 1, Claim(1, 22, 0)),
    }.Select(x => new object[] { x.Why, x.Chapter, x.Stage, ProtocolJson.Serialize(x.Claim) });

    [Theory]
    [MemberData(nameof(Impossible))]
    public async Task Impossible_claims_are_refused_and_change_nothing(string why, int chapter, int stage, string claim)
    {
        var c = await _s.NewPlayerAsync();
        await PayEntry(c, 5);
        var before = State(c);
        var code = await PostReward(c, ProtocolJson.Deserialize<Stage_Reward_Send>(claim), Stage(chapter, stage));
        Assert.True(code == ReturnCodes.Refused, $"{why}: code {code}");
        Assert.Equal(before, State(c));
    }

    [Fact]
    public async Task An_event_stage_reward_is_checked_against_the_event_stage_and_needs_its_entry()
    {
        var c = await _s.NewPlayerAsync();
        await PayEntry(c, 14);
        var valid = Claim(1, 30, 450, null, (201, 6));
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, valid, EventStage(1, 1)));          // no entry registered
        Assert.Equal(0, await c.Code(ServerName.EventEnter, ("Event_ID", "1")));
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, valid, EventStage(2, 1)));          // the entry was for event 1
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 22, 300), EventStage(1, 1)));   // a chapter stage's experience
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 30, 300), EventStage(1, 9)));
        Assert.Equal(0, await PostReward(c, valid, EventStage(1, 1)));
        Assert.Equal(6u, await c.ItemAmount(201));
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 60, 450), EventStage(1, 1)));   // one reward per entry
    }

    [Fact]
    public async Task A_reward_needs_a_battle_paid_for_with_its_entry_energy()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 22, 300), Stage(1, 1)));
        await PayEntry(c, 3);
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 22, 300), Stage(1, 1)));
        await PayEntry(c, 1);
        Assert.Equal(0, await PostReward(c, Claim(1, 22, 300), Stage(1, 1)));
        // The same battle cannot be claimed again, even with the experience carried on.
        Assert.Equal(ReturnCodes.Refused, await PostReward(c, Claim(1, 44, 300), Stage(1, 1)));
        Assert.Equal(22L, State(c).Exp);
    }

    [Fact]
    public async Task One_paid_battle_claimed_many_times_at_once_is_paid_once()
    {
        var c = await _s.NewPlayerAsync();
        ShippedTables.Exec(_s, "UPDATE accounts SET level=70, exp=0 WHERE user_id=$u", ("$u", c.UserId));  // the same claim stays valid
        await PayEntry(c, 4);
        var gold = State(c).Gold;
        var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => PostReward(c, Claim(70, 0, 300), Stage(1, 1))));
        Assert.Equal(1, codes.Count(x => x == 0));
        Assert.Equal(gold + 300, State(c).Gold);
    }

    [Theory]
    [InlineData("Stage_No=1")]                          // no chapter or event
    [InlineData("Chapter_No=1")]                        // no stage
    [InlineData("Chapter_No=1&Event_ID=1&Stage_No=1")]  // both
    [InlineData("Chapter_No=x&Stage_No=1")]
    [InlineData("Chapter_No=1&Stage_No=0")]
    public async Task A_reward_that_does_not_name_one_stage_is_a_bad_request(string fields)
    {
        var c = await _s.NewPlayerAsync();
        await PayEntry(c, 4);
        var stage = fields.Split('&').Select(f => f.Split('=')).Select(p => (p[0], p[1])).ToArray();
        Assert.Equal(ReturnCodes.BadRequest, await PostReward(c, Claim(1, 22, 0), stage));
        Assert.Equal(ReturnCodes.BadRequest, await c.Code(ServerName.StageReward, ("Data", "{not json"), ("Chapter_No", "1"), ("Stage_No", "1")));
        Assert.Equal(0L, State(c).Exp);
    }
}

/// <summary>The claim check on its own, where a greedy reading of the drop table would go wrong.</summary>
public class StageRewardRuleTests
{
    private static readonly UserLevelData[] Levels = [new() { LV = 1, MaxExp = 60, MaxEnergy = 30 }, new() { LV = 2, MaxExp = 80, MaxEnergy = 31 }];

    private static readonly Drop_Data Drops = new()
    {
        Drop_ID = 1,
        Item_ID = [10000, 111, 111, 30001, 30001, 119],
        Min_Ea = [100, 1, 1, 1, 1, 0],
        Max_Ea = [200, 5, 2, 1, 3, 0],
        Rate = [1f, 0.5f, 0.5f, 0.1f, 0.1f, 0.5f],
    };

    [Theory]
    [InlineData(new uint[] { 2, 4 }, 0, RewardVerdict.Ok)]         // 2 must take the narrow entry: a greedy match refuses this
    [InlineData(new uint[] { 4, 2 }, 0, RewardVerdict.Ok)]
    [InlineData(new uint[] { 4, 4 }, 0, RewardVerdict.WrongItem)]
    [InlineData(new uint[] { 1, 1, 1 }, 0, RewardVerdict.WrongItem)]
    [InlineData(new uint[] { }, 2, RewardVerdict.Ok)]                // two equipment entries, two pieces
    [InlineData(new uint[] { }, 3, RewardVerdict.WrongEquipment)]
    public void Each_claim_takes_its_own_entry(uint[] amounts, int pieces, RewardVerdict expected)
    {
        var claim = new Stage_Reward_Send
        {
            player_level = 1, player_exp = 22, gold = 150,
            items = amounts.Select(a => new InvenItemData { ItemID = 111, amount = a }).ToList(),
            equips = Enumerable.Repeat(30001u, pieces).ToList(),
        };
        var check = StageRewardRules.Check(new PlayerLevelFormulas.LevelState(1, 0, 30), new StageFacts(22, 4, Drops), Levels,
            claim, _ => true, _ => true);
        Assert.Equal(expected, check.Verdict);
    }

    [Fact]
    public void An_entry_that_can_only_give_zero_never_falls()
    {
        Assert.DoesNotContain(StageRewardRules.PossibleDrops(Drops), p => p.Id == 119);
        Assert.Equal((1u, 2u), StageRewardRules.PossibleDrops(new Drop_Data { Item_ID = [121], Min_Ea = [0], Max_Ea = [2], Rate = [0.2f] })
            .Select(p => (p.Min, p.Max)).Single());
    }
}

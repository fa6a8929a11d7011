/*
 * Tests energy spending and refilling against a test clock, and checks that balances agree with
 * the ledger table. Requests go through GameClient, time moves when a test advances _s.Clock, and
 * _s.Query looks at the stored rows directly. The parallel tests fire many requests at once and
 * then check totals, so their results must not depend on the order in which requests land.
 */
using Protocol;

namespace Server.Tests;

public class EnergyAndLedgerTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Sends the amount negated and requires success, so it can't be used where a refusal is
    /// expected. Spend(c, 0) takes nothing and serves as a way to read the current energy and
    /// countdown.
    /// </summary>
    private static async Task<Energy_Response> Spend(GameClient c, int amount)
    {
        var r = await c.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", (-amount).ToString()));
        Assert.Equal(0, r.returncode);
        return r.json;
    }

    [SkippableFact]
    public async Task Energy_refills_one_point_per_7_minutes_up_to_the_cap()
    {
        var c = await _s.NewPlayerAsync();
        var e = await Spend(c, 5);                           // full bar: the refill clock starts now
        // 30 held at the start minus 5 leaves 25, and 420 seconds is one whole 7 minute interval.
        Assert.Equal((25u, 420u), (e.energy, e.energy_remaintime));

        _s.Clock.Advance(TimeSpan.FromMinutes(7) + TimeSpan.FromSeconds(30));
        e = await Spend(c, 0);
        // 7:30 has passed: one point is added and the odd 30 seconds count towards the next,
        // leaving 420 - 30 = 390.
        Assert.Equal((26u, 390u), (e.energy, e.energy_remaintime));

        _s.Clock.Advance(TimeSpan.FromMinutes(6) + TimeSpan.FromSeconds(30)); // 14 minutes in all
        // The second point is due at exactly 14:00. Had the read at 7:30 restarted the countdown,
        // 6:30 more would not be enough and this would still be 26.
        Assert.Equal(27u, (await Spend(c, 0)).energy);
        Assert.Equal(27u, (await c.LoginAsync()).json.energy);

        // Five hours is 300 minutes, enough for 42 points, while 3 are missing; the surplus is
        // dropped at the cap.
        _s.Clock.Advance(TimeSpan.FromHours(5));
        e = await Spend(c, 0);
        Assert.Equal((30u, 0u), (e.energy, e.energy_remaintime));  // the cap of level 1, no countdown
    }

    [SkippableFact]
    public async Task Spending_more_than_is_held_is_refused_and_changes_nothing()
    {
        var c = await _s.NewPlayerAsync();
        var refused = await c.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", "-31"));
        Assert.Equal(ReturnCodes.Refused, refused.returncode);
        Assert.Equal(30u, (await Spend(c, 0)).energy);
        // A refusal must leave no ledger row either, since the sums would then no longer match the
        // balance.
        Assert.Equal(0L, _s.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND reason='stage entry'", ("$u", c.UserId))));
    }

    /// <summary>
    /// These values get BadRequest, unlike -31 in the test above, which is well formed and Refused
    /// for lack of energy. The last one does not fit in 32 bits.
    /// </summary>
    [SkippableTheory]
    [InlineData("5")]       // clients never grant themselves energy
    [InlineData("-1001")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("99999999999")]
    public async Task Energy_changes_outside_the_allowed_range_are_bad_requests(string value)
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(ReturnCodes.BadRequest, await c.Code(ServerName.ChangeEnergy, ("Energy", value)));
        Assert.Equal(30u, (await Spend(c, 0)).energy);
    }

    [SkippableFact]
    public async Task Hundred_parallel_spends_never_go_below_zero()
    {
        var c = await _s.NewPlayerAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ =>
            c.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", "-1"))));
        // The clock stands still here, so no refill adds to the 30 points held, and 100 - 30 = 70
        // spends must fail.
        Assert.Equal(30, replies.Count(r => r.returncode == 0));
        Assert.Equal(70, replies.Count(r => r.returncode == ReturnCodes.Refused));
        // The successful replies must show 29 down to 0. Two spends working from the same old
        // balance would repeat one number and leave another out.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => (uint)i).ToHashSet(),
            replies.Where(r => r.returncode == 0).Select(r => r.json.energy).ToHashSet()); // every balance seen once
        Assert.Equal(0u, (await Spend(c, 0)).energy);
    }

    [SkippableFact]
    public async Task Balances_equal_their_ledger_sums_under_parallel_requests()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => _s.NewPlayerAsync()));
        var work = new List<Task>();
        foreach (var p in players)
        {
            var prisoners = (await p.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json;
            // Reply codes are not checked, because refusals are expected: 25 spends of 2 ask for
            // 50 energy from a bar of 30. What counts is that accepted and refused requests
            // together leave the books balanced.
            for (var i = 0; i < 25; i++)
            {
                work.Add(p.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", "-2")));
                var target = prisoners[i % prisoners.Count];
                work.Add(p.Post<JustReturnCode>(ServerName.Prisoner,
                    ("Data", ProtocolJson.Serialize(new Prison_Familiar_Data { familiarID = target.familiar_id, max_like = target.max_like })),
                    ("Bread", ProtocolJson.Serialize(new InvenItemData { ItemID = i % 2 == 0 ? 119u : 120u, amount = 1 }))));
            }
            _s.Clock.Advance(TimeSpan.FromMinutes(3)); // refills land between spends
        }
        await Task.WhenAll(work);

        foreach (var p in players)
        {
            // Sums the ledger per asset and sets the live value beside it: the amount of an item
            // row, a count of equipment or familiar rows, or a column of accounts. Equality
            // requires starting holdings to be in the ledger too: a grant of 30 and ten spends of
            // 2 sum to 10. The cast gives GetInt64 a 64-bit value on Postgres as well, where SUM
            // over BIGINT yields NUMERIC.
            var gaps = _s.Query(d => d.List("""
                SELECT l.asset, CAST(SUM(l.delta) AS BIGINT),
                       CASE WHEN l.asset LIKE 'item:%' THEN (SELECT amount FROM items i WHERE i.user_id=l.user_id AND 'item:'||i.item_id=l.asset)
                            WHEN l.asset LIKE 'equipment:%' THEN (SELECT COUNT(*) FROM equipments e WHERE e.user_id=l.user_id AND 'equipment:'||e.equip_id=l.asset)
                            WHEN l.asset LIKE 'familiar:%' THEN (SELECT COUNT(*) FROM familiars f WHERE f.user_id=l.user_id AND 'familiar:'||f.familiar_id=l.asset)
                            WHEN l.asset='gold' THEN a.gold WHEN l.asset='cash' THEN a.cash
                            WHEN l.asset='freecash' THEN a.freecash ELSE a.energy END
                FROM ledger l JOIN accounts a ON a.user_id=l.user_id
                WHERE l.user_id=$u GROUP BY l.user_id, l.asset, a.user_id
                """, x => (Asset: x.GetString(0), Sum: x.GetInt64(1), Balance: x.GetInt64(2)), ("$u", p.UserId)));
            // Assert.All passes on an empty list, so these four checks first make sure that the
            // query returned rows of the main kinds.
            Assert.Contains(gaps, g => g.Asset == "energy");
            Assert.Contains(gaps, g => g.Asset == "item:119");
            Assert.Contains(gaps, g => g.Asset.StartsWith("equipment:"));
            Assert.Contains(gaps, g => g.Asset.StartsWith("familiar:"));
            Assert.All(gaps, g => Assert.Equal(g.Sum, g.Balance));
            Assert.All(gaps, g => Assert.True(g.Balance >= 0));
            // Ledger rows carry a running balance, so this finds a dip below zero that later
            // refills would have hidden from the final figure.
            Assert.Equal(0L, _s.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND balance<0", ("$u", p.UserId))));
        }
    }
}

/// <summary>
/// Repeats the inherited tests, the parallel ones included, with Postgres as the storage.
/// </summary>
public sealed class EnergyAndLedgerTestsOnPostgres : EnergyAndLedgerTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

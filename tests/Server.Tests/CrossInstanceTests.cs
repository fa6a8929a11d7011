/*
 * Acts for one account through several server instances and checks that they agree. _c.On(i) gives
 * a client bound to instance i, and _c.On(i, a) gives one that continues the account and session
 * of a there. Each test does something on one instance and then looks at the result through
 * another, or reads the shared database with _c.Query. xUnit creates the class anew for each test,
 * so each starts its own cluster.
 */
using Protocol;
using static Server.Tests.ServiceFixture;

namespace Server.Tests;

/// <summary>
/// Three server processes on one PostgreSQL database: what must hold for one account holds whichever
/// instance each request reaches, because it lives in the database.
/// </summary>
public sealed class CrossInstanceTests : IAsyncLifetime
{
    private InstanceCluster _c = null!;

    public async Task InitializeAsync() => _c = await InstanceCluster.StartAsync(3);
    public async Task DisposeAsync() => await _c.DisposeAsync();

    /// <summary>
    /// A missing account gives -1, so it cannot be mistaken for energy spent down to 0.
    /// </summary>
    private long Energy(GameClient c) => _c.Query(d => d.Long("SELECT energy FROM accounts WHERE user_id=$u", ("$u", c.UserId))) ?? -1;

    [SkippableFact]
    public async Task Two_hundred_parallel_spends_over_three_instances_never_overspend()
    {
        var a = _c.On(0);
        await a.RegisterAndLoginAsync();
        var start = Energy(a);
        // With nothing to spend, the equalities below would hold without proving anything. They
        // also need a start of at most 200, the number of requests sent.
        Assert.True(start > 0);
        // Three clients share one session; i % 3 gives the instances 67, 67 and 66 requests.
        var clients = Enumerable.Range(0, 3).Select(i => _c.On(i, a)).ToArray();
        var codes = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => clients[i % 3].Code(ServerName.ChangeEnergy, ("Energy", "-1"))));

        Assert.All(codes, code => Assert.True(code is ReturnCodes.Ok or ReturnCodes.Refused, $"code {code}"));
        Assert.Equal(start, codes.Count(code => code == ReturnCodes.Ok));
        Assert.Equal(0, Energy(a));
        // The starting energy is itself in the ledger, so a grant of, say, +30 and thirty lines of
        // -1 add up to 0.
        var (sum, lines) = _c.Query(d => (d.Long("SELECT SUM(delta) FROM ledger WHERE user_id=$u AND asset='energy'", ("$u", a.UserId)) ?? 0,
            d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND asset='energy' AND delta=-1", ("$u", a.UserId)) ?? 0));
        Assert.Equal(0, sum);
        Assert.Equal(start, lines);
    }

    [SkippableFact]
    public async Task A_login_on_one_instance_ends_the_session_on_another_at_once()
    {
        var onA = _c.On(0);
        await onA.RegisterAndLoginAsync();
        var onB = _c.On(1, onA);
        Assert.Equal(ReturnCodes.Ok, await onB.Code(ServerName.GetAllItems));   // B has checked (and may keep) the session

        // Same account, but the login gives this client a new key while onA keeps the old one,
        // which the checks below rely on.
        var again = _c.On(0, onA);
        Assert.Equal(0, (await again.LoginAsync()).returncode);
        Assert.NotEqual(onA.Key, again.Key);

        Assert.Equal(ReturnCodes.SessionReplaced, await onB.Code(ServerName.GetAllItems));
        // Instance 2 has not seen this session before, yet it must name the same reason instead of
        // treating the key as unknown.
        Assert.Equal(ReturnCodes.SessionReplaced, await _c.On(2, onA).Code(ServerName.GetAllItems));
        Assert.Equal(ReturnCodes.Ok, await _c.On(1, again).Code(ServerName.GetAllItems));
    }

    [SkippableFact]
    public async Task One_coupon_redeemed_through_two_instances_at_once_grants_once()
    {
        var a = _c.On(0);
        await a.RegisterAndLoginAsync();
        var b = _c.On(1, a);
        // Counted first because a new account may already have mail.
        var mails = (await Posts(a)).Count;
        // Five requests go to each instance at the same time, so a lock inside one process could
        // not keep the grant single.
        var codes = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? a : b).Code(ServerName.Coupon, ("Code", "TAMER"))));

        Assert.Equal(1, codes.Count(code => code == ReturnCodes.Ok));
        Assert.All(codes.Where(code => code != ReturnCodes.Ok), code => Assert.Equal(ReturnCodes.CouponDuplicated, code));
        Assert.Equal(mails + 1, (await Posts(b)).Count);
        Assert.Equal(1L, _c.Query(d => d.Long("SELECT COUNT(*) FROM coupon_redemptions WHERE user_id=$u", ("$u", a.UserId))));
    }

    [SkippableFact]
    public async Task A_battle_dealt_on_one_instance_is_verified_on_another()
    {
        var a = _c.On(0);
        await a.RegisterAndLoginAsync();
        // Raises the party so that it wins the stage. This comes before Play, which builds the
        // party from the stored familiars.
        _c.Exec("UPDATE familiars SET lv=12 WHERE user_id=$u", ("$u", a.UserId));
        var stage = BattlePlay.Stage(1, 1);
        var entry = await BattlePlay.Enter(a, stage);
        Assert.Equal(0, entry.Code);
        // Play also reads the stored level and experience to work out the claim, so it has to run
        // before the reward is posted and changes them.
        var played = BattlePlay.Play(_c, a, stage, entry.Seed, [1, 2, 3]);
        Assert.True(played.Battle.win_game, "the test party lost its battle");

        var b = _c.On(1, a);
        var reply = await BattlePlay.PostReward(b, played.Claim, played.Record, stage);
        Assert.Equal(0, reply.returncode);
        // Comparing the serialized text covers the whole claim, so the server must have granted
        // exactly what the battle earned.
        Assert.Equal(ProtocolJson.Serialize(played.Claim), ProtocolJson.Serialize(reply.json));
        // Verified once: the same claim through the third instance is refused.
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.PostReward(_c.On(2, a), played.Claim, played.Record, stage)).returncode);
    }

    [SkippableFact]
    public async Task A_binding_code_issued_by_one_instance_is_redeemed_once_on_another()
    {
        var phone = _c.On(0);
        await phone.RegisterAndLoginAsync();
        var code = ProtocolJson.Deserialize<JustReturnCode>(await phone.RawPost("auth/code",
            [new("User_ID", phone.UserId), new(ServerNames.ProofField, phone.Proof), new("Bind", "1")]));
        Assert.Equal(0, code.returncode);

        // The request carries the code alone, without an id or proof, so the account has to be
        // found from the code.
        var redeem = () => _c.On(1).RawPost("auth/signin", [new("Code", code.json)]);
        var bound = ProtocolJson.Deserialize<Device_Credential_Data>(await redeem());
        Assert.Equal((0, phone.UserId), (bound.returncode, bound.json.User_ID));
        Assert.Equal(ReturnCodes.SignInRefused, ProtocolJson.Deserialize<Device_Credential_Data>(await _c.On(2).RawPost("auth/signin", [new("Code", code.json)])).returncode);

        // The new device signs in on the third instance with the proof it was handed.
        var tablet = _c.On(2);
        // This client never registered; it needs the id and the new proof before it can log in.
        tablet.UseAccount(phone.UserId, bound.json.Proof);
        Assert.Equal(0, (await tablet.LoginAsync()).returncode);
    }
}

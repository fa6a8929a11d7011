using Protocol;

namespace Server.Tests;

/// <summary>
/// Three instances on one PostgreSQL database behind HAProxy, as players meet them: whichever instance
/// a request reaches, one account's energy is spent once, and an instance that dies mid-write loses no
/// write it acknowledged while the balancer goes on answering from the others.
/// </summary>
public sealed class BalancerTests
{
    private static long Energy(InstanceCluster c, GameClient a) => c.Query(d => d.Long("SELECT energy FROM accounts WHERE user_id=$u", ("$u", a.UserId))) ?? -1;

    private static long Spent(InstanceCluster c, GameClient a) =>
        c.Query(d => d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u AND asset='energy' AND delta=-1", ("$u", a.UserId))) ?? 0;

    /// <summary>The return code of one spend, or null when no answer came (the instance died with it in hand).</summary>
    private static async Task<int?> Spend(GameClient c)
    {
        try { return await c.Code(ServerName.ChangeEnergy, ("Energy", "-1")); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or Xunit.Sdk.XunitException or System.Text.Json.JsonException) { return null; }
    }

    [SkippableFact]
    public async Task Two_hundred_parallel_spends_through_the_balancer_never_overspend()
    {
        Skip.If(Balancer.FindHaproxy() is null, "balancer cases skipped: no haproxy found (/usr/sbin, PATH); scripts/test-deps.sh installs it");
        await using var cluster = await InstanceCluster.StartAsync(3);
        await using var lb = await Balancer.StartAsync(cluster.Addresses);
        var a = new GameClient(lb.Http);
        await a.RegisterAndLoginAsync();
        var start = Energy(cluster, a);
        Assert.True(start is > 0 and < 200, $"start energy {start}");

        var codes = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Spend(a)));

        Assert.All(codes, code => Assert.True(code is ReturnCodes.Ok or ReturnCodes.Refused, $"code {code}"));
        Assert.Equal(start, codes.Count(code => code == ReturnCodes.Ok));
        Assert.Equal(0, Energy(cluster, a));
        Assert.Equal(start, Spent(cluster, a));
        Assert.All(cluster.Query(d => Server.Storage.AdminStore.LedgerCheck(d, a.UserId)), x => Assert.Equal(x.LedgerSum, x.Balance));
    }

    [SkippableFact]
    public async Task An_instance_killed_mid_write_loses_no_acknowledged_write_and_the_others_keep_answering()
    {
        Skip.If(Balancer.FindHaproxy() is null, "balancer cases skipped: no haproxy found (/usr/sbin, PATH); scripts/test-deps.sh installs it");
        await using var cluster = await InstanceCluster.StartAsync(3);
        await using var lb = await Balancer.StartAsync(cluster.Addresses);
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(async _ =>
        {
            var c = new GameClient(lb.Http);
            await c.RegisterAndLoginAsync();
            return c;
        }));
        var total = players.Sum(p => Energy(cluster, p));
        var acked = new int[players.Length];
        var unanswered = new int[players.Length];
        var ackedAfterKill = 0;
        var killed = 0;
        var killAt = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // Each player spends until the server refuses; a third of the way in, instance 1 dies.
        var load = players.Select((p, i) => Task.Run(async () =>
        {
            while (true)
            {
                var code = await Spend(p);
                if (code == ReturnCodes.Refused) return;
                if (code is null) { unanswered[i]++; continue; }
                Assert.Equal(ReturnCodes.Ok, code);
                acked[i]++;
                if (Volatile.Read(ref killed) == 1) Interlocked.Increment(ref ackedAfterKill);
                if (acked.Sum() >= total / 3) killAt.TrySetResult();
            }
        })).ToArray();
        await killAt.Task;
        cluster.Kill(1);
        Volatile.Write(ref killed, 1);
        await Task.WhenAll(load);

        Assert.True(ackedAfterKill > total / 3, $"{ackedAfterKill} writes acknowledged after the kill");
        for (var i = 0; i < players.Length; i++)
        {
            var spent = Spent(cluster, players[i]);
            // Every acknowledged spend is stored; of the unanswered ones, some may have been.
            Assert.InRange(spent, acked[i], acked[i] + unanswered[i]);
            Assert.Equal(0, Energy(cluster, players[i]));
            Assert.All(cluster.Query(d => Server.Storage.AdminStore.LedgerCheck(d, players[i].UserId)), x => Assert.Equal(x.LedgerSum, x.Balance));
        }
        // The two left answer every request the balancer passes on.
        var reads = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => players[i % players.Length].Code(ServerName.GetAllItems)));
        Assert.All(reads, code => Assert.Equal(ReturnCodes.Ok, code));
    }
}

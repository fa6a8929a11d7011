/*
 * Checks that the tutorial battle is paid once, and what the payment leaves in levels, energy, the
 * ledger and the stage map. InitializeAsync starts a server for each test, since xUnit makes a new
 * instance of the class per test. Tests act through Claim or Move and read the database with State
 * before and after, so that two Account values can be compared. The subclass at the end runs the
 * same tests on PostgreSQL.
 */
using Protocol;
using Server.Features;

namespace Server.Tests;

/// <summary>The tutorial battle's reward: the server's own, paid once with the first move past checkpoint 0.</summary>
public class TutorialRewardTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    // As shipped: the tutorial's stage 1-3 gives the player 22 experience (level 1 needs 60) and each
    // familiar 10 + 10 + 3 × 20 + 30 × 2 × 2 = 200, which takes a new familiar to level 2 with 110
    // (level 1 needs 90). Its clear opens 1-4. A new account's first team is familiars 1, 2 and 3.
    private const string Paid = "1:2/110,2:2/110,3:2/110";
    /// <summary>
    /// Same form as Paid, index:level/experience, as State builds it: three familiars at level 1
    /// with no experience.
    /// </summary>
    private const string Unpaid = "1:1/0,2:1/0,3:1/0";
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// A record compares by value, so one Assert.Equal covers all six fields. Familiars and ledger
    /// are joined into strings because lists inside a record would compare by reference.
    /// </summary>
    private sealed record Account(long Level, long Exp, long Energy, string Familiars, string Ledger, long Rewards);

    private Account State(GameClient c) => _s.Query(d =>
    {
        var u = ("$u", (object?)c.UserId);
        var a = d.List("SELECT level,exp,energy FROM accounts WHERE user_id=$u", x => (x.GetInt64(0), x.GetInt64(1), x.GetInt64(2)), u).Single();
        var familiars = string.Join(",", d.List("SELECT idx,lv,exp FROM familiars WHERE user_id=$u ORDER BY idx", x => $"{x.GetInt64(0)}:{x.GetInt64(1)}/{x.GetInt64(2)}", u));
        // Rows are kept in id order, so a later state is the earlier string plus what was added.
        // Gains carry a plus sign: a delta of 28 reads "energy+28 tutorial".
        var ledger = string.Join(",", d.List("SELECT asset,delta,reason FROM ledger WHERE user_id=$u ORDER BY id", x => $"{x.GetString(0)}{x.GetInt64(1):+0;-0} {x.GetString(2)}", u));
        var rewards = d.Long("SELECT COUNT(*) FROM stage_rewards WHERE user_id=$u", u) ?? 0;
        return new Account(a.Item1, a.Item2, a.Item3, familiars, ledger, rewards);
    });

    private static Task<StageReward_Response_Data> Claim(GameClient c) =>
        c.Post<StageReward_Response_Data>(ServerName.StageReward, (RewardFeature.TutorialField, "1"));

    /// <summary>
    /// Any word but "claim" is sent as the checkpoint index, so one list of moves can mix both
    /// calls; "-1" is the skip.
    /// </summary>
    private static async Task<int> Move(GameClient c, string how) => how == "claim"
        ? (await Claim(c)).returncode
        : await c.Code(ServerName.TutorialIndex, ("Index", how));

    private async Task<List<(int, int, int)>> Map(GameClient c) =>
        (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json.Stage_State.Select(s => (s.Chapter_No, s.Stage_No, s.Stage_State)).ToList();

    /// <summary>
    /// Skippable because the PostgreSQL subclass inherits it, and PostgresCluster.Require skips
    /// where no cluster can start.
    /// </summary>
    [SkippableFact]
    public async Task A_new_account_reaches_only_the_first_stage_until_the_tutorial_battle_is_paid()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 1))).Code);
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 2))).Code);
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 4))).Code);
        var claim = new ClearStageData { LastClearChapter = 1, LastClearStage = 1, OngoingChapter = 1, Stage_State = { new() { Chapter_No = 1, Stage_No = 1, Stage_State = 2 } } };
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(claim))));
    }

    [SkippableFact]
    public async Task The_claim_pays_the_battle_moves_to_checkpoint_1_and_a_second_claim_pays_nothing()
    {
        var c = await _s.NewPlayerAsync();
        var before = State(c);
        Assert.Equal(Unpaid, before.Familiars);

        var reply = await Claim(c);
        Assert.Equal((0, 1u, 22u), (reply.returncode, reply.json.player_level, reply.json.player_exp));
        var after = State(c);
        Assert.Equal((1, 22, before.Energy, Paid), (after.Level, after.Exp, after.Energy, after.Familiars));
        Assert.Equal(before.Ledger, after.Ledger);   // no level-up, so no energy: drops are only shown
        // Logging in again reads the step back from the server, and gives the client the session
        // key its later calls send.
        Assert.Equal(1, (await c.LoginAsync()).json.tutorial_step);
        Assert.Equal([(1, 1, 0), (1, 3, 2), (1, 4, 0)], await Map(c));
        Assert.Equal(0, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 4))).Code);

        var again = await Claim(c);
        Assert.Equal((ReturnCodes.Refused, 1u, 22u), (again.returncode, again.json.player_level, again.json.player_exp));
        Assert.Equal(0, await c.Code(ServerName.TutorialIndex, ("Index", "-1")));
        // Since the claim, only the entry to 1-4 has changed anything: 4 energy and its ledger
        // row. The refused claim and the accepted skip leave these fields as they were.
        Assert.Equal(after with { Energy = after.Energy - 4, Ledger = after.Ledger + ",energy-4 stage entry" }, State(c));
    }

    /// <summary>
    /// The two arrays of a row run in step and need the same length: pays[i] says whether moves[i]
    /// is the one that pays.
    /// </summary>
    public static TheoryData<string[], bool[]> Ways => new()
    {
        // The claim, the checkpoint or a later one, or the skip: whichever passes checkpoint 0 first pays, nothing after.
        { ["claim", "1", "-1", "claim"], [true, false, false, false] },
        { ["1", "claim", "2", "-1"], [true, false, false, false] },
        { ["3", "claim", "4"], [true, false, false] },
        { ["-1", "claim", "1"], [true, false, false] },
        // A refused move (not a checkpoint) pays nothing, and the next real one still does.
        { ["5", "-1", "claim"], [false, true, false] },
    };

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public async Task The_battle_is_paid_once_whichever_way_the_checkpoint_first_moves(string[] moves, bool[] pays)
    {
        var c = await _s.NewPlayerAsync();
        for (int i = 0; i < moves.Length; i++)
        {
            var before = State(c);
            int code = await Move(c, moves[i]);
            var after = State(c);
            // A move pays only if it takes the familiars from Unpaid to Paid. For "5", "-1",
            // "claim" that gives false, true, false: the last finds them already paid.
            Assert.True(pays[i] == (after.Familiars == Paid && before.Familiars == Unpaid), $"move {i} ({moves[i]}): paid {before.Familiars} -> {after.Familiars}");
            // The return code is left out here, because a move that pays nothing can still
            // succeed, such as the skip after a claim.
            if (!pays[i]) Assert.Equal(before, after);
            if (pays[i]) Assert.Equal((0, 1L, 22L, before.Rewards + 1), (code, after.Level, after.Exp, after.Rewards));
        }
        Assert.Equal(Paid, State(c).Familiars);
    }

    [SkippableFact]
    public async Task A_level_up_from_the_tutorial_battle_fills_the_energy_through_the_ledger()
    {
        var c = await _s.NewPlayerAsync();
        // Five short of level 2 (60): the battle's 22 passes it.
        ShippedTables.Exec(_s, "UPDATE accounts SET exp=55, energy=3 WHERE user_id=$u", ("$u", c.UserId));
        var before = State(c);
        var reply = await Claim(c);
        // 55 + 22 = 77, less the 60 that level 1 needs, leaves 17 at level 2.
        Assert.Equal((0, 2u, 17u), (reply.returncode, reply.json.player_level, reply.json.player_exp));
        var after = State(c);
        Assert.Equal(31, after.Energy);   // level 2's cap
        // From 3 to the cap of 31 is 28. The comma fits only because a new account's ledger
        // already holds a row.
        Assert.Equal(before.Ledger + ",energy+28 tutorial", after.Ledger);
    }

    [SkippableFact]
    public async Task After_the_tutorial_battle_the_next_stage_reward_matches_the_servers_level()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, (await Claim(c)).returncode);
        // Raises the party directly in the database to help it win 1-4; the reward check below
        // needs a won battle.
        ShippedTables.Exec(_s, "UPDATE familiars SET lv=12 WHERE user_id=$u", ("$u", c.UserId));
        var stage = BattlePlay.Stage(1, 4);
        var entry = await BattlePlay.Enter(c, stage);
        Assert.Equal(0, entry.Code);
        var played = BattlePlay.Play(_s, c, stage, entry.Seed, [1, 2, 3]);
        Assert.True(played.Battle.win_game, "the test party lost its battle");
        // The client's claim starts from the level the tutorial's reply gave it: 22 + 22 experience.
        Assert.Equal(44u, played.Claim.player_exp);
        Assert.Equal(0, (await BattlePlay.PostReward(c, played.Claim, played.Record, stage)).returncode);
    }
}

public sealed class TutorialRewardTestsOnPostgres : TutorialRewardTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

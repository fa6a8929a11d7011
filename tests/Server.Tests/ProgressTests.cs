/*
 * Drives the progress endpoints as a game client does: chapter stages, event stages, familiar
 * teams and the tutorial step. A test posts a state, checks the return code and reads the stored
 * state back, which also shows that a refusal changes nothing. Stage reports are judged against
 * won battles, so tests first record wins with BattlePlay.Won. The server in _s uses the small
 * fixture tables, while tests that need the shipped map start a ShippedTables server of their own.
 * The derived class repeats everything on PostgreSQL.
 */
using Protocol;

namespace Server.Tests;

public class ProgressTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    /// <summary>
    /// Set by InitializeAsync, which xunit awaits before each test on a new instance, so no test
    /// sees the null and no account carries over from one test to the next.
    /// </summary>
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// In the chapter lists a state of 2 claims a cleared stage and needs a won battle; 0 passes
    /// for a stage that is open but not yet won.
    /// </summary>
    private static StageState St(int c, int s, int state) => new() { Chapter_No = c, Stage_No = s, Stage_State = state };

    /// <summary>
    /// Only the ongoing chapter and the stage list vary; the last cleared stage is reported as 1-1
    /// whatever the list says. The result is the return code, 0 when accepted.
    /// </summary>
    private async Task<int> PostStages(GameClient c, uint ongoing, params StageState[] states) =>
        await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(new ClearStageData
        {
            LastClearChapter = 1, LastClearStage = 1, OngoingChapter = ongoing, Stage_State = states.ToList(),
        })));

    [SkippableFact]
    public async Task Stage_progress_follows_the_won_battles_and_never_loses_a_cleared_stage()
    {
        await using var shipped = await ShippedTables.StartAsync(OnStorage);   // the map's Open lists: 1-1 opens 2, 1-2 opens 3, 1-5 opens 6 and 9
        var c = await shipped.NewPlayerAsync();
        // 1-1 is open from the start, won only by its battle.
        Assert.Equal(0, await PostStages(c, 1, St(1, 1, 0)));
        Assert.Equal(ReturnCodes.Refused, await PostStages(c, 1, St(1, 1, 2)));                             // 1-1 not won
        Assert.Equal(ReturnCodes.Refused, await PostStages(c, 1, St(1, 1, 0), St(1, 2, 0)));                // 1-2 not opened
        Assert.Equal(ReturnCodes.Refused, await PostStages(c, 2, St(1, 1, 0)));                             // chapter 2 not reached
        // The upper bound is left out: ChapterUpTo(1, 2) is 1-1 alone, and ChapterUpTo(1, 9) below
        // ends at 1-8.
        BattlePlay.Won(shipped, c, BattlePlay.ChapterUpTo(1, 2));   // 1-1
        Assert.Equal(0, await PostStages(c, 1, St(1, 1, 2), St(1, 2, 0)));
        Assert.Equal(ReturnCodes.Refused, await PostStages(c, 1, St(1, 1, 2), St(1, 2, 2)));                // 1-2 not won
        Assert.Equal(ReturnCodes.Refused, await PostStages(c, 1, St(1, 1, 2), St(1, 3, 0)));                // 1-3 not opened

        BattlePlay.Won(shipped, c, BattlePlay.ChapterUpTo(1, 9));   // 1-1 .. 1-8, the boss among them
        // Chapter 2 was refused above and is accepted now that 1-8 is won, although 1-9 is still
        // open. The list may leave out stages: 1-3 and 1-4 are missing here and nothing is
        // refused.
        Assert.Equal(0, await PostStages(c, 2, St(1, 1, 2), St(1, 2, 2), St(1, 5, 2), St(1, 9, 0), St(2, 1, 0)));
        // 1-9 is open but was not among the wins, so it cannot be reported as cleared.
        Assert.Equal(ReturnCodes.Refused, await PostStages(c, 2, St(1, 9, 2)));
        // An older copy arrives: stage 1-2 back to open, a lower chapter. What was cleared stays cleared.
        Assert.Equal(0, await PostStages(c, 1, St(1, 1, 2), St(1, 2, 1)));
        // The older copy was answered with 0, yet it is merged and not copied over: the ongoing
        // chapter stays 2 although 1 was sent, and stage 1-2 stays at 2 although 1 was sent.
        var stored = (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json;
        Assert.Equal(2u, stored.OngoingChapter);
        Assert.Equal(2, stored.Stage_State.Single(s => s.Chapter_No == 1 && s.Stage_No == 2).Stage_State);
    }

    [SkippableFact]
    public async Task Event_progress_is_only_of_won_event_stages_and_keeps_one_entry_per_stage()
    {
        await using var shipped = await ShippedTables.StartAsync(OnStorage);
        var c = await shipped.NewPlayerAsync();
        var data = new ClearEventData { LastClearChapter = 3, Stage_State = { St(3, 1, 1) } };
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(data))));
        // Both stages are won here, so that the longer list further down is judged only on its
        // repeated entry.
        BattlePlay.Won(shipped, c, Server.Rules.StageKey.ForEvent(3, 1), Server.Rules.StageKey.ForEvent(3, 2));
        Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(data))));
        // The list now holds 3-1 twice and then 3-2. It is accepted, and the repeat is folded
        // away: two entries are stored, not three.
        data.Stage_State.Add(St(3, 1, 1));
        data.Stage_State.Add(St(3, 2, 1));
        Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(data))));
        // 3-3 was never won. The refusal covers the whole list, so the stored entries remain 3-1
        // and 3-2.
        data.Stage_State.Add(St(3, 3, 1));
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(data))));
        var stored = (await c.Post<ClearEvent_Response_Data>(ServerName.GetClearEvent)).json.Stage_State;
        Assert.Equal(new[] { (3, 1), (3, 2) }, stored.Select(s => (s.Chapter_No, s.Stage_No)));
    }

    // The fixture's tables: chapters 1 and 2 of stages 1-4, event dungeon 3 of stages 1-2.
    public static TheoryData<string, StageState[], int, (int, int, int)[]> StageLists => new()
    {
        { "replayed stages sent twice keep their first entry", [St(1, 1, 2), St(1, 2, 0), St(1, 2, 0), St(1, 1, 1)], 0, [(1, 1, 2), (1, 2, 0)] },
        { "the chapter after the last is opened before it exists", [St(2, 4, 2), St(3, 1, 0)], 0, [(2, 4, 2), (1, 1, 2)] },
        { "a played stage the tables lack", [St(1, 1, 2), St(9, 1, 2)], ReturnCodes.Refused, [(1, 1, 2)] },
        { "a stage 0", [St(1, 0, 1)], ReturnCodes.Refused, [(1, 1, 2)] },
    };

    /// <summary>
    /// Each case stores 1-1 as cleared, then posts its own list; the last value is the full list
    /// expected afterwards, in order. In the first case 1-1 at 2 is followed later by 1-1 at 1, and
    /// the first entry wins, leaving 1-1 at 2 and 1-2 at 0. In the second, 3-1 is accepted but not
    /// stored because the tables have no chapter 3, and the earlier 1-1 is kept behind the newly
    /// sent 2-4.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(StageLists))]
    public async Task Stage_lists_hold_only_stages_of_the_tables_once_each(string name, StageState[] sent, int code, (int, int, int)[] stored)
    {
        var c = await _s.NewPlayerAsync();
        // Wins all eight chapter stages of the fixture, so a refusal below comes from the tables
        // and not from a missing battle.
        BattlePlay.Won(_s, c, Enumerable.Range(1, 2).SelectMany(ch => Enumerable.Range(1, 4).Select(st => Server.Rules.StageKey.ForChapter(ch, st))).ToArray());
        var first = new ClearStageData { Stage_State = { St(1, 1, 2) } };
        Assert.Equal(0, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(first))));
        var data = new ClearStageData { OngoingChapter = 1 };
        data.Stage_State.AddRange(sent);
        Assert.Equal(code, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(data))));
        var got = (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json.Stage_State;
        // Order counts as well as content. The case's name goes into the message, since the arrays
        // say little in a failed run.
        Assert.True(stored.SequenceEqual(got.Select(x => (x.Chapter_No, x.Stage_No, x.Stage_State))), $"{name}: {string.Join(" ", got.Select(x => (x.Chapter_No, x.Stage_No, x.Stage_State)))}");
    }

    [SkippableTheory]
    [InlineData(4, 1)]   // no such event
    [InlineData(3, 3)]   // no such stage of it
    [InlineData(0, 1)]
    public async Task An_event_stage_the_tables_lack_is_refused_and_changes_nothing(int eventId, int stage)
    {
        var c = await _s.NewPlayerAsync();
        BattlePlay.Won(_s, c, Server.Rules.StageKey.ForEvent(3, 1));
        var good = new ClearEventData { LastClearChapter = 3, Stage_State = { St(3, 1, 1) } };
        Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(good))));
        // The unknown stage travels in one list with the valid 3-1, which shows that a single bad
        // entry refuses the whole post.
        good.Stage_State.Add(St(eventId, stage, 1));
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(good))));
        Assert.Equal([(3, 1)], (await c.Post<ClearEvent_Response_Data>(ServerName.GetClearEvent)).json.Stage_State.Select(s => (s.Chapter_No, s.Stage_No)));
    }

    [SkippableFact]
    public async Task Teams_name_only_owned_familiars()
    {
        var c = await _s.NewPlayerAsync();
        // A 0 in a list is an empty slot and needs no owned familiar. The new account already owns
        // 1, 2 and 3, so nothing has to be granted first.
        var teams = new FamiliarSetData { LastUseTeam = 1, TeamInfo =
        {
            new TeamData { TeamName = "A", leader_Element = 102, usable = true, list = new uint[] { 2, 1, 3 } },
            new TeamData { TeamName = "B", leader_Element = 104, list = new uint[] { 3, 0, 0 } },
            new TeamData { TeamName = "" },
        } };
        Assert.Equal(0, await c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(teams))));
        // The data classes are compared through their JSON, which covers nested teams and lists in
        // one check.
        Assert.Equal(ProtocolJson.Serialize(teams), ProtocolJson.Serialize((await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json));

        // Familiar 9 is not owned. Only the second team is wrong, yet the post is refused and that
        // team still reads 3, 0, 0.
        teams.TeamInfo[1].list = new uint[] { 3, 9, 0 };
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(teams))));
        Assert.Equal(new uint[] { 3, 0, 0 }, (await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json.TeamInfo[1].list);
    }

    [SkippableFact]
    public async Task Tutorial_step_is_stored_and_shown_at_login()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, await c.Code(ServerName.TutorialIndex, ("Index", "4")));
        Assert.Equal(4, (await c.LoginAsync()).json.tutorial_step);
        // -1 is the checkpoint after 4, so it counts as a step forward although the number is
        // smaller.
        Assert.Equal(0, await c.Code(ServerName.TutorialIndex, ("Index", "-1")));
        Assert.Equal(-1, (await c.LoginAsync()).json.tutorial_step);
    }

    /// <summary>
    /// The order is 1, 2, 3, 4, -1. Posting 3 and then 2 gives codes 0 and 3 and leaves 3 stored,
    /// since 2 would be a step back. After -1 nothing further is accepted. With 5, 0, 7, 2 the
    /// first three are refused and leave the account unmoved, so 2 still passes.
    /// </summary>
    [SkippableTheory]
    // From a new account: each checkpoint in order, a repeat, a skip, steps back and values outside the table.
    [InlineData(new[] { 1, 2, 3, 4, -1 }, new[] { 0, 0, 0, 0, 0 }, -1)]
    [InlineData(new[] { 1, 1, 3 }, new[] { 0, 0, 0 }, 3)]
    [InlineData(new[] { 3, 2 }, new[] { 0, 3 }, 3)]
    [InlineData(new[] { -1, 4, 0 }, new[] { 0, 3, 3 }, -1)]
    [InlineData(new[] { 5, 0, 7, 2 }, new[] { 3, 3, 3, 0 }, 2)]
    public async Task Tutorial_index_takes_only_checkpoints_moving_forward(int[] posted, int[] codes, int stored)
    {
        // Each posted value pairs with the code at the same index, so both arrays must have the
        // same length.
        var c = await _s.NewPlayerAsync();
        for (var i = 0; i < posted.Length; i++)
            Assert.Equal(codes[i], await c.Code(ServerName.TutorialIndex, ("Index", posted[i].ToString())));
        Assert.Equal(stored, (await c.LoginAsync()).json.tutorial_step);
    }
}

/// <summary>
/// Inherits all the tests; the override reaches both the server in _s and the ShippedTables
/// servers, as each is started with OnStorage.
/// </summary>
public sealed class ProgressTestsOnPostgres : ProgressTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

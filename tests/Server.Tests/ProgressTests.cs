using Protocol;

namespace Server.Tests;

public class ProgressTests : IAsyncLifetime
{
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _s.DisposeAsync();

    private static StageState St(int c, int s, int state) => new() { Chapter_No = c, Stage_No = s, Stage_State = state };

    [Fact]
    public async Task Stage_progress_is_stored_and_never_loses_a_cleared_stage()
    {
        var c = await _s.NewPlayerAsync();
        var first = new ClearStageData { LastClearChapter = 1, LastClearStage = 2, OngoingChapter = 2,
            Stage_State = { St(1, 1, 2), St(1, 2, 2), St(2, 1, 0) } };
        Assert.Equal(0, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(first))));

        // An older copy of the progress arrives: stage 1-2 back to open, chapter 2 missing, a lower chapter.
        var stale = new ClearStageData { LastClearChapter = 1, LastClearStage = 1, OngoingChapter = 1,
            Stage_State = { St(1, 1, 2), St(1, 2, 1) } };
        Assert.Equal(0, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(stale))));

        var stored = (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json;
        Assert.Equal(2u, stored.OngoingChapter);
        Assert.Equal(2, stored.Stage_State.Single(s => s.Chapter_No == 1 && s.Stage_No == 2).Stage_State);
        Assert.Equal(1u, stored.LastClearStage);
    }

    [Fact]
    public async Task Event_progress_keeps_one_entry_per_stage()
    {
        var c = await _s.NewPlayerAsync();
        var data = new ClearEventData { LastClearChapter = 3, Stage_State = { St(3, 1, 1) } };
        Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(data))));
        data.Stage_State.Add(St(3, 1, 1));
        data.Stage_State.Add(St(3, 2, 1));
        Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(data))));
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

    [Theory]
    [MemberData(nameof(StageLists))]
    public async Task Stage_lists_hold_only_stages_of_the_tables_once_each(string name, StageState[] sent, int code, (int, int, int)[] stored)
    {
        var c = await _s.NewPlayerAsync();
        var first = new ClearStageData { Stage_State = { St(1, 1, 2) } };
        Assert.Equal(0, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(first))));
        var data = new ClearStageData { OngoingChapter = 1 };
        data.Stage_State.AddRange(sent);
        Assert.Equal(code, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(data))));
        var got = (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json.Stage_State;
        Assert.True(stored.SequenceEqual(got.Select(x => (x.Chapter_No, x.Stage_No, x.Stage_State))), $"{name}: {string.Join(" ", got.Select(x => (x.Chapter_No, x.Stage_No, x.Stage_State)))}");
    }

    [Theory]
    [InlineData(4, 1)]   // no such event
    [InlineData(3, 3)]   // no such stage of it
    [InlineData(0, 1)]
    public async Task An_event_stage_the_tables_lack_is_refused_and_changes_nothing(int eventId, int stage)
    {
        var c = await _s.NewPlayerAsync();
        var good = new ClearEventData { LastClearChapter = 3, Stage_State = { St(3, 1, 1) } };
        Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(good))));
        good.Stage_State.Add(St(eventId, stage, 1));
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(good))));
        Assert.Equal([(3, 1)], (await c.Post<ClearEvent_Response_Data>(ServerName.GetClearEvent)).json.Stage_State.Select(s => (s.Chapter_No, s.Stage_No)));
    }

    [Fact]
    public async Task Teams_name_only_owned_familiars()
    {
        var c = await _s.NewPlayerAsync();
        var teams = new FamiliarSetData { LastUseTeam = 1, TeamInfo =
        {
            new TeamData { TeamName = "A", leader_Element = 102, usable = true, list = new uint[] { 2, 1, 3 } },
            new TeamData { TeamName = "B", leader_Element = 104, list = new uint[] { 3, 0, 0 } },
            new TeamData { TeamName = "" },
        } };
        Assert.Equal(0, await c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(teams))));
        Assert.Equal(ProtocolJson.Serialize(teams), ProtocolJson.Serialize((await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json));

        teams.TeamInfo[1].list = new uint[] { 3, 9, 0 };
        Assert.Equal(ReturnCodes.Refused, await c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(teams))));
        Assert.Equal(new uint[] { 3, 0, 0 }, (await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json.TeamInfo[1].list);
    }

    [Fact]
    public async Task Tutorial_step_is_stored_and_shown_at_login()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, await c.Code(ServerName.TutorialIndex, ("Index", "4")));
        Assert.Equal(4, (await c.LoginAsync()).json.tutorial_step);
        Assert.Equal(0, await c.Code(ServerName.TutorialIndex, ("Index", "-1")));
        Assert.Equal(-1, (await c.LoginAsync()).json.tutorial_step);
    }
}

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

/*
 * Pins down the wire format shared by client and server: request paths, JSON text, form encoding
 * and time text. Everything runs in memory on the Protocol types, without a server. Expected
 * strings are compared exactly, so renaming, reordering or adding a serialized member shows up
 * here as a failure. The decoding tests cover the other direction, where missing and unknown
 * members are tolerated but bodies of the wrong shape are not.
 */
using Protocol;

namespace Server.Tests;

public class ProtocolTests
{
    /// <summary>
    /// Paths are not just the names in lower case: FamiliarUpdate maps to familiar and
    /// GetAllShopData to getshopdata. Values outside 0 to 42, here 43 and -1, give "error".
    /// </summary>
    [Theory]
    [InlineData(ServerName.Maintenance, "maintenance")]
    [InlineData(ServerName.FamiliarUpdate, "familiar")]
    [InlineData(ServerName.GetAllShopData, "getshopdata")]
    [InlineData(ServerName.confirmAttendance, "confirmattendance")]
    [InlineData(ServerName.EventADS, "eventads")]
    [InlineData((ServerName)43, "error")]
    [InlineData((ServerName)(-1), "error")]
    public void Paths_follow_the_table(ServerName name, string path) => Assert.Equal(path, ServerNames.ServerNameToString(name));

    [Fact]
    public void All_43_paths_are_distinct_lower_case_and_relative()
    {
        // Covers values 0 to 42. Excluding "error" below shows that none of them falls through to
        // the answer for unknown values.
        var paths = Enumerable.Range(0, 43).Select(i => ServerNames.ServerNameToString((ServerName)i)).ToList();
        Assert.Equal(43, paths.Distinct().Count());
        Assert.All(paths, p => Assert.True(p == p.ToLowerInvariant() && !p.StartsWith('/') && p != "error"));
    }

    /// <summary>
    /// Pairs a record with its exact text. Some rows pin defaults: currentChapter is set to 7 yet
    /// not written, Stage_Name appears as an empty string, a new team has three zero slots, and the
    /// familiar in a new upgrade request has index 1.
    /// </summary>
    public static IEnumerable<object[]> Encodings() => new[]
    {
        new object[] { new IsEquipSend { Index = 12, ItemID = 30001, isEquipped = true }, """{"Index":12,"ItemID":30001,"isEquipped":true}""" },
        new object[] { new UIntList_Send { list = { 3, 5 } }, """{"list":[3,5]}""" },
        new object[] { new ClearStageData { LastClearChapter = 1, LastClearStage = 2, OngoingChapter = 1, currentChapter = 7,
                Stage_State = { new StageState { Chapter_No = 1, Stage_No = 2, Stage_State = 2 } } },
            """{"LastClearChapter":1,"LastClearStage":2,"OngoingChapter":1,"Stage_State":[{"Chapter_No":1,"Stage_No":2,"Stage_State":2,"Stage_Name":""}]}""" },
        new object[] { new Own_Familiar_Data { index = 4, Familiar_ID = 10008, Lv = 3, Exp = 9 },
            """{"index":4,"Familiar_ID":10008,"Lv":3,"Exp":9,"neckindex":0,"braceletindex":0,"earringindex":0}""" },
        new object[] { new FamiliarSetData { TeamInfo = { new TeamData() } },
            """{"LastUseTeam":0,"TeamInfo":[{"TeamName":"","leader_Element":0,"usable":false,"list":[0,0,0]}]}""" },
        new object[] { new FamiliarUgradeSend(),
            """{"originfamiliar":{"index":1,"Familiar_ID":0,"Lv":0,"Exp":0,"neckindex":0,"braceletindex":0,"earringindex":0},"upgradefamiliar":0,"list":[]}""" },
        new object[] { new Energy_Response_Data { json = { energy = 7, energy_remaintime = 60 } }, """{"returncode":0,"json":{"energy":7,"energy_remaintime":60,"battle_seed":0}}""" },
        new object[] { new JustReturnCode { returncode = 3 }, """{"returncode":3,"json":""}""" },
    };

    /// <summary>
    /// The runtime type is passed because the parameter is declared as object, and the members to
    /// write belong to the actual record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    public void Records_are_written_in_order_without_spaces(object record, string expected) =>
        Assert.Equal(expected, ProtocolJson.Serialize(record, record.GetType()));

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_members_are_ignored()
    {
        // A missing json member leaves an empty list, not null, so callers can enumerate it.
        Assert.Empty(ProtocolJson.Deserialize<Familiar_Response_List_Data>("""{"returncode":0}""").json);
        var user = ProtocolJson.Deserialize<User_Response_Data>("""{"returncode":0,"json":{"gold":5,"extra":{"a":[1]}},"more":1}""");
        Assert.Equal(5u, user.json.gold);
        Assert.Equal("", user.json.nickname);
        // currentChapter is ignored when reading as well: the body says 4, but the getter still
        // returns 0.
        var stages = ProtocolJson.Deserialize<ClearStage_Response_Data>("""{"returncode":0,"json":{"currentChapter":4}}""");
        Assert.Equal(0, stages.json.getcurrentChapter());
        Assert.Empty(stages.json.Stage_State);
    }

    /// <summary>
    /// In turn: text that is no JSON, an array, a bare null, and an object whose returncode has the
    /// wrong type. Each must return false, not throw.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("""{"returncode":"zero"}""")]
    public void Bodies_that_are_not_a_record_do_not_decode(string body) =>
        Assert.False(ProtocolJson.TryDeserialize<ReturnCodeOnly>(body, out _));

    [Fact]
    public void ReturnUserData_maps_the_account_fields()
    {
        var u = new User_Response { user_id = "a", nickname = "n", gold = 1, cash = 2, freecash = 3, exp = 4, level = 5, energy = 6,
            session_key = "k", tutorial_step = -1, attendance = 3, first_login = true }.ReturnUserData();
        // ResultCash has no source among the fields set above and stays 0.
        Assert.Equal(("a", "n", 1u, 2u, 3u, 4u, 5u, 6u, "k", -1, 0u), (u.User_ID, u.NickName, u.Gold, u.Cash, u.freeCash, u.Exp, u.Level, u.Energy, u.Key, u.Tutorial, u.ResultCash));
        Assert.Equal((false, 0), (u.first_login, u.attendance)); // those go to the store's login setup
    }

    [Fact]
    public void Forms_keep_field_order_and_escape_values()
    {
        // A space becomes %20, not a plus sign, and the braces, quotes, colons and commas of the
        // JSON value are escaped too, so the & and = between fields stay unambiguous.
        var form = new ServerForm().AddField("User_ID", "id 1").AddJson("Data", new InvenItemData { ItemID = 119, amount = 2 }).AddField("Day", 3);
        Assert.Equal("User_ID=id%201&Data=%7B%22ItemID%22%3A119%2C%22amount%22%3A2%7D&Day=3", form.Encode());
    }

    [Fact]
    public void Server_time_text_round_trips()
    {
        var t = new DateTime(2026, 1, 2, 3, 4, 5);
        Assert.Equal("2026-01-02 03:04:05", ServerTime.ToText(t));
        Assert.Equal(t, ServerTime.ParseOrZero("2026-01-02 03:04:05"));
        // Only the form with a space is read; the T separator gives the default DateTime instead
        // of an exception.
        Assert.Equal(default, ServerTime.ParseOrZero("2026-01-02T03:04:05"));
    }
}

/*
 * Checks what AccountCopy.Compare reports when the bot's working copy of an account and the
 * server's copy differ. Each test calls Account() twice to get two copies with equal content,
 * changes rows in one or both, and compares them. The result is a list of differences, each with a
 * Field name and the Working and Server values, and an empty list means the copies agree. The
 * planted changes and the expected field names stand together in Plantings, so a new compared
 * field needs a row in Account() and a line there.
 */
using Game.Data;
using Game.Host.Bot;
using Game.Tests.Support;
using Protocol;
using Xunit;

namespace Game.Tests.Bot;

public class AccountCopyTests
{
    /// <summary>A small account with one of everything the comparison reads.</summary>
    private static DataManager Account()
    {
        // Builds new rows on each call, so a change planted in one copy's rows does not reach the
        // other copy.
        var s = TestTables.Store();
        s.userdata = new UserData { User_ID = "u1", NickName = "Bot", Gold = 1200, Cash = 3, freeCash = 40, Level = 4, Exp = 17, Energy = 22, Tutorial = -1, attendance = 2, attendance_taken = true };
        // Familiar indexes 1 and 2 are taken here; Plantings relies on 3 being free and plants a
        // second row with index 1 as a duplicate.
        s.own_familiar.Add(new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 5, Exp = 30, neckindex = 2 });
        s.own_familiar.Add(new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 3 });
        s.PrisonerData.Add(new Prison_Familiar_Data { familiarID = 10016, now_like = 4, max_like = 30 });
        s.invenitems.Add(new InvenItemData { ItemID = 119, amount = 6 });
        // A row with amount 0 lets a planting raise it from 0 to 1 and expect item[111].amount.
        s.invenitems.Add(new InvenItemData { ItemID = 111, amount = 0 });
        s.invenequipments.Add(new InvenEquipmentData { index = 2, ItemID = 30001, level = 1, exp = 10, isEquipped = true });
        s.familiarsetdata = new FamiliarSetData { LastUseTeam = 0, TeamInfo = { new TeamData { TeamName = "A", leader_Element = 101, usable = true, list = new uint[] { 1, 2, 0 } } } };
        // Stage 1-3 is cleared (state 2), while 1-4 keeps the default state 0, which the
        // comparison calls open. The tests reach these entries by position, so the order matters:
        // Stage_State[1] is 1-4.
        s.clearstagedata = new ClearStageData { LastClearChapter = 1, LastClearStage = 3, OngoingChapter = 1, Stage_State = { new StageState { Chapter_No = 1, Stage_No = 3, Stage_State = 2 }, new StageState { Chapter_No = 1, Stage_No = 4 } } };
        s.Event_stage_State.Add(new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 });
        s.post_datas.Add(new Post_Data { idx = 7, itemid = 119, itemcount = 2, type = 1, limittime = "2027-01-10 00:00:00" });
        s.trade_history_data.Add(new Trade_History { trade_id = 1, amount = 1 });
        s.event_enter_data.Add(new EventEnter { event_id = 1, amount = 2, adsreward = 0 });
        return s;
    }

    [Fact]
    public void Equal_copies_agree_even_listed_in_another_order()
    {
        var working = Account();
        var server = Account();
        // Familiars and stages are matched by their keys, not by position: after the reversal 1-4
        // stands before 1-3, and still no difference may be reported.
        server.own_familiar.Reverse();
        server.clearstagedata.Stage_State.Reverse();
        Assert.Empty(AccountCopy.Compare(working, server));
    }

    /// <summary>
    /// Pairs the expected Field with the change that causes it. The bracket mostly holds a row's
    /// key, not its place: item[111] is the second item and mail[7] has idx 7. A repeated familiar
    /// index gets the suffix #2. Stage 1-5 must be reported although its state is only the default,
    /// because the other copy has no such row. The open 1-3 is inserted at the front, before the
    /// cleared entry, and so changes the state that counts.
    /// </summary>
    public static TheoryData<string, Action<DataManager>> Plantings => new()
    {
        { "account.Gold", s => s.userdata!.Gold += 1 },
        { "account.freeCash", s => s.userdata!.freeCash = 0 },
        { "account.Level", s => s.userdata!.Level = 5 },
        { "account.Exp", s => s.userdata!.Exp = 18 },
        { "account.Energy", s => s.userdata!.Energy = 21 },
        { "account.Tutorial", s => s.userdata!.Tutorial = 4 },
        { "account.attendance_taken", s => s.userdata!.attendance_taken = false },
        { "familiar[1].Lv", s => s.own_familiar[0].Lv = 6 },
        { "familiar[1].neckindex", s => s.own_familiar[0].neckindex = 0 },
        { "familiar[3].Familiar_ID", s => s.own_familiar.Add(new Own_Familiar_Data { index = 3, Familiar_ID = 10148 }) },
        { "prisoner[0].now_like", s => s.PrisonerData[0].now_like = 5 },
        { "item[119].amount", s => s.invenitems[0].amount = 5 },
        { "item[111].amount", s => s.invenitems[1].amount = 1 },
        { "equipment[2].level", s => s.invenequipments[0].level = 2 },
        { "equipment[2].isEquipped", s => s.invenequipments[0].isEquipped = false },
        { "team[0].list", s => s.familiarsetdata.TeamInfo[0].list[2] = 3 },
        { "stage[1-4].State", s => s.clearstagedata.Stage_State[1].Stage_State = 2 },
        { "stage[1-5].State", s => s.clearstagedata.Stage_State.Add(new StageState { Chapter_No = 1, Stage_No = 5 }) },
        { "stage[1-3].State", s => s.clearstagedata.Stage_State.Insert(0, new StageState { Chapter_No = 1, Stage_No = 3 }) },
        { "familiar[1].Familiar_ID#2", s => s.own_familiar.Add(new Own_Familiar_Data { index = 1, Familiar_ID = 10008 }) },
        { "stages.LastClearStage", s => s.clearstagedata.LastClearStage = 4 },
        { "event_stage[1-1].State", s => s.Event_stage_State.Clear() },
        { "mail[7].itemcount", s => s.post_datas[0].itemcount = 3 },
        { "trade[1].amount", s => s.trade_history_data[0].amount = 2 },
        { "event_enter[1].amount", s => s.event_enter_data[0].amount = 1 },
    };

    [Theory, MemberData(nameof(Plantings))]
    public void A_planted_difference_is_found_and_named(string field, Action<DataManager> plant)
    {
        var working = Account();
        var server = Account();
        plant(working);
        var diffs = AccountCopy.Compare(working, server);
        // Exactly one difference may carry this field name, but differences with other names are
        // allowed beside it.
        var d = Assert.Single(diffs, x => x.Field == field);
        Assert.NotEqual(d.Working, d.Server);
        // Planted in the server's copy instead, the same field is named with the sides swapped.
        var swapped = AccountCopy.Compare(server, working);
        var back = Assert.Single(swapped, x => x.Field == field);
        Assert.Equal((d.Working, d.Server), (back.Server, back.Working));
    }

    [Fact]
    public void A_stage_opened_again_behind_its_first_entry_is_the_same_stage()
    {
        var working = Account();
        var server = Account();
        // The clear of a stage whose road leads to 1-3 again appends a fresh entry after the cleared one.
        working.clearstagedata.Stage_State.Add(new StageState { Chapter_No = 1, Stage_No = 3, Stage_State = 0 });
        // The first entry of a stage decides its state: 1-3 stays cleared (2) although an entry
        // with state 0 now follows it.
        Assert.Empty(AccountCopy.Compare(working, server));
        // Seen on the map or not, an opened stage is open; cleared is another state.
        working.clearstagedata.Stage_State[1].Stage_State = 1;
        // Index 1 is stage 1-4: states 0 and 1 both count as open, so 1 against the server's 0 is
        // no difference.
        Assert.Empty(AccountCopy.Compare(working, server));
        working.clearstagedata.Stage_State[1].Stage_State = 2;
        // State 2 against 0 crosses from open to cleared. This pins the whole text of ToString, so
        // a change of wording breaks the test.
        Assert.Equal("stage[1-4].State: working copy cleared, server open", Assert.Single(AccountCopy.Compare(working, server)).ToString());
    }

    [Fact]
    public void A_skipped_field_is_left_out_but_the_others_are_still_compared()
    {
        var working = Account();
        var server = Account();
        working.userdata!.Energy = 1;
        working.userdata.Gold = 1;
        // The predicate returns true for a field to leave out. Energy (1 against 22) is dropped,
        // while Gold (1 against 1200) must remain as the sole difference.
        var diffs = AccountCopy.Compare(working, server, f => f == "account.Energy");
        Assert.Equal(new[] { "account.Gold" }, diffs.Select(d => d.Field));
        Assert.Contains("working copy 1, server 1200", diffs[0].ToString());
    }
}

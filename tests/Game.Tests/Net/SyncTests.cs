/*
 * Tests how the data store counts its load replies and what it posts when stages are cleared,
 * equipment is worn or energy is spent. A scripted HTTP server answers by path and records each
 * request, so a test can compare the store's local state with what was sent. Local changes to
 * stages and equipment show at once, while energy and loaded data wait for a reply that a frame
 * delivers. Tests therefore run frames until the expected number of requests has arrived before
 * reading them.
 */
using Engine.Platform;
using Game.Data;
using Game.Net;
using Game.Player;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Net;

/// <summary>The store's load bookkeeping and its own posts, against a scripted server.</summary>
public class SyncTests
{
    private readonly FrameQueue _frames = new();
    private readonly RecordingFatal _fatal = new();

    /// <summary>
    /// Sets an id but does not log in, so the session key stays empty and posts carry an empty
    /// session_key. The scripted server does not mind.
    /// </summary>
    private DataManager Store(RawHttpServer server)
    {
        var store = TestTables.Store();
        store.SetUserID("pc-x");
        store.Transport = new ServerHelper(server.BaseAddress, _frames, () => store.Account, _fatal);
        return store;
    }

    /// <summary>
    /// Endpoints not listed get a bare success, which leaves their records at the defaults and
    /// still counts as a good reply.
    /// </summary>
    private static string Reply(string path) => path switch
    {
        "getallfamiliars" => """{"returncode":0,"json":[{"idx":1,"familiar_id":10008,"lv":3}]}""",
        "getallitems" => """{"returncode":0,"json":[{"id":119,"amount":4}]}""",
        "getrewardads" => """{"returncode":0,"json":{"server_time":"2026-03-10 12:00:00"}}""",
        "getshopdata" => """{"returncode":0,"json":[{"Shop_ID":"a","Buy_Type":"IAP"},{"Shop_ID":"b","Buy_Type":"Coins"}]}""",
        _ => """{"returncode":0}""",
    };

    [Fact]
    public async Task Nine_good_replies_of_ten_complete_the_loading()
    {
        // One refusal out of ten replies: 10 - 1 = 9, just enough for IsComplete.
        await using var server = new RawHttpServer(p => p == "getallequipments" ? (200, """{"returncode":3}""") : (200, Reply(p)));
        var store = Store(server);
        IReadOnlyList<Shop_Data>? iap = null;
        // Subscribed before the load, or the event could be raised before anyone listens.
        store.StoreArticlesLoaded += a => iap = a;
        store.LoadAllDataFromServer();
        await _frames.RunUntil(() => server.Requests.Count == 10 && _frames.Pending == 0 && store.IsComplete());
        Assert.Equal(9, store.data_load_count);
        // Both sides are sorted because the posts run side by side and may arrive in any order.
        Assert.Equal(new[] { "getallfamiliars", "getallitems", "getrewardads", "gettradehistory", "getallequipments", "getallprisoners",
            "getclearstage", "getclearevent", "getfamiliarteam", "getshopdata" }.Order(), server.Requests.Select(r => r.Path).Order());
        Assert.Equal((byte)3, store.own_familiar.Single().Lv);
        // "Coins" is not a known money type, so it becomes Non and the rest of the shop list is
        // kept. The event below passes on just the IAP article.
        Assert.Equal(new[] { MoneyType.IAP, MoneyType.Non }, store.shops.Select(s => s.Buy_Type));
        Assert.Equal("a", Assert.Single(iap!).Shop_ID);

        // A later refresh is applied but not counted.
        store.LoadInvenItemFromServer();
        await _frames.RunUntil(() => server.Requests.Count == 11 && _frames.Pending == 0);
        Assert.Equal(9, store.data_load_count);
    }

    [Fact]
    public async Task Eight_good_replies_leave_the_lobby_waiting()
    {
        // Two of the ten answers are server errors: 10 - 2 = 8, one short of complete.
        await using var server = new RawHttpServer(p => p is "getallequipments" or "getclearstage" ? (500, "") : (200, Reply(p)));
        var store = Store(server);
        store.LoadAllDataFromServer();
        // Every reply, the two failed ones too, has come back and been handled.
        await _frames.RunUntil(() => server.Requests.Count == 10 && ((ServerHelper)store.Transport!).Unanswered == 0 && _frames.Pending == 0);
        Assert.Equal(8, store.data_load_count);
        Assert.False(store.IsComplete());
    }

    [Fact]
    public async Task Clearing_a_boss_opens_the_next_chapter_and_replays_add_entries()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var store = Store(server);
        // The stage is open but not cleared: its state is 1, and clearing it makes that 2.
        store.clearstagedata = new ClearStageData { OngoingChapter = 1, Stage_State = { new StageState { Chapter_No = 1, Stage_No = 3, Stage_State = 1 } } };
        store.SetChoiceStage(store.stageset.First(s => s.Chapter_No == 1 && s.Stage_No == 3)); // the boss, Open = Null
        store.SaveStageClear();
        // Clearing the boss moves OngoingChapter from 1 to 2, records chapter 1 as cleared with
        // LastClearStage 0, and appends the first stage of chapter 2 with state 0.
        Assert.Equal((2u, 0u, 1u), (store.clearstagedata.OngoingChapter, store.clearstagedata.LastClearStage, store.clearstagedata.LastClearChapter));
        Assert.Equal(2, store.clearstagedata.Stage_State[0].Stage_State);
        Assert.Equal((2, 1, 0), (store.clearstagedata.Stage_State[1].Chapter_No, store.clearstagedata.Stage_State[1].Stage_No, store.clearstagedata.Stage_State[1].Stage_State));
        // Clearing the same boss again leaves the chapter at 2 but appends another entry, so the
        // list goes from two to three.
        store.SaveStageClear();
        Assert.Equal(2u, store.clearstagedata.OngoingChapter);
        Assert.Equal(3, store.clearstagedata.Stage_State.Count);

        await _frames.RunUntil(() => server.Requests.Count == 2);
        var form = System.Web.HttpUtility.ParseQueryString(server.Requests[0].Body);
        Assert.Equal("clearstage", server.Requests[0].Path);
        // currentChapter is local state and must stay out of the posted json; the prefix below
        // also fixes the order of the first members.
        Assert.DoesNotContain("currentChapter", form["json"]);
        Assert.StartsWith("""{"LastClearChapter":1,"LastClearStage":0,"OngoingChapter":2,"Stage_State":[""", form["json"]);
    }

    [Fact]
    public async Task Clearing_the_last_chapters_boss_opens_no_chapter_the_tables_lack()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var store = Store(server);
        var last = store.stageset.Single(s => s.Chapter_No == 2 && s.Stage_No == 3);
        // The small tables end with chapter 2, so its last stage is turned into a boss to reach
        // the case where no next chapter exists.
        last.SetType = StageSetType.Boss;
        store.clearstagedata = new ClearStageData { OngoingChapter = 2, Stage_State = { new StageState { Chapter_No = 2, Stage_No = 3, Stage_State = 1 } } };
        store.SetChoiceStage(last);
        store.SaveStageClear();
        // Only the cleared stage changes, from state 1 to 2; no entry for a chapter 3 appears.
        Assert.Equal(new[] { (2, 3, 2) }, store.clearstagedata.Stage_State.Select(s => (s.Chapter_No, s.Stage_No, s.Stage_State)));
        await _frames.RunUntil(() => server.Requests.Count == 1);
    }

    [Fact]
    public async Task Clearing_a_stage_with_opens_appends_them_with_state_0()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var store = Store(server);
        store.clearstagedata = new ClearStageData { OngoingChapter = 1, Stage_State = { new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 } } };
        store.SetChoiceStage(store.stageset.Single(s => s.Chapter_No == 1 && s.Stage_No == 1)); // Open = 2
        store.SaveStageClear();
        // The cleared stage goes from 1 to 2, and the stage named by its Open value is appended
        // with state 0.
        Assert.Equal(new[] { (1, 1, 2), (1, 2, 0) }, store.clearstagedata.Stage_State.Select(s => (s.Chapter_No, s.Stage_No, s.Stage_State)));
    }

    [Fact]
    public async Task Clearing_an_event_stage_twice_keeps_one_entry()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var store = Store(server);
        store.SetChoiceStage(store.event_stage_set_data[0]);
        store.SaveStageClear();
        store.SaveStageClear();
        // A replayed event stage is posted each time but updates its one local entry, unlike the
        // boss replay above, which adds entries.
        Assert.Single(store.Event_stage_State);
        await _frames.RunUntil(() => server.Requests.Count == 2);
        Assert.All(server.Requests, r => Assert.Equal("clearevent", r.Path));
        // The raw body is checked, so the json is still percent-encoded: %22 is a quote, %3A a
        // colon and %2C a comma.
        Assert.Contains("%22LastClearChapter%22%3A1%2C", server.Requests[1].Body);
    }

    [Fact]
    public async Task Equipping_sends_one_piece_into_an_empty_slot_and_two_for_a_swap_new_piece_first()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var store = Store(server);
        var familiar = new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1 };
        store.own_familiar.Add(familiar);
        var first = new InvenEquipmentData { index = 1, ItemID = 30001 };
        var second = new InvenEquipmentData { index = 2, ItemID = 30001 };
        store.invenequipments.AddRange(new[] { first, second });
        var neck = store.GetEquipmentDataByID(30001)!;

        store.SetFamiliarEquipItem(familiar, first, neck);
        // Waiting here keeps the first pair of posts ahead of the swap's pair, so the requests can
        // be compared in order below.
        await _frames.RunUntil(() => server.Requests.Count == 2); // SetIsEquipped, then FamiliarUpdate
        store.SetFamiliarEquipItem(familiar, second, neck);
        var helper = (ServerHelper)store.Transport!;
        // Unanswered must be back at 0 before the repeat call, otherwise the check after it would
        // count the swap's own posts.
        await _frames.RunUntil(() => server.Requests.Count == 4 && helper.Unanswered == 0 && _frames.Pending == 0);
        store.SetFamiliarEquipItem(familiar, second, neck);       // already worn: nothing is sent
        _frames.RunFrame();
        Assert.Equal(0, helper.Unanswered);                       // every post is counted as it starts: none started

        Assert.Equal(new[] { "setisequipped", "familiar", "setisequipped", "familiar" }, server.Requests.Select(r => r.Path));
        Assert.Equal("""{"list":[{"Index":1,"ItemID":30001,"isEquipped":true}]}""", Field(server.Requests[0].Body, "Data"));
        // A swap sends both pieces in one list, the new one worn first and then the old one taken
        // off; an empty slot needs just the first entry.
        Assert.Equal("""{"list":[{"Index":2,"ItemID":30001,"isEquipped":true},{"Index":1,"ItemID":30001,"isEquipped":false}]}""", Field(server.Requests[2].Body, "Data"));
        Assert.Contains("\"neckindex\":2", Field(server.Requests[3].Body, "Data"));
        Assert.Equal((2u, true, false), (familiar.neckindex, second.isEquipped, first.isEquipped));
    }

    [Fact]
    public async Task A_refused_energy_spend_leaves_the_energy()
    {
        // The refusal also carries energy 0. The store must ignore that payload, so the result is
        // 20: neither the 15 of a granted spend nor the 0 of the reply.
        await using var server = new RawHttpServer(200, """{"returncode":3,"json":{"energy":0,"energy_remaintime":0}}""");
        var store = Store(server);
        store.SetUserEnergy(20);
        store.ChangeUserEnergy(-5);
        // The request count rises when the server receives the post, so the reply may still be on
        // its way; the short delay and extra frame let it be handled before the energy is read.
        await _frames.RunUntil(() => server.Requests.Count == 1 && _frames.Pending == 0);
        await Task.Delay(20);
        _frames.RunFrame();
        Assert.Equal(20u, store.Account.Energy);
        Assert.Equal("User_ID=pc-x&Energy=-5&session_key=&Platform=GooglePlay", server.Requests[0].Body);
    }

    /// <summary>
    /// Decodes one field of a posted form, so the json inside can be compared as plain text.
    /// </summary>
    private static string Field(string body, string name) => System.Web.HttpUtility.ParseQueryString(body)[name]!;
}

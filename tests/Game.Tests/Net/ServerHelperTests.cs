/*
 * Tests the game's transport against a raw HTTP server that gives one fixed answer, so each test
 * controls exactly what comes back. A post runs in the background and its reply is queued; the
 * completion runs only when the test runs a frame. Three recorders show the side effects: fatal
 * messages, the waiting mark and the log. Unanswered counts posts from their start until their
 * reply or failure is handled in a frame, which lets a test prove that nothing was sent or that
 * nothing is still outstanding.
 */
using Game.Net;
using Game.Player;
using Protocol;

namespace Game.Tests.Net;

public class ServerHelperTests
{
    private readonly FrameQueue _frames = new();
    private readonly RecordingFatal _fatal = new();
    private readonly RecordingMark _mark = new();
    private readonly UserData _account = new() { User_ID = "pc-1", Key = "k1" };

    /// <summary>
    /// The constructor checks the address, so a bad url throws here before anything is sent.
    /// </summary>
    private ServerHelper Helper(Uri url, bool reachable = true) =>
        new(url, _frames, () => _account, _fatal, _mark, new FixedReachability(reachable));

    [Fact]
    public async Task Common_fields_follow_the_callers_fields_in_order()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var helper = Helper(server.BaseAddress);
        var done = 0;
        helper.SendToServerWithResponseData<Item_Response_List_Data>(ServerName.GetAllItems, null, _ => done++);
        helper.SendToServerWithResponseData<JustReturnCode>(ServerName.NickNameCheck, new ServerForm().AddField("Nickname", "별빛"), _ => done++, first: true);
        await _frames.RunUntil(() => done == 2);
        // A null form sends only the common fields. With first set, User_ID and session_key are
        // left out and just Platform follows the caller's fields. The two posts may arrive in
        // either order, so each body is looked up instead of indexed.
        Assert.Contains("User_ID=pc-1&session_key=k1&Platform=GooglePlay", server.Bodies);
        // The nickname is percent-encoded as UTF-8, three bytes for each of its two characters.
        Assert.Contains("Nickname=%EB%B3%84%EB%B9%9B&Platform=GooglePlay", server.Bodies);
    }

    [Fact]
    public async Task Completion_runs_once_on_the_main_thread_after_the_reply_frame_with_defaults_for_missing_members()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var helper = Helper(server.BaseAddress);
        var replies = new List<Familiar_Response_List_Data>();
        helper.SendToServerWithResponseData<Familiar_Response_List_Data>(ServerName.GetAllFamiliars, null, replies.Add);
        Assert.Empty(replies);                   // never inside the sending call
        // Waits until the reply is queued but runs nothing, which separates a reply having arrived
        // from its having been handled.
        await _frames.WaitForPending();
        Assert.Empty(replies);                   // the reply has arrived, but the frame has not run
        Assert.Equal(1, helper.Unanswered);      // still on its way to the game
        _frames.RunFrame();
        Assert.Equal(0, helper.Unanswered);
        var reply = Assert.Single(replies);
        // The body has no json member, so the record's own empty list remains in place of null.
        Assert.Empty(reply.json);
        Assert.False(_mark.Turning);
    }

    /// <summary>
    /// Each row is a label for the assertion message, an HTTP status and a body. Status 0 means no
    /// server at all. The 500 row carries a valid body, so the status alone must make it fail.
    /// </summary>
    public static IEnumerable<object[]> Failures() => new[]
    {
        new object[] { "garbage", 200, "<html>oops</html>" },
        new object[] { "json array", 200, "[1,2,3]" },
        new object[] { "wrong shape", 200, """{"returncode":0,"json":"not a list"}""" },
        new object[] { "http 500", 500, """{"returncode":0}""" },
        new object[] { "closed port", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failures_are_logged_only_and_the_completion_never_runs(string why, int status, string body)
    {
        // For status 0 the server is null, which await using accepts, and the helper is pointed at
        // a closed port.
        await using var server = status == 0 ? null : new RawHttpServer(status, body);
        var helper = Helper(server?.BaseAddress ?? RawHttpServer.ClosedPort());
        // Opened before the send, because the line logged at sending time is checked as well.
        using var log = new AnyThreadLog();
        var called = false;
        helper.SendToServerWithResponseData<Item_Response_List_Data>(ServerName.GetAllItems, null, _ => called = true);
        await _frames.WaitForPending();
        _frames.RunFrame();
        Assert.False(called, why);
        Assert.Equal(0, helper.Unanswered); // a failure is an answer too: nothing waits on it any longer
        Assert.Empty(_fatal.Keys);
        Assert.False(_mark.Turning);
        // The error entry names the endpoint by its lower-case path, while the sending entry below
        // uses the enum name.
        Assert.Contains(log.Lines, l => l.StartsWith(" - ServerError - \nOn ServerName : getallitems\n", StringComparison.Ordinal));
        Assert.Contains("ServerSend - GetAllItems\n", log.Lines);
    }

    // Replies that decode but hold a JSON null where the game reads a value (found by fuzzing the transport).
    public static IEnumerable<object[]> NullMembers() => new[]
    {
        new object[] { ServerName.GetClearStage, """{"returncode":0,"json":{"Stage_State":[null]}}""", "$.json.Stage_State[0]" },
        new object[] { ServerName.GetAllPosts, """{"returncode":0,"json":null}""", "$.json" },
        new object[] { ServerName.Login, """{"returncode":0,"json":{"user_id":"pc-1","nickname":null}}""", "$.json.nickname" },
        new object[] { ServerName.GetFamiliarTeam, """{"returncode":0,"json":{"TeamInfo":[{"TeamName":"","list":null}]}}""", "$.json.TeamInfo[0].list" },
        new object[] { ServerName.GetAllShopData, """{"returncode":0,"json":[{"Shop_ID":"a","Buy_Type":null}]}""", "$.json[0].Buy_Type" },
    };

    [Theory]
    [MemberData(nameof(NullMembers))]
    public async Task A_null_member_never_reaches_the_completion_and_the_log_names_it(ServerName name, string body, string member)
    {
        await using var server = new RawHttpServer(200, body);
        var helper = Helper(server.BaseAddress);
        using var log = new AnyThreadLog();
        var called = false;
        // The record type must be known at compile time, so each name has its own branch. The
        // default branch reads a shop list, so a new row with any other name needs its own case.
        switch (name)
        {
            case ServerName.GetClearStage: helper.SendToServerWithResponseData<ClearStage_Response_Data>(name, null, _ => called = true); break;
            case ServerName.GetAllPosts: helper.SendToServerWithResponseData<Post_Response_List_Data>(name, null, _ => called = true); break;
            case ServerName.Login: helper.SendToServerWithResponseData<User_Response_Data>(name, null, _ => called = true); break;
            case ServerName.GetFamiliarTeam: helper.SendToServerWithResponseData<FamiliarTeam_Response_Data>(name, null, _ => called = true); break;
            default: helper.SendToServerWithResponseData<Shop_Response_List_Data>(name, null, _ => called = true); break;
        }
        await _frames.WaitForPending();
        _frames.RunFrame();
        Assert.False(called);
        Assert.Equal(0, helper.Unanswered);
        // The log gives the path to the null, for example "$.json.Stage_State[0] is null", so the
        // faulty member can be found from the log alone.
        Assert.Contains(log.Lines, l => l.Contains("reply does not match", StringComparison.Ordinal) && l.Contains(member + " is null", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_null_text_payload_of_a_bare_return_code_is_never_read_and_still_answers()
    {
        // The same null payload is rejected for GetAllPosts; here the caller reads only the return
        // code, so the reply still counts.
        await using var server = new RawHttpServer(200, """{"returncode":4,"json":null}""");
        var helper = Helper(server.BaseAddress);
        int? code = null;
        helper.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, r => code = r.returncode);
        await _frames.RunUntil(() => code is not null);
        Assert.Equal(4, code);
    }

    [Fact]
    public async Task A_9999_reply_to_any_endpoint_is_fatal_whatever_record_was_expected()
    {
        // The json is an object where a list is expected, which would normally be logged as a
        // failure. The 9999 must therefore be recognised before the body is read as the expected
        // record.
        await using var server = new RawHttpServer(200, """{"returncode":9999,"json":{"odd":true}}""");
        var helper = Helper(server.BaseAddress);
        var called = false;
        helper.SendToServerWithResponseData<Item_Response_List_Data>(ServerName.GetAllItems, null, _ => called = true);
        await _frames.WaitForPending();
        _frames.RunFrame();
        Assert.False(called);
        Assert.Equal(0, helper.Unanswered);
        Assert.Equal(new[] { TransportMessages.DuplicatedLogin }, _fatal.Keys);
    }

    [Fact]
    public async Task Other_refusals_reach_the_completion()
    {
        // A refusal such as 3 is for the caller to judge, so it arrives through the completion
        // like a success.
        await using var server = new RawHttpServer(200, """{"returncode":3,"json":""}""");
        var helper = Helper(server.BaseAddress);
        int? code = null;
        helper.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, r => code = r.returncode);
        await _frames.RunUntil(() => code is not null);
        Assert.Equal(3, code);
    }

    [Fact]
    public async Task With_the_network_off_nothing_is_sent_and_the_game_ends()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        // The check comes before the post: no request, no waiting mark, just the fatal message,
        // which is looked for after a frame has run.
        var helper = Helper(server.BaseAddress, reachable: false);
        helper.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, _ => Assert.Fail("completion ran"));
        // Every post is counted as it starts: none started, so none can arrive later.
        Assert.Equal(0, helper.Unanswered);
        _frames.RunFrame();
        Assert.Equal(new[] { TransportMessages.DisconnectNetwork }, _fatal.Keys);
        Assert.Empty(server.Bodies);
        Assert.Equal(0, _mark.Shown);
    }

    [Fact]
    public async Task A_value_outside_the_table_is_not_sent()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var helper = Helper(server.BaseAddress);
        // The cast makes a value that has no endpoint. The call is dropped with nothing queued, so
        // the completion never runs.
        helper.SendToServerWithResponseData<JustReturnCode>((ServerName)43, null, _ => Assert.Fail("completion ran"));
        // Every post is counted as it starts: none started, so none can arrive later.
        Assert.Equal(0, helper.Unanswered);
        _frames.RunFrame();
        Assert.Empty(server.Bodies);
        Assert.Equal(0, _frames.Pending);
    }

    [Fact]
    public async Task The_first_reply_hides_the_one_waiting_mark()
    {
        await using var server = new RawHttpServer(200, """{"returncode":0}""");
        var helper = Helper(server.BaseAddress);
        helper.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, _ => { });
        helper.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, _ => { });
        Assert.True(_mark.Turning);
        await _frames.WaitForPending(1);
        // Read before the frame, because running it empties the queue. Either one or both replies
        // may be in by now, hence at least 1.
        var pending = _frames.Pending;
        _frames.RunFrame();
        // The two posts share a single mark, so it goes off with the first handled reply even if
        // the second is still on its way.
        Assert.False(_mark.Turning);
        Assert.True(pending >= 1);
    }

    /// <summary>
    /// Covers the numeric and the named form of the local address.
    /// </summary>
    [Fact]
    public void Loopback_servers_are_always_reachable()
    {
        Assert.True(new HostReachability(new Uri("http://127.0.0.1:3000/")).IsReachable);
        Assert.True(new HostReachability(new Uri("http://localhost:3000/")).IsReachable);
    }

    /// <summary>
    /// RelativeOrAbsolute lets the relative text become a Uri at all; otherwise Uri itself would
    /// throw a UriFormatException and the helper's own check would never be reached.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/")]
    [InlineData("/relative")]
    public void Server_addresses_must_be_absolute_http(string url) =>
        Assert.Throws<ArgumentException>(() => Helper(new Uri(url, UriKind.RelativeOrAbsolute)));
}

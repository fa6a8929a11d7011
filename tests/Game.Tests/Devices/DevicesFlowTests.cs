/*
 * Drives DevicesFlow, the logic behind the devices popup, against a fake server whose list,
 * removal and binding answers wait as callbacks until the test invokes them. Shown gives a flow
 * that has already received its first list; a test then asks for a removal or enters a code,
 * answers the question, and releases the server's reply. The text lookup returns the key itself,
 * so notices and questions are compared as keys, whatever the language. Times, rows and codes are
 * also tested directly through the static methods of DevicesFlow.
 */
using Game.App;
using Protocol;

namespace Game.Tests.Devices;

/// <summary>The devices popup's rules without drawing: times, names, who may be removed, codes and the server's answers.</summary>
public sealed class DevicesFlowTests
{
    /// <summary>
    /// A made-up zone with a fixed offset of one hour and no daylight saving, so the results depend
    /// neither on the season nor on the time zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("test+1", TimeSpan.FromHours(1), "test+1", "test+1");
    private static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;

    /// <summary>Answers held until the test lets them go, in any order.</summary>
    private sealed class HeldDevices : IDeviceServices
    {
        /// <summary>
        /// A request adds one entry to its list, so the counts also tell how many requests the flow
        /// has sent.
        /// </summary>
        public readonly List<Action<IReadOnlyList<Device_Info>?>> Lists = new();
        public readonly List<(string Id, Action<int> Done)> Revokes = new();
        public readonly List<(string Code, Action<bool> Done)> Binds = new();
        public void List(Action<IReadOnlyList<Device_Info>?> done) => Lists.Add(done);
        public void Revoke(string deviceId, Action<int> done) => Revokes.Add((deviceId, done));
        /// <summary>
        /// Link codes are the exception: the answer comes at once, and it is null, meaning no code.
        /// </summary>
        public void LinkCode(Action<string?> done) => done(null);
        public void BindWithCode(string code, Action<bool> done) => Binds.Add((code, done));
    }

    /// <summary>
    /// An empty used means the device was never used, which the rows show as
    /// STR_DEVICES_NEVER_USED.
    /// </summary>
    private static Device_Info Device(string id, bool me, string bound = "2027-01-03 09:00:00", string used = "") =>
        new() { Device_ID = id, This = me, Signed_In = me, Bound = bound, Last_Used = used };

    private static readonly Device_Info[] Two = [Device("aaaaaaaaaaaaaaaa", true, used: "2027-01-03 10:00:00"), Device("bbbbbbbbbbbbbbbb", false)];

    private static (DevicesFlow Flow, HeldDevices Server, List<string> Notices) Shown(params Device_Info[] list)
    {
        var server = new HeldDevices();
        var notices = new List<string>();
        var flow = new DevicesFlow(server, key => key, notices.Add, "En", Utc);
        flow.Load();
        // Answers the latest request. Without this call the flow would still be loading and have
        // no rows to act on.
        server.Lists[^1](list);
        return (flow, server, notices);
    }

    /// <summary>
    /// The server's time is nine hours ahead of UTC. So 08:30 on 1 January is 23:30 on 31 December
    /// in UTC and 00:30 on 1 January an hour further east, while 07:59 read in UTC stays on 31
    /// December at 10:59 PM. Text that is not a time comes back unchanged.
    /// </summary>
    [Theory]
    // Korean server time 09:00 is midnight in UTC, one in the morning an hour east of it.
    [InlineData("2027-01-03 09:00:00", "Kr", "UTC", "2027년 1월 3일 오전 12:00")]
    [InlineData("2027-01-03 09:00:00", "En", "UTC", "Jan 3, 2027, 12:00 AM")]
    [InlineData("2027-01-03 09:00:00", "En", "+1", "Jan 3, 2027, 1:00 AM")]
    [InlineData("2027-01-03 21:05:00", "Kr", "UTC", "2027년 1월 3일 오후 12:05")]
    [InlineData("2027-01-03 21:05:00", "En", "UTC", "Jan 3, 2027, 12:05 PM")]
    // The day before, in the player's zone.
    [InlineData("2027-01-01 08:30:00", "Kr", "+1", "2027년 1월 1일 오전 12:30")]
    [InlineData("2027-01-01 07:59:00", "En", "UTC", "Dec 31, 2026, 10:59 PM")]
    [InlineData("not a time", "En", "UTC", "not a time")]
    public void Server_times_are_shown_in_the_player_s_zone_and_language(string wire, string nation, string zone, string shown) =>
        Assert.Equal(shown, DevicesFlow.LocalTime(wire, nation, zone == "UTC" ? Utc : Berlin));

    [Fact]
    public void This_device_and_an_account_s_last_device_cannot_be_removed()
    {
        var two = DevicesFlow.ToRows(Two, key => key, "En", Utc);
        // Null means that the device may be removed; otherwise the key names the reason why not.
        Assert.Equal(new[] { "STR_DEVICES_CANT_THIS", null }, two.Select(r => r.RefusalKey));
        Assert.Equal("STR_DEVICES_NEVER_USED", two[1].LastUsed);
        Assert.Equal("AAAA-AAAA", DevicesFlow.ShortName(two[0].DeviceId));
        // The single device is also this device, yet the reason given is that it is the last one:
        // that rule goes before the other.
        var one = DevicesFlow.ToRows([Two[0]], key => key, "En", Utc);
        Assert.Equal("STR_DEVICES_CANT_LAST", Assert.Single(one).RefusalKey);

        // Asking to remove one that cannot be removed says why and asks nothing.
        var (flow, server, notices) = Shown(Two);
        flow.AskRevoke(Two[0].Device_ID);
        Assert.Equal(new[] { "STR_DEVICES_CANT_THIS" }, notices);
        Assert.Equal(DevicesPhase.List, flow.Phase);
        Assert.Empty(server.Revokes);
    }

    /// <summary>
    /// Spaces, line breaks and hyphens are dropped and letters are lowered. What remains must be
    /// exactly 32 hexadecimal digits, or the result is null.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789ABCDEF", "0123456789abcdef0123456789abcdef")]
    [InlineData(" 0123 4567 89ab cdef\n0123-4567-89ab-cdef ", "0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcde", null)]  // one short
    [InlineData("0123456789abcdef0123456789abcdeg", null)] // not hex
    [InlineData("", null)]
    public void A_typed_code_is_read_as_the_server_issues_it(string typed, string? code) =>
        Assert.Equal(code, DevicesFlow.NormaliseCode(typed));

    [Fact]
    public void A_shown_code_reads_back_to_itself()
    {
        const string code = "0123456789abcdef0123456789abcdef";
        Assert.Equal("0123 4567 89ab cdef\n0123 4567 89ab cdef", DevicesFlow.Group(code));
        Assert.Equal(code, DevicesFlow.NormaliseCode(DevicesFlow.Group(code)));
        // The hint's minutes are the server's.
        Assert.Equal(Server.Endpoints.SignInCodes.Lifetime, TimeSpan.FromMinutes(DevicesFlow.LinkCodeMinutes));
    }

    [Fact]
    public void An_older_list_never_replaces_a_newer_one()
    {
        var server = new HeldDevices();
        var flow = new DevicesFlow(server, key => key, _ => { }, "En", Utc);
        flow.Load();
        flow.Load();
        // The second request is answered first. The late answer to the first one holds a single
        // row and must be dropped, so two rows remain.
        server.Lists[1](Two);
        server.Lists[0]([Two[0]]);
        Assert.Equal(2, flow.Rows.Count);
        Assert.Equal(DevicesPhase.List, flow.Phase);
    }

    /// <summary>
    /// The first two answers make the flow ask for the list again; the other three leave the list
    /// as it was. A code of -1 is reported like too many requests, as no answer.
    /// </summary>
    [Theory]
    [InlineData(ReturnCodes.Ok, "STR_DEVICES_REVOKED", true)]
    [InlineData(ReturnCodes.Refused, "STR_DEVICES_REVOKE_REFUSED", true)]
    [InlineData(ReturnCodes.SignInRefused, "STR_DEVICES_NOT_SIGNED_IN", false)]
    [InlineData(ReturnCodes.TooManyRequests, "STR_DEVICES_NO_ANSWER", false)]
    [InlineData(-1, "STR_DEVICES_NO_ANSWER", false)]
    public void Every_answer_to_a_removal_is_said_and_a_changed_list_is_asked_for_again(int code, string said, bool reloads)
    {
        var (flow, server, notices) = Shown(Two);
        flow.AskRevoke(Two[1].Device_ID);
        Assert.Equal(DevicesPhase.Asking, flow.Phase);
        flow.Answer(false);
        // A "no" sends nothing and lets the same device be asked about again.
        Assert.Empty(server.Revokes);
        flow.AskRevoke(Two[1].Device_ID);
        flow.Answer(true);
        Assert.Equal(DevicesPhase.Waiting, flow.Phase);
        // A second "yes" while the first is with the server sends nothing more.
        flow.Answer(true);
        var (id, done) = Assert.Single(server.Revokes);
        Assert.Equal(Two[1].Device_ID, id);
        done(code);
        Assert.Equal(new[] { said }, notices);
        // Shown has already made one list request, so 2 means one reload. That reload is still
        // unanswered, which is why the phase is Loading.
        Assert.Equal(reloads ? 2 : 1, server.Lists.Count);
        Assert.Equal(reloads ? DevicesPhase.Loading : DevicesPhase.List, flow.Phase);
    }

    [Fact]
    public void A_binding_warns_harder_on_an_account_s_only_device_and_a_refused_code_keeps_the_field()
    {
        const string code = "0123456789abcdef0123456789abcdef";
        var (alone, server, notices) = Shown(Two[0]);
        var rebound = 0;
        alone.Rebound += () => rebound++;
        alone.StartEnteringCode();
        // This text is not a code, so it is refused on the spot: the status is set and no question
        // comes up.
        alone.SubmitCode("nope");
        Assert.Equal("STR_DEVICES_ENTER_BAD", alone.CodeStatus);
        Assert.Equal(DevicesPhase.EnterCode, alone.Phase);
        alone.SubmitCode(code);
        Assert.Equal("STR_DEVICES_ASK_BIND_LAST", alone.Question);
        alone.Answer(true);
        server.Binds.Single().Done(false);
        Assert.Equal(new[] { "STR_DEVICES_BIND_REFUSED" }, notices);
        Assert.Equal(DevicesPhase.EnterCode, alone.Phase);
        // The refused binding went back to the field by itself, so the code can be sent again
        // without StartEnteringCode.
        alone.SubmitCode(code);
        alone.Answer(true);
        server.Binds[1].Done(true);
        // Rebound is raised for the accepted binding but not for the refused one before it.
        Assert.Equal(1, rebound);
        Assert.Equal("STR_DEVICES_BOUND_OK", notices[^1]);

        var (shared, _, _) = Shown(Two);
        shared.StartEnteringCode();
        shared.SubmitCode(code);
        Assert.Equal("STR_DEVICES_ASK_BIND", shared.Question);
        // Back from the question returns to the field, then to the list.
        Assert.True(shared.Back());
        Assert.Equal(DevicesPhase.EnterCode, shared.Phase);
        Assert.True(shared.Back());
        Assert.Equal(DevicesPhase.List, shared.Phase);
        // From the list there is no step left to go back, and false tells the caller so.
        Assert.False(shared.Back());
    }
}

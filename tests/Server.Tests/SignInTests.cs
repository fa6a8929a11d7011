using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Protocol;
using Server.Endpoints;

namespace Server.Tests;

/// <summary>Sign-in over loopback: only the holder of an identifier's credential gets into its account.</summary>
public class SignInTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>Who holds what: two players, a fresh unregistered credential and a bare identifier nobody holds.</summary>
    private sealed record Cast(GameClient A, GameClient B, Device_Credential Fresh, string Bare);

    /// <summary>
    /// A and B are registered and signed in. Fresh has a credential but no account, and Bare is
    /// just a new identifier without any credential.
    /// </summary>
    private async Task<Cast> Players()
    {
        var a = await _s.NewPlayerAsync();
        var b = await _s.NewPlayerAsync();
        var fresh = await _s.Client().NewCredentialAsync();
        return new Cast(a, b, fresh, GameClient.NewId());
    }

    /// <summary>
    /// Whole tables are read, not one player's rows, so a refused call that touched somebody else's
    /// account or session would show too. Ordering by the first two columns keeps the text stable
    /// between two calls.
    /// </summary>
    private string Snapshot() => _s.Query(d => string.Join("\n", new[] { "accounts", "sessions", "device_credentials", "ledger" }
        .Select(t => t + ":" + string.Join("|", d.List($"SELECT * FROM {t} ORDER BY 1,2",
            x => string.Join(",", Enumerable.Range(0, x.FieldCount).Select(i => Convert.ToString(x.GetValue(i)))))))));

    private static readonly string Malformed = new('Z', 64);

    // call, identifier, proof (by who holds it), expected code
    public static TheoryData<string, string, string, int> Refusals => new()
    {
        { "login", "A", "", ReturnCodes.SignInRefused },
        { "login", "A", "B", ReturnCodes.SignInRefused },         // another identifier's proof
        { "login", "A", "Fresh", ReturnCodes.SignInRefused },     // a credential never bound to it
        { "login", "A", "Malformed", ReturnCodes.SignInRefused },
        { "login", "Bare", "", ReturnCodes.SignInRefused },       // unknown identifier: the same answer as a known one
        { "login", "Bare", "Fresh", ReturnCodes.SignInRefused },
        { "regist", "Fresh", "", ReturnCodes.SignInRefused },     // squatting someone's new identifier
        { "regist", "Fresh", "A", ReturnCodes.SignInRefused },
        { "regist", "Bare", "Fresh", ReturnCodes.SignInRefused },
        { "regist", "A", "B", ReturnCodes.SignInRefused },
        { "regist", "A", "A", ReturnCodes.Refused },              // the holder, registered already
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_sign_in_without_the_right_proof_is_refused_and_changes_nothing(string call, string who, string proofOf, int code)
    {
        var cast = await Players();
        // Any name without a case of its own ends up as the bare identifier.
        string Id(string n) => n switch { "A" => cast.A.UserId, "B" => cast.B.UserId, "Fresh" => cast.Fresh.User_ID, _ => cast.Bare };
        // A name that is not listed gives an empty proof, which is how the rows without a proof
        // work.
        string Proof(string n) => n switch
        {
            "A" => cast.A.Proof, "B" => cast.B.Proof, "Fresh" => cast.Fresh.Proof, "Malformed" => Malformed, _ => "",
        };
        var before = Snapshot();
        // A client without a session, so the identifier and the proof are what the server has to
        // judge by.
        var c = _s.Client();
        c.UseAccount(Id(who), Proof(proofOf));
        var got = call == "login" ? (await c.LoginAsync()).returncode : await c.RegistAsync(GameClient.NewNick());
        Assert.Equal(code, got);
        Assert.Equal(before, Snapshot());
        // A sign-in that succeeded would have replaced this session, so the old key still working
        // shows that nothing was replaced.
        Assert.Equal(0, await cast.A.Code(ServerName.GetAllItems)); // the holder's session lives on
    }

    [SkippableFact]
    public async Task The_refusal_reads_the_same_whether_or_not_the_identifier_exists()
    {
        var cast = await Players();
        async Task<string> Bare(string id) => await _s.Client().RawPost("login", [new("User_ID", id), new("Platform", "GooglePlay")]);
        // The raw reply texts are compared, not just the codes, so a different message or an extra
        // field would also fail. Otherwise the answer would reveal which identifiers exist.
        Assert.Equal(await Bare(cast.Bare), await Bare(cast.A.UserId));
    }

    [SkippableFact]
    public async Task The_holder_gets_1_as_a_new_player_0_after_registering_and_9999_on_a_replaced_session()
    {
        var c = _s.Client();
        await c.NewCredentialAsync();
        Assert.Equal(1, (await c.LoginAsync()).returncode);
        Assert.Equal(0, await c.RegistAsync(GameClient.NewNick()));
        Assert.Equal(0, (await c.LoginAsync()).returncode);
        // Keeps the key of the earlier sign-in. Putting it back after the next one plays the part
        // of a first device whose session was replaced.
        var phone = c.Key;
        Assert.Equal(0, (await c.LoginAsync()).returncode);
        c.Key = phone;
        Assert.Equal(ReturnCodes.SessionReplaced, await c.Code(ServerName.GetAllItems));
        // Several sign-ins leave a single credential row, and it holds a 64-character hash in
        // which the proof itself does not appear.
        Assert.Single(_s.Query(d => d.List("SELECT secret_hash FROM device_credentials WHERE user_id=$u", x => x.GetString(0), ("$u", c.UserId))),
            h => h.Length == 64 && !h.Contains(c.Proof, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Sends from a new client each time, so nothing but the given fields can identify the account.
    /// </summary>
    private async Task<T> Auth<T>(string path, params (string, string)[] fields) where T : class =>
        ProtocolJson.Deserialize<T>(await _s.Client().RawPost(path, fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));

    /// <summary>A binding code asked for by the bound device <paramref name="by"/>, redeemed: the new device's proof.</summary>
    private async Task<string> BindAsync(GameClient by)
    {
        var code = await Auth<JustReturnCode>("auth/code", ("User_ID", by.UserId), (ServerNames.ProofField, by.Proof), ("Bind", "1"));
        Assert.Equal(0, code.returncode);
        var bound = await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json));
        Assert.Equal((0, by.UserId), (bound.returncode, bound.json.User_ID));
        Assert.True(Server.Rules.SignInRules.IsWellFormed(bound.json.Proof));
        return bound.json.Proof;
    }

    [SkippableFact]
    public async Task A_bound_device_binds_a_second_device_with_a_code_that_works_once()
    {
        var phone = await _s.NewPlayerAsync();
        var code = await Auth<JustReturnCode>("auth/code", ("User_ID", phone.UserId), (ServerNames.ProofField, phone.Proof), ("Bind", "1"));
        Assert.Equal(0, code.returncode);
        var bound = await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json));
        Assert.Equal((0, phone.UserId), (bound.returncode, bound.json.User_ID));
        Assert.Equal(ReturnCodes.SignInRefused, (await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json))).returncode);

        var tablet = _s.Client();
        tablet.UseAccount(phone.UserId, bound.json.Proof);
        Assert.Equal(0, (await tablet.LoginAsync()).returncode);
        Assert.Equal(0, (await phone.LoginAsync()).returncode); // the first device's credential still holds
    }

    [SkippableFact]
    public async Task A_stolen_session_key_mints_no_device()
    {
        var owner = await _s.NewPlayerAsync();
        var stolen = owner.Key;
        var fresh = await _s.Client().NewCredentialAsync();
        var before = Snapshot();
        // The key alone, the key with a proof of nothing or of another identifier, asking for a sign-in or a binding code.
        foreach (var form in new[]
                 {
                     new[] { ("User_ID", owner.UserId), ("session_key", stolen) },
                     [("User_ID", owner.UserId), ("session_key", stolen), ("Bind", "1")],
                     [("User_ID", owner.UserId), ("session_key", stolen), (ServerNames.ProofField, fresh.Proof)],
                     [("User_ID", owner.UserId), ("session_key", stolen), (ServerNames.ProofField, fresh.Proof), ("Bind", "1")],
                     [("User_ID", fresh.User_ID), (ServerNames.ProofField, fresh.Proof), ("Bind", "1")],
                 })
            Assert.Equal(ReturnCodes.SignInRefused, (await Auth<JustReturnCode>("auth/code", form)).returncode);
        var thief = _s.Client();
        thief.UseAccount(owner.UserId, fresh.Proof);
        Assert.Equal(ReturnCodes.SignInRefused, (await thief.LoginAsync()).returncode);
        // Nor may the key list or revoke the owner's devices.
        foreach (var path in new[] { "auth/devices", "auth/revoke" })
            Assert.Equal(ReturnCodes.SignInRefused, (await Auth<ReturnCodeOnly>(path, ("User_ID", owner.UserId), ("session_key", stolen),
                (ServerNames.ProofField, fresh.Proof), ("Device_ID", new string('0', 16)))).returncode);
        Assert.Equal(before, Snapshot());
        Assert.Equal(0, await owner.Code(ServerName.GetAllItems));
    }

    private async Task<List<Device_Info>> Devices(GameClient c)
    {
        var list = await Auth<Device_List_Data>("auth/devices", ("User_ID", c.UserId), ("session_key", c.Key), (ServerNames.ProofField, c.Proof));
        Assert.Equal(0, list.returncode);
        return list.json;
    }

    private Task<JustReturnCode> Revoke(GameClient c, string device) =>
        Auth<JustReturnCode>("auth/revoke", ("User_ID", c.UserId), ("session_key", c.Key), (ServerNames.ProofField, c.Proof), ("Device_ID", device));

    [SkippableFact]
    public async Task A_revoked_device_is_refused_and_its_session_ends()
    {
        var phone = await _s.NewPlayerAsync();
        var tablet = _s.Client();
        tablet.UseAccount(phone.UserId, await BindAsync(phone));
        Assert.Equal(0, (await tablet.LoginAsync()).returncode);

        // The list from the tablet: two devices, the tablet signed in and asking, the phone not.
        var seen = await Devices(tablet);
        Assert.Equal(2, seen.Count);
        Assert.Equal([(false, false), (true, true)], seen.Select(d => (d.This, d.Signed_In)));
        Assert.All(seen, d => Assert.Matches("^[0-9a-f]{16}$", d.Device_ID));
        Assert.DoesNotContain(seen, d => d.Device_ID.Length == 0 || phone.Proof.Contains(d.Device_ID, StringComparison.Ordinal));
        var tabletId = seen.Single(d => d.This).Device_ID;
        var tabletKey = tablet.Key;

        // The phone signs in (ending the tablet's session) and revokes the tablet: its proof opens nothing now.
        Assert.Equal(0, (await phone.LoginAsync()).returncode);
        Assert.Equal(ReturnCodes.Refused, (await Revoke(phone, "0123456789abcdef")).returncode);
        Assert.Equal(0, (await Revoke(phone, tabletId)).returncode);
        Assert.Equal(ReturnCodes.SignInRefused, (await tablet.LoginAsync()).returncode);
        Assert.Equal(ReturnCodes.SignInRefused,
            (await Auth<JustReturnCode>("auth/code", ("User_ID", tablet.UserId), (ServerNames.ProofField, tablet.Proof))).returncode);
        tablet.Key = tabletKey;
        Assert.Equal(ReturnCodes.SessionReplaced, await tablet.Code(ServerName.GetAllItems));
        var left = Assert.Single(await Devices(phone));
        Assert.True(left.This && left.Signed_In);
        // The last device stays.
        Assert.Equal(ReturnCodes.Refused, (await Revoke(phone, left.Device_ID)).returncode);
        Assert.Equal(0, await phone.Code(ServerName.GetAllItems));

        // A device that revokes itself while signed in ends its own session there and then.
        var laptop = _s.Client();
        laptop.UseAccount(phone.UserId, await BindAsync(phone));
        Assert.Equal(0, (await laptop.LoginAsync()).returncode);
        Assert.Equal(0, (await Revoke(laptop, (await Devices(laptop)).Single(d => d.This).Device_ID)).returncode);
        Assert.Equal(ReturnCodes.SessionReplaced, await laptop.Code(ServerName.GetAllItems));
        Assert.Equal(ReturnCodes.SignInRefused, (await laptop.LoginAsync()).returncode);
        Assert.Equal(0, (await phone.LoginAsync()).returncode);
    }

    [SkippableFact]
    public async Task A_full_account_retires_its_oldest_never_used_device_before_it_refuses_one()
    {
        var phone = await _s.NewPlayerAsync();
        var proofs = new List<string>();
        for (var i = 1; i < Storage.CredentialStore.MaxDevicesPerAccount; i++) proofs.Add(await BindAsync(phone));
        // Every device but the first two extra ones signs in once.
        foreach (var p in proofs.Skip(2))
        {
            var c = _s.Client();
            c.UseAccount(phone.UserId, p);
            Assert.Equal(0, (await c.LoginAsync()).returncode);
        }
        async Task<int> Login(string proof)
        {
            var c = _s.Client();
            c.UseAccount(phone.UserId, proof);
            return (await c.LoginAsync()).returncode;
        }
        var ninth = await BindAsync(phone);
        Assert.Equal(ReturnCodes.SignInRefused, await Login(proofs[0]));  // the oldest never used: retired
        Assert.Equal(0, await Login(proofs[1]));                         // used from now on
        var tenth = await BindAsync(phone);
        Assert.Equal(ReturnCodes.SignInRefused, await Login(ninth));     // the only one left never used
        // Every device used: a new one is refused, and the account keeps them all.
        Assert.Equal(0, await Login(tenth));
        var code = await Auth<JustReturnCode>("auth/code", ("User_ID", phone.UserId), (ServerNames.ProofField, phone.Proof), ("Bind", "1"));
        Assert.Equal(ReturnCodes.Refused, (await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json))).returncode);
        Assert.Equal(Storage.CredentialStore.MaxDevicesPerAccount,
            _s.Query(d => d.Long("SELECT COUNT(*) FROM device_credentials WHERE user_id=$u", ("$u", phone.UserId))));
        Assert.Equal(0, await Login(phone.Proof));
    }

    /// <summary>
    /// An account as the server kept it before device credentials: no credential row, sessions that name
    /// none; its device holds the key of its current session (<see cref="GameClient.Key"/>) and the
    /// returned key is one an earlier login ended.
    /// </summary>
    private async Task<(GameClient Owner, string Ended)> LegacyPlayerAsync()
    {
        var c = await _s.NewPlayerAsync();
        var ended = c.Key;
        Assert.Equal(0, (await c.LoginAsync()).returncode);
        ShippedTables.Exec(_s, "DELETE FROM device_credentials WHERE user_id=$u", ("$u", c.UserId));
        ShippedTables.Exec(_s, "UPDATE sessions SET credential=NULL WHERE user_id=$u", ("$u", c.UserId));
        return (c, ended);
    }

    [SkippableFact]
    public async Task A_legacy_account_is_bound_by_its_owners_session_key_once_and_by_nothing_else()
    {
        var (owner, ended) = await LegacyPlayerAsync();
        var (other, _) = await LegacyPlayerAsync();
        var key = owner.Key;
        var fresh = await _s.Client().NewCredentialAsync();
        (string, string)[] Ask(params (string, string)[] more) => more.Prepend(("User_ID", owner.UserId)).ToArray();
        var before = Snapshot();
        foreach (var form in new[]
                 {
                     Ask((ServerNames.ProofField, fresh.Proof)),                                          // the proof alone
                     Ask((ServerNames.ProofField, fresh.Proof), ("session_key", ended)),                  // a key a later login ended
                     Ask((ServerNames.ProofField, fresh.Proof), ("session_key", Server.Endpoints.Sessions.NewKey())),
                     Ask((ServerNames.ProofField, fresh.Proof), ("session_key", other.Key)),             // another account's key
                     Ask(("session_key", key)),                                                           // the key without a proof
                     Ask((ServerNames.ProofField, Malformed), ("session_key", key)),
                     Ask((ServerNames.ProofField, fresh.Proof), ("session_key", key), ("Bind", "1")),     // no binding code either
                 })
            Assert.Equal(ReturnCodes.SignInRefused, (await Auth<JustReturnCode>("auth/code", form)).returncode);
        var thief = _s.Client();
        thief.UseAccount(owner.UserId, fresh.Proof);
        Assert.Equal(ReturnCodes.SignInRefused, (await thief.LoginAsync()).returncode);
        Assert.Equal(before, Snapshot());

        // The owner's key with the new proof: bound, and that proof signs in.
        var device = _s.Client();
        var mine = await device.NewCredentialAsync();
        device.UseAccount(owner.UserId, mine.Proof);
        var code = await Auth<JustReturnCode>("auth/code", Ask((ServerNames.ProofField, mine.Proof), ("session_key", key)));
        Assert.Equal(0, code.returncode);
        var signin = await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json));
        Assert.Equal((0, owner.UserId), (signin.returncode, signin.json.User_ID));
        Assert.Equal(0, (await device.LoginAsync()).returncode);
        Assert.Equal(owner.LoginReply!.nickname, device.LoginReply!.nickname);
        // Only once: the key binds no other proof, and the server has no owner's key to give any more.
        Assert.Equal(ReturnCodes.SignInRefused,
            (await Auth<JustReturnCode>("auth/code", Ask((ServerNames.ProofField, fresh.Proof), ("session_key", key)))).returncode);
        Assert.Equal(ReturnCodes.SignInRefused, (await thief.LoginAsync()).returncode);
        Assert.Null(await _s.Server.OwnerKeyAsync(owner.UserId));
        Assert.Null(await _s.Server.OwnerKeyAsync(GameClient.NewId()));
        Assert.Equal(0, await device.Code(ServerName.GetAllItems));
        // The other legacy account is untouched and still its owner's to bind.
        Assert.NotNull(await _s.Server.OwnerKeyAsync(other.UserId));
    }

    [SkippableFact]
    public async Task A_code_issued_to_a_device_proof_signs_in_but_binds_nothing()
    {
        var c = _s.Client();
        await c.NewCredentialAsync(); // not registered yet: the title's cloud sign-in comes before Regist
        var code = await Auth<JustReturnCode>("auth/code", ("User_ID", c.UserId), (ServerNames.ProofField, c.Proof));
        var signin = await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json));
        // The sign-in succeeds and names the account, but the proof comes back empty: a code
        // obtained with a device proof does not create another credential.
        Assert.Equal((0, c.UserId, ""), (signin.returncode, signin.json.User_ID, signin.json.Proof));

        // The refused forms are an identifier alone, one with a made-up session key, and a valid
        // proof sent with an identifier it does not belong to.
        foreach (var form in new[] { new[] { ("User_ID", c.UserId) }, [("User_ID", c.UserId), ("session_key", new string('0', 32))],
                     [("User_ID", GameClient.NewId()), (ServerNames.ProofField, c.Proof)] })
            Assert.Equal(ReturnCodes.SignInRefused, (await Auth<JustReturnCode>("auth/code", form)).returncode);
    }

    [SkippableFact]
    public async Task Codes_are_capped_per_account_and_a_redeemed_one_frees_its_place()
    {
        var c = await _s.NewPlayerAsync();
        var codes = new List<string>();
        (string, string)[] ask = [("User_ID", c.UserId), (ServerNames.ProofField, c.Proof), ("Bind", "1")];
        for (var i = 0; i < SignInCodes.MaxPerAccount; i++)
            codes.Add((await Auth<JustReturnCode>("auth/code", ask)).json);
        Assert.Equal(ReturnCodes.TooManyRequests, (await Auth<JustReturnCode>("auth/code", ask)).returncode);
        Assert.Equal(0, (await Auth<Device_Credential_Data>("auth/signin", ("Code", codes[0]))).returncode);
        Assert.Equal(0, (await Auth<JustReturnCode>("auth/code", ask)).returncode);
        // Expired codes leave by themselves.
        _s.Clock.Advance(SignInCodes.Lifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(ReturnCodes.SignInRefused, (await Auth<Device_Credential_Data>("auth/signin", ("Code", codes[1]))).returncode);
        Assert.Equal(0, (await Auth<JustReturnCode>("auth/code", ask)).returncode);
    }

    [SkippableFact]
    public async Task An_account_keeps_a_bounded_number_of_session_rows()
    {
        var c = await _s.NewPlayerAsync();
        // The loop has to create more sessions than EndedKept. Raising that constant to 20 or
        // beyond means raising this number too, or the limit is not exercised.
        for (var i = 0; i < 20; i++) Assert.Equal(0, (await c.LoginAsync()).returncode);
        var rows = _s.Query(d => d.Long("SELECT COUNT(*) FROM sessions WHERE user_id=$u", ("$u", c.UserId)));
        // One live session plus the ended ones that are kept; older rows have to be removed as new
        // sign-ins arrive.
        Assert.Equal(1 + Storage.SessionStore.EndedKept, rows);
    }
}

/// <summary>The sign-in paths' rate limits with the shipped settings; the flood comes from another loopback address.</summary>
public class SignInFloodTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(limits: new SignInLimitOptions(), storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>A client whose connections leave from 127.0.0.2, so the server sees another address.</summary>
    private HttpClient Attacker() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 512,
        ConnectCallback = async (ctx, cancel) =>
        {
            // The socket is made by hand because the local address has to be bound before
            // connecting. Port 0 lets the system choose a free one, which is needed for many
            // connections at once.
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
            await socket.ConnectAsync(ctx.DnsEndPoint, cancel);
            // The stream owns the socket, so closing the connection also closes the socket.
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = _s.Server.BaseAddress };

    /// <summary>
    /// Starts the requests together and waits for them all; request gets the index, so a caller can
    /// vary the fields. The statuses come back in index order.
    /// </summary>
    private static async Task<HttpStatusCode[]> Flood(HttpClient http, int count, Func<int, (string Path, (string, string)[] Fields)> request) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            var (path, fields) = request(i);
            using var resp = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            return resp.StatusCode;
        }));

    [SkippableFact]
    public async Task A_login_flood_is_turned_away_and_the_holder_still_gets_in()
    {
        var holder = await _s.NewPlayerAsync();
        using var attacker = Attacker();
        var wrong = new string('a', 64);
        // A known identifier with a wrong proof, so each request the server accepts has to go
        // through the proof check.
        var codes = await Flood(attacker, 600, _ => ("login", [("User_ID", holder.UserId), (ServerNames.ProofField, wrong)]));
        var limits = new SignInLimitOptions();
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        // A refused sign-in still answers with HTTP 200 and puts its code in the body, so OK
        // counts the requests that were processed. That count must stay below 600 less the queue
        // limit.
        Assert.True(codes.Count(c => c == HttpStatusCode.OK) < 600 - limits.QueueLimit, $"{codes.Count(c => c == HttpStatusCode.OK)} answered");
        // The holder connects from the usual address, so this shows that the flood neither used up
        // the holder's allowance nor ended the account's usability.
        Assert.Equal(0, (await holder.LoginAsync()).returncode);
        Assert.Equal(0, await holder.Code(ServerName.GetAllItems));
    }

    [SkippableFact]
    public async Task A_code_flood_is_turned_away_and_leaves_few_codes_outstanding()
    {
        var player = await _s.NewPlayerAsync();
        using var attacker = Attacker();
        // The credentials are real and made before the flood through separate clients, so the
        // flood itself consists of valid requests for codes.
        var devices = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => _s.Client().NewCredentialAsync()));
        // The index modulo 20 spreads 600 requests evenly, 30 to each identifier.
        var codes = await Flood(attacker, 600, i => ("auth/code", [("User_ID", devices[i % 20].User_ID), (ServerNames.ProofField, devices[i % 20].Proof)]));
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        // At least one code shows that the flood was not simply rejected as a whole. The upper
        // bound is the cap per account times the 20 accounts, however many requests got through.
        Assert.InRange(_s.Server.SignInCodes.Outstanding, 1, 20 * SignInCodes.MaxPerAccount);
        Assert.Equal(0, await player.Code(ServerName.GetAllItems));
    }
}

public sealed class SignInTestsOnPostgres : SignInTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

public sealed class SignInFloodTestsOnPostgres : SignInFloodTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

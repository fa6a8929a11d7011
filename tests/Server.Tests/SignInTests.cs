/*
 * Tests how a player proves ownership of an account, with requests sent to a running server.
 * SignInTests covers the rules: which proof opens which identifier, how sessions replace one
 * another, and how one-time codes carry an account to a second device. SignInFloodTests sends
 * hundreds of requests at once from a second address and checks that most of the load is turned
 * away while a real player can still play. Refusals are judged by the return code in the reply and
 * by unchanged tables, whereas rate limiting is seen in the HTTP status.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Protocol;
using Server.Endpoints;

namespace Server.Tests;

/// <summary>Sign-in over loopback: only the holder of an identifier's credential gets into its account.</summary>
public sealed class SignInTests : IAsyncLifetime
{
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync();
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

    /// <summary>
    /// Each case needs the exact code, not just any failure. Only the true holder learns that the
    /// account is registered already and gets Refused; the others get SignInRefused.
    /// </summary>
    [Theory]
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

    [Fact]
    public async Task The_refusal_reads_the_same_whether_or_not_the_identifier_exists()
    {
        var cast = await Players();
        async Task<string> Bare(string id) => await _s.Client().RawPost("login", [new("User_ID", id), new("Platform", "GooglePlay")]);
        // The raw reply texts are compared, not just the codes, so a different message or an extra
        // field would also fail. Otherwise the answer would reveal which identifiers exist.
        Assert.Equal(await Bare(cast.Bare), await Bare(cast.A.UserId));
    }

    [Fact]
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

    [Fact]
    public async Task A_signed_in_account_binds_a_second_device_with_a_code_that_works_once()
    {
        var phone = await _s.NewPlayerAsync();
        // Here the code is asked for with a session key, which is what allows it to bind another
        // device.
        var code = await Auth<JustReturnCode>("auth/code", ("User_ID", phone.UserId), ("session_key", phone.Key));
        Assert.Equal(0, code.returncode);
        var bound = await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json));
        Assert.Equal((0, phone.UserId), (bound.returncode, bound.json.User_ID));
        Assert.True(Server.Rules.SignInRules.IsWellFormed(bound.json.Proof));
        // The first redemption used the code up, so the same text is refused the second time.
        Assert.Equal(ReturnCodes.SignInRefused, (await Auth<Device_Credential_Data>("auth/signin", ("Code", code.json))).returncode);

        var tablet = _s.Client();
        tablet.UseAccount(phone.UserId, bound.json.Proof);
        Assert.Equal(0, (await tablet.LoginAsync()).returncode);
        // Binding adds a credential and does not replace the first one.
        Assert.Equal(0, (await phone.LoginAsync()).returncode); // the first device's credential still holds
    }

    [Fact]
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

    [Fact]
    public async Task Codes_are_capped_per_account_and_a_redeemed_one_frees_its_place()
    {
        var c = await _s.NewPlayerAsync();
        var codes = new List<string>();
        // Fills the account's allowance exactly, so the next request is the first one over it.
        for (var i = 0; i < SignInCodes.MaxPerAccount; i++)
            codes.Add((await Auth<JustReturnCode>("auth/code", ("User_ID", c.UserId), ("session_key", c.Key))).json);
        Assert.Equal(ReturnCodes.TooManyRequests, (await Auth<JustReturnCode>("auth/code", ("User_ID", c.UserId), ("session_key", c.Key))).returncode);
        // Redeeming one code makes room for exactly one more, which the next line takes, so the
        // account is full again before the clock moves.
        Assert.Equal(0, (await Auth<Device_Credential_Data>("auth/signin", ("Code", codes[0]))).returncode);
        Assert.Equal(0, (await Auth<JustReturnCode>("auth/code", ("User_ID", c.UserId), ("session_key", c.Key))).returncode);
        // Expired codes leave by themselves.
        _s.Clock.Advance(SignInCodes.Lifetime + TimeSpan.FromSeconds(1));
        // This code was never redeemed, so its age is the reason for the refusal.
        Assert.Equal(ReturnCodes.SignInRefused, (await Auth<Device_Credential_Data>("auth/signin", ("Code", codes[1]))).returncode);
        // The account was at its cap before the clock moved, so a new code can only be issued if
        // expired ones no longer count.
        Assert.Equal(0, (await Auth<JustReturnCode>("auth/code", ("User_ID", c.UserId), ("session_key", c.Key))).returncode);
    }

    [Fact]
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
public sealed class SignInFloodTests : IAsyncLifetime
{
    private TestServer _s = null!;
    /// <summary>
    /// The limits are passed explicitly so that the flood meets the default settings of
    /// SignInLimitOptions.
    /// </summary>
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(limits: new SignInLimitOptions());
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

    [Fact]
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

    [Fact]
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

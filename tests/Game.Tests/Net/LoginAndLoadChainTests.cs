/*
 * Runs the game's data store, transport and cloud services against an embedded server in a
 * temporary folder. InitializeAsync writes small content tables and starts the server;
 * SignUpAndLoad then takes a player through device sign-in, registration, login and the load
 * chain, and most tests build on the store it returns. Replies are handled only when the shared
 * frame queue runs a frame, so the tests run frames until the state they expect appears. The later
 * tests cover downloads, one-use sign-in codes and the device credential, including folders that
 * hold only an identifier.
 */
using System.Net.Http;
using Game.Data;
using Game.Net;
using Game.Platform;
using Game.Tests.Support;
using Protocol;
using Server;

namespace Game.Tests.Net;

/// <summary>The title's account flow and the load chain through the real transport against the real server.</summary>
public sealed class LoginAndLoadChainTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gamenet-" + Guid.NewGuid().ToString("N"));
    private EmbeddedServer _server = null!;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Shared by every helper and manager in a test, so running one frame can deliver replies for
    /// more than one game.
    /// </summary>
    private readonly FrameQueue _frames = new();
    private readonly RecordingFatal _fatal = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder, server and
    /// accounts.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "server", "files"));
        // The second line is there to show that only the first line of a downloaded page is opened
        // as an address.
        File.WriteAllText(Path.Combine(_dir, "server", "files", "UpdatePage.txt"), "https://example.com/update\nsecond line\n");
        // A non-web address: the download test expects this file to be saved but not opened.
        File.WriteAllText(Path.Combine(_dir, "server", "files", "Local.txt"), "file:///etc/passwd\n");
        // The server checks against the same small tables the store loads, with prisoners from them.
        var content = Path.Combine(_dir, "content");
        foreach (var (path, rows) in TestTables.Rows)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, path))!);
            File.WriteAllText(Path.Combine(content, path + ".xml"), TestTables.Document(rows));
        }
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "Server");
        Directory.CreateDirectory(Path.Combine(content, "Server"));
        // File.Copy without overwrite throws if the target exists, so the shipped files go in
        // first and prisoners.json is replaced afterwards by WriteAllText, which does overwrite.
        foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(content, "Server", Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(content, "Server", "prisoners.json"),
            """{"Count":3,"Pool":[{"Familiar_ID":10009,"MaxLike":10},{"Familiar_ID":10010,"MaxLike":10},{"Familiar_ID":10011,"MaxLike":10}]}""");
        _server = await EmbeddedServer.StartAsync(new GameServerOptions { DataDir = Path.Combine(_dir, "server"), ContentDir = content });
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The platform sign-in of the last player signed up: the device its credential is bound to.</summary>
    private ServerCloudServices _device = null!;

    /// <summary>
    /// Store and helper need each other, so the helper takes a function that reads store.Account
    /// when called; an id or session key set later is still picked up. Proof is left to the caller,
    /// because it depends on the device that plays.
    /// </summary>
    private (DataManager Store, ServerHelper Helper) NewGame()
    {
        var store = TestTables.Store();
        var helper = new ServerHelper(_server.BaseAddress, _frames, () => store.Account, _fatal, http: _http);
        store.Transport = helper;
        return (store, helper);
    }

    /// <summary>
    /// With first set, the helper adds neither User_ID nor session_key, so the form must bring
    /// whatever the endpoint needs. The completion runs inside a frame, which is why frames are run
    /// until the reply is there. A failed or 9999 reply never reaches the completion, so this suits
    /// only calls expected to be answered normally.
    /// </summary>
    private async Task<T> Call<T>(ServerHelper helper, ServerName name, ServerForm? form, bool first = false) where T : ServerResponseData
    {
        T? reply = null;
        helper.SendToServerWithResponseData<T>(name, form, r => reply = r, first);
        await _frames.RunUntil(() => reply is not null);
        return reply!;
    }

    /// <summary>Sign-in, new account and login as the title does it, then the load chain.</summary>
    private async Task<DataManager> SignUpAndLoad(string nickname)
    {
        var (store, helper) = NewGame();
        var cloud = new ServerCloudServices(_server.BaseAddress, _http, LocalIdentity.Load(Path.Combine(_dir, "player-" + nickname)));
        // Kept for tests that later act as this same device, for example to ask for a device code.
        _device = cloud;
        // A function rather than a value, so a proof obtained during the sign-in below is the one
        // sent with later posts.
        helper.Proof = () => cloud.Proof;
        var platform = await cloud.AuthenticateAsync();
        Assert.Equal(SignInStatus.Succeeded, platform.Status);
        store.SetUserID(platform.UserId);
        var signedIn = false;
        _ = new CloudServiceManager(cloud, cloud, _frames, new RecordingOpener(), _dir).LoginWithPlatformAuthCode(platform.AuthCode, () => signedIn = true);
        await _frames.RunUntil(() => signedIn);

        var login = await Call<User_Response_Data>(helper, ServerName.Login, new ServerForm().AddField("User_ID", store.Account.User_ID), first: true);
        // The same login request gives 1 while the account is unregistered and 0 once Regist has
        // succeeded.
        Assert.Equal(1, login.returncode);
        Assert.Equal(0, (await Call<JustReturnCode>(helper, ServerName.NickNameCheck, new ServerForm().AddField("Nickname", nickname), first: true)).returncode);
        Assert.Equal(0, (await Call<JustReturnCode>(helper, ServerName.Regist,
            new ServerForm().AddField("User_ID", store.Account.User_ID).AddField("NickName", nickname), first: true)).returncode);
        login = await Call<User_Response_Data>(helper, ServerName.Login, new ServerForm().AddField("User_ID", store.Account.User_ID), first: true);
        Assert.Equal(0, login.returncode);
        // The load's posts carry the account's id and session key, so the account must be filled
        // before the load starts.
        store.InitUserData(login.json.ReturnUserData(), login.json.energy_remaintime, ServerTime.ParseOrZero(login.json.lastlogindate), false, 0);

        store.LoadAllDataFromServer();
        // Ten posts go out but the count stops at 9, so IsComplete alone could leave one reply
        // outstanding. The wait therefore also asks for content from the individual replies and
        // for an empty frame queue. Trade history is not in the list because a new account has
        // none.
        await _frames.RunUntil(() => store.IsComplete() && store.shops.Count > 0 && store.own_familiar.Count > 0
            && store.invenequipments.Count > 0 && store.PrisonerData.Count > 0 && store.clearstagedata.Stage_State.Count > 0
            && store.familiarsetdata.TeamInfo.Count > 0 && store.invenitems.Count > 0 && store.servertime != default
            && store.data_load_count == 9 && _frames.Pending == 0);
        return store;
    }

    [Fact]
    public async Task Login_and_the_full_load_chain_fill_the_working_copy()
    {
        var store = await SignUpAndLoad("Chainer1");
        Assert.Equal(("Chainer1", 3000u, 30u), (store.Account.NickName, store.Account.Gold, store.Account.Energy));
        Assert.Matches("^[0-9a-f]{32}$", store.Account.Key);
        Assert.Equal(new uint[] { 10008, 10068, 10148 }, store.own_familiar.Select(f => f.Familiar_ID));
        Assert.Equal(new uint[] { 1, 2, 3 }, store.familiarsetdata.TeamInfo[0].list);
        Assert.Contains(store.invenitems, i => i.ItemID == 119 && i.amount == 10);
        Assert.Equal(3, store.invenequipments.Count);
        // These are the three ids InitializeAsync wrote to prisoners.json, which shows that the
        // server drew on the test's own pool.
        Assert.Equal(new uint[] { 10009, 10010, 10011 }, store.PrisonerData.Select(p => p.familiarID));
        Assert.Contains(store.shops, s => s.Buy_Type == GameData.MoneyType.IAP);
        Assert.Empty(store.trade_history_data);
        // Client and server share one machine clock, so the measured offset should be close to
        // zero; five seconds leaves room for slow replies.
        Assert.True(Math.Abs(store.server_time_span.TotalSeconds) < 5);
        Assert.Empty(_fatal.Keys);
    }

    [Fact]
    public async Task Energy_spend_and_tutorial_step_go_through_the_server()
    {
        var store = await SignUpAndLoad("Spender1");
        // A new account has 30 energy, so spending 5 leaves 25; the value is awaited because it
        // changes with the server's reply.
        store.ChangeUserEnergy(-5);
        await _frames.RunUntil(() => store.Account.Energy == 25);
        // A range, since time passes between the server's answer and this reading.
        Assert.InRange((store.energy_time - store.ServerNow).TotalSeconds, 400, 421);

        // Asks for one more than the 25 left. The tutorial step sent after it still goes through,
        // so a refused spend does not block later posts.
        store.ChangeUserEnergy(-26); // refused: the energy stays
        store.SetTutorialIndex(3);
        await _frames.RunUntil(() => store.Account.Tutorial == 3);
        Assert.Equal(25u, store.Account.Energy);
    }

    [Fact]
    public async Task A_login_elsewhere_ends_this_game_with_the_duplicated_login_message()
    {
        var store = await SignUpAndLoad("Twice1");
        // A second device, bound with a code the bound device asked for with its proof.
        var code = await _device.DeviceCodeAsync();
        Assert.NotNull(code);
        var tablet = new ServerCloudServices(_server.BaseAddress, _http, LocalIdentity.Load(Path.Combine(_dir, "tablet")));
        Assert.True(await tablet.BindWithCodeAsync(code!));
        // The code was used up by the first binding, so a second use is refused even from the same
        // device.
        Assert.False(await tablet.BindWithCodeAsync(code!));
        // The second game's own account has no id, so the login names the first player's User_ID
        // while the proof is the tablet's.
        var (other, otherHelper) = NewGame();
        otherHelper.Proof = () => tablet.Proof;
        var login = await Call<User_Response_Data>(otherHelper, ServerName.Login, new ServerForm().AddField("User_ID", store.Account.User_ID), first: true);
        Assert.Equal(0, login.returncode);

        // The first game still holds the session key from before the other login. Its next request
        // is answered as a duplicated login, which raises the fatal message and leaves the loaded
        // items as they were.
        var before = store.invenitems.Count;
        store.LoadInvenItemFromServer();
        await _frames.RunUntil(() => _fatal.Keys.Count > 0);
        Assert.Equal(new[] { TransportMessages.DuplicatedLogin }, _fatal.Keys);
        Assert.Equal(before, store.invenitems.Count);
    }

    [Fact]
    public async Task A_signed_in_device_lists_the_account_s_devices_and_revokes_one()
    {
        var store = await SignUpAndLoad("Keeper1");
        var phone = _device;
        var tablet = new ServerCloudServices(_server.BaseAddress, _http, LocalIdentity.Load(Path.Combine(_dir, "tablet-keeper")));
        Assert.True(await tablet.BindWithCodeAsync((await phone.DeviceCodeAsync())!));
        // This only fetches a sign-in code and never redeems it, which is why the tablet is still
        // listed below as bound but not signed in.
        Assert.Equal(SignInStatus.Succeeded, (await tablet.AuthenticateAsync()).Status);

        var devices = (await phone.DevicesAsync(store.Account.Key))!;
        Assert.Equal(2, devices.Count);
        var mine = devices.Single(d => d.This);
        Assert.True(mine.Signed_In && mine.Last_Used.Length > 0);
        var other = devices.Single(d => !d.This);
        Assert.False(other.Signed_In);
        Assert.Equal("", other.Last_Used); // bound, never signed in
        Assert.Equal(0, await phone.RevokeAsync(store.Account.Key, other.Device_ID));

        // The revoked device's proof gets no code any more, and lists nothing even with the account's key.
        Assert.Equal(SignInStatus.Failed, (await tablet.AuthenticateAsync()).Status);
        Assert.Null(await tablet.DevicesAsync(store.Account.Key));
        Assert.Single((await phone.DevicesAsync(store.Account.Key))!);
        // The phone is now the account's single device, so revoking it would leave no way in; the
        // server answers Refused.
        Assert.Equal(ReturnCodes.Refused, await phone.RevokeAsync(store.Account.Key, mine.Device_ID)); // never the last one
    }

    [Fact]
    public async Task Equipping_posts_the_piece_and_then_the_familiar()
    {
        var store = await SignUpAndLoad("Wearer1");
        var familiar = store.own_familiar[0];
        var piece = store.invenequipments.First(p => p.ItemID == 30001);
        var kind = store.GetEquipmentDataByID(30001)!;
        store.SetFamiliarEquipItem(familiar, piece, kind);
        Assert.Equal(piece.index, familiar.neckindex); // at once

        // The server's copy follows: first the piece is worn, then the familiar names it.
        var (_, reader) = NewGame();
        // Piece and familiar are saved by two posts, so the server may briefly hold one without
        // the other. The loop polls until both agree, for at most ten seconds.
        var until = Environment.TickCount64 + 10_000;
        while (true)
        {
            _frames.RunFrame();
            var familiars = await ReadAs<Familiar_Response_List_Data>(reader, store, ServerName.GetAllFamiliars);
            var pieces = await ReadAs<Equipment_Response_List_Data>(reader, store, ServerName.GetAllEquipments);
            if (familiars.json[0].neckindex == piece.index && pieces.json.Single(p => p.idx == piece.index).isequipped) break;
            Assert.True(Environment.TickCount64 < until, "the server never took the piece");
            await Task.Delay(10);
        }
        Assert.Empty(_fatal.Keys);
    }

    [Fact]
    public async Task Downloads_land_in_the_data_folder_and_open_only_web_addresses()
    {
        // No identity is passed in, so downloads are shown to work without a signed-in player.
        var cloud = new ServerCloudServices(_server.BaseAddress, _http);
        var opener = new RecordingOpener();
        // The one manager of a game, recorded in that game's scope.
        using var game = new Engine.Hosting.AppScope().Enter();
        var manager = new CloudServiceManager(cloud, cloud, _frames, opener, Path.Combine(_dir, "client"));
        Assert.Same(manager, CloudServiceManager.GetInstance());

        await manager.DownloadFile("UpdatePage.txt", DownloadedAction.OpenAsURL);
        await _frames.RunUntil(() => opener.Opened.Count == 1);
        Assert.Equal("https://example.com/update", opener.Opened[0]);
        Assert.True(File.Exists(Path.Combine(_dir, "client", "Data", "UpdatePage.txt")));

        // Three downloads that must open nothing: a file address, a name the server lacks, and a
        // name that climbs out of the folder.
        await manager.DownloadFile("Local.txt", DownloadedAction.OpenAsURL);
        await manager.DownloadFile("Missing.txt", DownloadedAction.OpenAsURL);
        await manager.DownloadFile("../escape.txt", DownloadedAction.OpenAsURL);
        // The last download ends in a callback that marks when the queue has got this far; the
        // three extra frames give any late open a chance to show up before the count is checked.
        var ran = false;
        await manager.DownloadFile("UpdatePage.txt", DownloadedAction.Function, () => ran = true);
        await _frames.RunUntil(() => ran);
        for (var i = 0; i < 3; i++) _frames.RunFrame();
        Assert.Single(opener.Opened);
        // Local.txt is saved like any other file; its address is refused only at the opening step.
        // The missing and climbing names leave no file at all.
        Assert.True(File.Exists(Path.Combine(_dir, "client", "Data", "Local.txt")));
        Assert.False(File.Exists(Path.Combine(_dir, "client", "Data", "Missing.txt")));
        Assert.False(File.Exists(Path.Combine(_dir, "client", "escape.txt")));
    }

    [Fact]
    public async Task Cloud_sign_in_refuses_a_code_twice_and_a_made_up_code()
    {
        var cloud = new ServerCloudServices(_server.BaseAddress, _http, LocalIdentity.Load(Path.Combine(_dir, "codes")));
        var code = (await cloud.AuthenticateAsync()).AuthCode;
        Assert.Equal(SignInStatus.Succeeded, (await cloud.SignInWithCodeAsync(code)).Status);
        Assert.Equal(SignInStatus.Failed, (await cloud.SignInWithCodeAsync(code)).Status);
        // Has the shape of a code, 32 hex digits, but was never issued.
        Assert.Equal(SignInStatus.Failed, (await cloud.SignInWithCodeAsync("0123456789abcdef0123456789abcdef")).Status);

        // The code was spent above, so the manager must not run its continuation. Nothing signals
        // that refusal here, so the test waits 200 ms and runs three frames before checking.
        var ranThen = false;
        _ = new CloudServiceManager(cloud, cloud, _frames, new RecordingOpener(), _dir).LoginWithPlatformAuthCode(code, () => ranThen = true);
        await Task.Delay(200);
        for (var i = 0; i < 3; i++) _frames.RunFrame();
        Assert.False(ranThen);
    }

    [Fact]
    public async Task The_credential_is_issued_once_per_data_folder_and_kept_enciphered()
    {
        var folder = Path.Combine(_dir, "identity");
        var first = new ServerCloudServices(_server.BaseAddress, _http, LocalIdentity.Load(folder));
        var signedIn = await first.AuthenticateAsync();
        Assert.Equal(SignInStatus.Succeeded, signedIn.Status);
        Assert.Matches("^pc-[0-9a-f]{32}$", signedIn.UserId);

        // Loading the same folder again must give back the same id and proof without asking the
        // server for new ones.
        var again = LocalIdentity.Load(folder);
        Assert.Equal((signedIn.UserId, first.Proof), (again.UserId, again.Proof));
        // The proof must not appear as plain text in the key file.
        Assert.DoesNotContain(first.Proof, File.ReadAllText(Path.Combine(folder, LocalIdentity.KeyFileName)));
        Assert.Equal(signedIn.UserId, (await new ServerCloudServices(_server.BaseAddress, _http, again).AuthenticateAsync()).UserId);
        // A different folder counts as a different device and is issued its own id.
        Assert.NotEqual(signedIn.UserId, (await new ServerCloudServices(_server.BaseAddress, _http,
            LocalIdentity.Load(Path.Combine(_dir, "identity2"))).AuthenticateAsync()).UserId);
    }

    [Theory]
    [InlineData(true, true)]    // its account is on the game's own server: the identifier stays, bound by the owner's key
    [InlineData(true, false)]   // on a server that cannot tell its owner: the account is left alone, it starts over
    [InlineData(false, true)]   // it never registered: it starts over with an issued identifier
    public async Task A_data_folder_from_before_credentials_gets_a_secret(bool registered, bool ownServer)
    {
        var folder = Path.Combine(_dir, $"old-folder-{registered}-{ownServer}");
        Directory.CreateDirectory(folder);
        // Builds an id in the issued format, "pc-" and 32 hex digits: one letter that depends on
        // the case, then 31 zeros. The letters are b for (true, true), d for (true, false) and c
        // for (false, true).
        var old = "pc-" + (registered ? ownServer ? 'b' : 'd' : 'c') + new string('0', 31);
        File.WriteAllText(Path.Combine(folder, LocalIdentity.FileName), old);
        // The account row is written straight to the database, so the account exists without any
        // device credential, as in a folder that holds only an identifier.
        if (registered)
            await _server.Database.WriteAsync(d => d.Exec(
                "INSERT INTO accounts(user_id,nickname,nickname_key,gold,cash,freecash,energy,energy_at_utc,created_utc,clear_stage,clear_event,teams) VALUES($u,$n,$n,0,0,0,0,0,0,'{}','{}','{}')",
                ("$u", old), ("$n", "elder" + ownServer)));
        // The owner's key is what lets the old id be bound to a new proof; passing null stands for
        // a server that cannot be asked for it.
        var cloud = new ServerCloudServices(_server.BaseAddress, _http, LocalIdentity.Load(folder), ownServer ? _server.OwnerKeyAsync : null);
        var signedIn = await cloud.AuthenticateAsync();
        Assert.Equal(SignInStatus.Succeeded, signedIn.Status);
        // The id survives only for (true, true); the other two cases must end with a newly issued
        // one.
        Assert.Equal(registered && ownServer, signedIn.UserId == old);
        // Whatever id and proof the sign-in settled on must also be on disk, or the next start
        // would be a different device.
        Assert.Equal((signedIn.UserId, cloud.Proof), (LocalIdentity.Load(folder).UserId, LocalIdentity.Load(folder).Proof));
        Assert.True(LocalIdentity.IsValidProof(cloud.Proof));
        // Counts credentials for the old id: one when it was bound, none when the player started
        // over, so an account left alone gains no device.
        var bound = _server.Database.Read(d => d.Long("SELECT COUNT(*) FROM device_credentials WHERE user_id=$u", ("$u", old)));
        Assert.Equal(registered && ownServer ? 1L : 0L, bound);
    }

    /// <summary>Reads the server's copy with the account's session, outside the store.</summary>
    private async Task<T> ReadAs<T>(ServerHelper helper, DataManager owner, ServerName name) where T : ServerResponseData =>
        await Call<T>(helper, name, new ServerForm().AddField("User_ID", owner.Account.User_ID).AddField("session_key", owner.Account.Key), first: true);

    /// <summary>
    /// Stands in for the browser and keeps the addresses in the order they were opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public void Open(string url) { lock (Opened) Opened.Add(url); }
    }
}

/*
 * Exercises accounts and sessions against a running test server: nickname rules, registration,
 * login, session keys, the daily login and the calls that work without a session. InitializeAsync
 * starts the server before a test and DisposeAsync stops it afterwards; xUnit makes a new instance
 * of the class for each test, so no accounts or clock changes carry over. Tests act through
 * clients, move the server's clock by hand, and look into the database where a reply alone would
 * not prove the point. The derived class at the end repeats the same tests on PostgreSQL.
 */
using Protocol;

namespace Server.Tests;

public class AccountTests : IAsyncLifetime
{
    /// <summary>
    /// Read by InitializeAsync, so an override picks the storage before the server starts.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    [SkippableTheory]
    [InlineData("Tamer01", 0)]
    [InlineData("한글닉네임", 0)]
    [InlineData("abcdefghijkl", 0)]    // 12, the longest
    [InlineData("abcdefghijklm", 3)]   // 13
    [InlineData("", 3)]
    [InlineData("with space", 3)]
    [InlineData("ㄱㄴㄷ", 3)]           // jamo are not syllables
    [InlineData("name!", 3)]
    [InlineData("Ｆｕｌｌ", 3)]          // full-width letters
    public async Task Nickname_rules(string name, int code)
    {
        var r = await _s.Client().PostFirst<JustReturnCode>(ServerName.NickNameCheck, ("Nickname", name));
        Assert.Equal(code, r.returncode);
    }

    /// <summary>
    /// Both ways in are tried: the name check, and registration itself, which must not rely on the
    /// client having asked first. The new credential makes the second player a different identity,
    /// so the refusal can come only from the name.
    /// </summary>
    [SkippableFact]
    public async Task Taken_nicknames_are_refused_regardless_of_case()
    {
        await _s.NewPlayerAsync("DragonKeeper");
        var c = _s.Client();
        Assert.Equal(3, (await c.PostFirst<JustReturnCode>(ServerName.NickNameCheck, ("Nickname", "dragonKEEPER"))).returncode);
        await c.NewCredentialAsync();
        Assert.Equal(3, await c.RegistAsync("DRAGONKEEPER"));
    }

    /// <summary>
    /// Logging in afterwards shows that the refused call did not rename the account either.
    /// </summary>
    [SkippableFact]
    public async Task Regist_twice_for_one_identity_is_refused_and_keeps_the_first_account()
    {
        var c = await _s.NewPlayerAsync("FirstName");
        Assert.Equal(3, await c.RegistAsync("OtherName"));
        Assert.Equal("FirstName", (await c.LoginAsync()).json.nickname);
    }

    /// <summary>
    /// The client has a credential but never registered, so the identity is accepted and the answer
    /// is about the missing account.
    /// </summary>
    [SkippableFact]
    public async Task Login_of_an_unknown_account_answers_1_to_the_holder_of_its_credential()
    {
        var c = _s.Client();
        await c.NewCredentialAsync();
        Assert.Equal(1, (await c.LoginAsync()).returncode);
    }

    [SkippableFact]
    public async Task Login_reply_carries_the_starter_account_and_a_fresh_128_bit_key()
    {
        var c = await _s.NewPlayerAsync();
        var u = c.LoginReply!;
        Assert.Equal((3000u, 0u, 50u, 1u, 30u, 0u, 0), (u.gold, u.cash, u.freecash, u.level, u.energy, u.energy_remaintime, u.tutorial_step));
        // 32 hexadecimal digits of 4 bits each make the 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", u.session_key);
        Assert.Equal("2026-03-10 12:00:00", u.lastlogindate);
        Assert.True(u.first_login);
        // The sessions table holds a hash of the key. The second check goes further than equality:
        // the key must not appear inside a stored value either, in upper or lower case.
        var keyHashes = _s.Query(d => d.List("SELECT key_hash FROM sessions", x => x.GetString(0)));
        Assert.DoesNotContain(u.session_key, keyHashes);
        Assert.DoesNotContain(keyHashes, h => h.Contains(u.session_key, StringComparison.OrdinalIgnoreCase));
    }

    [SkippableFact]
    public async Task A_second_login_ends_the_first_session_with_9999()
    {
        var phone = await _s.NewPlayerAsync();
        var oldKey = phone.Key;
        var tablet = _s.Client();
        // The second client takes over the same account and proof, as the same player would on
        // another device.
        tablet.UseAccount(phone.UserId, phone.Proof);
        await tablet.LoginAsync();
        Assert.NotEqual(oldKey, tablet.Key);

        Assert.Equal(9999, await phone.Code(ServerName.GetAllItems));
        Assert.Equal(9999, await phone.Code(ServerName.ChangeEnergy, ("Energy", "-1")));
        Assert.Equal(0, await tablet.Code(ServerName.GetAllItems));
        // Asking for a change of 0 reads the energy without altering it. It is still the starting
        // 30, so the refused -1 sent with the old key took nothing.
        Assert.Equal(30u, (await tablet.Post<Energy_Response_Data>(ServerName.ChangeEnergy, ("Energy", "0"))).json.energy);
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData("00000000000000000000000000000000")]
    public async Task A_key_never_issued_is_not_a_session(string key)
    {
        // The player is registered and logged in before the key is replaced, so the refusal can
        // come only from the key.
        var c = await _s.NewPlayerAsync();
        c.Key = key;
        Assert.Equal(ReturnCodes.NoSession, await c.Code(ServerName.GetAllItems));
    }

    /// <summary>
    /// The key is live but belongs to a, while the request names b. The tutorial step read from the
    /// database is still 0, which shows that the refused call wrote nothing.
    /// </summary>
    [SkippableFact]
    public async Task A_valid_key_of_another_account_is_refused()
    {
        var a = await _s.NewPlayerAsync();
        var b = await _s.NewPlayerAsync();
        b.Key = a.Key;
        Assert.Equal(ReturnCodes.NoSession, await b.Code(ServerName.TutorialIndex, ("Index", "5")));
        Assert.Equal(0L, _s.Query(d => d.Long("SELECT tutorial FROM accounts WHERE user_id=$u", ("$u", b.UserId))));
    }

    /// <summary>
    /// Korea is nine hours ahead of UTC. The start at 12:00 there is 03:00 UTC, so after 11 and 2
    /// more hours it is 16:00 UTC on the same UTC date but already the next day in Korea; a day
    /// counted in UTC would fail here.
    /// </summary>
    [SkippableFact]
    public async Task First_login_of_a_server_day_follows_korean_midnight_and_attendance_moves_after_a_taken_day()
    {
        var c = await _s.NewPlayerAsync();                 // 12:00 KST on day 1
        _s.Clock.Advance(TimeSpan.FromHours(11));          // 23:00 KST, same day
        Assert.False((await c.LoginAsync()).json.first_login);
        _s.Clock.Advance(TimeSpan.FromHours(2));           // 01:00 KST next day (16:00 UTC: the UTC date has not changed)
        var next = (await c.LoginAsync()).json;
        Assert.True(next.first_login);
        Assert.Equal(0, next.attendance);                  // nothing taken yet: the board stays on day 0

        // The reward of day 0 was taken on this day; the next server day moves the board on, wrapping after 6.
        for (var expected = 1; expected <= 8; expected++)
        {
            var earlierDay = TestServer.Start.AddHours(9).Date.Ticks; // the reward counts as taken on an earlier day
            ShippedTables.Exec(_s, "UPDATE accounts SET attendance_taken_day=$d WHERE user_id=$u", ("$d", (object)earlierDay), ("$u", (object)c.UserId));
            _s.Clock.Advance(TimeSpan.FromDays(1));
            var day = (await c.LoginAsync()).json;
            Assert.True(day.first_login);
            // Seven days make a round: the seventh pass expects 7 % 7 = 0 and the eighth expects
            // 1, so the loop goes just past the wrap.
            Assert.Equal(expected % 7, day.attendance);
            // A repeated login on the same day must not count as a first one. If it moved the
            // board as well, the next pass would find attendance one too high.
            Assert.False((await c.LoginAsync()).json.first_login);
        }
    }

    /// <summary>
    /// These calls come before login in a client's start, so they are sent with an empty user and,
    /// for the version, an empty key.
    /// </summary>
    [SkippableFact]
    public async Task Maintenance_and_version_answer_before_a_session_exists()
    {
        var c = _s.Client();
        var m = await c.PostFirst<Maintenance_Response_Data>(ServerName.Maintenance, ("User_ID", ""));
        Assert.Equal((0, 0), (m.returncode, m.json.ismaintenance));
        var v = await c.PostFirst<Version_Response_Data>(ServerName.CheckVersion, ("User_ID", ""), ("session_key", ""));
        Assert.Equal((0, "1.0"), (v.returncode, v.json.version));
    }

    [SkippableFact]
    public async Task Test_needs_a_session()
    {
        // The first call shows that the request works with a live session, so the second one can
        // fail only because of the changed key.
        var c = await _s.NewPlayerAsync();
        Assert.Equal(0, await c.Code(ServerName.Test));
        c.Key = "x";
        Assert.NotEqual(0, await c.Code(ServerName.Test));
    }
}

/// <summary>
/// xUnit also runs inherited tests for a derived class, so a test added to the base is covered on
/// both storages.
/// </summary>
public sealed class AccountTestsOnPostgres : AccountTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

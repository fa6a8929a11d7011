/*
 * Sends malformed, out-of-range and hostile requests over HTTP and checks that each is refused
 * without a stored change. Cases lists a command with its form fields; the theory adds a valid
 * session, posts the form raw and compares Snapshot before and after. Two further tests go below
 * the commands, with bodies that are not forms and a body that is too large. The derived class
 * repeats it all on PostgreSQL.
 */
using System.Net;
using System.Net.Http;
using System.Text;
using Protocol;

namespace Server.Tests;

/// <summary>Refusals of every kind answer HTTP 200 with a non-zero code and leave the database as it was.</summary>
public class BadInputTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// A marker that the theory replaces with 40,000 characters when it builds the form, which
    /// keeps the long value out of the case list.
    /// </summary>
    private const string Big = "BIG";

    /// <summary>
    /// Fields is a flat run of name, value, name, value, so its length must be even and a name may
    /// occur twice. The theory sees only a non-zero code, so a new case proves its own rule only if
    /// everything else in it is acceptable. The two SetIsEquipped lists with a second entry also
    /// show that a list is not stored in part.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new (ServerName Name, string[] Fields)[]
    {
        (ServerName.ChangeEnergy, new string[0]),
        (ServerName.ChangeEnergy, new[] { "Energy", "-1", "Energy", "-2" }),     // a field twice
        (ServerName.ChangeEnergy, new[] { "Energy", "abc" }),
        (ServerName.ChangeEnergy, new[] { "Energy", "-40" }),                    // more than held
        (ServerName.TutorialIndex, new[] { "Index", "-2" }),
        (ServerName.TutorialIndex, new[] { "Index", "1e3" }),
        (ServerName.ClearStage, new[] { "json", "{" }),
        (ServerName.ClearStage, new[] { "json", "[]" }),
        (ServerName.ClearStage, new[] { "json", """{"Stage_State":[{"Chapter_No":1,"Stage_No":1,"Stage_State":7}]}""" }),
        (ServerName.ClearStage, new[] { "json", """{"Stage_State":null}""" }),
        (ServerName.ClearStage, new[] { "json", """{"LastClearChapter":-1}""" }),
        (ServerName.ClearStage, new[] { "json", "'; DROP TABLE accounts; --" }),
        (ServerName.ClearEvent, new[] { "json", """{"Stage_State":[null]}""" }),
        (ServerName.FamiliarTeam, new[] { "json", """{"LastUseTeam":0,"TeamInfo":[{"list":[1,2]}]}""" }),
        (ServerName.FamiliarTeam, new[] { "json", """{"LastUseTeam":5,"TeamInfo":[{"list":[1,2,3]}]}""" }),
        (ServerName.FamiliarTeam, new[] { "json", """{"LastUseTeam":0,"TeamInfo":[{"list":[1,1,3]}]}""" }),
        (ServerName.FamiliarTeam, new[] { "json", """{"LastUseTeam":0,"TeamInfo":[{"list":[1,2,77]}]}""" }),
        (ServerName.Prisoner, new[] { "Data", """{"familiarID":10000}""", "Bread", """{"ItemID":111,"amount":1}""" }),
        (ServerName.Prisoner, new[] { "Data", """{"familiarID":10000}""", "Bread", """{"ItemID":119,"amount":0}""" }),
        (ServerName.Prisoner, new[] { "Data", """{"familiarID":10000}""", "Bread", """{"ItemID":119,"amount":11}""" }),
        (ServerName.Prisoner, new[] { "Data", """{"familiarID":99999}""", "Bread", """{"ItemID":119,"amount":1}""" }),
        (ServerName.Prisoner, new[] { "Data", """{"familiarID":10000}""" }),
        (ServerName.FamiliarUpdate, new[] { "Data", """{"index":0,"Familiar_ID":10008,"Lv":1}""" }),
        (ServerName.FamiliarUpdate, new[] { "Data", """{"index":1,"Familiar_ID":10008,"Lv":300}""" }),
        (ServerName.FamiliarUpdate, new[] { "Data", """{"index":1,"Familiar_ID":10008,"Lv":0}""" }),
        (ServerName.FamiliarUpdate, new[] { "Data", """{"index":1,"Familiar_ID":10008,"Lv":2,"neckindex":2}""" }),
        (ServerName.FamiliarUpdate, new[] { "Data", """{"index":9,"Familiar_ID":10016,"Lv":1}""" }),
        (ServerName.SetIsEquipped, new[] { "Data", """{"list":[{"Index":1,"ItemID":30001,"isEquipped":true},{"Index":1,"ItemID":30001,"isEquipped":false}]}""" }),
        (ServerName.SetIsEquipped, new[] { "Data", """{"list":[{"Index":1,"ItemID":30001,"isEquipped":true},{"Index":7,"ItemID":30001,"isEquipped":true}]}""" }),
        (ServerName.SetIsEquipped, new[] { "Data", """{"list":"x"}""" }),
        (ServerName.ClearStage, new[] { "json", Big }),
        (ServerName.Regist, new[] { "User_ID", "../../etc", "NickName", "Valid1" }),
        (ServerName.Regist, new[] { "User_ID", "", "NickName", "Valid2" }),
        (ServerName.Regist, new[] { "User_ID", "x' OR '1'='1", "NickName", "Valid3" }),
        (ServerName.Login, new[] { "User_ID", "x' OR '1'='1" }),
    }.Select(c => new object[] { c.Name, c.Fields });

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Bad_requests_answer_non_zero_and_change_nothing(ServerName name, string[] fields)
    {
        var c = await _s.NewPlayerAsync();
        // Taken after the player is created, because registration writes rows of its own.
        var before = Snapshot();
        var form = new List<KeyValuePair<string, string>> { new("User_ID", c.UserId) };
        for (var i = 0; i < fields.Length; i += 2)
            form.Add(new(fields[i], fields[i + 1] == Big ? new string('x', 40_000) : fields[i + 1]));
        // These cases bring their own User_ID. The player's id is still at index 0 and has to go,
        // or the field would be sent twice and the refusal might be for that instead of the bad
        // id.
        if (name is ServerName.Regist or ServerName.Login) form.RemoveAt(0);
        // The key is a valid one, so a refusal is not merely for a missing session.
        form.Add(new("session_key", c.Key));
        form.Add(new("Platform", "GooglePlay"));

        var body = await c.RawPost(ServerNames.ServerNameToString(name), form);
        // Reply types differ by command, so the type is looked up by name and read through the
        // shared base class. A body that does not parse as that type fails the test too.
        var reply = ProtocolJson.Deserialize(Encoding.UTF8.GetBytes(body), ServerNames.ReplyType(name));
        Assert.NotEqual(0, ((ServerResponseData)reply).returncode);
        // Covers the rows of all accounts, so an account created by a refused Regist would be
        // noticed.
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Three ways to miss: another content type with valid JSON, plain text, and the right content
    /// type with broken percent-encoding.
    /// </summary>
    [SkippableTheory]
    [InlineData("application/json", "{\"User_ID\":\"x\"}")]
    [InlineData("text/plain", "garbage")]
    [InlineData("application/x-www-form-urlencoded", "%%%===&&&%zz")]
    public async Task Bodies_that_are_not_forms_get_code_2(string type, string body)
    {
        using var resp = await _s.Http.PostAsync("getallitems", new StringContent(body, Encoding.UTF8, type));
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        // The body must still parse as a protocol reply, so a bare framework error page would fail
        // here.
        Assert.NotEqual(0, ProtocolJson.Deserialize<ReturnCodeOnly>(await resp.Content.ReadAsStringAsync()).returncode);
    }

    [SkippableFact]
    public async Task Oversized_bodies_are_refused()
    {
        var c = await _s.NewPlayerAsync();
        // Five times the size of the Big case, with a valid id and key so that the size is what
        // stands out.
        var form = new[] { new KeyValuePair<string, string>("User_ID", c.UserId), new("json", new string('a', 200_000)), new("session_key", c.Key) };
        using var resp = await _s.Http.PostAsync("clearstage", new FormUrlEncodedContent(form));
        var text = await resp.Content.ReadAsStringAsync();
        // Either refusal passes. When the status is not 200 the body is not parsed, since it need
        // not be JSON then.
        Assert.True(resp.StatusCode != HttpStatusCode.OK || ProtocolJson.Deserialize<ReturnCodeOnly>(text).returncode != 0);
    }

    /// <summary>
    /// Turns the listed tables into one text. Sorting by the first two columns keeps it from
    /// depending on the order in which the database returns rows, nulls are written out, and the
    /// invariant culture fixes the number format. A table missing from the list is not watched, so
    /// add any new one that a command can write to.
    /// </summary>
    private string Snapshot() => _s.Query(d => string.Join("\n",
        new[] { "accounts", "familiars", "items", "equipments", "prisoners", "posts", "ledger", "trades", "event_entries" }
            .Select(t => t + ":" + string.Join("|", d.List($"SELECT * FROM {t} ORDER BY 1,2", x =>
                string.Join(",", Enumerable.Range(0, x.FieldCount).Select(i => x.IsDBNull(i) ? "null" : Convert.ToString(x.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))))))));
}

/// <summary>
/// Runs the inherited cases on PostgreSQL, where the same bad values meet another database's types
/// and errors.
/// </summary>
public sealed class BadInputTestsOnPostgres : BadInputTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

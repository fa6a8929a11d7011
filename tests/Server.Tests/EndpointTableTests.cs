/*
 * Checks the HTTP surface of a running test server: the reply shape of the named endpoints, the
 * file route and posts that carry a foreign Origin. xUnit builds a new instance per test case, so
 * InitializeAsync gives each case its own server and DisposeAsync ends it. The derived class
 * repeats the inherited tests on Postgres by overriding OnStorage.
 */
using System.Net;
using System.Net.Http;
using System.Text;
using Protocol;

namespace Server.Tests;

public class EndpointTableTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync reads this when it starts the server, so an override is enough to move the
    /// inherited tests to another storage.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Casts 0 to Count-1 to the enum, which relies on its values running from zero without gaps.
    /// </summary>
    public static IEnumerable<object[]> AllNames() => Enumerable.Range(0, ServerNames.Count).Select(i => new object[] { (ServerName)i });

    [SkippableTheory]
    [MemberData(nameof(AllNames))]
    public async Task Every_path_answers_a_form_post_with_its_reply_shape(ServerName name)
    {
        var c = await _s.NewPlayerAsync();
        var form = new[] { new KeyValuePair<string, string>("User_ID", c.UserId), new("session_key", c.Key), new("Platform", "GooglePlay") };
        using var resp = await _s.Http.PostAsync(ServerNames.ServerNameToString(name), new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        Assert.Equal("application/json", resp.Content.Headers.ContentType?.MediaType);
        var body = await resp.Content.ReadAsStringAsync();
        var reply = (ServerResponseData)ProtocolJson.Deserialize(Encoding.UTF8.GetBytes(body), ServerNames.ReplyType(name));
        // The form holds just the common fields, so a handler may refuse it; whatever code comes
        // back is used to build the expected start. Code 0 requires {"returncode":0,"json": with
        // that order and no spaces.
        Assert.StartsWith("{\"returncode\":" + reply.returncode + ",\"json\":", body);
    }

    [SkippableTheory]
    [InlineData("UpdatePage.txt", HttpStatusCode.OK)]
    [InlineData("missing.txt", HttpStatusCode.NotFound)]
    [InlineData("..", HttpStatusCode.NotFound)]
    [InlineData("%2e%2e", HttpStatusCode.NotFound)]
    [InlineData("..%2fserver.json", HttpStatusCode.NotFound)]
    [InlineData("..%5cserver.json", HttpStatusCode.NotFound)]
    [InlineData("a%00b", HttpStatusCode.BadRequest)]  // Kestrel refuses it before routing
    public async Task Files_are_served_only_by_plain_names(string name, HttpStatusCode expected)
    {
        using var resp = await _s.Http.GetAsync("files/Data/" + name);
        Assert.Equal(expected, resp.StatusCode);
        if (expected == HttpStatusCode.OK) Assert.StartsWith("https://", await resp.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Antiforgery_is_off_for_game_posts_from_a_non_browser()
    {
        // A form post with no antiforgery token and an Origin header still reaches the handler.
        using var msg = new HttpRequestMessage(HttpMethod.Post, "nicknamecheck")
        {
            Content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("Nickname", "Fresh1") }),
        };
        msg.Headers.Add("Origin", "http://elsewhere.example");
        using var resp = await _s.Http.SendAsync(msg);
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        // Status 200 alone would not show that the handler ran; a zero returncode in the parsed
        // body does.
        Assert.Equal(0, ProtocolJson.Deserialize<ReturnCodeOnly>(await resp.Content.ReadAsStringAsync()).returncode);
    }
}

public sealed class EndpointTableTestsOnPostgres : EndpointTableTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}

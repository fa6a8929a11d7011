/*
 * Checks how the game decides which server to talk to: a command-line address, a stored
 * preference, or a server it starts itself. The first test covers argument parsing alone, while
 * the others open a real connection and dispose it. The last one sends a real HTTP request and
 * then looks for the database on disk.
 */
using Engine.Platform;
using Game.Net;
using Protocol;

namespace Game.Tests.Net;

public class ServerConnectionTests
{
    /// <summary>
    /// Both "--server X" and "--server=X" are accepted, and other switches are skipped. A trailing
    /// "--server" with no value gives null, like no switch at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "http://127.0.0.1:3000/" }, "http://127.0.0.1:3000/")]
    [InlineData(new[] { "--windowed", "--server=http://host:3000/" }, "http://host:3000/")]
    [InlineData(new[] { "--server" }, null)]
    [InlineData(new string[0], null)]
    public void The_command_line_names_the_server(string[] args, string? expected) =>
        Assert.Equal(expected, ServerConnection.FromArguments(args));

    [Fact]
    public async Task A_configured_address_is_used_as_it_is_with_a_trailing_slash()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(ServerConnection.MainUrlPreference, "http://127.0.0.1:3000");
        await using var c = await ServerConnection.OpenAsync(Path.GetTempPath(), Array.Empty<string>(), prefs);
        Assert.Equal("http://127.0.0.1:3000/", c.MainURL.AbsoluteUri);
        // No Embedded server means the stored address was used instead of starting one.
        Assert.Null(c.Embedded);
        // The preference still holds a valid address, so the exception shows that a bad argument
        // is rejected rather than passed over in favour of the preference.
        await Assert.ThrowsAsync<ArgumentException>(() => ServerConnection.OpenAsync(Path.GetTempPath(), new[] { "--server", "file:///x" }, prefs));
    }

    [Fact]
    public async Task Without_an_address_the_game_starts_its_own_server_on_loopback_with_the_database_in_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "conn-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the connection before the file check and the folder's
            // deletion.
            await using (var c = await ServerConnection.OpenAsync(dir, Array.Empty<string>(), new MemoryPreferences()))
            {
                Assert.True(c.MainURL.IsLoopback);
                Assert.EndsWith("/", c.MainURL.AbsoluteUri);
                using var http = new HttpClient();
                var body = await (await http.PostAsync(new Uri(c.MainURL, "maintenance"), new FormUrlEncodedContent(new Dictionary<string, string>()))).Content.ReadAsStringAsync();
                Assert.Equal(0, ProtocolJson.Deserialize<ReturnCodeOnly>(body).returncode);
            }
            Assert.True(File.Exists(Path.Combine(dir, "server", "game.db")));
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

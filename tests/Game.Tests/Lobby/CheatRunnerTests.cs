/*
 * Checks what CheatRunner does with a typed command by running it against a fixture store and a
 * host that only records the calls it gets. Account commands must travel to the server as text,
 * while frame rate, language, local wipe and update are handled on the client through preferences,
 * files and host calls. Each test builds its own store and host, runs one command, then compares
 * the whole call list, so an extra, missing or reordered call fails as well.
 */
using Engine.Platform;
using Game.Lobby;
using Game.Player;
using Game.Tests.Support;

namespace Game.Tests.Lobby;

public class CheatRunnerTests
{
    /// <summary>
    /// Writes every host call into one list as "kind:argument", so a single equality check covers
    /// which calls were made, with what argument and in what order.
    /// </summary>
    private sealed class Host : ICheatHost
    {
        public readonly List<string> Calls = new();
        public void SetFrameRate(int fps) => Calls.Add("fps:" + fps);
        public void DownloadAndOpen(string fileName) => Calls.Add("open:" + fileName);
        public void Quit() => Calls.Add("quit");
        public void RunOnServer(string command) => Calls.Add("server:" + command);
    }

    [Theory]
    [InlineData("showmethemoney", "SHOWMETHEMONEY")]
    [InlineData("ShowMeTheJewel", "SHOWMETHEJEWEL")]
    [InlineData("getexp", "GETEXP")]
    [InlineData("upgradecomplete", "UPGRADECOMPLETE")]
    [InlineData("steamsale", "STEAMSALE")]
    [InlineData("showmethemoney ", null)]
    [InlineData("nonsense", null)]
    public void Account_commands_go_to_the_server_and_leave_the_working_copy_alone(string typed, string? sent)
    {
        var store = TestTables.Store();
        var host = new Host();
        new CheatRunner(store, host).Run(typed);
        // Case is folded to upper case before sending, but the text is not trimmed:
        // "showmethemoney" with a trailing space matches no command and, like "nonsense", must
        // produce no call.
        Assert.Equal(sent is null ? Array.Empty<string>() : new[] { "server:" + sent }, host.Calls);
        // The server alone grants rewards. If the runner also raised gold, cash or experience
        // here, the client's numbers would run ahead of the account it plays on.
        Assert.Equal((0u, 0u, 0u), (store.Account.Gold, store.Account.Cash, store.Account.Exp));
        Assert.Empty(store.invenequipments);
        // A missing inventory entry and an entry with amount zero both count as nothing granted,
        // hence the null fallback.
        Assert.Equal(0u, store.GetInvenItemDataByID(111)?.amount ?? 0u);
    }

    [Theory]
    [InlineData("30fps", 30)]
    [InlineData("120FPS", 120)]
    public void Frame_rate_is_stored_and_set(string typed, int fps)
    {
        var prefs = new MemoryPreferences();
        var host = new Host();
        new CheatRunner(TestTables.Store(preferences: prefs), host).Run(typed);
        // The rate has to reach both places: the "FRAME" preference, which keeps it, and the host
        // call, which applies it now. "120FPS" also shows that case does not matter here.
        Assert.Equal(fps, prefs.GetInt("FRAME"));
        Assert.Equal(new[] { "fps:" + fps }, host.Calls);
    }

    [Theory]
    [InlineData("english", "En")]
    [InlineData("korean", "Kr")]
    public void Language_commands_store_the_nation_and_quit(string typed, string nation)
    {
        var prefs = new MemoryPreferences();
        var host = new Host();
        new CheatRunner(TestTables.Store(preferences: prefs), host).Run(typed);
        Assert.Equal(nation, prefs.GetString("Nation"));
        // Quit is the only host call expected, so a language command changes the stored nation and
        // ends the game without contacting the server.
        Assert.Equal(new[] { "quit" }, host.Calls);
    }

    [Fact]
    public void Whoami_removes_local_files_and_settings_then_quits()
    {
        var dir = Directory.CreateTempSubdirectory("whoami");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "Data"));
            File.WriteAllText(Path.Combine(data.FullName, "UserData.xml"), "x");
            File.WriteAllText(Path.Combine(data.FullName, "DEVURL.txt"), "x");
            // A bystander in the same folder: the wipe must delete named files, not empty the
            // directory.
            File.WriteAllText(Path.Combine(data.FullName, "Notes.txt"), "kept");
            var prefs = TestPreferences.Agreed();
            var host = new Host();
            var store = TestTables.Store(preferences: prefs, saveFiles: new SaveFileSettings { PersistentDataFolder = dir.FullName });

            new CheatRunner(store, host).Run("whoami");

            // The full listing is compared, so this one line proves that UserData.xml and
            // DEVURL.txt are gone and that Notes.txt survived.
            Assert.Equal(new[] { "Notes.txt" }, data.GetFiles().Select(f => f.Name));
            Assert.False(prefs.HasKey("AGREEMENT"));
            Assert.False(prefs.HasKey("Nation"));
            Assert.Equal(new[] { "quit" }, host.Calls);
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(false, "DEVURL.txt")]
    [InlineData(true, CheatRunner.AlternativeStoreLinkFile)]
    public void Update_opens_the_link_file_of_this_edition(bool alternative, string file)
    {
        var host = new Host();
        // The initializer sets the edition before Run is called, so the command already sees it
        // when it picks the link file.
        new CheatRunner(TestTables.Store(), host) { AlternativeStoreBuild = alternative }.Run("update");
        Assert.Equal(new[] { "open:" + file }, host.Calls);
    }
}

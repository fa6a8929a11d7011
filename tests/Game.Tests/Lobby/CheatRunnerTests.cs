using Engine.Platform;
using Game.Lobby;
using Game.Player;
using Game.Tests.Support;

namespace Game.Tests.Lobby;

public class CheatRunnerTests
{
    private sealed class Host : ICheatHost
    {
        public readonly List<string> Calls = new();
        public void SetFrameRate(int fps) => Calls.Add("fps:" + fps);
        public void DownloadAndOpen(string fileName) => Calls.Add("open:" + fileName);
        public void Quit() => Calls.Add("quit");
    }

    [Theory]
    [InlineData("showmethemoney", 100000000u, 0u)]
    [InlineData("ShowMeTheJewel", 0u, 1000u)]
    [InlineData("showmethemoney ", 0u, 0u)]
    [InlineData("nonsense", 0u, 0u)]
    public void Currency_commands_work_in_any_case_and_only_whole(string typed, uint gold, uint cash)
    {
        var store = TestTables.Store();
        var host = new Host();
        new CheatRunner(store, host).Run(typed);
        Assert.Equal(gold, store.Account.Gold);
        Assert.Equal(cash, store.Account.Cash);
        Assert.Empty(host.Calls);
    }

    [Fact]
    public void Material_and_equipment_commands_fill_the_bag()
    {
        var store = TestTables.Store();
        var cheats = new CheatRunner(store, new Host());
        cheats.Run("upgradecomplete");
        cheats.Run("steamsale");
        Assert.Equal(100u, store.GetInvenItemDataByID(111).amount);
        Assert.Equal(100u, store.GetInvenItemDataByID(113).amount);
        // The fixture's equipment table has three kinds; unknown kinds are skipped by the store.
        Assert.Equal(new uint[] { 30001, 30002, 30003 }, store.invenequipments.Select(e => e.ItemID));
        Assert.All(store.invenequipments, e => Assert.Equal(0u, e.level));
    }

    [Theory]
    [InlineData("30fps", 30)]
    [InlineData("120FPS", 120)]
    public void Frame_rate_is_stored_and_set(string typed, int fps)
    {
        var prefs = new MemoryPreferences();
        var host = new Host();
        new CheatRunner(TestTables.Store(preferences: prefs), host).Run(typed);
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
            File.WriteAllText(Path.Combine(data.FullName, "Notes.txt"), "kept");
            var prefs = new MemoryPreferences();
            prefs.SetInt("AGREEMENT", 1);
            prefs.SetString("Nation", "En");
            var host = new Host();
            var store = TestTables.Store(preferences: prefs, saveFiles: new SaveFileSettings { PersistentDataFolder = dir.FullName });

            new CheatRunner(store, host).Run("whoami");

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
        new CheatRunner(TestTables.Store(), host) { AlternativeStoreBuild = alternative }.Run("update");
        Assert.Equal(new[] { "open:" + file }, host.Calls);
    }
}

using Engine.Platform;
using Game.Data;

namespace Game.Lobby;

/// <summary>What the test commands need from outside the data store.</summary>
public interface ICheatHost
{
    void SetFrameRate(int fps);
    /// <summary>Runs a command that changes the account on the server; the working copy follows the server's answer.</summary>
    void RunOnServer(string command);
    /// <summary>Downloads a link file and opens its first line as an address.</summary>
    void DownloadAndOpen(string fileName);
    void Quit();
}

/// <summary>
/// Runs a typed test command. Local settings change here; what changes the account (gold, jewels,
/// experience, materials, equipment) is asked of the server, never granted to the working copy alone.
/// </summary>
public sealed class CheatRunner
{
    /// <summary>Every preference the game stores; the reset command removes them all.</summary>
    public static readonly IReadOnlyList<string> PreferenceKeys = new[]
    {
        "Nation", "FRAME", "AGREEMENT", "NICKNAME", "Master_Volume", "BGM_Volume", "FX_Volume", "LASTTEAM",
    };

    public const string AlternativeStoreLinkFile = "OneStoreURL.txt";
    public const string DevLinkFile = "DEVURL.txt";
    public const string BetaLinkFile = "BetaRegist.txt";

    private readonly DataManager _store;
    private readonly ICheatHost _host;

    public CheatRunner(DataManager store, ICheatHost host)
    {
        _store = store;
        _host = host;
    }

    /// <summary>True when this build is the edition for the alternative app store.</summary>
    public bool AlternativeStoreBuild { get; init; }

    public CheatCommand Run(string? typed)
    {
        var command = CheatCommands.Parse(typed);
        switch (command)
        {
            case CheatCommand.WhoAmI:
                DeleteLocalFiles();
                foreach (var key in PreferenceKeys) _store.Preferences.DeleteKey(key);
                _store.Preferences.Save();
                _host.Quit();
                break;
            case CheatCommand.Fps30 or CheatCommand.Fps60 or CheatCommand.Fps120:
                var fps = CheatCommands.FrameRate(command)!.Value;
                _store.Preferences.SetInt("FRAME", fps);
                _store.Preferences.Save();
                _host.SetFrameRate(fps);
                break;
            case CheatCommand.Update:
                _host.DownloadAndOpen(AlternativeStoreBuild ? AlternativeStoreLinkFile : DevLinkFile);
                break;
            case CheatCommand.Beta:
                _host.DownloadAndOpen(BetaLinkFile);
                break;
            case CheatCommand.ShowMeTheMoney or CheatCommand.ShowMeTheJewel or CheatCommand.GetExp
                or CheatCommand.UpgradeComplete or CheatCommand.SteamSale:
                _host.RunOnServer(CheatCommands.TextOf(command));
                break;
            case CheatCommand.English:
                SetNation("En");
                break;
            case CheatCommand.Korean:
                SetNation("Kr");
                break;
        }
        return command;
    }

    private void SetNation(string nation)
    {
        _store.Preferences.SetString("Nation", nation);
        _store.Preferences.Save();
        _host.Quit();
    }

    private void DeleteLocalFiles()
    {
        var folder = _store.SaveFiles.PersistentDataFolder;
        if (string.IsNullOrEmpty(folder)) return;
        var data = Path.Combine(folder, "Data");
        foreach (var name in CheatCommands.WhoAmIFiles)
        {
            var path = Path.Combine(data, name);
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (IOException e)
            {
                GameLog.Warning("Could not delete " + name + ": " + e.Message);
            }
        }
    }
}

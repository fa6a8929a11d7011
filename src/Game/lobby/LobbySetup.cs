using Game.Data;

namespace Game.Lobby;

/// <summary>The lobby's calls to the game server.</summary>
public interface ILobbyServer
{
    void PostCheckVersion(Action<int, string> done);
    /// <summary>
    /// Login with the session; on code 0 the working copy is filled again from the reply, the load
    /// chain starts and the lobby is loaded again. Any other code changes nothing.
    /// </summary>
    void PostRelogin(Action<int> done);
    void PostTest();
}

/// <summary>What the lobby scene is built with; the game's scene registry fills it.</summary>
public sealed class LobbySetup
{
    public required DataManager Store { get; init; }
    public required ILobbyServer Server { get; init; }
    public required ITopBarSource TopBarSource { get; init; }
    /// <summary>Server now (device UTC + 9 h − the learned offset).</summary>
    public required Func<DateTime> ServerNow { get; init; }
    /// <summary>The player state has finished loading (the store's load chain).</summary>
    public required Func<bool> IsLoadComplete { get; init; }
    /// <summary>Asks the store to load the entered-event counts.</summary>
    public Action LoadEnterEvent { get; init; } = () => { };
    public Action<string> PlayMusic { get; init; } = _ => { };
    public Action<string> PlayFx { get; init; } = _ => { };
    public Action<string> Notice { get; init; } = _ => { };
    public Action<int> SetFrameRate { get; init; } = _ => { };
    /// <summary>Downloads a link file and opens it (test commands).</summary>
    public Action<string> DownloadAndOpen { get; init; } = _ => { };
    public string AppVersion { get; init; } = Title.AppInfo.Version;
    /// <summary>
    /// The day watch kept across the lobby's reloads (a re-login loads the lobby again and must not
    /// count the same midnight twice); null gives each lobby its own.
    /// </summary>
    public DayChangeWatch? DayWatch { get; init; }
    /// <summary>The hidden test-mode panel is available.</summary>
    public bool TestMode { get; init; } = true;
}

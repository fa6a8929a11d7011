using Engine.Platform;
using Game.App;

namespace Game.Title;

/// <summary>What the title scene is built with; the game's scene registry fills it.</summary>
public sealed class TitleSetup
{
    public required IAccountServices Services { get; init; }
    public required ITitleStates States { get; init; }
    public required IPreferences Preferences { get; init; }
    /// <summary>Plays a music track by name.</summary>
    public Action<string> PlayMusic { get; init; } = _ => { };
    /// <summary>
    /// Runs once when the title is created with the stored frame rate: screen, frame rate, the server
    /// connection and the sign-in services; calls the action on the main thread when they are ready.
    /// </summary>
    public Action<int, Action> Prepare { get; init; } = (_, ready) => ready();
    public Action<string> Notice { get; init; } = _ => { };
    public string AppVersion { get; init; } = AppInfo.Version;
}

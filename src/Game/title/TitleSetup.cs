using Engine.Platform;

namespace Game.Title;

/// <summary>What the title scene is built with; the game's scene registry fills it.</summary>
public sealed class TitleSetup
{
    public required IAccountServices Services { get; init; }
    public required ITitleStates States { get; init; }
    public required IPreferences Preferences { get; init; }
    /// <summary>Plays a music track by name.</summary>
    public Action<string> PlayMusic { get; init; } = _ => { };
    /// <summary>Runs once when the title is created: frame rate, screen, sign-in services.</summary>
    public Action<int> Prepare { get; init; } = _ => { };
    public Action<string> Notice { get; init; } = _ => { };
    public string AppVersion { get; init; } = AppInfo.Version;
}

/// <summary>Configuration values of the application itself.</summary>
public static class AppInfo
{
    /// <summary>Compared with the server's newest version as a decimal number.</summary>
    public const string Version = "1.0";
    /// <summary>Where "update" sends the player.</summary>
    public const string StorePage = "https://familiartrail.example/download";
}

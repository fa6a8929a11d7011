namespace Game.Player;

/// <summary>
/// Where local data files live and which key their cipher uses. The host may replace the key
/// from its own configuration; the default is the value every shipped or downloaded enciphered
/// file of this client is made with.
/// </summary>
public sealed class SaveFileSettings
{
    public const string DefaultCipherKey = "58302719465083721946502837194650";

    /// <summary>The 32-digit cipher key. Secret: never log or show it.</summary>
    public string CipherKey { get; init; } = DefaultCipherKey;

    /// <summary>
    /// The application's persistent data folder; local files are "{folder}/{path}.xml",
    /// e.g. "{folder}/Data/CutScenePivot.xml". Null means there are no local files.
    /// </summary>
    public string? PersistentDataFolder { get; init; }

    public override string ToString() => $"SaveFileSettings(PersistentDataFolder={PersistentDataFolder ?? "none"})";
}

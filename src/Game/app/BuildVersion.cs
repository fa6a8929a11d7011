using System.Reflection;

namespace Game.App;

/// <summary>
/// The version the player sees. A release build carries its git description (a tag such as "v1.2", or
/// "v1.2-3-gabc1234", or a bare commit); a build from a checkout carries none and shows the app version.
/// The update check still compares <see cref="AppInfo.Version"/>, a plain number.
/// </summary>
public static class BuildVersion
{
    /// <summary>The git description this build was made from, or null for a build from a checkout.</summary>
    public static string? Described { get; } = typeof(BuildVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "GameVersion")?.Value;

    public static string Label(string appVersion) => Label(appVersion, Described);

    /// <summary>A description that starts with a version number is the version; anything else follows the app version.</summary>
    public static string Label(string appVersion, string? described)
    {
        var d = described?.Trim();
        if (string.IsNullOrEmpty(d)) return "v" + appVersion;
        if (d.Length > 1 && (d[0] is 'v' or 'V') && char.IsAsciiDigit(d[1])) return "v" + d[1..];
        if (char.IsAsciiDigit(d[0]) && d.Contains('.')) return "v" + d;
        return $"v{appVersion} ({d})";
    }
}

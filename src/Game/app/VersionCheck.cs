using System.Globalization;

namespace Game.App;

/// <summary>
/// The server's newest version against ours. Read as plain decimal numbers, not by components,
/// so "1.2" is newer than "1.10" (1.2 > 1.1). A text that is not a number is never newer.
/// </summary>
public static class VersionCheck
{
    public static bool IsServerNewer(string? serverVersion, string appVersion)
    {
        if (!TryRead(serverVersion, out var server)) return false;
        if (!TryRead(appVersion, out var app)) return false;
        return server > app;
    }

    private static bool TryRead(string? text, out decimal value) =>
        decimal.TryParse((text ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}

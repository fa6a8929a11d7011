namespace Engine.Platform;

/// <summary>Opens addresses in the browser; anything but http and https is refused and logged.</summary>
public interface IBrowser
{
    bool OpenUrl(string url);
}

public static class UrlPolicy
{
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
}

/// <summary>Hands the address to the desktop's opener.</summary>
public sealed class SystemBrowser : IBrowser
{
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url)) { GameLog.Warning("Refused to open address: " + url); return false; }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true }
                : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            System.Diagnostics.Process.Start(psi)?.Dispose();
            GameLog.Log("Open address: " + url);
            return true;
        }
        catch (Exception e) { GameLog.Error("Could not open address: " + e.Message); return false; }
    }
}

/// <summary>Records addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url)) { GameLog.Warning("Refused to open address: " + url); return false; }
        Opened.Add(url);
        return true;
    }
}

/// <summary>Random numbers behind an interface so tests can fix them.</summary>
public interface IRandomSource
{
    int Next(int minInclusive, int maxExclusive);
    float NextFloat();
}

public sealed class SystemRandom : IRandomSource
{
    private readonly Random _r;
    public SystemRandom(int? seed = null) => _r = seed.HasValue ? new Random(seed.Value) : new Random();
    public int Next(int minInclusive, int maxExclusive) => _r.Next(minInclusive, maxExclusive);
    public float NextFloat() => (float)_r.NextDouble();
}

/// <summary>A settable clock for tests.</summary>
public sealed class ManualClock : ISystemClock
{
    public ManualClock(DateTime utcNow) => UtcNow = utcNow;
    public DateTime UtcNow { get; set; }
}

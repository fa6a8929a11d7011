namespace Game.Lobby;

/// <summary>Energy line of the top bar and its refill countdown.</summary>
public static class EnergyText
{
    /// <summary>"m:ss" until the next point; empty when there is nothing to wait for.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var total = (int)Math.Floor(left.TotalSeconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", total / 60, total % 60);
    }

    /// <summary>"{countdown}  {energy}/{max}" with two spaces, as the bar shows it.</summary>
    public static string Line(string countdown, uint energy, uint max) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}  {1}/{2}", countdown, energy, max);
}

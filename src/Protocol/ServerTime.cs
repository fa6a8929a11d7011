using System.Globalization;

namespace Protocol;

/// <summary>Date-times on the wire: "yyyy-MM-dd HH:mm:ss", no zone; the server's clock is Korean time (UTC+9).</summary>
public static class ServerTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";
    public static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);

    public static string ToText(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime t) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);

    /// <summary>Parses a wire date-time, or returns the zero date-time.</summary>
    public static DateTime ParseOrZero(string? text) => TryParse(text, out var t) ? t : default;

    public static DateTime KoreaNow(DateTime utcNow) => DateTime.SpecifyKind(utcNow + KoreaOffset, DateTimeKind.Unspecified);
}

using System.Globalization;

namespace Game.Lobby;

/// <summary>How the top bar writes gold and jewels.</summary>
public static class AmountText
{
    /// <summary>Thousands separators; zero is "0" (the "#,###" pattern alone would print nothing).</summary>
    public static string Final(long value) =>
        value == 0 ? "0" : value.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>Plain digits, shown while the number counts.</summary>
    public static string Counting(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads back what the label shows now, separators removed; anything unreadable counts as 0.</summary>
    public static long Parse(string? shown)
    {
        var digits = (shown ?? "").Replace(",", "", StringComparison.Ordinal).Trim();
        return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}

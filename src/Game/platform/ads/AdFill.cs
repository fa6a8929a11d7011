using System.Globalization;

namespace Game.Platform.Ads;

/// <summary>
/// How a stand-in network answers load requests: the share of requests it fills (0 = never, 1 = always),
/// or every load failing with an error.
/// </summary>
public readonly record struct AdFill(double Rate, bool LoadFails = false)
{
    public static readonly AdFill Always = new(1);
    public static readonly AdFill Never = new(0);
    public static readonly AdFill Failing = new(0, true);

    /// <summary>"1", "0.5", "0" or "fail".</summary>
    public static bool TryParse(string? text, out AdFill fill)
    {
        fill = Always;
        if (text is null) return false;
        var t = text.Trim().ToLowerInvariant();
        if (t == "fail") { fill = Failing; return true; }
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r is >= 0 and <= 1)
        {
            fill = new AdFill(r);
            return true;
        }
        return false;
    }

    /// <summary>"first=1,second=0" (either part optional); null when the text is malformed.</summary>
    public static (AdFill First, AdFill Second)? ParsePair(string text, AdFill first, AdFill second)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !TryParse(part[(eq + 1)..], out var f)) return null;
            switch (part[..eq].Trim().ToLowerInvariant())
            {
                case "first": first = f; break;
                case "second": second = f; break;
                default: return null;
            }
        }
        return (first, second);
    }

    public override string ToString() => LoadFails ? "fail" : Rate.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Engine.Platform;
using Game.App;
using StbImageSharp;

namespace Game.Host;

/// <summary>
/// Measures a floating notice on a screenshot: the contrast between its text and the lightest pixel of
/// its band, as a player sees it over whatever lies behind. The window writes the band's place next
/// to each screenshot taken while a notice is fully shown ("shot.png.notice").
/// </summary>
public static class NoticeCheck
{
    public const double MinimumContrast = 4.5;
    /// <summary>The band's side strips that hold no text, in pixels.</summary>
    public const int EdgeStrip = 8;

    public static string SidecarOf(string file) => file + ".notice";

    /// <summary>Called after a screenshot is saved: records where the notice band is, or that there is none.</summary>
    public static void RecordBand(string file)
    {
        try
        {
            var band = SystemTextManager.Peek()?.NoticeBandOnCanvas();
            var sidecar = SidecarOf(file);
            if (band is { } b) File.WriteAllText(sidecar, string.Create(CultureInfo.InvariantCulture, $"{b.X} {b.Y} {b.W} {b.H}\n"));
            else if (File.Exists(sidecar)) File.Delete(sidecar);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning("Notice place not recorded: " + e.Message);
        }
    }

    public static (bool Ok, string Why) Check(string file)
    {
        var sidecar = SidecarOf(file);
        if (!File.Exists(file)) return (false, "no such file");
        if (!File.Exists(sidecar)) return (false, "no notice was fully shown when it was taken");
        var parts = File.ReadAllText(sidecar).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length != 4 || !parts.All(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            return (false, "unreadable notice place");
        var n = parts.Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        ImageResult img;
        try
        {
            using var s = File.OpenRead(file);
            img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            return (false, "not a readable PNG: " + e.Message);
        }
        var m = Measure(img.Data, img.Width, img.Height, n[0], n[1], n[2], n[3]);
        if (m.TextPixels == 0) return (false, "no text on the band");
        var why = string.Create(CultureInfo.InvariantCulture, $"contrast {m.Contrast:F2} : 1, text luminance {m.Text:F3}, lightest band pixel {m.Band:F3}");
        return (m.Contrast >= MinimumContrast, why);
    }

    public readonly record struct Result(double Contrast, double Text, double Band, int TextPixels);

    /// <summary>
    /// Text: the brightest luminance inside the band; band: the lightest pixel of its two side strips
    /// (their worst place over the background). Pixels are RGBA rows.
    /// </summary>
    public static Result Measure(byte[] rgba, int width, int height, int x, int y, int w, int h)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        if (x1 - x0 <= 2 * EdgeStrip + 2 || y1 - y0 <= 4) return new Result(0, 0, 0, 0);
        double text = 0, band = 0;
        for (int py = y0 + 1; py < y1 - 1; py++)
        {
            for (int px = x0 + 1; px < x1 - 1; px++)
            {
                var l = Luminance(rgba, (py * width + px) * 4);
                bool strip = px < x0 + 1 + EdgeStrip || px >= x1 - 1 - EdgeStrip;
                if (strip) band = Math.Max(band, l);
                else text = Math.Max(text, l);
            }
        }
        int textPixels = 0;
        for (int py = y0 + 1; py < y1 - 1; py++)
            for (int px = x0 + 1 + EdgeStrip; px < x1 - 1 - EdgeStrip; px++)
                if (Luminance(rgba, (py * width + px) * 4) >= text * 0.95 && text > band) textPixels++;
        return new Result(Ratio(text, band), text, band, textPixels);
    }

    /// <summary>The contrast ratio of two relative luminances (the web's accessibility rule).</summary>
    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>Relative luminance of an sRGB pixel.</summary>
    public static double Luminance(byte[] rgba, int i) =>
        0.2126 * Linear(rgba[i]) + 0.7152 * Linear(rgba[i + 1]) + 0.0722 * Linear(rgba[i + 2]);

    private static double Linear(byte c)
    {
        var s = c / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}

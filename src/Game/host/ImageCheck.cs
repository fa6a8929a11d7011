/*
 * Decodes a screenshot to RGBA, scans its pixels once, then tests size, number of colour groups
 * and share of pixels unlike the top-left one; the first test to fail supplies the reason.
 */
using StbImageSharp;

namespace Game.Host;

/// <summary>Tells a drawn screenshot from a blank one: enough different colours and enough non-background pixels.</summary>
public static class ImageCheck
{
    public static (bool Ok, string Why) Check(string file)
    {
        if (!File.Exists(file)) return (false, "no such file");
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
        var colours = new HashSet<uint>();
        var first = BitConverter.ToUInt32(img.Data, 0);
        int differing = 0, total = img.Width * img.Height;
        for (int i = 0; i + 3 < img.Data.Length; i += 4)
        {
            uint c = BitConverter.ToUInt32(img.Data, i);
            if (c != first) differing++;
            // Dropping each channel's low four bits merges near shades: 0x12 and 0x1F both count
            // as 0x10. The cap bounds the set.
            if (colours.Count < 10000) colours.Add(c & 0xF0F0F0F0);
        }
        if (img.Width != 720 || img.Height != 1280) return (false, $"size {img.Width}x{img.Height}, expected 720x1280");
        if (colours.Count < 16) return (false, $"only {colours.Count} colours");
        // For 720x1280 the limit is 921600 / 20 = 46080 pixels: 46079 fails, 46080 passes.
        if (differing < total / 20) return (false, "almost every pixel is the same colour");
        return (true, $"{colours.Count} colour groups, {100.0 * differing / total:F0}% of pixels differ from the corner");
    }
}

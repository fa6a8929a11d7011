using Engine.Hosting;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Host.Walk;

/// <summary>
/// The contrast of text as drawn: for every pixel a label's glyphs cover fully (from a mask of its
/// glyphs), the colour on the frame against the colour of the same pixel in the frame drawn without
/// the labels, by WCAG's relative luminance. A label fails when its worst tenth of pixels falls under
/// 4.5 : 1, or 3 : 1 for text of 24 px and more. Text hidden under something drawn in front of it
/// shows the same colour in both frames and so fails too.
/// </summary>
public static class EyeContrast
{
    public const float LargeText = 24f;
    public const double Normal = 4.5, Large = 3.0;
    /// <summary>How much of a pixel the glyph must cover to count as the text's own colour.</summary>
    private const int FullCover = 200;
    private const double Share = 0.10;

    public static double Needed(float pixelSize) => pixelSize >= LargeText - 0.01f ? Large : Normal;

    public static double Luminance(Color c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The label's worst-tenth contrast, or null when none of its glyphs show in the mask.</summary>
    public static double? Measure(ReadLabel label, Color[] frame, Color[] withoutLabels, Color[] mask)
    {
        var ink = EyeChecks.InkOnCanvas(label.Label, label.Text, label.World);
        var r = Microsoft.Xna.Framework.Rectangle.Intersect(ink, label.Clip);
        r = Microsoft.Xna.Framework.Rectangle.Intersect(r, new Microsoft.Xna.Framework.Rectangle(0, 0, EngineCore.CanvasWidth, EngineCore.CanvasHeight));
        if (r.Width <= 0 || r.Height <= 0) return null;
        var ratios = new List<double>();
        int cover = FullCover;
        for (int pass = 0; pass < 2 && ratios.Count == 0; pass++, cover = 128)
            for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++)
                {
                    int i = y * EngineCore.CanvasWidth + x;
                    if (mask[i].R < cover) continue;
                    ratios.Add(Ratio(frame[i], withoutLabels[i]));
                }
        if (ratios.Count == 0) return null;
        ratios.Sort();
        return ratios[(int)(ratios.Count * Share)];
    }

    public static IEnumerable<EyeFinding> Look(string screen, IEnumerable<ReadLabel> labels, Color[] frame, Color[] withoutLabels, Color[] mask)
    {
        foreach (var l in labels)
        {
            var ratio = Measure(l, frame, withoutLabels, mask);
            if (ratio is not { } v) continue;
            double need = Needed(l.PixelSize);
            if (v < need)
                yield return new EyeFinding(screen, l.Path, EyeFault.Contrast, $"{v:0.00} : 1 at {l.PixelSize:0.#} px, needs {need:0.#} : 1");
        }
    }
}

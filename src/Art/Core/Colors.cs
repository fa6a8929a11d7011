/*
 * Builds, blends and re-tints SKColor values for the drawing code. Mix does the blending; Lighter
 * and Darker call it with an end colour that carries the input's alpha, so opacity survives.
 */
using SkiaSharp;

namespace Art.Core;

/// <summary>Colour arithmetic used by every family so tints stay consistent.</summary>
public static class Colors
{
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(12, 8, 24, c.Alpha), t);

    /// <summary>Rotates the hue by degrees, keeping saturation and value.</summary>
    public static SKColor Shift(SKColor c, float degrees, float saturation = 1f, float value = 1f)
    {
        c.ToHsv(out float h, out float s, out float v);
        // The remainder keeps the sign of its dividend, so hue 10 turned by -30 gives -20, then
        // 340.
        h = ((h + degrees) % 360f + 360f) % 360f;
        return SKColor.FromHsv(h, Math.Clamp(s * saturation, 0, 100), Math.Clamp(v * value, 0, 100), c.Alpha);
    }

    /// <summary>
    /// Replaces the alpha instead of multiplying it; 0.5 gives 127.
    /// </summary>
    public static SKColor Fade(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));
}

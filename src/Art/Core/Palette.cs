/*
 * Holds the colour sets that pictures are tinted with and picks one by element code. The presets
 * are shared static instances, and Shifted leaves them untouched because it builds a new palette
 * from the shifted tones.
 */
using SkiaSharp;

namespace Art.Core;

/// <summary>Five tones per element; Outline is the line colour so shapes never need pure black.</summary>
public sealed record Palette(SKColor Light, SKColor Base, SKColor Dark, SKColor Outline, SKColor Accent)
{
    /// <summary>
    /// Codes outside 101 to 104 get Neutral, so element 0, which ItemTraits.FromId gives to items
    /// that have none, still yields a full set of tones.
    /// </summary>
    public static Palette For(int element) => element switch
    {
        101 => Water,
        102 => Fire,
        103 => Ground,
        104 => Wind,
        _ => Neutral,
    };

    public static readonly Palette Water = new(Colors.Hex(0xA9E6FF), Colors.Hex(0x39A3F2), Colors.Hex(0x1F5FC0), Colors.Hex(0x123070), Colors.Hex(0xE9FCFF));
    public static readonly Palette Fire = new(Colors.Hex(0xFFC46A), Colors.Hex(0xFF5B3A), Colors.Hex(0xC22A2A), Colors.Hex(0x5E1218), Colors.Hex(0xFFF2B0));
    public static readonly Palette Ground = new(Colors.Hex(0xFFE793), Colors.Hex(0xEDB232), Colors.Hex(0xB0711E), Colors.Hex(0x563210), Colors.Hex(0xFFF7D6));
    public static readonly Palette Wind = new(Colors.Hex(0xC2F7A4), Colors.Hex(0x45C865), Colors.Hex(0x1F8A4A), Colors.Hex(0x0E4428), Colors.Hex(0xF0FFE2));
    /// <summary>
    /// Accent is white and has no saturation, so Shifted cannot tint it, whatever the angle.
    /// </summary>
    public static readonly Palette Neutral = new(Colors.Hex(0xE6E9F2), Colors.Hex(0xA8AFC4), Colors.Hex(0x6B7290), Colors.Hex(0x2C3048), Colors.Hex(0xFFFFFF));
    /// <summary>
    /// For never returns Gold, Violet or Rose; code that wants them names the field, as the monster
    /// icon plate in CreatureArt does with Violet.
    /// </summary>
    public static readonly Palette Gold = new(Colors.Hex(0xFFF1A8), Colors.Hex(0xFFC933), Colors.Hex(0xD08A12), Colors.Hex(0x6A3C08), Colors.Hex(0xFFFBE6));
    public static readonly Palette Violet = new(Colors.Hex(0xE3C6FF), Colors.Hex(0xA66BF0), Colors.Hex(0x6A35B8), Colors.Hex(0x2E1560), Colors.Hex(0xF6EDFF));
    public static readonly Palette Rose = new(Colors.Hex(0xFFC8DA), Colors.Hex(0xFF6F9C), Colors.Hex(0xD23A6A), Colors.Hex(0x601530), Colors.Hex(0xFFF0F5));

    /// <summary>The same palette rotated around the colour wheel (variants, sibling lines).</summary>
    public Palette Shifted(float degrees, float saturation = 1f, float value = 1f) => new(
        Colors.Shift(Light, degrees, saturation, value), Colors.Shift(Base, degrees, saturation, value),
        Colors.Shift(Dark, degrees, saturation, value), Colors.Shift(Outline, degrees, saturation, value),
        Colors.Shift(Accent, degrees, saturation, value));
}

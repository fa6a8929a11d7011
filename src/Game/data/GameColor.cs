using GameData;

namespace Game.Data;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct GameColor(float r, float g, float b, float a)
{
    public static readonly GameColor Clear = new(0f, 0f, 0f, 0f);
    public static readonly GameColor White = new(1f, 1f, 1f, 1f);
    public static readonly GameColor Blue = new(0f, 0f, 1f, 1f);
    public static readonly GameColor Red = new(1f, 0f, 0f, 1f);
    public static readonly GameColor Yellow = new(1f, 1f, 0f, 1f);
    public static readonly GameColor Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Hexadecimal RGB, RGBA, RRGGBB or RRGGBBAA, "#" optional. A "#" is put in front of a text
    /// without one, so colour names never parse. Anything else gives (0, 0, 0, 0).
    /// </summary>
    public static GameColor FromHex(string? text)
    {
        if (text is null) return Clear;
        if (!text.Contains('#')) text = "#" + text;
        if (text[0] != '#') return Clear;
        string digits = text[1..];
        foreach (char c in digits)
            if (!char.IsAsciiHexDigit(c)) return Clear;
        switch (digits.Length)
        {
            case 3:
            case 4:
                return new GameColor(Short(digits, 0), Short(digits, 1), Short(digits, 2), digits.Length == 4 ? Short(digits, 3) : 1f);
            case 6:
            case 8:
                return new GameColor(Pair(digits, 0), Pair(digits, 2), Pair(digits, 4), digits.Length == 8 ? Pair(digits, 6) : 1f);
            default:
                return Clear;
        }
    }

    /// <summary>Display colour of an element: water blue, fire red, ground yellow, wind green, anything else white.</summary>
    public static GameColor OfElement(byte elementId) => elementId switch
    {
        ElementIds.Water => Blue,
        ElementIds.Fire => Red,
        ElementIds.Ground => Yellow,
        ElementIds.Wind => Green,
        _ => White,
    };

    private static float Short(string digits, int i) => HexValue(digits[i]) * 17 / 255f;

    private static float Pair(string digits, int i) => (HexValue(digits[i]) * 16 + HexValue(digits[i + 1])) / 255f;

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}

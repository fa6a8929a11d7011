using Art.Core;
using Engine.Resources;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>A family of fixed paths, each with its size and drawing; paths compare without letter case
/// because the screens spell "UI/battle" and "UI/Battle" both. Stretchable pieces also answer
/// "{path}@{width}x{height}", drawn at exactly that size so corners never stretch.</summary>
public abstract class FixedArt : IPictureGenerator
{
    public const int MaxSized = 2048;
    private readonly Dictionary<string, (int W, int H, Action<SKCanvas, float, float> Draw, bool Sizable)> entries = new(StringComparer.OrdinalIgnoreCase);

    protected void Add(string path, int width, int height, Action<SKCanvas> draw) => entries[path] = (width, height, (c, _, _) => draw(c), false);

    protected void AddSizable(string path, int width, int height, Action<SKCanvas, float, float> draw) => entries[path] = (width, height, draw, true);

    public IEnumerable<string> Paths => entries.Keys;

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        int at = path.LastIndexOf('@');
        if (at < 0)
        {
            if (!entries.TryGetValue(path, out var e)) return false;
            image = Raster.Render(e.W, e.H, c => e.Draw(c, e.W, e.H));
            return true;
        }
        if (!entries.TryGetValue(path[..at], out var s) || !s.Sizable || !TrySize(path.AsSpan(at + 1), out int w, out int h)) return false;
        image = Raster.Render(w, h, c => s.Draw(c, w, h));
        return true;
    }

    private static bool TrySize(ReadOnlySpan<char> text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text[..x], System.Globalization.NumberStyles.None, null, out w)
            && int.TryParse(text[(x + 1)..], System.Globalization.NumberStyles.None, null, out h)
            && w is >= 8 and <= MaxSized && h is >= 8 and <= MaxSized;
    }
}

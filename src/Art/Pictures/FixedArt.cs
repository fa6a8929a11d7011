using Art.Core;
using Engine.Resources;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>A family of fixed paths, each with its size and drawing; paths compare without letter case
/// because the screens spell "UI/battle" and "UI/Battle" both.</summary>
public abstract class FixedArt : IPictureGenerator
{
    private readonly Dictionary<string, (int W, int H, Action<SKCanvas> Draw)> entries = new(StringComparer.OrdinalIgnoreCase);

    protected void Add(string path, int width, int height, Action<SKCanvas> draw) => entries[path] = (width, height, draw);

    public IEnumerable<string> Paths => entries.Keys;

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        if (!entries.TryGetValue(path, out var e)) return false;
        image = Raster.Render(e.W, e.H, e.Draw);
        return true;
    }
}

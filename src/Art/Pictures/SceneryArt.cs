using Art.Core;
using Engine.Resources;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// "Chapter/Bg_{id}" and "Event/Bg_{id}" (720 x 1280, portrait like the screen), "Chapter/Thumb_{id}" and
/// "Event/Thumb_{id}" (256 x 160 cards) and "Event/Char_{id}" (512 px, the event's host creature).
/// Chapters cycle through six landscapes; events use the night themes.
/// </summary>
public sealed class SceneryArt(IArtCatalog catalog) : IPictureGenerator
{
    public SceneryArt() : this(EmptyArtCatalog.Instance) { }

    public const int BgWidth = 720, BgHeight = 1280, ThumbWidth = 256, ThumbHeight = 160;

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        if (TryId(path, "Chapter/Bg_", out uint id))
            image = Raster.Render(BgWidth, BgHeight, c => SceneryPainter.Paint(c, BgWidth, BgHeight, ChapterTheme(id), Seed.Mix(id + 1)));
        else if (TryId(path, "Chapter/Thumb_", out id))
            image = Raster.Render(ThumbWidth, ThumbHeight, c => Thumb(c, ChapterTheme(id), Seed.Mix(id + 1), null));
        else if (TryId(path, "Event/Bg_", out id))
            image = Raster.Render(BgWidth, BgHeight, c => SceneryPainter.Paint(c, BgWidth, BgHeight, EventTheme(id), Seed.Mix(id + 501)));
        else if (TryId(path, "Event/Thumb_", out id))
            image = Raster.Render(ThumbWidth, ThumbHeight, c => Thumb(c, EventTheme(id), Seed.Mix(id + 501), Host(id)));
        else if (TryId(path, "Event/Char_", out id))
            image = Raster.Render(CreatureArt.FullSize, CreatureArt.FullSize, c => CreaturePainter.Paint(c, CreatureArt.FullSize, Host(id), false, 0));
        return image != null;
    }

    internal static SceneryPainter.Theme ChapterTheme(uint id) => SceneryPainter.Themes[(int)((id + 5) % 6)];

    internal static SceneryPainter.Theme EventTheme(uint id) => SceneryPainter.Themes[id % 2 == 0 ? 5 : 6];

    /// <summary>Each event has a grand host of its own, from a line no familiar uses, in the element its stages
    /// are fought in; without tables the element is only a guess.</summary>
    public CreatureTraits Host(uint id) =>
        new(catalog.TryGetEventElement(id, out int element) ? element : 101 + (int)((id + 3) % 4), 4, 900000 + id * 4);

    private static void Thumb(SKCanvas c, SceneryPainter.Theme theme, uint seed, CreatureTraits? host)
    {
        var card = new SKRect(3, 3, ThumbWidth - 3, ThumbHeight - 3);
        using var clip = Shapes.RoundRect(card, 16);
        c.Save();
        c.ClipPath(clip, antialias: true);
        c.Save();
        // A landscape band of the portrait scene: hills, props and floor.
        float scale = ThumbWidth / (float)BgWidth;
        c.Scale(scale);
        c.Translate(0, -BgHeight * 0.3f);
        SceneryPainter.Paint(c, BgWidth, BgHeight, theme, seed);
        c.Restore();
        if (host is { } h)
        {
            c.Save();
            c.Translate(ThumbWidth * 0.42f, -ThumbHeight * 0.06f);
            CreaturePainter.Paint(c, ThumbHeight * 1.08f, h, false, 0);
            c.Restore();
        }
        c.Restore();
        using var edge = Ink.Stroke(Colors.Fade(SKColors.White, 0.9f), 4);
        c.DrawPath(clip, edge);
        using var line = Ink.Stroke(Colors.Hex(0x2C3048), 2);
        c.DrawRoundRect(new SKRect(1, 1, ThumbWidth - 1, ThumbHeight - 1), 18, 18, line);
    }

    private static bool TryId(string path, string prefix, out uint id)
    {
        id = 0;
        return path.StartsWith(prefix, StringComparison.Ordinal)
            && uint.TryParse(path.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out id);
    }
}

using System.Globalization;
using System.Xml.Linq;
using Art;
using Art.Core;
using Art.Pictures;
using Engine.Resources;
using SkiaSharp;

namespace IconMaker;

/// <summary>The program icon: one familiar's full picture on a rounded plate of its element's colours.</summary>
public static class IconArtwork
{
    /// <summary>The first water familiar, the one a new player meets first.</summary>
    public const uint DefaultFamiliar = 10000;
    public const int MasterSize = 1024;

    /// <summary>The painter's traits of one familiar row: element, class, line (first form of its four) and code.</summary>
    public static CreatureTraits? TraitsFromTable(XDocument table, uint id)
    {
        var row = table.Root?.Elements("Row").FirstOrDefault(r => (string?)r.Attribute("Familiar_ID") == id.ToString(CultureInfo.InvariantCulture));
        if (row == null) return null;
        int element = int.Parse((string?)row.Attribute("Element_ID") ?? "101", CultureInfo.InvariantCulture);
        int cls = int.Parse((string?)row.Attribute("Class_ID") ?? "1", CultureInfo.InvariantCulture);
        return new CreatureTraits(element, cls, id - id % 4, (string?)row.Attribute("Code"));
    }

    public static RgbaImage Draw(uint id, CreatureTraits traits, int size)
    {
        new CreatureArt(new OneFamiliar(id, traits)).TryGenerate($"Familiar/{id}", out var creature);
        using var picture = Raster.ToSkImage(creature!);
        var pal = Palette.For(traits.Element);
        return Raster.Render(size, size, c =>
        {
            // A margin like the desktop's own icons, so the plate's shadow fits inside.
            float m = size * 0.07f;
            var plate = new SKRect(m, m, size - m, size - m);
            using var path = Shapes.RoundRect(plate, size * 0.2f);
            Ink.Shadow(c, path, size * 0.012f, size * 0.02f, 0.4f);
            // A pale middle so a creature of the plate's own element still stands out from it.
            Ink.Radial(c, path, pal.Accent, pal.Base, new SKPoint(size * 0.5f, size * 0.42f), size * 0.62f);
            Ink.Highlight(c, path, 0.3f, 0.4f);
            Ink.Outline(c, path, pal.Outline, size * 0.02f);
            // The creature stands on the ground of its 512 px picture: fit what it covers, centred.
            var cover = Covered(creature!);
            float box = size * 0.7f, scale = box / Math.Max(cover.Width, cover.Height);
            var to = SKRect.Create(size * 0.5f - cover.Width * scale / 2, size * 0.52f - cover.Height * scale / 2, cover.Width * scale, cover.Height * scale);
            c.DrawImage(picture, cover, to, new SKSamplingOptions(SKCubicResampler.Mitchell));
        });
    }

    /// <summary>The box of the picture's visible pixels.</summary>
    internal static SKRect Covered(RgbaImage image)
    {
        int x0 = image.Width, y0 = image.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.Pixels[(y * image.Width + x) * 4 + 3] > 16)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        return x1 < 0 ? SKRect.Create(image.Width, image.Height) : new SKRect(x0, y0, x1 + 1, y1 + 1);
    }

    /// <summary>A smaller copy; mipmapped so a 16 px icon still averages the whole picture.</summary>
    public static RgbaImage Scale(RgbaImage master, int size)
    {
        using var image = Raster.ToSkImage(master);
        return Raster.Render(size, size, c =>
            c.DrawImage(image, new SKRect(0, 0, size, size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)));
    }

    private sealed class OneFamiliar(uint id, CreatureTraits traits) : IArtCatalog
    {
        public bool TryGetFamiliar(uint familiar, out CreatureTraits t) { t = traits; return familiar == id; }
        public bool TryGetMonster(uint monster, out CreatureTraits t) { t = default; return false; }
        public bool TryGetItem(uint item, out ItemTraits t) { t = default; return false; }
        public bool TryGetEquipment(uint equipment, out EquipmentTraits t) { t = default; return false; }
    }
}

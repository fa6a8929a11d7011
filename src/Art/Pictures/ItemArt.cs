/*
 * Turns an item or gear path into a picture: TryId reads the number, the catalog supplies the
 * traits or FromId derives them for ids it lacks, and the matching painter draws; for other paths
 * the result is false and a null image.
 */
using Art.Core;
using Engine.Resources;

namespace Art.Pictures;

/// <summary>"Item/{id}" and "Equipment/{id}", 128 px on a transparent ground, drawn by kind.</summary>
public sealed class ItemArt(IArtCatalog catalog) : IPictureGenerator
{
    public const int Size = 128;

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        if (TryId(path, "Item/", out uint item))
        {
            var traits = catalog.TryGetItem(item, out var t) ? t : ItemTraits.FromId(item);
            image = Raster.Render(Size, Size, c => ItemPainter.Paint(c, traits, item, Size));
        }
        else if (TryId(path, "Equipment/", out uint gear))
        {
            var traits = catalog.TryGetEquipment(gear, out var t) ? t : EquipmentTraits.FromId(gear);
            image = Raster.Render(Size, Size, c => EquipmentPainter.Paint(c, traits.Slot, traits.Grade, gear, Size));
        }
        return image != null;
    }

    /// <summary>
    /// Takes digits alone after the prefix: NumberStyles.None refuses signs and spaces, and an
    /// empty tail or a number above 4294967295 fails too.
    /// </summary>
    private static bool TryId(string path, string prefix, out uint id)
    {
        id = 0;
        return path.StartsWith(prefix, StringComparison.Ordinal)
            && uint.TryParse(path.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out id);
    }
}

/*
 * Draws familiars and monsters from their resource path. TryGenerate parses the path, looks up the
 * traits of the id and renders either the full picture or the icon, both through CreaturePainter.
 * A path that does not parse gives false and a null image, which lets ArtPictures try the next
 * family.
 */
using Art.Core;
using Engine.Resources;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// "Familiar/{id}", "Familiar/Icon/{id}", "Monster/{id}", "Monster/{id}_{variant}", "Monster/Icon/{id}".
/// Full pictures are 512 px with a transparent ground; icons are 128 px portraits on an element plate.
/// </summary>
public sealed class CreatureArt(IArtCatalog catalog) : IPictureGenerator
{
    public const int FullSize = 512;
    public const int IconSize = 128;

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        image = null;
        if (!TryParse(path, out uint id, out bool monster, out bool icon, out int variant)) return false;
        var traits = Traits(id, monster);
        image = icon ? Icon(traits, monster) : Full(traits, monster, variant);
        return true;
    }

    private CreatureTraits Traits(uint id, bool monster)
    {
        // A monster missing from the monster table borrows the traits of the familiar with the
        // same id; only when that fails too are they guessed from the id.
        if (monster && catalog.TryGetMonster(id, out var m)) return m;
        if (catalog.TryGetFamiliar(id, out var f)) return f;
        return CreatureTraits.FromId(id);
    }

    internal static bool TryParse(string path, out uint id, out bool monster, out bool icon, out int variant)
    {
        id = 0; variant = 0; icon = false; monster = false;
        string rest;
        if (path.StartsWith("Familiar/", StringComparison.Ordinal)) rest = path["Familiar/".Length..];
        else if (path.StartsWith("Monster/", StringComparison.Ordinal)) { rest = path["Monster/".Length..]; monster = true; }
        else return false;
        if (rest.StartsWith("Icon/", StringComparison.Ordinal)) { icon = true; rest = rest["Icon/".Length..]; }
        int cut = rest.IndexOf('_');
        if (cut >= 0)
        {
            // Only full monster pictures take a variant: "Monster/10008_2" gives id 10008 and
            // variant 2, while "Familiar/10008_2" and "Monster/Icon/10008_2" are refused.
            // NumberStyles.None admits digits alone, so signs, spaces, an empty suffix or a second
            // underscore fail as well.
            if (!monster || icon || !int.TryParse(rest[(cut + 1)..], System.Globalization.NumberStyles.None, null, out variant)) return false;
            rest = rest[..cut];
        }
        return uint.TryParse(rest, System.Globalization.NumberStyles.None, null, out id);
    }

    private static RgbaImage Full(CreatureTraits traits, bool monster, int variant) =>
        Raster.Render(FullSize, FullSize, c => CreaturePainter.Paint(c, FullSize, traits, monster, variant));

    private static RgbaImage Icon(CreatureTraits traits, bool monster) => Raster.Render(IconSize, IconSize, c =>
    {
        var pal = Palette.For(traits.Element);
        var plate = new SKRect(2, 2, IconSize - 2, IconSize - 2);
        using (var bg = Shapes.RoundRect(plate, 18))
        {
            Ink.Radial(c, bg, Colors.Lighter(pal.Light, 0.35f), monster ? Colors.Mix(pal.Dark, Palette.Violet.Outline, 0.5f) : pal.Base,
                new SKPoint(IconSize * 0.5f, IconSize * 0.38f), IconSize * 0.75f);
            c.Save();
            // The creature is painted larger than the icon, so the clip trims it to the rounded
            // plate.
            c.ClipPath(bg, antialias: true);
            using var motif = Shapes.Glyph(traits.Element, IconSize * 0.82f, IconSize * 0.2f, IconSize * 0.22f);
            using var faint = Ink.Fill(Colors.Fade(SKColors.White, 0.16f));
            c.DrawPath(motif, faint);
            // Lower classes are enlarged more: class 1 has k 0.62 and is painted about 211 px
            // wide, class 4 has k 0.89 and about 147 px. The clamp keeps k in that range for any
            // other class value.
            float k = 0.62f + 0.09f * (Math.Clamp(traits.Class, 1, 4) - 1);
            float zoom = 1.02f / k;
            float focusY = 900 - 560 * k;
            float s = IconSize / 1000f * zoom;
            // Puts column 500 of the 1000-unit drawing on the icon's middle and row focusY at 56%
            // of its height. That row is about 553 for class 1 and 402 for class 4.
            c.Translate(IconSize * 0.5f - 500 * s, IconSize * 0.56f - focusY * s);
            CreaturePainter.Paint(c, 1000 * s, traits, monster, 0);
            c.Restore();
        }
    });
}

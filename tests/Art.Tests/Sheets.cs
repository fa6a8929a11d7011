/*
 * Defines the contact sheets that ContactSheetWriter produces: file name without extension, cell
 * size, column count and paths in order. All is an iterator, so each list is built when the writer
 * asks for it, and sheets written before a failure stay on disk. Each path must be one that
 * ArtPictures can draw, because the writer throws on the first that is not.
 */
namespace Art.Tests;

/// <summary>Path lists for the contact sheets.</summary>
internal static class Sheets
{
    public static IEnumerable<(string Name, int Cell, int Columns, string[] Paths)> All()
    {
        // First ids of groups of four. From 10012 on they lie outside RosterCatalog.Lines, so
        // those pictures are drawn for ids the catalog refuses.
        var lines = new uint[] { 10008, 10068, 10148, 10012, 10020, 10024, 10032, 10040 };
        var roster = RosterCatalog.Lines.Select(l => l.Base).ToArray();
        // Twelve lines of four forms make 48 pictures; eight columns put two whole lines on each
        // row.
        yield return ("roster", 160, 8, roster.SelectMany(l => Enumerable.Range(0, 4).Select(i => $"Familiar/{l + i}")).ToArray());
        // Each line adds its base as variant 1 and the next id as variant 2, such as
        // Monster/10008_1 and Monster/10009_2.
        yield return ("roster_monsters", 160, 8, roster.SelectMany(l => new[] { $"Monster/{l}_1", $"Monster/{l + 1}_2" }).ToArray());
        yield return ("familiar_icons", 128, 8, lines.SelectMany(l => Enumerable.Range(0, 4).Select(i => $"Familiar/Icon/{l + i}")).ToArray());
        yield return ("monsters", 200, 4, lines.Take(5).SelectMany(l => new[] { $"Monster/{l}", $"Monster/{l}_1", $"Monster/{l}_2", $"Monster/{l}_3" }).ToArray());
        // Four columns give the plain, _E and 111 to 114 tiles a row each, so related tiles line
        // up.
        yield return ("tiles", 160, 4, [.. Enumerable.Range(101, 4).Select(e => $"Element/{e}"), .. Enumerable.Range(101, 4).Select(e => $"Element/{e}_E"), .. Enumerable.Range(111, 4).Select(e => $"Element/{e}")]);
        yield return ("frames", 170, 5, [.. FixedPaths.Frames, .. FixedPaths.Taming, .. FixedPaths.TeamAndGear]);
        yield return ("icons", 120, 8, [.. FixedPaths.Stars, .. FixedPaths.Currency, .. FixedPaths.Buffs, .. FixedPaths.Particles,
            .. new uint[] { 10000, 20000, 101, 102, 103, 104, 105, 106, 107, 108, 111, 112, 113, 114, 115, 119, 120, 121, 122, 123, 124, 125, 126, 127, 128, 131, 132, 133, 201, 5 }.Select(i => $"Item/{i}"),
            .. Enumerable.Range(30001, 12).Select(i => $"Equipment/{i}")]);
        yield return ("map", 200, 4, [.. FixedPaths.Map, "Shop/Package/Preparing_Package"]);
        yield return ("services", 160, 6, [.. FixedPaths.Services, .. FixedPaths.Currency, "Item/201"]);
        // Leaves out the full backgrounds; the title and scenery sheets show Title_Bg in larger
        // cells.
        yield return ("skin", 200, 6, [.. FixedPaths.Skin.Where(p => !p.EndsWith("_Bg"))]);
        yield return ("familiar_screens", 320, 4, FixedPaths.FamiliarScreens);
        yield return ("title", 720, 2, ["UI/Skin/Title_Bg", "Chapter/Bg_1"]);
        yield return ("scenery", 360, 4, ["UI/Skin/Title_Bg", "UI/Skin/Lobby_Bg", "Chapter/Bg_1", "Chapter/Bg_2", "Chapter/Bg_3", "Chapter/Bg_4", "Chapter/Bg_5", "Chapter/Bg_6", "Event/Bg_1", "Event/Bg_2"]);
        yield return ("thumbs", 256, 4, ["Chapter/Thumb_1", "Chapter/Thumb_2", "Chapter/Thumb_3", "Chapter/Thumb_4", "Chapter/Thumb_5", "Chapter/Thumb_6", "Event/Thumb_1", "Event/Thumb_2", "Event/Char_1", "Event/Char_2"]);
        yield return ("sponsors", 256, 4, [.. Enumerable.Range(0, 4).Select(i => $"Ads/Sponsor_{i}_Back"), .. Enumerable.Range(0, 4).Select(i => $"Ads/Sponsor_{i}_Product"), "Ads/Ray", "Ads/Close"]);
    }
}

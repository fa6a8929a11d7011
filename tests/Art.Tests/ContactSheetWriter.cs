using Art.Core;
using Engine.Resources;

namespace Art.Tests;

/// <summary>
/// Not a check: writes contact sheets for eyeballing when ART_SHEET_DIR names a folder.
/// Run with: ART_SHEET_DIR=some/folder dotnet test tests/Art.Tests --filter ContactSheetWriter
/// </summary>
public class ContactSheetWriter
{
    [Fact]
    public void WritesSheetsWhenAsked()
    {
        string? dir = Environment.GetEnvironmentVariable("ART_SHEET_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var art = new ArtPictures(EmptyArtCatalog.Instance);
        foreach (var (name, cell, columns, paths) in Sheets.All())
        {
            var pics = paths.Select(p => art.TryGenerate(p, out var img) ? img! : throw new InvalidOperationException(p)).ToList();
            var sheet = ContactSheet.Compose(pics, cell, columns);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), Raster.EncodePng(sheet));
        }
    }
}

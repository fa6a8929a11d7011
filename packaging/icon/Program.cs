/*
 * Turns one familiar's row of the table into four icon files. Arguments, table and row are checked
 * first, each failure returning 2 before the output folder is touched; then one master picture is
 * drawn and all the files derive from it.
 */
using System.Xml.Linq;
using Art;
using Art.Core;
using IconMaker;

// IconMaker OUT_DIR [FAMILIAR_ID] [CONTENT_DIR (content/ of the working folder)]: writes icon.png, icon.ico, icon.icns and Icon.bmp into OUT_DIR.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: IconMaker OUT_DIR [FAMILIAR_ID] [CONTENT_DIR]");
    return 2;
}
var outDir = Path.GetFullPath(args[0]);
uint id = args.Length > 1 ? uint.Parse(args[1]) : IconArtwork.DefaultFamiliar;
var contentDir = args.Length > 2 ? args[2] : "content";
var table = Path.Combine(contentDir, "Data", "Familiar.xml");
if (!File.Exists(table))
{
    Console.Error.WriteLine($"no familiar table at {table}");
    return 2;
}
var traits = IconArtwork.TraitsFromTable(XDocument.Load(table), id);
if (traits == null)
{
    Console.Error.WriteLine($"familiar {id} is not in {table}");
    return 2;
}

Directory.CreateDirectory(outDir);
var master = IconArtwork.Draw(id, traits.Value, IconArtwork.MasterSize);
// Only the 1024 px entry (ic10) encodes the master as it is; 16 or 512 px is scaled straight from
// the master, so no loss builds up between sizes.
byte[] Png(int size) => Raster.EncodePng(size == IconArtwork.MasterSize ? master : IconArtwork.Scale(master, size));

File.WriteAllBytes(Path.Combine(outDir, "icon.png"), Png(512));
File.WriteAllBytes(Path.Combine(outDir, "icon.ico"), IconFiles.Ico([.. IconFiles.IcoSizes.Select(s => (s, Png(s)))]));
File.WriteAllBytes(Path.Combine(outDir, "icon.icns"), IconFiles.Icns([.. IconFiles.IcnsTypes.Select(t => (t.Type, Png(t.Size)))]));
// Bmp reads raw RGBA pixels, so this skips the PNG step.
File.WriteAllBytes(Path.Combine(outDir, "Icon.bmp"), IconFiles.Bmp(IconArtwork.Scale(master, 128)));
Console.WriteLine($"icon: familiar {id} ({traits.Value.Code}) -> {outDir}");
return 0;

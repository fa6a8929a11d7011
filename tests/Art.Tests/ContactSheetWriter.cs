/*
 * Renders pictures and sounds to files for a person to inspect, and returns at once when the
 * environment variable is unset, so a normal test run writes nothing. Pictures come from the path
 * lists in Sheets, are drawn with RosterCatalog and are tiled into one PNG per list. Each sound
 * becomes a WAV, a spectrogram PNG and a line of measurements.
 */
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
        var art = new ArtPictures(new RosterCatalog());
        foreach (var (name, cell, columns, paths) in Sheets.All())
        {
            // A path that cannot be drawn throws with the path as its message, so a stale list
            // entry stops the run instead of leaving a hole in the sheet.
            var pics = paths.Select(p => art.TryGenerate(p, out var img) ? img! : throw new InvalidOperationException(p)).ToList();
            var sheet = ContactSheet.Compose(pics, cell, columns);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), Raster.EncodePng(sheet));
        }
        var sounds = new Art.Sound.ArtSounds();
        foreach (var name in Art.Sound.ArtSounds.EffectNames.Concat(["Title_BGM", "Main_BGM", "Stage1_BGM", "Stage2_BGM", "Stage3_BGM"]))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Assert.True(sounds.TryGenerate(name, out var clip));
            long ms = watch.ElapsedMilliseconds;
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), Wav.Encode(clip!));
            File.WriteAllBytes(Path.Combine(dir, name + ".spectrum.png"), Raster.EncodePng(Spectrogram.Draw(clip!, clip!.Loop ? 12 : 3)));
            double rms = Math.Sqrt(clip!.Samples.Average(s => (double)s * s)) / 32768;
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            // Appends, so a second run into the same folder adds lines below the old ones, while
            // the PNG and WAV files are overwritten.
            File.AppendAllText(Path.Combine(dir, "sounds.txt"),
                $"{name}: {clip.Samples.Length / clip.Channels / (double)clip.SampleRate:0.00}s peak {peak} rms {rms:0.000} render {ms} ms\n");
        }
    }
}

/*
 * Loads each shipped font twice, through the rasteriser's own loader and through the memory-mapped
 * one, and compares every result for the same text and sizes. Two smaller tests go through
 * FontFace: one measures a string from a file and from bytes, the other expects a broken file to
 * throw.
 */
using Engine.Rendering;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Engine.Tests;

/// <summary>
/// A face mapped from its file must measure and draw every glyph exactly as the rasteriser's own source
/// does from the file's bytes, or text would move by a pixel once fonts are mapped.
/// </summary>
public sealed class FontFaceTests
{
    /// <summary>
    /// Checks for the file first, so a missing font fails with a message about the build and not
    /// with a loader error.
    /// </summary>
    private static string Shipped(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", name);
        Assert.True(File.Exists(path), "the build puts the shipped fonts beside the tests: " + path + " is missing");
        return path;
    }

    public static TheoryData<string> Faces => new() { "NotoSansKR_400Regular.ttf", "NotoSansKR_700Bold.ttf" };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_mapped_face_gives_the_same_metrics_kerning_and_bitmaps_as_the_rasterisers_own(string name)
    {
        var path = Shipped(name);
        using var own = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(path));
        // The mapped loader has its data from the file given to its constructor, so Load is passed
        // a marker in place of the font's bytes.
        using var mapped = new MappedFontLoader(new MappedFontFile(path)).Load(MappedFontLoader.Marker);

        const string sample = "Aa Wy.,!?0123 가나다 한국어 설정 ₩ 궳";
        // Fractional sizes are included because a difference in scaling or rounding may not show
        // at whole ones.
        foreach (var size in new[] { 14f, 22f, 26.4f, 41.6f, 64f })
        {
            own.GetMetricsForSize(size, out var a1, out var d1, out var l1);
            mapped.GetMetricsForSize(size, out var a2, out var d2, out var l2);
            Assert.Equal((a1, d1, l1), (a2, d2, l2));
            int? previous = null;
            foreach (var rune in sample.EnumerateRunes())
            {
                var id = own.GetGlyphId(rune.Value);
                Assert.Equal(id, mapped.GetGlyphId(rune.Value));
                // Reached only when both faces gave the same id, null included. A character with
                // no glyph is skipped and leaves previous as it was.
                if (id is not { } glyph) continue;
                own.GetGlyphMetrics(glyph, size, out var adv1, out var x0, out var y0, out var x1, out var y1);
                mapped.GetGlyphMetrics(glyph, size, out var adv2, out var mx0, out var my0, out var mx1, out var my1);
                Assert.Equal((adv1, x0, y0, x1, y1), (adv2, mx0, my0, mx1, my1));
                if (previous is { } before)
                    Assert.Equal(own.GetGlyphKernAdvance(before, glyph, size), mapped.GetGlyphKernAdvance(before, glyph, size));
                previous = glyph;

                // The stride is 3 bytes wider than the glyph and drawing starts at byte 5, so
                // mixing up width and stride or ignoring the offset shows. A glyph 10 by 12 gets a
                // stride of 13 and a buffer of 161 bytes.
                int w = x1 - x0, h = y1 - y0, stride = w + 3;
                // A blank such as the space has no box to draw; its metrics and kerning have
                // already been compared.
                if (w <= 0 || h <= 0) continue;
                var drawn = new byte[stride * h + 5];
                var again = new byte[stride * h + 5];
                own.RasterizeGlyphBitmap(glyph, size, drawn, 5, w, h, stride);
                mapped.RasterizeGlyphBitmap(glyph, size, again, 5, w, h, stride);
                // Compares the padding too, so a write outside the glyph's box is caught.
                Assert.Equal(drawn, again);
                Assert.Contains(drawn, b => b != 0);
            }
        }
    }

    [Fact]
    public void A_face_from_a_file_is_mapped_and_one_given_as_bytes_is_drawn_from_them()
    {
        var path = Shipped("NotoSansKR_400Regular.ttf");
        var fromFile = FontFace.FromFile(path).NewSystem().GetFont(24).MeasureString("가나다 Abc");
        var fromBytes = FontFace.FromBytes(File.ReadAllBytes(path)).NewSystem().GetFont(24).MeasureString("가나다 Abc");
        Assert.Equal(fromBytes, fromFile);
        Assert.True(fromFile.X > 0);
    }

    [Fact]
    public void A_file_that_is_no_font_is_refused_when_its_system_first_draws()
    {
        using var dir = new TempDir();
        var bad = Path.Combine(dir.Path, "broken.ttf");
        File.WriteAllBytes(bad, new byte[64]);
        // The whole chain is inside the lambda, so a throw at any of its steps passes, whatever
        // the exception type.
        Assert.ThrowsAny<Exception>(() => FontFace.FromFile(bad).NewSystem().GetFont(20).MeasureString("A"));
    }
}

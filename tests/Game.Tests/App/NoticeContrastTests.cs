/*
 * Paints small RGBA images in memory and hands them to NoticeCheck.Measure, then asserts on the
 * text pixels it finds and the contrast it reports. Band draws the picture and Over works out the
 * solid colour that a translucent band would have over a given background. The last test goes
 * through NoticeCheck.Check instead, which reads a file from disk.
 */
using Game.App.Ui;
using Game.Host;

namespace Game.Tests.App;

/// <summary>The notice band's contrast as measured on pixels; the smoke run measures the real screenshots with it.</summary>
public sealed class NoticeContrastTests
{
    private const int W = 200, H = 60;

    /// <summary>A band of one colour with a white text block in its middle, over nothing else.</summary>
    private static byte[] Band((byte R, byte G, byte B) band, (byte R, byte G, byte B) text)
    {
        // Four bytes a pixel, row after row from the top, in the order red, green, blue, alpha.
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var inText = x is >= 60 and < 140 && y is >= 20 and < 40;
                var c = inText ? text : band;
                int i = (y * W + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, 255);
            }
        return px;
    }

    /// <summary>
    /// Plain alpha blending of one channel: black at 0.5 over 255 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Over(byte fg, byte bg, float a) => (byte)MathF.Round(fg * a + bg * (1 - a));

    [Theory]
    [InlineData(255, 0.5f, false)]    // the old half-clear black band over a white panel: about 4 : 1
    [InlineData(255, Palette.NoticeBandOpacity, true)]
    [InlineData(0, Palette.NoticeBandOpacity, true)]
    [InlineData(200, Palette.NoticeBandOpacity, true)]
    public void Band_over_a_background_reads_at_four_and_a_half_to_one(int background, float opacity, bool readable)
    {
        var bg = (byte)background;
        var c = Palette.NoticeBand;
        // The 0.5 row stands for a black band; other opacities blend the palette's own colour.
        // Comparing floats exactly works because 0.5 has an exact binary form.
        var band = opacity == 0.5f ? (Over(0, bg, 0.5f), Over(0, bg, 0.5f), Over(0, bg, 0.5f)) : (Over(c.R, bg, opacity), Over(c.G, bg, opacity), Over(c.B, bg, opacity));
        var m = NoticeCheck.Measure(Band(band, (255, 255, 255)), W, H, 0, 0, W, H);
        // A contrast figure means nothing if no text was found, so this comes first.
        Assert.True(m.TextPixels > 0);
        Assert.Equal(readable, m.Contrast >= NoticeCheck.MinimumContrast);
    }

    [Fact]
    public void Lightest_edge_pixel_decides_so_one_light_spot_behind_the_band_counts()
    {
        var px = Band((30, 30, 30), (255, 255, 255));
        // Row 30, column 3 gives byte 24012, well left of the text block that begins at column 60.
        var i = (30 * W + 3) * 4;                           // a light spot showing through the left strip
        (px[i], px[i + 1], px[i + 2]) = (180, 180, 180);
        var m = NoticeCheck.Measure(px, W, H, 0, 0, W, H);
        Assert.True(m.Contrast < NoticeCheck.MinimumContrast, $"{m.Contrast}");
    }

    [Fact]
    public void White_text_on_white_has_no_text_to_find()
    {
        var m = NoticeCheck.Measure(Band((255, 255, 255), (255, 255, 255)), W, H, 0, 0, W, H);
        Assert.Equal(0, m.TextPixels);
    }

    [Fact]
    public void Screenshot_without_a_recorded_band_fails_the_check()
    {
        var file = Path.Combine(Path.GetTempPath(), "notice-" + Guid.NewGuid().ToString("N") + ".png");
        // Three bytes are no decodable PNG and nothing is written beside them, so Check has to
        // answer with Ok false and not throw.
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        try { Assert.False(NoticeCheck.Check(file).Ok); }
        finally { File.Delete(file); }
    }
}

/*
 * Checks the picture generator through ArtPictures: which paths it draws, which it refuses and
 * what the pixels look like. Make asserts that a path was drawn and returns the image;
 * OpaquePixels, Difference and MeanRedBlue reduce images to numbers that tests hold against
 * thresholds. Tests about catalog data build their own generator over OneElementCatalog or
 * FixedCatalog, so the traits behind each id are set by the test. Pixels are read as four bytes
 * each: red, green, blue, alpha.
 */
using Art.Pictures;
using Engine.Resources;

namespace Art.Tests;

public class PictureTests
{
    /// <summary>
    /// One generator serves the whole class, so a picture must not depend on what was drawn before
    /// it; SamePathGivesTheSamePixels compares it with a fresh instance.
    /// </summary>
    private static readonly ArtPictures Art = new(EmptyArtCatalog.Instance);

    public static TheoryData<string> NamedPaths() => [.. FixedPaths.Named];

    /// <summary>
    /// Samples of paths that carry an id or number, in plain, Icon and _variant forms.
    /// UnknownPathsAreLeftToOthers holds near misses of the same shapes.
    /// </summary>
    public static TheoryData<string> TablePaths() =>
    [
        "Familiar/10008", "Familiar/Icon/10068", "Monster/10148", "Monster/10008_2", "Monster/Icon/10008",
        "Item/111", "Item/119", "Item/120", "Item/201", "Item/10000", "Equipment/30001", "Equipment/30012",
        "Chapter/Thumb_1", "Chapter/Bg_7", "Event/Char_1", "Event/Thumb_2", "Event/Bg_3",
    ];

    /// <summary>
    /// Uses the shared generator when gen is null. The path is the assertion message, so a failure
    /// names its picture.
    /// </summary>
    private static RgbaImage Make(string path, IPictureGenerator? gen = null)
    {
        Assert.True((gen ?? Art).TryGenerate(path, out var image), path);
        Assert.NotNull(image);
        return image!;
    }

    /// <summary>
    /// Starts at byte 3 and steps by 4 to read alpha alone. Pixels at 200 or below, such as soft
    /// edges, do not count.
    /// </summary>
    private static int OpaquePixels(RgbaImage img)
    {
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 200) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(NamedPaths))]
    [MemberData(nameof(TablePaths))]
    public void EveryNamedPathDrawsAVisiblePicture(string path)
    {
        var img = Make(path);
        // Rows must be packed without padding, since the index arithmetic in these tests relies on
        // it.
        Assert.Equal(img.Width * img.Height * 4, img.Pixels.Length);
        // The limit is 2 percent of the area: a 100 by 100 picture needs more than 200 opaque
        // pixels.
        Assert.True(OpaquePixels(img) > img.Width * img.Height / 50, $"{path} is nearly empty");
    }

    /// <summary>
    /// Mostly one step away from a valid path: a variant suffix where none is allowed, an id just
    /// past the range, or text in place of a number. The generator must answer false rather than
    /// throw or draw a substitute.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Familiar/abc")]
    [InlineData("Familiar/-1")]
    [InlineData("Familiar/10008_2")]
    [InlineData("Monster/Icon/10008_2")]
    [InlineData("Element/105")]
    [InlineData("Element/111_E")]
    [InlineData("UI/Icon/UI_public_icon_stars_5")]
    [InlineData("Map/15")]
    [InlineData("Item/")]
    [InlineData("Chapter/Bg_x")]
    public void UnknownPathsAreLeftToOthers(string path) => Assert.False(Art.TryGenerate(path, out _));

    [Theory]
    [InlineData("Familiar/10009")]
    [InlineData("Monster/10068_3")]
    [InlineData("Element/103")]
    [InlineData("Chapter/Thumb_2")]
    [InlineData("UI/Skin/Button_Green_Pressed")]
    public void SamePathGivesTheSamePixels(string path)
    {
        var a = Make(path);
        // A new generator is used so that equality cannot come from an image the shared one may
        // have kept.
        var b = Make(path, new ArtPictures(EmptyArtCatalog.Instance));
        Assert.Equal(a.Pixels, b.Pixels);
    }

    /// <summary>
    /// Mean absolute difference per byte over all four channels, from 0 to 255. If a quarter of the
    /// bytes differ by 20 and the rest match, the result is 5.
    /// </summary>
    private static double Difference(RgbaImage a, RgbaImage b)
    {
        Assert.Equal(a.Pixels.Length, b.Pixels.Length);
        long sum = 0;
        // Subtracting two bytes yields an int, so a negative difference does not wrap before Abs.
        for (int i = 0; i < a.Pixels.Length; i++) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (double)a.Pixels.Length;
    }

    /// <summary>
    /// Pairs cover separate lines, neighbouring forms of one line, variants of one monster, and a
    /// monster against the familiar with the same id. The mean runs over the whole picture, so
    /// matching areas dilute the score, which is why a value just above 4 is enough.
    /// </summary>
    [Theory]
    [InlineData("Familiar/10008", "Familiar/10068")]
    [InlineData("Familiar/10008", "Familiar/10009")]
    [InlineData("Familiar/10010", "Familiar/10011")]
    [InlineData("Monster/10008_1", "Monster/10008_2")]
    [InlineData("Monster/10008_2", "Monster/10008_3")]
    [InlineData("Monster/10008", "Familiar/10008")]
    [InlineData("Equipment/30001", "Equipment/30004")]
    [InlineData("Chapter/Bg_1", "Chapter/Bg_2")]
    public void DifferentThingsLookDifferent(string first, string second) =>
        Assert.True(Difference(Make(first), Make(second)) > 4, $"{first} and {second} look alike");

    [Fact]
    public void HigherFormsOfALineCoverMoreOfThePicture()
    {
        // Ids 10008 to 10011 are the four forms of one line, so index i holds class i + 1 and the
        // areas must rise strictly.
        var sizes = Enumerable.Range(0, 4).Select(i => OpaquePixels(Make($"Familiar/{10008 + i}"))).ToArray();
        for (int i = 1; i < 4; i++) Assert.True(sizes[i] > sizes[i - 1], $"class {i + 1} is not grander than class {i}");
    }

    /// <summary>Colour is never the only cue: the light glyph areas of the four tiles must differ in shape.</summary>
    [Fact]
    public void ElementTilesDifferInShapeNotOnlyColour()
    {
        var masks = Enumerable.Range(101, 4).Select(e =>
        {
            var img = Make($"Element/{e}");
            var mask = new bool[img.Width * img.Height];
            for (int i = 0; i < mask.Length; i++)
            {
                int r = img.Pixels[i * 4], g = img.Pixels[i * 4 + 1], b = img.Pixels[i * 4 + 2];
                // A pixel is light when its weakest channel exceeds 200: (230, 240, 210) counts,
                // while the strong yellow (255, 255, 80) does not. This separates a pale glyph
                // from a coloured tile whatever the hue.
                mask[i] = Math.Min(r, Math.Min(g, b)) > 200;
            }
            return mask;
        }).ToArray();
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                // Counts positions where one glyph is light and the other is not. More than 4
                // percent must differ, which is over 400 pixels on a 100 by 100 tile.
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                Assert.True(differ > masks[a].Length / 25, $"glyphs {101 + a} and {101 + b} are too alike");
            }
    }

    [Fact]
    public void StarSheetFramesMatchTheirOwnPictures()
    {
        var sheet = Make(FrameArt.StarSheet);
        Assert.Equal(FrameArt.StarFrameWidth * FrameArt.StarFrames, sheet.Width);
        Assert.Equal(FrameArt.StarFrameHeight, sheet.Height);
        for (int f = 0; f < FrameArt.StarFrames; f++)
        {
            var frame = Make(FrameArt.StarFramePath(f));
            // Frame indexes start at 0 but the names start at 1, so frame 0 is the picture ending
            // in _1.
            Assert.Equal($"{FrameArt.StarSheet}_{f + 1}", FrameArt.StarFramePath(f));
            for (int y = 0; y < frame.Height; y++)
            {
                var row = frame.Pixels.AsSpan(y * frame.Width * 4, frame.Width * 4);
                // Frames lie side by side, so a row of one frame is a slice of a longer sheet row.
                // With four frames 10 pixels wide, row 2 of frame 1 starts at pixel 2 * 40 + 10 =
                // 90, byte 360.
                var cut = sheet.Pixels.AsSpan((y * sheet.Width + f * FrameArt.StarFrameWidth) * 4, frame.Width * 4);
                Assert.True(row.SequenceEqual(cut), $"frame {f} row {y}");
            }
        }
        // More stars, more gold.
        var counts = Enumerable.Range(0, 4).Select(f => OpaquePixels(Make(FrameArt.StarFramePath(f)))).ToArray();
        // Zipping with Skip(1) pairs each count with the next, three pairs in all, and each must
        // grow.
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void NineSliceBordersFitTheirPictures()
    {
        Assert.NotEmpty(SkinArt.Slices);
        foreach (var (path, s) in SkinArt.Slices)
        {
            var img = Make(path);
            // Strictly less, so at least one column and one row remain between the borders to be
            // stretched.
            Assert.True(s.Left + s.Right < img.Width && s.Top + s.Bottom < img.Height, path);
        }
    }

    [Theory]
    [InlineData("UI/Skin/Button_Green@220x72", 220, 72)]
    [InlineData("UI/Skin/Popup@600x420", 600, 420)]
    [InlineData("ui/skin/bar_back@400x24", 400, 24)]
    public void StretchablePiecesDrawAtTheAskedSize(string path, int width, int height)
    {
        var img = Make(path);
        Assert.Equal((width, height), (img.Width, img.Height));
        Assert.True(OpaquePixels(img) > width * height / 3);
    }

    /// <summary>
    /// Covers a piece with a fixed size, a zero side, an oversized side, a missing height, text for
    /// numbers and an unknown piece.
    /// </summary>
    [Theory]
    [InlineData("UI/Skin/Close@64x64")]
    [InlineData("UI/Skin/Panel@0x64")]
    [InlineData("UI/Skin/Panel@64x99999")]
    [InlineData("UI/Skin/Panel@64")]
    [InlineData("UI/Skin/Panel@axb")]
    [InlineData("UI/Skin/Nope@64x64")]
    public void BadSizesAndFixedPiecesRefuseASize(string path) => Assert.False(Art.TryGenerate(path, out _));

    [Fact]
    public void PressedButtonsDifferFromTheirRestingFace()
    {
        foreach (var color in SkinArt.ButtonColors)
            Assert.True(Difference(Make($"UI/Skin/Button_{color}"), Make($"UI/Skin/Button_{color}_Pressed")) > 3, color);
    }

    /// <summary>
    /// Gives the same traits for every id, so two instances differ only in the element passed in,
    /// and any change in the picture comes from it.
    /// </summary>
    private sealed class OneElementCatalog(int element) : IArtCatalog
    {
        public bool TryGetFamiliar(uint id, out CreatureTraits traits) { traits = new(element, 2, 10008); return true; }
        public bool TryGetMonster(uint id, out CreatureTraits traits) => TryGetFamiliar(id, out traits);
        public bool TryGetItem(uint id, out ItemTraits traits) { traits = new(ItemKind.ElementStone, 1, element); return true; }
        public bool TryGetEquipment(uint id, out EquipmentTraits traits) { traits = new(GearSlot.Neck, 3); return true; }
    }

    /// <summary>The monster table spells species codes with a leading "M"; the wild form must keep its body.</summary>
    [Fact]
    public void MonsterCodesNameTheSameSpecies()
    {
        static RgbaImage Wild(string code) => Make("Monster/10100", new ArtPictures(new FixedCatalog(new(103, 1, 10100, code))));
        Assert.Equal(Wild("TRT1").Pixels, Wild("MTRT1").Pixels);
        // A different code must change the picture, or the equality above could hold merely
        // because codes are ignored. MSH is a species code that itself begins with M, as
        // RosterCatalog shows.
        Assert.NotEqual(Wild("TRT1").Pixels, Wild("MSH1").Pixels);
    }

    private sealed class FixedCatalog(CreatureTraits traits) : IArtCatalog
    {
        public bool TryGetFamiliar(uint id, out CreatureTraits t) { t = traits; return true; }
        public bool TryGetMonster(uint id, out CreatureTraits t) { t = traits; return true; }
        public bool TryGetItem(uint id, out ItemTraits t) { t = default; return false; }
        public bool TryGetEquipment(uint id, out EquipmentTraits t) { t = default; return false; }
    }

    /// <summary>
    /// Weights each pixel by its alpha, so colour stored under transparent pixels has no effect. A
    /// fully transparent picture gives 0 / 0, which is NaN; both comparisons in the caller are then
    /// false and the test fails.
    /// </summary>
    private static (double R, double B) MeanRedBlue(RgbaImage img)
    {
        double r = 0, b = 0, w = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            double a = img.Pixels[i + 3] / 255.0;
            r += img.Pixels[i] * a; b += img.Pixels[i + 2] * a; w += a;
        }
        return (r / w, b / w);
    }

    [Theory]
    [InlineData("Familiar/10008")]
    [InlineData("Monster/Icon/10008")]
    [InlineData("Item/999")]
    public void TheCatalogDecidesTheElement(string path)
    {
        var water = MeanRedBlue(Make(path, new ArtPictures(new OneElementCatalog(101))));
        var fire = MeanRedBlue(Make(path, new ArtPictures(new OneElementCatalog(102))));
        Assert.True(water.B > water.R, "water should read blue");
        Assert.True(fire.R > fire.B, "fire should read red");
    }
}

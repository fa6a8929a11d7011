/*
 * Checks where pictures, sounds and fonts come from and what happens when a source is absent or
 * broken. Tests write files into a TempDir, point a store or search at it and look at the result.
 * Content files come before generators, and a miss gives null rather than an exception. OnePicture
 * counts its calls to show which source answered, and LogCapture shows that problems are reported.
 */
using Engine.Resources;
using Engine.Rendering;

namespace Engine.Tests;

public class ResourceTests
{
    /// <summary>
    /// Knows one path and returns straight colour for it, so premultiplied pixels in a test must be
    /// the store's work.
    /// </summary>
    private sealed class OnePicture : IPictureGenerator
    {
        public int Calls;
        public bool TryGenerate(string path, out RgbaImage? image)
        {
            Calls++;
            image = path == "UI/Gen" ? new RgbaImage(1, 1, new byte[] { 200, 100, 50, 128 }) : null;
            return image != null;
        }
    }

    // A 1x1 PNG with the straight colour (255, 0, 0, 128).
    private static readonly byte[] HalfRedPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DQAAAEgQGALFXOsAAAAABJRU5ErkJggg==");

    [Fact]
    public void A_png_in_content_wins_over_generators_and_is_premultiplied()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "UI"));
        File.WriteAllBytes(Path.Combine(dir.Path, "UI", "Gen.png"), HalfRedPng);
        var store = new ResourceStore(dir.Path);
        var gen = new OnePicture();
        store.AddGenerator(gen);
        var pic = store.GetPicture("UI/Gen")!;
        Assert.Equal(0, gen.Calls);
        Assert.Equal((1, 1), (pic.Width, pic.Height));
        // Red becomes 255 * 128 / 255 = 128; alpha stays as it is.
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, pic.Pixels);
    }

    [Fact]
    public void Generators_fill_in_and_a_missing_picture_is_null_and_logged_once()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var store = new ResourceStore(dir.Path);
        var gen = new OnePicture();
        store.AddGenerator(gen);
        var pic = store.GetPicture("UI/Gen")!;
        // Generated pictures are premultiplied as well: 200 * 128 / 255 is about 100.4, stored as
        // 100, and likewise 100 gives 50 and 50 gives 25.
        Assert.Equal(new byte[] { 100, 50, 25, 128 }, pic.Pixels);
        Assert.Null(store.GetPicture("Monster/10008_2"));
        Assert.Null(store.GetPicture("Monster/10008_2"));
        // Two requests but one line: the miss is remembered after the first.
        Assert.Single(log.Lines, l => l.Contains("Missing picture: Monster/10008_2"));
        // The same object comes back, so a picture is kept once it has been made.
        Assert.Same(pic, store.GetPicture("UI/Gen"));
    }

    /// <summary>
    /// The rows climb out directly, name an absolute path, and climb out after entering a
    /// subfolder.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("UI/../../x")]
    public void A_path_that_leaves_the_content_folder_is_never_read(string path)
    {
        using var dir = new TempDir();
        var store = new ResourceStore(Path.Combine(dir.Path, "content"));
        Assert.Null(store.ContentFile(path, ".png"));
        Assert.Null(store.GetPicture(path));
    }

    [Fact]
    public void A_broken_png_is_logged_and_the_generators_are_asked()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        Directory.CreateDirectory(Path.Combine(dir.Path, "UI"));
        // Three bytes cannot be a PNG. The failed read has to fall through to the generator
        // instead of ending the lookup.
        File.WriteAllBytes(Path.Combine(dir.Path, "UI", "Gen.png"), new byte[] { 1, 2, 3 });
        var store = new ResourceStore(dir.Path);
        store.AddGenerator(new OnePicture());
        Assert.NotNull(store.GetPicture("UI/Gen"));
        Assert.Contains(log.Lines, l => l.Contains("could not be read"));
    }

    /// <summary>
    /// Builds a 16-bit PCM file in memory. Byte rate and block size follow from two bytes per
    /// sample: 44100 Hz stereo gives 176400 bytes a second and 4 bytes a frame.
    /// </summary>
    private static byte[] Wav(short[] samples, int rate, int channels)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        // Chunks are padded to an even length, but the stated size leaves the pad out. A reader
        // that skips 3 bytes instead of 4 would look for "data" one byte too early.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd chunk, padded
        // The size is in bytes, so four samples are written as 8.
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    [Fact]
    public void Sounds_come_from_wav_files_first_then_the_synthesiser()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Sound", "FX"));
        File.WriteAllBytes(Path.Combine(dir.Path, "Sound", "FX", "Hit_FX.wav"), Wav(new short[] { 1, -2, 3, -4 }, 44100, 2));
        var lib = new SoundLibrary(new ResourceStore(dir.Path));
        // Callers give the bare name; the library finds the file under Sound/FX.
        var clip = lib.Get("Hit_FX")!;
        Assert.Equal((44100, 2), (clip.SampleRate, clip.Channels));
        Assert.Equal(new short[] { 1, -2, 3, -4 }, clip.Samples);
        // No generator was added and no such file exists, so the answer is null.
        Assert.Null(lib.Get("Nothing_FX"));
    }

    [Fact]
    public void Font_search_falls_back_and_says_when_korean_cannot_be_shown()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // Both arguments point at the temporary directory, so fonts installed on the machine play
        // no part.
        var none = FontLibrary.Find(dir.Path, new[] { dir.Path });
        Assert.False(none.HasAnyFont);
        Assert.Contains("No font found", none.ProblemText);
        // One zero byte is no valid font, yet it counts as found: the search goes by file name and
        // does not open the font.
        File.WriteAllBytes(Path.Combine(dir.Path, "DejaVuSans.ttf"), new byte[] { 0 });
        var plain = FontLibrary.Find(dir.Path, new[] { dir.Path });
        Assert.True(plain.HasAnyFont);
        Assert.Equal("No Korean font found: Korean text cannot be shown", plain.ProblemText);
        Assert.Contains(log.Lines, l => l.Contains("No Korean font found"));
        File.WriteAllBytes(Path.Combine(dir.Path, "NanumGothic.ttf"), new byte[] { 0 });
        Assert.True(FontLibrary.Find(dir.Path, new[] { dir.Path }).HasHangul);
        Directory.CreateDirectory(Path.Combine(dir.Path, "fonts"));
        File.WriteAllBytes(Path.Combine(dir.Path, "fonts", "NotoSansKR_400Regular.ttf"), new byte[] { 0 });
        // The font in the fonts folder wins over the NanumGothic file still lying beside it, and
        // Source leaves out the weight suffix and extension.
        Assert.Equal("fonts/NotoSansKR", FontLibrary.Find(dir.Path, new[] { dir.Path }).Source);
    }
}

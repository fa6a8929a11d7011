using System.Collections.Concurrent;
using System.IO.MemoryMappedFiles;
using FontStashSharp;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;

namespace Engine.Rendering;

/// <summary>
/// One font file. A face read from a file is mapped, not read into memory: the Korean faces are 6 MB
/// each, and the glyph rasteriser would otherwise keep them twice (the file's bytes and its own copy)
/// for the whole run, while a mapping only holds the pages of the glyphs drawn. Faces given as bytes
/// (tests, a font found some other way) go to the rasteriser as they are.
/// </summary>
public sealed class FontFace
{
    private static readonly ConcurrentDictionary<string, MappedFontFile> Mapped = new(StringComparer.Ordinal);
    private readonly byte[]? _bytes;

    private FontFace(string? path, byte[]? bytes) { Path = path; _bytes = bytes; }

    public static FontFace FromFile(string path) => new(System.IO.Path.GetFullPath(path), null);
    public static FontFace FromBytes(byte[] data) => new(null, data);

    /// <summary>The file the face is mapped from, or null for one given as bytes.</summary>
    public string? Path { get; }

    /// <summary>The face's bytes (a copy read from its file when it is mapped).</summary>
    public byte[] ReadBytes() => _bytes ?? File.ReadAllBytes(Path!);

    /// <summary>A font system of this face alone, made with the given settings.</summary>
    public FontSystem NewSystem(FontSystemSettings? settings = null)
    {
        settings ??= new FontSystemSettings();
        if (Path == null || settings.KernelWidth != 0 || settings.KernelHeight != 0)
        {
            var plain = new FontSystem(settings);
            plain.AddFont(ReadBytes());
            return plain;
        }
        MappedFontFile file;
        try { file = Mapped.GetOrAdd(Path, p => new MappedFontFile(p)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var read = new FontSystem(settings);
            read.AddFont(ReadBytes());
            return read;
        }
        settings.FontLoader = new MappedFontLoader(file);
        var system = new FontSystem(settings);
        system.AddFont(MappedFontLoader.Marker);
        return system;
    }
}

/// <summary>A font file mapped read-only for the rest of the run; the rasteriser reads glyphs straight from it.</summary>
internal sealed unsafe class MappedFontFile
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;

    public MappedFontFile(string path)
    {
        _file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* start = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        Data = start + _view.PointerOffset;
    }

    public byte* Data { get; }
}

/// <summary>Hands the font system a source over the mapped file whatever bytes it is given (it is given <see cref="Marker"/>).</summary>
internal sealed class MappedFontLoader : IFontLoader
{
    public static readonly byte[] Marker = [0];
    private readonly MappedFontFile _file;

    public MappedFontLoader(MappedFontFile file) => _file = file;

    public IFontSource Load(byte[] data) => new MappedFontSource(_file);
}

/// <summary>Glyph metrics and bitmaps from stb_truetype over the mapped file, rounded as the rasteriser's own source rounds them.</summary>
internal sealed unsafe class MappedFontSource : IFontSource
{
    private readonly MappedFontFile _file; // keeps the mapping's owner reachable while the source lives
    private readonly StbTrueType.stbtt_fontinfo _font = new();
    private readonly int _ascent, _descent, _lineHeight;

    public MappedFontSource(MappedFontFile file)
    {
        _file = file;
        if (StbTrueType.stbtt_InitFont(_font, file.Data, 0) == 0) throw new InvalidDataException("the font file could not be read");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineHeight = ascent - descent + lineGap;
    }

    private float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(_font, size);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = Scale(fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)(_lineHeight * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        var id = StbTrueType.stbtt_FindGlyphIndex(_font, codepoint);
        return id == 0 ? null : id;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        var scale = Scale(fontSize);
        int advanceWidth, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_font, glyphId, &advanceWidth, &bearing);
        advance = (int)(advanceWidth * scale + 0.5f);
        int left, top, right, bottom;
        StbTrueType.stbtt_GetGlyphBitmapBox(_font, glyphId, scale, scale, &left, &top, &right, &bottom);
        x0 = left; y0 = top; x1 = right; y1 = bottom;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        var scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
            StbTrueType.stbtt_MakeGlyphBitmap(_font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        (int)(StbTrueType.stbtt_GetGlyphKernAdvance(_font, previousGlyphId, glyphId) * Scale(fontSize));

    // The mapping lives as long as the process; the font info holds no copy of its own to free.
    public void Dispose() { }
}

namespace Engine.Resources;

/// <summary>
/// A loaded picture: premultiplied RGBA8 pixels, top row first. The renderer keeps its texture in
/// <see cref="GpuTexture"/>; nothing else here needs a graphics device. Once the texture holds the pixels
/// the renderer lets the CPU copy go (<see cref="ReleasePixels"/>): a software GL keeps its own copy in
/// memory, so keeping both doubled every picture's footprint.
/// </summary>
public sealed class Picture
{
    public Picture(string path, int width, int height, byte[] premultipliedPixels)
    {
        Path = path; Width = width; Height = height; Pixels = premultipliedPixels;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels; empty once released to a texture.</summary>
    public byte[] Pixels { get; private set; }
    public object? GpuTexture { get; set; }

    public bool PixelsReleased => Pixels.Length == 0 && Width * Height > 0;

    /// <summary>Bytes of pixels held in managed memory (0 once released).</summary>
    public long PixelBytes => Pixels.Length;

    /// <summary>Drops the CPU copy; a picture that needs its pixels again is loaded anew from its store.</summary>
    public void ReleasePixels() => Pixels = Array.Empty<byte>();

    public static byte[] Premultiply(byte[] straight)
    {
        var p = new byte[straight.Length];
        for (int i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            p[i] = (byte)((straight[i] * a + 127) / 255);
            p[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            p[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            p[i + 3] = (byte)a;
        }
        return p;
    }
}

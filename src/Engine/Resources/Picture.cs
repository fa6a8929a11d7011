namespace Engine.Resources;

/// <summary>
/// A loaded picture: premultiplied RGBA8 pixels, top row first. The renderer keeps its texture in
/// <see cref="GpuTexture"/>; nothing else here needs a graphics device.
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
    public byte[] Pixels { get; }
    public object? GpuTexture { get; set; }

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

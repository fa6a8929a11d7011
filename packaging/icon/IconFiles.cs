using System.Buffers.Binary;
using Engine.Resources;

namespace IconMaker;

/// <summary>The icon containers, written by hand: each holds PNG pictures (ICO since Windows Vista, ICNS since macOS 10.7).</summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    public static readonly (string Type, int Size)[] IcnsTypes = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>ICONDIR, one ICONDIRENTRY per picture (256 is written as 0), then the PNG data.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), size, "an ICO picture is 1 to 256 px");
            w.Write((byte)(size == 256 ? 0 : size)); w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);          // no palette, reserved
            w.Write((ushort)1); w.Write((ushort)32);     // planes, bits per pixel
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>"icns", the whole length, then per picture its four-letter type, its length with the header and the PNG (big-endian).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> pictures)
    {
        int total = 8 + pictures.Sum(p => 8 + p.Png.Length);
        var data = new byte[total];
        "icns"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in pictures)
        {
            if (type.Length != 4) throw new ArgumentException($"icns type '{type}' is not four letters", nameof(pictures));
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(data, at);
            BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(data, at + 8);
            at += 8 + png.Length;
        }
        return data;
    }

    /// <summary>A 32-bit BMP with an alpha mask (BITMAPV4HEADER, bottom-up BGRA), the form SDL reads with its transparency.</summary>
    public static byte[] Bmp(RgbaImage image)
    {
        const int header = 14 + 108;
        int pixels = image.Width * image.Height * 4;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(header + pixels); w.Write(0); w.Write(header);
        w.Write(108); w.Write(image.Width); w.Write(image.Height);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(3);                                         // BI_BITFIELDS
        w.Write(pixels); w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        w.Write(0x00FF0000u); w.Write(0x0000FF00u); w.Write(0x000000FFu); w.Write(0xFF000000u);
        w.Write(0x73524742u);                               // "sRGB"
        w.Write(new byte[36 + 12]);                         // endpoints and gamma, unused for sRGB
        for (int y = image.Height - 1; y >= 0; y--)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                w.Write(image.Pixels[i + 2]); w.Write(image.Pixels[i + 1]); w.Write(image.Pixels[i]); w.Write(image.Pixels[i + 3]);
            }
        return ms.ToArray();
    }
}

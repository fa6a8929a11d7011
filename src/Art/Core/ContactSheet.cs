/*
 * Draws a list of pictures into one image, row by row, each scaled to fit its cell. Compose works
 * out the sheet size, then its callback to Raster.Render paints the background and, per cell, a
 * checker with the picture over it.
 */
using Engine.Resources;
using SkiaSharp;

namespace Art.Core;

/// <summary>Lays pictures out on a grid over a checker so transparency and edges are visible.</summary>
public static class ContactSheet
{
    public static RgbaImage Compose(IReadOnlyList<RgbaImage> pictures, int cell, int columns, uint background = 0x2B2F45)
    {
        // Rounds up, so 9 pictures in 4 columns take 3 rows; an empty list still gets one. columns
        // must be at least 1.
        int rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        int pad = 8;
        return Raster.Render(columns * (cell + pad) + pad, rows * (cell + pad) + pad, c =>
        {
            c.Clear(Colors.Hex(background));
            using var checker = Ink.Fill(Colors.Hex(background + 0x0A0A0A));
            for (int i = 0; i < pictures.Count; i++)
            {
                var pic = pictures[i];
                float x = pad + i % columns * (cell + pad), y = pad + i / columns * (cell + pad);
                for (int cy = 0; cy < cell; cy += 16)
                    for (int cx = (cy / 16 % 2) * 16; cx < cell; cx += 32)
                        c.DrawRect(x + cx, y + cy, Math.Min(16, cell - cx), Math.Min(16, cell - cy), checker);
                using var img = Raster.ToSkImage(pic);
                // The smaller ratio keeps the proportions: 256x128 in a 128 cell becomes 128x64,
                // centred.
                float s = Math.Min(cell / (float)pic.Width, cell / (float)pic.Height);
                float w = pic.Width * s, h = pic.Height * s;
                var dst = new SKRect(x + (cell - w) / 2, y + (cell - h) / 2, x + (cell + w) / 2, y + (cell + h) / 2);
                c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        });
    }
}

/*
 * Moves pixels between Skia and RgbaImage. Render runs a drawing callback on a fresh surface and
 * reads the result back, while EncodePng and ToSkImage go the other way and wrap existing pixels
 * for Skia. All three pin the managed array while native code uses its address, and assume tightly
 * packed rows of width * 4 bytes.
 */
using System.Runtime.InteropServices;
using Engine.Resources;
using SkiaSharp;

namespace Art.Core;

/// <summary>Draws into an anti-aliased surface and hands back straight-alpha RGBA8.</summary>
public static class Raster
{
    public static RgbaImage Render(int width, int height, Action<SKCanvas> draw)
    {
        // Skia blends on premultiplied pixels; the conversion to straight alpha happens in
        // ReadPixels, which is given the Unpremul description below.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("No raster surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Pinning stops the garbage collector from moving the array during the native write. The
        // handle must be freed even on failure, or the array stays pinned.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new InvalidOperationException("Reading the surface failed");
        }
        finally
        {
            handle.Free();
        }
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>Writes a picture as PNG (for contact sheets and tools).</summary>
    public static byte[] EncodePng(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), image.Width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Turns a straight-alpha picture into a Skia image to compose it into another picture.</summary>
    public static SKImage ToSkImage(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), image.Width * 4);
            // The copy lets the image outlive the pin, which ends in the finally block. The caller
            // owns the image and disposes it.
            return SKImage.FromPixelCopy(pixmap);
        }
        finally
        {
            handle.Free();
        }
    }
}

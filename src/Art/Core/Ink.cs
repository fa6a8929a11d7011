/*
 * Supplies the paints and shading steps from which pictures are built on a Skia canvas. Glossy
 * stacks Shadow, Gradient, Highlight and Outline on one path, while Glow and Sparkle need just a
 * centre and a radius. Fill and Stroke return a new paint that the caller must dispose. Methods
 * that move or clip the canvas restore it before they return.
 */
using SkiaSharp;

namespace Art.Core;

/// <summary>The house style: gradient fill, soft drop shadow, top highlight, tinted outline.</summary>
public static class Ink
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static void Shadow(SKCanvas canvas, SKPath path, float dy, float blur, float alpha = 0.35f)
    {
        using var paint = Fill(new SKColor(10, 6, 30, (byte)(alpha * 255)));
        // The floor of 0.5 keeps the blur sigma above zero even when a caller passes 0.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, blur));
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static void Gradient(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom)
    {
        var b = path.Bounds;
        // The paint's own alpha scales the shader, so it stays opaque: a fade from clear must still draw.
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
            [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }

    public static void Radial(SKCanvas canvas, SKPath path, SKColor inner, SKColor outer, SKPoint? center = null, float? radius = null)
    {
        var b = path.Bounds;
        // The default centre sits towards the upper left, as if lit from there: a 100x100 shape at
        // the origin gets centre (35, 30) and radius 80.
        var c = center ?? new SKPoint(b.MidX - b.Width * 0.15f, b.MidY - b.Height * 0.2f);
        float r = radius ?? Math.Max(b.Width, b.Height) * 0.8f;
        using var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(c, r, [inner, outer], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A glossy band over the upper part of the shape.</summary>
    public static void Highlight(SKCanvas canvas, SKPath path, float strength = 0.45f, float height = 0.5f)
    {
        var b = path.Bounds;
        canvas.Save();
        // The clip keeps the gloss inside the path, because the oval follows only the bounding box
        // and can stick out of a narrow top.
        canvas.ClipPath(path, antialias: true);
        using var paint = Fill(SKColors.White);
        var oval = new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.04f, b.Right - b.Width * 0.12f, b.Top + b.Height * height);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, oval.Top), new SKPoint(0, oval.Bottom),
            [Colors.Fade(SKColors.White, strength), Colors.Fade(SKColors.White, 0)], SKShaderTileMode.Clamp);
        canvas.DrawOval(oval, paint);
        canvas.Restore();
    }

    public static void Outline(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Shadow, vertical gradient, highlight and outline in one call.</summary>
    public static void Glossy(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom, SKColor outline, float stroke,
        float shadow = 1f, float highlight = 0.45f)
    {
        // Each step paints over the one before, so the outline must come last to cover the edges
        // of the fill. The shadow grows with the stroke: width 4 gives offset 5.6 and blur 6.4.
        if (shadow > 0) Shadow(canvas, path, stroke * 1.4f * shadow, stroke * 1.6f * shadow);
        Gradient(canvas, path, top, bottom);
        if (highlight > 0) Highlight(canvas, path, highlight);
        // Skia draws a width of 0 as a hairline, so this guard is what leaves the outline out.
        if (stroke > 0) Outline(canvas, path, outline, stroke);
    }

    public static void Glow(SKCanvas canvas, SKPoint center, float radius, SKColor color, float alpha = 0.8f)
    {
        using var paint = Fill(color);
        // With the default alpha the stops are 0.8 at the centre, 0.28 at 45% of the radius and 0
        // at the rim. The alpha of the paint's own colour scales them once more.
        paint.Shader = SKShader.CreateRadialGradient(center, radius,
            [Colors.Fade(color, alpha), Colors.Fade(color, alpha * 0.35f), Colors.Fade(color, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(center, radius, paint);
    }

    /// <summary>Four-pointed twinkle used for sparkles on gems, stars and rare things.</summary>
    public static void Sparkle(SKCanvas canvas, SKPoint c, float r, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(c.X, c.Y - r);
        // With the centre as control point each side bends inwards; for r 8 this one passes 2
        // right of and 2 above the centre.
        path.QuadTo(c.X, c.Y, c.X + r, c.Y);
        path.QuadTo(c.X, c.Y, c.X, c.Y + r);
        path.QuadTo(c.X, c.Y, c.X - r, c.Y);
        path.QuadTo(c.X, c.Y, c.X, c.Y - r);
        path.Close();
        using var paint = Fill(color);
        canvas.DrawPath(path, paint);
    }
}

/*
 * Draws the sponsor clips' pictures as vector shapes. The constructor hands Add a name, a pixel
 * size and a painter for each picture, and the painters use fixed coordinates that assume that
 * size, so the two must change together. Backdrop and Product take the sponsor number, which picks
 * a palette in one and a drawing in the other. The painters keep no state between calls and work
 * from back to front, so the order of calls decides what covers what.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// The sponsor clips of the desktop advertisement networks: per sponsor n (0 to 3) a backdrop
/// "Ads/Sponsor_{n}_Back" and its product "Ads/Sponsor_{n}_Product" (tea, boots, lantern, cake), plus the
/// clip's shared pieces "Ads/Ray" (a light beam) and "Ads/Close" (the close mark).
/// </summary>
public sealed class SponsorArt : FixedArt
{
    public const int Count = 4;
    /// <summary>
    /// Indexed by sponsor number, so it needs at least Count entries; the lookup happens inside the
    /// painter, when a backdrop is drawn.
    /// </summary>
    private static readonly Palette[] Looks = [Palette.Violet, Palette.Wind, Palette.Water, Palette.Rose];

    public SponsorArt()
    {
        for (int n = 0; n < Count; n++)
        {
            // A for loop has one n for all its rounds, so a painter that captured n and ran after
            // the loop would see 4 and index past the end of Looks. The copy gives each pair of
            // painters its own number.
            int i = n;
            Add($"Ads/Sponsor_{i}_Back", 360, 640, c => Backdrop(c, Looks[i], i));
            Add($"Ads/Sponsor_{i}_Product", 256, 256, c => Product(c, i));
        }
        Add("Ads/Ray", 64, 512, Ray);
        Add("Ads/Close", 64, 64, Close);
    }

    private static void Backdrop(SKCanvas c, Palette p, int seed)
    {
        using var all = new SKPath();
        all.AddRect(new SKRect(0, 0, 360, 640));
        Ink.Gradient(c, all, Colors.Darker(p.Dark, 0.2f), Colors.Darker(p.Outline, 0.4f));
        Ink.Glow(c, new SKPoint(180, 270), 230, p.Light, 0.45f);
        // Confetti of the sponsor's colours, the same every time.
        var rng = new Random(1000 + seed);
        for (int k = 0; k < 40; k++)
        {
            // Each piece takes four draws in a fixed order (opacity, x, y, radius), so one more or
            // fewer shifts all later pieces. Opacity runs from 0.35 to 0.75 and radius from 2 to
            // 7. Piece 5, for example, has 5 % 3 = 2 and is odd, so it is a gold star.
            var col = Colors.Fade(k % 3 == 0 ? p.Accent : k % 3 == 1 ? p.Light : Palette.Gold.Base, 0.35f + (float)rng.NextDouble() * 0.4f);
            using var paint = Ink.Fill(col);
            float x = (float)rng.NextDouble() * 360, y = (float)rng.NextDouble() * 640, r = 2 + (float)rng.NextDouble() * 5;
            if (k % 2 == 0) c.DrawCircle(x, y, r, paint);
            else { using var star = Shapes.Star(x, y, r * 1.6f, 0.45f, 4, k * 11); c.DrawPath(star, paint); }
        }
        using var stage = Shapes.Oval(new SKRect(40, 420, 320, 500));
        Ink.Radial(c, stage, Colors.Fade(p.Light, 0.7f), Colors.Fade(p.Dark, 0.1f), new SKPoint(180, 450), 150);
        using var band = new SKPath();
        band.AddRect(new SKRect(0, 560, 360, 640));
        Ink.Gradient(c, band, Colors.Fade(SKColors.Black, 0), Colors.Fade(SKColors.Black, 0.55f));
    }

    private static void Product(SKCanvas c, int n)
    {
        switch (n)
        {
            case 0: Tea(c); break;
            case 1: Boot(c); break;
            case 2: Lantern(c); break;
            default: ItemPainter.Paint(c, new ItemTraits(ItemKind.TamingItem, 1, 0), 119, 256); break;
        }
    }

    private static void Tea(SKCanvas c)
    {
        var p = Palette.Violet;
        using var saucer = Shapes.Oval(new SKRect(38, 196, 218, 232));
        Ink.Glossy(c, saucer, p.Light, p.Base, p.Outline, 4, 4, 0.3f);
        using var cup = new SKPath();
        cup.MoveTo(58, 110); cup.LineTo(198, 110); cup.CubicTo(196, 170, 170, 206, 128, 208); cup.CubicTo(86, 206, 60, 170, 58, 110); cup.Close();
        Ink.Glossy(c, cup, SKColors.White, p.Light, p.Outline, 5, 5, 0.5f);
        using var handle = Ink.Stroke(p.Outline, 12);
        // Skia measures angles clockwise from three o'clock, so -80 with a sweep of 190 runs from
        // near the top, round the right side, to just past the bottom, and leaves the side towards
        // the cup open.
        c.DrawArc(new SKRect(180, 122, 232, 176), -80, 190, false, handle);
        using var tea = Shapes.Oval(new SKRect(64, 102, 192, 124));
        Ink.Radial(c, tea, p.Base, p.Dark);
        using var berry = Shapes.Circle(128, 160, 18);
        Ink.Glossy(c, berry, p.Base, p.Dark, p.Outline, 3, 0, 0.5f);
        using var steam = Ink.Stroke(Colors.Fade(SKColors.White, 0.7f), 6);
        for (int k = 0; k < 3; k++)
        {
            using var s = new SKPath();
            // Puts the wisps at x = 96, 128 and 160, centred on the cup; the control points pull
            // 14 pixels left, then right, which bends each into an S.
            float x = 96 + k * 32;
            s.MoveTo(x, 92); s.CubicTo(x - 14, 72, x + 14, 56, x, 30);
            c.DrawPath(s, steam);
        }
    }

    private static void Boot(SKCanvas c)
    {
        var p = Palette.Ground;
        using var boot = new SKPath();
        boot.MoveTo(84, 40); boot.LineTo(150, 40); boot.LineTo(154, 150); boot.CubicTo(200, 160, 226, 176, 228, 206);
        boot.LineTo(228, 220); boot.LineTo(60, 220); boot.LineTo(70, 150); boot.Close();
        Ink.Glossy(c, boot, p.Base, p.Dark, p.Outline, 5, 6, 0.4f);
        // Starts 8 pixels above the boot's lower edge at 220 and is painted later, so it hides
        // that edge; the cuff does the same for the top of the shaft.
        using var sole = new SKPath();
        sole.AddRoundRect(new SKRect(54, 212, 232, 232), 8, 8);
        Ink.Glossy(c, sole, Palette.Neutral.Dark, Palette.Neutral.Outline, Palette.Neutral.Outline, 3, 0, 0.2f);
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRect(78, 34, 156, 62), 10, 10);
        Ink.Glossy(c, cuff, Palette.Wind.Light, Palette.Wind.Base, Palette.Wind.Outline, 4, 0, 0.4f);
        using var lace = Ink.Stroke(Palette.Gold.Light, 5);
        for (int k = 0; k < 4; k++) c.DrawLine(100, 80 + k * 18, 140, 90 + k * 18, lace);
        using var wing = Shapes.Drop(60, 110, 26);
        Ink.Glossy(c, wing, SKColors.White, Palette.Water.Light, Palette.Water.Outline, 3, 0, 0.4f);
    }

    private static void Lantern(SKCanvas c)
    {
        var p = Palette.Gold;
        Ink.Glow(c, new SKPoint(128, 140), 110, p.Light, 0.7f);
        using var ring = Ink.Stroke(p.Outline, 8);
        // Starting at 180 and sweeping 180 degrees draws just the upper half of the oval, a loop
        // whose ends stop at y = 37, above the cap.
        c.DrawArc(new SKRect(100, 14, 156, 60), 180, 180, false, ring);
        using var cap = new SKPath();
        cap.AddRoundRect(new SKRect(84, 42, 172, 66), 10, 10);
        Ink.Glossy(c, cap, p.Base, p.Dark, p.Outline, 4, 3, 0.4f);
        using var glass = new SKPath();
        glass.AddRoundRect(new SKRect(76, 64, 180, 200), 30, 30);
        Ink.Radial(c, glass, SKColors.White, Palette.Water.Base, new SKPoint(128, 130), 90);
        Ink.Outline(c, glass, p.Outline, 6);
        using var star = Shapes.Star(128, 132, 34, 0.45f, 5, -90);
        Ink.Glossy(c, star, SKColors.White, p.Base, p.Dark, 3, 0, 0.5f);
        using var foot = new SKPath();
        foot.AddRoundRect(new SKRect(88, 196, 168, 222), 10, 10);
        Ink.Glossy(c, foot, p.Base, p.Dark, p.Outline, 4, 4, 0.4f);
    }

    private static void Ray(SKCanvas c)
    {
        using var beam = new SKPath();
        // Eight pixels wide at the bottom and as wide as the picture at the top, centred on x =
        // 32, the line the gradient follows. Opacity falls from 0.7 at the narrow end to 0 at the
        // wide one, about 0.35 half way.
        beam.MoveTo(28, 512); beam.LineTo(36, 512); beam.LineTo(64, 0); beam.LineTo(0, 0); beam.Close();
        // The paint's own colour is opaque: its alpha would scale the gradient's.
        using var paint = Ink.Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(32, 512), new SKPoint(32, 0),
            [Colors.Fade(SKColors.White, 0.7f), Colors.Fade(SKColors.White, 0)], SKShaderTileMode.Clamp);
        c.DrawPath(beam, paint);
    }

    private static void Close(SKCanvas c)
    {
        using var disc = Shapes.Circle(32, 32, 28);
        Ink.Glossy(c, disc, Palette.Neutral.Dark, Palette.Neutral.Outline, SKColors.White, 3, 2, 0.3f);
        using var x = Ink.Stroke(SKColors.White, 6);
        x.StrokeCap = SKStrokeCap.Round;
        // The strokes cross at (32, 32), the disc's centre, and their round ends stay well inside
        // its radius of 28.
        c.DrawLine(21, 21, 43, 43, x);
        c.DrawLine(43, 21, 21, 43, x);
    }
}

/*
 * Registers the familiar screens' pictures with FixedArt, which looks up a requested path and runs
 * the matching drawing. Each drawing is a static method that paints from back to front in fixed
 * pixel coordinates, so later calls cover earlier ones. The methods share no state. Where one
 * scatters details it uses its own Random with a fixed seed and draws numbers in a set order, so
 * the layout repeats on the same runtime.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// The prison, team and familiar screens under "UI/Familiar/": the prison backdrop (720 x 1280) and
/// its iron fence, the affection gauge's frame and fill, the turning light rays behind a new
/// familiar, the advancement arrow, the open padlock (the closed one is "UI/Skin/Lock") and the
/// reset control's waiting mark.
/// </summary>
public sealed class FamiliarScreenArt : FixedArt
{
    public const string Prefix = "UI/Familiar/";

    public FamiliarScreenArt()
    {
        // The sizes given here and the literal coordinates in the drawing methods must change
        // together, since Add passes no size to the drawing. Paths registered through Add also
        // refuse the "@{width}x{height}" form.
        Add(Prefix + "Prison_Backdrop", 720, 1280, Backdrop);
        Add(Prefix + "Prison_Fence", 720, 420, Fence);
        Add(Prefix + "Gauge_Frame", 440, 64, GaugeFrame);
        Add(Prefix + "Gauge_Fill", 400, 36, GaugeFill);
        Add(Prefix + "Light_Rays", 640, 640, LightRays);
        Add(Prefix + "Upgrade_Arrow", 160, 100, UpgradeArrow);
        Add(Prefix + "Unlocked", 64, 64, Unlocked);
        Add(Prefix + "Wait", 64, 64, Hourglass);
    }

    private static void Backdrop(SKCanvas c)
    {
        using (var wall = new SKPath())
        {
            wall.AddRect(new SKRect(0, 0, 720, 1280));
            Ink.Gradient(c, wall, Colors.Hex(0x3A3350), Colors.Hex(0x17142A));
        }
        // Stone blocks, each row offset by half a block, a little variation from a stable seed.
        var rnd = new Random(0x9815);
        // Twenty rows of 66 px make 1320 px, enough to cover the 1280 px height. Each block takes
        // one random number and the straw below continues the same sequence, so changing the
        // number of blocks also moves the straw.
        for (int row = 0; row < 20; row++)
        {
            float y = row * 66, offset = row % 2 == 0 ? 0 : 60;
            // Odd rows start at -60 and need seven blocks to reach the right edge, where even rows
            // need six; the canvas cuts off what sticks out.
            for (float x = -offset; x < 720; x += 120)
            {
                // Insetting by 3 px on each side leaves a 6 px joint between neighbouring blocks,
                // where the wall gradient shows through.
                var r = new SKRect(x + 3, y + 3, x + 117, y + 63);
                using var block = Shapes.RoundRect(r, 10);
                // Shade lies between 0.08 and 0.20, so the block's upper colour gets an opacity of
                // 0.43 to 0.55 and the lower one 0.58 to 0.70.
                float shade = 0.08f + (float)rnd.NextDouble() * 0.12f;
                Ink.Gradient(c, block, Colors.Fade(Colors.Hex(0x6B6488), 0.35f + shade), Colors.Fade(Colors.Hex(0x2C2844), 0.5f + shade));
                using var edge = Ink.Stroke(Colors.Fade(Colors.Hex(0x0E0B1A), 0.6f), 2.5f);
                c.DrawPath(block, edge);
                Ink.Highlight(c, block, 0.12f, 0.35f);
            }
        }
        // Two torches light the wall.
        foreach (float tx in new[] { 110f, 610f })
        {
            // The glow goes on before the holder and flame so that it lights the wall without
            // washing them out.
            Ink.Glow(c, new SKPoint(tx, 330), 230, Colors.Hex(0xFFB347), 0.45f);
            using var holder = Shapes.RoundRect(new SKRect(tx - 14, 350, tx + 14, 430), 6);
            Ink.Glossy(c, holder, Colors.Hex(0x8A6A4A), Colors.Hex(0x3E2A18), Colors.Hex(0x20140A), 3, 0.4f, 0.4f);
            using var flame = Shapes.Flame(tx, 318, 34);
            Ink.Glossy(c, flame, Palette.Fire.Light, Palette.Fire.Base, Palette.Fire.Outline, 2.5f, 0.5f, 0.5f);
        }
        // The floor, straw and a dark vignette at the bottom.
        using (var floor = new SKPath())
        {
            // The floor is painted over the stone rows from y = 980 down, and its gradient alone
            // gives the darkening towards the bottom. It has to come before the straw.
            floor.AddRect(new SKRect(0, 980, 720, 1280));
            Ink.Gradient(c, floor, Colors.Hex(0x4A3A2E), Colors.Hex(0x1E1610));
        }
        using var straw = Ink.Stroke(Colors.Fade(Colors.Hex(0xE8C36A), 0.55f), 3);
        for (int i = 0; i < 90; i++)
        {
            // The angle covers half a turn, with 22 px of reach sideways but only 6 px downwards,
            // so the strands look as if they lie flat on the floor.
            float x = (float)rnd.NextDouble() * 720, y = 1000 + (float)rnd.NextDouble() * 260, a = (float)rnd.NextDouble() * 3.14f;
            c.DrawLine(x, y, x + MathF.Cos(a) * 22, y + MathF.Sin(a) * 6, straw);
        }
    }

    private static void Fence(SKCanvas c)
    {
        var iron = Palette.Neutral;
        // Two rails and a row of bars with spear tips; the bars cast a soft shadow.
        for (int i = 0; i < 10; i++)
        {
            // Bar centres run from 36 to 684 in steps of 72, which leaves half a step at either
            // side of the 720 px width.
            float x = 36 + i * 72;
            using var bar = Shapes.RoundRect(new SKRect(x - 9, 60, x + 9, 420), 7);
            Ink.Shadow(c, bar, 6, 6, 0.5f);
            Ink.Glossy(c, bar, Colors.Hex(0x8E95B0), Colors.Hex(0x3C4160), iron.Outline, 3, 0.35f, 0.9f);
            using var tip = Shapes.Polygon(x, 52, 22, 3);
            Ink.Glossy(c, tip, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 3, 0.6f, 0.6f);
        }
        // Rails follow the bars so that they pass in front of them.
        foreach (float y in new[] { 120f, 330f })
        {
            using var rail = Shapes.RoundRect(new SKRect(4, y - 16, 716, y + 16), 12);
            Ink.Shadow(c, rail, 5, 6, 0.45f);
            Ink.Glossy(c, rail, Colors.Hex(0x9AA1BE), Colors.Hex(0x444A6A), iron.Outline, 3, 0.45f, 0.5f);
            for (int i = 0; i < 10; i++)
            {
                // Rivets repeat the bar formula to sit on the bar centres, so a new bar spacing or
                // count must be entered in both loops.
                using var rivet = Shapes.Circle(36 + i * 72, y, 6);
                Ink.Glossy(c, rivet, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 1.5f, 0.6f, 0.5f);
            }
        }
        // A padlock in the middle of the lower rail.
        using var body = Shapes.RoundRect(new SKRect(330, 316, 390, 386), 12);
        using var shackle = Ink.Stroke(iron.Light, 9);
        c.DrawArc(new SKRect(338, 282, 382, 330), 180, 180, false, shackle);
        Ink.Glossy(c, body, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 3, 0.6f, 0.5f);
        using var hole = Ink.Fill(Palette.Gold.Outline);
        c.DrawCircle(360, 345, 7, hole);
    }

    private static void GaugeFrame(SKCanvas c)
    {
        using var plate = Shapes.RoundRect(new SKRect(4, 4, 436, 60), 28);
        Ink.Shadow(c, plate, 3, 4, 0.45f);
        Ink.Glossy(c, plate, Colors.Hex(0x5A4A6E), Colors.Hex(0x241A36), Palette.Rose.Outline, 4, 0.25f, 0.5f);
        // The well measures 404 by 36 px and the separate fill picture 400 by 36, so a change to
        // one size calls for a change to the other.
        using var well = Shapes.RoundRect(new SKRect(18, 14, 422, 50), 18);
        using (var dark = Ink.Fill(Colors.Hex(0x120B1C, 230))) c.DrawPath(well, dark);
        // The heart comes last because it overlaps the left end of both the plate and the well.
        using var heart = Shapes.Heart(24, 32, 24);
        Ink.Glossy(c, heart, Palette.Rose.Light, Palette.Rose.Dark, Palette.Rose.Outline, 3, 0.6f, 0.55f);
    }

    private static void GaugeFill(SKCanvas c)
    {
        // The 1 px inset keeps the rounded edge within the 400 by 36 canvas, so its smoothing is
        // not cut off.
        using var fill = Shapes.RoundRect(new SKRect(1, 1, 399, 35), 17);
        Ink.Gradient(c, fill, Palette.Rose.Light, Palette.Rose.Dark);
        Ink.Highlight(c, fill, 0.55f, 0.5f);
        using var sheen = Ink.Stroke(Colors.Fade(SKColors.White, 0.5f), 2);
        for (int x = 30; x < 400; x += 46) c.DrawLine(x, 30, x + 14, 6, sheen);
    }

    private static void LightRays(SKCanvas c)
    {
        const float cx = 320, cy = 320, r = 318;
        for (int i = 0; i < 16; i++)
        {
            // Each ray is 10 degrees wide in a step of 22.5, leaving gaps of 12.5 degrees.
            float a0 = i * 22.5f * MathF.PI / 180f, a1 = a0 + 10f * MathF.PI / 180f;
            using var ray = new SKPath();
            ray.MoveTo(cx, cy);
            ray.LineTo(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
            ray.LineTo(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
            ray.Close();
            using var paint = Ink.Fill(SKColors.White);
            // The gradient is centred on the rays' meeting point and becomes fully clear at radius
            // r, which hides the straight outer edge of each triangle.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                [Colors.Fade(Palette.Gold.Accent, 0.95f), Colors.Fade(Palette.Gold.Light, 0.4f), Colors.Fade(Palette.Gold.Base, 0)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(ray, paint);
        }
        // Painted after the rays, this glow softens the point where they all meet.
        Ink.Glow(c, new SKPoint(cx, cy), 150, Palette.Gold.Accent, 0.9f);
        var rnd = new Random(0x11947);
        for (int i = 0; i < 14; i++)
        {
            // Angle, distance and then size are drawn in that order, and swapping them changes the
            // pattern. Centres lie 90 to 290 px out, clear of the middle and inside the 320 px
            // half width.
            float a = (float)(rnd.NextDouble() * Math.PI * 2), d = 90 + (float)rnd.NextDouble() * 200;
            Ink.Sparkle(c, new SKPoint(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d), 6 + (float)rnd.NextDouble() * 10, SKColors.White);
        }
    }

    private static void UpgradeArrow(SKCanvas c)
    {
        using var arrow = new SKPath();
        arrow.MoveTo(8, 30); arrow.LineTo(96, 30); arrow.LineTo(96, 8); arrow.LineTo(154, 50);
        arrow.LineTo(96, 92); arrow.LineTo(96, 70); arrow.LineTo(8, 70); arrow.Close();
        Ink.Shadow(c, arrow, 4, 5, 0.45f);
        Ink.Glossy(c, arrow, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 4, 0.6f, 0.5f);
        // Both chevrons span y = 40 to 60, inside the shaft's 30 to 70, and point the same way as
        // the arrow.
        foreach (float x in new[] { 30f, 56f })
        {
            using var chevron = Ink.Stroke(Colors.Fade(SKColors.White, 0.75f), 5);
            c.DrawLine(x, 40, x + 10, 50, chevron);
            c.DrawLine(x + 10, 50, x, 60, chevron);
        }
    }

    private static void Unlocked(SKCanvas c)
    {
        var p = Palette.Neutral;
        using var shackle = Ink.Stroke(p.Outline, 11);
        using var arc = new SKPath();
        // The half circle runs from (28, 20) over the top to (56, 20), and the line then lengthens
        // just the right leg.
        arc.AddArc(new SKRect(28, 4, 56, 36), 180, 180);
        arc.LineTo(56, 22);
        c.DrawPath(arc, shackle);
        // The same path is stroked again at width 6 over 11, which leaves a 2.5 px dark border
        // along each side.
        shackle.Color = p.Light; shackle.StrokeWidth = 6;
        c.DrawPath(arc, shackle);
        // The body is drawn last to lie over the shackle. It comes from SkinArt, so a change made
        // there shows in this picture too.
        SkinArt.PadlockBody(c, p);
    }

    private static void Hourglass(SKCanvas c)
    {
        using var disc = Shapes.Circle(32, 32, 29);
        Ink.Glossy(c, disc, Colors.Hex(0x5A6488), Colors.Hex(0x262C48), Palette.Neutral.Outline, 3, 0.4f, 0.5f);
        using var glass = new SKPath();
        // The outline narrows to a neck 4 px wide at y = 32, between x = 30 and 34.
        glass.MoveTo(20, 14); glass.LineTo(44, 14); glass.LineTo(34, 32); glass.LineTo(44, 50); glass.LineTo(20, 50); glass.LineTo(30, 32); glass.Close();
        Ink.Glossy(c, glass, Colors.Fade(Palette.Water.Accent, 0.9f), Colors.Fade(Palette.Water.Light, 0.7f), Palette.Neutral.Outline, 2.5f, 0.5f, 0.5f);
        using var sand = Ink.Fill(Palette.Gold.Base);
        using var top = new SKPath();
        // The sand has to stay inside the sloping glass: at y = 19 the glass spans about 22.8 to
        // 41.2 and the sand 24 to 40. Moving the glass corners means checking both sand triangles.
        top.MoveTo(24, 19); top.LineTo(40, 19); top.LineTo(32, 30); top.Close();
        c.DrawPath(top, sand);
        using var bottom = new SKPath();
        bottom.MoveTo(32, 40); bottom.LineTo(41, 48); bottom.LineTo(23, 48); bottom.Close();
        c.DrawPath(bottom, sand);
        // The caps go on last to cover the glass outline at its top and bottom edges.
        using var caps = Ink.Stroke(Palette.Gold.Dark, 4);
        c.DrawLine(17, 13, 47, 13, caps);
        c.DrawLine(17, 51, 47, 51, caps);
    }
}

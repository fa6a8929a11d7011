/*
 * Paints the tutorial pictures as vector shapes. The constructor registers each painter under its
 * name with a pixel size, and the painter's fixed coordinates assume that size, so neither can
 * change alone. The painters share no state and work from back to front, so moving a call changes
 * what covers what. IntroBack alone uses random numbers, and its fixed seed makes the scene come
 * out the same each time.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// The tutorial layer: "Tutorial/IntroBack" (the introduction's night sky over the woods),
/// "Tutorial/Guide" (Lumi, the guide fairy beside the bubble), "Tutorial/Finger" (a gloved pointing
/// hand, pointing down; the layer turns it) and "Tutorial/NextMark" (the page's next mark).
/// </summary>
public sealed class TutorialArt : FixedArt
{
    public TutorialArt()
    {
        Add("Tutorial/IntroBack", 360, 640, IntroBack);
        Add("Tutorial/Guide", 150, 190, Guide);
        Add("Tutorial/Finger", 110, 130, Finger);
        Add("Tutorial/NextMark", 48, 48, NextMark);
    }

    private static void IntroBack(SKCanvas c)
    {
        using var sky = new SKPath();
        sky.AddRect(new SKRect(0, 0, 360, 640));
        Ink.Gradient(c, sky, Colors.Hex(0x1B2250), Colors.Hex(0x4A3A7A));
        Ink.Glow(c, new SKPoint(270, 120), 90, Palette.Gold.Light, 0.35f);
        using (var moon = Shapes.Circle(270, 120, 34)) Ink.Glossy(c, moon, Palette.Gold.Accent, Palette.Gold.Light, Palette.Gold.Dark, 2f);
        var rng = new Random(77);
        for (int k = 0; k < 60; k++)
        {
            // One generator serves the stars and then the fireflies, so changing the number of
            // stars, or the four draws each takes, also moves the fireflies.
            float x = (float)rng.NextDouble() * 360, y = (float)rng.NextDouble() * 330, r = 1 + (float)rng.NextDouble() * 2.2f;
            Ink.Sparkle(c, new SKPoint(x, y), r * 2, Colors.Fade(SKColors.White, 0.5f + (float)rng.NextDouble() * 0.5f));
        }
        // Three rows of round trees, darker towards the front.
        SKColor[] rows = [Colors.Hex(0x2F4F6A), Colors.Hex(0x23405A), Colors.Hex(0x16293E)];
        for (int row = 0; row < 3; row++)
        {
            float baseY = 380 + row * 70;
            using var fill = Ink.Fill(rows[row]);
            for (int t = -1; t < 9; t++)
            {
                // Trees stand 46 pixels apart, with the middle row shifted by half that. C# keeps
                // the sign of a remainder, so t = -1 in row 0 gives -7 and a radius of 23; the
                // others lie between 28 and 41, so neighbours overlap and leave no gap.
                float x = t * 46 + (row % 2) * 23, r = 30 + (t * 7 + row * 5) % 12;
                c.DrawCircle(x, baseY, r, fill);
            }
            c.DrawRect(new SKRect(0, baseY, 360, 640), fill);
        }
        // Fireflies over the woods.
        for (int k = 0; k < 14; k++)
        {
            float x = (float)rng.NextDouble() * 360, y = 360 + (float)rng.NextDouble() * 180;
            Ink.Glow(c, new SKPoint(x, y), 9, Palette.Wind.Accent, 0.7f);
        }
    }

    private static void Guide(SKCanvas c)
    {
        var p = Palette.Rose;
        // Wings behind, then body, head, hair and a star wand.
        foreach (var (x, tilt) in new[] { (42f, -20f), (108f, 20f) })
        {
            using var wing = Shapes.Oval(new SKRect(x - 30, 70, x + 30, 130));
            // Save and Restore confine the tilt to one wing; without them it would carry over to
            // the second wing and the body. Turning about the wing's own centre keeps it in place.
            c.Save();
            c.RotateDegrees(tilt, x, 100);
            Ink.Glossy(c, wing, Colors.Fade(Palette.Water.Accent, 0.85f), Colors.Fade(Palette.Water.Light, 0.7f), Palette.Water.Dark, 2f);
            c.Restore();
        }
        using (var dress = new SKPath())
        {
            dress.MoveTo(75, 95); dress.LineTo(112, 172); dress.QuadTo(75, 186, 38, 172); dress.Close();
            Ink.Shadow(c, dress, 4, 5);
            Ink.Glossy(c, dress, p.Light, p.Base, p.Outline, 3f);
        }
        using (var head = Shapes.Circle(75, 70, 34))
        {
            Ink.Glossy(c, head, Colors.Hex(0xFFF1E4), Colors.Hex(0xF9D2B8), Colors.Hex(0x8A4B3A), 3f);
        }
        using (var hair = new SKPath())
        {
            // The outer curve joins the head's left and right edges (x = 41 and 109); the curve
            // back is the fringe, high enough to leave the eyes at y = 74 uncovered.
            hair.MoveTo(41, 70); hair.QuadTo(45, 28, 75, 32); hair.QuadTo(108, 28, 109, 70);
            hair.QuadTo(95, 50, 75, 52); hair.QuadTo(55, 50, 41, 70); hair.Close();
            Ink.Glossy(c, hair, Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Outline, 2.5f);
        }
        using var eye = Ink.Fill(Colors.Hex(0x3A2450));
        c.DrawCircle(63, 74, 4.5f, eye);
        c.DrawCircle(87, 74, 4.5f, eye);
        using var cheek = Ink.Fill(Colors.Fade(p.Base, 0.45f));
        c.DrawCircle(55, 86, 5, cheek);
        c.DrawCircle(95, 86, 5, cheek);
        using var mouth = Ink.Stroke(Colors.Hex(0x8A3A4A), 2.2f);
        using (var smile = new SKPath()) { smile.MoveTo(69, 90); smile.QuadTo(75, 96, 81, 90); c.DrawPath(smile, mouth); }
        using var wand = Ink.Stroke(Palette.Gold.Dark, 3f);
        c.DrawLine(118, 150, 132, 112, wand);
        using var star = Shapes.Star(134, 106, 13);
        Ink.Glow(c, new SKPoint(134, 106), 20, Palette.Gold.Accent, 0.6f);
        Ink.Glossy(c, star, Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Outline, 2f);
    }

    private static void Finger(SKCanvas c)
    {
        // A white glove pointing down: the finger's tip at the bottom centre.
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRoundRect(new SKRect(22, 10, 92, 74), 22));
        using var finger = new SKPath();
        // The radius of 12 is half the finger's width, so its end is a half circle with the tip at
        // (56, 124).
        finger.AddRoundRect(new SKRoundRect(new SKRect(44, 50, 68, 124), 12));
        // Joined into one shape so the outline runs round the whole glove; drawn apart, the two
        // would show an edge where the finger meets the hand. If Op returns null, the empty path
        // keeps the calls below from receiving it.
        using var all = hand.Op(finger, SKPathOp.Union) ?? new SKPath();
        Ink.Shadow(c, all, 4, 6, 0.4f);
        Ink.Glossy(c, all, SKColors.White, Colors.Hex(0xE4E8F2), Colors.Hex(0x3A3F58), 4f);
        using var knuckle = Ink.Stroke(Colors.Hex(0xB8BED0), 2.5f);
        for (int k = 0; k < 3; k++) c.DrawLine(28 + k * 20, 40, 28 + k * 20, 66, knuckle);
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRoundRect(new SKRect(18, 0, 96, 16), 6));
        Ink.Glossy(c, cuff, Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Outline, 2f);
    }

    private static void NextMark(SKCanvas c)
    {
        using var tri = new SKPath();
        // Points down with its tip at (24, 38); the glow is painted before the triangle so that it
        // stays behind.
        tri.MoveTo(8, 12); tri.LineTo(40, 12); tri.LineTo(24, 38); tri.Close();
        Ink.Glow(c, new SKPoint(24, 22), 20, Palette.Gold.Accent, 0.5f);
        Ink.Glossy(c, tri, Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Outline, 2.5f);
    }
}

/*
 * Registers the bag screens' pictures in the constructor, each with a routine that paints it from
 * shapes and fixed colours. Most have one fixed size and use pixel positions that hold for that
 * size alone. GradeBadge and Slot are added through AddSizable and work from the width and height
 * they are given. Backdrop builds the large picture in layers: leather, grain, three bands through
 * Pocket, then rivets. The brown tones come from three shared colours, so the backdrop, the item
 * tab and the empty slot change together.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// The bag screens under "UI/Inven/": Bag_Bg (720 x 1280 backdrop: a leather satchel's inside with
/// stitched pockets), Tab_Familiar and Tab_Item (tab emblems), Check_Box and Check_Mark, Grade_Badge
/// (the pill behind "+N", also "@{w}x{h}"), Lock_Badge (the small padlock of locked pieces), Slot (an
/// empty material slot, also "@{w}x{h}"), Reinforce_Spark (a white-gold twinkle to tint) and
/// Reinforce_Glow (the halo behind a piece being reinforced).
/// </summary>
public sealed class InventoryArt : FixedArt
{
    public const string Prefix = "UI/Inven/";

    private static readonly SKColor Leather = Colors.Hex(0x8A5431);
    private static readonly SKColor LeatherDark = Colors.Hex(0x4E2C18);
    private static readonly SKColor Stitch = Colors.Hex(0xF3D9A4);

    public InventoryArt()
    {
        Add(Prefix + "Bag_Bg", 720, 1280, Backdrop);
        Add(Prefix + "Tab_Familiar", 96, 96, TabFamiliar);
        Add(Prefix + "Tab_Item", 96, 96, TabItem);
        Add(Prefix + "Check_Box", 48, 48, CheckBox);
        Add(Prefix + "Check_Mark", 48, 48, CheckMark);
        // The size may come from the path's "@{w}x{h}" ending, so the routine receives it as
        // arguments; 72 x 36 is the default.
        AddSizable(Prefix + "Grade_Badge", 72, 36, GradeBadge);
        Add(Prefix + "Lock_Badge", 36, 36, LockBadge);
        AddSizable(Prefix + "Slot", 112, 112, Slot);
        Add(Prefix + "Reinforce_Spark", 64, 64, Spark);
        Add(Prefix + "Reinforce_Glow", 256, 256, c => Ink.Glow(c, new SKPoint(128, 128), 126, Palette.Gold.Light, 0.9f));
    }

    private static void Backdrop(SKCanvas c)
    {
        using var all = Shapes.RoundRect(new SKRect(0, 0, 720, 1280), 0);
        Ink.Radial(c, all, Leather, LeatherDark, new SKPoint(360, 520), 900);
        // Grain: short faint strokes from a fixed seed so the picture never changes.
        var rng = new Random(0x5A7C4E1);
        using (var grain = Ink.Stroke(Colors.Fade(LeatherDark, 0.18f), 1.4f))
            for (int i = 0; i < 900; i++)
            {
                // Four random numbers per stroke, in this order: x, y, length, slope. Adding,
                // dropping or reordering one shifts the sequence and changes the grain that
                // follows. Strokes are 4 to 14 px long and end at most 1.5 px higher or lower than
                // they start.
                float x = rng.NextSingle() * 720, y = rng.NextSingle() * 1280, l = 4 + rng.NextSingle() * 10;
                c.DrawLine(x, y, x + l, y + (rng.NextSingle() - 0.5f) * 3, grain);
            }
        // A stitched band behind the tabs, the lining the lists lie on, and a strap under the buttons.
        Pocket(c, new SKRect(20, 196, 700, 346), 28, Colors.Lighter(Leather, 0.06f), Colors.Darker(Leather, 0.1f));
        Pocket(c, new SKRect(20, 358, 700, 1104), 34, Colors.Darker(Leather, 0.28f), Colors.Darker(Leather, 0.42f));
        Pocket(c, new SKRect(20, 1114, 700, 1226), 28, Colors.Lighter(Leather, 0.04f), Colors.Darker(Leather, 0.12f));
        // Brass rivets in the corners of the lining.
        foreach (var (x, y) in new[] { (22f, 22f), (698f, 22f), (22f, 1258f), (698f, 1258f) })
        {
            // The centres lie 22 px in from the picture's own edges: 720 - 22 = 698 and 1280 - 22
            // = 1258.
            using var rivet = Shapes.Circle(x, y, 12);
            Ink.Glossy(c, rivet, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 2.5f, 0.6f, 0.6f);
        }
    }

    /// <summary>
    /// radius has to be above 10, because the stitching uses radius - 10 for its corners; the
    /// callers pass 28 and 34.
    /// </summary>
    private static void Pocket(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom)
    {
        using var pocket = Shapes.RoundRect(r, radius);
        Ink.Shadow(c, pocket, 6, 10, 0.35f);
        Ink.Gradient(c, pocket, top, bottom);
        Ink.Outline(c, pocket, LeatherDark, 4);
        // A struct copy, so r keeps its size while the seam moves 12 px inwards.
        var s = r;
        s.Inflate(-12, -12);
        using var dash = Ink.Stroke(Colors.Fade(Stitch, 0.8f), 3);
        // 12 px of thread, then a 9 px gap, repeated around the pocket.
        dash.PathEffect = SKPathEffect.CreateDash([12, 9], 0);
        c.DrawRoundRect(s, radius - 10, radius - 10, dash);
    }

    private static void TabFamiliar(SKCanvas c)
    {
        // A paw: four toes over a pad.
        var p = Palette.Rose;
        // Pad and toes mirror about x = 48: 26 + 70, 22 + 74 and 38 + 58 each make 96.
        using var pad = Shapes.Oval(new SKRect(26, 44, 70, 82));
        Ink.Glossy(c, pad, p.Light, p.Base, p.Outline, 3.5f, 0.7f, 0.5f);
        foreach (var (x, y) in new[] { (22f, 34f), (38f, 20f), (58f, 20f), (74f, 34f) })
        {
            using var toe = Shapes.Circle(x, y, 10);
            Ink.Glossy(c, toe, p.Light, p.Base, p.Outline, 3, 0.6f, 0.5f);
        }
    }

    private static void TabItem(SKCanvas c)
    {
        // A drawstring bag.
        using var bag = new SKPath();
        bag.MoveTo(34, 30); bag.CubicTo(6, 50, 10, 88, 48, 88); bag.CubicTo(86, 88, 90, 50, 62, 30); bag.Close();
        Ink.Glossy(c, bag, Colors.Hex(0xE7B07A), Leather, LeatherDark, 3.5f, 0.7f, 0.5f);
        // The neck ends at y = 34, below the bag's flat top edge at 30, so it is painted after the
        // bag to hide that edge. The cord then lies over the neck.
        using var neck = Shapes.RoundRect(new SKRect(32, 20, 64, 34), 6);
        Ink.Glossy(c, neck, Colors.Hex(0xD89A63), Colors.Darker(Leather, 0.1f), LeatherDark, 3, 0.4f, 0.3f);
        using var cord = Ink.Stroke(Palette.Gold.Base, 4);
        c.DrawLine(36, 30, 60, 30, cord);
        using var star = Shapes.Star(48, 60, 12, 0.48f);
        Ink.Glossy(c, star, Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Outline, 2, 0, 0.5f);
    }

    /// <summary>
    /// Shares its 48 px canvas with CheckMark, whose tick points keep within the box's 5 to 43, so
    /// the two can be stacked without an offset.
    /// </summary>
    private static void CheckBox(SKCanvas c)
    {
        using var box = Shapes.RoundRect(new SKRect(5, 5, 43, 43), 9);
        Ink.Shadow(c, box, 2, 3, 0.4f);
        Ink.Gradient(c, box, Colors.Hex(0xFFFDF6), Colors.Hex(0xE9DCC0));
        Ink.Outline(c, box, Colors.Hex(0x6E4524), 3.5f);
    }

    private static void CheckMark(SKCanvas c)
    {
        using var tick = new SKPath();
        tick.MoveTo(8, 25); tick.LineTo(19, 37); tick.LineTo(41, 9);
        // A dark 11 px stroke under a 6 px one leaves a 2.5 px border. Round caps carry that
        // border around the ends; with flat caps both strokes would stop at the same line and
        // leave it open.
        using var under = Ink.Stroke(Palette.Wind.Outline, 11);
        under.StrokeCap = SKStrokeCap.Round; under.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, under);
        using var over = Ink.Stroke(Palette.Wind.Base, 6);
        over.StrokeCap = SKStrokeCap.Round; over.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, over);
        using var shine = Ink.Stroke(Colors.Fade(Palette.Wind.Accent, 0.8f), 2);
        shine.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(11, 24, 18, 32, shine);
    }

    private static void GradeBadge(SKCanvas c, float w, float h)
    {
        // The radius is half the pill's height, which makes the ends half circles: h = 36 gives a
        // 32 px pill with radius 16. The rim does the same 3 px further in with radius 13, and
        // needs h above 10 to have any height.
        using var pill = Shapes.RoundRect(new SKRect(2, 2, w - 2, h - 2), (h - 4) / 2);
        Ink.Glossy(c, pill, Palette.Violet.Base, Palette.Violet.Dark, Palette.Violet.Outline, 2.5f, 0.5f, 0.5f);
        using var rim = Ink.Stroke(Colors.Fade(Palette.Gold.Light, 0.85f), 1.5f);
        c.DrawRoundRect(new SKRect(5, 5, w - 5, h - 5), (h - 10) / 2, (h - 10) / 2, rim);
    }

    private static void LockBadge(SKCanvas c)
    {
        using var disc = Shapes.Circle(18, 18, 16);
        Ink.Glossy(c, disc, Colors.Hex(0x4A5590), Colors.Hex(0x262C56), Colors.Hex(0x151936), 2, 0.5f, 0.4f);
        using var shackle = Ink.Stroke(Palette.Neutral.Light, 3);
        using var arc = new SKPath();
        // Starts at the left and sweeps 180 degrees over the top to the right, as angles grow
        // clockwise on screen.
        arc.AddArc(new SKRect(12, 8, 24, 20), 180, 180);
        c.DrawPath(arc, shackle);
        using var body = Shapes.RoundRect(new SKRect(10, 15, 26, 28), 3);
        Ink.Glossy(c, body, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 1.5f, 0, 0.5f);
    }

    private static void Slot(SKCanvas c, float w, float h)
    {
        // The shorter side sets the radius, so a long slot keeps modest corners: 112 x 112 gives
        // 20.16, 200 x 80 gives 14.4.
        using var well = Shapes.RoundRect(new SKRect(4, 4, w - 4, h - 4), Math.Min(w, h) * 0.18f);
        Ink.Gradient(c, well, Colors.Darker(Leather, 0.45f), Colors.Darker(Leather, 0.2f));
        // Sunk: a dark inner line along the top, a light one along the bottom.
        using var top = Ink.Stroke(Colors.Fade(SKColors.Black, 0.35f), 4);
        // These insets are pixels, not shares of the size, so both lines need w above 28 to have
        // any length.
        c.DrawLine(14, 8, w - 14, 8, top);
        using var bottom = Ink.Stroke(Colors.Fade(Stitch, 0.35f), 2);
        c.DrawLine(14, h - 7, w - 14, h - 7, bottom);
        Ink.Outline(c, well, LeatherDark, 3);
    }

    private static void Spark(SKCanvas c)
    {
        Ink.Glow(c, new SKPoint(32, 32), 30, Palette.Gold.Light, 0.7f);
        Ink.Sparkle(c, new SKPoint(32, 32), 29, SKColors.White);
        c.Save();
        // Turns about the picture's centre. Without the pivot it would turn about the top left
        // corner and carry the small twinkle away from the large one.
        c.RotateDegrees(45, 32, 32);
        Ink.Sparkle(c, new SKPoint(32, 32), 15, Palette.Gold.Accent);
        c.Restore();
    }
}

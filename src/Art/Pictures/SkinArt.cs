/*
 * Draws the shared interface pieces in code, so that no image files are needed for plates,
 * buttons, bars, icons, banners and two full backgrounds. The constructor only registers paths
 * with sizes and drawing delegates in the table inherited from FixedArt; nothing is painted until
 * TryGenerate looks a path up and renders it. Sizable pieces take the canvas width and height and
 * keep insets and most radii in pixels, so one method serves both the registered size and an "@"
 * size. Separately, a static table holds the nine-slice borders for the registered sizes, and its
 * keys must be kept in step with the registered paths by hand.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>Stretch borders of a nine-slice picture in pixels (the middle stretches, corners stay).</summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom);

/// <summary>
/// The shared interface skin under "UI/Skin/". Nine-slice plates (see <see cref="Slices"/>):
/// Panel, Popup, Popup_Header, Plate, Notice, Tab_On, Tab_Off, Bar_Back, Bar_Fill_{Green,Red,Blue,Gold},
/// and Button_{Green,Blue,Orange,Red,Grey} each with a "_Pressed" form (face sunk onto its lip).
/// Each of those also answers "{path}@{w}x{h}" (for example "UI/Skin/Button_Green@220x72"), drawn at that
/// size, which looks best where the renderer stretches instead of slicing.
/// Plain pictures: Close, Back, Heart, Lock, Arrow_Up, Finger, Spinner, Slider_Knob, Slider_Handle, Banner_Victory,
/// Banner_Defeat, Title_Bg and Lobby_Bg (720 x 1280).
/// </summary>
public sealed class SkinArt : FixedArt
{
    public const string Prefix = "UI/Skin/";
    /// <summary>
    /// The order matters: the constructor pairs each name with the palette at the same index. A
    /// name added here without a palette there makes the constructor throw an index error.
    /// </summary>
    public static readonly string[] ButtonColors = ["Green", "Blue", "Orange", "Red", "Grey"];
    /// <summary>
    /// Paired by index with the bars array in the constructor, just as the button colours are with
    /// theirs.
    /// </summary>
    public static readonly string[] BarColors = ["Green", "Red", "Blue", "Gold"];
    /// <summary>
    /// Ignores letter case like the picture table in FixedArt, so a spelling that finds a picture
    /// finds its borders too.
    /// </summary>
    private static readonly Dictionary<string, NineSlice> slices = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Keys are the plain paths only. A sized path such as "UI/Skin/Button_Green@220x72" has no
    /// entry, because that picture is already drawn at its final size and needs no slicing.
    /// </summary>
    public static IReadOnlyDictionary<string, NineSlice> Slices => slices;

    /// <summary>
    /// Runs after the static field initializers above, so both colour arrays and the dictionary
    /// exist by the time it fills them.
    /// </summary>
    static SkinArt()
    {
        foreach (var color in ButtonColors)
        {
            // Both forms share one border and one picture size, so swapping them on a press moves
            // nothing around them. The side border of 30 holds the 5 px inset plus the corner
            // radius of 22.
            slices[$"{Prefix}Button_{color}"] = new(30, 26, 30, 32);
            slices[$"{Prefix}Button_{color}_Pressed"] = new(30, 26, 30, 32);
        }
        // A border of 12 is exactly the rounded end: for the fill a 3 px inset plus radius 9, for
        // the back 1.5 plus 10.5. Of the 24 px height, 11 + 11 leaves 2 px to stretch.
        foreach (var color in BarColors) slices[$"{Prefix}Bar_Fill_{color}"] = new(12, 11, 12, 11);
        slices[Prefix + "Bar_Back"] = new(12, 11, 12, 11);
        slices[Prefix + "Panel"] = new(44, 44, 44, 44);
        // Must hold the corner studs, which reach 22 + 7 = 29 px in, and the rounded corner of the
        // paper, which ends at 22 + 20 = 42 px. Of 192 px, 72 are left to stretch.
        slices[Prefix + "Popup"] = new(60, 60, 60, 60);
        // Slices sideways only: with no top or bottom border the whole height stretches. The 70 px
        // sides keep the ribbon tails, which end 44 px in, from being pulled out of shape.
        slices[Prefix + "Popup_Header"] = new(70, 0, 70, 0);
        slices[Prefix + "Plate"] = new(20, 20, 20, 20);
        slices[Prefix + "Notice"] = new(32, 30, 32, 30);
        slices[Prefix + "Tab_On"] = new(30, 30, 30, 12);
        slices[Prefix + "Tab_Off"] = new(30, 30, 30, 12);
    }

    public SkinArt()
    {
        // One palette per entry of ButtonColors, in that order: Wind gives Green, Water Blue,
        // shifted Gold Orange, Fire Red and Neutral Grey.
        var buttonPalettes = new[] { Palette.Wind, Palette.Water, Palette.Gold.Shifted(-14), Palette.Fire, Palette.Neutral };
        for (int i = 0; i < ButtonColors.Length; i++)
        {
            // The copy inside the loop is needed because the delegates run later. Had they
            // captured i itself, they would all see its final value, 5, and index past the end of
            // the array.
            var p = buttonPalettes[i];
            AddSizable($"{Prefix}Button_{ButtonColors[i]}", 128, 80, (c, w, h) => Button(c, p, pressed: false, w, h));
            AddSizable($"{Prefix}Button_{ButtonColors[i]}_Pressed", 128, 80, (c, w, h) => Button(c, p, pressed: true, w, h));
        }
        var bars = new[] { Palette.Wind, Palette.Fire, Palette.Water, Palette.Gold };
        for (int i = 0; i < BarColors.Length; i++)
        {
            // A fresh local per pass again, so that each delegate keeps its own palette.
            var p = bars[i];
            AddSizable($"{Prefix}Bar_Fill_{BarColors[i]}", 64, 24, (c, w, h) => BarFill(c, p, w, h));
        }
        AddSizable(Prefix + "Bar_Back", 64, 24, BarBack);
        AddSizable(Prefix + "Panel", 128, 128, Panel);
        AddSizable(Prefix + "Popup", 192, 192, Popup);
        AddSizable(Prefix + "Popup_Header", 256, 72, Header);
        AddSizable(Prefix + "Plate", 64, 48, Plate);
        AddSizable(Prefix + "Notice", 256, 72, Notice);
        AddSizable(Prefix + "Tab_On", 128, 72, (c, w, h) => Tab(c, true, w, h));
        AddSizable(Prefix + "Tab_Off", 128, 72, (c, w, h) => Tab(c, false, w, h));
        // From here on the pieces are registered with Add, so they have one size and their
        // drawings use fixed coordinates within it. A request with "@" and a size for one of them
        // returns false.
        Add(Prefix + "Close", 72, 72, Close);
        Add(Prefix + "Back", 72, 72, Back);
        Add(Prefix + "Heart", 64, 64, c => { using var h = Shapes.Heart(32, 33, 26); Ink.Glossy(c, h, Palette.Rose.Light, Palette.Rose.Dark, Palette.Rose.Outline, 3, 0.6f, 0.55f); });
        Add(Prefix + "Lock", 64, 64, Lock);
        Add(Prefix + "Arrow_Up", 48, 48, c => { using var a = Shapes.ArrowUp(24, 24, 19); Ink.Glossy(c, a, Palette.Wind.Light, Palette.Wind.Dark, Palette.Wind.Outline, 3, 0.6f, 0.4f); });
        Add(Prefix + "Finger", 96, 96, Finger);
        Add(Prefix + "Spinner", 96, 96, Spinner);
        Add(Prefix + "Slider_Knob", 48, 48, c => { using var k = Shapes.Circle(24, 23, 18); Ink.Glossy(c, k, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 3, 0.7f, 0.6f); });
        Add(Prefix + "Slider_Handle", 40, 56, SliderHandle);
        Add(Prefix + "Banner_Victory", 512, 160, c => Banner(c, Palette.Gold.Shifted(-10), victory: true));
        Add(Prefix + "Banner_Defeat", 512, 160, c => Banner(c, Palette.Neutral.Shifted(220, 0.8f, 0.75f), victory: false));
        Add(Prefix + "Title_Bg", 720, 1280, TitleBackground);
        // Themes[0] is also the landscape that SceneryArt picks for chapter 1, since (1 + 5) % 6
        // is 0.
        Add(Prefix + "Lobby_Bg", 720, 1280, c => SceneryPainter.Paint(c, 720, 1280, SceneryPainter.Themes[0], 0x10BB1));
    }

    /// <summary>
    /// Two stacked plates: a dark lower one that stays put and a face that slides down over it when
    /// pressed. The outer bounds are the same in both states.
    /// </summary>
    private static void Button(SKCanvas c, Palette p, bool pressed, float w, float h)
    {
        // The lip is the strip of lower plate showing under the face. At h = 80 it is 7.2 px and
        // the radius is 22; at h = 40 the lip is held at 4 and the radius drops to 12. A pressed
        // face sinks by lip - 1, which leaves 1 px of lip in view.
        float lip = Math.Clamp(h * 0.09f, 4, 9), sink = pressed ? lip - 1 : 0, r = Math.Min(22, h * 0.3f);
        var face = new SKRect(5, 5 + sink, w - 5, h - 5 - lip + sink);
        // Uses the lip but not the sink, so it does not move. At h = 80 it spans 12.2 to 75, while
        // the face ends at 67.8 when raised and at 74 when pressed.
        using (var under = Shapes.RoundRect(new SKRect(face.Left, 5 + lip, face.Right, h - 5), r))
        {
            if (!pressed) Ink.Shadow(c, under, 2.5f, 3, 0.4f);
            using var lp = Ink.Fill(Colors.Mix(p.Dark, p.Outline, 0.45f));
            c.DrawPath(under, lp);
            Ink.Outline(c, under, p.Outline, 3);
        }
        using var top = Shapes.RoundRect(face, r);
        Ink.Gradient(c, top, pressed ? p.Base : Colors.Lighter(p.Light, 0.1f), pressed ? p.Dark : p.Base);
        if (!pressed) Ink.Highlight(c, top, 0.5f, 0.5f);
        // SKRect is a struct, so this is a copy and Inflate leaves the face alone. Taking the same
        // 4 px off the radius keeps the rim parallel to the edge of the face.
        var inner = face;
        inner.Inflate(-4, -4);
        using (var rim = Ink.Stroke(Colors.Fade(SKColors.White, pressed ? 0.2f : 0.45f), 2))
            c.DrawRoundRect(inner, r - 4, r - 4, rim);
        Ink.Outline(c, top, p.Outline, 3);
    }

    private static void BarBack(SKCanvas c, float w, float h)
    {
        // Half of the inner height as radius makes the ends full half circles at whatever height
        // is asked for.
        using var bar = Shapes.RoundRect(new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f), (h - 3) / 2);
        using (var fill = Ink.Fill(Colors.Hex(0x1A1C30, 230))) c.DrawPath(bar, fill);
        using (var inner = Ink.Stroke(Colors.Hex(0x000000, 90), 3))
        {
            // Makes an inner shadow. Moved down 2 px, the 3 px stroke falls inside the shape along
            // the top and outside it along the bottom, where the clip removes it. Restore must
            // come before the outline, or that would be shifted and clipped too.
            c.Save(); c.ClipPath(bar, antialias: true); c.Translate(0, 2); c.DrawPath(bar, inner); c.Restore();
        }
        Ink.Outline(c, bar, Colors.Hex(0xFFFFFF, 190), 2);
    }

    private static void BarFill(SKCanvas c, Palette p, float w, float h)
    {
        // Inset 3 px against 1.5 px for Bar_Back, so a fill laid over a back of the same size
        // leaves a thin dark margin around it.
        using var bar = Shapes.RoundRect(new SKRect(3, 3, w - 3, h - 3), (h - 6) / 2);
        Ink.Gradient(c, bar, p.Light, p.Dark);
        Ink.Highlight(c, bar, 0.6f, 0.5f);
    }

    private static void Panel(SKCanvas c, float w, float h)
    {
        var rect = new SKRect(6, 6, w - 6, h - 6);
        using var plate = Shapes.RoundRect(rect, 26);
        Ink.Shadow(c, plate, 4, 5, 0.35f);
        Ink.Gradient(c, plate, Colors.Hex(0xFFF8EA), Colors.Hex(0xF1DEBD));
        Ink.Outline(c, plate, Colors.Hex(0x8B5A2B), 5);
        // The inner line lies 6 + 9 = 15 px from the picture's edge, and its corners end at 15 +
        // 18 = 33 px, within the 44 px slice border.
        var inner = rect;
        inner.Inflate(-9, -9);
        using (var line = Ink.Stroke(Colors.Hex(0xD9B27A), 2.5f)) c.DrawRoundRect(inner, 18, 18, line);
    }

    /// <summary>
    /// Built from the outside in, each layer covering the middle of the last: blue frame at 6 px,
    /// gold line at 13, paper at 22. The radii shrink along with them, 32, 26 and 20, to keep the
    /// corners nested.
    /// </summary>
    private static void Popup(SKCanvas c, float w, float h)
    {
        var rect = new SKRect(6, 6, w - 6, h - 6);
        using var outer = Shapes.RoundRect(rect, 32);
        Ink.Shadow(c, outer, 6, 8, 0.45f);
        Ink.Gradient(c, outer, Colors.Hex(0x4A5590), Colors.Hex(0x262C56));
        Ink.Outline(c, outer, Colors.Hex(0x151936), 4);
        using (var gold = Ink.Stroke(Palette.Gold.Base, 3))
        {
            var g = rect; g.Inflate(-7, -7);
            c.DrawRoundRect(g, 26, 26, gold);
        }
        var inner = rect;
        inner.Inflate(-16, -16);
        using var paper = Shapes.RoundRect(inner, 20);
        Ink.Gradient(c, paper, Colors.Hex(0xFFF9EE), Colors.Hex(0xF2E2C6));
        Ink.Outline(c, paper, Colors.Hex(0x8B5A2B), 2.5f);
        // The studs are centred 22 px in, on the square corners of the paper's rectangle, and so
        // fill the spots that its rounding leaves bare. They come last to lie on top of both
        // layers.
        foreach (var (x, y) in new[] { (22f, 22f), (w - 22, 22f), (22f, h - 22), (w - 22, h - 22) })
        {
            using var stud = Shapes.Polygon(x, y, 7, 4, 0);
            Ink.Glossy(c, stud, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 1.5f, 0, 0.5f);
        }
    }

    private static void Header(SKCanvas c, float w, float h)
    {
        var p = Palette.Water.Shifted(10, 0.9f, 0.9f);
        // Scales heights only, relative to the registered 72 px; x stays in pixels, so a wider
        // header lengthens the band and leaves the tails as they are. At h = 144, k is 2 and the
        // tails run from y 44 to 124.
        float k = h / 72f;
        using var tailL = new SKPath();
        tailL.MoveTo(4, 22 * k); tailL.LineTo(44, 22 * k); tailL.LineTo(44, 62 * k); tailL.LineTo(4, 62 * k); tailL.LineTo(18, 42 * k); tailL.Close();
        using var tailR = new SKPath();
        tailR.MoveTo(w - 4, 22 * k); tailR.LineTo(w - 44, 22 * k); tailR.LineTo(w - 44, 62 * k); tailR.LineTo(w - 4, 62 * k); tailR.LineTo(w - 18, 42 * k); tailR.Close();
        // The tails go first because the band, which starts at x = 26, has to cover their inner
        // ends up to x = 44 and make them look folded behind it.
        foreach (var t in new[] { tailL, tailR }) Ink.Glossy(c, t, Colors.Darker(p.Dark, 0.2f), Colors.Darker(p.Dark, 0.45f), p.Outline, 3, 0.5f, 0);
        // A deep blue band with a faint shine: the white title on it reads at 5 : 1 or more
        // (on the light blue it had, under 2.2 : 1).
        using var band = Shapes.RoundRect(new SKRect(26, 8 * k, w - 26, h - 16 * k), 12);
        Ink.Glossy(c, band, p.Dark, Colors.Darker(p.Dark, 0.25f), p.Outline, 3.5f, 0.6f, 0.18f);
        using var trim = Ink.Stroke(Colors.Fade(Palette.Gold.Light, 0.9f), 2);
        c.DrawRoundRect(new SKRect(32, 14 * k, w - 32, h - 22 * k), 8, 8, trim);
    }

    private static void Plate(SKCanvas c, float w, float h)
    {
        // The radius stays at 14 until the height falls below about 47 px, then shrinks with it: h
        // = 30 gives 9.
        using var plate = Shapes.RoundRect(new SKRect(2, 2, w - 2, h - 2), Math.Min(14, h * 0.3f));
        using (var fill = Ink.Fill(Colors.Hex(0x141830, 170))) c.DrawPath(plate, fill);
        // The same inner shadow as in BarBack: a stroke moved down 2 px and clipped to the plate,
        // so that only its upper part shows.
        using (var top = Ink.Stroke(Colors.Hex(0x000000, 80), 3))
        {
            c.Save(); c.ClipPath(plate, antialias: true); c.Translate(0, 2); c.DrawPath(plate, top); c.Restore();
        }
        Ink.Outline(c, plate, Colors.Hex(0xFFFFFF, 70), 1.5f);
    }

    private static void Notice(SKCanvas c, float w, float h)
    {
        using var pill = Shapes.RoundRect(new SKRect(4, 4, w - 4, h - 4), (h - 8) / 2);
        Ink.Shadow(c, pill, 3, 4, 0.4f);
        using (var fill = Ink.Fill(Colors.Hex(0x1A1D36, 225))) c.DrawPath(pill, fill);
        Ink.Outline(c, pill, Colors.Fade(Palette.Gold.Light, 0.85f), 2.5f);
    }

    private static void Tab(SKCanvas c, bool on, float w, float h)
    {
        var p = on ? Palette.Gold.Shifted(-14) : Palette.Neutral.Shifted(0, 0.7f, 0.75f);
        using var tab = new SKPath();
        // The shape runs 4 px past the bottom, which puts its lower border outside the picture and
        // leaves the tab open towards what lies under it. An unselected tab starts 8 px lower, at
        // 12 instead of 4, and so looks shorter in the same picture size.
        tab.AddRoundRect(new SKRoundRect(new SKRect(4, on ? 4 : 12, w - 4, h + 4), 20));
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, h));
        Ink.Glossy(c, tab, p.Light, p.Base, p.Outline, 3.5f, 0.4f, on ? 0.5f : 0.25f);
        c.Restore();
    }

    private static void Close(SKCanvas c)
    {
        var p = Palette.Fire;
        using var disc = Shapes.Circle(36, 35, 28);
        Ink.Glossy(c, disc, p.Light, p.Dark, p.Outline, 3.5f, 0.8f, 0.5f);
        using var x = Ink.Stroke(p.Outline, 12);
        // Both dark strokes come before both white ones. Finishing one diagonal at a time would
        // draw the second one's dark edge across the white of the first. Widths 12 and 7 leave a
        // 2.5 px border.
        c.DrawLine(26, 25, 46, 45, x); c.DrawLine(46, 25, 26, 45, x);
        x.Color = SKColors.White; x.StrokeWidth = 7;
        c.DrawLine(26, 25, 46, 45, x); c.DrawLine(46, 25, 26, 45, x);
    }

    private static void Back(SKCanvas c)
    {
        var p = Palette.Water;
        using var disc = Shapes.Circle(36, 35, 28);
        Ink.Glossy(c, disc, p.Light, p.Dark, p.Outline, 3.5f, 0.8f, 0.5f);
        c.Save();
        // Moving the origin first makes the arrow turn about its own centre; -90 degrees points
        // the upward arrow left. It sits 2 px left of the disc's centre at 36.
        c.Translate(34, 35);
        c.RotateDegrees(-90);
        using var a = Shapes.ArrowUp(0, 0, 16);
        Ink.Glossy(c, a, SKColors.White, Colors.Hex(0xDDEBFF), p.Outline, 3, 0, 0);
        c.Restore();
    }

    /// <summary>An upright gold grip with three ridges, taller than the track it rides on.</summary>
    private static void SliderHandle(SKCanvas c)
    {
        var p = Palette.Gold;
        using var grip = Shapes.RoundRect(new SKRect(6, 4, 34, 50), 12);
        Ink.Glossy(c, grip, p.Light, p.Dark, p.Outline, 3, 0.7f, 0.55f);
        using var ridge = Ink.Stroke(Colors.Fade(p.Outline, 0.8f), 2.5f);
        using var shine = Ink.Stroke(Colors.Fade(SKColors.White, 0.5f), 1.5f);
        for (int i = -1; i <= 1; i++)
        {
            float y = 26 + i * 7;
            c.DrawLine(13, y, 27, y, ridge);
            c.DrawLine(13, y + 2, 27, y + 2, shine);
        }
    }

    private static void Lock(SKCanvas c)
    {
        var p = Palette.Gold;
        using var shackle = Ink.Stroke(Colors.Hex(0x9AA3C8), 8);
        using var arc = new SKPath();
        // The half circle runs from the left over the top and ends at (46, 24). The right leg
        // continues from there, while the left one needs a MoveTo back to the arc's start.
        arc.AddArc(new SKRect(18, 8, 46, 40), 180, 180);
        arc.LineTo(46, 30);
        arc.MoveTo(18, 24); arc.LineTo(18, 30);
        shackle.Color = Palette.Neutral.Outline; shackle.StrokeWidth = 11;
        c.DrawPath(arc, shackle);
        shackle.Color = Palette.Neutral.Light; shackle.StrokeWidth = 6;
        c.DrawPath(arc, shackle);
        // Has to follow the shackle: the body begins at y = 28 and hides the leg ends at 30.
        PadlockBody(c, p);
    }

    /// <summary>A padlock's glossy body with its keyhole, under whichever shackle, shut or open.</summary>
    internal static void PadlockBody(SKCanvas c, Palette p)
    {
        // The coordinates are those of a 64 px picture, so a caller's shackle must be drawn
        // beforehand in the same space, with its legs reaching below y = 28 near x = 18 and 46.
        using var body = Shapes.RoundRect(new SKRect(10, 28, 54, 58), 8);
        Ink.Glossy(c, body, p.Light, p.Dark, p.Outline, 3, 0.6f, 0.5f);
        using var hole = Ink.Fill(p.Outline);
        c.DrawCircle(32, 40, 4.5f, hole);
        c.DrawRect(30, 40, 4, 10, hole);
    }

    private static void Finger(SKCanvas c)
    {
        var skin = Colors.Hex(0xFFE2C8);
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRect(38, 8, 56, 60), 9, 9);
        hand.AddRoundRect(new SKRect(28, 44, 78, 88), 18, 18);
        hand.AddRoundRect(new SKRect(54, 38, 68, 60), 7, 7);
        hand.AddRoundRect(new SKRect(66, 42, 80, 62), 7, 7);
        // Merges the four overlapping rounded rectangles into one silhouette; otherwise the
        // outline would also run along their edges inside the hand. Simplify can return null, and
        // then a plain copy is drawn.
        using var solid = hand.Simplify() ?? new SKPath(hand);
        Ink.Glossy(c, solid, SKColors.White, skin, Colors.Hex(0x6A3A28), 3.5f, 0.8f, 0.4f);
        using var cuff = Shapes.RoundRect(new SKRect(30, 82, 76, 94), 5);
        Ink.Glossy(c, cuff, Palette.Water.Light, Palette.Water.Base, Palette.Water.Outline, 3, 0, 0.3f);
    }

    private static void Spinner(SKCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees starting at the right; y grows downwards, so the dots run
            // clockwise. Along the way the radius grows from 5 to 11.3 and the lower colour's
            // opacity from 0.4 to 0.96, which gives the ring a head and a fading trail.
            float a = i * MathF.PI / 4;
            float x = 48 + MathF.Cos(a) * 32, y = 48 + MathF.Sin(a) * 32;
            using var dot = Shapes.Circle(x, y, 5 + i * 0.9f);
            var col = Colors.Mix(Palette.Water.Light, SKColors.White, i / 7f);
            Ink.Glossy(c, dot, col, Colors.Fade(Palette.Water.Base, 0.4f + i * 0.08f), Palette.Water.Outline, 1.5f, 0, 0);
        }
    }

    private static void Banner(SKCanvas c, Palette p, bool victory)
    {
        // Must match the 512 x 160 that both banners are registered with, as this drawing is not
        // handed its size.
        float w = 512, h = 160;
        if (victory)
        {
            Ink.Glow(c, new SKPoint(w / 2, h / 2), w * 0.42f, Palette.Gold.Light, 0.6f);
            using var ray = Ink.Fill(Colors.Fade(Palette.Gold.Accent, 0.35f));
            for (int i = 0; i < 14; i++)
            {
                // The float 360f keeps the rays even: a step is about 25.71 degrees, where
                // whole-number division would give 25 and leave a wider gap after the last ray.
                c.Save(); c.Translate(w / 2, h / 2); c.RotateDegrees(i * 360f / 14);
                using var r = new SKPath(); r.MoveTo(-10, 0); r.LineTo(0, -h * 0.9f); r.LineTo(10, 0); r.Close();
                c.DrawPath(r, ray); c.Restore();
            }
        }
        foreach (float side in new[] { -1f, 1f })
        {
            using var tail = new SKPath();
            // The sign mirrors one outline to both ends: the left tail runs from x = 56 out to 6
            // with its notch at 22, the right one from 456 to 506 with its notch at 490.
            float x = w / 2 + side * 200;
            tail.MoveTo(x, 60); tail.LineTo(x + side * 50, 60); tail.LineTo(x + side * 34, 92); tail.LineTo(x + side * 50, 124); tail.LineTo(x, 124); tail.Close();
            Ink.Glossy(c, tail, p.Dark, Colors.Darker(p.Dark, 0.3f), p.Outline, 4, 0.5f, 0);
        }
        using var band = new SKPath();
        // A quadratic curve reaches only halfway to its control point, so the top edge rises from
        // 46 to 36 in the middle, not to 26. The trim below uses the same curve 10 px lower and
        // must change with it.
        band.MoveTo(70, 46); band.QuadTo(w / 2, 26, w - 70, 46); band.LineTo(w - 70, 112); band.QuadTo(w / 2, 92, 70, 112); band.Close();
        Ink.Glossy(c, band, p.Light, p.Base, p.Outline, 4.5f, 0.8f, 0.5f);
        using (var trim = Ink.Stroke(Colors.Fade(SKColors.White, 0.7f), 2.5f))
        {
            using var t = new SKPath(); t.MoveTo(80, 56); t.QuadTo(w / 2, 36, w - 80, 56);
            c.DrawPath(t, trim);
        }
        if (victory)
        {
            for (int i = -1; i <= 1; i++)
            {
                using var star = Shapes.Star(w / 2 + i * 64, i == 0 ? 20 : 30, i == 0 ? 22 : 16);
                Ink.Glossy(c, star, Palette.Gold.Accent, Palette.Gold.Base, Palette.Gold.Outline, 2.5f, 0.5f, 0.5f);
            }
        }
        else
        {
            using var crack = Ink.Stroke(Colors.Fade(p.Outline, 0.6f), 3);
            using var k = new SKPath(); k.MoveTo(w * 0.62f, 40); k.LineTo(w * 0.6f, 64); k.LineTo(w * 0.64f, 78); k.LineTo(w * 0.61f, 104);
            c.DrawPath(k, crack);
        }
    }

    private static void TitleBackground(SKCanvas c)
    {
        SceneryPainter.Paint(c, 720, 1280, SceneryPainter.Themes[5], 0x717E);
        // Four element orbs around a bright heart: the game's promise on its first screen.
        var center = new SKPoint(360, 470);
        Ink.Glow(c, center, 330, Colors.Hex(0xFFF2D0), 0.55f);
        for (int i = 0; i < 4; i++)
        {
            // The extra 45 degrees puts the orbs on the diagonals. Element 101 lands at the upper
            // right, about (501, 350), and 102 to 104 follow clockwise.
            float a = (-90 + i * 90 + 45) * MathF.PI / 180;
            var at = new SKPoint(center.X + MathF.Cos(a) * 200, center.Y + MathF.Sin(a) * 170);
            c.Save();
            // Half of the 220 px drawn size is taken off so that the orb is centred on its point.
            // The shift comes before the scale, so it counts in picture pixels.
            c.Translate(at.X - 110, at.Y - 110);
            c.Scale(220f / ElementArt.OrbSize);
            ElementArt.Orb(c, 101 + i);
            c.Restore();
        }
        Ink.Sparkle(c, center, 90, Colors.Fade(SKColors.White, 0.95f));
        Ink.Sparkle(c, new SKPoint(center.X + 40, center.Y - 60), 22, SKColors.White);
        // The three starters wait on a moonlit hill, facing the player.
        using (var hill = new SKPath())
        {
            hill.MoveTo(0, 1010);
            hill.CubicTo(180, 900, 540, 900, 720, 1010);
            hill.LineTo(720, 1280);
            hill.LineTo(0, 1280);
            hill.Close();
            Ink.Gradient(c, hill, Colors.Hex(0x5A4E9E), Colors.Hex(0x1E1A44));
            using var rim = Ink.Stroke(Colors.Fade(Colors.Hex(0xC8C0FF), 0.5f), 4);
            // The crest is stroked as an open path of its own, since stroking the closed hill
            // would also line its sides and bottom. Its curve repeats the hill's and the two must
            // stay equal.
            using var ridge = new SKPath();
            ridge.MoveTo(0, 1010);
            ridge.CubicTo(180, 900, 540, 900, 720, 1010);
            c.DrawPath(ridge, rim);
        }
        Ink.Glow(c, new SKPoint(360, 930), 300, Colors.Hex(0xB8B0FF), 0.3f);
        (float X, float Y, float Size, CreatureTraits Who)[] starters =
        [
            (60, 690, 300, new CreatureTraits(101, 2, 10008, "OTR")),
            (360, 660, 300, new CreatureTraits(104, 2, 10148, "FRY")),
            (210, 720, 300, new CreatureTraits(102, 2, 10068, "FOX")),
        ];
        // Array order is paint order: the last entry stands in the middle, 210 to 510 across, and
        // overlaps the two before it, so it appears in front.
        foreach (var (x, y, size, who) in starters)
        {
            c.Save();
            c.Translate(x, y);
            CreaturePainter.Paint(c, size, who, monster: false, variant: 0);
            c.Restore();
        }
    }
}

/*
 * Ties picture paths to sizes and draw routines: the constructor hands each path to Add together
 * with a lambda or method that paints it. The routines keep no state between calls; what varies
 * (element, star count, on or off, gear slot) is fixed when the path is added. They paint back to
 * front, so the order of calls inside a routine decides what covers what. Stars serves both the
 * strip and the single star pictures, which keeps the two alike, and StarFramePath turns an index
 * into the path of a single one.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// Portrait frames, taming bases, the star sheet, team buttons and empty equipment slots.
/// Star sheet "UI/Icon/UI_public_icon_stars": a horizontal strip of <see cref="StarFrames"/> frames of
/// <see cref="StarFrameWidth"/> x <see cref="StarFrameHeight"/> px; frame i (from 0) shows i + 1 stars.
/// Each frame is also its own picture: "UI/Icon/UI_public_icon_stars_{n}" with n = 1..4 stars.
/// </summary>
public sealed class FrameArt : FixedArt
{
    public const string StarSheet = "UI/Icon/UI_public_icon_stars";
    /// <summary>
    /// These give a sheet 640 px wide. StarFrames also bounds both star loops and the clamp in
    /// StarFramePath, where index 0 or -1 ends in "_1" and index 7 in "_4".
    /// </summary>
    public const int StarFrames = 4, StarFrameWidth = 160, StarFrameHeight = 40;
    public const int FrameSize = 160;

    public FrameArt()
    {
        for (int i = 1; i <= 4; i++)
        {
            // Each lambda needs its own copy: the loop variable is shared, so a lambda run after
            // the loop would read i as 5 and ask for element 105.
            int element = 100 + i;
            Add($"UI/battle/UI_battle_familiar_frame_0{i}", FrameSize, FrameSize, c => ElementFrame(c, element));
        }
        Add("UI/Icon/UI_public_familiar_frame", FrameSize, FrameSize, EmptyFrame);
        // Taming bases follow the order ground, fire, water, wind.
        int[] tamingOrder = [103, 102, 101, 104];
        for (int i = 1; i <= 4; i++)
        {
            // The suffix cannot simply be added to 100 as above: picture 1 gets element 103 and
            // picture 3 gets 101.
            int element = tamingOrder[i - 1];
            Add($"UI/Icon/UI_Taming_familiar_base_04_{i}", 256, 256, c => TamingBase(c, element));
        }
        Add(StarSheet, StarFrameWidth * StarFrames, StarFrameHeight, c =>
        {
            for (int f = 0; f < StarFrames; f++)
            {
                // Save and Restore keep the shifts from adding up: frame 2 starts 320 px from the
                // sheet's left edge and gets three stars.
                c.Save();
                c.Translate(f * StarFrameWidth, 0);
                Stars(c, f + 1);
                c.Restore();
            }
        });
        for (int n = 1; n <= StarFrames; n++)
        {
            // A copy per turn again; lambdas sharing n would find 5 there once the loop has ended.
            int count = n;
            Add($"{StarSheet}_{n}", StarFrameWidth, StarFrameHeight, c => Stars(c, count));
        }
        Add("UI/Icon/UI_lobby_button_team_on", 120, 120, c => TeamButton(c, true));
        Add("UI/Icon/UI_lobby_button_team_off", 120, 120, c => TeamButton(c, false));
        Add("UI/Icon/UI_familiarinfo_gear_icon_01", 128, 128, c => EmptySlot(c, Art.GearSlot.Bracelet));
        Add("UI/Icon/UI_familiarinfo_gear_icon_02", 128, 128, c => EmptySlot(c, Art.GearSlot.Neck));
        Add("UI/Icon/UI_familiarinfo_gear_icon_03", 128, 128, c => EmptySlot(c, Art.GearSlot.EarRing));
    }

    /// <summary>Picture path of one star frame (index from 0, as the screens count).</summary>
    public static string StarFramePath(int index) => $"{StarSheet}_{Math.Clamp(index, 0, StarFrames - 1) + 1}";

    /// <summary>
    /// With FrameSize 160, t is 13.6: the band starts 5.44 px in from the picture's edge and its
    /// hole at 19.04, so the middle stays transparent.
    /// </summary>
    private static void ElementFrame(SKCanvas c, int element)
    {
        var pal = Palette.For(element);
        float s = FrameSize, t = s * 0.085f;
        var outer = new SKRect(t * 0.4f, t * 0.4f, s - t * 0.4f, s - t * 0.4f);
        // Even-odd filling leaves the inner rectangle open, because points there lie inside both
        // contours. The default winding rule would fill the whole square, as both contours run the
        // same way.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddRoundRect(outer, s * 0.16f, s * 0.16f);
        // SKRect is a struct, so the negative Inflate shrinks this copy and leaves outer as it was
        // for the studs and the badge.
        var inner = outer;
        inner.Inflate(-t, -t);
        ring.AddRoundRect(inner, s * 0.1f, s * 0.1f);
        Ink.Shadow(c, ring, 2, 3, 0.4f);
        Ink.Gradient(c, ring, pal.Light, pal.Dark);
        Ink.Highlight(c, ring, 0.4f, 0.35f);
        Ink.Outline(c, ring, pal.Outline, 3f);
        using (var gold = Ink.Stroke(Colors.Fade(Palette.Gold.Light, 0.9f), 2.2f))
        {
            // Half of t inwards puts the gold line along the middle of the band.
            var mid = outer;
            mid.Inflate(-t * 0.5f, -t * 0.5f);
            c.DrawRoundRect(mid, s * 0.13f, s * 0.13f, gold);
        }
        // Corner studs and an element badge so the frame reads without its colour.
        foreach (var (x, y) in new[] { (outer.Left + t * 0.6f, outer.Top + t * 0.6f), (outer.Right - t * 0.6f, outer.Top + t * 0.6f), (outer.Left + t * 0.6f, outer.Bottom - t * 0.6f) })
        {
            // Three corners get a stud; the lower right one is taken by the badge.
            using var stud = Shapes.Polygon(x, y, t * 0.62f, 4, 0);
            Ink.Glossy(c, stud, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 1.5f, 0.3f, 0.5f);
        }
        float bx = outer.Right - t * 1.1f, by = outer.Bottom - t * 1.1f, br = s * 0.14f;
        using (var badge = Shapes.Circle(bx, by, br))
        {
            Ink.Glossy(c, badge, pal.Base, pal.Dark, Palette.Gold.Outline, 2.5f, 0.6f, 0.3f);
            using var rim = Ink.Stroke(Palette.Gold.Base, 2.5f);
            c.DrawCircle(bx, by, br - 2.5f, rim);
        }
        ElementArt.Glyph(c, element, bx, by, br * 0.62f, pal, true);
    }

    private static void EmptyFrame(SKCanvas c)
    {
        float s = FrameSize, t = s * 0.07f;
        var outer = new SKRect(t * 0.5f, t * 0.5f, s - t * 0.5f, s - t * 0.5f);
        using var plate = Shapes.RoundRect(outer, s * 0.16f);
        using (var fill = Ink.Fill(Colors.Hex(0x1C2038, 170)))
            c.DrawPath(plate, fill);
        var inner = outer;
        inner.Inflate(-t, -t);
        using (var inset = Shapes.RoundRect(inner, s * 0.1f))
            Ink.Radial(c, inset, Colors.Hex(0x3A4064, 200), Colors.Hex(0x151830, 220), new SKPoint(s / 2, s * 0.35f), s * 0.6f);
        // The stroke is centred on the plate's edge. It is 8.96 px wide and the plate starts at
        // 5.6, so it reaches out to 1.12 and the picture's border does not cut it.
        using (var edge = Ink.Stroke(Colors.Hex(0x9AA3C8), t * 0.8f))
            c.DrawPath(plate, edge);
        using (var plus = Ink.Stroke(Colors.Hex(0x9AA3C8, 150), s * 0.06f))
        {
            c.DrawLine(s / 2, s * 0.36f, s / 2, s * 0.64f, plus);
            c.DrawLine(s * 0.36f, s / 2, s * 0.64f, s / 2, plus);
        }
    }

    private static void TamingBase(SKCanvas c, int element)
    {
        var pal = Palette.For(element);
        float s = 256;
        var rect = new SKRect(6, 6, s - 6, s - 6);
        using var card = Shapes.RoundRect(rect, 30);
        Ink.Shadow(c, card, 4, 6, 0.4f);
        Ink.Radial(c, card, Colors.Lighter(pal.Light, 0.45f), pal.Dark, new SKPoint(s / 2, s * 0.42f), s * 0.7f);
        // The clip holds the glyphs and the floor shadow inside the rounded card. It must be
        // undone before the border is drawn: that stroke is centred on the card's edge and would
        // lose its outer half.
        c.Save();
        c.ClipPath(card, antialias: true);
        using (var faint = Ink.Fill(Colors.Fade(SKColors.White, 0.12f)))
        {
            for (int i = 0; i < 9; i++)
            {
                // Three rows of three, the middle row moved 40 px to the right. Glyph i = 5 is
                // column 2 of row 1: x = 30 + 196 + 40 = 266 and y = 30 + 92 = 122, past the
                // card's right edge at 250, so the clip trims it.
                float x = 30 + i % 3 * 98 + (i / 3 % 2) * 40, y = 30 + i / 3 * 92;
                using var g = Shapes.Glyph(element, x, y, 20);
                c.DrawPath(g, faint);
            }
        }
        using (var floor = Ink.Fill(Colors.Fade(pal.Outline, 0.35f)))
        {
            floor.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawOval(new SKRect(s * 0.18f, s * 0.74f, s * 0.82f, s * 0.9f), floor);
        }
        c.Restore();
        Ink.Highlight(c, card, 0.25f, 0.3f);
        using (var border = Ink.Stroke(Palette.Gold.Base, 9))
            c.DrawPath(card, border);
        using (var line = Ink.Stroke(Palette.Gold.Outline, 2.5f))
        {
            c.DrawPath(card, line);
            // The gold border reaches 4.5 px inwards, so this second line, 8 px in, lies on the
            // card itself.
            var inner = rect;
            inner.Inflate(-8, -8);
            c.DrawRoundRect(inner, 24, 24, line);
        }
        using var gem = Shapes.Polygon(s / 2, 10, 14, 4, -90);
        Ink.Glossy(c, gem, pal.Accent, pal.Base, Palette.Gold.Outline, 2, 0.3f, 0.6f);
    }

    private static void Stars(SKCanvas c, int count)
    {
        float r = StarFrameHeight * 0.44f, gap = r * 1.95f;
        // Takes half the row's width off the middle. With r = 17.6 and gap = 34.32, one star sits
        // at x = 80 and four run from 28.52 to 131.48, which still fits with their radius. A fifth
        // would start at 11.36 and be cut off.
        float x0 = StarFrameWidth / 2f - (count - 1) * gap / 2f;
        for (int i = 0; i < count; i++)
        {
            using var star = Shapes.Star(x0 + i * gap, StarFrameHeight * 0.52f, r, 0.5f);
            Ink.Glossy(c, star, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 2.2f, 0.5f, 0.55f);
        }
    }

    private static void TeamButton(SKCanvas c, bool on)
    {
        float s = 120;
        var rect = new SKRect(10, 10, s - 10, s - 14);
        var pal = on ? Palette.Gold : Palette.Neutral.Shifted(0, 0.6f, 0.8f);
        if (on) Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.52f, Palette.Gold.Light, 0.7f);
        // The lip is the face's shape moved 6 px down. The face covers all but that lower strip,
        // which gives the button its thickness; rect stops 14 px above the picture's bottom to
        // leave room for it.
        using (var lip = Shapes.RoundRect(new SKRect(rect.Left, rect.Top + 6, rect.Right, rect.Bottom + 6), 24))
        {
            Ink.Shadow(c, lip, 3, 4, 0.4f);
            using var lp = Ink.Fill(pal.Outline);
            c.DrawPath(lip, lp);
        }
        using var face = Shapes.RoundRect(rect, 24);
        Ink.Glossy(c, face, pal.Light, pal.Dark, pal.Outline, 3.5f, 0, 0.55f);
        using var flag = new SKPath();
        // A pennant of three: the team mark.
        for (int i = 0; i < 3; i++)
        {
            // The middle figure is larger and stands higher: (60, 52.8) with r = 13.2, against
            // (38.4, 62.4) and (81.6, 62.4) with r = 10.8. Painting goes left to right, so the
            // middle one overlaps the left one and the right one overlaps the middle.
            float cx = s * (0.32f + i * 0.18f), cy = s * (i == 1 ? 0.44f : 0.52f), r = s * (i == 1 ? 0.11f : 0.09f);
            using var head = Shapes.Circle(cx, cy - r * 0.6f, r * 0.75f);
            using var body = Shapes.Oval(new SKRect(cx - r * 1.1f, cy + r * 0.2f, cx + r * 1.1f, cy + r * 1.9f));
            var tint = on ? Colors.Hex(0xFFFFFF) : Colors.Hex(0xD8DCEA);
            var edge = on ? Palette.Gold.Outline : Palette.Neutral.Outline;
            // Body before head, so the head's outline lies on top where the two meet.
            foreach (var part in new[] { body, head })
            {
                Ink.Gradient(c, part, tint, Colors.Mix(tint, pal.Base, 0.4f));
                Ink.Outline(c, part, edge, 2.5f);
            }
        }
    }

    private static void EmptySlot(SKCanvas c, GearSlot slot)
    {
        float s = 128;
        var rect = new SKRect(6, 6, s - 6, s - 6);
        using var plate = Shapes.RoundRect(rect, 20);
        Ink.Radial(c, plate, Colors.Hex(0x3B4266), Colors.Hex(0x1A1D33), new SKPoint(s / 2, s * 0.3f), s * 0.8f);
        using (var inset = Ink.Stroke(Colors.Hex(0x0C0E1C, 160), 6))
        {
            c.Save();
            c.ClipPath(plate, antialias: true);
            // Moves the stroke but not the clip, which was fixed before the shift. At the top the
            // 6 px line then lies fully inside the plate (6 to 12), at the bottom fully outside it
            // (122 to 128), so the slot looks shaded from above.
            c.Translate(0, 3);
            c.DrawPath(plate, inset);
            c.Restore();
        }
        using (var edge = Ink.Stroke(Colors.Hex(0x8890B8), 3))
            c.DrawPath(plate, edge);
        c.Save();
        // 0.14 + 0.72 + 0.14 = 1, so the silhouette ends up centred and about 92 px large. It is
        // given the full s because the canvas does the shrinking; a smaller s would shrink it
        // twice.
        c.Translate(s * 0.14f, s * 0.14f);
        c.Scale(0.72f);
        EquipmentPainter.Silhouette(c, slot, s, Colors.Hex(0xAEB6DA, 110));
        c.Restore();
    }
}

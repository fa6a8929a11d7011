/*
 * Gives each path a size and a draw routine in the constructor, with the element, palette or
 * emblem fixed by the lambda. Currency icons are left to ItemPainter.Paint, so they match the
 * items of the same kind. Buff paints a disc, calls back one of the emblem methods and may add an
 * arrow; PackageCard paints the shop cards, which differ in colours and badge. The routines share
 * no mutable state, and those that move or turn the canvas restore it, because the drawing that
 * follows counts in picture coordinates again.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// Currency icons, buff badges under "UI/battle/Skill_Icon/", the shop's placeholder package and the
/// touch particle ("Particle/TouchParticle" is the dust mote, "Particle/TouchParticle_Circle" the ring),
/// and battle effect sprites: "Particle/Burst" and "Particle/Spark" (white, to be tinted by the element
/// colour), "Particle/Hit" (impact star) and "Particle/Projectile_{101..104}" (a glowing element orb).
/// </summary>
public sealed class IconArt : FixedArt
{
    public const string SkillIcons = "UI/battle/Skill_Icon/";

    public IconArt()
    {
        // Paint chooses by kind and reads the id only in its fallback branch, so 10000, 20000 and
        // 0 have no effect on these three icons, and neither have the other two trait values.
        Add("UI/Icon/UI_lobby_icon_money", 96, 96, c => ItemPainter.Paint(c, new ItemTraits(ItemKind.Gold, 1, 0), 10000, 96));
        Add("UI/Icon/UI_lobby_icon_gem", 96, 96, c => ItemPainter.Paint(c, new ItemTraits(ItemKind.Gem, 1, 0), 20000, 96));
        Add("UI/Icon/UI_lobby_icon_Key", 96, 96, c => ItemPainter.Paint(c, new ItemTraits(ItemKind.Key, 1, 0), 0, 96));
        Add(SkillIcons + "Atk_Up_Arrow", 64, 64, c => Buff(c, Sword, up: true));
        Add(SkillIcons + "Atk_Down_Arrow", 64, 64, c => Buff(c, Sword, up: false));
        Add(SkillIcons + "Def_Up_Arrow", 64, 64, c => Buff(c, Shield, up: true));
        Add(SkillIcons + "Def_Down_Arrow", 64, 64, c => Buff(c, Shield, up: false));
        Add(SkillIcons + "Dot_Heal", 64, 64, c => Buff(c, Cross, up: true));
        Add(SkillIcons + "Dot_Dmg", 64, 64, c => Buff(c, Poison, up: false));
        Add(SkillIcons + "Aggro_Up", 64, 64, c => Buff(c, Taunt, up: null));
        Add(SkillIcons + "Hit_Rate", 64, 64, c => Buff(c, Target, up: null));
        Add("Shop/Package/Preparing_Package", 320, 220, PreparingPackage);
        // The catalog's own bundles: the same card, in their own colours, with a star instead of the hourglass.
        Add("Shop/Package/Starter", 320, 220, c => PackageCard(c, Palette.Wind, Colors.Hex(0x2F6B4A), Colors.Hex(0x15301F), badgeStar: true));
        Add("Shop/Package/Adventurer", 320, 220, c => PackageCard(c, Palette.Fire, Colors.Hex(0x7A4A2A), Colors.Hex(0x301A10), badgeStar: true));
        Add("Particle/TouchParticle", 64, 64, TouchDust);
        Add("Particle/TouchParticle_Circle", 128, 128, TouchRing);
        Add("Particle/Burst", 128, 128, Burst);
        Add("Particle/Spark", 32, 32, c => Ink.Sparkle(c, new SKPoint(16, 16), 15, SKColors.White));
        Add("Particle/Hit", 128, 128, Hit);
        for (int e = 101; e <= 104; e++)
        {
            // A copy per turn; lambdas sharing e would find 105 there once the loop has ended.
            int element = e;
            Add($"Particle/Projectile_{e}", 64, 64, c => Projectile(c, element));
        }
    }

    private static void Burst(SKCanvas c)
    {
        Ink.Glow(c, new SKPoint(64, 64), 62, SKColors.White, 0.8f);
        using var ray = Ink.Fill(Colors.Fade(SKColors.White, 0.85f));
        for (int i = 0; i < 10; i++)
        {
            c.Save();
            // Moving the origin to the centre first makes the rotation turn about it. Restore
            // undoes both, or each ray would add its angle to the last one's.
            c.Translate(64, 64);
            // Rays stand 36 degrees apart, the odd ones turned 8 further and shorter (44 px
            // against 62), so the burst looks uneven. i = 3 lands at 116 degrees, and the gaps
            // alternate between 44 and 28. Angles count clockwise from straight up, since the ray
            // is drawn along negative y.
            c.RotateDegrees(i * 36 + (i % 2) * 8);
            using var p = new SKPath();
            p.MoveTo(-5, 0); p.LineTo(0, i % 2 == 0 ? -62 : -44); p.LineTo(5, 0); p.Close();
            c.DrawPath(p, ray);
            c.Restore();
        }
    }

    private static void Hit(SKCanvas c)
    {
        using var star = Shapes.Star(64, 64, 58, 0.42f, 8, -90);
        Ink.Glossy(c, star, Palette.Gold.Accent, Palette.Fire.Light, Palette.Fire.Outline, 4, 0, 0.3f);
        // Starts 22.5 degrees after the outer star, half of the 45 between eight points, so the
        // core's points aim at the outer star's notches.
        using var core = Shapes.Star(64, 64, 30, 0.5f, 8, -67.5f);
        Ink.Gradient(c, core, SKColors.White, Palette.Gold.Light);
    }

    private static void Projectile(SKCanvas c, int element)
    {
        var p = Palette.For(element);
        Ink.Glow(c, new SKPoint(32, 32), 31, p.Light, 0.85f);
        using var orb = Shapes.Circle(32, 32, 17);
        // The light's centre lies up and left of the orb's own centre at (32, 32), which makes the
        // flat circle look round.
        Ink.Radial(c, orb, SKColors.White, p.Base, new SKPoint(27, 26), 22);
        ElementArt.Glyph(c, element, 32, 32, 10, p, true);
    }

    /// <summary>
    /// The emblem is painted over the disc and under the arrow. It gets the size s and the disc's
    /// outline colour, and must leave the canvas as it found it, since the arrow is placed in
    /// picture coordinates afterwards.
    /// </summary>
    private static void Buff(SKCanvas c, Action<SKCanvas, float, SKColor> emblem, bool? up)
    {
        float s = 64;
        // True gives the Wind palette and an arrow up, false the Fire palette and an arrow down,
        // null the Violet palette and no arrow.
        var p = up switch { true => Palette.Wind, false => Palette.Fire, _ => Palette.Violet };
        using var disc = Shapes.Circle(s / 2, s / 2, s * 0.44f);
        Ink.Shadow(c, disc, 1.5f, 2, 0.45f);
        Ink.Radial(c, disc, p.Light, p.Dark, new SKPoint(s * 0.4f, s * 0.32f), s * 0.55f);
        Ink.Highlight(c, disc, 0.45f, 0.45f);
        Ink.Outline(c, disc, p.Outline, 2.5f);
        using (var rim = Ink.Stroke(Colors.Fade(SKColors.White, 0.6f), 1.5f))
            c.DrawCircle(s / 2, s / 2, s * 0.38f, rim);
        emblem(c, s, p.Outline);
        // A badge without direction is finished here, before Save, so saves and restores stay
        // paired.
        if (up is null) return;
        c.Save();
        c.Translate(s * 0.74f, s * 0.72f);
        // Mirrors the arrow so that it points down. It has to follow Translate: the other way
        // round the offset would be mirrored too, and the arrow would land above the picture at y
        // = -46.
        if (up == false) c.Scale(1, -1);
        using var arrow = Shapes.ArrowUp(0, 0, s * 0.18f);
        var ap = up == true ? Palette.Wind : Palette.Fire;
        Ink.Glossy(c, arrow, SKColors.White, ap.Light, ap.Outline, 2f, 0.4f, 0);
        c.Restore();
    }

    /// <summary>
    /// Common finish of the white emblems. The outline follows each contour in the path, so shapes
    /// built from overlapping parts have to be merged first, as Sword and Cross do.
    /// </summary>
    private static void Emblem(SKCanvas c, SKPath path, SKColor outline)
    {
        Ink.Gradient(c, path, SKColors.White, Colors.Hex(0xDDE3F0));
        Ink.Outline(c, path, outline, 2f);
    }

    private static void Sword(SKCanvas c, float s, SKColor outline)
    {
        c.Save();
        c.Translate(s * 0.46f, s * 0.48f);
        // The sword is built upright around the origin with its tip at negative y; the turn is
        // clockwise on screen and sends the tip to the upper right.
        c.RotateDegrees(45);
        using var blade = new SKPath();
        blade.MoveTo(0, -s * 0.3f);
        blade.LineTo(s * 0.07f, -s * 0.2f);
        blade.LineTo(s * 0.07f, s * 0.12f);
        blade.LineTo(-s * 0.07f, s * 0.12f);
        blade.LineTo(-s * 0.07f, -s * 0.2f);
        blade.Close();
        blade.AddRoundRect(new SKRect(-s * 0.17f, s * 0.11f, s * 0.17f, s * 0.17f), 2, 2);
        blade.AddRoundRect(new SKRect(-s * 0.04f, s * 0.16f, s * 0.04f, s * 0.3f), 2, 2);
        // Blade, guard and grip overlap by 0.01 s. Simplify joins them so that the outline does
        // not run across the sword. It returns null when it fails, and then a copy with its inner
        // seams is drawn; a copy, because blade and solid are each disposed at the end.
        using var solid = blade.Simplify() ?? new SKPath(blade);
        Emblem(c, solid, outline);
        c.Restore();
    }

    private static void Shield(SKCanvas c, float s, SKColor outline)
    {
        using var sh = new SKPath();
        float cx = s * 0.46f, top = s * 0.2f;
        sh.MoveTo(cx, top);
        // This curve and the next run down the right side to the tip; the two after them climb the
        // left side with the same offsets negated and in reverse order. Change both halves
        // together or the shield turns lopsided. At s = 64 it reaches from y = 12.8 to 49.92.
        sh.QuadTo(cx + s * 0.14f, top + s * 0.06f, cx + s * 0.24f, top + s * 0.04f);
        sh.CubicTo(cx + s * 0.26f, top + s * 0.34f, cx + s * 0.12f, top + s * 0.5f, cx, top + s * 0.58f);
        sh.CubicTo(cx - s * 0.12f, top + s * 0.5f, cx - s * 0.26f, top + s * 0.34f, cx - s * 0.24f, top + s * 0.04f);
        sh.QuadTo(cx - s * 0.14f, top + s * 0.06f, cx, top);
        sh.Close();
        Emblem(c, sh, outline);
        using var band = Ink.Stroke(Colors.Fade(outline, 0.6f), 2);
        c.DrawLine(cx, top + s * 0.06f, cx, top + s * 0.5f, band);
    }

    private static void Cross(SKCanvas c, float s, SKColor outline)
    {
        using var cross = new SKPath();
        // The centre lies slightly up and left of the disc's, away from the arrow that Buff puts
        // at 0.74 s and 0.72 s. At s = 64 each arm is 10.24 px thick and 28.16 long.
        float cx = s * 0.46f, cy = s * 0.46f, a = s * 0.08f, b = s * 0.22f;
        cross.AddRoundRect(new SKRect(cx - a, cy - b, cx + a, cy + b), 3, 3);
        cross.AddRoundRect(new SKRect(cx - b, cy - a, cx + b, cy + a), 3, 3);
        // Merges the two bars, or the outline would draw a square where they cross; the fallback
        // copy works as in Sword.
        using var solid = cross.Simplify() ?? new SKPath(cross);
        Emblem(c, solid, outline);
    }

    private static void Poison(SKCanvas c, float s, SKColor outline)
    {
        // Filled with violet here and not through Emblem, so that the white bubbles show against
        // it.
        using var drop = Shapes.Drop(s * 0.46f, s * 0.47f, s * 0.24f);
        Ink.Gradient(c, drop, Palette.Violet.Light, Palette.Violet.Base);
        Ink.Outline(c, drop, outline, 2f);
        using var bubble = Ink.Fill(Colors.Fade(SKColors.White, 0.8f));
        c.DrawCircle(s * 0.4f, s * 0.5f, s * 0.05f, bubble);
        c.DrawCircle(s * 0.52f, s * 0.58f, s * 0.03f, bubble);
    }

    private static void Taunt(SKCanvas c, float s, SKColor outline)
    {
        // The cartoon anger mark: four bent strokes around a centre.
        using var mark = new SKPath();
        float cx = s / 2, cy = s / 2, r = s * 0.2f;
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            c.Translate(cx, cy);
            c.RotateDegrees(i * 90 + 45);
            using var arc = new SKPath();
            // One stroke that bends in towards the origin; quarter turns starting at 45 degrees
            // make the other three.
            arc.MoveTo(-r * 0.9f, -r * 0.35f);
            arc.QuadTo(-r * 0.35f, -r * 0.35f, -r * 0.35f, -r * 0.9f);
            using var w = Ink.Stroke(outline, s * 0.13f);
            c.DrawPath(arc, w);
            // The same paint goes over the stroke again, thinner and lighter. At s = 64 the widths
            // are 8.32 and 4.48, so 1.92 px of outline stay visible on each side. In the reverse
            // order the wide pass would hide the light one.
            w.Color = Colors.Hex(0xFFE0E0);
            w.StrokeWidth = s * 0.07f;
            c.DrawPath(arc, w);
            c.Restore();
        }
    }

    private static void Target(SKCanvas c, float s, SKColor outline)
    {
        float cx = s / 2, cy = s / 2;
        using var w = Ink.Stroke(outline, s * 0.09f);
        c.DrawCircle(cx, cy, s * 0.2f, w);
        // Two passes as in Taunt: 5.76 px of outline, then 2.88 of white, leaving 1.44 px on each
        // side of the ring.
        w.Color = SKColors.White;
        w.StrokeWidth = s * 0.045f;
        c.DrawCircle(cx, cy, s * 0.2f, w);
        using var dot = Ink.Fill(SKColors.White);
        c.DrawCircle(cx, cy, s * 0.06f, dot);
        using var tick = Ink.Stroke(SKColors.White, s * 0.05f);
        // The ticks run from 0.12 s to 0.32 s from the centre, so they cross the ring at 0.2 s and
        // leave a gap to the dot, which ends at 0.06 s.
        c.DrawLine(cx, cy - s * 0.32f, cx, cy - s * 0.12f, tick);
        c.DrawLine(cx, cy + s * 0.12f, cx, cy + s * 0.32f, tick);
        c.DrawLine(cx - s * 0.32f, cy, cx - s * 0.12f, cy, tick);
        c.DrawLine(cx + s * 0.12f, cy, cx + s * 0.32f, cy, tick);
    }

    private static void PreparingPackage(SKCanvas c) =>
        PackageCard(c, Palette.Neutral.Shifted(0, 0.5f, 0.95f), Colors.Hex(0x5C6490), Colors.Hex(0x262A48), badgeStar: false);

    /// <summary>
    /// Measures are tied to the 320 x 220 the constructor registers; another size needs new w and h
    /// here, and the stripes and badge use plain pixels. box colours the package, cardLight and
    /// cardDark the ground behind it.
    /// </summary>
    private static void PackageCard(SKCanvas c, Palette box, SKColor cardLight, SKColor cardDark, bool badgeStar)
    {
        float w = 320, h = 220;
        var rect = new SKRect(6, 6, w - 6, h - 6);
        using var card = Shapes.RoundRect(rect, 22);
        Ink.Shadow(c, card, 4, 6, 0.35f);
        Ink.Radial(c, card, cardLight, cardDark, new SKPoint(w / 2, h * 0.35f), w * 0.7f);
        Ink.Outline(c, card, Colors.Hex(0x9AA3C8), 4);
        using (var stripe = Ink.Stroke(Colors.Fade(SKColors.White, 0.05f), 18))
        {
            c.Save();
            c.ClipPath(card, antialias: true);
            // Twelve stripes, x from -200 to 350. Each leans 200 px to the right on its way up, so
            // the first must start at -200 to reach the top left corner. The clip drops what falls
            // outside the card.
            for (int x = -200; x < 400; x += 50) c.DrawLine(x, h, x + 200, 0, stripe);
            c.Restore();
        }
        using var body = Shapes.RoundRect(new SKRect(w * 0.33f, h * 0.42f, w * 0.67f, h * 0.82f), 8);
        Ink.Glossy(c, body, box.Light, box.Dark, box.Outline, 3, 0.6f, 0.3f);
        using var lid = Shapes.RoundRect(new SKRect(w * 0.3f, h * 0.32f, w * 0.7f, h * 0.45f), 8);
        Ink.Glossy(c, lid, box.Accent, box.Base, box.Outline, 3, 0.4f, 0.4f);
        using var ribbon = Ink.Fill(Colors.Hex(0xC8CDE2));
        // Reaches from the lid's top at 0.32 h to the body's foot at 0.82 h, so it has to be
        // painted after both. Starting at 0.47 w with a width of 0.06 w centres it.
        c.DrawRect(w * 0.47f, h * 0.32f, w * 0.06f, h * 0.5f, ribbon);
        using var outline = Ink.Stroke(box.Outline, 2);
        c.DrawRect(w * 0.47f, h * 0.32f, w * 0.06f, h * 0.5f, outline);
        float bx = w * 0.72f, by = h * 0.3f;
        using var badge = Shapes.Circle(bx, by, 26);
        Ink.Glossy(c, badge, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 3, 0.5f, 0.5f);
        if (badgeStar)
        {
            using var star = Shapes.Star(bx, by, 17, 0.45f, 5, -90);
            Ink.Gradient(c, star, SKColors.White, Palette.Gold.Light);
            // Leaves before the hourglass, or both signs would be painted on the badge.
            return;
        }
        // Hourglass badge: it is coming, not missing.
        using var glass = new SKPath();
        // The path passes through the badge's centre twice, which makes two triangles that meet in
        // a point.
        glass.MoveTo(bx - 11, by - 14); glass.LineTo(bx + 11, by - 14); glass.LineTo(bx, by); glass.LineTo(bx + 11, by + 14);
        glass.LineTo(bx - 11, by + 14); glass.LineTo(bx, by); glass.Close();
        using var gp = Ink.Fill(Colors.Hex(0xFFFBE6));
        c.DrawPath(glass, gp);
        using var gl = Ink.Stroke(Palette.Gold.Outline, 2.5f);
        c.DrawPath(glass, gl);
    }

    private static void TouchDust(SKCanvas c)
    {
        Ink.Glow(c, new SKPoint(32, 32), 31, Colors.Hex(0xFFF6C8), 0.9f);
        Ink.Sparkle(c, new SKPoint(32, 32), 20, Colors.Fade(SKColors.White, 0.95f));
    }

    private static void TouchRing(SKCanvas c)
    {
        using var ring = Ink.Stroke(Colors.Fade(SKColors.White, 0.9f), 7);
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 3);
        c.DrawCircle(64, 64, 54, ring);
        // The filter has to be cleared, or the thin coloured line would be blurred like the wide
        // white ring under it.
        ring.MaskFilter = null;
        ring.StrokeWidth = 3;
        ring.Color = Colors.Hex(0xFFF2B0);
        c.DrawCircle(64, 64, 54, ring);
    }
}

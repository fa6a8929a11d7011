/*
 * Draws an item's icon from its traits. Paint is the entry: it picks a routine by kind and brings
 * grade, element and id into the range that routine or palette table expects. Positions and line
 * widths are fractions of the side s, so one routine serves the 96 px currency icons and the 128
 * px item pictures. Shapes are layered back to front, usually shadow, fill, details, outline and
 * sparkles, and moving a step changes what stays visible. There is no state besides the read-only
 * palette table.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>Item and currency icons in a square of the given size.</summary>
internal static class ItemPainter
{
    /// <summary>
    /// Order is meaning here: Grade reads entry grade - 1, so grade 3 is Violet. Grades below 1
    /// take the first palette and those above 5 the last.
    /// </summary>
    private static readonly Palette[] Grades = [Palette.Wind, Palette.Water, Palette.Violet, Palette.Gold, Palette.Rose];

    private static Palette Grade(int grade) => Grades[Math.Clamp(grade, 1, Grades.Length) - 1];

    public static void Paint(SKCanvas c, ItemTraits item, uint id, float s)
    {
        switch (item.Kind)
        {
            case ItemKind.Gold: CoinPile(c, s); break;
            case ItemKind.Gem: Gem(c, s, Palette.Rose.Shifted(-20)); break;
            case ItemKind.Key: Key(c, s); break;
            // An element outside 101 to 104 is drawn as 101, so the stone has a palette and a
            // glyph for whatever number the traits carry.
            case ItemKind.ElementStone: ElementStone(c, s, item.Element is >= 101 and <= 104 ? item.Element : 101, item.Grade); break;
            // The palette is limited to the five grades, but the grade itself goes on unclamped
            // and sets the rune's size and the number of sparkles.
            case ItemKind.UpgradeMaterial: ForgeStone(c, s, Grade(item.Grade), item.Grade); break;
            case ItemKind.AdvanceMaterial: LootArt.Evolution(c, s, Math.Clamp(item.Grade, 1, 3)); break;
            case ItemKind.TamingItem: Cake(c, s, jewels: false); break;
            case ItemKind.JewelTamingItem: Cake(c, s, jewels: true); break;
            case ItemKind.Coin: Coin(c, s / 2, s / 2, s * 0.38f, Palette.Violet.Shifted(0, 0.7f), star: true); break;
            case ItemKind.Usable: Potion(c, s, Palette.Fire, 1); break;
            // The remainder keeps the sign of the grade in C#, so a second round is needed for
            // negative ones: -1 gives LootKinds - 1, and LootKinds gives 0. The result is a valid
            // index from 0 to LootKinds - 1.
            case ItemKind.Loot: LootArt.Paint(c, s, ((item.Grade % ItemTraits.LootKinds) + ItemTraits.LootKinds) % ItemTraits.LootKinds); break;
            // Kinds without a case get a pouch whose trim colour depends on the id: a remainder of
            // 2 gives element 103.
            default: Pouch(c, s, Palette.For(101 + (int)(Seed.Mix(id) % 4))); break;
        }
    }

    /// <summary>
    /// The edge reaches 1.04 r below the centre and the face only 0.88 r, so 0.16 r of dark metal
    /// shows at the bottom as the coin's thickness. At r = 50 that is 8 px. star chooses between a
    /// star and a diamond in the middle.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r, Palette p, bool star = false)
    {
        using var edge = Shapes.Oval(new SKRect(cx - r, cy - r * 0.92f, cx + r, cy + r * 1.04f));
        Ink.Shadow(c, edge, r * 0.08f, r * 0.1f, 0.45f);
        using (var ep = Ink.Fill(p.Dark)) c.DrawPath(edge, ep);
        using var face = Shapes.Circle(cx, cy - r * 0.04f, r * 0.92f);
        Ink.Radial(c, face, p.Light, p.Base, new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.4f);
        Ink.Outline(c, face, p.Outline, r * 0.07f);
        using (var ring = Ink.Stroke(Colors.Fade(p.Dark, 0.6f), r * 0.06f))
            c.DrawCircle(cx, cy - r * 0.04f, r * 0.7f, ring);
        using var mark = star ? Shapes.Star(cx, cy - r * 0.04f, r * 0.45f) : Shapes.Polygon(cx, cy - r * 0.04f, r * 0.4f, 4, -90);
        Ink.Gradient(c, mark, p.Accent, p.Base);
        Ink.Outline(c, mark, p.Dark, r * 0.05f);
        Ink.Highlight(c, face, 0.5f, 0.45f);
        Ink.Sparkle(c, new SKPoint(cx + r * 0.55f, cy - r * 0.6f), r * 0.22f, SKColors.White);
    }

    private static void CoinPile(SKCanvas c, float s)
    {
        Coin(c, s * 0.34f, s * 0.64f, s * 0.24f, Palette.Gold);
        Coin(c, s * 0.66f, s * 0.62f, s * 0.24f, Palette.Gold);
        // Painted last and larger, so it lies in front of the other two and covers where they
        // meet.
        Coin(c, s * 0.5f, s * 0.42f, s * 0.28f, Palette.Gold);
    }

    /// <summary>
    /// The widest line lies at 0.4 s and spans 0.38 s to each side: from 15.36 to 112.64 px at s =
    /// 128. The outline follows the facets so that it covers the ends of their lines.
    /// </summary>
    public static void Gem(SKCanvas c, float s, Palette p)
    {
        float cx = s / 2, top = s * 0.2f, mid = s * 0.4f, bottom = s * 0.84f, w = s * 0.38f;
        using var gem = new SKPath();
        gem.MoveTo(cx - w * 0.55f, top);
        gem.LineTo(cx + w * 0.55f, top);
        gem.LineTo(cx + w, mid);
        gem.LineTo(cx, bottom);
        gem.LineTo(cx - w, mid);
        gem.Close();
        Ink.Shadow(c, gem, s * 0.03f, s * 0.04f, 0.45f);
        Ink.Gradient(c, gem, p.Light, p.Dark);
        using (var facet = Ink.Fill(Colors.Fade(SKColors.White, 0.35f)))
        using (var crown = new SKPath())
        {
            // The crown repeats the gem's upper four corners. Move them in both paths, or the pale
            // facet no longer fits the stone.
            crown.MoveTo(cx - w * 0.55f, top);
            crown.LineTo(cx + w * 0.55f, top);
            crown.LineTo(cx + w, mid);
            crown.LineTo(cx - w, mid);
            crown.Close();
            c.DrawPath(crown, facet);
        }
        using (var lines = Ink.Stroke(Colors.Fade(p.Outline, 0.5f), s * 0.015f))
        {
            c.DrawLine(cx - w, mid, cx + w, mid, lines);
            c.DrawLine(cx - w * 0.3f, mid, cx, bottom, lines);
            c.DrawLine(cx + w * 0.3f, mid, cx, bottom, lines);
            c.DrawLine(cx - w * 0.2f, top, cx - w * 0.3f, mid, lines);
            c.DrawLine(cx + w * 0.2f, top, cx + w * 0.3f, mid, lines);
        }
        Ink.Outline(c, gem, p.Outline, s * 0.03f);
        Ink.Sparkle(c, new SKPoint(cx - w * 0.4f, top + s * 0.06f), s * 0.08f, SKColors.White);
    }

    private static void Key(SKCanvas c, float s)
    {
        var p = Palette.Gold;
        c.Save();
        c.Translate(s / 2, s / 2);
        // The key is built upright around the origin and leans left after the turn, because
        // negative angles go counterclockwise on screen. The origin was moved to the centre first,
        // so the key turns about the middle of the picture.
        c.RotateDegrees(-40);
        // Even-odd filling makes the smaller circle a hole in the larger one, which gives the key
        // its ring.
        using var key = new SKPath { FillType = SKPathFillType.EvenOdd };
        key.AddCircle(0, -s * 0.2f, s * 0.18f);
        key.AddCircle(0, -s * 0.2f, s * 0.075f);
        key.AddRoundRect(new SKRect(-s * 0.05f, -s * 0.05f, s * 0.05f, s * 0.38f), s * 0.02f, s * 0.02f);
        key.AddRect(new SKRect(s * 0.04f, s * 0.2f, s * 0.14f, s * 0.26f));
        key.AddRect(new SKRect(s * 0.04f, s * 0.3f, s * 0.17f, s * 0.36f));
        using var solid = key.Simplify() ?? new SKPath(key);
        Ink.Glossy(c, solid, p.Light, p.Dark, p.Outline, s * 0.03f, 0.6f, 0.5f);
        // Its radius of 0.045 s is smaller than the hole's 0.075 s, so a gap stays open around the
        // jewel.
        using var jewel = Shapes.Circle(0, -s * 0.2f, s * 0.045f);
        Ink.Gradient(c, jewel, Palette.Water.Accent, Palette.Water.Base);
        c.Restore();
        // Placed after Restore, so the position counts in the unturned picture: to the upper
        // right.
        Ink.Sparkle(c, new SKPoint(s * 0.72f, s * 0.26f), s * 0.08f, SKColors.White);
    }

    private static void ElementStone(SKCanvas c, float s, int element, int grade)
    {
        var p = Palette.For(element);
        // The grade is asked twice because the glow and halo must lie under the stone and the
        // sparkles over it. Grade 1 and below get the bare stone.
        if (grade >= 2)
        {
            Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.5f, p.Light, 0.7f);
            // The halo's six points start 30 degrees after the stone's corners, half of the 60
            // between them, so they stick out over its flat sides.
            using var halo = Shapes.Star(s / 2, s / 2, s * 0.48f, 0.7f, 6, -60);
            Ink.Glossy(c, halo, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, s * 0.02f, 0.4f, 0.3f);
        }
        using var stone = Shapes.Polygon(s / 2, s / 2, s * 0.38f, 6, -90);
        Ink.Shadow(c, stone, s * 0.03f, s * 0.04f, 0.45f);
        Ink.Radial(c, stone, p.Accent, p.Dark, new SKPoint(s * 0.4f, s * 0.32f), s * 0.5f);
        Ink.Highlight(c, stone, 0.45f, 0.45f);
        Ink.Outline(c, stone, p.Outline, s * 0.03f);
        ElementArt.Glyph(c, element, s / 2, s / 2, s * 0.2f, p, true);
        if (grade >= 2)
        {
            Ink.Sparkle(c, new SKPoint(s * 0.78f, s * 0.2f), s * 0.09f, SKColors.White);
            Ink.Sparkle(c, new SKPoint(s * 0.2f, s * 0.76f), s * 0.06f, SKColors.White);
        }
    }

    /// <summary>A whetstone with a glowing rune; its colour climbs with the grade.</summary>
    private static void ForgeStone(SKCanvas c, float s, Palette rune, int grade)
    {
        var rock = Palette.Neutral.Shifted(0, 0.5f, 0.85f);
        using var block = new SKPath();
        block.MoveTo(s * 0.18f, s * 0.42f);
        block.LineTo(s * 0.5f, s * 0.24f);
        block.LineTo(s * 0.84f, s * 0.38f);
        block.LineTo(s * 0.82f, s * 0.66f);
        block.LineTo(s * 0.48f, s * 0.84f);
        block.LineTo(s * 0.16f, s * 0.68f);
        block.Close();
        Ink.Shadow(c, block, s * 0.03f, s * 0.04f, 0.45f);
        Ink.Gradient(c, block, rock.Light, rock.Dark);
        using (var top = new SKPath())
        {
            // Three corners are the block's own and the fourth, (0.5, 0.55), lies inside it; the
            // line below drops from there to the block's lowest corner and separates the two side
            // faces.
            top.MoveTo(s * 0.18f, s * 0.42f); top.LineTo(s * 0.5f, s * 0.24f); top.LineTo(s * 0.84f, s * 0.38f); top.LineTo(s * 0.5f, s * 0.55f); top.Close();
            using var tp = Ink.Fill(Colors.Fade(SKColors.White, 0.35f));
            c.DrawPath(top, tp);
            using var edge = Ink.Stroke(Colors.Fade(rock.Outline, 0.5f), s * 0.015f);
            c.DrawLine(s * 0.5f, s * 0.55f, s * 0.48f, s * 0.84f, edge);
        }
        Ink.Outline(c, block, rock.Outline, s * 0.028f);
        Ink.Glow(c, new SKPoint(s * 0.5f, s * 0.4f), s * 0.2f, rune.Light, 0.8f);
        // The rune grows by 0.01 s per grade: grade 3 at s = 128 gives 0.11 * 128 = 14.08 px.
        using var mark = Shapes.Polygon(s * 0.5f, s * 0.4f, s * 0.08f + s * 0.01f * grade, 4, -90);
        Ink.Glossy(c, mark, rune.Accent, rune.Base, rune.Outline, s * 0.015f, 0, 0.5f);
        // One sparkle fewer than the grade, 0.16 s apart: grade 3 puts two at 0.34 s and 0.5 s,
        // grade 5 puts four and ends at 0.82 s. Grade 1 or less draws none.
        for (int i = 1; i < grade; i++)
            Ink.Sparkle(c, new SKPoint(s * (0.18f + 0.16f * i), s * 0.18f), s * 0.05f, rune.Accent);
    }

    /// <summary>A slice of cake with a heart on top; the jewel cake wears gems.</summary>
    private static void Cake(SKCanvas c, float s, bool jewels)
    {
        var sponge = Palette.Ground.Shifted(0, 0.6f, 1.05f);
        var cream = jewels ? Palette.Violet.Shifted(-20, 0.5f, 1.1f) : Palette.Rose.Shifted(0, 0.6f, 1.08f);
        if (jewels) Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.5f, Palette.Violet.Light, 0.5f);
        // side, front and top share corners, such as (0.62, 0.62) where the three meet. A corner
        // moved in one path has to move in the others, or a gap opens in the cake.
        using var side = new SKPath();
        side.MoveTo(s * 0.14f, s * 0.5f); side.LineTo(s * 0.62f, s * 0.62f); side.LineTo(s * 0.62f, s * 0.86f); side.LineTo(s * 0.14f, s * 0.74f); side.Close();
        using var front = new SKPath();
        front.MoveTo(s * 0.62f, s * 0.62f); front.LineTo(s * 0.88f, s * 0.46f); front.LineTo(s * 0.88f, s * 0.7f); front.LineTo(s * 0.62f, s * 0.86f); front.Close();
        using var top = new SKPath();
        top.MoveTo(s * 0.14f, s * 0.5f); top.LineTo(s * 0.6f, s * 0.3f); top.LineTo(s * 0.88f, s * 0.46f); top.LineTo(s * 0.62f, s * 0.62f); top.Close();
        Ink.Shadow(c, side, s * 0.03f, s * 0.04f, 0.4f);
        Ink.Gradient(c, side, sponge.Light, sponge.Base);
        Ink.Gradient(c, front, sponge.Base, sponge.Dark);
        using (var layer = Ink.Stroke(cream.Base, s * 0.04f))
        {
            // The cream runs halfway up both faces: 0.62 lies between 0.5 and 0.74 on the left,
            // 0.74 between 0.62 and 0.86 at the corner, 0.58 between 0.46 and 0.7 on the right.
            c.DrawLine(s * 0.14f, s * 0.62f, s * 0.62f, s * 0.74f, layer);
            c.DrawLine(s * 0.62f, s * 0.74f, s * 0.88f, s * 0.58f, layer);
        }
        Ink.Gradient(c, top, cream.Accent, cream.Light);
        // Outlines come after all three fills, or a neighbour's fill would cover half of a shared
        // edge.
        foreach (var part in new[] { side, front, top }) Ink.Outline(c, part, sponge.Outline, s * 0.022f);
        using var heart = Shapes.Heart(s * 0.52f, s * 0.34f, s * 0.13f);
        Ink.Glossy(c, heart, Palette.Rose.Light, Palette.Rose.Dark, Palette.Rose.Outline, s * 0.02f, 0.5f, 0.6f);
        // The plain cake ends here; what follows are the gems and the sparkle of the jewelled one,
        // whose glow was laid down before the cake.
        if (!jewels) return;
        foreach (var (x, y, p) in new[] { (0.3f, 0.46f, Palette.Water), (0.72f, 0.46f, Palette.Wind), (0.5f, 0.54f, Palette.Gold) })
        {
            using var g = Shapes.Polygon(s * x, s * y, s * 0.05f, 4, -90);
            Ink.Glossy(c, g, p.Accent, p.Base, p.Outline, s * 0.012f, 0, 0.6f);
        }
        Ink.Sparkle(c, new SKPoint(s * 0.8f, s * 0.22f), s * 0.08f, SKColors.White);
    }

    private static void Potion(SKCanvas c, float s, Palette liquid, int grade)
    {
        var glass = Palette.Neutral;
        using var flask = new SKPath();
        float cx = s / 2;
        flask.MoveTo(cx - s * 0.09f, s * 0.16f);
        flask.LineTo(cx + s * 0.09f, s * 0.16f);
        flask.LineTo(cx + s * 0.09f, s * 0.36f);
        flask.CubicTo(cx + s * 0.34f, s * 0.42f, cx + s * 0.36f, s * 0.86f, cx, s * 0.87f);
        flask.CubicTo(cx - s * 0.36f, s * 0.86f, cx - s * 0.34f, s * 0.42f, cx - s * 0.09f, s * 0.36f);
        flask.Close();
        Ink.Shadow(c, flask, s * 0.03f, s * 0.04f, 0.45f);
        // The glass is filled first so that it shows through above the liquid.
        using (var back = Ink.Fill(Colors.Fade(glass.Light, 0.55f))) c.DrawPath(flask, back);
        c.Save();
        // The liquid is a simple wide rectangle; the clip gives it the flask's shape. The clip has
        // to end before the outline, which would otherwise lose its outer half.
        c.ClipPath(flask, antialias: true);
        // Each grade raises the surface by 0.04 s: grade 1 starts at 0.48 s, grade 3 at 0.4 s.
        using (var level = Shapes.RoundRect(new SKRect(0, s * (0.52f - 0.04f * grade), s, s), s * 0.05f))
        {
            Ink.Gradient(c, level, liquid.Light, liquid.Dark);
        }
        using (var bubble = Ink.Fill(Colors.Fade(SKColors.White, 0.6f)))
        {
            c.DrawCircle(cx - s * 0.08f, s * 0.7f, s * 0.035f, bubble);
            c.DrawCircle(cx + s * 0.1f, s * 0.62f, s * 0.022f, bubble);
        }
        c.Restore();
        Ink.Highlight(c, flask, 0.5f, 0.55f);
        Ink.Outline(c, flask, glass.Outline, s * 0.03f);
        using var cork = Shapes.RoundRect(new SKRect(cx - s * 0.11f, s * 0.08f, cx + s * 0.11f, s * 0.19f), s * 0.03f);
        Ink.Glossy(c, cork, Palette.Ground.Base, Palette.Ground.Dark, Palette.Ground.Outline, s * 0.025f, 0, 0.4f);
        // Up to three sparkles, switching between left and right and moving down: grade 3 gives
        // two, at (0.2, 0.3) and (0.8, 0.5). Grade 1, which Paint passes, gives none.
        for (int i = 0; i < Math.Clamp(grade, 1, 4) - 1; i++)
            Ink.Sparkle(c, new SKPoint(s * (0.2f + 0.6f * (i % 2)), s * (0.3f + 0.2f * i)), s * 0.07f, liquid.Accent);
    }

    private static void Scroll(SKCanvas c, float s, Palette seal)
    {
        var paper = Palette.Ground.Shifted(0, 0.4f, 1.08f);
        using var sheet = Shapes.RoundRect(new SKRect(s * 0.2f, s * 0.2f, s * 0.8f, s * 0.8f), s * 0.04f);
        Ink.Glossy(c, sheet, paper.Accent, paper.Light, paper.Outline, s * 0.025f, 0.6f, 0.3f);
        // The rolls are centred on the sheet's top and bottom edges and painted after it, so they
        // hide both. Their corner radius equals half their height, which makes the ends round.
        foreach (float y in new[] { s * 0.2f, s * 0.8f })
        {
            using var roll = Shapes.RoundRect(new SKRect(s * 0.14f, y - s * 0.07f, s * 0.86f, y + s * 0.07f), s * 0.07f);
            Ink.Glossy(c, roll, paper.Light, paper.Base, paper.Outline, s * 0.025f, 0.3f, 0.4f);
        }
        using var wax = Shapes.Star(s / 2, s / 2, s * 0.16f, 0.7f, 8);
        Ink.Glossy(c, wax, seal.Light, seal.Dark, seal.Outline, s * 0.02f, 0.4f, 0.5f);
    }

    private static void Cookie(SKCanvas c, float s)
    {
        var p = Palette.Rose;
        using var heart = Shapes.Heart(s / 2, s / 2, s * 0.36f);
        Ink.Glossy(c, heart, p.Light, p.Dark, p.Outline, s * 0.03f, 0.6f, 0.55f);
        // Sits 0.03 s above the heart's centre and is smaller, so a border of the base stays
        // visible around it.
        using var icing = Shapes.Heart(s / 2, s * 0.47f, s * 0.22f);
        Ink.Gradient(c, icing, SKColors.White, p.Accent);
        using var dots = Ink.Fill(Palette.Gold.Base);
        c.DrawCircle(s * 0.42f, s * 0.44f, s * 0.02f, dots);
        c.DrawCircle(s * 0.56f, s * 0.5f, s * 0.02f, dots);
    }

    private static void JewelHeart(SKCanvas c, float s)
    {
        var p = Palette.Violet.Shifted(-30);
        Ink.Glow(c, new SKPoint(s / 2, s / 2), s * 0.5f, p.Light, 0.55f);
        using var heart = Shapes.Heart(s / 2, s / 2, s * 0.36f);
        Ink.Shadow(c, heart, s * 0.03f, s * 0.04f, 0.45f);
        Ink.Radial(c, heart, p.Accent, p.Dark);
        using (var facet = Ink.Stroke(Colors.Fade(SKColors.White, 0.5f), s * 0.015f))
        {
            // The three lines meet at (0.5, 0.55): one runs through that point from top to bottom
            // and two come in from the sides. The outline follows later and covers their outer
            // ends.
            c.DrawLine(s / 2, s * 0.3f, s / 2, s * 0.82f, facet);
            c.DrawLine(s * 0.22f, s * 0.42f, s / 2, s * 0.55f, facet);
            c.DrawLine(s * 0.78f, s * 0.42f, s / 2, s * 0.55f, facet);
        }
        Ink.Highlight(c, heart, 0.55f, 0.45f);
        Ink.Outline(c, heart, p.Outline, s * 0.03f);
        Ink.Sparkle(c, new SKPoint(s * 0.32f, s * 0.3f), s * 0.08f, SKColors.White);
    }

    /// <summary>
    /// The cloth has the same colour for all pouches; p colours the tie and the star, so these
    /// alone tell one pouch from another.
    /// </summary>
    private static void Pouch(SKCanvas c, float s, Palette p)
    {
        var cloth = Palette.Ground.Shifted(-10, 0.7f, 0.9f);
        using var bag = new SKPath();
        bag.MoveTo(s * 0.38f, s * 0.32f);
        bag.CubicTo(s * 0.12f, s * 0.45f, s * 0.14f, s * 0.86f, s * 0.5f, s * 0.86f);
        bag.CubicTo(s * 0.86f, s * 0.86f, s * 0.88f, s * 0.45f, s * 0.62f, s * 0.32f);
        bag.Close();
        Ink.Glossy(c, bag, cloth.Light, cloth.Dark, cloth.Outline, s * 0.03f, 0.6f, 0.4f);
        // Reaches down to 0.34 s, past the bag's flat top edge at 0.32 s, and so has to be painted
        // after the bag to hide it.
        using var neck = Shapes.Oval(new SKRect(s * 0.33f, s * 0.18f, s * 0.67f, s * 0.34f));
        Ink.Glossy(c, neck, cloth.Base, cloth.Dark, cloth.Outline, s * 0.03f, 0, 0.3f);
        using var tie = Ink.Stroke(p.Base, s * 0.04f);
        c.DrawLine(s * 0.36f, s * 0.33f, s * 0.64f, s * 0.33f, tie);
        using var mark = Shapes.Star(s / 2, s * 0.6f, s * 0.1f);
        Ink.Gradient(c, mark, p.Accent, p.Base);
    }
}

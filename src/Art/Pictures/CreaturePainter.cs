/*
 * Paints one creature onto a Skia canvas from its traits. Paint is the entry point: it builds a
 * painter whose constructor settles class, genes, palettes and facing once, and Draw then lays
 * down the ground shadow and aura, scales the canvas and hands over to one body plan. A plan calls
 * the part helpers from back to front, so call order decides what covers what. The helpers share
 * the canvas and those read-only fields, and a helper that moves, turns or clips the canvas
 * restores it before the next part is drawn. Random details come from generators seeded with the
 * line, so repainting the same input repeats them.
 */
using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// Draws one creature in a 1000-unit box, feet at the origin, y up being negative.
/// Body plan, markings and face come from the line; size, ornaments and aura from the class;
/// monsters get a fierce face and their variant's colour, markings and size.
/// </summary>
internal sealed class CreaturePainter
{
    /// <summary>
    /// Outline width in body units. The canvas scale shrinks it along with the creature, and finer
    /// parts use a fraction of it. Wing divides by its own scale to keep this width.
    /// </summary>
    private const float Stroke = 13f;
    private readonly SKCanvas c;
    private readonly CreatureTraits traits;
    private readonly CreatureGenes genes;
    private readonly Palette pal;
    /// <summary>
    /// Second palette, used for belly plates, the gem's outline and the horns of element 103. It
    /// turns gold from class 3.
    /// </summary>
    private readonly Palette trim;
    private readonly bool monster;
    private readonly int variant;
    /// <summary>
    /// Either 1 or -1, multiplied into x offsets to turn the creature: 1 looks towards positive x,
    /// -1 towards negative x. Tails use the negated value, so they stay behind the body.
    /// </summary>
    private readonly float facing;

    private CreaturePainter(SKCanvas canvas, CreatureTraits traits, bool monster, int variant)
    {
        c = canvas;
        // Class is forced into 1 to 4 here because sizes, shard counts and thresholds further down
        // are tuned for that range. Inside this constructor the bare name traits still means the
        // parameter with its raw class, so the clamped value has to be read through this.traits.
        this.traits = traits with { Class = Math.Clamp(traits.Class, 1, 4) };
        this.monster = monster;
        // A negative variant becomes 0. Variants 0 and 1 share the line's plain colour and size,
        // but differ in Markings, where the remainder by 3 decides the extra pattern.
        this.variant = Math.Max(0, variant);
        genes = CreatureGenes.ForLine(traits.Line, traits.Element, traits.Code);
        // The genes' tuning goes on first and a monster variant's shift is added to the result, so
        // variants move away from the line's own colour and not from the raw element palette.
        var basePal = Palette.For(traits.Element).Shifted(genes.Hue, genes.Saturation, genes.Value);
        if (monster && this.variant > 1)
        {
            // Alternate warmer and cooler, darker and brighter per step, so neighbours in a round read apart.
            // Stay inside the element's colour family: the hue moves a little, darkness and saturation a lot.
            int v = this.variant - 1;
            // Integer division makes the hue steps grow in pairs: variants 2, 3, 4 and 5 get 20,
            // -20, 40 and -40, and variant 6 starts again at 20. Odd v is also darker and more
            // saturated, even v slightly brighter and paler.
            float step = (v % 2 == 1 ? 20f : -20f) * (1 + (v - 1) / 2 % 2);
            basePal = basePal.Shifted(step, v % 2 == 1 ? 1.2f : 0.8f, v % 2 == 1 ? 0.78f : 1.06f);
        }
        pal = basePal;
        // Below class 3 the trim borrows the palette of element 103. A creature that is itself 103
        // takes 102 instead, so that its trim still contrasts with its body.
        trim = this.traits.Class >= 3 ? Palette.Gold : Palette.For(traits.Element == 103 ? 102 : 103).Shifted(0, 0.6f, 1.05f);
        facing = monster ? -1f : 1f;
    }

    /// <summary>
    /// Leaves the canvas transform as it found it: the scale set here and the translation and scale
    /// added in Draw are undone by the one Restore. The caller positions the box by translating
    /// beforehand.
    /// </summary>
    public static void Paint(SKCanvas canvas, float size, CreatureTraits traits, bool monster, int variant)
    {
        var p = new CreaturePainter(canvas, traits, monster, variant);
        canvas.Save();
        // Maps the 1000-unit box to the requested size. With size 250 the factor is 0.25, so the
        // feet at (500, 900) land at (125, 225).
        canvas.Scale(size / 1000f);
        p.Draw();
        canvas.Restore();
    }

    private int Class => traits.Class;

    /// <summary>
    /// Classes 1 to 4 give 0.62, 0.71, 0.80 and 0.89. A monster gains 5 percent for each variant
    /// above the first, up to 20 percent at variant 5 and beyond.
    /// </summary>
    private float ClassScale => (0.62f + 0.09f * (Class - 1)) * (monster ? 1f + 0.05f * Math.Min(variant > 0 ? variant - 1 : 0, 4) : 1f);

    private void Draw()
    {
        c.Translate(500, 900);
        // The cap keeps large monsters inside the box. A class 4 monster of variant 3 comes to
        // about 0.979 and passes, while variant 4 would reach about 1.02 and is held at 0.98.
        float k = Math.Min(ClassScale, 0.98f);
        // Shadow and aura are painted before the canvas is scaled, so they multiply their own
        // measures by k. Moving them below the Scale call would shrink them twice.
        using (var shadow = Shapes.Oval(new SKRect(-300 * k, -34 * k, 300 * k, 34 * k)))
            Ink.Shadow(c, shadow, 0, 16, 0.3f);
        if (Class >= 3) Aura(k);
        // From here on the body plans and sparkles work in unscaled units, with the feet at y 0
        // and the head at negative y.
        c.Scale(k);
        // The case numbers must match the plan constants in CreatureGenes, from Blob at 0 to Drake
        // at 4. Any other value is drawn as a drake.
        switch (genes.Plan)
        {
            case 0: Blob(); break;
            case 1: Beast(); break;
            case 2: Bird(); break;
            case 3: Imp(); break;
            default: Drake(); break;
        }
        Sparkles();
    }

    // ---- body plans -------------------------------------------------------------------------

    private void Blob()
    {
        // Chub widens only the x measure. Its random range of 0.92 to 1.1 gives a half width
        // between about 304 and 363, while the height stays at 560.
        float w = 330 * genes.Chub, h = 560;
        // Back ornaments and feet come before the body, whose fill then hides their inner ends.
        if (Class >= 2) BackFeature(new SKPoint(0, -h * 0.62f), 1f);
        Feet(-150, 150, 60);
        using var body = new SKPath();
        // Traced from the crown down the right side to the ground and back up the left with
        // mirrored control points, so a change to one side needs the same change on the other.
        body.MoveTo(0, -h);
        body.CubicTo(w * 0.7f, -h, w, -h * 0.45f, w, -h * 0.18f);
        body.CubicTo(w, -10, w * 0.6f, 0, 0, 0);
        body.CubicTo(-w * 0.6f, 0, -w, -10, -w, -h * 0.18f);
        body.CubicTo(-w, -h * 0.45f, -w * 0.7f, -h, 0, -h);
        body.Close();
        BodyFill(body);
        Markings(body, new SKRect(-w, -h, w, 0));
        if (genes.Belly) Belly(new SKRect(-w * 0.55f, -h * 0.42f, w * 0.55f, -20));
        if (genes.Feature == Feature.Wool) Wool(w, h);
        // The cap takes the place of the element crest. Monster spikes are drawn from inside
        // Crest, so a capped creature has none at any variant.
        if (genes.Feature == Feature.Cap) Cap(new SKPoint(0, -h * 0.8f), w * 1.25f);
        else Crest(new SKPoint(0, -h + 10), 150);
        // Under a cap the face moves down from 0.56 to 0.5 of the height, here from about -314 to
        // -280, to make room for the brim.
        Face(new SKPoint(facing * 30, -h * (genes.Feature == Feature.Cap ? 0.5f : 0.56f)), 1.08f);
        Arms(new SKPoint(-w + 20, -h * 0.3f), new SKPoint(w - 20, -h * 0.3f), 70);
        Ornament(new SKPoint(0, -h - 60), 1f, new SKPoint(facing * 30, -h * 0.84f));
    }

    private void Beast()
    {
        float bw = 300 * genes.Chub, bh = 260, headR = 200;
        var head = new SKPoint(facing * 90, -bh - 210);
        // The tail starts on the side away from the face and is drawn first, so the body covers
        // its root.
        Tail(new SKPoint(-facing * bw * 0.85f, -bh * 0.55f), -facing);
        if (Class >= 3) BackFeature(new SKPoint(-facing * 60, -bh - 40), 0.9f);
        // Two pairs of feet stand for four legs, one pair under each half of the body.
        Feet(-bw * 0.65f, -bw * 0.2f, 58);
        Feet(bw * 0.2f, bw * 0.65f, 58);
        using (var body = Shapes.Oval(new SKRect(-bw, -bh - 90, bw, -40)))
        {
            BodyFill(body);
            Markings(body, body.Bounds);
            if (genes.Belly) Belly(new SKRect(-bw * 0.5f + facing * 40, -bh * 0.7f, bw * 0.5f + facing * 40, -55));
        }
        // The shell goes over the finished body but before ears and skull, so the head overlaps
        // its front edge. Its rectangle is shifted backwards by 30 units, against the facing.
        if (genes.Feature == Feature.Shell) Shell(new SKRect(-bw * 1.02f - facing * 30, -bh - 170, bw * 0.9f - facing * 30, -bh * 0.35f));
        Ears(head, headR);
        // The skull is filled after the ears to hide their roots. Crest, snout, face and ornament
        // then follow on top of it.
        using (var skull = Shapes.Oval(new SKRect(head.X - headR * 1.08f, head.Y - headR, head.X + headR * 1.08f, head.Y + headR * 0.92f)))
        {
            BodyFill(skull);
            Markings(skull, skull.Bounds);
        }
        Crest(new SKPoint(head.X, head.Y - headR + 10), 120);
        Snout(new SKPoint(head.X + facing * 40, head.Y + headR * 0.42f), 85);
        Face(new SKPoint(head.X + facing * 24, head.Y - 20), 0.9f);
        Ornament(new SKPoint(head.X, head.Y - headR - 60), 0.85f, new SKPoint(head.X + facing * 24, head.Y - headR * 0.62f));
    }

    private void Bird()
    {
        float w = 270 * genes.Chub, h = 560;
        // Wings belong to the bird plan itself, so they appear from class 1 and grow with class
        // from 0.9 to 1.2. This plan calls neither Ears nor BackFeature, which leaves the ear
        // style without effect here.
        Wing(new SKPoint(-w * 0.7f, -h * 0.52f), -1, 0.9f + 0.1f * (Class - 1));
        Wing(new SKPoint(w * 0.7f, -h * 0.52f), 1, 0.9f + 0.1f * (Class - 1));
        Feet(-110, 110, 52, true);
        using var body = new SKPath();
        body.AddOval(new SKRect(-w, -h, w, -20));
        BodyFill(body);
        Markings(body, body.Bounds);
        if (genes.Belly) Belly(new SKRect(-w * 0.6f, -h * 0.5f, w * 0.6f, -40));
        Crest(new SKPoint(0, -h + 14), 130);
        Face(new SKPoint(facing * 26, -h * 0.66f), 0.95f, beak: true);
        Ornament(new SKPoint(0, -h - 60), 0.9f, new SKPoint(facing * 26, -h * 0.9f));
    }

    private void Imp()
    {
        float headR = 230 * genes.Chub;
        var head = new SKPoint(0, -520);
        // The Wings feature brings the back ornament forward to class 1 and, on the next line,
        // removes the tail. What BackFeature draws still depends on the element: 103 gets
        // crystals, the others wings.
        if (Class >= 2 || genes.Feature == Feature.Wings) BackFeature(new SKPoint(0, -300), 0.85f);
        if (genes.Feature != Feature.Wings) Tail(new SKPoint(-facing * 120, -120), -facing);
        Feet(-95, 95, 50);
        using (var body = new SKPath())
        {
            // The torso's top at -310 reaches up under the head, whose lower edge lies between
            // about -308 and -267 depending on Chub, so the two shapes join without a gap when the
            // skull is painted later.
            body.MoveTo(-150, -40);
            body.CubicTo(-175, -200, -120, -300, 0, -310);
            body.CubicTo(120, -300, 175, -200, 150, -40);
            body.QuadTo(0, 5, -150, -40);
            body.Close();
            BodyFill(body);
            if (genes.Belly) Belly(new SKRect(-85, -230, 85, -45));
        }
        Arms(new SKPoint(-150, -220), new SKPoint(150, -220), 58);
        Ears(head, headR);
        using (var skull = Shapes.Circle(head.X, head.Y, headR))
        {
            BodyFill(skull);
            Markings(skull, skull.Bounds);
        }
        Crest(new SKPoint(head.X, head.Y - headR + 12), 130);
        Face(new SKPoint(head.X + facing * 26, head.Y + 10), 1f);
        Ornament(new SKPoint(head.X, head.Y - headR - 60), 0.9f, new SKPoint(head.X + facing * 26, head.Y - headR * 0.62f));
    }

    private void Drake()
    {
        float bw = 240 * genes.Chub, headR = 175;
        var head = new SKPoint(facing * 70, -560);
        Tail(new SKPoint(-facing * bw * 0.8f, -150), -facing, longTail: true);
        // Only the wing on the side away from the face is drawn, from class 2, with scales of 0.7,
        // 0.85 and 1.0 for classes 2 to 4.
        if (Class >= 2) Wing(new SKPoint(-facing * 120, -380), -facing, 0.7f + 0.15f * (Class - 2));
        Feet(-140, 140, 62);
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(-bw, -430, bw, -30));
            BodyFill(body);
            Markings(body, body.Bounds);
            if (genes.Belly) BellyPlates(new SKRect(-bw * 0.5f, -360, bw * 0.5f, -50));
        }
        Horns(head, headR);
        // The neck bridges body and head. It is painted over the torso and before the skull, and
        // goes without a highlight so that it reads as one surface with them.
        using (var neck = Shapes.Oval(new SKRect(head.X - 100, head.Y + 40, head.X + 100, head.Y + 260)))
            BodyFill(neck, highlight: false);
        using (var skull = Shapes.Oval(new SKRect(head.X - headR * 1.1f, head.Y - headR, head.X + headR * 1.1f, head.Y + headR)))
        {
            BodyFill(skull);
        }
        Snout(new SKPoint(head.X + facing * 70, head.Y + headR * 0.38f), 95);
        Crest(new SKPoint(head.X - facing * 30, head.Y - headR + 12), 100);
        Face(new SKPoint(head.X + facing * 26, head.Y - 28), 0.82f);
        Ornament(new SKPoint(head.X, head.Y - headR - 70), 0.8f, new SKPoint(head.X + facing * 20, head.Y - headR * 0.6f));
    }

    // ---- parts --------------------------------------------------------------------------------

    private SKColor BodyTop => Colors.Lighter(pal.Base, 0.18f);
    /// <summary>
    /// Lower tone of the body shading, shared by BodyFill, Arms and Ears so that limbs match the
    /// torso.
    /// </summary>
    private SKColor BodyBottom => Colors.Mix(pal.Base, pal.Dark, 0.7f);

    /// <summary>
    /// Common finish for torsos, necks and skulls. The order matters: shadow underneath, then the
    /// fill, the highlight over the fill, and the outline last so that nothing softens its edge.
    /// </summary>
    private void BodyFill(SKPath path, bool highlight = true)
    {
        Ink.Shadow(c, path, 10, 14, 0.22f);
        // The light centre sits 18 percent of the width left of the middle and 30 percent down. A
        // shape 660 wide and 560 high gets a radius of 0.85 * 660 = 561. The centre ignores
        // facing, so light falls from the same side on heroes and monsters.
        Ink.Radial(c, path, Colors.Lighter(pal.Light, 0.1f), BodyBottom,
            new SKPoint(path.Bounds.MidX - path.Bounds.Width * 0.18f, path.Bounds.Top + path.Bounds.Height * 0.3f),
            Math.Max(path.Bounds.Width, path.Bounds.Height) * 0.85f);
        if (highlight) Ink.Highlight(c, path, 0.32f, 0.42f);
        Ink.Outline(c, path, pal.Outline, Stroke);
    }

    private void Belly(SKRect r)
    {
        using var p = Shapes.Oval(r);
        Ink.Gradient(c, p, Colors.Mix(pal.Accent, SKColors.White, 0.3f), Colors.Mix(pal.Light, pal.Accent, 0.4f));
        Ink.Outline(c, p, Colors.Fade(pal.Outline, 0.35f), Stroke * 0.5f);
    }

    private void BellyPlates(SKRect r)
    {
        int n = 4;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n, h = r.Height / n;
            // Distance from the middle index 1.5 narrows the outer plates. Plates 0 and 3 are
            // inset by 12 percent of the width on each side, plates 1 and 2 by 4 percent, which
            // rounds the stack. The 1.5 belongs to four plates and must change along with n.
            float inset = r.Width * 0.12f * MathF.Abs(i - 1.5f) / 1.5f;
            // The factor 1.05 makes a plate slightly taller than its slot, so the next one
            // overlaps it and no body colour shows between them.
            var rr = new SKRect(r.Left + inset, r.Top + t * r.Height, r.Right - inset, r.Top + t * r.Height + h * 1.05f);
            using var p = Shapes.RoundRect(rr, h * 0.45f);
            Ink.Gradient(c, p, Colors.Mix(pal.Accent, trim.Light, 0.4f), Colors.Mix(pal.Light, trim.Base, 0.35f));
            Ink.Outline(c, p, Colors.Fade(pal.Outline, 0.5f), Stroke * 0.5f);
        }
    }

    /// <summary>Line markings, kept for the whole line; monster variants add their own on top.</summary>
    private void Markings(SKPath body, SKRect box)
    {
        int pattern = genes.Pattern;
        // Monster variants cycle through three cases: remainder 1 adds stripes, 2 adds spots and 0
        // adds nothing. Heroes get -1, which matches none of them.
        int extra = monster ? variant % 3 : -1;
        // Pattern 0 stays plain until class 2, when it gains light spots. Leaving here is only
        // right while no variant extra is due.
        if (Class < 2 && pattern == 0 && extra < 1) return;
        c.Save();
        // Marks are placed by the bounding box and would spill past the rounded outline, so the
        // body path clips them. The Restore at the end lifts the clip before the next part is
        // drawn.
        c.ClipPath(body, antialias: true);
        var mark = Colors.Fade(Colors.Mix(pal.Dark, pal.Outline, 0.3f), 0.55f);
        if (pattern == 1 || extra == 1) Stripes(box, mark);
        if (pattern == 2 || extra == 2) Spots(box, Colors.Fade(pal.Accent, 0.75f));
        if (pattern == 0 && Class >= 2) Spots(box, Colors.Fade(pal.Light, 0.6f));
        c.Restore();
    }

    /// <summary>
    /// Draws three mirrored pairs at 16, 28 and 40 percent of the box height. A stroke starts 10
    /// units outside the box, where the clip set in Markings cuts its end, and stops 30 percent in,
    /// leaving the middle free for the face.
    /// </summary>
    private void Stripes(SKRect box, SKColor color)
    {
        using var paint = Ink.Stroke(color, box.Width * 0.07f);
        for (int i = 0; i < 3; i++)
        {
            float y = box.Top + box.Height * (0.16f + i * 0.12f);
            using var p = new SKPath();
            p.MoveTo(box.Left - 10, y);
            p.QuadTo(box.Left + box.Width * 0.22f, y + box.Height * 0.06f, box.Left + box.Width * 0.3f, y - 6);
            p.MoveTo(box.Right + 10, y);
            p.QuadTo(box.Right - box.Width * 0.22f, y + box.Height * 0.06f, box.Right - box.Width * 0.3f, y - 6);
            c.DrawPath(p, paint);
        }
    }

    private void Spots(SKRect box, SKColor color)
    {
        // The seed depends only on line and variant, so a creature keeps its spots between
        // repaints, and torso and skull share one layout relative to their boxes. The generator is
        // read as x, y, radius; reordering or adding reads rearranges the spots of existing
        // creatures.
        var rng = new Rng(traits.Line + (uint)variant * 77);
        using var paint = Ink.Fill(color);
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Spots alternate left and right and stay 26 to 42 percent of the width away from the
            // centre line, clear of belly and face.
            float x = box.MidX + side * box.Width * rng.Range(0.26f, 0.42f);
            float y = box.Top + box.Height * rng.Range(0.15f, 0.75f);
            c.DrawCircle(x, y, box.Width * rng.Range(0.03f, 0.06f), paint);
        }
    }

    /// <summary>
    /// Takes the two foot centres in x and a radius. The ovals dip just below y 0, for example to
    /// 18 with radius 60, so that the feet overlap the ground shadow.
    /// </summary>
    private void Feet(float left, float right, float r, bool bird = false)
    {
        foreach (float x in new[] { left, right })
        {
            using var foot = bird
                ? Shapes.Oval(new SKRect(x - r * 1.2f, -r * 0.9f, x + r * 1.2f, r * 0.25f))
                : Shapes.Oval(new SKRect(x - r * 1.1f, -r * 1.3f, x + r * 1.1f, r * 0.3f));
            var top = bird ? Palette.Gold.Base : Colors.Mix(pal.Base, pal.Dark, 0.4f);
            Ink.Glossy(c, foot, top, bird ? Palette.Gold.Dark : pal.Dark, bird ? Palette.Gold.Outline : pal.Outline, Stroke, 0.4f, 0.3f);
        }
    }

    /// <summary>
    /// Side pushes the oval outwards by a quarter of the radius, and most of its length hangs below
    /// the given shoulder point.
    /// </summary>
    private void Arms(SKPoint left, SKPoint right, float r)
    {
        foreach (var (p, side) in new[] { (left, -1f), (right, 1f) })
        {
            using var arm = new SKPath();
            arm.AddOval(new SKRect(p.X - r * 0.75f + side * r * 0.25f, p.Y - r * 0.4f, p.X + r * 0.75f + side * r * 0.25f, p.Y + r * 1.4f));
            Ink.Glossy(c, arm, BodyTop, BodyBottom, pal.Outline, Stroke, 0.5f, 0.3f);
        }
    }

    private void Ears(SKPoint head, float headR)
    {
        // Element is checked before ear style: 104 gets leaves, and 101 gets fins unless the style
        // is 2. Style 2 thus means round ears even there, and on other elements it looks the same
        // as style 1.
        if (traits.Element == 104) { LeafEars(head, headR); return; }
        if (traits.Element == 101 && genes.EarStyle != 2) { FinEars(head, headR); return; }
        foreach (float side in new[] { -1f, 1f })
        {
            using var ear = new SKPath();
            // The root lies inside the skull's outline. Callers paint the skull after the ears,
            // which hides the lower edge.
            var root = new SKPoint(head.X + side * headR * 0.62f, head.Y - headR * 0.62f);
            if (genes.EarStyle == 0)
            {
                ear.MoveTo(root.X - side * headR * 0.32f, root.Y + 20);
                ear.QuadTo(root.X + side * headR * 0.2f, root.Y - headR * 0.9f, root.X + side * headR * 0.42f, root.Y - headR * 0.7f);
                ear.QuadTo(root.X + side * headR * 0.5f, root.Y - headR * 0.2f, root.X + side * headR * 0.32f, root.Y + 40);
                ear.Close();
            }
            else
            {
                ear.AddCircle(root.X + side * 20, root.Y - 20, headR * 0.36f);
            }
            Ink.Glossy(c, ear, BodyTop, BodyBottom, pal.Outline, Stroke, 0.4f, 0.25f);
            using var inner = new SKPath();
            inner.AddOval(new SKRect(root.X + side * 20 - headR * 0.14f, root.Y - headR * 0.4f, root.X + side * 20 + headR * 0.14f, root.Y));
            using var paint = Ink.Fill(Colors.Fade(Colors.Mix(Palette.Rose.Base, pal.Light, 0.4f), 0.8f));
            c.DrawPath(inner, paint);
        }
    }

    private void LeafEars(SKPoint head, float headR)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            c.Save();
            c.Translate(head.X + side * headR * 0.7f, head.Y - headR * 0.5f);
            // Multiplying by side tilts the two leaves outwards in opposite directions, by 60
            // degrees for ear style 1 and by 35 for the others.
            c.RotateDegrees(side * (genes.EarStyle == 1 ? 60 : 35));
            using var leaf = new SKPath();
            leaf.MoveTo(0, 20);
            leaf.QuadTo(headR * 0.45f, -headR * 0.45f, 0, -headR * 1.05f);
            leaf.QuadTo(-headR * 0.45f, -headR * 0.45f, 0, 20);
            leaf.Close();
            Ink.Glossy(c, leaf, pal.Light, pal.Base, pal.Outline, Stroke, 0.4f, 0.3f);
            using var vein = Ink.Stroke(Colors.Fade(pal.Dark, 0.6f), Stroke * 0.5f);
            c.DrawLine(0, 0, 0, -headR * 0.8f, vein);
            c.Restore();
        }
    }

    private void FinEars(SKPoint head, float headR)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            c.Save();
            c.Translate(head.X + side * headR * 0.86f, head.Y - headR * 0.1f);
            // A negative x scale mirrors the one fin path for the left side, so the shape is
            // written only once. Save and Restore keep that flip from carrying over to the second
            // fin.
            c.Scale(side, 1);
            using var fin = new SKPath();
            fin.MoveTo(-10, -60);
            fin.CubicTo(headR * 0.4f, -headR * 0.7f, headR * 0.7f, -headR * 0.5f, headR * 0.62f, -headR * 0.42f);
            fin.CubicTo(headR * 0.5f, -headR * 0.2f, headR * 0.6f, 0, headR * 0.5f, headR * 0.15f);
            fin.QuadTo(headR * 0.2f, 0, -10, 50);
            fin.Close();
            Ink.Glossy(c, fin, pal.Light, Colors.Mix(pal.Base, pal.Accent, 0.3f), pal.Outline, Stroke, 0.3f, 0.35f);
            c.Restore();
        }
    }

    private void Horns(SKPoint head, float headR)
    {
        var hornPal = traits.Element == 103 ? trim : Palette.Neutral.Shifted(0, 0.3f, 1.05f);
        // Horns lengthen with class from 0.85 to 1.3 times the head radius, which is about 149 to
        // 228 units for the drake's 175.
        float len = headR * (0.7f + 0.15f * Class);
        foreach (float side in new[] { -1f, 1f })
        {
            using var horn = new SKPath();
            var root = new SKPoint(head.X + side * headR * 0.5f, head.Y - headR * 0.7f);
            horn.MoveTo(root.X - side * 40, root.Y + 30);
            horn.QuadTo(root.X + side * len * 0.2f, root.Y - len * 0.9f, root.X + side * len * 0.75f, root.Y - len);
            horn.QuadTo(root.X + side * len * 0.25f, root.Y - len * 0.35f, root.X + side * 50, root.Y + 30);
            horn.Close();
            Ink.Glossy(c, horn, hornPal.Light, hornPal.Base, hornPal.Outline, Stroke, 0.4f, 0.35f);
        }
    }

    /// <summary>
    /// Both callers draw the snout before the face, so the mouth lands on top of it. The nose is
    /// shifted towards the facing side.
    /// </summary>
    private void Snout(SKPoint at, float r)
    {
        using var snout = Shapes.Oval(new SKRect(at.X - r * 1.15f, at.Y - r * 0.72f, at.X + r * 1.15f, at.Y + r * 0.72f));
        Ink.Gradient(c, snout, Colors.Mix(pal.Accent, pal.Light, 0.5f), Colors.Mix(pal.Light, pal.Base, 0.5f));
        Ink.Outline(c, snout, pal.Outline, Stroke * 0.8f);
        using var nose = Shapes.Oval(new SKRect(at.X + facing * r * 0.2f - 24, at.Y - r * 0.45f, at.X + facing * r * 0.2f + 24, at.Y - r * 0.15f));
        using var paint = Ink.Fill(pal.Outline);
        c.DrawPath(nose, paint);
    }

    private void Tail(SKPoint root, float side, bool longTail = false)
    {
        float len = longTail ? 330 : 230;
        using var line = new SKPath();
        line.MoveTo(root);
        line.CubicTo(root.X + side * len * 0.6f, root.Y + 40, root.X + side * len, root.Y - len * 0.2f, root.X + side * len * 0.85f, root.Y - len * 0.75f);
        // The tail is one curve stroked twice. The first pass is wider by two outline widths, the
        // second paints the body colour at the plain width, and a rim of 13 units remains on
        // either side: 96 against 70 for a short tail.
        using var paint = Ink.Stroke(pal.Outline, (longTail ? 95 : 70) + Stroke * 2);
        c.DrawPath(line, paint);
        paint.Color = Colors.Mix(pal.Base, pal.Dark, 0.35f);
        paint.StrokeWidth = longTail ? 95 : 70;
        c.DrawPath(line, paint);
        // Repeats the end point of the curve above. If the curve's end changes, this has to change
        // too, or the tip comes loose from the tail.
        var tip = new SKPoint(root.X + side * len * 0.85f, root.Y - len * 0.75f);
        TailTip(tip, longTail ? 95 : 80, side);
    }

    private void TailTip(SKPoint tip, float r, float side)
    {
        switch (traits.Element)
        {
            case 102:
                // The flame uses the fixed fire palette, so genes and monster variants do not tint
                // it. The other tips take the creature's own palette.
                using (var f = Shapes.Flame(tip.X, tip.Y - r * 0.4f, r * 1.1f))
                {
                    Ink.Glossy(c, f, Palette.Fire.Accent, Palette.Fire.Base, Palette.Fire.Outline, Stroke, 0.3f, 0.3f);
                }
                break;
            case 103:
                using (var s = Shapes.Stone(tip.X, tip.Y, r * 0.8f))
                {
                    Ink.Glossy(c, s, Colors.Lighter(pal.Light, 0.2f), pal.Dark, pal.Outline, Stroke, 0.3f, 0.3f);
                }
                break;
            case 101:
                using (var d = Shapes.Drop(tip.X, tip.Y - r * 0.2f, r * 0.9f))
                {
                    Ink.Glossy(c, d, pal.Accent, pal.Base, pal.Outline, Stroke, 0.3f, 0.4f);
                }
                break;
            default:
                c.Save();
                c.Translate(tip.X, tip.Y);
                c.RotateDegrees(side * 30);
                using (var leaf = new SKPath())
                {
                    leaf.MoveTo(0, r * 0.4f);
                    leaf.QuadTo(r * 0.8f, -r * 0.4f, 0, -r * 1.4f);
                    leaf.QuadTo(-r * 0.8f, -r * 0.4f, 0, r * 0.4f);
                    Ink.Glossy(c, leaf, pal.Light, pal.Base, pal.Outline, Stroke, 0.3f, 0.3f);
                }
                c.Restore();
                break;
        }
    }

    /// <summary>Element motif on top of the head, growing with the class.</summary>
    private void Crest(SKPoint top, float size)
    {
        // The motif grows with class by factors of 0.89, 1.03, 1.17 and 1.31, so a size of 150
        // becomes about 134 at class 1 and 197 at class 4.
        float s = size * (0.75f + 0.14f * Class);
        // Spikes go first so that the element motif covers their middle. They receive the plain
        // size and therefore do not grow with class.
        if (monster && variant >= 3) Spikes(top, size);
        switch (traits.Element)
        {
            case 102:
                using (var outer = Shapes.Flame(top.X, top.Y - s * 0.55f, s * 0.75f))
                {
                    Ink.Glossy(c, outer, Palette.Fire.Light, Palette.Fire.Base, Palette.Fire.Outline, Stroke, 0.4f, 0.3f);
                }
                using (var inner = Shapes.Flame(top.X, top.Y - s * 0.38f, s * 0.42f))
                {
                    Ink.Gradient(c, inner, Palette.Fire.Accent, Palette.Fire.Light);
                }
                break;
            case 101:
                using (var fin = new SKPath())
                {
                    fin.MoveTo(top.X - s * 0.45f, top.Y + 12);
                    fin.CubicTo(top.X - s * 0.3f, top.Y - s * 0.9f, top.X + s * 0.5f, top.Y - s * 1.1f, top.X + s * 0.7f, top.Y - s * 0.75f);
                    fin.CubicTo(top.X + s * 0.3f, top.Y - s * 0.6f, top.X + s * 0.3f, top.Y - s * 0.2f, top.X + s * 0.4f, top.Y + 12);
                    fin.Close();
                    Ink.Glossy(c, fin, pal.Accent, pal.Base, pal.Outline, Stroke, 0.3f, 0.4f);
                }
                break;
            case 103:
                for (int i = -1; i <= 1; i++)
                {
                    // Class 1 shows only the centre shard; the two shorter side shards join from
                    // class 2.
                    if (Class < 2 && i != 0) continue;
                    float h = s * (i == 0 ? 0.95f : 0.62f);
                    using var shard = new SKPath();
                    shard.MoveTo(top.X + i * s * 0.36f - s * 0.18f, top.Y + 16);
                    shard.LineTo(top.X + i * s * 0.44f, top.Y - h);
                    shard.LineTo(top.X + i * s * 0.36f + s * 0.18f, top.Y + 16);
                    shard.Close();
                    var crystal = Class >= 3 ? Palette.Violet : Palette.Ground;
                    Ink.Glossy(c, shard, crystal.Light, crystal.Dark, crystal.Outline, Stroke, 0.3f, 0.5f);
                }
                break;
            default:
                using (var swirl = Shapes.Swirl(top.X, top.Y - s * 0.45f, s * 0.5f))
                {
                    Ink.Glossy(c, swirl, pal.Accent, pal.Base, pal.Outline, Stroke * 0.8f, 0.3f, 0.3f);
                }
                break;
        }
    }

    /// <summary>A domed shell of hexagonal plates over the back.</summary>
    private void Shell(SKRect box)
    {
        // The shell starts from the ground palette whatever the element, so neither the genes nor
        // a monster variant changes its colour.
        var shell = Palette.Ground.Shifted(-18, 0.8f, 0.8f);
        using var dome = new SKPath();
        dome.MoveTo(box.Left, box.Bottom);
        dome.CubicTo(box.Left, box.Top - box.Height * 0.1f, box.Right, box.Top - box.Height * 0.1f, box.Right, box.Bottom);
        dome.QuadTo(box.MidX, box.Bottom + box.Height * 0.12f, box.Left, box.Bottom);
        dome.Close();
        Ink.Glossy(c, dome, shell.Light, shell.Dark, shell.Outline, Stroke, 0.5f, 0.35f);
        c.Save();
        c.ClipPath(dome, antialias: true);
        using var plate = Ink.Stroke(Colors.Fade(shell.Outline, 0.55f), Stroke * 0.6f);
        float r = box.Width * 0.13f;
        for (int row = 0; row < 3; row++)
            for (int col = -3; col <= 3; col++)
            {
                // Odd rows shift by 0.87 r, about half the column step of 1.75 r, to make a
                // honeycomb. Seven columns reach past both ends of the dome, and the clip trims
                // the excess.
                float x = box.MidX + col * r * 1.75f + (row % 2) * r * 0.87f, y = box.Top + box.Height * 0.3f + row * r * 1.5f;
                using var hex = Shapes.Polygon(x, y, r, 6, 0);
                c.DrawPath(hex, plate);
            }
        c.Restore();
    }

    /// <summary>A spotted mushroom cap sitting on the head.</summary>
    private void Cap(SKPoint at, float width)
    {
        var cap = Class >= 3 ? Palette.Violet.Shifted(-20) : Palette.Fire.Shifted(8, 0.85f, 0.95f);
        // Despite the parameter's name the dome reaches w to either side of the centre, so it
        // spans twice this value.
        float w = width * (0.9f + 0.05f * Class), h = w * 0.62f;
        using var dome = new SKPath();
        dome.MoveTo(at.X - w, at.Y + h * 0.2f);
        dome.CubicTo(at.X - w, at.Y - h * 1.2f, at.X + w, at.Y - h * 1.2f, at.X + w, at.Y + h * 0.2f);
        dome.QuadTo(at.X, at.Y - h * 0.05f, at.X - w, at.Y + h * 0.2f);
        dome.Close();
        Ink.Glossy(c, dome, cap.Light, cap.Dark, cap.Outline, Stroke, 0.6f, 0.45f);
        c.Save();
        c.ClipPath(dome, antialias: true);
        using var spot = Ink.Fill(Colors.Hex(0xFFF6E8));
        // The seed leaves out the class. A higher class therefore repeats the earlier spots at the
        // same relative places and adds one more, going from 5 at class 1 to 8 at class 4.
        var rng = new Rng(traits.Line + 5);
        for (int i = 0; i < 4 + Class; i++)
            c.DrawCircle(at.X + rng.Range(-0.8f, 0.8f) * w, at.Y - rng.Range(0.05f, 0.7f) * h, rng.Range(0.07f, 0.13f) * w, spot);
        c.Restore();
    }

    /// <summary>Cloud-soft wool round the top of the body.</summary>
    private void Wool(float w, float h)
    {
        var wool = new Palette(SKColors.White, Colors.Mix(pal.Accent, SKColors.White, 0.4f), Colors.Mix(pal.Light, pal.Base, 0.3f), pal.Outline, SKColors.White);
        int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Angles run from 1.05 to 1.95 pi. With y pointing down this is the upper arc, from
            // left to right: puff 4 sits at 1.5 pi, which is x 0 and y -h, the top of the body.
            // Dividing by n - 1 puts the last puff exactly at the end and needs n above 1.
            float a = MathF.PI * (1.05f + 0.9f * i / (n - 1));
            float x = MathF.Cos(a) * w * 0.92f, y = -h * 0.5f + MathF.Sin(a) * h * 0.5f;
            using var puff = Shapes.Circle(x, y, w * 0.22f);
            Ink.Glossy(c, puff, wool.Light, wool.Dark, wool.Outline, Stroke * 0.8f, 0.2f, 0.3f);
        }
    }

    /// <summary>Dark horn-spikes that mark the stronger variants of a monster.</summary>
    private void Spikes(SKPoint top, float size)
    {
        var spike = Palette.Violet.Shifted(0, 0.5f, 0.5f);
        for (int i = -2; i <= 2; i++)
        {
            // The centre is left empty for the crest, which gives two spikes on either side.
            if (i == 0) continue;
            // Inner spikes are 0.87 and outer ones 0.69 of the size. The next line lowers their
            // bases further out, so the row follows the curve of the head.
            float x = top.X + i * size * 0.42f, h = size * (1.05f - 0.18f * Math.Abs(i));
            float y = top.Y + 30 + Math.Abs(i) * size * 0.22f;
            using var p = new SKPath();
            p.MoveTo(x - size * 0.2f, y + 20);
            p.LineTo(x + i * size * 0.12f, y - h);
            p.LineTo(x + size * 0.2f, y + 20);
            p.Close();
            Ink.Glossy(c, p, spike.Light, spike.Dark, spike.Outline, Stroke, 0.3f, 0.3f);
        }
    }

    /// <summary>Back ornament of the higher forms: wings, fins, crystals or feathers by element.</summary>
    private void BackFeature(SKPoint at, float scale)
    {
        if (traits.Element == 103)
        {
            // From class 3 the crystals are violet; before that they use the creature's own
            // palette.
            var crystal = Class >= 3 ? Palette.Violet : pal;
            for (int i = 0; i < 2 + Class; i++)
            {
                // Spreads 2 + Class shards evenly from -150 to -30 degrees, where negative angles
                // point up. Class 2 gives four, at -150, -110, -70 and -30. The count and the
                // divisor belong together: the last index is 1 + Class, which lands exactly on
                // -30.
                float a = -150 + i * (120f / (1 + Class));
                float rad = a * MathF.PI / 180f;
                float len = 230 * scale * (0.8f + 0.1f * Class);
                using var shard = new SKPath();
                // The base corners lie 90 units from the anchor and 0.2 radians to either side of
                // the shard's axis, so the foot of the fan is tucked behind the body.
                var b1 = new SKPoint(at.X + MathF.Cos(rad - 0.2f) * 90, at.Y + MathF.Sin(rad - 0.2f) * 90);
                var b2 = new SKPoint(at.X + MathF.Cos(rad + 0.2f) * 90, at.Y + MathF.Sin(rad + 0.2f) * 90);
                shard.MoveTo(b1);
                shard.LineTo(at.X + MathF.Cos(rad) * (90 + len), at.Y + MathF.Sin(rad) * (90 + len));
                shard.LineTo(b2);
                shard.Close();
                Ink.Glossy(c, shard, crystal.Light, crystal.Dark, crystal.Outline, Stroke, 0.3f, 0.5f);
            }
            return;
        }
        // Anchor offset and wing size both follow scale. At class 2 with scale 1 the wings are
        // drawn at 0.99, and at class 4 at 1.23.
        Wing(new SKPoint(at.X - 120 * scale, at.Y), -1, scale * (0.75f + 0.12f * Class));
        Wing(new SKPoint(at.X + 120 * scale, at.Y), 1, scale * (0.75f + 0.12f * Class));
    }

    private void Wing(SKPoint root, float side, float scale)
    {
        c.Save();
        c.Translate(root.X, root.Y);
        // The wing is modelled once, pointing to positive x, and side mirrors it. Scale must not
        // be 0, because the stroke widths below are divided by it.
        c.Scale(side * scale, scale);
        using var wing = new SKPath();
        bool pointy = traits.Element == 102;
        wing.MoveTo(0, 40);
        wing.CubicTo(80, -170, 260, -240, 330, -210);
        // Element 102 gets a jagged trailing edge from straight segments, closed by a last line
        // back to the root. The other elements get scalloped curves and two ribs.
        if (pointy)
        {
            wing.LineTo(280, -90);
            wing.LineTo(320, -40);
            wing.LineTo(230, 0);
            wing.LineTo(250, 60);
            wing.LineTo(130, 50);
        }
        else
        {
            wing.CubicTo(360, -140, 300, -110, 280, -90);
            wing.CubicTo(330, -40, 280, 0, 240, -5);
            wing.CubicTo(260, 50, 190, 80, 150, 50);
            wing.CubicTo(120, 90, 50, 90, 0, 40);
        }
        wing.Close();
        var top = Class >= 4 ? Colors.Mix(pal.Accent, Palette.Gold.Light, 0.4f) : pal.Accent;
        // Dividing by scale cancels the canvas scaling, so wing outlines are as thick as those of
        // the body at any wing size.
        Ink.Glossy(c, wing, top, pal.Base, pal.Outline, Stroke / scale, 0.3f, 0.35f);
        if (!pointy)
        {
            using var line = Ink.Stroke(Colors.Fade(pal.Dark, 0.5f), Stroke * 0.6f / scale);
            c.DrawLine(60, 10, 240, -120, line);
            c.DrawLine(50, 30, 180, 20, line);
        }
        c.Restore();
    }

    /// <summary>Gem on the forehead from class 2, a crown from class 4.</summary>
    private void Ornament(SKPoint crownAt, float scale, SKPoint gemAt)
    {
        if (Class >= 2)
        {
            // The gem grows with class as well as with the plan's scale: at scale 1 the radius is
            // 42 at class 2 and 54 at class 4.
            float r = 30 * scale + 6 * Class;
            using var gem = Shapes.Polygon(gemAt.X, gemAt.Y, r, 4, -90);
            // At class 2 the gem takes the element's palette turned by 180 degrees of hue, to
            // stand out from the body. Higher classes share one rose gem.
            var g = Class >= 3 ? Palette.Rose : Palette.For(traits.Element).Shifted(180, 0.9f);
            Ink.Glossy(c, gem, g.Accent, g.Base, trim.Outline, Stroke * 0.7f, 0.3f, 0.6f);
        }
        if (Class >= 4)
        {
            float w = 120 * scale, h = 95 * scale;
            using var crown = new SKPath();
            crown.MoveTo(crownAt.X - w, crownAt.Y + h * 0.5f);
            crown.LineTo(crownAt.X - w * 1.1f, crownAt.Y - h * 0.55f);
            crown.LineTo(crownAt.X - w * 0.5f, crownAt.Y - h * 0.05f);
            crown.LineTo(crownAt.X, crownAt.Y - h);
            crown.LineTo(crownAt.X + w * 0.5f, crownAt.Y - h * 0.05f);
            crown.LineTo(crownAt.X + w * 1.1f, crownAt.Y - h * 0.55f);
            crown.LineTo(crownAt.X + w, crownAt.Y + h * 0.5f);
            crown.Close();
            Ink.Glossy(c, crown, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, Stroke * 0.8f, 0.5f, 0.5f);
            using var jewel = Ink.Fill(Palette.Rose.Base);
            c.DrawCircle(crownAt.X, crownAt.Y + h * 0.12f, 16 * scale, jewel);
        }
    }

    /// <summary>
    /// The point given is midway between the eyes, apart from a shift of 8 units towards the facing
    /// side. Mouth, beak and blush are placed from the eye radius, so larger eyes push them down
    /// instead of covering them.
    /// </summary>
    private void Face(SKPoint at, float scale, bool beak = false)
    {
        float spacing = 88 * scale, eyeR = 58 * scale;
        if (genes.EyeStyle == 1) eyeR *= 1.15f;
        for (int i = -1; i <= 1; i += 2)
        {
            // The far eye sits a little smaller: a hint of three-quarter view.
            float side = i * facing;
            float r = eyeR * (side < 0 ? 0.92f : 1f);
            // The raw index is passed on, not the facing-adjusted side, because the brow has to
            // know which eye is on the left of the picture.
            Eye(new SKPoint(at.X + i * spacing + facing * 8, at.Y), r, i);
        }
        if (!monster)
        {
            using var blush = Ink.Fill(Colors.Fade(Palette.Rose.Base, 0.38f));
            blush.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawOval(new SKRect(at.X - spacing * 1.75f, at.Y + eyeR * 0.75f, at.X - spacing * 1.0f, at.Y + eyeR * 1.2f), blush);
            c.DrawOval(new SKRect(at.X + spacing * 1.0f, at.Y + eyeR * 0.75f, at.X + spacing * 1.75f, at.Y + eyeR * 1.2f), blush);
        }
        // A beak replaces the mouth completely, so the mouth style has no effect on birds.
        if (beak) Beak(new SKPoint(at.X + facing * 10, at.Y + eyeR * 1.05f), 55 * scale);
        else Mouth(new SKPoint(at.X + facing * 10, at.Y + eyeR * 1.25f), 44 * scale);
    }

    private void Eye(SKPoint at, float r, int which)
    {
        // Eye style 2 stretches the eye vertically. Style 1 has already enlarged the radius in
        // Face, and style 3 adds a sparkle further down, for heroes only.
        float tall = genes.EyeStyle == 2 ? 1.25f : 1.08f;
        var box = new SKRect(at.X - r * 0.86f, at.Y - r * tall, at.X + r * 0.86f, at.Y + r * tall);
        using var white = Shapes.Oval(box);
        Ink.Gradient(c, white, SKColors.White, Colors.Hex(0xDCE6F5));
        Ink.Outline(c, white, pal.Outline, Stroke * 0.85f);
        // Monster eyes ignore the line's hue and use fire colours, or gold on element 102, where
        // fire would blend into the body. Heroes get a hue about 200 degrees away from their own.
        var iris = monster ? (traits.Element == 102 ? Palette.Gold : Palette.Fire) : Palette.For(traits.Element).Shifted(genes.Hue + 200, 0.8f, 0.7f);
        // The iris is moved 0.12 r towards the facing side to give the look a direction. It may
        // reach past the white, which is why it is painted under a clip.
        var irisBox = new SKRect(at.X - r * 0.62f + facing * r * 0.12f, at.Y - r * 0.7f, at.X + r * 0.62f + facing * r * 0.12f, at.Y + r * 0.8f);
        c.Save();
        c.ClipPath(white, antialias: true);
        using (var ip = Shapes.Oval(irisBox))
        {
            Ink.Gradient(c, ip, iris.Dark, iris.Base);
        }
        using var pupil = Ink.Fill(Colors.Hex(0x120A22));
        // Monsters get a slit 0.28 r wide and 1.3 r high; heroes get a nearly round pupil of 0.76
        // by 0.84 r.
        if (monster) c.DrawOval(new SKRect(irisBox.MidX - r * 0.14f, irisBox.Top + r * 0.1f, irisBox.MidX + r * 0.14f, irisBox.Bottom - r * 0.1f), pupil);
        else c.DrawOval(new SKRect(irisBox.MidX - r * 0.38f, irisBox.MidY - r * 0.42f, irisBox.MidX + r * 0.38f, irisBox.MidY + r * 0.42f), pupil);
        c.Restore();
        using var shine = Ink.Fill(SKColors.White);
        c.DrawCircle(irisBox.MidX - r * 0.22f, irisBox.MidY - r * 0.32f, r * 0.22f, shine);
        c.DrawCircle(irisBox.MidX + r * 0.22f, irisBox.MidY + r * 0.28f, r * 0.1f, shine);
        if (genes.EyeStyle == 3 && !monster)
            Ink.Sparkle(c, new SKPoint(irisBox.MidX + r * 0.18f, irisBox.MidY - r * 0.36f), r * 0.2f, SKColors.White);
        if (monster)
        {
            // A heavy brow slanting down to the middle reads as fierce at any size.
            using var brow = new SKPath();
            // Points from the eye towards the middle of the face: 1 for the left eye, -1 for the
            // right. The lower edge of the brow sits at 0.55 r above the eye's centre on the inner
            // end and 1.25 r on the outer, giving the downward slant.
            float inner = which * -1;
            brow.MoveTo(at.X + inner * r * 1.0f, at.Y - r * 0.55f);
            brow.LineTo(at.X - inner * r * 1.05f, at.Y - r * 1.25f);
            brow.LineTo(at.X - inner * r * 1.05f, at.Y - r * 1.7f);
            brow.LineTo(at.X + inner * r * 1.2f, at.Y - r * 1.3f);
            brow.Close();
            using var bp = Ink.Fill(pal.Outline);
            c.DrawPath(brow, bp);
        }
    }

    private void Mouth(SKPoint at, float r)
    {
        using var line = Ink.Stroke(pal.Outline, Stroke * 0.9f);
        // Monsters share one fanged grin and return early, so their mouth style is not used.
        if (monster)
        {
            using var m = new SKPath();
            m.MoveTo(at.X - r * 1.3f, at.Y - r * 0.1f);
            // Both curves join the same corners and differ only in depth. At the middle the upper
            // lip lies 0.25 r and the lower lip 0.65 r below the anchor, which leaves an open
            // crescent.
            m.QuadTo(at.X, at.Y + r * 0.6f, at.X + r * 1.3f, at.Y - r * 0.1f);
            m.QuadTo(at.X, at.Y + r * 1.4f, at.X - r * 1.3f, at.Y - r * 0.1f);
            m.Close();
            using var fill = Ink.Fill(Colors.Hex(0x5A1630));
            c.DrawPath(m, fill);
            c.DrawPath(m, line);
            using var fang = Ink.Fill(SKColors.White);
            // The fangs come after the lip line and cover part of it, so they seem to hang from
            // the upper lip.
            foreach (float s in new[] { -0.7f, 0.7f })
            {
                using var f = new SKPath();
                f.MoveTo(at.X + s * r - r * 0.22f, at.Y + r * 0.12f);
                f.LineTo(at.X + s * r, at.Y + r * 0.62f);
                f.LineTo(at.X + s * r + r * 0.22f, at.Y + r * 0.18f);
                f.Close();
                c.DrawPath(f, fang);
            }
            return;
        }
        switch (genes.MouthStyle)
        {
            case 0:
                using (var m = new SKPath())
                {
                    m.MoveTo(at.X - r, at.Y);
                    m.QuadTo(at.X, at.Y + r * 0.9f, at.X + r, at.Y);
                    c.DrawPath(m, line);
                }
                break;
            case 1:
                using (var m = new SKPath())
                {
                    m.MoveTo(at.X - r * 0.8f, at.Y - r * 0.1f);
                    m.QuadTo(at.X, at.Y + r * 1.4f, at.X + r * 0.8f, at.Y - r * 0.1f);
                    m.Close();
                    using var fill = Ink.Fill(Colors.Hex(0x7A2440));
                    c.DrawPath(m, fill);
                    // The tongue is painted between the mouth's fill and its outline, so the line
                    // stays visible on top.
                    using var tongue = Ink.Fill(Colors.Hex(0xFF7E9A));
                    c.DrawOval(new SKRect(at.X - r * 0.4f, at.Y + r * 0.35f, at.X + r * 0.4f, at.Y + r * 0.85f), tongue);
                    c.DrawPath(m, line);
                }
                break;
            default:
                using (var m = new SKPath())
                {
                    m.MoveTo(at.X - r, at.Y);
                    m.QuadTo(at.X - r * 0.5f, at.Y + r * 0.6f, at.X, at.Y);
                    m.QuadTo(at.X + r * 0.5f, at.Y + r * 0.6f, at.X + r, at.Y);
                    c.DrawPath(m, line);
                }
                break;
        }
    }

    private void Beak(SKPoint at, float r)
    {
        using var beak = new SKPath();
        beak.MoveTo(at.X - r, at.Y - r * 0.3f);
        beak.QuadTo(at.X, at.Y - r * 0.7f, at.X + r, at.Y - r * 0.3f);
        // Moving the lower control point with facing bends the tip slightly towards the side the
        // creature looks to.
        beak.QuadTo(at.X + facing * r * 0.2f, at.Y + r * 1.1f, at.X - r, at.Y - r * 0.3f);
        beak.Close();
        Ink.Glossy(c, beak, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, Stroke * 0.8f, 0.3f, 0.4f);
        if (monster)
        {
            using var line = Ink.Stroke(Palette.Gold.Outline, Stroke * 0.7f);
            c.DrawLine(at.X - r * 0.8f, at.Y - r * 0.1f, at.X + r * 0.8f, at.Y - r * 0.1f, line);
        }
    }

    /// <summary>
    /// Runs before the canvas is scaled, which is why the measures here carry k. Draw calls it only
    /// from class 3: class 3 gets the glow alone in its own light colour, class 4 a stronger golden
    /// glow and rays.
    /// </summary>
    private void Aura(float k)
    {
        var center = new SKPoint(0, -430 * k);
        Ink.Glow(c, center, 470 * k, Class >= 4 ? Palette.Gold.Light : pal.Light, Class >= 4 ? 0.55f : 0.35f);
        if (Class < 4) return;
        using var ray = Ink.Fill(Colors.Fade(Palette.Gold.Accent, 0.25f));
        for (int i = 0; i < 12; i++)
        {
            c.Save();
            c.Translate(center.X, center.Y);
            // Twelve rays at 30 degree steps close the circle. The constant 8 degrees turns the
            // whole set so that no ray stands exactly upright.
            c.RotateDegrees(i * 30 + 8);
            using var p = new SKPath();
            p.MoveTo(-18 * k, 0);
            p.LineTo(0, -470 * k);
            p.LineTo(18 * k, 0);
            p.Close();
            c.DrawPath(p, ray);
            c.Restore();
        }
    }

    private void Sparkles()
    {
        if (Class < 3) return;
        // Class is part of the seed, so the sparkles are laid out afresh when a creature advances,
        // yet stay put between repaints at the same class.
        var rng = new Rng(traits.Line * 31 + (uint)Class);
        int n = Class == 3 ? 3 : 6;
        for (int i = 0; i < n; i++)
        {
            var p = new SKPoint(rng.Range(-420, 420), rng.Range(-820, -120));
            // Points that would fall on the body are pushed out sideways: x 100 becomes 260 + 50 =
            // 310, and x -100 becomes -310. Those above -700 stay over the head. The added 0.01
            // gives an x of exactly 0 a side, since its sign would otherwise be 0 and leave it in
            // the middle.
            if (MathF.Abs(p.X) < 250 && p.Y > -700) p.X = MathF.Sign(p.X + 0.01f) * (260 + MathF.Abs(p.X) * 0.5f);
            Ink.Sparkle(c, p, rng.Range(22, 42), Colors.Fade(i % 2 == 0 ? Palette.Gold.Accent : pal.Accent, 0.95f));
        }
    }
}

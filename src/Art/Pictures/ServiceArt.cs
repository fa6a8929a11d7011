using Art.Core;
using SkiaSharp;

namespace Art.Pictures;

/// <summary>
/// The shop's price marks for advertisement and store offers, the mail envelope, the coupon ticket,
/// the attendance board's day card, its check stamp and the glowing stand behind today's reward.
/// </summary>
public sealed class ServiceArt : FixedArt
{
    public const string AdMark = "UI/Icon/UI_shop_icon_ads";
    public const string StoreMark = "UI/Icon/UI_shop_icon_store";
    public const string Mail = "UI/Icon/UI_lobby_icon_mail";
    public const string Coupon = "UI/Icon/UI_coupon_ticket";
    public const string DayCard = "UI/DayCheck/Day_Card";
    public const string DayCheck = "UI/DayCheck/Check";
    public const string TodayStand = "UI/DayCheck/Today_Stand";

    /// <summary>
    /// Size and painter belong together: enlarging an Add entry alone would leave its drawing small
    /// in the top left corner. Card can follow another size because it receives w and h.
    /// </summary>
    public ServiceArt()
    {
        Add(AdMark, 64, 64, AdBadge);
        Add(StoreMark, 64, 64, StoreBag);
        Add(Mail, 96, 96, Envelope);
        Add(Coupon, 96, 96, Ticket);
        AddSizable(DayCard, 140, 170, Card);
        Add(DayCheck, 96, 96, Stamp);
        Add(TodayStand, 300, 300, Stand);
    }

    // A little screen with a play triangle: "watch to get it".
    private static void AdBadge(SKCanvas c)
    {
        var p = Palette.Rose;
        using var screen = Shapes.RoundRect(new SKRect(6, 12, 58, 50), 9);
        Ink.Glossy(c, screen, p.Light, p.Dark, p.Outline, 3, 0.8f, 0.5f);
        using var glass = Shapes.RoundRect(new SKRect(12, 17, 52, 44), 5);
        Ink.Gradient(c, glass, Colors.Hex(0x3A2050), Colors.Hex(0x1A0E2A));
        // The tip sits at y = 30.5, the middle of the glass (17 to 44). The triangle's centre of
        // mass, x = 31, is near the glass middle at 32, so it looks centred although its box
        // reaches further right.
        using var play = new SKPath();
        play.MoveTo(26, 22); play.LineTo(41, 30.5f); play.LineTo(26, 39); play.Close();
        Ink.Gradient(c, play, SKColors.White, p.Light);
        using var foot = Shapes.RoundRect(new SKRect(24, 50, 40, 56), 3);
        Ink.Glossy(c, foot, p.Base, p.Dark, p.Outline, 2, 0, 0);
    }

    // A shopping bag with a gold clasp: a store purchase.
    private static void StoreBag(SKCanvas c)
    {
        var p = Palette.Water;
        // The handle is stroked 5 wide in the dark tone, then 2 wide in the light one, leaving a
        // 1.5 pixel outline on both sides. It comes before the bag, whose top edge at y = 20
        // overlaps the arc's ends at y = 19.
        using (var handle = Ink.Stroke(p.Outline, 5))
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(20, 6, 44, 32), 180, 180);
            c.DrawPath(arc, handle);
            handle.Color = p.Light;
            handle.StrokeWidth = 2;
            c.DrawPath(arc, handle);
        }
        using var bag = new SKPath();
        bag.MoveTo(12, 20); bag.LineTo(52, 20); bag.LineTo(56, 58); bag.LineTo(8, 58); bag.Close();
        Ink.Glossy(c, bag, p.Light, p.Dark, p.Outline, 3, 0.8f, 0.45f);
        using var clasp = Shapes.Circle(32, 34, 6);
        Ink.Glossy(c, clasp, Palette.Gold.Light, Palette.Gold.Dark, Palette.Gold.Outline, 2, 0, 0.5f);
    }

    // A cream envelope with its flap down and a red wax seal.
    private static void Envelope(SKCanvas c)
    {
        var body = new SKRect(8, 22, 88, 80);
        using var env = Shapes.RoundRect(body, 8);
        Ink.Glossy(c, env, Colors.Hex(0xFFF8E6), Colors.Hex(0xE8D3A8), Colors.Hex(0x8A6A3A), 3, 1, 0.3f);
        // The path stays open, so only the V of the fold is stroked. The seal is drawn later
        // because it covers the V's point at (48, 56).
        using var flap = new SKPath();
        flap.MoveTo(10, 25); flap.LineTo(48, 56); flap.LineTo(86, 25);
        using (var fold = Ink.Stroke(Colors.Hex(0xB89660), 3)) c.DrawPath(flap, fold);
        using var lower = new SKPath();
        lower.MoveTo(10, 78); lower.LineTo(38, 52); lower.MoveTo(86, 78); lower.LineTo(58, 52);
        using (var fold = Ink.Stroke(Colors.Fade(Colors.Hex(0xB89660), 0.6f), 2)) c.DrawPath(lower, fold);
        var r = Palette.Fire;
        using var seal = Shapes.Polygon(48, 55, 12, 10, -90);
        Ink.Glossy(c, seal, r.Base, r.Dark, r.Outline, 2, 0.6f, 0.4f);
        using var heart = Shapes.Heart(48, 55, 6);
        Ink.Gradient(c, heart, r.Light, r.Base);
    }

    // A golden ticket with notched ends and a perforation.
    private static void Ticket(SKCanvas c)
    {
        var g = Palette.Gold;
        using var shape = Shapes.RoundRect(new SKRect(6, 24, 90, 72), 8);
        using var notches = new SKPath();
        notches.AddCircle(6, 48, 9);
        notches.AddCircle(90, 48, 9);
        // The circles are centred on the ticket's ends, so each bites out a half circle 9 pixels
        // deep. Cutting the path before painting makes the outline follow the notches. Op returns
        // null on failure, and then the ticket is drawn whole.
        using var ticket = shape.Op(notches, SKPathOp.Difference) ?? new SKPath(shape);
        Ink.Glossy(c, ticket, g.Light, g.Base, g.Outline, 3, 1, 0.45f);
        using (var dash = Ink.Stroke(Colors.Fade(g.Outline, 0.7f), 2.5f))
        {
            // Four pixels on and four off give five dashes over the 40 pixel line.
            dash.PathEffect = SKPathEffect.CreateDash([4, 4], 0);
            c.DrawLine(64, 28, 64, 68, dash);
        }
        using var star = Shapes.Star(36, 48, 13, 0.45f, 5, -90);
        Ink.Glossy(c, star, SKColors.White, g.Accent, g.Outline, 2, 0, 0.3f);
    }

    // The day card: a soft parchment panel with a darker footer for the amount.
    private static void Card(SKCanvas c, float w, float h)
    {
        using var card = Shapes.RoundRect(new SKRect(4, 4, w - 4, h - 6), 16);
        Ink.Shadow(c, card, 3, 4, 0.35f);
        Ink.Gradient(c, card, Colors.Hex(0xFFF6DE), Colors.Hex(0xEBD6A6));
        c.Save();
        c.ClipPath(card, antialias: true);
        // A deep brown foot: the white amount on it reads at 7 : 1 (on the lighter one it had, at 3 : 1).
        using (var foot = Ink.Fill(Colors.Hex(0x6E4E26))) c.DrawRect(0, h * 0.74f, w, h, foot);
        c.Restore();
        Ink.Highlight(c, card, 0.4f, 0.35f);
        Ink.Outline(c, card, Colors.Hex(0x8A6A3A), 3);
    }

    // A red ink stamp holding a white check: the day was taken.
    private static void Stamp(SKCanvas c)
    {
        var r = Palette.Fire;
        using var ring = Ink.Stroke(Colors.Fade(r.Dark, 0.9f), 7);
        c.DrawCircle(48, 48, 38, ring);
        using var disc = Shapes.Circle(48, 48, 31);
        Ink.Radial(c, disc, Colors.Fade(r.Base, 0.85f), Colors.Fade(r.Dark, 0.85f));
        using var check = new SKPath();
        check.MoveTo(31, 49); check.LineTo(43, 61); check.LineTo(66, 35);
        // The same path is stroked 13 wide in dark and then 8 wide in white, which leaves a 2.5
        // pixel border; the reverse order would bury the white.
        using var stroke = Ink.Stroke(r.Outline, 13);
        c.DrawPath(check, stroke);
        stroke.Color = SKColors.White;
        stroke.StrokeWidth = 8;
        c.DrawPath(check, stroke);
    }

    // Rays and a round stand: today's reward sits in the middle of it.
    private static void Stand(SKCanvas c)
    {
        var g = Palette.Gold;
        Ink.Glow(c, new SKPoint(150, 140), 148, g.Light, 0.75f);
        using var ray = Ink.Fill(Colors.Fade(SKColors.White, 0.28f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve turns of 30 degrees close the circle. The rays are 140 long, so the upright
            // one just touches the top edge. Each turn starts from a restored canvas, otherwise
            // the moves would accumulate.
            c.Save();
            c.Translate(150, 140);
            c.RotateDegrees(i * 30);
            using var p = new SKPath();
            p.MoveTo(-9, 0); p.LineTo(0, -140); p.LineTo(9, 0); p.Close();
            c.DrawPath(p, ray);
            c.Restore();
        }
        using var stand = Shapes.Oval(new SKRect(60, 226, 240, 276));
        Ink.Glossy(c, stand, g.Base, g.Dark, g.Outline, 4, 1, 0.5f);
        // The lighter top ends at y = 256 and the stand at 276, so a 20 pixel rim shows below it
        // and gives the stand thickness.
        using var top = Shapes.Oval(new SKRect(76, 224, 224, 256));
        Ink.Gradient(c, top, g.Accent, g.Light);
        Ink.Sparkle(c, new SKPoint(70, 70), 14, SKColors.White);
        Ink.Sparkle(c, new SKPoint(236, 96), 10, SKColors.White);
    }
}

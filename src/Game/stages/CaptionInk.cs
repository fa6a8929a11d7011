using Engine.Scenes;
using Engine.UI;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// Captions that stay readable where the stage, familiar and bag screens draw text on art: dark ink on
/// the light button pictures, a dark rim round light text on ribbons, plates and pictures.
/// </summary>
public static class CaptionInk
{
    /// <summary>
    /// A secondary text on the paper sheet: the wood's brown, darkened. The plain wood reads at about 6 : 1
    /// in theory but under 4.5 : 1 on the drawn frame at 22 px, where thin strokes blend with the paper.
    /// </summary>
    public static readonly Color Wood = Palette.Darken(Palette.Rim, 0.6f);

    /// <summary>
    /// Turns a picture button's white caption into dark ink with the face's shine under it: every button
    /// picture is light, and white on the green, blue or orange face reads at under 2.5 : 1.
    /// </summary>
    public static T Dark<T>(T button) where T : Button
    {
        if (button.Caption is not { } caption) return button;
        caption.Tint = Palette.ButtonInk;
        var shine = UiKit.Text("Shade", caption.Text, caption.Position + new Vector2(-1, 2), caption.Size, caption.FontSize, Palette.ButtonShine, caption.Bold);
        shine.Rotation = caption.Rotation;
        shine.HAlign = caption.HAlign;
        button.Insert(caption.SiblingIndex, shine);
        return button;
    }

    private static readonly Vector2[] RimOffsets = { new(2, -3), new(-2, 0), new(2, 0), new(0, 2) };

    /// <summary>
    /// Draws a dark rim round a label whose text is set once, keeping the label where it is (so its
    /// path and its parent's <c>Caption</c> stay): four "Shade" copies just before it.
    /// </summary>
    public static Label Rim(Label label)
    {
        var parent = label.Parent ?? throw new InvalidOperationException("the label must be placed before it gets a rim");
        foreach (var offset in RimOffsets)
        {
            var shade = UiKit.Text("Shade", label.Text, label.Position + offset, label.Size, label.FontSize, Palette.RimInk, label.Bold, label.HAlign);
            shade.Rotation = label.Rotation;
            parent.Insert(label.SiblingIndex, shade);
        }
        return label;
    }
}

using Microsoft.Xna.Framework;

namespace Game.App.Ui;

/// <summary>The one set of colours every screen draws with.</summary>
public static class Palette
{
    /// <summary>Dark ink for text on paper, sheets and light buttons.</summary>
    public static readonly Color Ink = new(40, 30, 60);
    public static readonly Color Gold = new(255, 214, 92);
    /// <summary>
    /// The caption on a skin button's face. Every skin's face is light (white on the green, blue or
    /// orange face reads at under 2.5 : 1), so captions are dark: 5.5 : 1 or more on each face.
    /// </summary>
    public static readonly Color ButtonInk = new(34, 26, 48);
    /// <summary>The soft highlight under a dark caption, the face's shine.</summary>
    public static readonly Color ButtonShine = new(255, 255, 255, 90);
    /// <summary>The see-through dark of blockers behind popups.</summary>
    public static readonly Color Dim = new(0, 0, 0, 150);
    /// <summary>The soft shadow under captions over pictures.</summary>
    public static readonly Color ShadeInk = new(0, 0, 0, 110);
    /// <summary>The dark rim round a caption over pictures and bars (<c>UiKit.ShadedText</c>).</summary>
    public static readonly Color RimInk = new(20, 14, 30, 200);
    public static readonly Color Disabled = new(128, 128, 128);
    /// <summary>A text field's hint on paper or a well: plainly lighter than the ink, still 4.5 : 1 on the well.</summary>
    public static readonly Color HintInk = new(100, 86, 70);
    /// <summary>
    /// The event advertisement text colour: the design's orange "dd732f" darkened to burnt orange, since
    /// the design's reads at 2.4 : 1 on paper and under 2 : 1 on a blue face; this one gives 7.5 : 1 on
    /// paper, 6 : 1 on the well and 4 : 1 on the blue button.
    /// </summary>
    public static readonly Color AdsText = new(130, 52, 6);

    /// <summary>The wooden rim, the paper face and the darker well of a sheet.</summary>
    public static readonly Color Rim = new(124, 82, 46);
    public static readonly Color Face = new(250, 241, 222);
    public static readonly Color Well = new(232, 218, 190);

    /// <summary>The frame's own popups: a slate box with a gold edge, a green confirm and a red close.</summary>
    public static readonly Color Box = new(38, 42, 58);
    public static readonly Color Edge = new(214, 178, 96);
    public static readonly Color Confirm = new(70, 130, 90);
    public static readonly Color CloseRed = new(150, 60, 60);

    /// <summary>The floating notice's band and how opaque it holds: white text on it stays above 4.5 : 1 over any background.</summary>
    public static readonly Color NoticeBand = new(22, 18, 34);
    public const float NoticeBandOpacity = 0.86f;

    public static Color Darken(Color c, float f) => new((int)(c.R * f), (int)(c.G * f), (int)(c.B * f), c.A);

    /// <summary>The desktop store's payment sheet: a light sheet from the bottom edge, as a phone store's.</summary>
    public static readonly Color StoreDim = new(0, 0, 0, 170);
    public static readonly Color StoreSheet = new(245, 242, 236);
    public static readonly Color StoreBar = new(230, 226, 218);
    public static readonly Color StoreInk = new(40, 40, 52);
    public static readonly Color StoreAccent = new(26, 115, 232);
    public static readonly Color StoreCancel = new(160, 160, 168);

    /// <summary>The sponsor clip: its slogan, the "sponsored" tag, the countdown chip and the progress bar.</summary>
    public static readonly Color ClipSlogan = new(255, 244, 214);
    public static readonly Color ClipTag = new(0, 0, 0, 150);
    public static readonly Color ClipTagText = new(255, 214, 102);
    public static readonly Color ClipChip = new(0, 0, 0, 160);
    public static readonly Color ClipBar = new(255, 255, 255, 70);
    public static readonly Color ClipFill = new(255, 206, 84);
}

using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Tutorial;

/// <summary>The explanation bubble: its base with the text, the control it names, the guide beside it and the skip.</summary>
public sealed class TutorialBubble : Button
{
    public static readonly Vector2 BaseSize = new(660, 230);
    /// <summary>How far the guide's picture hangs below the base, from the bubble's centre.</summary>
    public const float GuideBelow = 145f;
    public const float GuideRight = 355f;

    public TutorialBubble() : base("Explain")
    {
        Size = BaseSize;
        Tint = new Color(255, 250, 236);
        PicturePath = UiKit.Skin("Panel", BaseSize);
        Text = Add(UiKit.Text("Text", "", new Vector2(-40, -8), new Vector2(540, 136), 26, Palette.Ink));
        Names = Add(UiKit.Text("Names", "", new Vector2(-40, -88), new Vector2(540, 36), 22, new Color(150, 90, 30), bold: true));
        Character = Add(UiKit.Picture("Character", "Tutorial/Guide", new Vector2(280, -50), new Vector2(150, 190)));
        Character.HitTestable = false;
        // Skipping is offered on every row; it sits in the bubble, so it never covers the hole.
        Skip = Add(UiKit.SkinButton(new Button("Skip"), "Grey", "", new Vector2(255, 86), new Vector2(150, 46), 22));
        if (Skip.Caption is null) Skip.Add(UiKit.Text("Text", "", Vector2.Zero, new Vector2(140, 42), 22, Palette.ButtonInk, bold: true));
    }

    public Label Text { get; }
    /// <summary>Says in words which control to touch (the hole is not told by colour alone).</summary>
    public Label Names { get; }
    public Image Character { get; }
    public Button Skip { get; }
    /// <summary>The row's bubble lets touches through (the row waits for its control or a screen).</summary>
    public bool Disabled { get; set; }

    /// <summary>The bubble with the guide, as laid out at full size (left, bottom, width, height), for a base centred at y.</summary>
    public static RectF Extent(float y) =>
        new(-BaseSize.X / 2, y - GuideBelow, BaseSize.X / 2 + GuideRight, BaseSize.Y / 2 + GuideBelow);
}

/// <summary>
/// A transparent cover over the whole screen while a row without a hole runs: nothing beneath it
/// reacts, and its touch is the row's (the battle leaves touches over a button to the button).
/// </summary>
public sealed class TutorialBlocker : Button
{
    public TutorialBlocker() : base("Blocker")
    {
        Size = new Vector2(6000, 6000);
        Tint = Color.Transparent;
        Visible = false;
    }
}

/// <summary>The introduction: a backdrop, the typed page, the next-page mark and the skip choice.</summary>
public sealed class TutorialIntro : Button
{
    public TutorialIntro() : base("Intro")
    {
        Size = new Vector2(720, 1280);
        PicturePath = "Tutorial/IntroBack";
        Tint = Color.White;
        Add(Image.Rect("Shade", new Vector2(0, -250), new Vector2(680, 420), new Color(10, 12, 30, 190))).HitTestable = false;
        Text = Add(UiKit.Text("Text", "", new Vector2(0, -230), new Vector2(620, 360), 30, Color.White));
        Next = Add(UiKit.Picture("Next", "Tutorial/NextMark", new Vector2(290, -430), new Vector2(48, 48)));
        Next.HitTestable = false;
        Skip = Add(UiKit.SkinButton(new Button("Skip"), "Grey", "", new Vector2(250, 560), new Vector2(180, 70), 26));
        if (Skip.Caption is null) Skip.Add(UiKit.Text("Text", "", Vector2.Zero, new Vector2(170, 60), 26, Palette.ButtonInk, bold: true));
    }

    public Label Text { get; }
    public Image Next { get; }
    public Button Skip { get; }
}

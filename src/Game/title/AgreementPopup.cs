/*
 * Builds a canvas-sized popup that starts hidden: a blocker behind a panel, and on the panel's
 * face a title, a scroll area with one long label, and a close button. The constructor creates
 * every node once, and Open only makes them visible, starts the grow effect and rewinds the
 * scroll. Closing is left to the owner, who listens to Closed.
 */
using Game.App.Ui;
using Engine.Scenes;
using Engine.UI;
using Game.Lobby;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Title;

/// <summary>A popup with a scrolling text and a close control (terms of use, privacy policy).</summary>
public sealed class AgreementPopup : Node
{
    private const float TextWidth = 540f;
    private const float FontSize = 26f;

    public AgreementPopup(string name, string title, string text, string close) : base(name)
    {
        Size = new Vector2(Engine.Hosting.EngineCore.CanvasWidth, Engine.Hosting.EngineCore.CanvasHeight);
        Visible = false;
        Add(UiKit.Blocker());
        Panel = Add(UiKit.Panel("Panel", new Vector2(0, 0), new Vector2(660, 1080)));
        var face = Panel.Child("Face")!;
        face.Add(UiKit.Text("Title", title, new Vector2(0, 470), new Vector2(600, 70), 42, Palette.Ink, bold: true));
        // The content is as tall as the wrapped text plus 60, but at least the 800 of the visible
        // area. Text wrapping to 1500 gives content 1560 and a label 1530 high; text wrapping to
        // 500 gives 800 and 770, so there is nothing to scroll.
        var height = UiKit.WrappedHeight(text, TextWidth, FontSize) + 60;
        Scroll = face.Add(ScrollView.Create("Scroll", new Vector2(0, 20), new Vector2(580, 800), new Vector2(580, Math.Max(800, height)), new Color(255, 255, 255)));
        Body = Scroll.Content.Add(new Label("Text", text)
        {
            Size = new Vector2(TextWidth, Math.Max(800, height) - 30),
            FontSize = FontSize,
            Tint = Palette.Ink,
            HAlign = HAlign.Left,
            VAlign = VAlign.Top,
            Wrap = true,
            RichTextEnabled = false,
            HitTestable = false,
        });
        Body.Position = new Vector2(Scroll.Content.Size.X / 2, -Scroll.Content.Size.Y / 2);
        CloseButton = face.Add(UiKit.SkinButton(new Button("Close"), "Green", close, new Vector2(0, -455), new Vector2(380, 100)));
        // Only raises the event; the popup stays visible until the subscriber hides it.
        CloseButton.Clicked += () => Closed?.Invoke();
    }

    public Image Panel { get; }
    public ScrollView Scroll { get; }
    public Label Body { get; }
    public Button CloseButton { get; }
    public event Action? Closed;

    /// <summary>Grows in and scrolls the text to the top.</summary>
    public void Open()
    {
        Visible = true;
        UiKit.Grow(Panel);
        Scroll.ScrollToTop();
    }
}

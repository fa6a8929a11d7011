using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Shop;

/// <summary>The pieces the shop, mail, attendance, coupon and trade screens share.</summary>
public static class ServiceUi
{
    public static readonly Color Faded = new(255, 255, 255, 64);
    /// <summary>A lobby panel's sheet: under the top bar, above the lobby's buttons.</summary>
    public static readonly Vector2 LobbySheetAt = new(0, 132), LobbySheet = new(690, 650);

    public static string T(DataManager store, string key) => UiKit.LabelText(store, key);

    /// <summary>A sheet with its header plate, title and close button; returns the sheet.</summary>
    public static Image Sheet(Node parent, string title, Vector2 position, Vector2 size, out Button close, params GameState[] states)
    {
        var sheet = parent.Add(Image.Rect("Box", position, size, Color.White));
        sheet.HitTestable = true;
        UiKit.MakeSheet(sheet);
        // The header sits inside the sheet, so the top bar over a lobby panel never hides it.
        float top = size.Y / 2 - 44;
        sheet.Add(Image.Rect("TitlePlate", new Vector2(0, top), new Vector2(420, 72), Color.White, SkinPictures.Header)).HitTestable = false;
        sheet.Add(UiKit.Text("Title", title, new Vector2(0, top + 2), new Vector2(400, 60), 34, Color.White, bold: true));
        close = sheet.Add(new StateControlledButton("Exit", states)
        {
            Position = new Vector2(size.X / 2 - 52, top), Size = new Vector2(76, 76), PicturePath = SkinPictures.Close,
        });
        return sheet;
    }

    /// <summary>A skin button that acts only in the given states.</summary>
    public static StateControlledButton Button(string name, string skin, string caption, Vector2 position, Vector2 size, float font, params GameState[] states) =>
        InkCaption(UiKit.SkinButton(new StateControlledButton(name, states), skin, caption, position, size, font));

    /// <summary>
    /// Dark ink on the light skin faces: white on green, blue or orange stays under 2 : 1, the ink
    /// above 4.5 : 1 on all of them. The caption's drop shade goes, since it would blur the ink.
    /// </summary>
    public static T InkCaption<T>(T button) where T : Node
    {
        if (button.Child("Shade") is { } shade) shade.Visible = false;
        if (button.Child("Text") is Label text) text.Tint = Palette.Ink;
        return button;
    }

    /// <summary>A small popup over a screen: a dimmer, a cream panel and its face.</summary>
    public static (Image Box, Node Face) Popup(Node parent, Vector2 size)
    {
        parent.Add(UiKit.Blocker());
        var box = parent.Add(UiKit.Panel("Panel", new Vector2(0, 40), size));
        return (box, box.Child("Face")!);
    }
}

/// <summary>A question or a message over a screen: it holds NormalPopup while open. The back key answers it as its
/// no button would (a message: its one button), once it has grown.</summary>
public sealed class ServicePopup : Panel
{
    private readonly Label text;

    /// <param name="ownState">false for a question over a popup that already holds NormalPopup: the stack holds a state
    /// once in a row, so a second NormalPopup would never be pushed, and closing would pop the popup's own.</param>
    public ServicePopup(GameContext context, string name, Vector2 size, string yes, string? no = null, bool ownState = true) : base(name, context)
    {
        this.ownState = ownState;
        (Box, Face) = ServiceUi.Popup(this, size);
        text = Face.Add(UiKit.Text("Text", "", new Vector2(0, size.Y / 2 - 40 - (size.Y - 200) / 2), new Vector2(size.X - 60, size.Y - 200), 32, Palette.Ink, bold: true));
        Yes = Face.Add(ServiceUi.Button("Yes", no == null ? "Green" : "Orange", yes, new Vector2(no == null ? 0 : 130, -size.Y / 2 + 70), new Vector2(220, 90), 34, GameState.NormalPopup));
        if (no != null)
            No = Face.Add(ServiceUi.Button("No", "Grey", no, new Vector2(-130, -size.Y / 2 + 70), new Vector2(220, 90), 34, GameState.NormalPopup));
        Visible = false;
    }

    public Image Box { get; }
    public Node Face { get; }
    public StateControlledButton Yes { get; }
    public StateControlledButton? No { get; }
    public string Text { get => text.Text; set => text.Text = value; }
    public override GameState State => ownState ? GameState.NormalPopup : GameState.none;
    private readonly bool ownState;

    protected internal override void OnOpened(object? args)
    {
        grown = false;
        UiKit.Grow(Box).WhenDone(() => grown = true);
    }

    protected internal override bool OnBackKey()
    {
        if (grown) (No ?? Yes).SimulateClick();
        return true;
    }

    private bool grown;
}

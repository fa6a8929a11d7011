using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>Small builders for the stage screens: skinned panels, captions and buttons.</summary>
internal static class StageUi
{
    public const string Popup = "UI/Skin/Popup";
    public const string Header = "UI/Skin/Popup_Header";
    public const string Close = "UI/Skin/Close";
    public const string Back = "UI/Skin/Back";
    public const string Lock = "UI/Skin/Lock";
    public const string GreenButton = "UI/Skin/Button_Green";
    public const string BlueButton = "UI/Skin/Button_Blue";
    public const string OrangeButton = "UI/Skin/Button_Orange";
    public const string GreyButton = "UI/Skin/Button_Grey";

    public static readonly Color Ink = new(48, 36, 64);
    public static readonly Color Shade = new(0, 0, 0, 150);
    /// <summary>The event advertisement text colour, "dd732f".</summary>
    public static readonly Color AdsText = new(0xdd, 0x73, 0x2f);
    public static readonly Color Disabled = new(128, 128, 128);

    public static readonly Color Rim = new(124, 82, 46);
    public static readonly Color Face = new(250, 241, 222);
    public static readonly Color WellColor = new(232, 218, 190);

    /// <summary>Turns a panel into a crisp sheet: the node itself draws the rim, a face child the paper.</summary>
    public static void MakeSheet(Image panel, float rim = 8f)
    {
        panel.PicturePath = null;
        panel.Tint = Rim;
        var face = Image.Rect("Face", Vector2.Zero, panel.Size - new Vector2(rim * 2), Face);
        face.HitTestable = false;
        // The face sits on the panel's centre whatever the panel's pivot is.
        face.Position = new Vector2((0.5f - panel.Pivot.X) * panel.Size.X, (0.5f - panel.Pivot.Y) * panel.Size.Y);
        panel.Insert(0, face);
    }

    /// <summary>A flat, slightly darker area inside a sheet.</summary>
    public static Image Well(string name, Vector2 position, Vector2 size)
    {
        var well = Image.Rect(name, position, size, WellColor);
        well.HitTestable = false;
        return well;
    }

    public static Image Picture(string name, string? path, Vector2 position, Vector2 size, bool hit = false)
    {
        var image = Image.Rect(name, position, size, Color.White, path);
        image.HitTestable = hit;
        return image;
    }

    public static Label Text(string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, HAlign align = HAlign.Center)
    {
        var label = Label.Create(name, text, position, size, fontSize, color);
        label.Bold = bold;
        label.HAlign = align;
        label.HitTestable = false;
        return label;
    }

    public static Button Button(string name, string caption, string picture, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var button = new Button(name) { Position = position, Size = size, PicturePath = picture, Transition = ButtonTransition.ColorTint };
        if (caption.Length > 0)
            button.Add(Text("Text", caption, new Vector2(0, 3), size - new Vector2(12, 6), fontSize, Color.White, bold: true));
        return button;
    }

    /// <summary>A full-canvas dark layer that swallows touches behind a panel.</summary>
    public static Image Blocker(string name = "Blocker") =>
        Image.Rect(name, Vector2.Zero, new Vector2(Engine.Hosting.EngineCore.CanvasWidth, Engine.Hosting.EngineCore.CanvasHeight), Shade);

    /// <summary>The string of a key when the table has one, else the key itself, without a log line for the miss.</summary>
    public static string LabelText(Data.DataManager store, string key) =>
        store.scripts.Find(s => s.String_key == key)?.value ?? key;
}

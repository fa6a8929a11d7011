using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App.Ui;

/// <summary>
/// The builders every screen shares: captions, blockers, skin panels and sheets, skin buttons, bars
/// and the frame's modal boxes, all in the colours of <see cref="Palette"/>.
/// </summary>
public static class UiKit
{
    /// <summary>The art's skin piece drawn at this size ("UI/Skin/Button_Green@220x72").</summary>
    public static string Skin(string piece, Vector2 size) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"UI/Skin/{piece}@{(int)size.X}x{(int)size.Y}");

    // ---- text ----

    /// <summary>The smallest caption a player reads without effort: 22 pixels of the 720 × 1280 canvas (about 12 px on a 1280 × 720 screen).</summary>
    public const float MinTextSize = 22f;

    /// <summary>A size asked for, never under <see cref="MinTextSize"/>.</summary>
    public static float Readable(float fontSize) => MathF.Max(MinTextSize, fontSize);

    public static Label Text(string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, HAlign align = HAlign.Center)
    {
        var l = Label.Create(name, text, position, size, Readable(fontSize), color);
        l.Bold = bold;
        l.HAlign = align;
        l.HitTestable = false;
        return l;
    }

    /// <summary>
    /// A caption readable over pictures and bars: a node named <paramref name="name"/> holding a dark rim
    /// (four "Shade" copies round the text, the first also its drop shadow) and "Text". A soft shadow alone
    /// leaves white text at under 2 : 1 on a light bar; the rim gives it the dark ground it is read on.
    /// </summary>
    public static ShadedLabel ShadedText(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = true)
    {
        var holder = parent.Add(new Node(name) { Position = position, Size = size });
        var shades = new List<Label>();
        foreach (var offset in RimOffsets)
            shades.Add(holder.Add(Text("Shade", text, offset, size, fontSize, Palette.RimInk, bold)));
        var label = holder.Add(Text("Text", text, Vector2.Zero, size, fontSize, color, bold));
        return new ShadedLabel(holder, label, shades[0], shades);
    }

    private static readonly Vector2[] RimOffsets = { new(2, -3), new(-2, 0), new(2, 0), new(0, 2) };

    /// <summary>Rough height of wrapped text, for sizing scroll contents.</summary>
    public static float WrappedHeight(string text, float width, float fontSize, float lineSpacing = 1.2f)
    {
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            float w = 0;
            foreach (var ch in paragraph) w += ch >= 0x1100 ? fontSize : fontSize * 0.55f;
            lines += Math.Max(1, (int)MathF.Ceiling(w / Math.Max(1f, width)));
        }
        return lines * fontSize * lineSpacing;
    }

    /// <summary>The string of a key when the table has one, else the key itself, without a log line for the miss.</summary>
    public static string LabelText(Data.DataManager store, string key) =>
        store.scripts.Find(s => s.String_key == key)?.value ?? key;

    // ---- blockers and growing ----

    /// <summary>A full-screen see-through dark layer that swallows touches behind a popup.</summary>
    public static Image Blocker(string name = "Blocker")
    {
        var b = Image.Rect(name, Vector2.Zero, new Vector2(Engine.Hosting.EngineCore.CanvasWidth, Engine.Hosting.EngineCore.CanvasHeight), Palette.Dim);
        b.HitTestable = true;
        return b;
    }

    /// <summary>Grows a popup from nothing to full size.</summary>
    public static Sequence Grow(Node node, float seconds = 0.2f)
    {
        node.KillTweens();
        node.Scale = Vector2.Zero;
        return node.ScaleTo(1f, seconds, Ease.OutBack);
    }

    // ---- frames ----

    /// <summary>A cream panel of the skin with a "Face" container for its contents.</summary>
    public static Image Panel(string name, Vector2 position, Vector2 size)
    {
        var panel = Image.Rect(name, position, size, Color.White, Skin("Panel", size));
        panel.HitTestable = true;
        panel.Add(new Node("Face") { Size = size });
        return panel;
    }

    /// <summary>A dark, see-through plate of the skin.</summary>
    public static Image DarkPlate(string name, Vector2 position, Vector2 size)
    {
        var plate = Image.Rect(name, position, size, Color.White, Skin("Plate", size));
        plate.HitTestable = false;
        return plate;
    }

    /// <summary>A plate with a darker rim drawn behind it.</summary>
    public static Image Plate(string name, Vector2 position, Vector2 size, Color fill, Color rim, float rimWidth = 6f)
    {
        var rimNode = Image.Rect(name, position, size + new Vector2(rimWidth * 2), rim);
        rimNode.HitTestable = false;
        var face = Image.Rect("Face", Vector2.Zero, size, fill);
        face.HitTestable = false;
        rimNode.Add(face);
        return rimNode;
    }

    /// <summary>Turns a panel into a crisp sheet: the node itself draws the rim, a face child the paper.</summary>
    public static void MakeSheet(Image panel, float rim = 8f)
    {
        panel.PicturePath = null;
        panel.DrawBackground = true;
        panel.Tint = Palette.Rim;
        var face = Image.Rect("Face", Vector2.Zero, panel.Size - new Vector2(rim * 2), Palette.Face);
        face.HitTestable = false;
        // The face sits on the panel's centre whatever the panel's pivot is.
        face.Position = new Vector2((0.5f - panel.Pivot.X) * panel.Size.X, (0.5f - panel.Pivot.Y) * panel.Size.Y);
        panel.Insert(0, face);
    }

    /// <summary>A flat, slightly darker area inside a sheet.</summary>
    public static Image Well(string name, Vector2 position, Vector2 size)
    {
        var well = Image.Rect(name, position, size, Palette.Well);
        well.HitTestable = false;
        return well;
    }

    public static Image Picture(string name, string? path, Vector2 position, Vector2 size, bool hit = false)
    {
        var image = Image.Rect(name, position, size, Color.White, path);
        image.HitTestable = hit;
        return image;
    }

    /// <summary>A skin bar: the back with its fill inside, both drawn at the bar's size.</summary>
    public static Image Bar(string name, string fillName, Vector2 position, Vector2 size, string color, out Image fill)
    {
        var back = Image.Rect(name, position, size, Color.White, Skin("Bar_Back", size));
        back.HitTestable = false;
        fill = back.Add(Image.Rect(fillName, Vector2.Zero, size, Color.White, Skin("Bar_Fill_" + color, size)));
        fill.HitTestable = false;
        return back;
    }

    // ---- buttons ----

    /// <summary>A skin button ("Green", "Blue", "Orange", "Red", "Grey") with a caption on its face.</summary>
    public static T SkinButton<T>(T button, string skin, string caption, Vector2 position, Vector2 size, float fontSize = 34f, string? icon = null) where T : Button
    {
        button.Position = position;
        button.Size = size;
        button.Tint = Color.White;
        button.PicturePath = Skin("Button_" + skin, size);
        var captionY = 5f;
        if (icon != null)
        {
            var pic = button.Add(Image.Rect("Icon", new Vector2(0, size.Y * 0.14f), new Vector2(size.Y * 0.46f, size.Y * 0.46f), Color.White, icon));
            pic.HitTestable = false;
            captionY = -size.Y * 0.24f;
        }
        if (caption.Length > 0)
        {
            // Every face is light, so the caption is dark ink with the face's shine under it.
            button.Add(Text("Shade", caption, new Vector2(-1, captionY + 2), size - new Vector2(16, 8), fontSize, Palette.ButtonShine, bold: true));
            button.Add(Text("Text", caption, new Vector2(0, captionY), size - new Vector2(16, 8), fontSize, Palette.ButtonInk, bold: true));
        }
        return button;
    }

    /// <summary>A skin button live in the given states whose face swaps to the "_Pressed" form while held.</summary>
    public static StateControlledButton PressSkinButton(string name, string skin, string caption, Vector2 position, Vector2 size, float fontSize, out SkinFace face, params GameState[] states)
    {
        var button = SkinButton(new StateControlledButton(name, states), skin, caption, position, size, fontSize);
        face = new SkinFace(button, skin);
        return button;
    }

    /// <inheritdoc cref="PressSkinButton(string, string, string, Vector2, Vector2, float, out SkinFace, GameState[])"/>
    public static StateControlledButton PressSkinButton(string name, string skin, string caption, Vector2 position, Vector2 size, float fontSize, params GameState[] states) =>
        PressSkinButton(name, skin, caption, position, size, fontSize, out _, states);

    /// <summary>
    /// A button drawn by a whole picture (a skin path without size), tinted while pressed. The skin's faces
    /// are light, so its caption is the dark ink with the face's shine, as on <see cref="SkinButton{T}"/>
    /// (white read at 1.5 : 1 on the green and orange faces).
    /// </summary>
    public static Button PictureButton(string name, string caption, string picture, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var button = new Button(name) { Position = position, Size = size, PicturePath = picture, Transition = ButtonTransition.ColorTint };
        if (caption.Length > 0)
        {
            button.Add(Text("Shade", caption, new Vector2(-1, 5), size - new Vector2(12, 6), fontSize, Palette.ButtonShine, bold: true));
            button.Add(Text("Text", caption, new Vector2(0, 3), size - new Vector2(12, 6), fontSize, Palette.ButtonInk, bold: true));
        }
        return button;
    }

    // ---- the frame's modal boxes ----

    /// <summary>A full-canvas hidden node whose dimmer swallows clicks, with a slate box in the middle.</summary>
    public static (Node root, Image box) Modal(string name, Vector2 boxSize)
    {
        var root = new Node(name) { Size = new Vector2(720, 1280), Visible = false };
        root.Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = Palette.Dim });
        var edge = root.Add(new Image("Frame") { Size = boxSize + new Vector2(8, 8), Tint = Palette.Edge, HitTestable = false });
        var box = edge.Add(new Image("Box") { Size = boxSize, Tint = Palette.Box });
        return (root, box);
    }

    /// <summary>A plain white caption inside a modal box.</summary>
    public static Label BoxText(Node parent, string name, Vector2 size, Vector2 position, float fontSize = 30f) =>
        parent.Add(new Label(name) { Size = size, Position = position, FontSize = Readable(fontSize), Tint = Color.White, HitTestable = false });

    /// <summary>The confirm caption in the stored language ("Nation").</summary>
    public static string ConfirmCaption(string nation) => nation == "En" ? "OK" : "확인";
}

/// <summary>The skin pictures drawn whole (not per size).</summary>
public static class SkinPictures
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
    /// <summary>Energy's one picture, wherever energy is shown.</summary>
    public const string Energy = "UI/Icon/UI_lobby_icon_Key";
}

/// <summary>A caption and its rim, changed together.</summary>
public sealed record ShadedLabel(Node Root, Label Label, Label Shade, IReadOnlyList<Label> Shades)
{
    public string Text
    {
        get => Label.Text;
        set
        {
            Label.Text = value;
            foreach (var s in Shades) s.Text = value;
        }
    }

    /// <summary>Shows or hides the rim with the drop shadow.</summary>
    public bool ShadeVisible
    {
        get => Shade.Visible;
        set { foreach (var s in Shades) s.Visible = value; }
    }
}

/// <summary>Which skin colour a button wears, with its pressed form while held.</summary>
public sealed class SkinFace
{
    private readonly Button _button;
    private string _skin;

    public SkinFace(Button button, string skin)
    {
        _button = button;
        _skin = skin;
        button.Pressed += () => Show(true);
        button.Released += () => Show(false);
        Show(false);
    }

    public string Skin
    {
        get => _skin;
        set
        {
            if (_skin == value) return;
            _skin = value;
            Show(_button.IsHeld);
        }
    }

    private void Show(bool held) =>
        _button.PicturePath = UiKit.Skin("Button_" + _skin + (held ? "_Pressed" : ""), _button.Size);
}

using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Lobby;

/// <summary>Small builders shared by the title and lobby screens: plates, captions, popups.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(40, 30, 60);
    public static readonly Color Paper = new(252, 246, 232);
    public static readonly Color PaperEdge = new(196, 160, 96);
    public static readonly Color Night = new(24, 22, 48);
    public static readonly Color Gold = new(255, 214, 92);
    public static readonly Color Leaf = new(88, 178, 96);
    public static readonly Color Sky = new(76, 140, 220);
    public static readonly Color Berry = new(214, 82, 110);
    public static readonly Color Dim = new(0, 0, 0, 150);

    /// <summary>The art's skin piece drawn at this size ("UI/Skin/Button_Green@220x72").</summary>
    public static string Skin(string piece, Vector2 size) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"UI/Skin/{piece}@{(int)size.X}x{(int)size.Y}");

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
            // The grey face is light: dark ink reads better on it than white.
            var light = skin == "Grey";
            if (!light) button.Add(Text("Shade", caption, new Vector2(2, captionY - 2), size - new Vector2(16, 8), fontSize, new Color(0, 0, 0, 90), bold: true));
            button.Add(Text("Text", caption, new Vector2(0, captionY), size - new Vector2(16, 8), fontSize, light ? Ink : Color.White, bold: true));
        }
        return button;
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

    public static Label Text(string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, HAlign align = HAlign.Center)
    {
        var l = Label.Create(name, text, position, size, fontSize, color);
        l.Bold = bold;
        l.HAlign = align;
        l.HitTestable = false;
        return l;
    }

    /// <summary>A big, thumb-sized button: a rim, a face and a caption.</summary>
    public static T Button<T>(T button, string caption, Vector2 position, Vector2 size, Color face, float fontSize = 34f, Color? text = null) where T : Button
    {
        button.Position = position;
        button.Size = size;
        button.Tint = Darken(face, 0.62f);
        var top = Image.Rect("Face", new Vector2(0, 4), size - new Vector2(10, 14), face);
        top.HitTestable = false;
        button.Add(top);
        var shine = Image.Rect("Shine", new Vector2(0, size.Y / 2 - 16), new Vector2(size.X - 22, 6), new Color(255, 255, 255, 70));
        shine.HitTestable = false;
        button.Add(shine);
        if (caption.Length > 0)
            button.Add(Text("Text", caption, new Vector2(0, 4), size - new Vector2(16, 8), fontSize, text ?? Color.White, bold: true));
        return button;
    }

    public static Color Darken(Color c, float f) => new((int)(c.R * f), (int)(c.G * f), (int)(c.B * f), c.A);

    /// <summary>A full-screen transparent-dark blocker that swallows touches behind a popup.</summary>
    public static Image Blocker(string name = "Blocker")
    {
        var b = Image.Rect(name, Vector2.Zero, new Vector2(Engine.Hosting.EngineCore.CanvasWidth, Engine.Hosting.EngineCore.CanvasHeight), Dim);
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
}

using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>Shared look of the frame's popups: a dimmer that blocks the screen behind, a box, a text.</summary>
internal static class PopupKit
{
    public static readonly Color Box = new(38, 42, 58);
    public static readonly Color Edge = new(214, 178, 96);
    public static readonly Color ButtonColor = new(70, 130, 90);

    /// <summary>A full-canvas node whose dimmer swallows clicks, with a box in the middle.</summary>
    public static (Node root, Image box) Modal(string name, Vector2 boxSize)
    {
        var root = new Node(name) { Size = new Vector2(720, 1280), Visible = false };
        root.Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 150) });
        var edge = root.Add(new Image("Frame") { Size = boxSize + new Vector2(8, 8), Tint = Edge, HitTestable = false });
        var box = edge.Add(new Image("Box") { Size = boxSize, Tint = Box });
        return (root, box);
    }

    public static Label Text(Node parent, string name, Vector2 size, Vector2 position, float fontSize = 30f) =>
        parent.Add(new Label(name) { Size = size, Position = position, FontSize = fontSize, Tint = Color.White, HitTestable = false });

    public static string ConfirmCaption()
    {
        var nation = Engine.Hosting.EngineCore.Current?.Preferences.GetString("Nation", "Kr") ?? "Kr";
        return nation == "En" ? "OK" : "확인";
    }
}

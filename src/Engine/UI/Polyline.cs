using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>A line through points (local units) of a given width, drawn in the node's tint (the battle's drawn line).</summary>
public class Polyline : Node
{
    public Polyline(string name = "Polyline") : base(name) { }

    /// <summary>Points in the node's local space; change the list freely, it is read each frame.</summary>
    public List<Vector2> Points { get; } = new();
    public float Width { get; set; } = 12f;
    /// <summary>Draws a square of the line's width at each inner point so corners look joined.</summary>
    public bool JoinCorners { get; set; } = true;
}

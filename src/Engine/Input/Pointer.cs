using System.Numerics;
using Engine.Scenes;
using Microsoft.Xna.Framework.Input;

namespace Engine.Input;

/// <summary>A pointer event; one instance is reused, copy what you keep.</summary>
public sealed class PointerEvent
{
    /// <summary>World position (canvas units, centre origin, y up).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The node that the hit test found.</summary>
    public Node? Hit { get; internal set; }
}

public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    void OnPointerUp(PointerEvent e);
    void OnPointerClick(PointerEvent e);
}

/// <summary>A node that answers the mouse's right button (a secondary click), released over it.</summary>
public interface ISecondaryClickHandler
{
    void OnSecondaryClick(PointerEvent e);
}

public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>A node that takes typed text while it has the focus.</summary>
public interface ITextInputTarget
{
    void OnFocus(bool focused);
    void OnTextInput(char c);
    void OnKey(Keys key);
}

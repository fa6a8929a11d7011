using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Microsoft.Xna.Framework.Input;

namespace Engine.Input;

public enum WindowEventKind : byte { Motion, ButtonDown, ButtonUp, Wheel, KeyDown, KeyUp, Text, SecondaryUp }

/// <summary>One event as the platform gave it to the window: positions in window units, the wheel in notches.</summary>
public readonly record struct WindowEvent(WindowEventKind Kind, float X = 0, float Y = 0, float Value = 0, Keys Key = Keys.None, char Char = '\0');

/// <summary>Window units to canvas pixels: where the letterboxed canvas sits in the window and how large.</summary>
public readonly struct WindowMapping
{
    private readonly float _x, _y, _scale;

    /// <param name="boxX">left edge of the canvas in window units</param>
    /// <param name="boxY">top edge of the canvas in window units</param>
    /// <param name="scale">window units per canvas pixel</param>
    public WindowMapping(float boxX, float boxY, float scale) { _x = boxX; _y = boxY; _scale = scale > 0 ? scale : 1f; }

    /// <summary>
    /// The canvas is letterboxed into the back buffer; pointer positions come in window units, which are
    /// back-buffer pixels unless the desktop scales the window (then the two sizes differ).
    /// </summary>
    public static WindowMapping For(int clientWidth, int clientHeight, int backWidth, int backHeight)
    {
        var box = LetterboxCheck.Fit(backWidth, backHeight);
        float px = clientWidth > 0 && backWidth > 0 ? backWidth / (float)clientWidth : 1f;
        float py = clientHeight > 0 && backHeight > 0 ? backHeight / (float)clientHeight : 1f;
        float scale = box.Width / (float)Hosting.EngineCore.CanvasWidth;
        return new WindowMapping(box.X / px, box.Y / py, scale / px);
    }

    public Vector2 ToCanvas(float x, float y) => new((x - _x) / _scale, (y - _y) / _scale);
}

/// <summary>
/// The window's input between two frames, in the order the platform delivered it. The platform side adds
/// (possibly from its own thread); the window drains it once per frame into the engine's input queue, the
/// same queue scripts and tests post to.
/// </summary>
public sealed class WindowEventQueue
{
    private readonly object _gate = new();
    private readonly List<WindowEvent> _events = new(256);

    public int Count { get { lock (_gate) return _events.Count; } }

    public void Add(in WindowEvent e)
    {
        lock (_gate) _events.Add(e);
    }

    /// <summary>Moves the events so far into a list, as they are (tests look at them before mapping).</summary>
    internal void MoveTo(List<WindowEvent> into)
    {
        lock (_gate)
        {
            into.AddRange(_events);
            _events.Clear();
        }
    }

    /// <summary>Posts every event so far into <paramref name="input"/>, in order, positions mapped to canvas pixels.</summary>
    public void DrainInto(InputSystem input, in WindowMapping map)
    {
        lock (_gate)
        {
            foreach (ref readonly var e in CollectionsMarshal.AsSpan(_events)) input.Post(Translate(e, map));
            _events.Clear();
        }
    }

    private static InputEvent Translate(in WindowEvent e, in WindowMapping map) => e.Kind switch
    {
        WindowEventKind.Motion => InputEvent.Pointer(InputEventKind.PointerMove, map.ToCanvas(e.X, e.Y)),
        WindowEventKind.ButtonDown => InputEvent.Pointer(InputEventKind.PointerDown, map.ToCanvas(e.X, e.Y)),
        WindowEventKind.ButtonUp => InputEvent.Pointer(InputEventKind.PointerUp, map.ToCanvas(e.X, e.Y)),
        WindowEventKind.Wheel => new InputEvent(InputEventKind.Wheel, map.ToCanvas(e.X, e.Y), e.Value),
        WindowEventKind.SecondaryUp => InputEvent.Pointer(InputEventKind.SecondaryClick, map.ToCanvas(e.X, e.Y)),
        WindowEventKind.KeyDown => new InputEvent(InputEventKind.KeyDown, Key: e.Key),
        WindowEventKind.KeyUp => new InputEvent(InputEventKind.KeyUp, Key: e.Key),
        _ => new InputEvent(InputEventKind.Text, Char: e.Char),
    };
}

using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Engine.Input;

public enum InputEventKind : byte { PointerDown, PointerMove, PointerUp, Wheel, KeyDown, KeyUp, Text, SecondaryClick }

/// <summary>
/// One input event as the engine queues it: pointer positions in canvas pixels (screenshot coordinates),
/// the wheel in notches, a key, or one typed character. The window, scripts and tests all post these.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, float Value = 0, Keys Key = Keys.None, char Char = '\0')
{
    public static InputEvent Pointer(InputEventKind kind, Vector2 canvas) => new(kind, canvas);
}

public enum PointerPhase : byte { Down, Move, Up }

/// <summary>One pointer sample of a frame, in world units (centre origin, y up).</summary>
public readonly record struct PointerSample(PointerPhase Phase, Vector2 Position);

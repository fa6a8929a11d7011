namespace Engine.Automation;

/// <summary>
/// What a script can do with the real window: resize it as the user would, save the whole window,
/// check the letterbox, and send pointer events at window pixels so input takes the window's own way
/// (its event queue and its mapping back to the canvas). Polls give null while pending, "" when done, else the reason it failed.
/// </summary>
public interface IScriptWindow
{
    /// <summary>The window's client area in window pixels.</summary>
    (int Width, int Height) ClientSize { get; }
    bool IsFullScreen { get; }

    /// <summary>Asks for the client area to become the given size, the way dragging the window's border does.</summary>
    void Resize(int width, int height);

    /// <summary>Saves the whole window (letterbox bars included) after the next drawn frame.</summary>
    Func<string?> RequestWindowShot(string file);

    /// <summary>
    /// After the next drawn frame, checks that the back buffer is the client area and that the canvas is
    /// drawn, at its own proportions, centred and as large as fits, with black bars around it.
    /// </summary>
    Func<string?> CheckLetterbox();

    /// <summary>Where a canvas pixel should appear in the window, from the client size alone.</summary>
    System.Numerics.Vector2 CanvasToWindow(System.Numerics.Vector2 canvas);

    /// <summary>A pointer move, press or release at a window pixel, taken by the window with its other events before its next frame.</summary>
    void SendPointer(Input.WindowEventKind kind, System.Numerics.Vector2 windowPixel);
}

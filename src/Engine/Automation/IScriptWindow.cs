namespace Engine.Automation;

/// <summary>
/// What a script can do with the real window: resize it as the user would, save the whole window,
/// check the letterbox, and press the mouse at window pixels so input goes through the window's own
/// pointer mapping. Polls give null while pending, "" when done, else the reason it failed.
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

    /// <summary>The mouse as the window will read it in its next frames (null gives the real mouse back).</summary>
    void SetMouse(System.Numerics.Vector2? windowPixel, bool pressed);
}

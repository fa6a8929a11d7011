namespace Engine.Rendering;

/// <summary>
/// The few window calls of SDL (under MonoGame's desktop build) that MonoGame does not offer: the
/// displays' work areas, the window's position, decorations and maximised state. Every call answers
/// "unknown" when SDL cannot be reached.
/// </summary>
internal static unsafe class SdlWindow
{
    private const uint FullscreenFlag = 0x1, MinimizedFlag = 0x40, MaximizedFlag = 0x80;

    private struct SdlRect { public int X, Y, W, H; }

    private static readonly delegate* unmanaged[Cdecl]<int> NumDisplays = (delegate* unmanaged[Cdecl]<int>)SdlLibrary.Export("SDL_GetNumVideoDisplays");
    private static readonly delegate* unmanaged[Cdecl]<int, SdlRect*, int> UsableBounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)SdlLibrary.Export("SDL_GetDisplayUsableBounds");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void> GetPosition = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void>)SdlLibrary.Export("SDL_GetWindowPosition");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> SetPosition = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)SdlLibrary.Export("SDL_SetWindowPosition");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void> GetSize = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void>)SdlLibrary.Export("SDL_GetWindowSize");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, uint> GetFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, void> Maximise = (delegate* unmanaged[Cdecl]<IntPtr, void>)SdlLibrary.Export("SDL_MaximizeWindow");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, int> Borders = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, int>)SdlLibrary.Export("SDL_GetWindowBordersSize");

    /// <summary>Each display's usable bounds (without panels and docks), the first display first; empty when unknown.</summary>
    public static IReadOnlyList<PixelRect> WorkAreas()
    {
        var list = new List<PixelRect>();
        if (NumDisplays == null || UsableBounds == null) return list;
        int n = NumDisplays();
        for (int i = 0; i < n; i++)
        {
            SdlRect r;
            if (UsableBounds(i, &r) == 0 && r.W > 0 && r.H > 0) list.Add(new PixelRect(r.X, r.Y, r.W, r.H));
        }
        return list;
    }

    /// <summary>The client area's place and size on the desktop, or null when unknown.</summary>
    public static PixelRect? Client(IntPtr window)
    {
        if (window == IntPtr.Zero || GetPosition == null || GetSize == null) return null;
        int x, y, w, h;
        GetPosition(window, &x, &y);
        GetSize(window, &w, &h);
        return new PixelRect(x, y, w, h);
    }

    public static bool Move(IntPtr window, int x, int y)
    {
        if (window == IntPtr.Zero || SetPosition == null) return false;
        SetPosition(window, x, y);
        return true;
    }

    public static bool Maximize(IntPtr window)
    {
        if (window == IntPtr.Zero || Maximise == null) return false;
        Maximise(window);
        return true;
    }

    /// <summary>The mode the window is shown in; null when it is minimised or unknown.</summary>
    public static WindowMode? Mode(IntPtr window)
    {
        if (window == IntPtr.Zero || GetFlags == null) return null;
        uint f = GetFlags(window);
        if ((f & MinimizedFlag) != 0) return null;
        if ((f & FullscreenFlag) != 0) return WindowMode.Fullscreen;
        return (f & MaximizedFlag) != 0 ? WindowMode.Maximized : WindowMode.Normal;
    }

    /// <summary>The decorations round the client area, once the window manager has drawn them; null before.</summary>
    public static WindowBorders? DecorationsOf(IntPtr window)
    {
        if (window == IntPtr.Zero || Borders == null) return null;
        int t, l, b, r;
        if (Borders(window, &t, &l, &b, &r) != 0) return null;
        return new WindowBorders(t, l, b, r);
    }
}

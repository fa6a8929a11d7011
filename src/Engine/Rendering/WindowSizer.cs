using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Resizes the window through SDL, the windowing layer under MonoGame's desktop build, so the game sees
/// the same size-changed event a user's drag of the border gives. Used by scripted window tests.
/// </summary>
internal static class WindowSizer
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowSize(IntPtr window, int width, int height);

    private static SetWindowSize? _set;
    private static bool _looked;

    public static bool TrySetSize(IntPtr window, int width, int height)
    {
        if (window == IntPtr.Zero) return false;
        if (!_looked)
        {
            _looked = true;
            var fn = SdlLibrary.Export("SDL_SetWindowSize");
            if (fn != IntPtr.Zero) _set = Marshal.GetDelegateForFunctionPointer<SetWindowSize>(fn);
        }
        if (_set == null) return false;
        _set(window, width, height);
        return true;
    }
}

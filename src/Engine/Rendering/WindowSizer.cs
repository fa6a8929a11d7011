using System.Reflection;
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
            _set = Find();
        }
        if (_set == null) return false;
        _set(window, width, height);
        return true;
    }

    private static SetWindowSize? Find()
    {
        // The copy MonoGame loaded first (it ships one per platform), then the system's.
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { Path.Combine(native, "libSDL2-2.0.0.dylib"), "libSDL2-2.0.0.dylib" }
            : new[] { Path.Combine(native, "libSDL2-2.0.so.0"), "libSDL2-2.0.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_SetWindowSize", out var fn))
                return Marshal.GetDelegateForFunctionPointer<SetWindowSize>(fn);
        }
        return null;
    }
}

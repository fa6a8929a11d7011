using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The SDL library under MonoGame's desktop build, found the way MonoGame finds it (its own copy beside
/// the game first, then the system's), so our calls reach the instance that owns the window.
/// </summary>
internal static class SdlLibrary
{
    private static IntPtr _handle;
    private static bool _looked;

    public static IntPtr Handle
    {
        get
        {
            if (_looked) return _handle;
            _looked = true;
            var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
            string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
                : OperatingSystem.IsMacOS() ? new[] { Path.Combine(native, "libSDL2-2.0.0.dylib"), "libSDL2-2.0.0.dylib" }
                : new[] { Path.Combine(native, "libSDL2-2.0.so.0"), "libSDL2-2.0.so.0" };
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out _handle)) break;
            return _handle;
        }
    }

    public static IntPtr Export(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var fn) ? fn : IntPtr.Zero;
}

using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The C heap under the window: a software GL renders on one thread per core, and glibc gives each thread
/// that allocates its own arena, most of it touched once and never given back. Two arenas serve the game's
/// few native allocations as well; set before the graphics device starts its threads.
/// </summary>
internal static partial class NativeMemory
{
    private const int ArenaMax = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands freed C heap pages back to the system (after a scene's pictures were made).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

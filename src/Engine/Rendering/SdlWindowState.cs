using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// What the quiet idle needs from SDL about the window: whether it is minimised or hidden (its flags), and
/// whether its contents were lost or changed (exposed, shown, restored, resized), seen through an event
/// watch as SDL queues the event. Without SDL the window counts as shown and is drawn as before.
/// </summary>
internal sealed unsafe class SdlWindowState : IDisposable
{
    private const uint WindowEventType = 0x200;
    private const uint HiddenFlag = 0x8, MinimizedFlag = 0x40;
    // SDL_WindowEventID values that mean the window's pixels must be drawn again.
    private const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9, FocusGained = 12, FocusLost = 13;

    private static readonly delegate* unmanaged[Cdecl]<IntPtr, uint> GetFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowFlags");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, uint> GetId = (delegate* unmanaged[Cdecl]<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowID");

    private readonly IntPtr _window;
    private readonly uint _id;
    private GCHandle _self;
    private int _redraw;

    private SdlWindowState(IntPtr window, uint id) { _window = window; _id = id; }

    public static SdlWindowState? TryStart(IntPtr window)
    {
        var add = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_AddEventWatch");
        if (window == IntPtr.Zero || add == null || GetId == null) return null;
        uint id = GetId(window);
        if (id == 0) return null;
        var s = new SdlWindowState(window, id);
        s._self = GCHandle.Alloc(s);
        add((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnEvent, GCHandle.ToIntPtr(s._self));
        return s;
    }

    /// <summary>Minimised or hidden: nothing of it can be seen.</summary>
    public bool Hidden => GetFlags != null && (GetFlags(_window) & (HiddenFlag | MinimizedFlag)) != 0;

    /// <summary>True once after SDL said the window's contents need drawing again.</summary>
    public bool TakeRedraw() => Interlocked.Exchange(ref _redraw, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnEvent(IntPtr user, IntPtr ev)
    {
        try
        {
            var p = (byte*)ev;
            // SDL_WindowEvent: type, timestamp, windowID (3 x Uint32), then the event id byte.
            if (*(uint*)p != WindowEventType) return 0;
            if (GCHandle.FromIntPtr(user).Target is not SdlWindowState s || *(uint*)(p + 8) != s._id) return 0;
            byte what = p[12];
            if (what is Shown or Exposed or Resized or SizeChanged or Maximized or Restored or FocusGained or FocusLost)
                Interlocked.Exchange(ref s._redraw, 1);
        }
        catch { /* never throw into SDL */ }
        return 0;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        var del = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_DelEventWatch");
        if (del != null) del((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}

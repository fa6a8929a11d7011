using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Engine.Rendering;

/// <summary>
/// The window's pointer and keyboard straight from SDL's event stream: an event watch on the SDL library
/// MonoGame loaded is called for every event as SDL queues it, in order, so nothing between two frames is
/// lost (a press and release inside one frame, every motion sample of a fast drag). Event positions are
/// window-relative on every backend (X11, Wayland, Xvfb), unlike the global mouse state, which Wayland
/// does not give and which stays at the press point while a button is held.
/// </summary>
internal sealed unsafe class SdlEventWatch : IDisposable
{
    private const uint KeyDownType = 0x300, KeyUpType = 0x301, TextInputType = 0x303;
    private const uint MotionType = 0x400, ButtonDownType = 0x401, ButtonUpType = 0x402, WheelType = 0x403;
    private const byte LeftButton = 1, RightButton = 3;
    private const int EventSize = 56;

    private readonly WindowEventQueue _queue;
    private readonly uint _windowId;
    private readonly bool _wheelHasPosition;
    private readonly bool _wheelIsPrecise;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> _delWatch;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _push;
    private GCHandle _self;
    private float _lastX, _lastY;

    private SdlEventWatch(WindowEventQueue queue, uint windowId, (int Major, int Minor, int Patch) version,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> delWatch, delegate* unmanaged[Cdecl]<byte*, int> push)
    {
        _queue = queue;
        _windowId = windowId;
        int v = version.Major * 10000 + version.Minor * 100 + version.Patch;
        _wheelIsPrecise = v >= 2_00_18;
        _wheelHasPosition = v >= 2_26_00;
        _delWatch = delWatch;
        _push = push;
    }

    public string Version { get; private init; } = "";

    /// <summary>Installs the watch for one SDL window; null with the reason when SDL is not reachable.</summary>
    public static SdlEventWatch? TryStart(IntPtr window, WindowEventQueue queue, out string why)
    {
        var getId = (delegate* unmanaged[Cdecl]<IntPtr, uint>)SdlLibrary.Export("SDL_GetWindowID");
        if (getId == null) { why = "SDL2 was not found"; return null; }
        if (window == IntPtr.Zero) { why = "the window has no SDL handle"; return null; }
        // A window of another SDL copy is unknown to this one: its id comes back 0.
        uint id = getId(window);
        if (id == 0) { why = "the window belongs to another SDL library"; return null; }
        return Start(id, queue, out why);
    }

    /// <summary>Installs the watch for the events of one window id (tests use it without a window).</summary>
    internal static SdlEventWatch? Start(uint windowId, WindowEventQueue queue, out string why)
    {
        why = "";
        var add = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_AddEventWatch");
        var del = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_DelEventWatch");
        var push = (delegate* unmanaged[Cdecl]<byte*, int>)SdlLibrary.Export("SDL_PushEvent");
        var getVersion = (delegate* unmanaged[Cdecl]<byte*, void>)SdlLibrary.Export("SDL_GetVersion");
        if (add == null || del == null || push == null || getVersion == null) { why = "SDL2 was not found"; return null; }
        byte* ver = stackalloc byte[3];
        getVersion(ver);
        var watch = new SdlEventWatch(queue, windowId, (ver[0], ver[1], ver[2]), del, push) { Version = $"{ver[0]}.{ver[1]}.{ver[2]}" };
        watch._self = GCHandle.Alloc(watch);
        add((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnEvent, GCHandle.ToIntPtr(watch._self));
        return watch;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        _delWatch((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    /// <summary>
    /// Puts a pointer event into SDL's own queue as the platform would, so it takes the same way as a real
    /// one (the watch, then the frame). Window units.
    /// </summary>
    public bool Push(WindowEventKind kind, int x, int y)
    {
        byte* e = stackalloc byte[EventSize];
        new Span<byte>(e, EventSize).Clear();
        uint type = kind switch
        {
            WindowEventKind.Motion => MotionType,
            WindowEventKind.ButtonDown => ButtonDownType,
            WindowEventKind.ButtonUp => ButtonUpType,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "only pointer moves, presses and releases are pushed"),
        };
        *(uint*)e = type;
        *(uint*)(e + 8) = _windowId;
        if (type == MotionType)
        {
            *(uint*)(e + 16) = 0; // no buttons held
        }
        else
        {
            e[16] = LeftButton;
            e[17] = (byte)(type == ButtonDownType ? 1 : 0);
            e[18] = 1;
        }
        *(int*)(e + 20) = x;
        *(int*)(e + 24) = y;
        return _push(e) == 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        // Nothing may escape into SDL's stack.
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlEventWatch w) w.Take((byte*)ev);
        }
        catch (Exception e) { Platform.GameLog.Error("SDL event watch failed: " + e.Message); }
        return 1;
    }

    // SDL_Event layouts (SDL 2): type at 0, windowID at 8 for every event read here.
    private void Take(byte* e)
    {
        uint type = *(uint*)e;
        if (type is < KeyDownType or > WheelType) return;
        if (*(uint*)(e + 8) != _windowId) return;
        switch (type)
        {
            case MotionType:
                _lastX = *(int*)(e + 20);
                _lastY = *(int*)(e + 24);
                _queue.Add(new WindowEvent(WindowEventKind.Motion, _lastX, _lastY));
                break;
            case ButtonDownType or ButtonUpType:
                if (e[16] == RightButton && type == ButtonUpType)
                {
                    _queue.Add(new WindowEvent(WindowEventKind.SecondaryUp, *(int*)(e + 20), *(int*)(e + 24)));
                    return;
                }
                if (e[16] != LeftButton) return;
                _lastX = *(int*)(e + 20);
                _lastY = *(int*)(e + 24);
                _queue.Add(new WindowEvent(type == ButtonDownType ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp, _lastX, _lastY));
                break;
            case WheelType:
            {
                float notches = _wheelIsPrecise ? *(float*)(e + 32) : *(int*)(e + 20);
                if (*(uint*)(e + 24) == 1) notches = -notches; // SDL_MOUSEWHEEL_FLIPPED
                if (notches == 0) return;
                float x = _wheelHasPosition ? *(int*)(e + 36) : _lastX, y = _wheelHasPosition ? *(int*)(e + 40) : _lastY;
                _queue.Add(new WindowEvent(WindowEventKind.Wheel, x, y, notches));
                break;
            }
            case KeyDownType or KeyUpType:
            {
                var key = SdlKeys.ToKeys(*(int*)(e + 20));
                if (key == Keys.None) return;
                _queue.Add(new WindowEvent(type == KeyDownType ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, Key: key));
                break;
            }
            case TextInputType:
            {
                var text = new ReadOnlySpan<byte>(e + 12, 32);
                int end = text.IndexOf((byte)0);
                if (end >= 0) text = text[..end];
                Span<char> units = stackalloc char[2];
                while (!text.IsEmpty && Rune.DecodeFromUtf8(text, out var rune, out int used) == System.Buffers.OperationStatus.Done)
                {
                    int n = rune.EncodeToUtf16(units);
                    for (int i = 0; i < n; i++) _queue.Add(new WindowEvent(WindowEventKind.Text, Char: units[i]));
                    text = text[used..];
                }
                break;
            }
        }
    }
}

/// <summary>SDL key codes to MonoGame's keys (layout-aware, as SDL reports them).</summary>
internal static class SdlKeys
{
    private const int ScancodeMask = 1 << 30;

    public static Keys ToKeys(int sym)
    {
        if (sym is >= 'a' and <= 'z') return Keys.A + (sym - 'a');
        if (sym is >= '0' and <= '9') return Keys.D0 + (sym - '0');
        if ((sym & ScancodeMask) != 0)
        {
            int sc = sym & ~ScancodeMask;
            if (sc is >= 58 and <= 69) return Keys.F1 + (sc - 58);
            if (sc is >= 89 and <= 97) return Keys.NumPad1 + (sc - 89);
            return sc switch
            {
                73 => Keys.Insert, 74 => Keys.Home, 75 => Keys.PageUp, 77 => Keys.End, 78 => Keys.PageDown,
                79 => Keys.Right, 80 => Keys.Left, 81 => Keys.Down, 82 => Keys.Up,
                88 => Keys.Enter, 98 => Keys.NumPad0,
                224 => Keys.LeftControl, 225 => Keys.LeftShift, 226 => Keys.LeftAlt,
                228 => Keys.RightControl, 229 => Keys.RightShift, 230 => Keys.RightAlt,
                _ => Keys.None,
            };
        }
        return sym switch
        {
            8 => Keys.Back, 9 => Keys.Tab, 13 => Keys.Enter, 27 => Keys.Escape, 32 => Keys.Space, 127 => Keys.Delete,
            '-' => Keys.OemMinus, '=' => Keys.OemPlus, ',' => Keys.OemComma, '.' => Keys.OemPeriod, '/' => Keys.OemQuestion,
            ';' => Keys.OemSemicolon, '\'' => Keys.OemQuotes, '[' => Keys.OemOpenBrackets, ']' => Keys.OemCloseBrackets,
            '\\' => Keys.OemPipe, '`' => Keys.OemTilde,
            _ => Keys.None,
        };
    }
}

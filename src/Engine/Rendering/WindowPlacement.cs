using Engine.Platform;

namespace Engine.Rendering;

/// <summary>A rectangle in desktop pixels (a display's work area, a window's client area).</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;

    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r > x && b > y ? new PixelRect(x, y, r - x, b - y) : default;
    }

    public long Area => (long)W * H;
}

/// <summary>How the window was shown when it was last seen.</summary>
public enum WindowMode { Normal, Maximized, Fullscreen }

/// <summary>The window decorations the window manager draws round the client area.</summary>
public readonly record struct WindowBorders(int Top, int Left, int Bottom, int Right)
{
    /// <summary>What a window manager usually draws, until the real borders can be read (the window must be shown first).</summary>
    public static readonly WindowBorders Assumed = new(32, 4, 4, 4);
}

/// <summary>The window's client rectangle in its normal state and its mode, as kept across starts.</summary>
public sealed record WindowState(PixelRect Normal, WindowMode Mode);

/// <summary>
/// Where the window opens: at a size that fits the work area of its display (the desktop minus panels
/// and docks), where it was last time when that place is still on a display, and in its last mode.
/// Plain rules over rectangles, so they are tested without a window.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The canvas's shape, 9 : 16, and the size the window takes when the screen has room.</summary>
    public const int PreferredWidth = 540, PreferredHeight = 960;
    public const int MinimumWidth = 180, MinimumHeight = 320;
    /// <summary>How much of a restored window's title bar must lie on a display for the player to grab it.</summary>
    public const int GrabWidth = 100;

    public const string KeyX = "WINDOW_X", KeyY = "WINDOW_Y", KeyW = "WINDOW_W", KeyH = "WINDOW_H", KeyMode = "WINDOW_MODE";

    /// <summary>The client rectangle for a start: the saved one if it still fits somewhere, else the preferred size centred on the first display.</summary>
    public static PixelRect Choose(IReadOnlyList<PixelRect> workAreas, PixelRect? saved, WindowBorders borders)
    {
        if (workAreas.Count == 0) return new PixelRect(0, 0, saved?.W ?? PreferredWidth, saved?.H ?? PreferredHeight);
        if (saved is { } s && s.W > 0 && s.H > 0)
        {
            var area = BestArea(workAreas, s, borders);
            var size = FitSize(area, borders, s.W, s.H, keepShape: false);
            var at = new PixelRect(s.X, s.Y, size.W, size.H);
            if (Reachable(workAreas, at, borders)) return Inside(area, at, borders);
            return Centre(workAreas[0], borders, size.W, size.H);
        }
        var first = workAreas[0];
        var fit = FitSize(first, borders, PreferredWidth, PreferredHeight, keepShape: true);
        return Centre(first, borders, fit.W, fit.H);
    }

    /// <summary>The largest size no bigger than asked whose frame fits in the area; the canvas's shape kept when asked.</summary>
    public static (int W, int H) FitSize(PixelRect area, WindowBorders b, int w, int h, bool keepShape)
    {
        int roomW = Math.Max(MinimumWidth, area.W - b.Left - b.Right);
        int roomH = Math.Max(MinimumHeight, area.H - b.Top - b.Bottom);
        if (!keepShape) return (Math.Clamp(w, MinimumWidth, roomW), Math.Clamp(h, MinimumHeight, roomH));
        float scale = Math.Min(1f, Math.Min(roomW / (float)w, roomH / (float)h));
        return (Math.Max(MinimumWidth, (int)(w * scale)), Math.Max(MinimumHeight, (int)(h * scale)));
    }

    /// <summary>Whether the window's title bar lies on some display, wide enough to grab and not above its top.</summary>
    public static bool Reachable(IReadOnlyList<PixelRect> workAreas, PixelRect client, WindowBorders b)
    {
        var bar = new PixelRect(client.X - b.Left, client.Y - Math.Max(b.Top, 1), client.W + b.Left + b.Right, Math.Max(b.Top, 1));
        foreach (var a in workAreas)
        {
            var seen = bar.Intersect(a);
            if (seen.W >= Math.Min(GrabWidth, client.W) && bar.Y >= a.Y) return true;
        }
        return false;
    }

    /// <summary>The work area the window mostly lies on (the first when it lies on none).</summary>
    public static PixelRect BestArea(IReadOnlyList<PixelRect> workAreas, PixelRect client, WindowBorders b)
    {
        var frame = Frame(client, b);
        var best = workAreas[0];
        long most = -1;
        foreach (var a in workAreas)
        {
            long seen = frame.Intersect(a).Area;
            if (seen > most) (most, best) = (seen, a);
        }
        return best;
    }

    /// <summary>Moves the window into the area as little as needed so its whole frame is on it.</summary>
    public static PixelRect Inside(PixelRect area, PixelRect client, WindowBorders b)
    {
        int x = Math.Clamp(client.X, area.X + b.Left, Math.Max(area.X + b.Left, area.Right - b.Right - client.W));
        int y = Math.Clamp(client.Y, area.Y + b.Top, Math.Max(area.Y + b.Top, area.Bottom - b.Bottom - client.H));
        return client with { X = x, Y = y };
    }

    public static PixelRect Frame(PixelRect client, WindowBorders b) =>
        new(client.X - b.Left, client.Y - b.Top, client.W + b.Left + b.Right, client.H + b.Top + b.Bottom);

    /// <summary>Whether the whole frame lies on the area.</summary>
    public static bool Fits(PixelRect area, PixelRect client, WindowBorders b) => Frame(client, b).Intersect(area) == Frame(client, b);

    private static PixelRect Centre(PixelRect area, WindowBorders b, int w, int h)
    {
        int x = area.X + b.Left + Math.Max(0, (area.W - b.Left - b.Right - w) / 2);
        int y = area.Y + b.Top + Math.Max(0, (area.H - b.Top - b.Bottom - h) / 2);
        return new PixelRect(x, y, w, h);
    }

    /// <summary>The state kept by the last start, or null on a first start.</summary>
    public static WindowState? Load(IPreferences p)
    {
        if (!p.HasKey(KeyW) || !p.HasKey(KeyH)) return null;
        var rect = new PixelRect(p.GetInt(KeyX), p.GetInt(KeyY), p.GetInt(KeyW), p.GetInt(KeyH));
        if (rect.W <= 0 || rect.H <= 0) return null;
        var mode = Enum.TryParse<WindowMode>(p.GetString(KeyMode, nameof(WindowMode.Normal)), out var m) ? m : WindowMode.Normal;
        return new WindowState(rect, mode);
    }

    public static void Store(IPreferences p, WindowState s)
    {
        p.SetInt(KeyX, s.Normal.X);
        p.SetInt(KeyY, s.Normal.Y);
        p.SetInt(KeyW, s.Normal.W);
        p.SetInt(KeyH, s.Normal.H);
        p.SetString(KeyMode, s.Mode.ToString());
        p.Save();
    }
}

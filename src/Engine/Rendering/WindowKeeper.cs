using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Keeps the window's size, place and mode across starts in the preferences ("WINDOW_X", "WINDOW_Y",
/// "WINDOW_W", "WINDOW_H", "WINDOW_MODE"): plans the first size, places the window on its first frame,
/// brings a frame that runs off its display back in, and remembers what the player does with it.
/// The normal rectangle is kept while the window is maximised or fullscreen, so it comes back to it.
/// </summary>
internal sealed class WindowKeeper(IPreferences preferences)
{
    private PixelRect _planned;
    private WindowState? _kept = WindowPlacement.Load(preferences);

    /// <summary>The client rectangle the window opens with.</summary>
    public PixelRect Plan(IReadOnlyList<PixelRect> workAreas)
    {
        _planned = WindowPlacement.Choose(workAreas, _kept?.Normal, WindowBorders.Assumed);
        var area = workAreas.Count > 0 ? workAreas[0] : default;
        GameLog.Log($"Window plan: {_planned.W}x{_planned.H} at {_planned.X},{_planned.Y} " +
            $"(work area {area.W}x{area.H} at {area.X},{area.Y}{(_kept != null ? ", as last time" : "")}, mode {_kept?.Mode ?? WindowMode.Normal})");
        return _planned;
    }

    /// <summary>Moves the shown window to its planned place and maximises it when it was; answers the mode to restore.</summary>
    public WindowMode Place(IntPtr window)
    {
        SdlWindow.Move(window, _planned.X, _planned.Y);
        var mode = _kept?.Mode ?? WindowMode.Normal;
        if (mode == WindowMode.Maximized) SdlWindow.Maximize(window);
        return mode;
    }

    /// <summary>Once the window is framed: moves its client to the planned place if the first move placed the frame there instead.</summary>
    public void Settle(IntPtr window)
    {
        if (SdlWindow.Mode(window) != WindowMode.Normal || SdlWindow.Client(window) is not { } client) return;
        if (client.X != _planned.X || client.Y != _planned.Y) SdlWindow.Move(window, _planned.X, _planned.Y);
    }

    /// <summary>With the real decorations known: the rectangle that brings the window's frame inside its work area, or null when it already is.</summary>
    public PixelRect? Correct(IntPtr window, IReadOnlyList<PixelRect> workAreas)
    {
        if (workAreas.Count == 0 || SdlWindow.Mode(window) != WindowMode.Normal) return null;
        if (SdlWindow.Client(window) is not { } client || SdlWindow.DecorationsOf(window) is not { } borders) return null;
        var area = WindowPlacement.BestArea(workAreas, client, borders);
        if (WindowPlacement.Fits(area, client, borders)) return null;
        var size = WindowPlacement.FitSize(area, borders, client.W, client.H, keepShape: _kept == null);
        var fixedRect = WindowPlacement.Inside(area, client with { W = size.W, H = size.H }, borders);
        return fixedRect == client ? null : fixedRect;
    }

    /// <summary>Stores the window's state when it changed (or always, when <paramref name="force"/>).</summary>
    public void Remember(IntPtr window, bool fullscreen, bool force)
    {
        var mode = fullscreen ? WindowMode.Fullscreen : SdlWindow.Mode(window);
        if (mode == null) return; // minimised: keep what was
        var normal = _kept?.Normal ?? _planned;
        if (mode == WindowMode.Normal && SdlWindow.Client(window) is { W: > 0, H: > 0 } client) normal = client;
        var now = new WindowState(normal, mode.Value);
        if (!force && now == _kept) return;
        if (now != _kept) GameLog.Log($"Window kept: {normal.W}x{normal.H} at {normal.X},{normal.Y}, mode {now.Mode}");
        _kept = now;
        WindowPlacement.Store(preferences, now);
    }
}

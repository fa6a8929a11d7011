using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>Where the window opens: fitting the work area, restored as last time, never off every display.</summary>
public sealed class WindowPlacementTests
{
    private static readonly WindowBorders Openbox = new(20, 1, 5, 1);
    private static readonly PixelRect Laptop = new(0, 0, 1280, 720);
    private static readonly PixelRect LaptopWithPanel = new(0, 0, 1280, 680);
    private static readonly PixelRect Tall = new(0, 0, 1920, 1200);
    private static readonly PixelRect RightOfLaptop = new(1280, 0, 1920, 1080);

    public static TheoryData<string, PixelRect[], PixelRect?, PixelRect> Cases => new()
    {
        // what, work areas, saved client rectangle, client rectangle chosen
        // A first start fits the canvas's shape in the work area, frame and all, centred.
        { "first start, 1280x720", [Laptop], null, new PixelRect(445, 20, 390, 695) },
        { "first start, a panel below", [LaptopWithPanel], null, new PixelRect(456, 20, 368, 655) },
        { "first start, room for the preferred size", [Tall], null, new PixelRect(690, 127, 540, 960) },
        // As last time, where it still fits.
        { "restored", [Tall], new PixelRect(100, 80, 600, 1000), new PixelRect(100, 80, 600, 1000) },
        { "restored on the second display", [Laptop, RightOfLaptop], new PixelRect(1500, 100, 500, 900), new PixelRect(1500, 100, 500, 900) },
        // A window kept larger than the screen it now finds is made to fit it.
        { "restored, screen smaller since", [Laptop], new PixelRect(100, 80, 600, 1000), new PixelRect(100, 20, 600, 695) },
        // Off every display (a display unplugged, a bad value): centred on the first at its kept size.
        { "second display gone", [Laptop], new PixelRect(1500, 100, 500, 600), new PixelRect(390, 67, 500, 600) },
        { "far off", [Laptop], new PixelRect(-5000, -5000, 400, 600), new PixelRect(440, 67, 400, 600) },
        // The title bar above the top of the display cannot be grabbed.
        { "title bar above the top", [Laptop], new PixelRect(100, 5, 400, 600), new PixelRect(440, 67, 400, 600) },
        // Mostly off to the right but its title bar still grabbable: it stays where the player left it, moved in just enough.
        { "half off the right edge", [Laptop], new PixelRect(1100, 100, 400, 600), new PixelRect(879, 100, 400, 600) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_a_place_that_fits_its_display(string what, PixelRect[] areas, PixelRect? saved, PixelRect expected)
    {
        var chosen = WindowPlacement.Choose(areas, saved, Openbox);
        Assert.True(expected == chosen, $"{what}: {chosen}");
        Assert.Contains(areas, a => WindowPlacement.Fits(a, chosen, Openbox));
    }

    [Fact]
    public void The_kept_state_survives_a_round_trip_and_a_first_start_has_none()
    {
        var prefs = new MemoryPreferences();
        Assert.Null(WindowPlacement.Load(prefs));
        var kept = new WindowState(new PixelRect(61, 50, 450, 620), WindowMode.Maximized);
        WindowPlacement.Store(prefs, kept);
        Assert.Equal(kept, WindowPlacement.Load(prefs));
        prefs.SetString(WindowPlacement.KeyMode, "Sideways");
        Assert.Equal(kept with { Mode = WindowMode.Normal }, WindowPlacement.Load(prefs));
        prefs.SetInt(WindowPlacement.KeyW, 0);
        Assert.Null(WindowPlacement.Load(prefs));
    }
}

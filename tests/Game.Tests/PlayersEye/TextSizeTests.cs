using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.PlayersEye;

/// <summary>
/// The player's text size with the game's own font: a label is laid out larger where its box has the
/// room, shrinks back towards its own size where it has not (wrapped or not), and never ends up with
/// ink outside its box that it did not already have at its own size.
/// </summary>
public sealed class TextSizeTests
{
    public static TheoryData<string, string, float, bool, bool> Labels => new()
    {
        // case, text, font size, wraps, the box has room for the full scale (else it is as tight as the text at its own size)
        { "room to spare", "Sound", 30, true, true },
        { "a line that fills its width", "Reduced motion", 30, false, false },
        { "wrapped text that fills its box", "Tap tiles one after another to link them, or use the arrow keys and Enter.", 22, true, false },
        { "Korean in a tight button", "아주 크게", 28, true, false },
        { "a long word broken between letters", "Supercalifragilistic", 28, true, false },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void At_the_largest_size_text_grows_where_it_fits_and_stays_in_its_box(string why, string text, float size, bool wrap, bool room)
    {
        var ink = EyeFixture.Ink();
        float scale = AccessFrame.ScaleOf(TextSize.Largest);
        // The box: the text's own lines (a long text wrapped at 380, a word broken at 150) with a little margin, or three times that.
        float width = text.Length > 40 ? 380 : text.StartsWith("Super", StringComparison.Ordinal) ? 150 : 1000;
        var probe = ink.Layout(new Label("Probe", text) { Size = new Vector2(width, 0), FontSize = size, Wrap = wrap, VAlign = VAlign.Top });
        var box = new Vector2(width == 1000 ? probe.Right + 6 : width, probe.Lines * size * 1.2f + 4);
        if (room) box *= 3;
        var root = new Node("Root");
        TextScale.Use(root, () => scale);
        var label = root.Add(new Label("L", text) { Size = box, FontSize = size, Wrap = wrap });
        var own = ink.Layout(new Label("Own", text) { Size = box, FontSize = size, Wrap = wrap });
        var big = ink.Layout(label);
        Assert.True(own.Left >= -0.5f && own.Right <= box.X + 0.5f, $"{why}: the fixture must fit at its own size ({own.Left}..{own.Right} of {box.X})");
        if (room) Assert.True(Math.Abs(big.FontSize - size * scale) < 0.01f, $"{why}: laid out at {big.FontSize}, not {size * scale}");
        else Assert.True(big.FontSize < size * scale - 0.01f, $"{why}: kept the full {big.FontSize} though it does not fit");
        Assert.True(big.FontSize >= size, $"{why}: smaller than its own size ({big.FontSize})");
        Assert.True(big.Left >= -0.5f && big.Right <= box.X + 0.5f, $"{why}: ink {big.Left}..{big.Right} outside the box's width {box.X}");
        Assert.True(big.Top >= Math.Min(0, own.Top) - 0.5f && big.Bottom <= Math.Max(box.Y, own.Bottom) + 0.5f,
            $"{why}: ink {big.Top}..{big.Bottom} outside the box's height {box.Y} (own {own.Top}..{own.Bottom})");
    }

    [Fact]
    public void Each_tree_keeps_its_own_size_and_a_label_outside_any_is_drawn_as_given()
    {
        var ink = EyeFixture.Ink();
        var (a, b) = (new Node("A"), new Node("B"));
        float sizeA = 1.3f;
        TextScale.Use(a, () => sizeA);
        TextScale.Use(b, () => 1f);
        var la = a.Add(new Node("Panel")).Add(new Label("L", "Shop") { Size = new Vector2(300, 100), FontSize = 30 });
        var lb = b.Add(new Label("L", "Shop") { Size = new Vector2(300, 100), FontSize = 30 });
        var loose = new Label("L", "Shop") { Size = new Vector2(300, 100), FontSize = 30 };
        Assert.Equal((39f, 30f, 30f), (ink.Layout(la).FontSize, ink.Layout(lb).FontSize, ink.Layout(loose).FontSize), new Tolerance());
        // The source is read when the text is laid out: a change of the player's choice shows at once.
        sizeA = 1.15f;
        Assert.Equal(34.5f, ink.Layout(la).FontSize, 2);
        Assert.Equal(la.FontSize * 1.15f, la.MeasureText().Y > 0 ? la.ScaledFontSize : 0, 2);
    }

    private sealed class Tolerance : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            Math.Abs(x.Item1 - y.Item1) < 0.01f && Math.Abs(x.Item2 - y.Item2) < 0.01f && Math.Abs(x.Item3 - y.Item3) < 0.01f;
        public int GetHashCode((float, float, float) obj) => 0;
    }

    [Fact]
    public void The_choice_is_kept_and_every_scene_of_a_context_follows_it()
    {
        var prefs = new Engine.Platform.MemoryPreferences();
        var access = new AccessSettings(prefs);
        var context = new GameContext
        {
            Server = null!, States = new GameStateController(), Messages = null!, Sound = null!, Scenes = null!,
            Preferences = prefs, Access = access,
        };
        var scene = new Engine.Scenes.ActionScene("S");
        context.Attach(scene);
        var label = scene.Root.Add(new Label("L", "x"));
        Assert.Equal(1f, label.TextScale);
        access.TextSize = TextSize.Largest;
        Assert.Equal((TextSize.Largest, AccessFrame.LargestScale), (new AccessSettings(prefs).TextSize, label.TextScale));
        access.TextSize = TextSize.Large;
        Assert.Equal(AccessFrame.LargeScale, label.TextScale);
    }
}

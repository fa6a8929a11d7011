using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.App.Ui;
using Game.Host.Walk;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.PlayersEye;

/// <summary>The checker itself: each planted fault of the walk's fixture screen is caught by name, the clean screen passes.</summary>
public sealed class EyeCheckTests
{
    private static EyeChecks.Result LookAt(Action<Node> build)
    {
        var host = new HeadlessHost();
        host.Register("Fixture", () => new ActionScene("Fixture", s => build(s.Root)));
        host.Load("Fixture");
        host.StepFrames(2);
        return EyeChecks.Look("fixture", host.Scenes, EyeFixture.Ink());
    }

    [Fact]
    public void The_planted_faults_are_caught_each_on_its_node()
    {
        var look = LookAt(root => WalkFixtureScene.Build(root));
        var found = look.Findings.Select(f => (f.Node, f.Fault)).OrderBy(f => f.Node).ToList();
        Assert.Equal(new[] { ("Covered", EyeFault.Covered), ("Tiny", EyeFault.Small), ("Wide", EyeFault.Overflow) }, found);
        Assert.Contains("5 of 5 points go to Pane", look.Findings.Single(f => f.Fault == EyeFault.Covered).Figure, StringComparison.Ordinal);
        // The faint caption is laid out well; its contrast needs the drawn frame (the window walk), so it is handed on.
        Assert.Contains(look.Labels, l => l.Path == "FaintPlate/Faint");
    }

    [Fact]
    public void The_clean_screen_passes()
    {
        var look = LookAt(root => WalkFixtureScene.Build(root, faults: false));
        Assert.Empty(look.Findings);
        Assert.Equal(new[] { "Clean/Caption", "Clean/Free/Text" }, look.Labels.Select(l => l.Path).OrderBy(p => p));
    }

    public static TheoryData<string, EyeFault?> Cases => new()
    {
        // Text that wraps onto more lines than its box holds.
        { "tall", EyeFault.Overflow },
        // A caption cut by a clipping frame that cannot scroll it into view.
        { "clipped", EyeFault.Clipped },
        // Scrolled out of a list, or off along the way a list scrolls: the player scrolls to it.
        { "scrolled", null },
        // Wholly under an opaque panel drawn over it: not shown, not checked.
        { "under a panel", null },
        // Under a popup's blocker: behind the popup, not in front.
        { "behind a popup", null },
        // Scaled down by its parent below the readable size.
        { "scaled", EyeFault.Small },
        // A button half under a sibling that takes the pointer.
        { "half covered", EyeFault.Covered },
        // A child of the button takes the press for the button.
        { "own icon", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_case_is_judged_as_a_player_sees_it(string name, EyeFault? expected)
    {
        var look = LookAt(root =>
        {
            root.Add(Image.Rect("Backdrop", Vector2.Zero, new Vector2(720, 1280), Palette.Face)).HitTestable = false;
            switch (name)
            {
                case "tall":
                    root.Add(UiKit.Text("Target", "One two three four five six seven eight nine ten", Vector2.Zero, new Vector2(200, 40), 30, Palette.Ink));
                    break;
                case "clipped":
                {
                    var frame = root.Add(new Node("Frame") { Size = new Vector2(200, 60), ClipChildren = true });
                    var l = frame.Add(UiKit.Text("Target", "A long caption here", new Vector2(60, 0), new Vector2(300, 50), 30, Palette.Ink));
                    l.Wrap = false;
                    break;
                }
                case "scrolled":
                {
                    var list = root.Add(ScrollView.Create("List", Vector2.Zero, new Vector2(400, 200), new Vector2(400, 1000), Palette.Well));
                    list.Content.Add(UiKit.Text("Target", "Far below", new Vector2(200, -600), new Vector2(300, 50), 30, Palette.Ink));
                    list.Content.Add(UiKit.Text("Edge", "Half shown", new Vector2(200, -200), new Vector2(300, 50), 30, Palette.Ink));
                    break;
                }
                case "under a panel":
                    root.Add(UiKit.Text("Target", "Hidden", Vector2.Zero, new Vector2(300, 50), 10, Palette.Ink));
                    root.Add(UiKit.SkinButton(new Button("Hidden button"), "Grey", "", Vector2.Zero, new Vector2(200, 80)));
                    root.Add(Image.Rect("Panel", Vector2.Zero, new Vector2(500, 300), Palette.Face)).HitTestable = true;
                    break;
                case "behind a popup":
                    root.Add(Label.Create("Target", "Behind", Vector2.Zero, new Vector2(300, 50), 10, Palette.Ink));
                    root.Add(UiKit.Blocker());
                    break;
                case "scaled":
                {
                    var small = root.Add(new Node("Small") { Scale = new Vector2(0.5f) });
                    small.Add(UiKit.Text("Target", "Shrunk", Vector2.Zero, new Vector2(300, 60), 30, Palette.Ink));
                    break;
                }
                case "half covered":
                    root.Add(UiKit.SkinButton(new Button("Target"), "Grey", "", Vector2.Zero, new Vector2(200, 80)));
                    root.Add(new Image("Pane") { Position = new Vector2(80, 0), Size = new Vector2(100, 120), DrawBackground = false });
                    break;
                case "own icon":
                    root.Add(UiKit.SkinButton(new Button("Target"), "Grey", "", Vector2.Zero, new Vector2(200, 80)))
                        .Add(Image.Rect("Icon", Vector2.Zero, new Vector2(60, 60), Color.White));
                    break;
            }
        });
        var onTarget = look.Findings.Where(f => f.Node.EndsWith("Target", StringComparison.Ordinal) || f.Node.EndsWith("Edge", StringComparison.Ordinal)).ToList();
        if (expected is { } fault) Assert.Equal(fault, Assert.Single(onTarget).Fault);
        else Assert.Empty(onTarget);
        Assert.Equal(onTarget.Count, look.Findings.Count);
    }

    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 21.0)]
    [InlineData(255, 255, 255, 119, 119, 119, 4.48)]
    [InlineData(40, 30, 60, 250, 241, 222, 13.9)]
    public void Contrast_is_WCAG_relative_luminance(int r1, int g1, int b1, int r2, int g2, int b2, double ratio) =>
        Assert.Equal(ratio, EyeContrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);

    [Fact]
    public void Contrast_is_measured_where_the_glyphs_cover_the_frame_and_fails_under_its_threshold()
    {
        var host = new HeadlessHost();
        host.Register("Fixture", () => new ActionScene("Fixture", s => s.Root.Add(UiKit.Text("Caption", "Text", Vector2.Zero, new Vector2(200, 60), 30, Color.White))));
        host.Load("Fixture");
        var look = EyeChecks.Look("fixture", host.Scenes, EyeFixture.Ink());
        var label = Assert.Single(look.Labels);
        int n = EngineCore.CanvasWidth * EngineCore.CanvasHeight;
        var mask = new Color[n];
        var bare = Enumerable.Repeat(new Color(150, 150, 150), n).ToArray();
        var frame = (Color[])bare.Clone();
        var ink = EyeChecks.InkOnCanvas(label.Label, label.Text, label.World);
        // A glyph's stroke along the ink's middle row, drawn in white.
        int y = ink.Center.Y;
        for (int x = ink.Left; x < ink.Right; x++)
        {
            mask[y * 720 + x] = Color.White;
            frame[y * 720 + x] = Color.White;
        }
        // White on mid grey is 2.96 : 1: under 3 : 1 for 30 px text.
        var finding = Assert.Single(EyeContrast.Look("fixture", look.Labels, frame, bare, mask));
        Assert.Equal(EyeFault.Contrast, finding.Fault);
        Assert.StartsWith("2.9", finding.Figure, StringComparison.Ordinal);
        // On black it reads; where nothing of it shows, it is not measured.
        Assert.Empty(EyeContrast.Look("fixture", look.Labels, frame, Enumerable.Repeat(Color.Black, n).ToArray(), mask));
        Assert.Null(EyeContrast.Measure(label, frame, bare, new Color[n]));
    }
}

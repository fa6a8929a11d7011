/*
 * Changes one thing in a small scene and checks which rectangle FrameDamage asks to redraw. Each
 * round steps the host, collects the draw signature into Now and compares it with the last one
 * accepted by Drawn. Region answers null for the whole canvas and an empty rectangle for no
 * change.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.Tests;

/// <summary>Which part of the canvas a frame redraws, from the same walk the window makes.</summary>
public class FrameDamageTests
{
    private readonly HeadlessHost _host = new();
    private readonly FrameDamage _damage = new();
    private readonly Node _group = new("Group") { Position = new Vector2(-200, 300) };
    // Canvas centre is (360, 640); world y grows upwards.
    private readonly Image _left = new("Left") { Size = new Vector2(100, 100), Position = new Vector2(-200, 0) };
    private readonly Image _right = new("Right") { Size = new Vector2(50, 50), Position = new Vector2(200, 0) };
    private readonly Label _text = new("Text", "hello") { Size = new Vector2(200, 40), Position = new Vector2(0, -400) };
    private readonly Image _child = new("Child") { Size = new Vector2(20, 20) };
    /// <summary>
    /// Clips its children, so the clip case below can change the clipping area without touching the
    /// picture inside.
    /// </summary>
    private readonly Node _clip = new("Clip") { Size = new Vector2(100, 100), Position = new Vector2(0, 200), ClipChildren = true };

    public FrameDamageTests()
    {
        _host.Register("S", () => new ActionScene("S"));
        var root = _host.Load("S").Root;
        root.Add(_left);
        root.Add(_right);
        root.Add(_text);
        root.Add(_group).Add(_child);
        root.Add(_clip).Add(new Image("Inside") { Size = new Vector2(40, 40) });
        // With nothing drawn before, the whole canvas is due. Drawn then makes this frame the
        // baseline for the tests.
        Assert.Null(Measure());
        _damage.Drawn();
    }

    /// <summary>
    /// Now is cleared before it is filled again, or entries of the last round would stay in it.
    /// Drawn is left to the caller, so measuring alone does not move the baseline.
    /// </summary>
    private Rect? Measure()
    {
        _host.Step();
        _damage.Now.Clear();
        DrawSignature.Of(_host.Engine, null, _damage.Now);
        return _damage.Region();
    }

    [Fact]
    public void A_moved_picture_redraws_where_it_was_and_where_it_is_and_nothing_else()
    {
        _left.X += 30;
        // The margin is 2 on each side: 110 - 2 = 108, and 240 + 2 - 108 = 134 across.
        var r = Measure()!.Value;
        // Was 110..210 across, now 140..240; 590..690 down; plus the filtering margin.
        Assert.Equal(new Rect(108, 588, 134, 104), r);
        _damage.Drawn();
        // Once the move is accepted, an unchanged frame must give an empty region, not null.
        Assert.True(Measure()!.Value.IsEmpty);
    }

    [Fact]
    public void Two_changes_redraw_the_box_round_both()
    {
        _left.Tint = Color.Red;
        _right.Opacity = 0.5f;
        // 110..210 and 535..585 across, 590..690 and 615..665 down: one box round both, with the margin.
        Assert.Equal(new Rect(108, 588, 479, 104), Measure());
    }

    [Fact]
    public void A_parent_that_moves_redraws_its_children_where_they_were_and_are()
    {
        // Only the parent is touched, so the child's change has to come from its place on the
        // canvas: 180 + 2 - 148 = 34 wide.
        _group.X += 10;
        var r = Measure()!.Value;
        // The child sat at 150..170 across, 330..350 down; now 160..180.
        Assert.Equal(new Rect(148, 328, 34, 24), r);
    }

    public static TheoryData<string> WholeRedraws => new() { "text", "clip", "new node", "gone node", "reorder", "lost" };

    [Theory]
    [MemberData(nameof(WholeRedraws))]
    public void What_may_reach_beyond_its_bounds_redraws_the_whole_canvas(string change)
    {
        // Each case starts from the accepted baseline and makes a single change, so null can only
        // come from that change.
        switch (change)
        {
            case "text": _text.Text = "a much longer text than before"; break;
            case "clip": _clip.Size = new Vector2(120, 100); break;
            case "new node": _host.Scenes.Current!.Root.Add(new Image("More") { Size = new Vector2(5, 5) }); break;
            case "gone node": _right.Visible = false; break;
            // No bounds change here, only the drawing order, and that alone must be enough.
            case "reorder": _left.BringToFront(); break;
            case "lost": _damage.CanvasLost(); break;
        }
        Assert.Null(Measure());
    }

    [Fact]
    public void A_change_over_most_of_the_canvas_is_drawn_whole()
    {
        // Centred at x 160, the picture covers 0 to 510 across and 40 to 1240 down on the canvas,
        // about 66 percent of it.
        _left.Size = new Vector2(700, 1200);
        Assert.Null(Measure());
    }
}

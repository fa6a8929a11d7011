/*
 * Checks the node tree: lookup by path, hit testing, conversion between local and world positions,
 * destruction and the guard against loops. Tests either share the small tree from Tree() or build
 * one that isolates a single rule such as rotation or clipping. Positions are relative to the
 * parent with y up, and nodes are centred on them unless a pivot is given.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests;

public class NodeTreeTests
{
    /// <summary>
    /// In world terms the popup covers x -100 to 300 and y -200 to 200, and the tab inside it x 50
    /// to 150 and y 75 to 125.
    /// </summary>
    private static (Node root, Image popup, Image tab) Tree()
    {
        var root = new Node("root") { Size = new Vector2(720, 1280) };
        var canvas = root.Add(new Node("MainCanvas") { Size = new Vector2(720, 1280) });
        var popup = canvas.Add(new Image("ShopPopup") { Size = new Vector2(400, 400), Position = new Vector2(100, 0) });
        var tab = popup.Add(new Image("Tab_2") { Size = new Vector2(100, 50), Position = new Vector2(0, 100) });
        return (root, popup, tab);
    }

    /// <summary>
    /// Paths start below the node being searched, so "root" is left out. A step past the last node
    /// and an empty path both give null.
    /// </summary>
    [Theory]
    [InlineData("MainCanvas/ShopPopup/Tab_2", "Tab_2")]
    [InlineData("MainCanvas/ShopPopup", "ShopPopup")]
    [InlineData("MainCanvas/Nope", null)]
    [InlineData("MainCanvas/ShopPopup/Tab_2/Deeper", null)]
    [InlineData("", null)]
    public void Find_by_path(string path, string? expected)
    {
        var (root, _, _) = Tree();
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Hit_test_picks_the_front_most_node_in_local_space()
    {
        var (root, popup, tab) = Tree();
        // Tab centre: popup at (100,0), tab at +100 up.
        Assert.Same(tab, root.HitTest(new Vector2(100, 100)));
        Assert.Same(popup, root.HitTest(new Vector2(100, -100)));
        // The root and the canvas cover this point too, but a plain Node takes no hit, so the
        // result is null.
        Assert.Null(root.HitTest(new Vector2(-300, 0)));
        // A later sibling covering the same point is in front.
        var cover = root.Find("MainCanvas")!.Add(new Image("Cover") { Size = new Vector2(50, 50), Position = new Vector2(100, 100) });
        Assert.Same(cover, root.HitTest(new Vector2(100, 100)));
        cover.Visible = false;
        Assert.Same(tab, root.HitTest(new Vector2(100, 100)));
    }

    [Fact]
    public void Hit_test_follows_scale_rotation_and_pivot()
    {
        var root = new Node("root");
        var n = root.Add(new Image("n") { Size = new Vector2(100, 20), Pivot = new Vector2(0, 0.5f), Rotation = 90, Scale = new Vector2(2, 1) });
        // Rotated 90 degrees counter-clockwise and scaled 2 along its own x: it now spans y 0..200 at x -10..10.
        Assert.Same(n, root.HitTest(new Vector2(0, 150)));
        // The unrotated shape would cover this point, so a hit here would mean that the rotation
        // was ignored.
        Assert.Null(root.HitTest(new Vector2(150, 0)));
        // Just behind the pivot: a node turning about its centre would reach y -100 and be hit.
        Assert.Null(root.HitTest(new Vector2(0, -5)));
    }

    [Fact]
    public void Clipping_hides_hits_outside_the_clip_rectangle()
    {
        var root = new Node("root");
        var clip = root.Add(new Node("clip") { Size = new Vector2(100, 100), ClipChildren = true });
        var inner = clip.Add(new Image("inner") { Size = new Vector2(300, 300) });
        Assert.Same(inner, root.HitTest(new Vector2(10, 10)));
        // The inner image reaches 150 from the centre, but its clipping parent only 50, so x 120
        // is cut off.
        Assert.Null(root.HitTest(new Vector2(120, 0)));
    }

    [Fact]
    public void World_position_round_trips_through_parents()
    {
        var (_, popup, tab) = Tree();
        popup.Scale = new Vector2(2);
        // The parent's scale applies to the child's offset: (100, 0) + 2 * (0, 100) = (100, 200).
        Assert.Equal(new Vector2(100, 200), tab.WorldPosition);
        tab.WorldPosition = new Vector2(0, 0);
        // The setter works backwards through the parent: (0 - 100) / 2 = -50.
        Assert.Equal(new Vector2(-50, 0), tab.Position);
    }

    [Fact]
    public void Destroy_marks_the_subtree_and_detaches()
    {
        var (root, popup, tab) = Tree();
        popup.Destroy();
        Assert.True(tab.IsDestroyed);
        Assert.Null(root.Find("MainCanvas/ShopPopup"));
    }

    [Fact]
    public void A_node_cannot_be_put_under_itself()
    {
        var (_, popup, tab) = Tree();
        // The popup is the tab's parent, so this Add would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => tab.Add(popup));
    }
}

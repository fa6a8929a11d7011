using Engine.Scenes;
using Engine.UI;

namespace Game.Tests.Stages;

/// <summary>
/// What a player can read of a subtree: every shown label with text is drawn at least 22 px of the canvas,
/// and its lines fit its box in height.
/// </summary>
public static class ReadableText
{
    public const float MinimumSize = 22f;

    public static void Check(Node root)
    {
        var faults = new List<string>();
        Walk(root, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Walk(Node node, List<string> faults)
    {
        if (!node.Visible) return;
        if (node is Label label && label.PlainText.Length > 0)
        {
            // As drawn: a map or list scaled down shrinks its text with it.
            var world = label.WorldMatrix;
            float px = label.FontSize * MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
            if (px < MinimumSize - 0.01f) faults.Add($"{Path(label)} \"{label.PlainText}\" is {px:0.#} px as drawn");
            // Headless runs have no font to lay text out with (the engine's estimate is far off), so
            // widths are left to the measured walk of the real window; the lines the text asks for must fit in height.
            int lines = label.PlainText.Split('\n').Length;
            float height = lines * label.FontSize * label.LineSpacing;
            if (height > label.Size.Y + 0.5f) faults.Add($"{Path(label)} \"{label.PlainText}\" is taller than its box ({height:0} > {label.Size.Y:0})");
        }
        foreach (var child in node.Children) Walk(child, faults);
    }

    private static string Path(Node n)
    {
        var parts = new List<string>();
        for (var at = n; at is not null; at = at.Parent) parts.Add(at.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}

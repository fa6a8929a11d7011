using Engine.Hosting;
using Engine.Scenes;

namespace Game.Platform.Ui;

/// <summary>
/// Where the platform's own screens (the store dialog, the sponsor clip) are drawn: in front of the
/// current scene, outside the game's UI states, since they belong to the platform and not to the game.
/// </summary>
public static class OverlayScene
{
    /// <summary>The current scene's root; tests give their own.</summary>
    public static Func<Node?> Root { get; set; } = () => EngineCore.Current?.Scenes.Current?.Root;

    public static T? Show<T>(T overlay) where T : Node
    {
        var root = Root();
        if (root is null) return null;
        root.Add(overlay);
        overlay.BringToFront();
        return overlay;
    }
}

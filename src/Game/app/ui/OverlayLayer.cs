using Engine.Hosting;
using Engine.Scenes;

namespace Game.App.Ui;

/// <summary>
/// Where the platform's own screens (the store dialog, the sponsor clip) are drawn: in front of the
/// current scene, outside the game's UI states, since they belong to the platform and not to the game.
/// </summary>
public sealed class OverlayLayer(Func<Node?> root)
{
    /// <summary>In front of the engine's current scene.</summary>
    public static OverlayLayer Of(EngineCore engine) => new(() => engine.Scenes.Current?.Root);

    /// <summary>Adds the overlay in front; null (nothing added) when there is no scene.</summary>
    public T? Show<T>(T overlay) where T : Node
    {
        if (root() is not { } scene) return null;
        scene.Add(overlay);
        overlay.BringToFront();
        return overlay;
    }
}

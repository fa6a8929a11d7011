using Engine.Scenes;
using Game.Gallery;

namespace Game.Host;

/// <summary>Every scene the game can load by name.</summary>
public static class SceneRegistry
{
    /// <summary>Opened when no --scene is given (the gallery until the title scene is registered).</summary>
    public static string DefaultScene { get; set; } = GalleryScene.SceneName;

    private static readonly List<(string Name, Func<Scene> Factory)> Extra = new();

    /// <summary>Lets a part of the game add its scene before the host starts.</summary>
    public static void Add(string name, Func<Scene> factory) => Extra.Add((name, factory));

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(GalleryScene.SceneName, () => new GalleryScene(FrameWiring.Context(Engine.Hosting.EngineCore.Current!)));
        foreach (var (name, factory) in Extra) scenes.Register(name, factory);
    }
}

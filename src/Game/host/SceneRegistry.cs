using Engine.Hosting;
using Engine.Scenes;
using Game.Gallery;

namespace Game.Host;

/// <summary>Every scene the game can load by name.</summary>
public static class SceneRegistry
{
    /// <summary>Opened when no --scene is given (the gallery until the title scene is registered).</summary>
    public static string DefaultScene { get; set; } = GalleryScene.SceneName;

    private static readonly List<(string Name, Func<EngineCore, Scene> Factory)> Extra = new();

    /// <summary>Lets a part of the game add its scene before the host starts; the factory gets the engine it runs in.</summary>
    public static void Add(string name, Func<EngineCore, Scene> factory) => Extra.Add((name, factory));

    public static void RegisterAll(EngineCore engine)
    {
        engine.Scenes.Register(GalleryScene.SceneName, () => new GalleryScene(FrameWiring.Context(engine)));
        foreach (var (name, factory) in Extra) engine.Scenes.Register(name, () => factory(engine));
    }
}

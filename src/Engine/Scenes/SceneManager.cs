using System.Numerics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Scenes;

/// <summary>
/// Loads scenes by name, one at a time. Nodes under <see cref="Persistent"/> survive scene changes
/// (loading layer, tutorial layer) and are drawn and hit in front of the scene.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineCore _engine;
    private readonly Dictionary<string, Func<Scene>> _factories = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(EngineCore engine)
    {
        _engine = engine;
        Persistent = new Node("Persistent") { Size = new Vector2(EngineCore.CanvasWidth, EngineCore.CanvasHeight) };
    }

    public Scene? Current { get; private set; }
    public Node Persistent { get; }
    public IEnumerable<string> Names => _factories.Keys;

    /// <summary>Raised after a new scene has started.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after the old scene's nodes were destroyed and before the new one starts.</summary>
    public event Action<string>? SceneUnloaded;

    public void Register(string name, Func<Scene> factory) => _factories[name] = factory;
    public bool IsRegistered(string name) => _factories.ContainsKey(name);

    /// <summary>Replaces the current scene at the start of the next frame (like the engines we know).</summary>
    public void Load(string name)
    {
        if (!_factories.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Replaces the current scene now.</summary>
    public void LoadNow(string name)
    {
        if (!_factories.TryGetValue(name, out var factory)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = null;
        var old = Current;
        if (old != null)
        {
            try { old.Exit(); } catch (Exception e) { GameLog.Error("Scene exit failed: " + e); }
            old.Root.Destroy();
            Current = null;
            SceneUnloaded?.Invoke(old.Name);
        }
        var scene = factory();
        scene.Engine = _engine;
        Current = scene;
        scene.Start();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Moves a node to the layer that survives scene changes, keeping its world position.</summary>
    public void KeepAcrossScenes(Node node)
    {
        var world = node.WorldPosition;
        Persistent.Add(node);
        node.WorldPosition = world;
    }

    /// <summary>Finds a node by path in the persistent layer first, then in the scene.</summary>
    public Node? Find(string path) => Persistent.Find(path) ?? Current?.Root.Find(path);

    /// <summary>Front-most hit-testable node at a world point, persistent layer first.</summary>
    public Node? HitTest(Vector2 world) => Persistent.HitTest(world) ?? Current?.Root.HitTest(world);

    internal void ApplyPending()
    {
        if (_pending != null) LoadNow(_pending);
    }
}

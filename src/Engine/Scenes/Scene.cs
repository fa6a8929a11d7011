using System.Numerics;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// One loaded scene: a root node the size of the canvas, centred on the world origin,
/// and the controller hooks the engine calls (start, every frame, every fixed step).
/// </summary>
public abstract class Scene
{
    protected Scene(string name)
    {
        Name = name;
        Root = new Node(name) { Size = new Vector2(EngineCore.CanvasWidth, EngineCore.CanvasHeight) };
    }

    public string Name { get; }
    public Node Root { get; }
    public EngineCore Engine { get; internal set; } = null!;

    /// <summary>Called once after the scene became current.</summary>
    public virtual void Start() { }
    public virtual void Update(float deltaTime) { }
    public virtual void FixedUpdate(float fixedDeltaTime) { }
    /// <summary>Called when another scene replaces this one, before its nodes are destroyed.</summary>
    public virtual void Exit() { }

    public Node? Find(string path) => Root.Find(path);
    public T? Find<T>(string path) where T : Node => Root.Find(path) as T;
}

/// <summary>A scene built by a callback; handy for tests and small tools.</summary>
public sealed class ActionScene : Scene
{
    private readonly Action<ActionScene>? _start;
    public ActionScene(string name, Action<ActionScene>? start = null) : base(name) => _start = start;
    public Action<float>? OnUpdate { get; set; }
    public Action<float>? OnFixedUpdate { get; set; }
    public override void Start() => _start?.Invoke(this);
    public override void Update(float deltaTime) => OnUpdate?.Invoke(deltaTime);
    public override void FixedUpdate(float fixedDeltaTime) => OnFixedUpdate?.Invoke(fixedDeltaTime);
}

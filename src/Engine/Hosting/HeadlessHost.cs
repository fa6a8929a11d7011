using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no graphics device. Tests step the clock by exact amounts and
/// send input that goes through the real hit test. Positions for taps are canvas pixels (screenshot
/// coordinates: top-left origin, y down).
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60f;

    private readonly List<Exception> _errors = new();

    public HeadlessHost(EngineServices? services = null)
    {
        Engine = new EngineCore(services);
        Engine.FrameError += _errors.Add;
        // Tests see a track start in the call that asks for it; background loading has its own tests.
        Engine.Sounds.LoadInBackground = false;
    }

    /// <summary>
    /// The engine logs a failing handler and goes on; a test host rethrows it after the frame so the
    /// test fails where the fault is. Off, it behaves like the game.
    /// </summary>
    public bool ThrowFrameErrors { get; set; } = true;

    public EngineCore Engine { get; }
    public SceneManager Scenes => Engine.Scenes;

    public void Register(string name, Func<Scene> factory) => Engine.Scenes.Register(name, factory);

    public Scene Load(string name)
    {
        Engine.Scenes.LoadNow(name);
        return Engine.Scenes.Current!;
    }

    /// <summary>One frame of exactly <paramref name="seconds"/>.</summary>
    public void Step(float seconds = DefaultFrame)
    {
        Engine.Tick(seconds);
        if (_errors.Count == 0) return;
        var errors = _errors.ToArray();
        _errors.Clear();
        if (ThrowFrameErrors) throw errors.Length == 1 ? new InvalidOperationException("frame failed: " + errors[0].Message, errors[0]) : new AggregateException(errors);
    }

    public void StepFrames(int frames, float frame = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Step(frame);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed (the last frame is shortened to land exactly).</summary>
    public void Run(float seconds, float frame = DefaultFrame)
    {
        double left = seconds;
        while (left > 1e-6)
        {
            float f = (float)Math.Min(frame, left);
            Step(f);
            left -= f;
        }
    }

    public Node? Find(string path) => Engine.Scenes.Find(path);

    /// <summary>Canvas pixel position of a node's centre.</summary>
    public static Vector2 CanvasCenterOf(Node node) => InputSystem.WorldToCanvas(node.WorldCenter);

    /// <summary>Several events arriving between two frames (as a quick hand gives them to the window), then one frame.</summary>
    public void InOneFrame(params InputEvent[] events)
    {
        foreach (var e in events) Engine.Input.Post(e);
        Step();
    }

    public void Press(Vector2 canvas) { Engine.Input.PointerDown(canvas); Step(); }
    public void MoveTo(Vector2 canvas) { Engine.Input.PointerMove(canvas); Step(); }
    public void Release(Vector2 canvas) { Engine.Input.PointerUp(canvas); Step(); }

    /// <summary>A press and release at one point, one frame apart.</summary>
    public void Tap(float x, float y) { Press(new Vector2(x, y)); Release(new Vector2(x, y)); }

    /// <summary>A real press and release at the centre of the node at the path; throws when it cannot be clicked.</summary>
    public void Click(string path)
    {
        var node = Find(path) ?? throw new InvalidOperationException($"no node at '{path}'");
        if (!node.VisibleInTree) throw new InvalidOperationException($"'{path}' is not visible");
        if (node is Widget { Interactable: false }) throw new InvalidOperationException($"'{path}' is not enabled");
        var c = CanvasCenterOf(node);
        Tap(c.X, c.Y);
    }

    public void Drag(Vector2 from, Vector2 to, float seconds, float frame = DefaultFrame)
    {
        Press(from);
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / frame));
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        Release(to);
    }

    public void RightClick(Vector2 canvas) { Engine.Input.SecondaryClick(canvas); Step(); }
    public void Key(Keys key) { Engine.Input.KeyDown(key); Step(); Engine.Input.KeyUp(key); Step(); }

    public void Type(string text)
    {
        foreach (var c in text) Engine.Input.TextInput(c);
        Step();
    }

    public void Wheel(Vector2 canvas, float notches) { Engine.Input.Wheel(canvas, notches); Step(); }
}

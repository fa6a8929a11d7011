using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Gallery;
using Game.Host;

namespace Benchmarks;

/// <summary>
/// A steady frame of the gallery padded to 200 nodes and 50 running tweens, headless (update only:
/// input, fixed steps, node updates, delayed calls, tweens). The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The gallery's frame parts live in the game's scope, entered for the whole run.
        new AppScope().Enter();
        _host = new HeadlessHost();
        SceneRegistry.RegisterAll(_host.Engine);
        var scene = _host.Load(GalleryScene.SceneName);
        EngineFrameLoad.PadTo(scene, _host.Engine, nodes: 200, tweens: 50);
        _host.Run(2f);
    }

    [Benchmark(Description = "Gallery frame, 200 nodes, 50 tweens (update)")]
    public void GalleryFrame() => _host.Step(1f / 60f);
}

/// <summary>Brings a scene up to a given number of nodes and running tweens.</summary>
public static class EngineFrameLoad
{
    public static int CountNodes(Node n)
    {
        int c = 1;
        foreach (var child in n.Children) c += CountNodes(child);
        return c;
    }

    public static (int Nodes, int Tweens) PadTo(Scene scene, EngineCore engine, int nodes, int tweens)
    {
        var pad = scene.Root.Add(new Node("BenchPad") { Size = new Vector2(720, 1280) });
        int i = 0;
        while (engine.Tweens.ActiveCount < tweens)
        {
            var n = pad.Add(new Image("Moving" + i) { Size = new Vector2(8, 8), Position = new Vector2(-340 + i % 40 * 17, -600 + i / 40 * 12), HitTestable = false });
            n.MoveYTo(n.Y + 20, 0.7f + i % 5 * 0.1f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
            i++;
        }
        while (CountNodes(scene.Root) < nodes)
            pad.Add(new Image("Still" + i++) { Size = new Vector2(6, 6), Position = new Vector2(-340 + i % 60 * 11, -560), HitTestable = false });
        return (CountNodes(scene.Root), engine.Tweens.ActiveCount);
    }
}

using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.Rendering;

/// <summary>A label to draw into a coverage mask: its layout, its world transform and the canvas rectangle it is clipped to.</summary>
public readonly record struct MaskedLabel(Label Label, LaidOutText Text, Matrix3x2 World, Rectangle Clip);

/// <summary>
/// Draws the canvas into a render target of its own and reads the pixels back (720 × 1280, rows from
/// the top), so a check can compare what the player sees with the same frame drawn without its labels.
/// It only reads the tree: a label left out is drawn at no opacity for that one draw and put back.
/// </summary>
public sealed class CanvasReadback : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Renderer _renderer;
    private readonly TextInk _ink;
    private readonly RenderTarget2D _target;
    private readonly SpriteBatch _batch;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    public CanvasReadback(GraphicsDevice device, Renderer renderer, TextInk ink)
    {
        _device = device;
        _renderer = renderer;
        _ink = ink;
        _target = new RenderTarget2D(device, EngineCore.CanvasWidth, EngineCore.CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None);
        _batch = new SpriteBatch(device);
    }

    /// <summary>The canvas as the window draws it now, with the given labels left out.</summary>
    public Color[] Render(EngineCore core, IReadOnlyCollection<Label>? without = null)
    {
        var kept = new List<(Label, float)>();
        if (without != null)
            foreach (var l in without) { kept.Add((l, l.Opacity)); l.Opacity = 0f; }
        try
        {
            _device.SetRenderTarget(_target);
            _device.Clear(Color.Black);
            _renderer.Draw(_batch, core);
        }
        finally
        {
            _device.SetRenderTarget(null);
            foreach (var (l, o) in kept) l.Opacity = o;
        }
        return Read();
    }

    /// <summary>The labels' glyphs in white on black, each inside its clip: where each one's ink falls.</summary>
    public Color[] Mask(IEnumerable<MaskedLabel> labels)
    {
        _device.SetRenderTarget(_target);
        _device.Clear(Color.Black);
        foreach (var m in labels)
        {
            if (m.Clip.Width <= 0 || m.Clip.Height <= 0) continue;
            _device.ScissorRectangle = m.Clip;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
            _ink.DrawSegments(_batch, m.Label, m.Text, m.World, Color.White);
            _batch.End();
        }
        _device.SetRenderTarget(null);
        return Read();
    }

    private Color[] Read()
    {
        var pixels = new Color[EngineCore.CanvasWidth * EngineCore.CanvasHeight];
        _target.GetData(pixels);
        return pixels;
    }

    public void Dispose()
    {
        _target.Dispose();
        _batch.Dispose();
        _scissor.Dispose();
    }
}

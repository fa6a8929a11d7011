using Game.App.Ui;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>
/// The loading layer: a waiting mark ("loading") that turns while server requests run.
/// It lives on the persistent layer, so it survives scene changes; the transport shows and hides it.
/// </summary>
public sealed class LoadingCanvas : Node
{
    public const string LayerName = "LoadingCanvas";
    public const string MarkName = "loading";
    public const float SecondsPerTurn = 0.7f;

    private Sequence? _spin;

    private LoadingCanvas() : base(LayerName)
    {
        Size = new Vector2(EngineCore.CanvasWidth, EngineCore.CanvasHeight);
        Mark = Add(new Image(MarkName)
        {
            Size = new Vector2(96, 96),
            Position = new Vector2(0, 0),
            PicturePath = FramePictures.WaitingMark,
            HitTestable = false,
            Visible = false,
        });
    }

    public Image Mark { get; }
    public bool IsWaiting => Mark.Visible;

    /// <summary>The one loading layer; created on the persistent layer the first time.</summary>
    public static LoadingCanvas Ensure(EngineCore engine)
    {
        if (engine.Scenes.Persistent.Child(LayerName) is LoadingCanvas existing) return existing;
        FramePictures.Register(engine);
        var layer = new LoadingCanvas();
        engine.Scenes.KeepAcrossScenes(layer);
        return layer;
    }

    /// <summary>Shows the mark and turns it a full turn every 0.7 s, without end.</summary>
    public void ShowWaiting()
    {
        Mark.Visible = true;
        if (_spin is { IsActive: true }) return;
        _spin = Mark.RotateBy(-360f, SecondsPerTurn).Loop().Unscaled();
    }

    public void HideWaiting()
    {
        _spin?.Kill();
        _spin = null;
        Mark.Visible = false;
    }
}

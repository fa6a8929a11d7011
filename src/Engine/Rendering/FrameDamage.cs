namespace Engine.Rendering;

/// <summary>
/// Which part of the canvas a frame must draw again: the nodes of this frame against those of the last
/// drawn one, node by node. Where the same nodes are drawn in the same order, only the bounds of the nodes
/// whose hash changed (where they were and where they are) are redrawn; the canvas keeps the rest. A
/// different set or order of nodes, changed text or a changed clip redraws the whole canvas.
/// </summary>
public sealed class FrameDamage
{
    // Beyond this share of the canvas one full redraw costs no more than the part.
    private const float FullShare = 0.6f;
    // Linear filtering reaches a pixel past a sprite's edge.
    private const int Margin = 2;

    private List<DrawnNode> _drawn = new();
    private List<DrawnNode> _now = new();
    private bool _lost = true;

    /// <summary>Filled by the fingerprint walk each frame.</summary>
    public List<DrawnNode> Now => _now;

    /// <summary>The canvas lost its pixels (first frame, a new device): the next draw is whole.</summary>
    public void CanvasLost() => _lost = true;

    /// <summary>The part to draw again, or null for the whole canvas; an empty rectangle when nothing changed.</summary>
    public Rect? Region()
    {
        if (_lost || _drawn.Count != _now.Count) return null;
        Rect r = default;
        for (int i = 0; i < _now.Count; i++)
        {
            var a = _drawn[i];
            var b = _now[i];
            if (!ReferenceEquals(a.Node, b.Node)) return null;
            if (a.Hash == b.Hash) continue;
            if (a.ChangeRedrawsAll || b.ChangeRedrawsAll) return null;
            r = Rect.Union(r, Rect.Union(a.Bounds, b.Bounds));
        }
        if (r.IsEmpty) return default(Rect);
        r = Rect.Intersect(r.Inflate(Margin), new Rect(0, 0, Hosting.EngineCore.CanvasWidth, Hosting.EngineCore.CanvasHeight));
        return (float)r.W * r.H >= FullShare * Hosting.EngineCore.CanvasWidth * Hosting.EngineCore.CanvasHeight ? null : r;
    }

    /// <summary>This frame's nodes are on the canvas now.</summary>
    public void Drawn()
    {
        (_drawn, _now) = (_now, _drawn);
        _now.Clear();
        _lost = false;
    }
}

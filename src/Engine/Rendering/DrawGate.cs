namespace Engine.Rendering;

/// <summary>
/// Decides, once a frame after the update, whether the frame is drawn and presented. A frame is drawn
/// when what would be drawn differs from the last drawn frame, when the window asked for a redraw
/// (resized, exposed, shown again, focus changed) or when something must read the drawn frame (a
/// screenshot); never while the window is minimised or hidden, unless forced. Updates go on either way:
/// only drawing stops.
/// </summary>
public sealed class DrawGate
{
    private ulong _last;
    private bool _redraw = true;

    /// <summary>The window is minimised or hidden: nothing can be seen, so nothing is drawn.</summary>
    public bool Hidden { get; private set; }

    public long Drawn { get; private set; }
    public long Skipped { get; private set; }

    /// <summary>The next frame is drawn whatever it shows (the window's contents were lost or resized).</summary>
    public void RequestRedraw() => _redraw = true;

    /// <summary>Follows the window's state; becoming visible again needs a fresh frame.</summary>
    public void SetHidden(bool hidden)
    {
        if (Hidden && !hidden) _redraw = true;
        Hidden = hidden;
    }

    /// <summary>True when this frame must be drawn; call <see cref="Done"/> with the same fingerprint after drawing.</summary>
    public bool ShouldDraw(ulong signature, bool forced = false)
    {
        bool draw = forced || (!Hidden && (_redraw || signature != _last));
        if (!draw) Skipped++;
        return draw;
    }

    /// <summary>The frame with this fingerprint is on screen now.</summary>
    public void Done(ulong signature)
    {
        _last = signature;
        _redraw = false;
        Drawn++;
    }
}

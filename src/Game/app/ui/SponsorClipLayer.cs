using Engine.Scenes;
using Game.Platform.Ads;

namespace Game.App.Ui;

/// <summary>Shows each sponsor clip in front of the current scene; a clip that finds no scene is abandoned.</summary>
public sealed class SponsorClipLayer(Func<string, string> localise, OverlayLayer overlay) : IClipStage
{
    public SponsorClipView? Current { get; private set; }

    /// <summary>The back key closes a clip on screen (before its end, that earns nothing).</summary>
    public bool BackKey()
    {
        if (Current is not { IsDestroyed: false } view) return false;
        view.Close();
        return true;
    }

    public void Show(SponsorClip clip)
    {
        var view = new SponsorClipView(clip, localise);
        if (overlay.Show(view) is null) { clip.Abandon(); return; }
        Current = view;
        clip.Closed += _ => { if (Current == view) Current = null; };
        clip.Destroyed += () => { if (Current == view) Current = null; };
    }
}

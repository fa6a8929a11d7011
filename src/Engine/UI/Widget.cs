using Engine.Scenes;

namespace Engine.UI;

/// <summary>Base of the controls: a hit-testable node that can be made non-interactable.</summary>
public abstract class Widget : Image
{
    protected Widget(string name) : base(name) { HitTestable = true; }

    /// <summary>A non-interactable control still blocks the pointer but reacts to nothing.</summary>
    public bool Interactable { get; set; } = true;
}

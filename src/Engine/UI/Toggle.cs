/*
 * Holds an on/off state that a click flips while Interactable; a change through IsOn updates the
 * checkmark first and then raises ValueChanged.
 */
using Engine.Input;

namespace Engine.UI;

/// <summary>An on/off switch; a child named "Checkmark" is shown while on.</summary>
public class Toggle : Widget, IPointerHandler
{
    private bool _isOn;

    public Toggle(string name = "Toggle") : base(name) { }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; Sync(); ValueChanged?.Invoke(value); }
    }

    /// <summary>
    /// Syncs even when the state is unchanged, so it can also bring a newly added checkmark into
    /// step.
    /// </summary>
    public void SetWithoutNotify(bool on) { _isOn = on; Sync(); }

    private void Sync() { if (Child("Checkmark") is { } c) c.Visible = _isOn; }

    void IPointerHandler.OnPointerDown(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e) { }
    void IPointerHandler.OnPointerClick(PointerEvent e) { if (Interactable) IsOn = !IsOn; }
}

using Engine.Input;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

public enum ButtonTransition { None, ColorTint }

/// <summary>A clickable image. Press, release and click are events; a click is a release over the same button.</summary>
public class Button : Widget, IPointerHandler
{
    public Button(string name = "Button") : base(name) { }

    public event Action? Pressed;
    public event Action? Released;
    /// <summary>The button's bound actions.</summary>
    public event Action? Clicked;

    /// <summary>Visual reaction of the button itself; None leaves it to code (a press scale).</summary>
    public ButtonTransition Transition { get; set; } = ButtonTransition.None;
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public bool IsHeld { get; private set; }
    public Label? Caption => Child("Text") as Label;

    private Color _normalTint;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsHeld = true;
        if (Transition == ButtonTransition.ColorTint) { _normalTint = Tint; Tint = PressedTint; }
        OnPress();
        Pressed?.Invoke();
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (Transition == ButtonTransition.ColorTint) Tint = _normalTint;
        OnRelease();
        Released?.Invoke();
    }

    void IPointerHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        OnClick();
    }

    protected virtual void OnPress() { }
    protected virtual void OnRelease() { }
    /// <summary>Runs the bound actions; subclasses may gate it.</summary>
    protected virtual void OnClick() => InvokeClicked();

    protected void InvokeClicked() => Clicked?.Invoke();

    /// <summary>Runs the click as if the player had clicked (same gating as a real click).</summary>
    public void SimulateClick() { if (Interactable) OnClick(); }

    /// <summary>A button with a centred caption.</summary>
    public static Button Create(string name, string caption, System.Numerics.Vector2 position, System.Numerics.Vector2 size, Color color, float fontSize = 28f)
    {
        var b = new Button(name) { Position = position, Size = size, Tint = color };
        if (caption.Length > 0) b.Add(new Label("Text", caption) { Size = size, FontSize = fontSize, HitTestable = false });
        return b;
    }
}

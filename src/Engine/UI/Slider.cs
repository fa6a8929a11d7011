/*
 * Turns a press or drag on the bar into a number between MinValue and MaxValue. The pointer
 * handlers pass the world position to SetFromPointer, which converts it to a fraction of the bar
 * and assigns Value. That setter clamps, stores, moves the child nodes through Sync and then
 * raises ValueChanged. SetValueWithoutNotify does the same without the event.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A horizontal slider: pressing or dragging sets the value from the pointer's place along the bar.
/// Children "Fill" (an image whose fill follows the value) and "Handle" are kept in step.
/// </summary>
public class Slider : Widget, IPointerHandler, IDragHandler
{
    private float _value;

    public Slider(string name = "Slider") : base(name) { }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            // Compared after clamping and rounding, so a drag that stays within one whole step
            // raises no event.
            if (v == _value) return;
            _value = v;
            Sync();
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) { _value = Clamp(value); Sync(); }

    private float Clamp(float v)
    {
        // NaN or infinity becomes MinValue. MinValue must not exceed MaxValue, or Math.Clamp
        // throws.
        if (!float.IsFinite(v)) v = MinValue;
        v = Math.Clamp(v, MinValue, MaxValue);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Sync()
    {
        float t = NormalizedValue;
        if (Child("Fill") is Image fill) fill.FillAmount = t;
        if (Child("Handle") is { } handle) handle.X = LocalRect.X + t * Size.X;
    }

    private void SetFromPointer(Vector2 world)
    {
        var local = WorldToLocal(world);
        // The division below needs a positive width; without one the value stays as it was.
        if (!float.IsFinite(local.X) || Size.X <= 0) return;
        float t = Math.Clamp((local.X - LocalRect.X) / Size.X, 0f, 1f);
        // On a 200 wide bar a pointer 50 from the left edge gives t = 0.25; with a range of 0 to
        // 10 that is 2.5, which WholeNumbers rounds to 2, since MathF.Round takes halves to the
        // even number.
        Value = MinValue + t * (MaxValue - MinValue);
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) { if (Interactable) SetFromPointer(e.Position); }
    void IPointerHandler.OnPointerUp(PointerEvent e) { }
    void IPointerHandler.OnPointerClick(PointerEvent e) { }
    void IDragHandler.OnBeginDrag(PointerEvent e) { if (Interactable) SetFromPointer(e.Position); }
    void IDragHandler.OnDrag(PointerEvent e) { if (Interactable) SetFromPointer(e.Position); }
    void IDragHandler.OnEndDrag(PointerEvent e) { }

    /// <summary>A slider with a track, a fill and a handle.</summary>
    public static Slider Create(string name, Vector2 position, float width, Microsoft.Xna.Framework.Color track, Microsoft.Xna.Framework.Color fill)
    {
        var s = new Slider(name) { Position = position, Size = new Vector2(width, 24), Tint = track };
        s.Add(new Image("Fill") { Size = new Vector2(width, 24), Tint = fill, HitTestable = false, FillAmount = 0 });
        s.Add(new Image("Handle") { Size = new Vector2(36, 48), X = -width / 2, Tint = Microsoft.Xna.Framework.Color.White, HitTestable = false });
        return s;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Scenes;
using Microsoft.Xna.Framework.Input;

namespace Engine.Input;

/// <summary>
/// The mouse is the touch. Events are queued in the order they happened, by the window (from the
/// platform's events), a script or a test, and dispatched at the start of a frame through the real hit
/// test: press, release and click go to the nearest handler above the hit node; moving past a small
/// distance turns a press into a drag of the nearest drag handler. A press and a release in one frame
/// are still a click, and every pointer sample of the frame stays readable in order
/// (<see cref="PointerSamples"/>) for screens that follow the pointer themselves.
/// Canvas pixel coordinates are those of a screenshot: origin top-left, y down, 720 x 1280.
/// </summary>
public sealed class InputSystem
{
    public const float DragThreshold = 10f;

    private readonly SceneManager _scenes;
    private readonly Queue<InputEvent> _queue = new(64);
    private readonly List<PointerSample> _samples = new(64);
    private readonly PointerEvent _event = new();
    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<Keys> _pressedThisFrame = new();
    private readonly HashSet<Keys> _releasedThisFrame = new();
    // Keys whose press went to the focused text field; their release is still reported, marked as taken.
    private readonly HashSet<Keys> _takenByFocus = new();
    private readonly HashSet<Keys> _takenReleased = new();

    private IPointerHandler? _pressed;
    private Node? _pressHit;
    private IDragHandler? _dragging;
    private bool _clickEligible;
    private Vector2 _pressPos;
    private Vector2 _lastPos;
    // Where the pressed control stood at the press, to tell a control that moved under a still pointer.
    private Matrix3x2 _pressedAt;

    internal InputSystem(SceneManager scenes) => _scenes = scenes;

    public bool IsPointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>World position of the pointer.</summary>
    public Vector2 PointerPosition { get; private set; }
    public ITextInputTarget? Focus { get; private set; }
    /// <summary>The node the last press of this frame landed on (null without a press, or on nothing).</summary>
    public Node? PressHitThisFrame { get; private set; }

    public static Vector2 CanvasToWorld(Vector2 canvas) => new(canvas.X - 360f, 640f - canvas.Y);
    public static Vector2 WorldToCanvas(Vector2 world) => new(world.X + 360f, 640f - world.Y);

    /// <summary>This frame's pointer presses, moves and releases, in the order they happened (world positions).</summary>
    public ReadOnlySpan<PointerSample> PointerSamples => CollectionsMarshal.AsSpan(_samples);

    // ---------- events (canvas pixels), dispatched in order at the next frame ----------
    public void Post(in InputEvent e) => _queue.Enqueue(e);
    public void PointerDown(Vector2 canvas) => Post(InputEvent.Pointer(InputEventKind.PointerDown, canvas));
    public void PointerMove(Vector2 canvas) => Post(InputEvent.Pointer(InputEventKind.PointerMove, canvas));
    public void PointerUp(Vector2 canvas) => Post(InputEvent.Pointer(InputEventKind.PointerUp, canvas));
    public void Wheel(Vector2 canvas, float delta) => Post(new InputEvent(InputEventKind.Wheel, canvas, delta));
    public void KeyDown(Keys key) => Post(new InputEvent(InputEventKind.KeyDown, Key: key));
    public void KeyUp(Keys key) => Post(new InputEvent(InputEventKind.KeyUp, Key: key));
    /// <summary>The right button released: it neither presses nor drags, it asks the nearest secondary handler.</summary>
    public void SecondaryClick(Vector2 canvas) => Post(InputEvent.Pointer(InputEventKind.SecondaryClick, canvas));
    public void TextInput(char c) => Post(new InputEvent(InputEventKind.Text, Char: c));

    public bool IsKeyDown(Keys key) => _held.Contains(key);
    public bool WasKeyPressed(Keys key) => _pressedThisFrame.Contains(key);
    /// <summary>True in the frame a key was released; Escape released is the device's back key.</summary>
    public bool WasKeyReleased(Keys key) => _releasedThisFrame.Contains(key);
    public bool BackPressed => WasKeyReleased(Keys.Escape);
    /// <summary>
    /// Enter released in this frame when no text field took its press: a dialog's default button
    /// (an Enter that submits a field is the field's alone).
    /// </summary>
    public bool ConfirmPressed => WasKeyReleased(Keys.Enter) && !_takenReleased.Contains(Keys.Enter);

    /// <summary>Raised once a frame after its events were dispatched, before the scene updates (keyboard focus reads the keys here).</summary>
    public event Action? Dispatched;

    /// <summary>A key released in this frame whose press went to the text field that had the keyboard.</summary>
    public bool WasKeyTaken(Keys key) => _takenReleased.Contains(key);

    /// <summary>Marks this frame's release of <paramref name="key"/> as used, so no dialog takes it as its confirm key too.</summary>
    public void TakeKey(Keys key) { if (_releasedThisFrame.Contains(key)) _takenReleased.Add(key); }

    public void SetFocus(ITextInputTarget? target)
    {
        if (Focus == target) return;
        Focus?.OnFocus(false);
        Focus = target;
        Focus?.OnFocus(true);
    }

    /// <summary>Drops a press in progress (the pressed node went away with its scene).</summary>
    public void CancelPointer()
    {
        _pressed = null; _dragging = null; _pressHit = null; IsPointerDown = false;
        if (Focus is Node { IsDestroyed: true }) Focus = null;
    }

    internal void Dispatch()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        PressHitThisFrame = null;
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _takenReleased.Clear();
        _samples.Clear();
        if (Focus is Node { IsDestroyed: true }) Focus = null;
        while (_queue.TryDequeue(out var r))
        {
            switch (r.Kind)
            {
                case InputEventKind.PointerDown: Down(CanvasToWorld(r.Position)); break;
                case InputEventKind.PointerMove: Move(CanvasToWorld(r.Position)); break;
                case InputEventKind.PointerUp: Up(CanvasToWorld(r.Position)); break;
                case InputEventKind.Wheel: WheelAt(CanvasToWorld(r.Position), r.Value); break;
                case InputEventKind.SecondaryClick: SecondaryAt(CanvasToWorld(r.Position)); break;
                case InputEventKind.KeyDown:
                    if (_held.Add(r.Key)) _pressedThisFrame.Add(r.Key);
                    if (Focus != null) _takenByFocus.Add(r.Key);
                    Focus?.OnKey(r.Key);
                    // Enter ends the edit: the next click on the field must give it the keyboard again.
                    if (r.Key == Keys.Enter) SetFocus(null);
                    break;
                case InputEventKind.KeyUp:
                    if (_held.Remove(r.Key)) _releasedThisFrame.Add(r.Key);
                    if (_takenByFocus.Remove(r.Key)) _takenReleased.Add(r.Key);
                    break;
                case InputEventKind.Text:
                    if (!char.IsControl(r.Char)) Focus?.OnTextInput(r.Char);
                    break;
            }
        }
        Dispatched?.Invoke();
    }

    private PointerEvent Event(Vector2 pos, Node? hit)
    {
        _event.Position = pos;
        _event.PressPosition = _pressPos;
        _event.Delta = pos - _lastPos;
        _event.Hit = hit;
        _event.ScrollDelta = 0;
        return _event;
    }

    private static T? Nearest<T>(Node? n) where T : class
    {
        for (; n != null; n = n.Parent) if (n is T t) return t;
        return null;
    }

    private void Down(Vector2 pos)
    {
        if (IsPointerDown) Up(_lastPos);
        _samples.Add(new PointerSample(PointerPhase.Down, pos));
        IsPointerDown = true;
        PointerPressedThisFrame = true;
        PointerPosition = pos;
        _pressPos = pos;
        _lastPos = pos;
        var hit = _scenes.HitTest(pos);
        _pressHit = hit;
        PressHitThisFrame = hit;
        _pressed = Nearest<IPointerHandler>(hit);
        _clickEligible = _pressed != null;
        _pressedAt = (_pressed as Node)?.WorldMatrix ?? default;
        _dragging = null;
        var focus = Nearest<ITextInputTarget>(hit);
        SetFocus(focus);
        _pressed?.OnPointerDown(Event(pos, hit));
    }

    private void Move(Vector2 pos)
    {
        PointerPosition = pos;
        _samples.Add(new PointerSample(PointerPhase.Move, pos));
        if (!IsPointerDown) { _lastPos = pos; return; }
        if (_dragging == null && Vector2.Distance(pos, _pressPos) > DragThreshold)
        {
            var drag = Nearest<IDragHandler>(_pressHit);
            if (drag != null)
            {
                _dragging = drag;
                _clickEligible = _pressed == drag;
                drag.OnBeginDrag(Event(pos, _pressHit));
            }
        }
        _dragging?.OnDrag(Event(pos, _pressHit));
        _lastPos = pos;
    }

    private void Up(Vector2 pos)
    {
        if (!IsPointerDown) return;
        if (pos != _lastPos) Move(pos);
        IsPointerDown = false;
        PointerReleasedThisFrame = true;
        PointerPosition = pos;
        _samples.Add(new PointerSample(PointerPhase.Up, pos));
        var hit = _scenes.HitTest(pos);
        var ev = Event(pos, hit);
        var pressed = _pressed;
        _pressed = null;
        if (pressed is Node { IsDestroyed: true }) pressed = null;
        pressed?.OnPointerUp(ev);
        if (_dragging != null) { _dragging.OnEndDrag(ev); _dragging = null; }
        if (pressed != null && _clickEligible && pressed is Node pn && (Within(hit, pn) || MovedUnderStillPointer(pn, hit, pos)))
            pressed.OnPointerClick(ev);
        _lastPos = pos;
        _pressHit = null;
    }

    private static bool Within(Node? hit, Node node)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    // A popup still growing (or a list settling) carries its control out from under a pointer that did not
    // move: the player pressed and let go of that control, so it is their click. Only while the pointer
    // still stands on what holds the control, so nothing that came over it in between takes the click.
    private bool MovedUnderStillPointer(Node pressed, Node? hit, Vector2 pos)
    {
        if (pressed.WorldMatrix == _pressedAt || Vector2.Distance(pos, _pressPos) > DragThreshold) return false;
        if (pressed.IsDestroyed || !pressed.VisibleInTree || pressed is Engine.UI.Widget { Interactable: false }) return false;
        return hit != null && Within(pressed, hit);
    }

    private void SecondaryAt(Vector2 pos)
    {
        var hit = _scenes.HitTest(pos);
        Nearest<ISecondaryClickHandler>(hit)?.OnSecondaryClick(Event(pos, hit));
    }

    private void WheelAt(Vector2 pos, float delta)
    {
        var hit = _scenes.HitTest(pos);
        var h = Nearest<IScrollHandler>(hit);
        if (h == null) return;
        var ev = Event(pos, hit);
        ev.ScrollDelta = delta;
        h.OnScroll(ev);
    }
}

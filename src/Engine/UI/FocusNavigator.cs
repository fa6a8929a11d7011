using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Microsoft.Xna.Framework.Input;

namespace Engine.UI;

/// <summary>
/// Keyboard focus over the controls in front: Tab and Shift+Tab step through them in reading order,
/// the arrow keys move to the nearest one in their direction (on a slider Left and Right move its
/// handle), and Enter or Space presses the focused control by a pointer press and release at its
/// centre, the same way a click goes. A control counts when it is enabled, shown and uncovered: a
/// hit test at its centre reaches it, so whatever a popup's blocker covers drops out by itself. The
/// ring appears with the first key and hides at the next pointer press until a key is used again.
/// Escape is left to the screens' back key.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>A slider moves by this share of its range per arrow key.</summary>
    public const float SliderStep = 0.1f;

    private readonly EngineCore _engine;
    private bool _ownPress;

    public FocusNavigator(EngineCore engine)
    {
        _engine = engine;
        Ring = engine.Scenes.Persistent.Add(new FocusRing(this));
        engine.Input.Dispatched += OnKeys;
    }

    /// <summary>Off: keys do nothing here and the ring is hidden (the player's choice, or a screen that owns the keys).</summary>
    public Func<bool> Enabled { get; set; } = () => true;
    /// <summary>The game's own rule of whether an enabled control is live now (buttons live only in some states).</summary>
    public Func<Widget, bool> IsLive { get; set; } = _ => true;

    public Widget? Focused { get; private set; }
    /// <summary>The ring is drawn round <see cref="Focused"/>.</summary>
    public bool RingShown { get; private set; }
    public FocusRing Ring { get; }

    /// <summary>
    /// The controls that take focus now, in reading order. The items of a list that the pointer can reach
    /// stand together where the list stands, in their own reading order, those scrolled out of view too:
    /// focusing one scrolls it into view.
    /// </summary>
    public List<Widget> Controls()
    {
        var found = new List<(Entry, RectF)>();
        Collect(_engine.Scenes.Persistent, found);
        if (_engine.Scenes.Current is { } scene) Collect(scene.Root, found);
        var ordered = new List<Widget>();
        foreach (var e in FocusOrder.Reading(found))
        {
            if (e.Control != null) ordered.Add(e.Control);
            else ordered.AddRange(FocusOrder.Reading(e.Items!));
        }
        return ordered;
    }

    // One control, or the items of one list.
    private sealed record Entry(Widget? Control, List<(Widget, RectF)>? Items);

    /// <summary>Whether <paramref name="w"/> takes focus: enabled, live, shown, of some size and reached by the pointer at its centre.</summary>
    public bool Takes(Widget w) => Usable(w) && Reached(w, FocusOrder.CanvasRect(w).Center);

    private bool Usable(Widget w)
    {
        if (w is not IPointerHandler || !w.Interactable || !w.VisibleInTree || w.EffectiveGroupOpacity <= 0.01f) return false;
        if (w.Size.X <= 1 || w.Size.Y <= 1 || !IsLive(w)) return false;
        var rect = FocusOrder.CanvasRect(w);
        return rect.Width >= 2 && rect.Height >= 2;
    }

    // The pointer at this canvas point reaches the node or something inside it.
    private bool Reached(Node node, System.Numerics.Vector2 canvas)
    {
        var hit = _engine.Scenes.HitTest(InputSystem.CanvasToWorld(canvas));
        if (node is IPointerHandler)
        {
            for (var n = hit; n != null; n = n.Parent)
                if (n is IPointerHandler) return n == node;
            return false;
        }
        for (var n = hit; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    private void Collect(Node node, List<(Entry, RectF)> found)
    {
        if (!node.Visible || node.IsDestroyed) return;
        if (node is ScrollView list && list.Interactable && Reached(list, FocusOrder.CanvasRect(list).Center))
        {
            var items = new List<(Widget, RectF)>();
            CollectItems(list, list.Content, items);
            if (items.Count > 0) found.Add((new Entry(null, items), FocusOrder.CanvasRect(list)));
            return;
        }
        if (node is Widget w && Takes(w)) found.Add((new Entry(w, null), FocusOrder.CanvasRect(w)));
        foreach (var child in node.Children) Collect(child, found);
    }

    // A list's items: those in view must be reached by the pointer; those scrolled away are taken as they will be once in view.
    private void CollectItems(ScrollView list, Node node, List<(Widget, RectF)> items)
    {
        if (!node.Visible || node.IsDestroyed) return;
        if (node is Widget w && Usable(w))
        {
            var r = FocusOrder.CanvasRect(w);
            if (!FocusOrder.CanvasRect(list).Contains(r.Center) || Reached(w, r.Center)) items.Add((w, r));
        }
        foreach (var child in node.Children) CollectItems(list, child, items);
    }

    /// <summary>Scrolls every list that holds <paramref name="w"/> so that the whole of it is in view.</summary>
    private static void ScrollIntoView(Widget w)
    {
        for (var n = w.Parent; n != null; n = n.Parent)
        {
            if (n is not ScrollView list) continue;
            var view = FocusOrder.CanvasRect(list);
            var r = FocusOrder.CanvasRect(w);
            var m = list.WorldMatrix;
            float scale = MathF.Max(0.001f, MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12));
            float dy = r.Top > view.Top ? r.Top - view.Top : r.Y < view.Y ? r.Y - view.Y : 0;
            float dx = r.Right > view.Right ? r.Right - view.Right : r.X < view.X ? r.X - view.X : 0;
            if (dx != 0 || dy != 0) list.Offset += new System.Numerics.Vector2(dx, dy) / scale;
        }
    }

    /// <summary>Moves the focus to <paramref name="w"/> and shows the ring.</summary>
    public void FocusOn(Widget w)
    {
        ScrollIntoView(w);
        Focused = w;
        RingShown = true;
        _history.Remove(w);
        _history.Add(w);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
        _before = new HashSet<Widget>(Controls());
        _refocusTries = 0;
        Ring.Follow();
    }

    private const int RefocusFrames = 30;
    private int _refocusTries;

    private const int HistoryLength = 16;
    // The controls focused lately, the last one last, and those that took focus when it last moved.
    private readonly List<Widget> _history = new();
    private HashSet<Widget> _before = new();

    /// <summary>
    /// The focused control went away (covered by a popup, closed, rebuilt) while the ring was shown: the
    /// focus goes to the control focused last among those that came back (closing a popup returns to the
    /// button that opened it), else to the first control that came up (into a popup just opened). False
    /// while nothing new can take it (a popup still growing), so the ring waits.
    /// </summary>
    internal bool Refocus()
    {
        // Half a second of frames is time enough for a popup to grow; after that the next key decides.
        if (++_refocusTries > RefocusFrames) return false;
        var now = Controls();
        var fresh = now.Where(w => !_before.Contains(w)).ToList();
        if (fresh.Count == 0) return false;
        for (int i = _history.Count - 1; i >= 0; i--)
            if (fresh.Contains(_history[i])) { FocusOn(_history[i]); return true; }
        FocusOn(fresh[0]);
        return true;
    }

    public void Hide() { RingShown = false; Ring.Follow(); }

    private void OnKeys()
    {
        var input = _engine.Input;
        if (!Enabled()) { Focused = null; if (RingShown) Hide(); return; }
        if (input.PointerPressedThisFrame)
        {
            // Our own press of the focused control keeps the ring; the player's pointer hides it.
            if (_ownPress) _ownPress = false;
            else if (RingShown) Hide();
        }
        // Each frame, even without a key: a hidden ring's update does not run, yet its control may have gone.
        if (RingShown) Ring.Follow();
        bool shift = input.IsKeyDown(Keys.LeftShift) || input.IsKeyDown(Keys.RightShift);
        bool typing = input.Focus != null;
        if (input.WasKeyPressed(Keys.Tab)) { if (typing) input.SetFocus(null); Step(shift ? -1 : 1); return; }
        if (!typing)
        {
            foreach (var (key, dir) in Arrows)
                if (input.WasKeyPressed(key)) { Arrow(dir); return; }
        }
        foreach (var key in PressKeys)
        {
            if (!input.WasKeyReleased(key) || input.WasKeyTaken(key)) continue;
            if (!RingShown || Focused == null || !Takes(Focused)) return;
            input.TakeKey(key);
            Press(Focused);
            return;
        }
    }

    private static readonly (Keys, FocusDirection)[] Arrows =
        { (Keys.Up, FocusDirection.Up), (Keys.Down, FocusDirection.Down), (Keys.Left, FocusDirection.Left), (Keys.Right, FocusDirection.Right) };
    private static readonly Keys[] PressKeys = { Keys.Enter, Keys.Space };

    /// <summary>Tab (+1) or Shift+Tab (−1); the first key shows the ring on the first (or last) control.</summary>
    public void Step(int by)
    {
        var all = Controls();
        if (all.Count == 0) { Focused = null; Hide(); return; }
        int at = Focused == null ? -1 : all.IndexOf(Focused);
        int next = at < 0 ? (by > 0 ? 0 : all.Count - 1) : ((at + by) % all.Count + all.Count) % all.Count;
        if (!RingShown && at >= 0) next = at; // the first key shows where the focus is before moving it
        FocusOn(all[next]);
    }

    public void Arrow(FocusDirection dir)
    {
        if (RingShown && Focused is Slider s && Takes(s) && dir is FocusDirection.Left or FocusDirection.Right)
        {
            float step = (s.MaxValue - s.MinValue) * SliderStep;
            if (s.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
            s.Value += dir == FocusDirection.Right ? step : -step;
            return;
        }
        var all = Controls();
        if (all.Count == 0) { Focused = null; Hide(); return; }
        if (Focused == null || !all.Contains(Focused)) { FocusOn(all[0]); return; }
        if (!RingShown) { FocusOn(Focused); return; }
        var others = all.Where(w => w != Focused).ToList();
        int i = FocusOrder.Toward(FocusOrder.CanvasRect(Focused), others.Select(FocusOrder.CanvasRect).ToList(), dir);
        if (i >= 0) FocusOn(others[i]);
    }

    /// <summary>Presses the control the way the pointer does: a press and a release at its centre, handled next frame.</summary>
    public void Press(Widget w)
    {
        if (w is Slider) return; // a press at a slider's centre would move it there; its arrows move it
        var at = FocusOrder.CanvasRect(w).Center;
        _ownPress = true;
        _engine.Input.PointerDown(at);
        _engine.Input.PointerUp(at);
    }
}

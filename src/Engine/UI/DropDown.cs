using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

/// <summary>
/// A drop-down list. A click opens the list of options in front of everything, with a blocker behind it;
/// choosing an entry closes the list and sets <see cref="Value"/>; a click on the blocker just closes it.
/// The caption is the child label "Label".
/// </summary>
public class DropDown : Widget, IPointerHandler
{
    private int _value;
    private Node? _list;

    public DropDown(string name = "Dropdown") : base(name) { }

    public List<string> Options { get; } = new();
    public float ItemHeight { get; set; } = 64f;
    public Color ListColor { get; set; } = new(40, 40, 48);
    public Color ItemColor { get; set; } = new(70, 70, 84);
    public float FontSize { get; set; } = 26f;

    /// <summary>Every click on the closed control.</summary>
    public event Action? PointerClicked;
    /// <summary>Every entry chosen from the open list, changed or not.</summary>
    public event Action<int>? Selected;
    /// <summary>The chosen entry changed.</summary>
    public event Action<int>? ValueChanged;
    /// <summary>The list closed without a choice (a click beside it).</summary>
    public event Action? Dismissed;

    public bool IsExpanded => _list is { IsDestroyed: false };
    public Node? ListNode => IsExpanded ? _list : null;

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            bool changed = v != _value;
            _value = v;
            RefreshShownValue();
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    public Label? CaptionLabel => Child("Label") as Label;

    public void RefreshShownValue()
    {
        if (CaptionLabel is { } l) l.Text = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)] : "";
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e) { }
    void IPointerHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        PointerClicked?.Invoke();
        if (!IsExpanded) Show();
    }

    public void Show()
    {
        if (IsExpanded) return;
        var root = Root;
        var layer = new Node("Dropdown List") { Size = root.Size };
        var blocker = new Button("Blocker") { Size = root.Size * 2, Tint = new Color(0, 0, 0, 0), DrawBackground = false };
        blocker.Clicked += () => { Hide(); Dismissed?.Invoke(); };
        layer.Add(blocker);
        var top = LocalToWorld(new Vector2(0, LocalRect.Y));
        var panel = new Image("Panel") { Size = new Vector2(Size.X, ItemHeight * Options.Count), Pivot = new Vector2(0.5f, 1f), Tint = ListColor };
        layer.Add(panel);
        root.Add(layer);
        panel.WorldPosition = top;
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = Button.Create($"Item {i}: {Options[i]}", Options[i],
                new Vector2(0, -ItemHeight * (i + 0.5f)), new Vector2(Size.X - 8, ItemHeight - 6), i == _value ? Color.SteelBlue : ItemColor, FontSize);
            item.Clicked += () => Choose(index);
            panel.Add(item);
        }
        _list = layer;
    }

    public void Hide()
    {
        _list?.Destroy();
        _list = null;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
        Selected?.Invoke(index);
    }

    protected override void OnDestroyed() => Hide();

    public static DropDown Create(string name, Vector2 position, Vector2 size, Color color, IEnumerable<string> options, float fontSize = 26f)
    {
        var d = new DropDown(name) { Position = position, Size = size, Tint = color, FontSize = fontSize };
        d.Options.AddRange(options);
        d.Add(new Label("Label") { Size = size, FontSize = fontSize, HitTestable = false });
        d.RefreshShownValue();
        return d;
    }
}

using Engine.Scenes;
using Engine.UI;

namespace Game.App;

/// <summary>Keeps the up and down arrow marks of a drop-down list in step with whether it is open.</summary>
public sealed class DropDownAssist
{
    private readonly DropDown _dropdown;
    private bool _started;

    public DropDownAssist(DropDown dropdown, Node arrowUp, Node arrowDown)
    {
        _dropdown = dropdown;
        arrow_up = arrowUp;
        arrow_down = arrowDown;
    }

    public Node arrow_up { get; }
    public Node arrow_down { get; }
    public bool isOpen { get; private set; }

    /// <summary>Called when the screen starts: listens to the control's click and selection.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        _dropdown.PointerClicked += OnPointerClick;
        _dropdown.Selected += OnSelect;
        // A click beside the open list closes it too; without this the up arrow would stay.
        _dropdown.Dismissed += OnSelectNothing;
    }

    public void OnPointerClick()
    {
        if (!isOpen) Toggle();
    }

    public void OnSelect(int index)
    {
        if (isOpen) Toggle();
    }

    private void OnSelectNothing()
    {
        if (isOpen) Toggle();
    }

    private void Toggle()
    {
        isOpen = !isOpen;
        arrow_up.Visible = isOpen;
        arrow_down.Visible = !isOpen;
    }
}

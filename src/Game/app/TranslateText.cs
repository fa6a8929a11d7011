using System.Globalization;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>Replaces a label's string reference (a number or a "STR_" key) by the localised string when its screen starts.</summary>
public sealed class TranslateText
{
    private readonly Label _label;
    private readonly DataManager _store;

    /// <param name="store">the screen's store (its context's)</param>
    public TranslateText(Label label, DataManager store)
    {
        _label = label;
        _store = store;
    }

    public void Start() => _label.Text = Translate(_store, _label.Text);

    /// <summary>A whole unsigned number is a string identifier; anything else is a key.</summary>
    public static string Translate(DataManager store, string reference)
    {
        return uint.TryParse(reference, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? store.GetString(id)
            : store.GetString(reference);
    }

    /// <summary>Translates a label in place and returns it, for building screens in one line.</summary>
    public static Label Apply(Label label, DataManager store)
    {
        new TranslateText(label, store).Start();
        return label;
    }
}

/// <summary>Replaces every option of a drop-down list the same way; the caption then shows the first option.</summary>
public sealed class TranslateDropdown
{
    private readonly DropDown _dropdown;
    private readonly DataManager _store;

    public TranslateDropdown(DropDown dropdown, DataManager store)
    {
        _dropdown = dropdown;
        _store = store;
    }

    public void Start()
    {
        var options = _dropdown.Options;
        for (int i = 0; i < options.Count; i++) options[i] = TranslateText.Translate(_store, options[i]);
        if (_dropdown.CaptionLabel is { } caption && options.Count > 0) caption.Text = options[0];
    }
}

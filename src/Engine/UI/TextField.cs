using System.Numerics;
using System.Text;
using Engine.Input;
using Microsoft.Xna.Framework.Input;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A click gives it the keyboard focus; typed characters (Hangul arrives
/// composed through the window's text input) are appended, Backspace deletes, Enter ends the edit and submits it.
/// The child label "Text" shows the text or the placeholder.
/// </summary>
public class TextField : Widget, IPointerHandler, ITextInputTarget
{
    private readonly StringBuilder _text = new();

    public TextField(string name = "InputField") : base(name) { }

    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }
    // A colour set after the field is made shows at once, not only after the next keystroke.
    public Color PlaceholderColor { get => _placeholderColor; set { _placeholderColor = value; Sync(); } }
    public Color TextColor { get => _textColor; set { _textColor = value; Sync(); } }
    private Color _placeholderColor = new(150, 150, 150);
    private Color _textColor = Color.White;

    public event Action<string>? ValueChanged;
    public event Action<string>? EditEnded;
    /// <summary>Enter in the field: the player confirms what was typed (a form's default action).</summary>
    public event Action<string>? Submitted;

    public string Text
    {
        get => _text.ToString();
        set
        {
            // Null is stored as empty text. ValueChanged follows even when the text is the same,
            // so a handler that assigns Text must guard against calling itself without end.
            _text.Clear().Append(value ?? "");
            if (CharacterLimit > 0 && _text.Length > CharacterLimit) _text.Length = CharacterLimit;
            Sync();
            ValueChanged?.Invoke(_text.ToString());
        }
    }

    public Label? TextLabel => Child("Text") as Label;

    /// <summary>
    /// Both strings are cached here so that blinking builds no new string each frame.
    /// </summary>
    private string _shown = "";
    private string _shownWithCaret = "|";
    private float _blink;

    private void Sync()
    {
        if (TextLabel is not { } l) return;
        bool empty = _text.Length == 0;
        _shown = empty && !IsFocused ? Placeholder : _text.ToString();
        _shownWithCaret = _shown + "|";
        // Restarting the blink shows the caret at once after an edit.
        _blink = 0;
        l.Text = IsFocused ? _shownWithCaret : _shown;
        l.Tint = empty && !IsFocused ? PlaceholderColor : TextColor;
    }

    /// <summary>The caret blinks while the field has the focus.</summary>
    protected override void Update(float deltaTime)
    {
        if (!IsFocused || TextLabel is not { } l) return;
        // Unscaled time keeps the caret independent of the game's time scale; deltaTime serves
        // when there is no current engine.
        _blink += Engine.Hosting.EngineCore.Current?.Clock.UnscaledDeltaTime ?? deltaTime;
        // Half-second phases: _blink 0.3 gives 0 and shows the caret, 0.7 gives 1 and hides it,
        // 1.2 gives 2 and shows it again.
        l.Text = (int)(_blink / 0.5f) % 2 == 0 ? _shownWithCaret : _shown;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e) { }
    void IPointerHandler.OnPointerClick(PointerEvent e) { }

    void ITextInputTarget.OnFocus(bool focused)
    {
        // A disabled field refuses focus but can still lose it.
        if (!Interactable && focused) return;
        bool was = IsFocused;
        IsFocused = focused;
        Sync();
        // Needs a real change from focused to unfocused, so losing focus after Enter does not
        // raise EditEnded twice.
        if (was && !focused) EditEnded?.Invoke(_text.ToString());
    }

    void ITextInputTarget.OnTextInput(char c)
    {
        if (!Interactable || !IsFocused) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        _text.Append(c);
        Sync();
        ValueChanged?.Invoke(_text.ToString());
    }

    void ITextInputTarget.OnKey(Keys key)
    {
        if (!IsFocused) return;
        if (key == Keys.Back && _text.Length > 0)
        {
            // Keep surrogate pairs whole.
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
            _text.Length -= cut;
            Sync();
            ValueChanged?.Invoke(_text.ToString());
        }
        else if (key == Keys.Enter)
        {
            IsFocused = false;
            Sync();
            EditEnded?.Invoke(_text.ToString());
            Submitted?.Invoke(_text.ToString());
        }
    }

    public static TextField Create(string name, Vector2 position, Vector2 size, Color color, string placeholder, float fontSize = 28f)
    {
        var f = new TextField(name) { Position = position, Size = size, Tint = color, Placeholder = placeholder };
        f.Add(new Label("Text") { Size = size - new Vector2(20, 0), FontSize = fontSize, HAlign = HAlign.Left, Wrap = false, HitTestable = false, RichTextEnabled = false });
        // Must come after Add, because Sync finds the label among the children and does nothing
        // without it.
        f.Sync();
        return f;
    }
}

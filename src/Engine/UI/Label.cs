using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

public enum HAlign { Left, Center, Right }
public enum VAlign { Top, Middle, Bottom }

/// <summary>Measures text; the window installs the real font, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string plainText, float fontSize, bool bold);
}

/// <summary>Text drawn inside the node's rectangle, with wrapping, alignment and the colour tags.</summary>
public class Label : Node, ITextNode
{
    private string _text = "";
    private readonly List<TextRun> _runs = new();
    private bool _runsDirty = true;

    public Label(string name = "Label", string text = "") : base(name) { _text = text; }

    /// <summary>The window's measurer; null uses a rough estimate.</summary>
    public static ITextMeasurer? Measurer { get; set; }

    public string Text
    {
        get => _text;
        set { value ??= ""; if (!ReferenceEquals(value, _text) && value != _text) { _text = value; _runsDirty = true; Version++; } }
    }

    /// <summary>Bumped on every text change so the renderer can cache layout.</summary>
    public int Version { get; private set; }
    public float FontSize { get; set; } = 28f;
    public bool Bold { get; set; }
    public HAlign HAlign { get; set; } = HAlign.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool RichTextEnabled { get; set; } = true;
    /// <summary>Line height as a factor of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    /// <summary>The renderer's layout of the text; nothing else touches it.</summary>
    public object? LayoutCache { get; set; }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsDirty)
            {
                if (RichTextEnabled) RichText.Parse(_text, _runs);
                else { _runs.Clear(); if (_text.Length > 0) _runs.Add(new TextRun(_text, null, false)); }
                _runsDirty = false;
            }
            return _runs;
        }
    }

    public string PlainText => RichTextEnabled ? RichText.Strip(_text) : _text;

    public Vector2 MeasureText()
    {
        var plain = PlainText;
        return Measurer?.Measure(plain, FontSize, Bold) ?? new Vector2(plain.Length * FontSize * 0.6f, FontSize * LineSpacing);
    }

    public static Label Create(string name, string text, Vector2 position, Vector2 size, float fontSize = 28f, Color? color = null) =>
        new(name, text) { Position = position, Size = size, FontSize = fontSize, Tint = color ?? Color.White };
}

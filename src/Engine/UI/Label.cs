using System.Numerics;
using System.Runtime.CompilerServices;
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
    /// <summary>The player's text size for this label's tree (1 unless the game gives its trees one).</summary>
    public float TextScale => UI.TextScale.Of(this);
    /// <summary>The size the text is laid out at before it is fitted back into its box.</summary>
    public float ScaledFontSize => FontSize * TextScale;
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
        float size = ScaledFontSize;
        return Measurer?.Measure(plain, size, Bold) ?? new Vector2(plain.Length * size * 0.6f, size * LineSpacing);
    }

    public static Label Create(string name, string text, Vector2 position, Vector2 size, float fontSize = 28f, Color? color = null) =>
        new(name, text) { Position = position, Size = size, FontSize = fontSize, Tint = color ?? Color.White };
}

/// <summary>
/// The player's text size, by tree: a scene's root (or the layer that survives scenes) is given a source
/// of the scale, and every label under it is laid out that much larger, then fitted back into its box.
/// Kept by root, not process-wide, so two games in one process (tests) keep their own sizes.
/// </summary>
public static class TextScale
{
    public const float Min = 0.5f, Max = 2f;

    private static readonly ConditionalWeakTable<Node, Func<float>> Sources = new();

    /// <summary>Labels under <paramref name="root"/> read their scale from <paramref name="source"/> (each time they are laid out).</summary>
    public static void Use(Node root, Func<float> source) => Sources.AddOrUpdate(root, source);

    public static float Of(Node node) =>
        Sources.TryGetValue(node.Root, out var source) ? Math.Clamp(source(), Min, Max) : 1f;
}

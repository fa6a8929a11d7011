using Engine.Scenes;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App.Ui;

/// <summary>
/// The language choice: one button per language, each named in its own language ("한국어", "English"),
/// the chosen one lit. Node names: "Lang_Kr", "Lang_En". The screen decides what a choice does.
/// </summary>
public static class LanguageRow
{
    public static readonly Vector2 ButtonSize = new(220, 76);
    public const float Gap = 115f;

    /// <summary>Adds the buttons to <paramref name="parent"/>, centred on <paramref name="centre"/>; <paramref name="make"/> builds each (state-gated or plain).</summary>
    public static void Add(Node parent, Vector2 centre, string current, Func<string, Button> make, Action<string> chosen)
    {
        var choices = LanguageChoice.Choices;
        for (int i = 0; i < choices.Count; i++)
        {
            var (nation, name) = choices[i];
            bool on = nation == current;
            var pos = centre + new Vector2((i - (choices.Count - 1) / 2f) * 2 * Gap, 0);
            // The face tells the chosen one; the caption keeps the dark ink every light face needs.
            var button = parent.Add(UiKit.SkinButton(make("Lang_" + nation), on ? "Blue" : "Grey", name, pos, ButtonSize, 30));
            button.Clicked += () => chosen(nation);
        }
    }
}

using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Lobby;
using GameData;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>
/// The lobby's skin pieces as the battle and result screens use them: state-gated skin buttons whose
/// face sinks while held, skin bars, and the stage's backdrop.
/// </summary>
internal static class BattleSkin
{
    public static readonly Color ShadeInk = new(0, 0, 0, 110);

    /// <summary>A skin button live in the given states; its face swaps to the "_Pressed" form while held.</summary>
    public static StateControlledButton Button(string name, string skin, string caption, Vector2 position, Vector2 size, float fontSize, params GameState[] states) =>
        Button(name, skin, caption, position, size, fontSize, out _, states);

    /// <summary>As <see cref="Button(string, string, string, Vector2, Vector2, float, GameState[])"/>, with the face to recolour it later.</summary>
    public static StateControlledButton Button(string name, string skin, string caption, Vector2 position, Vector2 size, float fontSize, out SkinFace face, params GameState[] states)
    {
        var button = UiKit.SkinButton(new StateControlledButton(name, states), skin, caption, position, size, fontSize);
        face = new SkinFace(button, skin);
        return button;
    }

    /// <summary>A skin bar: the back with its fill ("Fill") inside, both drawn at the bar's size.</summary>
    public static Image Bar(string name, string fillName, Vector2 position, Vector2 size, string color, out Image fill)
    {
        var back = Image.Rect(name, position, size, Color.White, UiKit.Skin("Bar_Back", size));
        back.HitTestable = false;
        fill = back.Add(Image.Rect(fillName, Vector2.Zero, size, Color.White, UiKit.Skin("Bar_Fill_" + color, size)));
        fill.HitTestable = false;
        return back;
    }

    /// <summary>A caption with a soft shadow under it, readable over pictures: a node named <paramref name="name"/> holding "Shade" and "Text".</summary>
    public static ShadedLabel ShadedText(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = true)
    {
        var holder = parent.Add(new Node(name) { Position = position, Size = size });
        var shade = holder.Add(UiKit.Text("Shade", text, new Vector2(2, -3), size, fontSize, ShadeInk, bold));
        var label = holder.Add(UiKit.Text("Text", text, Vector2.Zero, size, fontSize, color, bold));
        return new ShadedLabel(holder, label, shade);
    }

    /// <summary>The stage's background picture and music: the chapter's, or the event's.</summary>
    public static (string Background, string Music) Backdrop(DataManager data, IReadOnlyList<Stage_Data> rounds)
    {
        int chapter = rounds.Count > 0 ? rounds[0].Chapter_No : 1;
        if (data.choice_stage is not null)
        {
            var bg = data.GetChapterDataByNumber(chapter)?.background_path;
            return (bg is { Length: > 0 } ? bg : $"Chapter/Bg_{chapter}", $"Stage{chapter}_BGM");
        }
        if (data.choice_event_stage is { } ev)
        {
            var ec = data.GetEventChapterDataByNumber((int)ev.Chapter_ID);
            var bg = ec?.background_path;
            return (bg is { Length: > 0 } ? bg : $"Event/Bg_{ev.Chapter_ID}", $"Stage{ec?.chapter_id ?? 1}_BGM");
        }
        return ("Chapter/Bg_1", "Stage1_BGM");
    }
}

/// <summary>A caption and its shadow, changed together.</summary>
internal sealed record ShadedLabel(Node Root, Label Label, Label Shade)
{
    public string Text
    {
        get => Label.Text;
        set
        {
            Label.Text = value;
            Shade.Text = value;
        }
    }
}

/// <summary>Which skin colour a button wears, with its pressed form while held.</summary>
internal sealed class SkinFace
{
    private readonly Button _button;
    private string _skin;

    public SkinFace(Button button, string skin)
    {
        _button = button;
        _skin = skin;
        button.Pressed += () => Show(true);
        button.Released += () => Show(false);
        Show(false);
    }

    public string Skin
    {
        get => _skin;
        set
        {
            if (_skin == value) return;
            _skin = value;
            Show(_button.IsHeld);
        }
    }

    private void Show(bool held) =>
        _button.PicturePath = UiKit.Skin("Button_" + _skin + (held ? "_Pressed" : ""), _button.Size);
}

using Game.App.Ui;
using System.Globalization;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>Three volume sliders (master, music, effects), each with its caption and value, over its screen's sound; it pushes and pops no state.</summary>
public sealed class SoundPopup : Node
{
    /// <summary>The captions' string keys, in slider order.</summary>
    public static readonly IReadOnlyList<string> CaptionKeys = new[] { "STR_UI_MASTER_VOLUME", "STR_UI_BGM_VOLUME", "STR_UI_FX_VOLUME" };

    public const string HandlePicture = "UI/Skin/Slider_Handle";

    private Sequence? _openSeq;
    private string _valueFormat = "{0}%";

    public SoundPopup(string name = "SoundPopup") : base(name)
    {
        Size = new Vector2(720, 1280);
        Visible = false;
        Add(UiKit.Blocker("Dim"));
        Box = Add(UiKit.Panel("Box", Vector2.Zero, new Vector2(620, 560)));
        Title = Box.Add(UiKit.Text("Title", "Sound", new Vector2(0, 220), new Vector2(440, 64), 42, Palette.Ink, bold: true));
        string[] names = { "Master", "BGM", "FX" };
        for (int i = 0; i < 3; i++)
        {
            float y = 110 - i * 120;
            Box.Add(UiKit.Well(names[i] + "Well", new Vector2(0, y - 8), new Vector2(560, 104)));
            Captions.Add(Box.Add(UiKit.Text(names[i] + "Label", names[i], new Vector2(-120, y + 22), new Vector2(280, 40), 28, Palette.Ink, bold: true, align: HAlign.Left)));
            Values.Add(Box.Add(UiKit.Text(names[i] + "Value", "", new Vector2(200, y + 22), new Vector2(120, 40), 28, Palette.Ink, bold: true, align: HAlign.Right)));
            var s = Box.Add(Slider.Create(names[i] + "Slider", new Vector2(0, y - 24), 480, new Color(120, 96, 70), new Color(90, 170, 110)));
            var handle = (Image)s.Child("Handle")!;
            (handle.PicturePath, handle.Size) = (HandlePicture, new Vector2(40, 56));
            sliders.Add(s);
            int k = i;
            s.ValueChanged += _ => ShowValue(k);
        }
        sliders[0].ValueChanged += _ => ChangeMasterVolume();
        sliders[1].ValueChanged += _ => ChangeBGMVolume();
        sliders[2].ValueChanged += _ => ChangeFXVolume();
        var close = Box.Add(UiKit.PressSkinButton("CloseButton", "Red", "X", new Vector2(270, 240), new Vector2(76, 76), 36, GameState.Option));
        close.Clicked += OnTouchExit;
    }

    public Image Box { get; }
    public Label Title { get; }
    public List<Slider> sliders { get; } = new();
    public List<Label> Captions { get; } = new();
    public List<Label> Values { get; } = new();

    /// <summary>Shows the popup with the current volumes; captions come from the string table when one is given.</summary>
    public void InitSliders(DataManager? store = null)
    {
        if (store != null)
        {
            Title.Text = UiKit.LabelText(store, "STR_UI_SOUND");
            for (int i = 0; i < 3; i++) Captions[i].Text = UiKit.LabelText(store, CaptionKeys[i]);
            _valueFormat = UiKit.LabelText(store, "STR_UI_VOLUME_VALUE");
        }
        Visible = true;
        BringToFront();
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (_openSeq == null) _openSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.2f)).KeepAlive();
        else _openSeq.Restart();
        if (Sound is { } sound)
        {
            sliders[0].SetValueWithoutNotify(sound.MasterVolume);
            sliders[1].SetValueWithoutNotify(sound.MusicVolume);
            sliders[2].SetValueWithoutNotify(sound.EffectsVolume);
        }
        for (int i = 0; i < 3; i++) ShowValue(i);
    }

    /// <summary>A volume as the player reads it: a whole percentage.</summary>
    public static int Percent(float volume) => (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f);

    private void ShowValue(int i)
    {
        // A format lacking {0} would show the same text at every volume, so the plain one replaces
        // it; a slider at 0.456 then reads "46%".
        var format = _valueFormat.Contains("{0}") ? _valueFormat : "{0}%";
        Values[i].Text = string.Format(CultureInfo.InvariantCulture, format, Percent(sliders[i].Value));
    }

    // The sound of the screen the popup is in; outside any screen it has none and the sliders change nothing.
    private ISoundPlayer? Sound => GameContext.Of(this)?.Sound;

    public void ChangeMasterVolume() => Sound?.ChangeMasterVolume(sliders[0].Value);
    public void ChangeBGMVolume() => Sound?.ChangeBGMVolume(sliders[1].Value);
    public void ChangeFXVolume() => Sound?.ChangeFXVolume(sliders[2].Value);

    /// <summary>
    /// Only hides the popup: each slider change was already stored, and the nodes remain for the
    /// next InitSliders.
    /// </summary>
    public void OnTouchExit() => Visible = false;
}

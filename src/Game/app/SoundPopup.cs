using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>Three volume sliders (master, music, effects); it pushes and pops no state.</summary>
public sealed class SoundPopup : Node
{
    private Sequence? _openSeq;

    public SoundPopup(string name = "SoundPopup") : base(name)
    {
        Size = new Vector2(720, 1280);
        Visible = false;
        Add(new Image("Dim") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 120) });
        Box = Add(new Image("Box") { Size = new Vector2(600, 520), Tint = Palette.Box });
        string[] names = { "Master", "BGM", "FX" };
        for (int i = 0; i < 3; i++)
        {
            UiKit.BoxText(Box, names[i] + "Label", new Vector2(140, 50), new Vector2(-200, 150 - i * 110), 26);
            var s = Box.Add(Slider.Create(names[i] + "Slider", new Vector2(60, 150 - i * 110), 340, new Color(80, 80, 96), new Color(120, 200, 140)));
            sliders.Add(s);
        }
        sliders[0].ValueChanged += _ => ChangeMasterVolume();
        sliders[1].ValueChanged += _ => ChangeBGMVolume();
        sliders[2].ValueChanged += _ => ChangeFXVolume();
        var close = Box.Add(StateControlledButton.Create("CloseButton", "X", new Vector2(250, 210), new Vector2(70, 70), new Color(150, 60, 60), GameState.Option));
        close.Clicked += OnTouchExit;
    }

    public Image Box { get; }
    public List<Slider> sliders { get; } = new();

    public void InitSliders()
    {
        Visible = true;
        BringToFront();
        // Shrunk now, so no frame shows it at full size before the animation starts.
        Box.Scale = Vector2.Zero;
        if (_openSeq == null) _openSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.2f)).KeepAlive();
        else _openSeq.Restart();
        var sm = SoundManager.GetInstance();
        sliders[0].SetValueWithoutNotify(sm.Master_vol);
        sliders[1].SetValueWithoutNotify(sm.BGM_vol);
        sliders[2].SetValueWithoutNotify(sm.FX_vol);
    }

    public void ChangeMasterVolume() => SoundManager.GetInstance().ChangeMasterVolume(sliders[0].Value);
    public void ChangeBGMVolume() => SoundManager.GetInstance().ChangeBGMVolume(sliders[1].Value);
    public void ChangeFXVolume() => SoundManager.GetInstance().ChangeFXVolume(sliders[2].Value);

    public void OnTouchExit() => Visible = false;
}

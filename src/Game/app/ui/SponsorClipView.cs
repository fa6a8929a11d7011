/*
 * Builds the node tree of one clip once, in the constructor, and afterwards only changes
 * properties of those nodes. Each Update advances the view's own clock, ticks the clip and then
 * redraws: motion and typing follow the clock, while the progress bar and countdown are read from
 * the clip. Taps on the product and the close button are passed on to the clip. The view can end
 * through Close or by being destroyed from outside, and OnDestroyed abandons a clip that is not
 * closed by then.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Platform.Ads;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App.Ui;

/// <summary>
/// A sponsor clip as the player sees it: the sponsor's backdrop and product, swaying light, the name
/// and a slogan typed in, a countdown to the reward, a progress bar and a close button that works at
/// any time (closing before the end earns nothing). The clip's rules decide; this only draws them.
/// </summary>
public sealed class SponsorClipView : Node
{
    private const int Rays = 5;
    private readonly SponsorClip _clip;
    private readonly Func<string, string> _localise;
    /// <summary>
    /// The whole slogan, kept apart because the label holds only the part typed so far.
    /// </summary>
    private readonly string _slogan;
    private readonly Image _product, _barFill, _rayRoot;
    /// <summary>
    /// Seconds summed from Update; it drives the animation only, never the reward or the countdown.
    /// </summary>
    private float _time;

    public SponsorClipView(SponsorClip clip, Func<string, string> localise) : base("SponsorClip")
    {
        _clip = clip;
        _localise = localise;
        Size = new Vector2(720, 1280);
        // This one index picks the backdrop, the product picture, the name and the slogan key, so
        // a new sponsor needs all four.
        var n = clip.Sponsor;
        Add(new Image("Blocker") { Size = Size, Tint = Color.Black });
        Add(UiKit.Picture("Back", $"Ads/Sponsor_{n}_Back", Vector2.Zero, Size));
        _rayRoot = Add(new Image("Rays") { Size = Vector2.Zero, Position = new Vector2(0, 120), HitTestable = false, DrawBackground = false });
        // Integer division makes the middle ray number 2, so the five stand at -48, -24, 0, 24 and
        // 48 degrees.
        for (var i = 0; i < Rays; i++)
            _rayRoot.Add(new Image("Ray" + i)
            {
                PicturePath = "Ads/Ray", Size = new Vector2(90, 900), Pivot = new Vector2(0.5f, 0f), HitTestable = false,
                Rotation = (i - Rays / 2) * 24f, Opacity = 0.5f,
            });
        _product = Add(UiKit.Picture("Product", $"Ads/Sponsor_{n}_Product", new Vector2(0, 120), new Vector2(420, 420), hit: true));
        _product.Scale = Vector2.Zero;
        _product.Add(new Button("Tap") { Size = _product.Size, Tint = Color.Transparent }).Clicked += clip.Click;

        SponsorName = Add(UiKit.Text("Name", SponsorClip.Sponsors[n], new Vector2(0, 440), new Vector2(660, 90), 58, Color.White, bold: true));
        _slogan = localise("STR_AD_SLOGAN_" + n.ToString(CultureInfo.InvariantCulture));
        Slogan = Add(UiKit.Text("Slogan", "", new Vector2(0, -200), new Vector2(640, 80), 38, Palette.ClipSlogan));

        var tag = Add(new Image("Tag") { Size = new Vector2(190, 56), Position = new Vector2(-245, 590), Tint = Palette.ClipTag, HitTestable = false });
        tag.Add(UiKit.Text("Text", localise("STR_AD_SPONSORED"), Vector2.Zero, tag.Size, 26, Palette.ClipTagText));
        var chip = Add(new Image("Countdown") { Size = new Vector2(420, 70), Position = new Vector2(0, -330), Tint = Palette.ClipChip, HitTestable = false });
        Countdown = chip.Add(UiKit.Text("Text", "", Vector2.Zero, chip.Size, 32, Color.White));

        var bar = Add(new Image("Bar") { Size = new Vector2(560, 18), Position = new Vector2(0, -420), Tint = Palette.ClipBar, HitTestable = false });
        _barFill = bar.Add(new Image("Fill") { Size = bar.Size, Tint = Palette.ClipFill, FillAmount = 0, HitTestable = false });

        CloseButton = Add(new Button("Close") { PicturePath = "Ads/Close", Size = new Vector2(84, 84), Position = new Vector2(290, 580) });
        CloseButton.Clicked += Close;
        // Sets the first look before any Update; it must stay last, since it uses the slogan, the
        // labels, the bar and the product made above.
        Redraw();
    }

    public Label SponsorName { get; }
    public Label Slogan { get; }
    public Label Countdown { get; }
    public Button CloseButton { get; }
    public SponsorClip Clip => _clip;

    public void Close()
    {
        // The clip is closed before the node is destroyed, so that OnDestroyed can tell a close
        // from an abandoned clip.
        _clip.Close();
        if (!IsDestroyed) Destroy();
    }

    protected override void Update(float deltaTime)
    {
        _time += deltaTime;
        // Ticked before the redraw, so the bar and countdown show this frame's values.
        _clip.Tick(deltaTime);
        Redraw();
    }

    private void Redraw()
    {
        // The product pops in, then bobs and breathes; the light sways behind it.
        var pop = Math.Min(1f, _time / 0.45f);
        // Lifts the middle of the growth: at pop 0.5 the scale is 0.5 × 1.15 = 0.575 before the
        // breathing.
        var overshoot = pop < 1f ? 1f + 0.15f * MathF.Sin(pop * MathF.PI) : 1f;
        var breathe = 1f + 0.04f * MathF.Sin(_time * 3.1f);
        _product.Scale = new Vector2(pop * overshoot * breathe);
        _product.Y = 120 + 18f * MathF.Sin(_time * 2.2f);
        _product.Rotation = 3f * MathF.Sin(_time * 1.7f);
        _rayRoot.Rotation = 14f * MathF.Sin(_time * 0.8f);
        // Typing starts at 0.4 s and ends at 2 s: 20 characters at 1.2 s give 20 × 0.8 / 1.6 = 10.
        // The clamp keeps the slice valid before and after that span.
        var typed = (int)Math.Clamp(_slogan.Length * (_time - 0.4f) / 1.6f, 0, _slogan.Length);
        Slogan.Text = _slogan[..typed];
        _barFill.FillAmount = _clip.Progress;
        Countdown.Text = _clip.Finished
            ? _localise("STR_AD_REWARD_READY")
            : string.Format(CultureInfo.InvariantCulture, _localise("STR_AD_REWARD_IN"), _clip.SecondsLeft);
    }

    protected override void OnDestroyed()
    {
        // The scene went away under the clip: the player never closed it.
        if (!_clip.IsClosed) _clip.Abandon();
    }
}

using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App.Screens;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App.Ui;

/// <summary>
/// The access choices of the settings, one row each: tap-to-link, keyboard focus, enemy inspect, the
/// text size (normal, large, largest) and reduced motion, each saved at once through the context's
/// <see cref="AccessSettings"/>. It stacks on the settings without a state of its own, so its buttons are
/// live in Option while its dimmer keeps the settings' own buttons from the pointer; Escape closes it.
/// Node names: "{Row}Button" for the switches ("TapLink", "KeyFocus", "Inspect", "Motion"),
/// "Size_Normal", "Size_Large", "Size_Largest", "CloseButton".
/// </summary>
public sealed class AccessPopup : Panel
{
    public static readonly Vector2 BoxSize = new(640, 900);
    private static readonly Vector2 SwitchSize = new(150, 76);
    private static readonly Vector2 SizeButton = new(170, 76);
    // The rows' small print: softer than the ink, yet 4.5 : 1 on the row's well at 22 px.
    private static readonly Color Soft = new(76, 62, 54);

    private readonly Func<string, string> _text;
    private readonly List<(StateControlledButton Button, SkinFace Face, Func<bool> Get)> _switches = new();
    private readonly List<(TextSize Size, SkinFace Face)> _sizes = new();
    private Sequence? _openSeq;

    public AccessPopup(GameContext context) : base("AccessPopup", context)
    {
        _text = key => UiKit.LabelText(context.Store, key);
        Add(UiKit.Blocker("Dim"));
        // Under the top bar kept over the panels, and over the whole settings box with its close button.
        Box = Add(UiKit.Panel("Box", Vector2.Zero, BoxSize));
        Box.Add(UiKit.Text("Title", _text("STR_ACCESS_TITLE"), new Vector2(0, 390), new Vector2(440, 70), 42, Palette.Ink, bold: true));
        var access = context.Access;
        Switch("TapLink", "STR_ACCESS_TAP_LINK", 275, () => access.TapToLink, on => access.TapToLink = on);
        Switch("KeyFocus", "STR_ACCESS_KEY_FOCUS", 135, () => access.KeyboardFocus, on => access.KeyboardFocus = on);
        Switch("Inspect", "STR_ACCESS_INSPECT", -5, () => access.EnemyInspect, on => access.EnemyInspect = on);
        SizeRow(-165);
        Switch("Motion", "STR_ACCESS_MOTION", -325, () => access.ReducedMotion, on => access.ReducedMotion = on);
        var close = Box.Add(UiKit.PressSkinButton("CloseButton", "Red", "X", new Vector2(BoxSize.X / 2 - 40, BoxSize.Y / 2 - 40), new Vector2(76, 76), 36, GameState.Option));
        close.Clicked += Close;
        access.Changed += Show;
        Show();
    }

    public Image Box { get; }
    public override GameState State => GameState.none;

    /// <summary>A row with its caption, a line that says what it does, and an on/off switch at the right.</summary>
    private void Switch(string name, string key, float y, Func<bool> get, Action<bool> set)
    {
        Box.Add(UiKit.Well(name + "Well", new Vector2(0, y), new Vector2(580, 130)));
        Box.Add(UiKit.Text(name + "Label", _text(key), new Vector2(-85, y + 38), new Vector2(380, 44), 30, Palette.Ink, bold: true, align: HAlign.Left));
        Box.Add(UiKit.Text(name + "Hint", _text(key + "_HINT"), new Vector2(-85, y - 22), new Vector2(380, 76), 22, Soft, align: HAlign.Left));
        var b = Box.Add(UiKit.PressSkinButton(name + "Button", "Grey", _text("STR_ACCESS_OFF"), new Vector2(200, y), SwitchSize, 30, out var face, GameState.Option));
        b.Clicked += () => set(!get());
        _switches.Add((b, face, get));
    }

    private void SizeRow(float y)
    {
        Box.Add(UiKit.Well("SizeWell", new Vector2(0, y), new Vector2(580, 170)));
        Box.Add(UiKit.Text("SizeLabel", _text("STR_ACCESS_TEXT_SIZE"), new Vector2(0, y + 48), new Vector2(520, 44), 30, Palette.Ink, bold: true));
        var sizes = new[] { (TextSize.Normal, "STR_ACCESS_SIZE_NORMAL"), (TextSize.Large, "STR_ACCESS_SIZE_LARGE"), (TextSize.Largest, "STR_ACCESS_SIZE_LARGEST") };
        for (int i = 0; i < sizes.Length; i++)
        {
            var (size, key) = sizes[i];
            var b = Box.Add(UiKit.PressSkinButton("Size_" + size, "Grey", _text(key), new Vector2(-185 + i * 185, y - 30), SizeButton, 28, out var face, GameState.Option));
            b.Clicked += () => Context.Access.TextSize = size;
            _sizes.Add((size, face));
        }
    }

    /// <summary>The switches and the chosen size as they are stored: the chosen face blue, its caption on or off.</summary>
    private void Show()
    {
        if (IsDestroyed) return;
        foreach (var (button, face, get) in _switches)
        {
            bool on = get();
            face.Skin = on ? "Blue" : "Grey";
            var caption = _text(on ? "STR_ACCESS_ON" : "STR_ACCESS_OFF");
            foreach (var part in new[] { "Shade", "Text" })
                if (button.Child(part) is Label l) l.Text = caption;
        }
        var chosen = Context.Access.TextSize;
        foreach (var (size, face) in _sizes) face.Skin = size == chosen ? "Blue" : "Grey";
    }

    protected internal override void OnOpened(object? args)
    {
        Show();
        Box.Scale = Vector2.Zero;
        if (_openSeq == null) _openSeq = Tweens.Sequence(Box).Then(Box.ScaleTo(0f)).Then(Box.ScaleTo(1f, 0.2f)).KeepAlive();
        else _openSeq.Restart();
    }

    protected override void OnDestroyed()
    {
        Context.Access.Changed -= Show;
        base.OnDestroyed();
    }

    /// <summary>The settings' entry: a button at <paramref name="at"/> that opens the popup, placed in the settings.</summary>
    public static AccessPopup AddTo(Panel settings, Node box, GameContext context, Vector2 at, Vector2 size)
    {
        var popup = settings.Add(new AccessPopup(context));
        var b = box.Add(UiKit.PressSkinButton("AccessButton", "Grey", UiKit.LabelText(context.Store, "STR_UI_ACCESS"), at, size, 34, GameState.Option));
        b.Clicked += () => popup.Open();
        return popup;
    }
}

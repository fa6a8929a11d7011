/*
 * Builds the bar's nodes once in the constructor, then keeps them current by copying text and fill
 * out of a TopBarModel. The reset calls, the ITopBarDisplay calls, the frame update and the fixed
 * step share one pattern: change or advance the model first, then call Refresh, which rewrites the
 * shown values. The source feeds the model and is read directly only for the shop's key counter.
 * Level-ups travel the other way, from the model's event to the effect callback.
 */
using Game.App;
using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Player;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Lobby;

/// <summary>
/// The lobby's top bar: level badge and experience bar, nickname, gold, jewels and energy with its
/// refill countdown. The data store asks it to refresh a part after changing it.
/// </summary>
public sealed class UserInfoUI : Node, ITopBarDisplay
{
    /// <summary>
    /// Only the bar's size, its back and its edge strip follow this value. The two rows sit at
    /// fixed offsets from the centre, so a new height means placing them again.
    /// </summary>
    public const float Height = 176f;

    private readonly Action<string> _playFx;
    private readonly ITopBarSource _source;

    public UserInfoUI(ITopBarSource source, Action<string> playFx, FrameTexts texts) : base("UserInfoUI")
    {
        _playFx = playFx;
        _source = source;
        Size = new Vector2(720, Height);
        Pivot = new Vector2(0.5f, 0.5f);

        var back = Add(Image.Rect("Back", Vector2.Zero, Size, new Color(28, 24, 56, 215)));
        back.HitTestable = true; // touches on the bar do not reach the lobby behind it
        // Offsets count from the bar's centre with y upwards: -176 / 2 + 2 = -86, so the 4-high
        // strip covers -88 to -84, flush with the lower edge.
        Add(Image.Rect("Edge", new Vector2(0, -Height / 2 + 2), new Vector2(720, 4), Palette.Gold)).HitTestable = false;

        // Row 1: level badge, nickname and experience, energy.
        LevelBadge = Add(new Button("LevelBadge") { Position = new Vector2(-296, 34), Size = new Vector2(108, 108), Tint = Color.White, PicturePath = UiKit.Skin("Button_Orange", new Vector2(108, 108)) });
        var badgeFace = LevelBadge.Add(new Node("Face") { Position = new Vector2(0, 4), Size = new Vector2(90, 90) });
        // The badge wears a light skin face, so its words are the buttons' dark ink.
        badgeFace.Add(UiKit.Text("Lv", texts.Level, new Vector2(0, 24), new Vector2(80, 30), 22, Palette.ButtonInk, bold: true));
        LevelText = badgeFace.Add(UiKit.Text("LevelText", "1", new Vector2(0, -10), new Vector2(86, 50), 44, Palette.ButtonInk, bold: true));

        NickNameText = Add(UiKit.Text("NickNameText", "", new Vector2(-52, 56), new Vector2(360, 44), 32, Color.White, bold: true, align: HAlign.Left));
        Add(Image.Rect("ExpBack", new Vector2(-52, 14), new Vector2(360, 28), Color.White, UiKit.Skin("Bar_Back", new Vector2(360, 28)))).HitTestable = false;
        // Shares its centre with ExpBack and is 8 smaller each way, which leaves a 4-wide border
        // of the back visible around a full bar.
        ExpBar = Add(Image.Rect("ExpBar", new Vector2(-52, 14), new Vector2(352, 20), Color.White, UiKit.Skin("Bar_Fill_Green", new Vector2(352, 20))));
        ExpBar.HitTestable = false;
        ExpBar.FillAmount = 0;

        Add(Chip("EnergyChip", new Vector2(236, 34), new Vector2(228, 64), SkinPictures.Energy, out var energy));
        EnergyText = energy;
        EnergyText.FontSize = 28;

        // Row 2: gold and jewels.
        Add(Chip("GoldChip", new Vector2(-150, -50), new Vector2(300, 60), "UI/Icon/UI_lobby_icon_money", out var gold));
        GoldText = gold;
        Add(Chip("CashChip", new Vector2(190, -50), new Vector2(300, 60), "UI/Icon/UI_lobby_icon_gem", out var cash));
        CashText = cash;

        Model = new TopBarModel(source);
        // Subscribed only after the model is constructed, so a level-up raised inside its
        // constructor would play no effect.
        Model.LevelUp += () => _playFx("Lv_Up_FX");
        // Must stay last: Refresh writes to the labels and the experience bar and reads Model, all
        // of which are null until assigned above.
        Refresh();
    }

    public TopBarModel Model { get; }
    public Button LevelBadge { get; }
    public Label LevelText { get; }
    public Label NickNameText { get; }
    public Label GoldText { get; }
    public Label CashText { get; }
    public Label EnergyText { get; }
    public Image ExpBar { get; }

    /// <summary>The shop's key counter, when the shop is open; it mirrors the energy.</summary>
    public Label? ShopKeyCounter { get; set; }

    public void initTopUI() { Model.Init(); Refresh(); }
    public void ResetGold() { Model.ResetGold(); Refresh(); }
    public void ResetCash() { Model.ResetCash(); Refresh(); }
    public void ResetEnergy() { Model.ResetEnergy(); Refresh(); }
    public void ResetExp() { Model.ResetExp(); Refresh(); }

    /// <summary>
    /// Callers holding the interface land in the same public methods, so both routes update the
    /// model before the labels.
    /// </summary>
    void ITopBarDisplay.UpdateTopUI() => initTopUI();
    void ITopBarDisplay.UpdateTopUIGold() => ResetGold();
    void ITopBarDisplay.UpdateTopUICash() => ResetCash();
    void ITopBarDisplay.UpdateTopUIEnergy() => ResetEnergy();
    void ITopBarDisplay.UpdateTopUIExp() => ResetExp();

    /// <summary>Every fixed step: the energy refill.</summary>
    public void FixedStep()
    {
        // Nothing in this class calls FixedStep; its owner has to, or this part of the model does
        // not advance.
        Model.FixedStep();
        Refresh();
    }

    protected override void Update(float deltaTime)
    {
        Model.Update(deltaTime);
        Refresh();
    }

    /// <summary>
    /// Copies every part whichever one changed, so ResetGold also brings the other labels up to
    /// date.
    /// </summary>
    private void Refresh()
    {
        LevelText.Text = Model.LevelText;
        NickNameText.Text = Model.NickName;
        GoldText.Text = Model.Gold.Text;
        CashText.Text = Model.Jewels.Text;
        EnergyText.Text = Model.EnergyLine.TrimStart();
        ExpBar.FillAmount = Model.Exp.Fill;
        if (ShopKeyCounter is { IsDestroyed: false } key)
            key.Text = _source.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Image Chip(string name, Vector2 position, Vector2 size, string icon, out Label text)
    {
        var chip = UiKit.DarkPlate(name, position, size);
        var pic = chip.Add(Image.Rect("Icon", new Vector2(-size.X / 2 + 30, 0), new Vector2(56, 56), Color.White, icon));
        pic.HitTestable = false;
        // The right end is always 10 inside the chip: at width 300 the label is 236 wide around x
        // = 22, so it ends at 140 of 150. Right alignment holds the last digit still as the number
        // grows.
        text = chip.Add(UiKit.Text("Text", "", new Vector2(22, 0), new Vector2(size.X - 64, size.Y), 30, Color.White, bold: true, align: HAlign.Right));
        return chip;
    }
}

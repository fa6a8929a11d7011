using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Lobby;
using GameData;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>The result screen's look: the stage's backdrop, the banner, the familiar cards, the rewards and the buttons.</summary>
public sealed partial class RewardManager
{
    private const string ExpIcon = "UI/Skin/Arrow_Up";
    private const string PlayerIcon = ExpIcon;
    private const string GoldIcon = "UI/Icon/UI_lobby_icon_money";
    private const string KeyIcon = "UI/Icon/UI_lobby_icon_Key";
    /// <summary>
    /// Sets both the row count and the centring of a short last row in BuildRewards.
    /// </summary>
    private const int SlotsPerRow = 5;
    /// <summary>
    /// Vertical pitch of the reward text. Plate height, label size, line spacing and icon positions
    /// all derive from it, so text and icons stay aligned when it changes.
    /// </summary>
    private const float LineHeight = 40f;

    private sealed record FamiliarCard(Image Gauge, Label Level, Node LevelUp, Label ExpText);

    /// <summary>
    /// Index i here is the same familiar as familiars[i] and gauge.entries[i]; ShowGauges pairs
    /// them by position, so cards must be added in that order.
    /// </summary>
    private readonly List<FamiliarCard> _panels = new();
    // Icons of line 0 (experience, gold), one per line; the drops as slots (icon, name, amount).
    private readonly List<string> _lineIcons = new();
    /// <summary>
    /// Filled by Grant for equipment and items, so it stays empty after a defeat. Gold goes to the
    /// text line instead.
    /// </summary>
    private readonly List<(string Icon, string Name, int Amount)> _slots = new();
    private Node? _buttons;

    /// <summary>
    /// Runs from the first frame, and _buttons stays null until BuildButtons has run. Outside the
    /// tutorial ready is true from Start on; in the tutorial EndGauge sets it.
    /// </summary>
    public override void Update(float deltaTime)
    {
        // The tutorial holds the buttons until its gauges have filled.
        if (_buttons is null) return;
        _buttons.GroupOpacity = ready ? 1f : 0.55f;
        // Looks at direct children of _buttons, so a button nested deeper would not be switched.
        foreach (var b in _buttons.Children.OfType<Engine.UI.Button>()) b.Interactable = ready;
    }

    private void BuildBackdrop(bool win, IReadOnlyList<Stage_Data> rounds)
    {
        var (background, _) = BattleBackdrop.Of(_data, rounds);
        Root.Add(new Image("Background") { Size = new Vector2(720, 1280), PicturePath = background, Tint = win ? new Color(120, 120, 140) : new Color(78, 78, 96), HitTestable = false });
        Root.Add(new Image("Shade") { Size = new Vector2(720, 1280), Tint = new Color(8, 8, 24, win ? 90 : 130), HitTestable = false });
        if (win)
        {
            // A slow sunburst behind the victory ribbon.
            var rays = Root.Add(new Image("Rays") { Position = new Vector2(0, 505), Size = new Vector2(760, 760), PicturePath = "Particle/Burst", Tint = new Color(255, 214, 120), Opacity = 0.3f, HitTestable = false });
            rays.RotateBy(360f, 40f).Loop();
        }

        var banner = Root.Add(new Image("Banner")
        {
            Position = new Vector2(0, 505), Size = new Vector2(620, 194), HitTestable = false,
            PicturePath = win ? "UI/Skin/Banner_Victory" : "UI/Skin/Banner_Defeat",
        });
        var title = UiKit.ShadedText(banner, "Title", _data.GetString(win ? "STR_UI_VICTORY" : "STR_UI_DEFEAT"), new Vector2(0, 4), new Vector2(400, 90), 62,
            win ? Color.White : new Color(62, 66, 84));
        // Dark ink on the pale defeat ribbon needs no shadow.
        title.ShadeVisible = win;
        banner.Scale = new Vector2(1.6f);
        banner.ScaleTo(1f, 0.5f, Ease.OutBack);
    }

    private void BuildPanel(int i, TrailFamiliar_Battle f, Familiar_Data? species, bool arrow, ExperienceGauge.Entry entry)
    {
        var size = new Vector2(212, 290);
        var panel = Root.Add(UiKit.Panel("FamiliarPanel_" + i, new Vector2(-226 + 226 * i, 250), size));
        panel.HitTestable = false;
        panel.Add(new Image("Frame") { Position = new Vector2(0, 52), Size = new Vector2(160, 160), PicturePath = f.GetIconFrameSprite(), Tint = BattleView.ElementColor(f.Element), HitTestable = false });
        panel.Add(new Image("Portrait") { Position = new Vector2(0, 52), Size = new Vector2(136, 136), PicturePath = f.GetIconSprite(), Tint = f.isAlive() ? Color.White : new Color(90, 90, 90), HitTestable = false });
        // Only a familiar whose gauge will pass a level wears the arrow.
        if (arrow) panel.Add(Image.Rect("Arrow", new Vector2(70, 116), new Vector2(44, 44), Color.White, "UI/Skin/Arrow_Up")).HitTestable = false;
        panel.Add(UiKit.Text("Name", species is null ? "" : _data.GetString(species.String_ID), new Vector2(0, -44), new Vector2(200, 30), 22, Palette.Ink));
        var level = panel.Add(UiKit.Text("Level", "Lv. " + f.GetLevel(), new Vector2(0, -74), new Vector2(200, 32), 28, Palette.Ink, bold: true));
        // The numbers in dark ink on the card, the gauge slim below them: white on the gauge's blue read too faintly.
        var expText = panel.Add(UiKit.Text("ExpText", ExpNumbers(entry), new Vector2(0, -104), new Vector2(196, 28), 24, Palette.Ink, bold: true));
        var back = panel.Add(UiKit.Bar("GaugeBack", "Gauge", new Vector2(0, -128), new Vector2(184, 14), "Blue", out var bar));
        bar.FillAmount = entry.Fill;
        // A level-up stamps a pill on the card's top edge, above the portrait.
        var pill = panel.Add(Image.Rect("LevelUpPlate", new Vector2(0, 160), new Vector2(176, 48), Color.White, UiKit.Skin("Notice", new Vector2(176, 48))));
        pill.HitTestable = false;
        UiKit.ShadedText(pill, "LevelUp", _data.GetString("STR_UI_LEVEL_UP"), new Vector2(0, 1), new Vector2(168, 40), 26, new Color(150, 255, 120));
        pill.Visible = false;
        _panels.Add(new FamiliarCard(bar, level, pill, expText));
    }

    /// <summary>The gauge as numbers: experience in this level and what the level needs, or "MAX" at the top.</summary>
    private string ExpNumbers(ExperienceGauge.Entry e)
    {
        // Checked first, so no requirement is looked up for a familiar that has no next level.
        if (e.Lv >= e.MaxLv) return "MAX";
        var need = _data.GetMaxEXPByLevel(e.Lv);
        // The fraction is cut, not rounded, as EndGauge does when it stores the value, so both
        // agree: 149.9 of 200 reads 149/200. Max keeps a negative value away from the unsigned
        // cast.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(uint)Math.Max(0f, e.Exp)}/{need}");
    }

    /// <summary>
    /// The rewards on a plate: line 0 (the player's experience, the familiars', gold) as text with an
    /// icon per line, the drops as slots; a defeat shows a word of encouragement instead. In the
    /// tutorial the drops are only a look: under their own heading, on grey slots, never as gains.
    /// </summary>
    private void BuildRewards(bool win, bool lookOnly)
    {
        string line0 = reward_text.reward_text[0].TrimEnd('\n');
        int lines = line0.Length == 0 ? 0 : line0.Split('\n').Length;
        int rows = (_slots.Count + SlotsPerRow - 1) / SlotsPerRow;
        float look = lookOnly && rows > 0 ? LookHeading : 0;
        float height = win ? 70 + lines * LineHeight + (rows > 0 ? 20 + look + rows * 150 : 0) + 24 : 170;
        float centre = win ? -160 : -110;
        float top = centre + height / 2;

        Root.Add(UiKit.DarkPlate("RewardPlate", new Vector2(0, centre), new Vector2(660, height)));
        // The text lines hang from the root, where scripts and tests read them.
        var text = Root.Add(new Label("RewardText_0", line0)
        {
            Position = new Vector2(30, top - 70 - lines * LineHeight / 2), Size = new Vector2(560, Math.Max(1, lines) * LineHeight),
            FontSize = 30, Bold = true, LineSpacing = LineHeight / 30f, HAlign = HAlign.Left, VAlign = VAlign.Top, Wrap = false, HitTestable = false,
        });
        if (!win)
        {
            Root.Add(UiKit.Text("DefeatHint", _data.GetString("STR_UI_DEFEAT_HINT"), new Vector2(0, centre), new Vector2(600, 140), 32, Color.White, bold: true));
            return;
        }
        UiKit.ShadedText(Root, "RewardTitle", _data.GetString("STR_UI_RESULT_REWARDS"), new Vector2(0, top - 36), new Vector2(600, 50), 34, Palette.Gold);
        for (int k = 0; k < lines && k < _lineIcons.Count; k++)
            text.Add(Image.Rect("Icon" + k, new Vector2(-text.Size.X / 2 - 28, text.Size.Y / 2 - (k + 0.5f) * LineHeight), new Vector2(38, 38), Color.White, _lineIcons[k])).HitTestable = false;

        float rowTop = top - 70 - lines * LineHeight - 20;
        if (look > 0)
        {
            // A rule and a heading part the look from the gains above.
            Root.Add(Image.Rect("RewardLookRule", new Vector2(0, rowTop), new Vector2(600, 2), new Color(255, 255, 255, 90))).HitTestable = false;
            UiKit.ShadedText(Root, "RewardLookTitle", _data.GetString("STR_UI_RESULT_LOOK_ONLY"), new Vector2(0, rowTop - look / 2), new Vector2(620, 40), 28, LookInk);
            rowTop -= look;
        }
        for (int j = 0; j < _slots.Count; j++)
        {
            int row = j / SlotsPerRow, inRow = Math.Min(SlotsPerRow, _slots.Count - row * SlotsPerRow);
            float x = (j % SlotsPerRow - (inRow - 1) / 2f) * 124;
            var (icon, name, amount) = _slots[j];
            var slot = Root.Add(UiKit.Panel("RewardItem_" + j, new Vector2(x, rowTop - 52 - row * 150), new Vector2(104, 104)));
            slot.HitTestable = false;
            // A look is grey, its picture faded: seen, not taken.
            if (lookOnly) slot.Tint = new Color(150, 150, 160);
            slot.Add(Image.Rect("Icon", new Vector2(0, 4), new Vector2(78, 78), lookOnly ? new Color(255, 255, 255, 170) : Color.White, icon)).HitTestable = false;
            var chip = slot.Add(UiKit.DarkPlate("AmountPlate", new Vector2(26, -36), new Vector2(62, 32)));
            chip.Add(UiKit.Text("Amount", "×" + amount, new Vector2(0, 1), new Vector2(60, 30), 22, Color.White, bold: true));
            // Two lines for a long name: the slots stand 124 apart.
            var nameLabel = slot.Add(UiKit.Text("Name", name, new Vector2(0, -82), new Vector2(122, 56), 22, lookOnly ? LookInk : Color.White));
            nameLabel.Wrap = true;
            // The slots pop in one after another.
            slot.Scale = Vector2.Zero;
            Tweens.Sequence(slot).Delay(0.35f + 0.08f * j).Then(new PropertyTween(slot, NodeProperty.Scale, new Vector4(1, 1, 0, 0), 0.25f, Ease.OutBack));
        }
    }

    private const float LookHeading = 50f;
    /// <summary>The look's words: a pale grey that still reads on the dark plate.</summary>
    private static readonly Color LookInk = new(205, 205, 215);

    /// <summary>Where the quit button leads: the lobby in the tutorial, else back to the map or the event list of this stage.</summary>
    public string QuitCaptionKey => _data.IsTutorial() ? "STR_UI_TO_LOBBY" : _data.choice_event_stage is not null && _data.choice_stage is null ? "STR_UI_TO_EVENTS" : "STR_UI_TO_MAP";

    private void BuildButtons()
    {
        bool isEvent = _data.choice_event_stage is not null;
        _buttons = Root.Add(new Node(isEvent ? "EventButtons" : "StageButtons") { Position = new Vector2(0, -490) });
        var size = new Vector2(300, 116);
        var quit = _buttons.Add(UiKit.PressSkinButton("QuitButton", "Grey", _data.GetString(QuitCaptionKey), new Vector2(-165, 0), size, 38, GameState.Battle, GameState.Main));
        quit.Clicked += OnBtnQuit;
        // After a lost tutorial battle the only way on is to fight it again.
        quit.Visible = !TutorialRetry;
        var restart = _buttons.Add(UiKit.PressSkinButton("RestartButton", "Orange", _data.GetString("STR_UI_RETRY"), new Vector2(165, 0), size, 36, GameState.Battle, GameState.Main));
        restart.Clicked += OnBtnRestart;
        if (TutorialRetry) restart.Position = new Vector2(0, 0);
        foreach (var part in new[] { "Shade", "Text" })
            if (restart.Child(part) is { } caption) caption.Position += new Vector2(0, 17);
        // What a restart costs, with the key icon of the top bar.
        restart.Add(Image.Rect("EnergyIcon", new Vector2(-24, -22), new Vector2(40, 40), Color.White, KeyIcon)).HitTestable = false;
        // On the light orange face the cost is the caption's dark ink, as the caption above it.
        restart.Add(UiKit.Text("Energy", RestartCost.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(36, -21), new Vector2(60, 36), 30, Palette.ButtonInk, bold: true, align: HAlign.Left));
    }
}

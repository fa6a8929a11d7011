/*
 * Asks for, confirms and reports bulk sales and decompositions of equipment. The rule panel turns
 * its two drop-downs and level field into a BulkRule, has the inventory model replace its check
 * list with the matches, previews them and opens the confirmation with its own method as callback.
 * The confirmation asks once, or twice for high grades, then closes and runs that callback, which
 * passes control to the inventory manager. The check list in the manager's model is the state
 * these steps share, so the panel clears it on cancel and before each new rule. The result popup
 * stands apart and lists what was granted.
 */
using Engine.UI;
using Game.App;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using InvenItemData = Protocol.InvenItemData;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// The question before a bulk sale or decomposition: the pieces, the text, yes and no. With a piece of
/// three stars or more, yes first asks again, naming how many pieces and the best grade.
/// Controls: "Box/Face/List", "Box/Face/Text", "Box/Face/YesButton", "Box/Face/NoButton".
/// </summary>
public sealed class BulkConfirmPopup : BagPopup
{
    private readonly ScrollView _list;
    private readonly Label _text;
    /// <summary>
    /// Null before the first Show and again once yes is accepted, which turns a further press of
    /// the yes button into a no-op.
    /// </summary>
    private BulkConfirmation? _confirmation;
    private Action? _yes;
    /// <summary>
    /// True once the high-grade question is on screen; Show resets it, so each new confirmation
    /// warns afresh.
    /// </summary>
    private bool _warned;
    /// <summary>
    /// Kept from Show because the high-grade question replaces the whole text and must append the
    /// same total.
    /// </summary>
    private string _total = "";

    public BulkConfirmPopup(GameContext context, string name) : base(name, context, new Vector2(640, 720))
    {
        _list = Face.Add(ScrollView.Create("List", new Vector2(0, 140), new Vector2(580, 300), Vector2.Zero, new Color(0, 0, 0, 40)));
        _text = Caption("Text", "", new Vector2(0, -110), new Vector2(580, 150), 27);
        Button("YesButton", "Green", "STR_UI_YES", DialogButtons.Yes(140, -290), new Vector2(240, 86), OnBtnConfirmCheck);
        // No just closes: the callback is not run, and the stored confirmation stays until the
        // next Show overwrites it.
        Button("NoButton", "Grey", "STR_UI_NO", DialogButtons.No(140, -290), new Vector2(240, 86), Close);
    }

    /// <summary>
    /// With no state of its own, the popup gets ItemInven from LiveStates, so its buttons act in
    /// the inventory screen's state.
    /// </summary>
    public override GameState State => GameState.none;
    public Label Question => _text;
    public IReadOnlyList<InvenEquipmentData> Pieces => _confirmation?.Pieces ?? [];

    public void Show(BulkConfirmation confirmation, Action yes)
    {
        _confirmation = confirmation;
        _yes = yes;
        _warned = false;
        // Grid destroys the entries of the last call before adding these and makes them
        // non-interactive. Seven pieces in five columns take (7 + 4) / 5 = 2 rows of 110, a
        // content height of 228.
        Grid(_list, confirmation.Pieces.Select(p =>
        {
            var e = new ItemInvenContent("Equip_" + p.index, Context, 100f, LiveStates);
            e.SetInvenEquipmentData(p);
            e.Initialize();
            return e;
        }).ToList(), 100f, 5);
        // A sale names what it brings: the pieces' sale prices added up, as the server prices them.
        _total = confirmation.TextKey == "STR_SELL_ALL_CONFIRM"
            ? "\n" + SellQuote.Total(Store, confirmation.Pieces.Aggregate(0UL, (sum, p) => sum + (Store.GetEquipmentDataByID(p.ItemID)?.Sell_Price ?? 0)))
            : "";
        // The key is empty when the model is in neither selling nor decomposing mode; it is then
        // not looked up and the question stays blank.
        _text.Text = (confirmation.TextKey.Length == 0 ? "" : Text(confirmation.TextKey)) + _total;
        Open();
    }

    /// <summary>The yes button: a second question for high grades, then the request.</summary>
    public void OnBtnConfirmCheck()
    {
        if (_confirmation is not { } c) return;
        // The first yes on a list whose best grade is 3 or more only swaps the text and returns
        // with the popup still open; the second yes finds _warned set and goes on to the callback.
        if (c.NeedsGradeWarning && !_warned)
        {
            _warned = true;
            _text.Text = string.Format(Text("STR_UI_BULK_HIGH_GRADE"), c.Pieces.Count, c.BestClass) + _total;
            UiKit.Grow(Box, 0.15f);
            return;
        }
        // The order matters: dropping the confirmation blocks a repeated press, and closing before
        // the callback runs means that a popup the callback opens is not covered or closed by this
        // one.
        var yes = _yes;
        _confirmation = null;
        Close();
        yes?.Invoke();
    }
}

/// <summary>
/// A rule panel ("BulkSell" or "BulkDecom"): a part, a highest grade and a highest level pick the
/// pieces to sell or decompose. Controls: "Box/Face/PartDropDown", "Box/Face/StarDropDown",
/// "Box/Face/LevelText", "Box/Face/ApplyButton", "Box/Face/CancelButton", "Box/Face/Preview".
/// </summary>
public sealed class BulkDecomposition : BagPopup
{
    private readonly InvenManager _manager;
    private readonly ScrollView _preview;

    public BulkDecomposition(GameContext context, string name, InvenManager manager) : base(name, context, new Vector2(640, 820))
    {
        _manager = manager;
        Caption("Title", Text("STR_UI_BULK_RULE_TITLE"), new Vector2(0, 350), new Vector2(560, 50), 32).Bold = true;
        Caption("PartLabel", Text("STR_UI_BULK_PART"), new Vector2(-170, 270), new Vector2(220, 50), 26);
        Caption("StarLabel", Text("STR_UI_BULK_STARS"), new Vector2(-170, 190), new Vector2(220, 50), 26);
        Caption("LevelLabel", Text("STR_UI_BULK_LEVEL"), new Vector2(-170, 110), new Vector2(220, 50), 26);
        // The selected Value goes to BulkRule unconverted, as does that of the star list, so the
        // order of the entries must stay in step with how the rule reads the number.
        PartDropDown = Face.Add(DropDown.Create("PartDropDown", new Vector2(120, 270), new Vector2(300, 58), new Color(92, 56, 32),
            new[] { "STR_UI_FILTER_ALL", "STR_UI_FILTER_NECK", "STR_UI_FILTER_BRACELET", "STR_UI_FILTER_EARRING" }.Select(Text), 24));
        StarDropDown = Face.Add(DropDown.Create("StarDropDown", new Vector2(120, 190), new Vector2(300, 58), new Color(92, 56, 32),
            new[] { "STR_UI_STAR_1", "STR_UI_STAR_2", "STR_UI_STAR_3", "STR_UI_STAR_4" }.Select(Text), 24));
        foreach (var d in new[] { PartDropDown, StarDropDown })
            d.Add(UiKit.Text("Arrow", "▼", new Vector2(125, 0), new Vector2(30, 40), 22, Palette.Gold));
        LevelText = Face.Add(TextField.Create("LevelText", new Vector2(120, 110), new Vector2(300, 58), new Color(92, 56, 32), "0", 26));
        LevelText.CharacterLimit = 4;
        _preview = Face.Add(ScrollView.Create("Preview", new Vector2(0, -110), new Vector2(580, 340), Vector2.Zero, new Color(0, 0, 0, 40)));
        Button("ApplyButton", "Orange", "STR_UI_BULK_APPLY", DialogButtons.Yes(140, -340), new Vector2(240, 86), SetEquipmentBySetting);
        Button("CancelButton", "Grey", "STR_UI_CANCEL", DialogButtons.No(140, -340), new Vector2(240, 86), OnBtnCancel);
    }

    public override GameState State => GameState.none;
    public DropDown PartDropDown { get; }
    public DropDown StarDropDown { get; }
    public TextField LevelText { get; }
    public int PreviewCount => _preview.Content.Children.Count;

    /// <summary>
    /// Each opening starts from the same rule, with both lists at value 0, level "0" and no
    /// preview, so nothing carries over from the last use.
    /// </summary>
    protected internal override void OnOpened(object? args)
    {
        base.OnOpened(args);
        PartDropDown.Value = 0;
        StarDropDown.Value = 0;
        LevelText.Text = "0";
        // An empty list makes Grid a plain clear: the old entries are destroyed and the content
        // height falls to 8, as (0 + 5) / 6 is zero rows.
        Grid(_preview, [], 90f, 6);
    }

    /// <summary>
    /// Done here and not in the buttons' handlers, so the drop-down lists are hidden whichever way
    /// the panel is closed.
    /// </summary>
    protected internal override void OnClosed()
    {
        PartDropDown.Hide();
        StarDropDown.Hide();
    }

    /// <summary>Applies the rule: the check list becomes the matched pieces and the question is asked.</summary>
    public void SetEquipmentBySetting()
    {
        // Checks and preview are emptied before the input is read, so an invalid level or a rule
        // without matches leaves nothing checked from an earlier attempt.
        _manager.Model.ClearEquipCheck();
        _manager.ShowChecks();
        Grid(_preview, [], 90f, 6);
        // On a level that does not parse, the panel stays open after the notice so the player can
        // correct it.
        if (!BulkRule.TryParseLevel(LevelText.Text, out var level))
        {
            Context.Messages.Notice(Text("STR_UI_BULK_LEVEL_INVALID"));
            return;
        }
        var confirmation = _manager.Model.SetEquipmentBySetting(new BulkRule(PartDropDown.Value, StarDropDown.Value, level));
        if (confirmation is null)
        {
            Context.Messages.Notice(Text("STR_NO_SUBJECT_ITEM"));
            return;
        }
        Grid(_preview, confirmation.Pieces.Select(p =>
        {
            var e = new ItemInvenContent("Equip_" + p.index, Context, 90f, LiveStates);
            e.SetInvenEquipmentData(p);
            e.Initialize();
            return e;
        }).ToList(), 90f, 6);
        // The panel stays open under the question. After a no, the matched pieces remain checked
        // and previewed until the player applies again or cancels.
        _manager.Confirm.Show(confirmation, OnBtnConfirmCheck);
    }

    /// <summary>
    /// Runs as the confirmation's callback, after that popup has closed. Unlike cancel it leaves
    /// the check list alone, because the manager is called to act on the checked pieces.
    /// </summary>
    public void OnBtnConfirmCheck()
    {
        Grid(_preview, [], 90f, 6);
        _manager.OnBntEquipCheckConfirm();
        Close();
    }

    public void OnBtnCancel()
    {
        Grid(_preview, [], 90f, 6);
        _manager.Model.ClearEquipCheck();
        _manager.ShowChecks();
        Close();
    }

    /// <summary>
    /// Goes through cancel instead of a bare Close, so leaving by the back key also clears the
    /// checks.
    /// </summary>
    protected internal override bool OnBackKey()
    {
        OnBtnCancel();
        return true;
    }
}

/// <summary>What a decomposition gave, as the server granted it. Controls: "Box/Face/List", "Box/Face/OkButton".</summary>
public sealed class DecompositionResultPopup : BagPopup
{
    private readonly ScrollView _list;

    public DecompositionResultPopup(GameContext context, string name) : base(name, context, new Vector2(620, 560))
    {
        Caption("Text", Text("STR_DECOMPOSITION_ITEM_SUCCESS"), new Vector2(0, 200), new Vector2(560, 90), 28);
        _list = Face.Add(ScrollView.Create("List", new Vector2(0, 10), new Vector2(560, 240), Vector2.Zero, new Color(0, 0, 0, 40)));
        Button("OkButton", "Green", "STR_UI_OK", new Vector2(0, -200), new Vector2(260, 86), Close);
    }

    public override GameState State => GameState.none;
    public IReadOnlyList<InvenItemData> Shown { get; private set; } = [];

    /// <summary>
    /// Entries with amount 0 are dropped first; if none remain, the popup still opens, with its
    /// success text over an empty list.
    /// </summary>
    public void Show(IReadOnlyList<InvenItemData> granted)
    {
        Shown = granted.Where(g => g.amount != 0).ToList();
        Grid(_list, Shown.Select(g =>
        {
            var e = new ItemInvenContent("Item_" + g.ItemID, Context, 100f, LiveStates);
            e.SetInvenItemData(g);
            e.Initialize();
            return e;
        }).ToList(), 100f, 5);
        Open();
    }
}

/*
 * Lets the player feed upgrade materials to one piece of equipment and pay for it.
 * InitWithEquipmentData must come first: it builds a ReinforceSelection for the piece, fills the
 * controls and opens the popup. Touching a stack or slot passes its index to the selection, and if
 * that accepts the change, Redraw copies its new state to the controls and plays the gauge.
 * Confirming sends the selection to the store, whose callback closes the popup and refreshes the
 * inventory. Selection is null before the first piece and after a request is sent, and the touch
 * and confirm handlers then do nothing.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// Feeding upgrade materials to a piece ("EquipmentReinforcePopup"). Its rules are
/// <see cref="ReinforceSelection"/>. Controls under "Box/Face": "Materials/Content/Material_{i}"
/// (the stacks), "Slots/Slot_{j}" (ten selection slots), "Gauge" with "Fill", "ExpText", "CostText",
/// "LabelText", "CurrentText", "PreviewText", "ConfirmButton", "ExitButton".
/// </summary>
public sealed class EquipmentReinforcePopup : BagPopup
{
    /// <summary>
    /// Must not be smaller than the number of kinds the selection accepts: Redraw walks the slots,
    /// so a kind beyond the last slot would be charged but not shown.
    /// </summary>
    public const int SlotCount = 10;
    /// <summary>
    /// Starting x of the slide: the box is 660 wide, so at 720 its left edge lies at 390, right of
    /// the centre.
    /// </summary>
    private const float SlideFrom = 720f;
    // Below the lobby's top bar.
    private const float BoxY = -60f;

    private readonly ItemInfoPopup _info;
    private readonly InvenManager _inventory;
    private readonly Image _icon, _stars, _fill;
    private readonly Label _labelText, _current, _preview, _expText, _costText;
    private readonly ScrollView _materials;
    private readonly List<ItemInvenContent> _slots = new();
    /// <summary>
    /// Runs parallel to Selection.UnusedItemDatas: the same index means the same stack. This holds
    /// because the selection lowers a used-up stack to 0 and does not remove it.
    /// </summary>
    private readonly List<ItemInvenContent> _unused = new();
    /// <summary>
    /// The chain now playing, kept so that the next change can stop it.
    /// </summary>
    private Sequence? _gauge;

    public EquipmentReinforcePopup(GameContext context, ItemInfoPopup info, InvenManager inventory)
        : base("EquipmentReinforcePopup", context, new Vector2(660, 960))
    {
        _info = info;
        _inventory = inventory;
        Face.Add(UiKit.Picture("IconSlot", BagPictures.Slot(new Vector2(150, 150)), new Vector2(-200, 350), new Vector2(150, 150)));
        _icon = Face.Add(UiKit.Picture("Icon", null, new Vector2(-200, 356), new Vector2(124, 124)));
        _stars = Face.Add(UiKit.Picture("Stars", EquipmentLook.StarSheet, new Vector2(-200, 258), new Vector2(120, 30)));
        _stars.SheetColumns = 4;
        _labelText = Caption("LabelText", "", new Vector2(-10, 350), new Vector2(150, 90), 24);
        _current = Caption("CurrentText", "", new Vector2(120, 350), new Vector2(110, 90), 26);
        Caption("Arrow", "▶", new Vector2(190, 350), new Vector2(40, 60), 26, Palette.Rim);
        _preview = Caption("PreviewText", "", new Vector2(260, 350), new Vector2(110, 90), 26, new Color(40, 130, 70));
        var gauge = Face.Add(UiKit.Bar("Gauge", "Fill", new Vector2(60, 262), new Vector2(400, 28), "Gold", out _fill));
        _fill.FillAmount = 0;
        _expText = gauge.Add(UiKit.Text("ExpText", "", new Vector2(0, 1), new Vector2(400, 28), 22, Color.White, bold: true));

        Caption("SlotsTitle", Text("STR_UI_REINFORCE_MATERIALS"), new Vector2(0, 215), new Vector2(600, 40), 24);
        var slots = Face.Add(new Node("Slots") { Position = new Vector2(0, 90), Size = new Vector2(600, 220) });
        for (int j = 0; j < SlotCount; j++)
        {
            // The handler needs its own copy: a for loop has a single j, so handlers capturing it
            // would pass 10 once the loop has ended.
            int at = j;
            var slot = slots.Add(new ItemInvenContent("Slot_" + j, Context, 100f, GameState.EquipmentReinforce));
            // Two rows of five: slot 7 is column 2 of row 1, at x = -232 + 232 = 0 and y = 55 -
            // 112 = -57.
            slot.Position = new Vector2(-232 + j % 5 * 116, 55 - j / 5 * 112);
            // An empty slot can be touched too; its index is then past the chosen kinds and the
            // selection refuses it.
            slot.Touched += _ => SelectedUsingMaterial(at);
            _slots.Add(slot);
        }
        _materials = Face.Add(ScrollView.Create("Materials", new Vector2(0, -140), new Vector2(600, 130), Vector2.Zero, new Color(0, 0, 0, 40)));
        _materials.Vertical = false;
        _materials.Horizontal = true;
        Caption("CostLabel", Text("STR_UI_REINFORCE_COST"), new Vector2(-170, -255), new Vector2(200, 44), 26);
        Face.Add(UiKit.Picture("GoldIcon", "UI/Icon/UI_lobby_icon_money", new Vector2(-20, -255), new Vector2(44, 44)));
        _costText = Caption("CostText", "0", new Vector2(110, -255), new Vector2(200, 44), 30);
        _costText.Bold = true;
        Button("ConfirmButton", "Green", "STR_UI_REINFORCE", DialogButtons.Yes(150, -375), new Vector2(250, 90), DoReinforce, 32);
        Button("ExitButton", "Grey", "STR_UI_CANCEL", DialogButtons.No(150, -375), new Vector2(250, 90), Exit, 32);
    }

    public override GameState State => GameState.EquipmentReinforce;
    public ReinforceSelection? Selection { get; private set; }
    public IReadOnlyList<ItemInvenContent> usingitemlist => _slots;
    public IReadOnlyList<ItemInvenContent> unuseditemlist => _unused;
    public Image GaugeFill => _fill;
    public Label ExpText => _expText;
    public Label CostText => _costText;
    public Label PreviewText => _preview;

    public void InitWithEquipmentData(InvenEquipmentData data)
    {
        // Throws for a piece whose ItemID has no equipment data, before anything here has changed.
        // The selection works on copies of the material stacks, so choosing materials leaves the
        // store's amounts untouched.
        var s = new ReinforceSelection(Store, data);
        Selection = s;
        var kind = s.OriginData;
        if (!string.IsNullOrEmpty(kind.IconPath)) _icon.PicturePath = kind.IconPath;
        _stars.Frame = EquipmentLook.StarFrame(kind);
        var stat = EquipmentLook.StatKey(kind.OptionType) is { } key ? Store.GetString(key) : "";
        _labelText.Text = string.Format("{0}\n{1}", Store.GetString("STR_LEVEL"), stat);
        _current.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", data.level, EquipmentLook.Amount(EquipmentLook.WearerValue(kind, data.level)));
        foreach (var e in _unused) e.Destroy();
        _unused.Clear();
        for (int i = 0; i < s.UnusedItemDatas.Count; i++)
        {
            int at = i;
            var e = _materials.Content.Add(new ItemInvenContent("Material_" + i, Context, 104f, GameState.EquipmentReinforce));
            e.SetInvenItemData(s.UnusedItemDatas[i]);
            e.Initialize();
            e.PlayFX_Name = "Button_FX";
            // Cells of 104 with a gap of 12, so stack 3 is centred at 62 + 348 = 410.
            e.Position = new Vector2(62 + i * 116, -65);
            e.Touched += _ => SelectedUnusedMaterial(at);
            _unused.Add(e);
        }
        // Never narrower than the view: five stacks need 592 and get 600, while six need 708 and
        // can be scrolled.
        _materials.Content.Size = new Vector2(Math.Max(600, 12 + s.UnusedItemDatas.Count * 116), 130);
        _materials.ScrollToTop();
        // A gauge chain left from an earlier piece would otherwise go on moving the bar after it
        // is set below.
        _fill.KillTweens();
        var need = s.Need(data.level);
        // A need of 0 shows a full bar and avoids the division; otherwise 30 experience of 120
        // fills a quarter.
        _fill.FillAmount = need == 0 ? 1f : Math.Min(1f, (float)data.exp / need);
        Open();
        // The bar already stands at the stored experience, so the steps computed with the new
        // selection are not played.
        Redraw(animate: false);
    }

    /// <summary>
    /// Replaces the base class's grow effect with a slide from the right. Running tweens are
    /// stopped first so that an unfinished slide does not compete with the new one.
    /// </summary>
    protected internal override void OnOpened(object? args)
    {
        Box.KillTweens();
        Box.Scale = Vector2.One;
        Box.Position = new Vector2(SlideFrom, BoxY);
        Box.MoveTo(new Vector2(0, BoxY), 0.2f, Ease.OutQuad);
    }

    public void SelectedUnusedMaterial(int i)
    {
        // Refused for a used-up stack, for a new kind when the slots are full, or when the preview
        // is already at the highest level. Nothing changed then, so nothing is redrawn.
        if (Selection is not { } s || !s.SelectedUnusedMaterial(i)) return;
        Redraw(animate: true);
    }

    public void SelectedUsingMaterial(int j)
    {
        if (Selection is not { } s || !s.SelectedUsingMaterial(j)) return;
        Redraw(animate: true);
    }

    /// <summary>Slots, material counts, cost, preview and gauge from the selection.</summary>
    private void Redraw(bool animate)
    {
        if (Selection is not { } s) return;
        for (int j = 0; j < _slots.Count; j++)
        {
            // The chosen kinds are packed from index 0, so the slots from Count on are the empty
            // ones; taking the last unit of a kind moves later kinds one slot forward.
            if (j < s.UsingItemDatas.Count)
            {
                var (item, count) = s.UsingItemDatas[j];
                _slots[j].SetInvenItemData(new Protocol.InvenItemData { ItemID = item.Item_ID, amount = (uint)count });
            }
            else _slots[j].SetInvenItemData(new Protocol.InvenItemData());
            _slots[j].Initialize();
            // An empty slot keeps its node and frame; just the icon and amount are hidden, and
            // they return when the slot is filled again.
            _slots[j].Child("Icon")!.Visible = _slots[j].AmountText.Visible = j < s.UsingItemDatas.Count;
        }
        // Stacks keep their places while feeding, so updating the amount is enough; a used-up
        // stack stays visible with amount 0.
        for (int i = 0; i < _unused.Count; i++) _unused[i].AmountText.Text = EquipmentLook.Amount(s.UnusedItemDatas[i].amount);
        _costText.Text = EquipmentLook.Amount(s.cost);
        _preview.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", s.PreviewLevel, EquipmentLook.Amount(EquipmentLook.WearerValue(s.OriginData, s.PreviewLevel)));
        _expText.Text = s.ExpText;
        if (!animate) return;
        // Both the old chain and the fill's tweens are stopped, or they would keep writing to the
        // bar. The new chain starts from wherever the bar stands.
        _gauge?.Kill();
        _fill.KillTweens();
        _gauge = Tweens.Sequence(_fill);
        // Going from level 2 to 4 below the maximum gives five steps: fill to 1, jump to 0, fill
        // to 1, jump to 0, then fill to the remaining share. The three fills take 0.1 s each, so
        // the chain lasts 0.3 s whatever the number of levels.
        foreach (var step in s.Gauge) _gauge.Then(_fill.FillTo(step.To, step.Seconds));
    }

    /// <summary>The confirm button: the server is told the materials, the result and the price.</summary>
    public void DoReinforce()
    {
        if (Selection is not { } s) return;
        // A cost of 0 is ignored silently, too little gold gives a notice, and Ok matches no case
        // and falls through to the request.
        switch (s.CanConfirm(Store.Account.Gold))
        {
            case ReinforceVerdict.NothingToApply: return;
            case ReinforceVerdict.NeedMoreGold: Context.Messages.Notice(Text("STR_NEED_MORE_GOLD")); return;
        }
        // Cleared before sending, so a second press or a touch on a material during the wait has
        // no effect; the local s still supplies the request.
        Selection = null;
        Store.ReinforceEquipment(s.Data, s.ResultPiece(), s.Materials(), s.cost, ok =>
        {
            // The player may have left with the exit button before the answer came, so the popup
            // is closed only if still open.
            if (IsOpen) Exit();
            // The item list is rebuilt after a failure as well as a success, but the info popup
            // shows the reinforced piece on success alone.
            if (!ok) { _inventory.ResetItemInven(); return; }
            _info.ShowReinforced();
            _inventory.ResetItemInven();
        });
    }

    /// <summary>
    /// Nothing needs undoing, since the chosen units were taken from the selection's copies; the
    /// next InitWithEquipmentData replaces the selection.
    /// </summary>
    public void Exit() => Close();

    /// <summary>The back key is left to the popup's own buttons.</summary>
    protected internal override bool OnBackKey() => false;
}

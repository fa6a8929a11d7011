/*
 * Draws the player's bag and turns touches into calls on InventoryModel, which holds the tab,
 * sort, filter and check state, so each handler changes the model first and then redraws from it.
 * ShowTab sets which controls are visible and rebuilds the visible list, destroying its old
 * entries and making new ones. In selection mode, touches on equipment flip checks; the confirm
 * button asks the model for a confirmation, shows it in a popup, and the popup's callback sends
 * one sell or decompose request to the store. A successful reply returns an open bag to normal
 * browsing. While open, the panel also listens for inventory reloads and rebuilds both tabs.
 */
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Game.Data;
using Game.Familiars;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using InvenItemData = Protocol.InvenItemData;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// The bag ("InvenPopup"): the familiar tab and the item tab with their order and filter, and the
/// selection mode that sells or decomposes equipment in one request. Its rules are
/// <see cref="InventoryModel"/>; this draws them and routes touches. Controls keep stable names:
/// "Tabs/FamiliarTab", "Tabs/ItemTab", "CloseButton", "FamiliarSort", "ItemSort", "FamiliarList",
/// "ItemList" (entries "Familiar_{index}", "Item_{id}", "Equip_{index}"), "ChoiceBar/SellButton",
/// "ChoiceBar/DecomButton", "SelectionBar/BulkButton", "SelectionBar/ConfirmButton", "SelectionBar/CancelButton".
/// </summary>
public sealed class InvenManager : Panel, IFamiliarNeighbours, IFamiliarInventoryView
{
    public const string PanelName = "InvenPopup";
    private const int Columns = 5;
    /// <summary>
    /// Five columns of 132 take 660 of the 680 width. Column centres run from 78 (132 / 2 + 12) to
    /// 606, so changing Step or Columns means checking ListWidth as well.
    /// </summary>
    private const float Step = 132f, ListWidth = 680f, ListHeight = 720f;
    /// <summary>
    /// Both bag states, for the controls that serve either tab. The sell, decompose and selection
    /// buttons are given ItemInven alone.
    /// </summary>
    private static readonly GameState[] Tabs = [GameState.FamiliarInven, GameState.ItemInven];

    private readonly DataManager _store;
    private readonly Image _sheet;
    private readonly StateControlledButton _familiarTab, _itemTab;
    private readonly DropDown _familiarSort, _itemSort;
    private readonly ScrollView _familiarList, _itemList;
    private readonly Node _choiceBar, _selectionBar;
    private readonly StateControlledButton _bulkButton;
    private readonly ShadedLabel _hint;
    /// <summary>
    /// The entries now in the item list, in display order and without the section headers.
    /// ShowChecks walks it to refresh the marks, and BuildItemTab empties and refills it.
    /// </summary>
    private readonly List<ItemInvenContent> _itemEntries = new();
    private readonly List<FamiliarInvenContent> _familiarEntries = new();
    private bool _everOpened;

    /// <summary>
    /// Builds the controls once; later openings reuse them and only the list entries are remade.
    /// Nothing here subscribes to the store, which OnOpened does.
    /// </summary>
    public InvenManager(GameContext context, InventoryViewChoice choice) : base(PanelName, context)
    {
        // Must come before any caption, because Text looks its keys up in this store.
        _store = context.Store;
        Model = new InventoryModel(_store, choice);
        HitTestable = true;
        _sheet = Add(UiKit.Picture("Backdrop", BagPictures.Backdrop, Vector2.Zero, new Vector2(720, 1280), hit: true));

        var tabs = _sheet.Add(new Node("Tabs") { Position = new Vector2(-60, 392), Size = new Vector2(480, 90) });
        _familiarTab = tabs.Add(TabButton("FamiliarTab", BagPictures.TabFamiliar, "STR_UI_FAMILIARS", new Vector2(-115, 0)));
        _familiarTab.Clicked += () => OnTouchedTab(InventoryModel.FamiliarTab);
        _itemTab = tabs.Add(TabButton("ItemTab", BagPictures.TabItem, "STR_UI_ITEMS", new Vector2(115, 0)));
        _itemTab.Clicked += () => OnTouchedTab(InventoryModel.ItemTab);
        var close = _sheet.Add(new StateControlledButton("CloseButton", Tabs)
            { Position = new Vector2(300, 392), Size = new Vector2(76, 76), PicturePath = SkinPictures.Close, Tint = Color.White });
        close.Clicked += TouchedExit;

        // The option's position is the value handed to the model, and OnOpened selects an option
        // by casting the model's sort type to int. The order of these keys must therefore match
        // the numbers of that enum.
        _familiarSort = _sheet.Add(DropDown.Create("FamiliarSort", new Vector2(170, 312), new Vector2(320, 54), new Color(92, 56, 32),
            new[] { "STR_UI_SORT_NONE", "STR_UI_SORT_LEVEL", "STR_ATK", "STR_DEF", "STR_HP", "STR_UI_SORT_FIRE", "STR_UI_SORT_WATER", "STR_UI_SORT_GROUND", "STR_UI_SORT_WIND" }
                .Select(Text), 24));
        _familiarSort.ValueChanged += v => { Model.FamiliarSortWithvalue(v); BuildFamiliarTab(); };
        // The same rule holds here: option order must match the numbers of Itemsorttype. Option 0
        // is the unfiltered list, which EnterSelection relies on.
        _itemSort = _sheet.Add(DropDown.Create("ItemSort", new Vector2(170, 312), new Vector2(320, 54), new Color(92, 56, 32),
            new[] { "STR_UI_FILTER_ALL", "STR_UI_ELEMENT_ITEMS", "STR_UI_FILTER_NECK", "STR_UI_FILTER_BRACELET", "STR_UI_FILTER_EARRING",
             "STR_UI_FILTER_USABLE", "STR_UI_FILTER_MATERIAL", "STR_UI_FILTER_UPGRADE" }.Select(Text), 24));
        _itemSort.ValueChanged += v => { Model.ItemSortWithvalue(v); BuildItemTab(); };
        foreach (var d in new[] { _familiarSort, _itemSort })
            d.Add(UiKit.Text("Arrow", "▼", new Vector2(135, 0), new Vector2(30, 40), 22, Palette.Gold));

        _familiarList = _sheet.Add(ScrollView.Create("FamiliarList", new Vector2(0, -92), new Vector2(ListWidth, ListHeight), Vector2.Zero, Color.Transparent));
        _itemList = _sheet.Add(ScrollView.Create("ItemList", new Vector2(0, -92), new Vector2(ListWidth, ListHeight), Vector2.Zero, Color.Transparent));
        // Gold on the bag's picture needs the dark rim round it.
        _hint = UiKit.ShadedText(_sheet, "Hint", Text("STR_UI_SELECT_HINT"), new Vector2(0, 312), new Vector2(600, 50), 26, Palette.Gold);

        _choiceBar = _sheet.Add(new Node("ChoiceBar") { Position = new Vector2(0, -520), Size = new Vector2(680, 100) });
        _choiceBar.Add(UiKit.PressSkinButton("SellButton", "Orange", Text("STR_UI_SELL"), new Vector2(-160, 0), new Vector2(280, 88), 32, GameState.ItemInven))
            .Clicked += OnBtnSell;
        _choiceBar.Add(UiKit.PressSkinButton("DecomButton", "Blue", Text("STR_UI_DECOMPOSE"), new Vector2(160, 0), new Vector2(280, 88), 32, GameState.ItemInven))
            .Clicked += OnBtnDecom;
        // Shares its place with the choice bar. ShowTab shows at most one of the two, depending on
        // whether selection mode is on.
        _selectionBar = _sheet.Add(new Node("SelectionBar") { Position = new Vector2(0, -520), Size = new Vector2(680, 100) });
        _bulkButton = _selectionBar.Add(UiKit.PressSkinButton("BulkButton", "Orange", Text("STR_SELL_ALL"), new Vector2(-225, 0), new Vector2(210, 88), 28, GameState.ItemInven));
        _bulkButton.Clicked += OnBtnBulk;
        _selectionBar.Add(UiKit.PressSkinButton("ConfirmButton", "Green", Text("STR_UI_CONFIRM"), new Vector2(0, 0), new Vector2(210, 88), 30, GameState.ItemInven))
            .Clicked += SetEquipmentByCheck;
        _selectionBar.Add(UiKit.PressSkinButton("CancelButton", "Grey", Text("STR_UI_CANCEL"), new Vector2(225, 0), new Vector2(210, 88), 30, GameState.ItemInven))
            .Clicked += OnBtnCancel;

        // These popups are children of the panel and not of the sheet, so the opening animation
        // that scales the sheet leaves them alone.
        Confirm = Add(new BulkConfirmPopup(context, "EquipCheckPopup"));
        BulkSell = Add(new BulkDecomposition(context, "BulkSell", this));
        BulkDecom = Add(new BulkDecomposition(context, "BulkDecom", this));
        Result = Add(new DecompositionResultPopup(context, "DecompositionResult"));
        ItemInfo = Add(new ItemInfoPopup(context, this));
        // Has to be last: ShowTab touches the lists, sort controls, bars and hint made above, and
        // reads the model.
        ShowTab(InventoryModel.FamiliarTab);
    }

    public InventoryModel Model { get; }
    public BulkConfirmPopup Confirm { get; }
    public BulkDecomposition BulkSell { get; }
    public BulkDecomposition BulkDecom { get; }
    public DecompositionResultPopup Result { get; }
    public ItemInfoPopup ItemInfo { get; }
    public IReadOnlyList<ItemInvenContent> ItemContentScripts => _itemEntries;
    public IReadOnlyList<FamiliarInvenContent> FamiliarContentScripts => _familiarEntries;
    public DropDown FamiliarSort => _familiarSort;
    public DropDown ItemSort => _itemSort;

    public override GameState State => GameState.ItemInven;
    public override PanelKind Kind => PanelKind.LobbyPanel;
    /// <summary>
    /// State names a single state, yet the bag moves between two as tabs change, so both count as
    /// its own.
    /// </summary>
    protected internal override bool Owns(GameState current) => current is GameState.FamiliarInven or GameState.ItemInven;

    private string Text(string key) => UiKit.LabelText(_store, key);

    /// <summary>
    /// The button gets no background picture here; ShowTab assigns the on or off skin, and the
    /// constructor attaches the click handler.
    /// </summary>
    private StateControlledButton TabButton(string name, string emblem, string key, Vector2 at)
    {
        var b = new StateControlledButton(name, Tabs) { Position = at, Size = new Vector2(220, 84), Tint = Color.White };
        b.Add(UiKit.Picture("Emblem", emblem, new Vector2(-70, 2), new Vector2(58, 58)));
        // White on the tab's picture reads only with the dark rim round it.
        Game.Stages.CaptionInk.Rim(b.Add(UiKit.Text("Text", Text(key), new Vector2(28, 2), new Vector2(140, 50), 28, Color.White, bold: true)));
        return b;
    }

    // ---- lifecycle ----

    protected internal override void OnOpened(object? args)
    {
        // Removing the handler before adding it keeps one subscription even if the panel is opened
        // again without a close between. A second one would rebuild and notify twice per reload.
        _store.InventoryReloaded -= OnReloaded;
        _store.InventoryReloaded += OnReloaded;
        Model.Open();
        _sheet.Scale = Vector2.Zero;
        // The sheet grows from nothing in 0.2 seconds, and the tutorial hears of the opening only
        // once the bag has its full size.
        _sheet.ScaleTo(1f, 0.2f, Ease.OutBack).WhenDone(() => Context.Tutorial.InventoryOpened());
        if (!_everOpened) _familiarSort.Value = 0;
        _everOpened = true;
        // Read after Model.Open, so the sort controls show the choices the model holds for this
        // opening.
        _familiarSort.Value = (int)Model.Famisorttype;
        _itemSort.Value = (int)Model.Itemsorttype;
        // Each opening starts on the familiar tab, whichever tab was showing before. The call also
        // leaves selection mode, sets the matching game state and builds the list.
        OnTouchedTab(InventoryModel.FamiliarTab);
        _familiarList.ScrollToTop();
        _itemList.ScrollToTop();
    }

    protected internal override void OnClosed()
    {
        // A closed bag no longer reacts to reloads; the next opening subscribes again.
        _store.InventoryReloaded -= OnReloaded;
        _familiarSort.Hide();
        _itemSort.Hide();
    }

    /// <summary>The back key folds an open sort list first, as a touch beside it would; otherwise closes the bag.</summary>
    protected internal override bool OnBackKey()
    {
        // One open list is enough to use up the key press, so closing the bag then takes a second
        // press. Both paths return true to report the key as handled.
        if (_familiarSort.IsExpanded || _itemSort.IsExpanded)
        {
            _familiarSort.Hide();
            _itemSort.Hide();
            return true;
        }
        TouchedExit();
        return true;
    }

    public void TouchedExit()
    {
        _familiarSort.Hide();
        _itemSort.Hide();
        Close();
    }

    /// <summary>
    /// Runs when the store reports a reload. The model is rebuilt first because both tabs draw from
    /// it, and both are redrawn so that the hidden one holds no entries for old data. The player is
    /// then told that the request was refused.
    /// </summary>
    private void OnReloaded()
    {
        if (!IsOpen) return;
        Model.Rebuild();
        BuildItemTab();
        BuildFamiliarTab();
        Context.Messages.Notice(Text("STR_UI_REQUEST_REFUSED"));
    }

    // ---- tabs ----

    /// <summary>1 familiar tab, 2 item tab; any other value only leaves selection mode.</summary>
    public void OnTouchedTab(int type)
    {
        // The model goes first: ShowTab below reads its tab and its selection flag.
        Model.OnTouchedTab(type);
        if (type == InventoryModel.FamiliarTab || type == InventoryModel.ItemTab)
        {
            // The tab's own state replaces the other on top of the stack.
            var want = type == InventoryModel.FamiliarTab ? GameState.FamiliarInven : GameState.ItemInven;
            var now = Context.States.GetState();
            // Swaps the state only when one of the bag's two states is current. From
            // FamiliarInven, touching the item tab pops it and pushes ItemInven, so the stack
            // keeps its depth. If another state is current, the stack is left as it is, since
            // popping would remove a state the bag does not own.
            if (now != want && now is GameState.FamiliarInven or GameState.ItemInven)
            {
                Context.States.BackStack();
                Context.States.ChangeState(want);
            }
        }
        ShowTab(Model.Tab);
    }

    /// <summary>
    /// Brings all controls in line with the given tab and the model's selection flag, then rebuilds
    /// that tab's list. It does not change the model, so callers update that beforehand.
    /// </summary>
    private void ShowTab(int tab)
    {
        bool items = tab == InventoryModel.ItemTab;
        _familiarList.Visible = _familiarSort.Visible = !items;
        _itemList.Visible = items;
        // In selection mode the filter gives way to the hint, so it cannot be touched while pieces
        // are being picked.
        _itemSort.Visible = items && !Model.checkstate;
        _familiarTab.PicturePath = UiKit.Skin(items ? "Tab_Off" : "Tab_On", _familiarTab.Size);
        _itemTab.PicturePath = UiKit.Skin(items ? "Tab_On" : "Tab_Off", _itemTab.Size);
        _choiceBar.Visible = items && !Model.checkstate;
        _selectionBar.Visible = items && Model.checkstate;
        _hint.Root.Visible = items && Model.checkstate;
        if (items) BuildItemTab(); else BuildFamiliarTab();
    }

    // ---- the familiar tab ----

    public void ResetFamiliarInven()
    {
        Model.ResetFamiliarInven();
        BuildFamiliarTab();
    }

    /// <summary>
    /// Discards every entry and lays the model's list out again, five to a row. It also runs while
    /// the tab is hidden, for example after a reload.
    /// </summary>
    private void BuildFamiliarTab()
    {
        foreach (var e in _familiarEntries) e.Destroy();
        _familiarEntries.Clear();
        var list = Model.FamiliarList;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            var entry = _familiarList.Content.Add(FamiliarEntry(f));
            // Positions are cell centres, with y going down as negative values. Entry 6 is in
            // column 1, row 1: x = 66 + 12 + 132 = 210 and y = -(66 + 8 + 132) = -206.
            entry.Position = new Vector2(Step / 2 + 12 + i % Columns * Step, -(Step / 2 + 8 + i / Columns * Step));
            _familiarEntries.Add(entry);
        }
        // Adding Columns - 1 before dividing rounds the row count up: 7 entries give 11 / 5 = 2
        // rows and a height of 280. An empty list gives 16.
        _familiarList.Content.Size = new Vector2(ListWidth, 16 + (list.Count + Columns - 1) / Columns * Step);
    }

    private FamiliarInvenContent FamiliarEntry(Own_Familiar_Data f)
    {
        var entry = new FamiliarInvenContent(_store, "Familiar_" + f.index);
        entry.SetOwnFamiliarData(f);
        entry.Initialize();
        entry.Opener = OpenFamiliarInfoWithData;
        return entry;
    }

    public Own_Familiar_Data? GetNextFamiliar(Own_Familiar_Data familiar) => Model.GetNextFamiliar(familiar);
    public Own_Familiar_Data? GetPreFamiliar(Own_Familiar_Data familiar) => Model.GetPreFamiliar(familiar);
    /// <summary>
    /// The information popup receives this panel as its IFamiliarNeighbours, so its next and
    /// previous steps follow the model's current order.
    /// </summary>
    Own_Familiar_Data? IFamiliarNeighbours.Next(Own_Familiar_Data current) => GetNextFamiliar(current);
    Own_Familiar_Data? IFamiliarNeighbours.Pre(Own_Familiar_Data current) => GetPreFamiliar(current);

    /// <summary>Shows the familiar information popup of the lobby, walking this tab's order.</summary>
    public void OpenFamiliarInfoWithData(Own_Familiar_Data f)
    {
        var info = Host.Get<OwnFamiliarInfoPopup>();
        // Without that popup in the host there is nothing to show; the touch is logged and the bag
        // stays as it was.
        if (info is null) { GameLog.Error("No familiar information popup to show " + f.index); return; }
        info.Open(new FamiliarInfoArgs(f, this));
    }

    // ---- the item tab ----

    public void ResetItemInven()
    {
        Model.ResetItemInven();
        BuildItemTab();
    }

    private void BuildItemTab()
    {
        foreach (var e in _itemEntries) e.Destroy();
        _itemEntries.Clear();
        // Clears what is not an entry: section headers and the "empty" captions. The children are
        // copied first because destroying a node can change the collection being walked.
        foreach (var n in _itemList.Content.Children.ToList()) n.Destroy();
        var plan = Model.ItemTabPlan;
        // Running depth from the top of the content. Each section starts at it and returns the
        // depth where the next one begins; a section the plan leaves out takes no space.
        float y = 0;
        if (plan.ShowElements) y = Section("ElementSection", "STR_UI_ELEMENT_ITEMS", plan.Elements.Select(s => Entry(s)).ToList(), y);
        if (plan.ShowEquipment) y = Section("EquipmentSection", "STR_UI_EQUIPMENT", plan.Equipment.Select(p => Entry(p)).ToList(), y);
        if (plan.ShowOthers) y = Section("OtherSection", "STR_UI_OTHER_ITEMS", plan.Others.Select(s => Entry(s)).ToList(), y);
        _itemList.Content.Size = new Vector2(ListWidth, y + 12);
    }

    /// <summary>
    /// Adds a header and its grid, and returns the depth below them. Starting at 0 with 7 entries,
    /// the header takes 52, the first row is centred at -118, and the result is 52 + 2 * 132 + 8 =
    /// 324. With no entries a caption stands in for the grid and the result is 116.
    /// </summary>
    private float Section(string name, string key, List<ItemInvenContent> entries, float top)
    {
        var header = _itemList.Content.Add(UiKit.Text(name, Text(key), new Vector2(ListWidth / 2, -(top + 24)), new Vector2(640, 40), 26, Palette.Gold, bold: true));
        header.HAlign = HAlign.Left;
        top += 52;
        if (entries.Count == 0)
        {
            _itemList.Content.Add(UiKit.Text(name + "Empty", Text("STR_UI_INVEN_EMPTY"), new Vector2(ListWidth / 2, -(top + 30)), new Vector2(640, 40), 22, new Color(230, 210, 180)));
            return top + 64;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            _itemList.Content.Add(e);
            e.Position = new Vector2(Step / 2 + 12 + i % Columns * Step, -(top + Step / 2 + i / Columns * Step));
            _itemEntries.Add(e);
        }
        return top + (entries.Count + Columns - 1) / Columns * Step + 8;
    }

    /// <summary>
    /// The entry is not yet in the list; Section adds and places it.
    /// </summary>
    private ItemInvenContent Entry(InvenItemData stack)
    {
        var e = new ItemInvenContent("Item_" + stack.ItemID, Context, ItemInvenContent.CellSize, GameState.ItemInven);
        e.SetInvenItemData(stack);
        e.Initialize();
        e.PlayFX_Name = "Button_FX";
        e.Touched += OnBtnFrame;
        return e;
    }

    private ItemInvenContent Entry(InvenEquipmentData piece)
    {
        var e = new ItemInvenContent("Equip_" + piece.index, Context, ItemInvenContent.CellSize, GameState.ItemInven);
        e.SetInvenEquipmentData(piece);
        e.Initialize();
        // Check box, mark and sound are fixed from the model when the entry is made. Entering or
        // leaving selection mode therefore needs a rebuild, which ShowTab does, and checks held by
        // the model survive one.
        e.ShowCheckBox(Model.checkstate);
        e.SetActiveCheckIcon(Model.checkstate && Model.IsChecked(piece));
        e.PlayFX_Name = Model.checkstate ? "Check_FX" : "Button_FX";
        e.Touched += OnBtnFrame;
        return e;
    }

    /// <summary>An entry was touched: details, or in selection mode its check flips.</summary>
    public void OnBtnFrame(ItemInvenContent entry)
    {
        // Item stacks have no check, so touching one opens its details in selection mode too.
        if (entry.ItemData is { } item) { OpenItemInfoWithData(item); return; }
        if (entry.EquipmentData is not { } piece) return;
        if (!Model.checkstate) { OpenItemInfoWithData(piece); return; }
        // A locked piece cannot be checked by touch; the player gets a notice and the check list
        // stays unchanged.
        if (piece.isLocked) { Context.Messages.Notice(Text("STR_UI_LOCKED_PIECE")); return; }
        entry.SetActiveCheckIcon(Model.ToggleCheck(piece));
    }

    public void OpenItemInfoWithData(InvenItemData item) => ItemInfo.InitWithData(item);

    public void OpenItemInfoWithData(InvenEquipmentData piece) => ItemInfo.InitWithData(piece);

    // ---- selection mode ----

    public void OnBtnDecom() => EnterSelection(InventoryModel.Decomposing);

    public void OnBtnSell() => EnterSelection(InventoryModel.Selling);

    /// <summary>
    /// Shared by selling and decomposing. The mode is set first because the bulk button's caption
    /// and the list are both read from the model afterwards.
    /// </summary>
    private void EnterSelection(int mode)
    {
        Model.EnterSelection(mode);
        _itemSort.Hide();
        _itemSort.Value = 0;
        // The caption is drawn by two labels, the text and its shade. Both must change, or the old
        // wording would show behind the new.
        if (_bulkButton.Child("Text") is Label t) t.Text = Text(Model.BulkButtonKey);
        if (_bulkButton.Child("Shade") is Label s) s.Text = Text(Model.BulkButtonKey);
        ShowTab(InventoryModel.ItemTab);
    }

    /// <summary>
    /// Also used after a successful request to leave selection mode. The model is reset first,
    /// since the filter and tab shown next are read from it.
    /// </summary>
    public void OnBtnCancel()
    {
        Model.OnBtnCancel();
        _itemSort.Value = (int)Model.Itemsorttype;
        ShowTab(Model.Tab);
    }

    /// <summary>The confirm button of selection mode.</summary>
    public void SetEquipmentByCheck()
    {
        // Null means there is nothing to confirm, and the player is told so. Otherwise nothing is
        // sent yet: the popup gets OnBntEquipCheckConfirm as its callback.
        var confirmation = Model.SetEquipmentByCheck();
        if (confirmation is null) { Context.Messages.Notice(Text("STR_NO_SELECT_ITEM")); return; }
        Confirm.Show(confirmation, OnBntEquipCheckConfirm);
    }

    /// <summary>Opens the rule panel of the current mode.</summary>
    public void OnBtnBulk()
    {
        // Outside the two selection modes no panel matches and nothing opens.
        var panel = Model.inven_state switch { InventoryModel.Selling => BulkSell, InventoryModel.Decomposing => BulkDecom, _ => null };
        panel?.Open();
    }

    /// <summary>A rule's match: the check marks follow the check list.</summary>
    internal void ShowChecks()
    {
        foreach (var e in _itemEntries)
            if (e.EquipmentData is { } p) e.SetActiveCheckIcon(Model.IsChecked(p));
    }

    /// <summary>Sends the sale or decomposition of the checked pieces, each once.</summary>
    public void OnBntEquipCheckConfirm()
    {
        // A copy, so the request keeps its pieces whatever later happens to the check list.
        var pieces = Model.equip_check_list.Pieces.ToList();
        if (pieces.Count == 0) return;
        if (Model.inven_state == InventoryModel.Selling)
            _store.SellInvenEquipments(pieces, o =>
            {
                // A failed sale stops here, leaving selection mode and the checks untouched by
                // this callback.
                if (!o.Ok) return;
                Context.Sound.PlayFx(BagPictures.SellSound);
                // The reply can arrive after the bag was closed. Selection mode is then not
                // touched, but the gold message still appears.
                if (IsOpen) OnBtnCancel();
                Context.Messages.Popup(string.Format(Text("STR_SELL_ITEM_SUCCESS"), EquipmentLook.Amount((long)o.GoldPaid)));
            });
        else if (Model.inven_state == InventoryModel.Decomposing)
            _store.DecomposeEquipments(pieces, o =>
            {
                if (!o.Ok) return;
                Context.Sound.PlayFx(BagPictures.DecomposeSound);
                // Unlike a sale, a decomposition shows its result inside this panel, so with the
                // bag closed the sound is all that remains.
                if (!IsOpen) return;
                OnBtnCancel();
                Result.Show(o.Granted);
            });
    }
}

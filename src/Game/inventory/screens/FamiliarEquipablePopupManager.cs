using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Familiars;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// The equipment chooser of the familiar information popup ("FamiliarEquipablePopup"): the unworn
/// pieces of one part; a piece worn by any familiar is never offered. Controls under "Box/Face":
/// "List/Content/Equip_{index}", "CloseButton", "Empty", "Worn" (the piece worn now: "Piece", "Name", "Stat").
/// </summary>
public sealed class FamiliarEquipablePopupManager : BagPopup, IEquipmentChooser
{
    private readonly ScrollView _list;
    private readonly Label _title, _empty;
    private readonly StateControlledButton _close;
    private readonly Engine.Scenes.Node _wornRow;
    private OwnFamiliarInfoPopup? _underpopup;

    public FamiliarEquipablePopupManager(GameContext context) : base("FamiliarEquipablePopup", context, new Vector2(640, 760))
    {
        _title = Caption("Title", "", new Vector2(0, 320), new Vector2(520, 50), 32);
        _title.Bold = true;
        _list = Face.Add(ScrollView.Create("List", new Vector2(0, -20), new Vector2(580, 580), Vector2.Zero, new Color(0, 0, 0, 40)));
        _empty = Caption("Empty", Text("STR_UI_INVEN_EMPTY"), new Vector2(0, 225), new Vector2(520, 50), 26);
        _close = Face.Add(new StateControlledButton("CloseButton", GameState.EquipmentInvenOnFamiliarInfo)
            { Position = new Vector2(270, 330), Size = new Vector2(72, 72), PicturePath = SkinPictures.Close, Tint = Color.White });
        _close.Clicked += TouchedExit;
        _wornRow = Face.Add(new Engine.Scenes.Node("Worn") { Size = new Vector2(580, 130), Visible = false });
    }

    public override GameState State => GameState.EquipmentInvenOnFamiliarInfo;
    public ItemSortType Itemsorttype { get; private set; }
    public IReadOnlyList<ItemInvenContent> Entries { get; private set; } = [];

    /// <summary>
    /// Opens the chooser for a part (Bracelet, Neck, EarRing; None for every part). A slot that holds
    /// a piece shows it on top as the one worn now, with its name and what it gives, so a touch on a
    /// filled slot never reads as an empty part.
    /// </summary>
    public void initWithItemSortType(ItemSortType type, Own_Familiar_Data familiar, OwnFamiliarInfoPopup popup) =>
        initWithItemSortType(type, popup, WornPiece(type, familiar));

    public void initWithItemSortType(ItemSortType type, OwnFamiliarInfoPopup? popup, InvenEquipmentData? worn = null)
    {
        Itemsorttype = type;
        _underpopup = popup;
        Worn = worn;
        _title.Text = Text(type switch
        {
            ItemSortType.Neck => "STR_UI_FILTER_NECK",
            ItemSortType.Bracelet => "STR_UI_FILTER_BRACELET",
            ItemSortType.EarRing => "STR_UI_FILTER_EARRING",
            _ => "STR_UI_EQUIPMENT",
        });
        var entries = InventoryLists.Equipable(Store, type).Select(p =>
        {
            var e = new ItemInvenContent("Equip_" + p.index, Context, 104f, GameState.EquipmentInvenOnFamiliarInfo);
            e.SetInvenEquipmentData(p);
            e.Initialize();
            e.PlayFX_Name = "Button_FX";
            return e;
        }).ToList();
        // The box is as tall as its rows, so a short list does not leave an empty well.
        float wornHeight = ShowWorn(worn);
        float listHeight = Math.Clamp(16 + (entries.Count + 4) / 5 * 114, 130, 580), boxHeight = listHeight + 180 + wornHeight;
        Box.Size = new Vector2(640, boxHeight);
        Box.PicturePath = UiKit.Skin("Panel", Box.Size);
        Face.Size = Box.Size;
        _title.Position = new Vector2(0, boxHeight / 2 - 60);
        _close.Position = new Vector2(270, boxHeight / 2 - 50);
        _wornRow.Position = new Vector2(0, boxHeight / 2 - 110 - wornHeight / 2);
        _list.Size = new Vector2(580, listHeight);
        _list.Position = new Vector2(0, boxHeight / 2 - 110 - wornHeight - listHeight / 2);
        _empty.Position = _list.Position;
        Grid(_list, entries, 104f, 5);
        foreach (var e in entries)
        {
            e.Interactable = true;
            e.Touched += OnTouchedContent;
        }
        Entries = entries;
        _empty.Text = Text(worn is null ? "STR_UI_INVEN_EMPTY" : "STR_UI_NO_OTHER_PIECE");
        _empty.Visible = entries.Count == 0;
        Open();
    }

    /// <summary>The piece the familiar wears in the slot of <paramref name="type"/>, or null.</summary>
    public InvenEquipmentData? WornPiece(ItemSortType type, Own_Familiar_Data familiar)
    {
        uint index = type switch
        {
            ItemSortType.Bracelet => familiar.braceletindex,
            ItemSortType.Neck => familiar.neckindex,
            ItemSortType.EarRing => familiar.earringindex,
            _ => 0,
        };
        return index == 0 ? null : Store.GetInvenEquipmentByIndex(index);
    }

    /// <summary>The piece worn now, shown apart from the ones to choose; the height it takes.</summary>
    public InvenEquipmentData? Worn { get; private set; }

    private float ShowWorn(InvenEquipmentData? worn)
    {
        foreach (var n in _wornRow.Children.ToList()) n.Destroy();
        var kind = worn is null ? null : Store.GetEquipmentDataByID(worn.ItemID);
        _wornRow.Visible = worn is not null && kind is not null;
        if (!_wornRow.Visible) return 0;
        _wornRow.Add(UiKit.Well("Well", Vector2.Zero, new Vector2(580, 130)));
        var entry = _wornRow.Add(new ItemInvenContent("Piece", Context, 104f, GameState.EquipmentInvenOnFamiliarInfo));
        entry.SetInvenEquipmentData(worn);
        entry.Initialize();
        entry.Interactable = false;
        entry.Position = new Vector2(-222, 0);
        _wornRow.Add(UiKit.Text("Caption", Text("STR_UI_WORN_NOW"), new Vector2(60, 38), new Vector2(440, 34), 24, Palette.Rim, bold: true, align: HAlign.Left));
        _wornRow.Add(UiKit.Text("Name", EquipmentLook.Name(Store, kind!, worn!.level), new Vector2(60, 2), new Vector2(440, 36), 26, Palette.Ink, bold: true, align: HAlign.Left));
        _wornRow.Add(UiKit.Text("Stat", EquipmentLook.StatLine(Store, kind!, worn.level), new Vector2(60, -36), new Vector2(440, 34), 24, Palette.Ink, align: HAlign.Left));
        return 150;
    }

    public void OnTouchedContent(ItemInvenContent entry)
    {
        if (entry.EquipmentData is { } piece && entry.EquipmentOriginData is { } kind) EquipItem(piece, kind);
    }

    /// <summary>Hands the piece to the information popup, which puts it on, and closes.</summary>
    public void EquipItem(InvenEquipmentData data, Equipment_Data origindata)
    {
        var target = _underpopup;
        TouchedExit();
        target?.EquipItem(data, origindata);
    }

    public void TouchedExit() => Close();
}

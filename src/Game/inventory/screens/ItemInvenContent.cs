using Engine.Platform;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Data;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using InvenItemData = Protocol.InvenItemData;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// One entry of the item tab, of a confirmation list or of a result list: a stack (icon and amount)
/// or a piece (icon, stars, "+N" badge, padlock), with a check box in selection mode.
/// Children: "Slot", "Icon", "Stars", "Grade", "Amount", "Lock", "CheckBox" (with "Mark").
/// </summary>
public sealed class ItemInvenContent : StateControlledButton
{
    public const float CellSize = 120f;

    private readonly DataManager _store;
    private readonly IPictureCatalog _pictures;
    private readonly Image _icon, _stars, _grade, _lock, _checkBox, _mark;
    private readonly Label _gradeText, _amount;

    public ItemInvenContent(string name, GameContext context, float size = CellSize, params GameState[] states) : base(name, states)
    {
        _store = context.Store;
        _pictures = context.Pictures;
        Size = new Vector2(size, size);
        PicturePath = BagPictures.Slot(Size);
        Tint = Color.White;
        float k = size / CellSize;
        _icon = Add(UiKit.Picture("Icon", null, new Vector2(0, 4 * k), new Vector2(92 * k, 92 * k)));
        _stars = Add(UiKit.Picture("Stars", EquipmentLook.StarSheet, new Vector2(0, -42 * k), new Vector2(88 * k, 22 * k)));
        _stars.SheetColumns = 4;
        // Badge and amount keep a readable size (22 px of the canvas) in the small cells of the popups too.
        var badge = new Vector2(Math.Max(60, 60 * k), Math.Max(30, 30 * k));
        _grade = Add(UiKit.Picture("Grade", "UI/Inven/Grade_Badge@60x30", new Vector2(size / 2 - badge.X / 2 - 4, size / 2 - badge.Y / 2 - 4), badge));
        _gradeText = _grade.Add(UiKit.Text("Text", "", Vector2.Zero, badge, 22, Color.White, bold: true));
        float amountFont = Math.Max(22, 24 * k);
        _amount = Add(UiKit.Text("Amount", "", new Vector2(-4 * k, -size / 2 + amountFont * 0.75f), new Vector2(size - 16, amountFont * 1.3f), amountFont, Color.White, bold: true, HAlign.Right));
        _lock = Add(UiKit.Picture("Lock", "UI/Inven/Lock_Badge", new Vector2(-40 * k, 40 * k), new Vector2(30 * k, 30 * k)));
        _checkBox = Add(UiKit.Picture("CheckBox", "UI/Inven/Check_Box", new Vector2(40 * k, -38 * k), new Vector2(38 * k, 38 * k)));
        _mark = _checkBox.Add(UiKit.Picture("Mark", "UI/Inven/Check_Mark", Vector2.Zero, new Vector2(38 * k, 38 * k)));
        PlayFX_Name = "Check_FX";
        Clear();
        Clicked += () => Touched?.Invoke(this);
    }

    public InvenItemData? ItemData { get; private set; }
    public Item_Data? ItemOriginData { get; private set; }
    public InvenEquipmentData? EquipmentData { get; private set; }
    public Equipment_Data? EquipmentOriginData { get; private set; }
    public bool selected { get; private set; }
    public Label AmountText => _amount;
    public Label GradeText => _gradeText;

    /// <summary>The entry was touched (<c>OnBtnFrame</c>); the screen decides what it means.</summary>
    public event Action<ItemInvenContent>? Touched;

    public void SetInvenItemData(InvenItemData? data)
    {
        EquipmentData = null;
        EquipmentOriginData = null;
        if (data is null) { GameLog.Error("SetInvenItemData : Data is null"); return; }
        ItemData = data;
        ItemOriginData = _store.GetItemDataByID(data.ItemID);
    }

    public void SetInvenEquipmentData(InvenEquipmentData? data)
    {
        ItemData = null;
        ItemOriginData = null;
        if (data is null) { GameLog.Error("SetInvenEquipmentData : Data is null"); return; }
        EquipmentData = data;
        EquipmentOriginData = _store.GetEquipmentDataByID(data.ItemID);
    }

    /// <summary>Fills the icon and texts from the record; the entry starts unchecked.</summary>
    public void Initialize()
    {
        Clear();
        if (ItemData is { } item)
        {
            // A stack whose icon is missing keeps the plain slot and shows no amount.
            if (ItemOriginData is null || !IconExists(ItemOriginData.Icon_Path)) return;
            _icon.PicturePath = ItemOriginData.Icon_Path;
            _icon.Visible = true;
            _amount.Text = EquipmentLook.Amount(item.amount);
            _amount.Visible = true;
        }
        else if (EquipmentData is { } piece && EquipmentOriginData is { } kind)
        {
            // A piece whose icon is missing keeps the plain slot but still shows its stars and grade.
            _icon.Visible = IconExists(kind.IconPath);
            if (_icon.Visible) _icon.PicturePath = kind.IconPath;
            _stars.Frame = EquipmentLook.StarFrame(kind);
            _stars.Visible = true;
            var grade = EquipmentLook.Grade(piece.level);
            _grade.Visible = grade is not null;
            _gradeText.Text = grade ?? "";
            _lock.Visible = piece.isLocked;
        }
        SetActiveCheckIcon(false);
    }

    private bool IconExists(string? path)
    {
        if (!string.IsNullOrEmpty(path) && _pictures.Exists(path)) return true;
        GameLog.Error("IconPath Error : " + path);
        return false;
    }

    private void Clear()
    {
        _icon.Visible = _stars.Visible = _grade.Visible = _lock.Visible = _amount.Visible = false;
        _checkBox.Visible = false;
    }

    /// <summary>Shows the check box (selection mode) or hides it.</summary>
    public void ShowCheckBox(bool on) => _checkBox.Visible = on && EquipmentData is not null;

    public void SetActiveCheckIcon(bool on)
    {
        selected = on;
        _mark.Visible = on;
    }
}

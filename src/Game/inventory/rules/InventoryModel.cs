using Game.Data;
using GameData;
using Protocol;

namespace Game.Inventory;

/// <summary>What a confirmation asks before a bulk sale or decomposition.</summary>
public sealed record BulkConfirmation(IReadOnlyList<InvenEquipmentData> Pieces, string TextKey, int BestClass)
{
    /// <summary>A piece of three stars or more is in the list: a second question names the count and the best grade.</summary>
    public bool NeedsGradeWarning => BestClass >= InventoryModel.WarnFromClass;
}

/// <summary>
/// The inventory screen's state as plain rules: the two tabs, the familiar order, the item filter,
/// selection mode and its check list. The screen draws it; only server replies change the working copy.
/// </summary>
public sealed class InventoryModel
{
    public const int FamiliarTab = 1;
    public const int ItemTab = 2;
    public const int Browsing = 0;
    public const int Decomposing = 1;
    public const int Selling = 2;
    public const int WarnFromClass = 3;

    private readonly DataManager _store;
    private readonly InventoryViewChoice _choice;

    public InventoryModel(DataManager store, InventoryViewChoice choice)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _choice = choice ?? throw new ArgumentNullException(nameof(choice));
        Rebuild();
    }

    public int Tab { get; private set; } = FamiliarTab;
    public FamiliarSortType Famisorttype => _choice.FamiliarSort;
    /// <summary>The filter shown: every piece while selecting, else the player's choice.</summary>
    public ItemSortType Itemsorttype => checkstate || inven_state != Browsing ? ItemSortType.Equip : _choice.ItemSort;
    public bool checkstate { get; private set; }
    public int inven_state { get; private set; }
    public EquipCheckList equip_check_list { get; } = new();
    public List<Own_Familiar_Data> FamiliarList { get; private set; } = new();
    public ItemTabPlan ItemTabPlan { get; private set; } = null!;

    /// <summary>Opening the screen: browsing, nothing checked, familiar tab first.</summary>
    public void Open()
    {
        checkstate = false;
        inven_state = Browsing;
        equip_check_list.Clear();
        Tab = FamiliarTab;
        Rebuild();
    }

    public void OnTouchedTab(int type)
    {
        if (type == ItemTab || type == FamiliarTab) Tab = type;
        // A tab switch leaves selection mode whole: its bar is hidden, so no half-selection lingers.
        inven_state = Browsing;
        equip_check_list.Clear();
        checkstate = false;
        Rebuild();
    }

    public void FamiliarSortWithvalue(int value)
    {
        if (!Enum.IsDefined((FamiliarSortType)value)) return;
        _choice.FamiliarSort = (FamiliarSortType)value;
        ResetFamiliarInven();
    }

    /// <summary>The item drop-down offers None to UpgradeMaterial; Equip is the program's own.</summary>
    public void ItemSortWithvalue(int value)
    {
        if (value < 0 || value > (int)ItemSortType.UpgradeMaterial) return;
        _choice.ItemSort = (ItemSortType)value;
        ResetItemInven();
    }

    public void Rebuild()
    {
        ResetFamiliarInven();
        ResetItemInven();
    }

    public void ResetFamiliarInven() => FamiliarList = _store.GetOwnFamiliarsWithSort(_choice.FamiliarSort);

    public void ResetItemInven()
    {
        ItemTabPlan = InventoryLists.ItemTab(_store, Itemsorttype);
        // A piece that left the list (sold, worn, locked) leaves the check list too.
        foreach (var p in equip_check_list.Pieces.ToList())
            if (!ItemTabPlan.Equipment.Contains(p) || p.isLocked) equip_check_list.Remove(p);
    }

    public Own_Familiar_Data? GetNextFamiliar(Own_Familiar_Data? f) => InventoryLists.Next(FamiliarList, f);
    public Own_Familiar_Data? GetPreFamiliar(Own_Familiar_Data? f) => InventoryLists.Previous(FamiliarList, f);

    /// <summary>Decomposition (1) or sale (2) selection over every unworn piece, nothing checked.</summary>
    public void EnterSelection(int mode)
    {
        if (mode is not (Decomposing or Selling)) return;
        Tab = ItemTab;
        inven_state = mode;
        checkstate = true;
        equip_check_list.Clear();
        ResetItemInven();
    }

    public string BulkButtonKey => inven_state == Selling ? "STR_SELL_ALL" : "STR_DECOMPOSITION_ALL";

    /// <summary>Leaving selection mode: the player's filter again, nothing checked.</summary>
    public void OnBtnCancel()
    {
        checkstate = false;
        inven_state = Browsing;
        equip_check_list.Clear();
        ResetItemInven();
    }

    /// <summary>Touching a piece in selection mode: flips its check; a locked piece is never checked. Returns the new check state.</summary>
    public bool ToggleCheck(InvenEquipmentData piece)
    {
        if (!checkstate) return false;
        if (equip_check_list.Contains(piece)) { equip_check_list.Remove(piece); return false; }
        if (piece.isLocked || piece.isEquipped) return false;
        return equip_check_list.Add(piece);
    }

    public bool IsChecked(InvenEquipmentData piece) => equip_check_list.Contains(piece);

    public void ClearEquipCheck() => equip_check_list.Clear();

    /// <summary>The confirm button: null when nothing is checked (the screen shows "STR_NO_SELECT_ITEM").</summary>
    public BulkConfirmation? SetEquipmentByCheck() =>
        equip_check_list.Count == 0 ? null : Confirmation(equip_check_list.Pieces.ToList());

    /// <summary>
    /// Applies a rule: the check list becomes exactly the matched pieces. Null when nothing matches
    /// (the screen shows "STR_NO_SUBJECT_ITEM" and the check list stays empty).
    /// </summary>
    public BulkConfirmation? SetEquipmentBySetting(BulkRule rule)
    {
        equip_check_list.Clear();
        var matched = rule.Match(_store);
        if (matched.Count == 0) return null;
        foreach (var p in matched) equip_check_list.Add(p);
        return Confirmation(equip_check_list.Pieces.ToList());
    }

    private BulkConfirmation Confirmation(List<InvenEquipmentData> pieces)
    {
        var key = inven_state switch { Selling => "STR_SELL_ALL_CONFIRM", Decomposing => "STR_DECOMPOSITION_ALL_CONFIRM", _ => "" };
        var best = pieces.Select(p => (int)(_store.GetEquipmentDataByID(p.ItemID)?.Item_Class ?? 0)).DefaultIfEmpty(0).Max();
        return new BulkConfirmation(pieces, key, best);
    }
}

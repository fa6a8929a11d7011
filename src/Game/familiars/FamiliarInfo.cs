using System.Globalization;
using Game.Data;
using GameData;
using Protocol;

namespace Game.Familiars;

/// <summary>One equipment slot as the information popup shows it.</summary>
public sealed record GearSlot(EquipmentType Type, int Number, InvenEquipmentData? Piece, Equipment_Data? Kind)
{
    public bool Empty => Piece is null;
    public string EmptyPicture => $"UI/Icon/UI_familiarinfo_gear_icon_0{Number}";
    /// <summary>"+3" for a reinforced piece, empty at level 0.</summary>
    public string LevelText => Piece is { level: > 0 } p ? "+" + p.level.ToString(CultureInfo.InvariantCulture) : "";
}

/// <summary>The information popup's readings of one owned familiar: stats, gauge, slots, skills.</summary>
public static class FamiliarInfo
{
    /// <summary>Slot number (1 bracelet, 2 necklace, 3 earring) to the chooser's filter.</summary>
    public static ItemSortType SortTypeForSlot(int type) => type switch
    {
        1 => ItemSortType.Bracelet,
        2 => ItemSortType.Neck,
        3 => ItemSortType.EarRing,
        _ => ItemSortType.None,
    };

    /// <summary>Attack, defence and hit points; equipment's share in green after the bare value.</summary>
    public static string StatsText(DataManager store, Own_Familiar_Data f)
    {
        var with = store.GetOwnFamiliarCalcLevelStatusForInfo(f.index, f.Lv);
        var bare = store.GetOwnFamiliarCalcLevelStatusWithoutEquipment(f.index, f.Lv);
        return StatsText([(bare.Atk, with.Atk), (bare.Def, with.Def), (bare.Max_Hp, with.Max_Hp)]);
    }

    public static string StatsText(IReadOnlyList<(int Bare, int With)> lines)
    {
        var text = "";
        for (int i = 0; i < lines.Count; i++)
        {
            var (bare, with) = lines[i];
            string end = i < lines.Count - 1 ? "\n" : "";
            text = bare == with
                ? string.Format(CultureInfo.InvariantCulture, "{0}{1}" + end, text, with)
                : string.Format(CultureInfo.InvariantCulture, "{0}{1} <color=green>+ {2}</color>" + end, text, bare, with - bare);
        }
        return text;
    }

    public static string LevelText(Own_Familiar_Data f) => $"<color=#8A4729ff>Lv.</color> {f.Lv}";

    /// <summary>Full at the species' last level, else experience over this level's need.</summary>
    public static float ExpFill(DataManager store, Own_Familiar_Data f)
    {
        var kind = store.GetFamiliarByID(f.Familiar_ID);
        if (kind is not null && f.Lv >= kind.Max_Lv) return 1f;
        uint need = store.GetMaxEXPByLevel(f.Lv);
        return need == 0 ? 0f : Math.Clamp(f.Exp / (float)need, 0f, 1f);
    }

    /// <summary>
    /// Bracelet, necklace and earring. A slot naming a piece the player no longer owns (or one of the
    /// wrong kind) reads as empty and its index is cleared in the working copy.
    /// </summary>
    public static GearSlot[] Slots(DataManager store, Own_Familiar_Data f)
    {
        return
        [
            Slot(store, f, EquipmentType.Bracelet, 1),
            Slot(store, f, EquipmentType.Neck, 2),
            Slot(store, f, EquipmentType.EarRing, 3),
        ];
    }

    private static GearSlot Slot(DataManager store, Own_Familiar_Data f, EquipmentType type, int number)
    {
        uint index = SlotIndex(f, type);
        if (index == 0) return new GearSlot(type, number, null, null);
        var piece = store.invenequipments.Find(e => e.index == index);
        var kind = piece is null ? null : store.GetEquipmentDataByID(piece.ItemID);
        if (piece is null || kind is null || kind.type != type)
        {
            SetSlotIndex(f, type, 0);
            return new GearSlot(type, number, null, null);
        }
        return new GearSlot(type, number, piece, kind);
    }

    public static uint SlotIndex(Own_Familiar_Data f, EquipmentType type) => type switch
    {
        EquipmentType.Bracelet => f.braceletindex,
        EquipmentType.Neck => f.neckindex,
        EquipmentType.EarRing => f.earringindex,
        _ => 0,
    };

    public static void SetSlotIndex(Own_Familiar_Data f, EquipmentType type, uint index)
    {
        switch (type)
        {
            case EquipmentType.Bracelet: f.braceletindex = index; break;
            case EquipmentType.Neck: f.neckindex = index; break;
            case EquipmentType.EarRing: f.earringindex = index; break;
        }
    }

    /// <summary>The two skills the popup explains: the table's second and third skill entries.</summary>
    public static Skill_Data?[] Skills(DataManager store, Familiar_Data kind) =>
        new[] { 1, 2 }.Select(i => i < kind.Skill_ID.Length && kind.Skill_ID[i] != 0 ? store.GetSkillByID(kind.Skill_ID[i]) : null).ToArray();

    public static bool CanUpgrade(Familiar_Data kind) => kind.Class_ID < 4;

    /// <summary>
    /// Taking everything off: earring, bracelet, necklace; each worn piece marked not worn, the
    /// slots emptied. Returns what to send (empty when nothing was worn) and what to put back on a refusal.
    /// </summary>
    public static (List_IsEquipSend Send, Action Undo) RemoveAll(DataManager store, Own_Familiar_Data f)
    {
        var send = new List_IsEquipSend();
        var before = (f.neckindex, f.braceletindex, f.earringindex);
        var changed = new List<InvenEquipmentData>();
        foreach (var index in new[] { f.earringindex, f.braceletindex, f.neckindex })
        {
            if (index == 0) continue;
            var piece = store.invenequipments.Find(e => e.index == index);
            if (piece is null) continue;
            if (piece.isEquipped) changed.Add(piece);
            piece.isEquipped = false;
            send.list.Add(IsEquipSend.From(piece));
        }
        if (send.list.Count > 0) f.neckindex = f.braceletindex = f.earringindex = 0;
        return (send, () =>
        {
            (f.neckindex, f.braceletindex, f.earringindex) = before;
            foreach (var p in changed) p.isEquipped = true;
        });
    }
}

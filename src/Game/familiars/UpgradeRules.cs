using Game.Data;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Familiars;

/// <summary>One material of an advancement: what is held against what is needed.</summary>
public sealed record MaterialRow(uint ItemId, uint Need, uint Held)
{
    public bool Short => Held < Need;
    public string Text => $"{Held}/{Need}";
}

/// <summary>The advancement of an owned familiar to the next form of its line.</summary>
public static class UpgradeRules
{
    public static List<MaterialRow> Materials(DataManager store, Familiar_Upgrade_Data upg) =>
        upg.itemdata.Select(m => new MaterialRow(m.ItemID, m.amount, store.GetInvenItemDataByID(m.ItemID).amount)).ToList();

    /// <summary>The info text of a form: name, last level, and attack, defence and hit points there.</summary>
    public static string FormText(DataManager store, Familiar_Data kind)
    {
        var s = store.GetCalcFamiliarStatus(kind.Familiar_ID, kind.Max_Lv);
        return $"{store.GetString(kind.String_ID)}\n{kind.Max_Lv}\n{s.Atk}\n{s.Def}\n{s.Max_Hp}";
    }

    /// <summary>The names of <see cref="FormText"/>'s lines, shown between the two forms so the numbers read as stats.</summary>
    public static string StatNames(DataManager store) =>
        $"\n{store.GetString("STR_UI_MAX_LEVEL")}\n{store.GetString("STR_ATK")}\n{store.GetString("STR_DEF")}\n{store.GetString("STR_HP")}";

    public static FamiliarUgradeSend Request(Own_Familiar_Data f, Familiar_Upgrade_Data upg) => new()
    {
        originfamiliar = f,
        upgradefamiliar = upg.targetID,
        list = upg.itemdata.Select(m => new InvenItemData { ItemID = m.ItemID, amount = m.amount }).ToList(),
    };

    /// <summary>The server agreed: new species, same index, level and experience; the materials are spent.</summary>
    public static void Apply(DataManager store, Own_Familiar_Data f, Familiar_Upgrade_Data upg)
    {
        f.Familiar_ID = upg.targetID;
        foreach (var m in upg.itemdata) store.RemoveInvenItem(m.ItemID, m.amount);
    }
}

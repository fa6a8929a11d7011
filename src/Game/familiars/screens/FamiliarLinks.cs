using GameData;
using Protocol;

namespace Game.Familiars;

/// <summary>The list the information popup steps through with next and previous; both wrap round.</summary>
public interface IFamiliarNeighbours
{
    Own_Familiar_Data? Next(Own_Familiar_Data current);
    Own_Familiar_Data? Pre(Own_Familiar_Data current);
}

/// <summary>Neighbours in a list read when asked (a sort may have reordered it).</summary>
public sealed class ListNeighbours(Func<IReadOnlyList<Own_Familiar_Data>> list) : IFamiliarNeighbours
{
    public Own_Familiar_Data? Next(Own_Familiar_Data current) => Step(current, +1);
    public Own_Familiar_Data? Pre(Own_Familiar_Data current) => Step(current, -1);

    private Own_Familiar_Data? Step(Own_Familiar_Data current, int by)
    {
        var l = list();
        if (l.Count == 0) return null;
        int at = -1;
        for (int i = 0; i < l.Count; i++) if (l[i].index == current.index) { at = i; break; }
        if (at < 0) return l[0];
        return l[((at + by) % l.Count + l.Count) % l.Count];
    }
}

/// <summary>What the information popup opens with: the familiar and the list it came from.</summary>
public sealed record FamiliarInfoArgs(Own_Familiar_Data Familiar, IFamiliarNeighbours? Neighbours = null);

/// <summary>
/// The equipment chooser the information popup opens for a slot (the inventory's
/// FamiliarEquipablePopupManager): it lists the pieces of that type and calls
/// <see cref="OwnFamiliarInfoPopup.EquipItem"/> with the one chosen.
/// </summary>
public interface IEquipmentChooser
{
    void initWithItemSortType(ItemSortType type, Own_Familiar_Data familiar, OwnFamiliarInfoPopup info);
}

/// <summary>The inventory screen's lists, rebuilt after an advancement changed a familiar and spent materials.</summary>
public interface IFamiliarInventoryView
{
    void ResetFamiliarInven();
    void ResetItemInven();
}

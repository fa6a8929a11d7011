using GameData;
using Protocol;

namespace Game.Inventory;

/// <summary>The order the familiar information popup walks with its next and previous buttons.</summary>
public interface IFamiliarOrder
{
    Own_Familiar_Data? GetNextFamiliar(Own_Familiar_Data familiar);
    Own_Familiar_Data? GetPreFamiliar(Own_Familiar_Data familiar);
}

/// <summary>The familiar information popup as the inventory opens it (a panel of the lobby implements it).</summary>
public interface IFamiliarInfoScreen
{
    void ShowOwnFamiliarInfoWithData(Own_Familiar_Data familiar, IFamiliarOrder order);
}

/// <summary>Whoever opened the equipment chooser: it puts the chosen piece on its familiar.</summary>
public interface IEquipTarget
{
    void EquipItem(InvenEquipmentData data, Equipment_Data origindata);
}

using Game.App;
using Game.App.Screens;

namespace Game.Inventory;

/// <summary>The inventory's panels for the lobby: the bag (with its popups inside) and the equipment chooser.</summary>
public static class InventoryScreens
{
    public static IEnumerable<Panel> Create(GameContext context)
    {
        yield return new InvenManager(context, context.Store.InventoryView);
        yield return new FamiliarEquipablePopupManager(context);
    }
}

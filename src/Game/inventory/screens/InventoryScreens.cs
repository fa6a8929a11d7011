using Game.App;
using Game.App.Screens;

namespace Game.Inventory;

/// <summary>The inventory's panels for the lobby: the bag (with its popups inside) and the equipment chooser.</summary>
public static class InventoryScreens
{
    public static IEnumerable<Panel> Create(GameContext context)
    {
        yield return new InvenManager(context, ViewChoice(context));
        yield return new FamiliarEquipablePopupManager(context);
    }

    // The player's order and filter last for the session: one choice per context, the lobby's reloads included.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameContext, InventoryViewChoice> Choices = new();

    public static InventoryViewChoice ViewChoice(GameContext context) => Choices.GetValue(context, _ => new InventoryViewChoice());
}

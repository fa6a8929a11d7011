using GameData;

namespace Game.Data;

/// <summary>The player's last familiar order and item filter, kept for the rest of the session.</summary>
public sealed class InventoryViewChoice
{
    public FamiliarSortType FamiliarSort { get; set; } = FamiliarSortType.None;
    public ItemSortType ItemSort { get; set; } = ItemSortType.None;
}

/*
 * Gathers picture paths and sound names as constants, and builds the one path that depends on a
 * size.
 */
using System.Globalization;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>The bag screens' pictures (drawn by the art project under "UI/Inven/").</summary>
public static class BagPictures
{
    public const string Backdrop = "UI/Inven/Bag_Bg";
    public const string TabFamiliar = "UI/Inven/Tab_Familiar";
    public const string TabItem = "UI/Inven/Tab_Item";
    public const string Glow = "UI/Inven/Reinforce_Glow";
    public const string Spark = "UI/Inven/Reinforce_Spark";
    public const string Padlock = "UI/Skin/Lock";

    /// <summary>
    /// Each side is cut to a whole number toward zero: 96.7 by 80 gives "UI/Inven/Slot@96x80".
    /// Sizes that differ only in the fraction share a picture.
    /// </summary>
    public static string Slot(Vector2 size) => string.Create(CultureInfo.InvariantCulture, $"UI/Inven/Slot@{(int)size.X}x{(int)size.Y}");

    // Sounds of the bag screens.
    public const string SellSound = "Item_Sell_FX";
    public const string ReinforceSound = "Reinforce_Success_FX";
    public const string DecomposeSound = "Decomposition_FX";
}

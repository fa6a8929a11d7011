namespace GameData;

/// <summary>The four element identifiers used by tables, tiles and filters.</summary>
public static class ElementIds
{
    public const byte Water = 101;
    public const byte Fire = 102;
    public const byte Ground = 103;
    public const byte Wind = 104;

    /// <summary>Pictures indexed from zero (water = 0).</summary>
    public static int ZeroBasedIndex(byte elementId) => elementId - 101;

    /// <summary>Frames indexed from one (water = 1).</summary>
    public static int OneBasedIndex(byte elementId) => elementId - 100;

    public static bool IsElement(byte id) => id >= Water && id <= Wind;
}

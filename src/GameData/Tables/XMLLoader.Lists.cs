namespace GameData;

// Comma lists inside one attribute, read as fixed-size groups.
public sealed partial class XMLLoader
{
    /// <summary>
    /// The parts of a list that must hold whole groups, at least one. Returns the number of groups.
    /// </summary>
    private static int RequireGroups(TableRow row, string name, string[] parts, int groupSize)
    {
        if (parts.Length == 1 && parts[0].Trim().Length == 0)
            throw row.Fail(name, $"empty, expected at least {groupSize} parts");
        if (parts.Length % groupSize != 0)
            throw row.Fail(name, $"{PartCount(parts.Length)}, expected a multiple of {groupSize}");
        return parts.Length / groupSize;
    }

    /// <summary>
    /// The groups of a list that may be left out: fewer than two parts (in practice the empty
    /// text) give none; otherwise the parts must form whole groups.
    /// </summary>
    private static int OptionalGroups(TableRow row, string name, string[] parts, int groupSize)
    {
        if (parts.Length < 2)
            return 0;
        if (parts.Length % groupSize != 0)
            throw row.Fail(name, $"{PartCount(parts.Length)}, expected a multiple of {groupSize}");
        return parts.Length / groupSize;
    }

    private static string PartCount(int n) => n == 1 ? "1 part" : $"{n} parts";
}
